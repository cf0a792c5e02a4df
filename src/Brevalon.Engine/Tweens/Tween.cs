namespace Brevalon.Engine;

/// <summary>
/// A value changing over time: a move, a turn, a scale, a float, or a <see cref="Sequence"/> of them.
/// </summary>
/// <remarks>
/// A tween plays as soon as it is created, on the current world's game time (or real time with
/// <see cref="SetUnscaled"/>), starting after its delay; it reads its start value when it first runs, not
/// when it is created. The default easing is <see cref="Ease.OutQuad"/> (sequences: linear). On reaching
/// its end it calls its completion callback once. A tween whose target is destroyed stops quietly (no
/// callback). <see cref="Kill"/> stops it where it is; <see cref="Complete"/> jumps to the end and calls
/// back. Tweens are advanced after Update and the frame's routines.
/// </remarks>
public abstract class Tween
{
    /// <summary>The easing used when none is set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private Action? _onComplete;
    // Double, so that sixty 1/60 s frames add up to a whole second and a 1 s tween ends in frame 60.
    private double _elapsed;
    private bool _captured;
    private int _lastLoop = -1;
    internal bool InRunner;
    internal Sequence? Parent;

    protected Tween(float duration)
    {
        CheckDuration(duration);
        Duration = duration;
        IsActive = true;
        World.RequireCurrent().Tweens.Add(this);
    }

    private protected static void CheckDuration(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
    }

    /// <summary>Every setting back to what a new tween of <paramref name="duration"/> starts with (not played).</summary>
    private protected void ResetSettings(float duration)
    {
        Duration = duration;
        Delay = 0f;
        Ease = DefaultEase;
        IsUnscaled = false;
        Target = null;
        Loops = 1;
        LoopType = default;
        _onComplete = null;
    }

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    public bool IsUnscaled { get; private set; }

    /// <summary>The object whose death stops the tween; by default the transform it moves.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Rounds to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True while playing or paused; false once complete or killed.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>True once it reached its end.</summary>
    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Delay plus every round (infinite when looping forever).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => (float)_elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is 0 seconds or more.");
        Delay = seconds;
        return this;
    }

    /// <summary>Plays on real time, so it runs while the time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    public Tween SetTarget(EngineObject? target) { Target = target; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is -1 (forever) or a positive count.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Sets the callback run once when the tween reaches its end (replacing an earlier one).</summary>
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops > 0)
        {
            Goto(TotalDuration);
            Finish();
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end and calls back (a forever-looping tween is only killed).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Plays again from the start (start values as first read), also after it completed.</summary>
    public virtual void Restart()
    {
        _elapsed = 0f;
        _lastLoop = -1;
        IsComplete = false;
        IsActive = true;
        IsPaused = false;
        if (_captured) Goto(0f, force: true);
        if (Parent is null && !InRunner) World.RequireCurrent().Tweens.Add(this);
    }

    /// <summary>
    /// Plays again from the start like <see cref="Restart"/>, but reads the start value afresh when it first
    /// runs, as a new tween with these settings would: lets a caller that tweens one target over and over
    /// reuse one tween instead of allocating one each time.
    /// </summary>
    protected void Replay()
    {
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence plays with its sequence; it cannot be replayed on its own.");
        _captured = false;
        Restart();
    }

    internal void Tick(float dt)
    {
        if (!IsActive || IsPaused) return;
        _elapsed += dt;
        bool done = Loops > 0 && _elapsed + 1e-6 >= TotalDuration;
        Goto(done ? TotalDuration : (float)_elapsed);
        if (done) Finish();
    }

    /// <summary>Shows the tween as it stands <paramref name="time"/> seconds after it started (delay included).</summary>
    internal void Goto(float time, bool force = false)
    {
        _elapsed = time;
        if (time < Delay && !force) return;
        if (!_captured)
        {
            Capture();
            _captured = true;
        }
        float local = MathF.Max(0f, time - Delay);
        int loop;
        float progress;
        if (Duration <= 0f)
        {
            loop = 0;
            progress = 1f;
        }
        else
        {
            loop = (int)(local / Duration);
            if (Loops > 0 && loop >= Loops) loop = Loops - 1;
            progress = Math.Clamp((local - loop * Duration) / Duration, 0f, 1f);
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        }
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0) OnNewLoop(loop);
            _lastLoop = loop;
        }
        Apply(Easing.Evaluate(Ease, progress));
    }

    internal void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        IsActive = false;
        if (_onComplete is null) return;
        try { _onComplete(); }
        catch (Exception e) { World.ReportException(e, Target as Component, "a tween's completion callback"); }
    }

    internal bool WasCaptured => _captured;

    /// <summary>Back to the start for a restarting sequence: start values re-applied, not complete.</summary>
    internal void ResetForSequence()
    {
        IsComplete = false;
        IsActive = true;
        _lastLoop = -1;
        if (_captured) Goto(0f, force: true);
        _elapsed = 0f;
    }

    /// <summary>Reads the start value; called when the tween first runs.</summary>
    protected abstract void Capture();

    /// <summary>Shows the tween at eased progress <paramref name="t"/> of the current round.</summary>
    protected abstract void Apply(float t);

    /// <summary>A new round began (loops).</summary>
    protected virtual void OnNewLoop(int loop) { }
}
