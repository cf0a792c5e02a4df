/*
 * Keeps the registered virtual cameras and brains, which add and remove themselves as they are
 * enabled and disabled. Each frame it updates the active cameras first and then gives each active
 * brain the highest-ranked one, so brains blend from states computed in that same frame.
 */
namespace Brevalon.Engine;

/// <summary>Runs the virtual cameras and then the brains, once a frame after LateUpdate.</summary>
public sealed class CameraModule : WorldModule
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private VirtualCamera[] _buffer = new VirtualCamera[8];

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    internal void Add(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    internal void Add(CameraBrain b) { if (!_brains.Contains(b)) _brains.Add(b); }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    /// <summary>The enabled camera the brains show: highest priority, then the most recently enabled.</summary>
    public VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // At equal priority the larger activation stamp wins, so list order does not matter.
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    protected internal override void OnCameras()
    {
        float dt = World.Time.DeltaTime;
        int n = _cameras.Count;
        // Iterates over a copy because camera extensions run inside UpdateState and may enable or
        // disable cameras, changing the list. A camera added meanwhile is first updated next
        // frame.
        if (_buffer.Length < n) _buffer = new VirtualCamera[Math.Max(n, _buffer.Length * 2)];
        _cameras.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var c = _buffer[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.UpdateState(dt);
            }
            catch (Exception e)
            {
                // One failing camera is reported and the rest still update.
                World.ReportException(e, c, "virtual camera update");
            }
        }
        // Drops the references so the buffer does not keep removed cameras alive.
        Array.Clear(_buffer, 0, n);
        foreach (var b in _brains)
        {
            if (b.IsActiveAndEnabled) b.Apply(Highest(), World.Time.UnscaledDeltaTime);
        }
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is VirtualCamera v) _cameras.Remove(v);
        else if (component is CameraBrain b) _brains.Remove(b);
    }
}
