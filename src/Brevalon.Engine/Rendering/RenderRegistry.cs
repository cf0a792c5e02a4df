namespace Brevalon.Engine;

/// <summary>
/// The drawable things of a world, kept as they are enabled and disabled so that a backend draws a frame
/// without searching the scene graph. Lists are in the order the components were enabled.
/// </summary>
public sealed class RenderRegistry : WorldModule
{
    private readonly List<Renderer> _renderers = new();
    // A level enables and tears down hundreds of renderers at once, and searching and shifting the list for each
    // made both quadratic: a renderer knows whether it is listed, and a removed one leaves the list the next time
    // the list is read, or at the end of the frame (a headless run never reads it), all leaving ones in one pass.
    private int _leaving;
    private static readonly Predicate<Renderer> s_left = static r =>
    {
        if (r.Listing != Renderer.RegistryListing.Leaving) return false;
        r.Listing = Renderer.RegistryListing.Out;
        return true;
    };
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();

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
        if (r.Listing == Renderer.RegistryListing.Listed) return;
        // Still in the list from before it was removed: it goes to the end, as a newly enabled one.
        if (r.Listing == Renderer.RegistryListing.Leaving) DropRemoved();
        r.Listing = Renderer.RegistryListing.Listed;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.Listing != Renderer.RegistryListing.Listed) return;
        r.Listing = Renderer.RegistryListing.Leaving;
        _leaving++;
    }

    private void DropRemoved()
    {
        if (_leaving == 0) return;
        _renderers.RemoveAll(s_left);
        _leaving = 0;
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
