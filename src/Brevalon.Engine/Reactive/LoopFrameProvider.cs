using R3;

namespace Brevalon.Engine;

/// <summary>
/// R3's frame provider, ticked by the world once a frame (after tweens, before LateUpdate), so that per-frame
/// operators such as value watches run on the main thread inside the loop. Work registered during a tick
/// first runs in the next tick.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frame;
    private bool _ticking;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_ticking) _added.Add(callback);
        else _items.Add(callback);
    }

    /// <summary>Work items currently registered.</summary>
    public int Count => _items.Count + _added.Count;

    internal void Tick(long frameCount)
    {
        _frame = frameCount;
        _ticking = true;
        int write = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try { keep = item.MoveNext(frameCount); }
            catch (Exception e)
            {
                World.ReportException(e, null, "a reactive frame operator");
                keep = false;
            }
            if (keep) _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _ticking = false;
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }
}
