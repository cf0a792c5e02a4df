namespace Brevalon.Engine;

/// <summary>
/// The world's debug drawing: when <see cref="Enabled"/>, a gizmo phase runs every frame after the cameras
/// and before the render, and the shapes components draw in it through <see cref="Gizmos"/> are kept in
/// <see cref="Shapes"/> for the window to draw over the scene. Off by default; with it off the phase does
/// not run and <see cref="Shapes"/> is empty.
/// </summary>
/// <remarks>
/// The list is refilled each frame the phase runs and reuses its storage, so a steady scene allocates nothing.
/// Shapes drawn outside the phase are ignored.
/// </remarks>
public sealed class DebugDrawing
{
    private readonly List<GizmoShape> _shapes = new();
    private bool _enabled;

    /// <summary>Whether the gizmo phase runs. Turning it off empties <see cref="Shapes"/> at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) _shapes.Clear();
        }
    }

    /// <summary>A key that turns debug drawing on and off when pressed (the window sets F3); none by default.</summary>
    public Key ToggleKey { get; set; } = Key.None;

    /// <summary>
    /// The selected object: components on it and below it also get their selected-gizmo call. Null: nothing is
    /// selected (the window has no way to select; tools and tests set it).
    /// </summary>
    public SceneObject? Selection { get; set; }

    /// <summary>The shapes of the last gizmo phase, in the order they were drawn.</summary>
    public IReadOnlyList<GizmoShape> Shapes => _shapes;

    /// <summary>True while the gizmo phase runs (shapes drawn now are kept).</summary>
    public bool IsDrawing { get; private set; }

    /// <summary>The colour the next shapes are drawn in; white at the start of every phase.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    internal void BeginPhase()
    {
        _shapes.Clear();
        CurrentColor = Color.White;
        IsDrawing = true;
    }

    internal void EndPhase() => IsDrawing = false;

    internal void Add(in GizmoShape shape)
    {
        if (IsDrawing) _shapes.Add(shape);
    }

    /// <summary>True when <paramref name="obj"/> is the selection or lies below it.</summary>
    internal bool IsSelected(SceneObject obj)
    {
        if (Selection is not { } sel || !sel.IsAlive) return false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, sel)) return true;
        }
        return false;
    }
}
