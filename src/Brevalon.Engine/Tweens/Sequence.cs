namespace Brevalon.Engine;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> beside the last appended one, <see cref="Insert"/> at a time. Members are driven by the
/// sequence (not by the world) and complete as the timeline passes their end. Linear easing by default.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private readonly List<(float At, Action Callback)> _callbacks = new();
    private readonly List<bool> _fired = new();
    private float _lastAppendAt;
    private float _end;

    internal Sequence() : base(0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAppendAt = _end;
        _items.Add((_end, tween));
        Extend(_end + tween.TotalDuration);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastAppendAt, tween));
        Extend(_lastAppendAt + tween.TotalDuration);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _items.Add((at, tween));
        Extend(at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Extend(_end + seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add((_end, callback));
        _fired.Add(false);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (float.IsInfinity(tween.TotalDuration)) throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("That tween already belongs to a sequence.");
        if (WasCaptured) throw new InvalidOperationException("A sequence cannot change once it started playing.");
        World.RequireCurrent().Tweens.Remove(tween);
        tween.Parent = this;
    }

    private void Extend(float end)
    {
        _end = MathF.Max(_end, end);
        Duration = _end;
    }

    protected override void Capture() { }

    protected override void Apply(float t)
    {
        float time = t * Duration;
        foreach (var (at, tween) in _items)
        {
            if (!tween.IsActive && !tween.IsComplete) continue; // killed on its own
            if (time < at) continue;
            float local = MathF.Min(time - at, tween.TotalDuration);
            if (tween.IsComplete) continue;
            if (tween.Target is { } target && !target.IsAlive) { tween.IsActive = false; continue; }
            tween.Goto(local);
            if (local >= tween.TotalDuration) tween.Finish();
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            if (_fired[i] || time + 1e-6f < _callbacks[i].At) continue;
            _fired[i] = true;
            try { _callbacks[i].Callback(); }
            catch (Exception e) { World.ReportException(e, Target as Component, "a sequence callback"); }
        }
    }

    protected override void OnNewLoop(int loop) => ResetMembers();

    public override void Restart()
    {
        ResetMembers();
        base.Restart();
    }

    private void ResetMembers()
    {
        for (int i = 0; i < _fired.Count; i++) _fired[i] = false;
        // Back to front, so that the earliest member's start state is the one left showing.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            tween.ResetForSequence();
        }
    }
}
