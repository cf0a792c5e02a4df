namespace Brevalon.Engine;

/// <summary>
/// The drawable things of a world, kept as they are enabled and disabled so that a backend draws a frame
/// without searching the scene graph. Lists are in the order the components were enabled.
/// </summary>
public sealed class RenderRegistry : WorldModule
{
    private readonly List<Renderer> _renderers = new();
    // Membership beside the ordered list: a level enables and tears down hundreds of renderers at once, and
    // searching and shifting the list for each made both quadratic. A removed renderer leaves the list the
    // next time the list is read, or at the end of the frame (a headless run never reads it).
    private readonly HashSet<Renderer> _rendererSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _removedRenderers = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<Renderer> _isRemoved;
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();

    public RenderRegistry() => _isRemoved = _removedRenderers.Contains;

    /// <summary>Enabled renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            DropRemoved();
            return _renderers;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    internal void Add(Renderer r)
    {
        if (!_rendererSet.Add(r)) return;
        // Still in the list from before it was removed: it goes to the end, as a newly enabled one.
        if (_removedRenderers.Contains(r)) DropRemoved();
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (_rendererSet.Remove(r)) _removedRenderers.Add(r);
    }

    private void DropRemoved()
    {
        if (_removedRenderers.Count == 0) return;
        _renderers.RemoveAll(_isRemoved);
        _removedRenderers.Clear();
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) { if (!_lights.Contains(l)) _lights.Add(l); }

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    /// <summary>The camera that draws the view: the first enabled one tagged <see cref="Camera.MainCameraTag"/>, else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsAlive && c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            }
            foreach (var c in _cameras)
            {
                if (c.IsAlive) return c;
            }
            return null;
        }
    }

    /// <summary>The light of the scene: the first enabled directional light, or null (the backend's default then).</summary>
    public DirectionalLight? Light => _lights.Count > 0 ? _lights[0] : null;

    protected internal override void OnEndOfFrame() => DropRemoved();

    protected internal override void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Renderer r: Remove(r); break;
            case Camera c: _cameras.Remove(c); break;
            case DirectionalLight l: _lights.Remove(l); break;
        }
    }
}
