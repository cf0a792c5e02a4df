using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A line through a list of points (world space, or the object's local space), coloured from
/// <see cref="startColor"/> to <see cref="endColor"/> and as wide as <see cref="startWidth"/> to
/// <see cref="endWidth"/> along its length.
/// </summary>
/// <remarks>
/// <see cref="PositionCount"/> is how many points are shown; setting it keeps the points already there
/// and fills new ones with the origin, so that a path can be handed over in full and cut short by the count.
/// </remarks>
public sealed class LineRenderer : Renderer
{
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public bool useWorldSpace = true;
    public LineMode mode = LineMode.Ribbon;

    private Vector3[] _points = new Vector3[8];
    private int _count;

    public LineRenderer() => shader = Engine.Material.UnlitShader;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line has 0 or more points.");
            EnsureCapacity(value);
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set { startWidth = value; endWidth = value; }
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        set { startColor = value; endColor = value; }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        return _points[index];
    }

    /// <summary>
    /// Copies points in, up to <see cref="PositionCount"/> (the count is not changed; extra points are
    /// ignored, missing ones keep their values).
    /// </summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        positions[..n].CopyTo(_points);
    }

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        int n = Math.Min(positions.Count, _count);
        for (int i = 0; i < n; i++) _points[i] = positions[i];
    }

    /// <summary>The shown points as given (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    /// <summary>Colour at a fraction of the way along the line.</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public float WidthAt(float t) => MathEx.Lerp(startWidth, endWidth, t);

    /// <summary>Makes room for <paramref name="capacity"/> points ahead of time; the points and the count are unchanged.</summary>
    public void Reserve(int capacity) => EnsureCapacity(capacity);

    private void EnsureCapacity(int n)
    {
        if (n <= _points.Length) return;
        Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
    }
}
