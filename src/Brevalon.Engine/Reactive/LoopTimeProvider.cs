namespace Brevalon.Engine;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock is advanced by the world's loop (game time or real time), so that
/// R3 timers fire on the main thread inside the loop, in due order, and deterministically in headless runs.
/// </summary>
/// <remarks>
/// The clock is set from the running total of seconds (rounded to ticks), never advanced by adding rounded
/// per-frame steps, so a 0.5 s timer fires in the frame where the total reaches 0.5 s and not a frame late.
/// </remarks>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<LoopTimer> _timers = new();
    private readonly List<LoopTimer> _due = new();
    private long _ticks;
    private long _sequence;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(_ticks);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>Seconds on this clock.</summary>
    public double Seconds => _ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Timers waiting to fire.</summary>
    public int PendingTimers => _timers.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock to <paramref name="totalSeconds"/> and fires every timer that fell due, earliest first.</summary>
    internal void AdvanceTo(double totalSeconds)
    {
        long target = (long)Math.Round(totalSeconds * TimeSpan.TicksPerSecond);
        if (target < _ticks) target = _ticks;
        // Fire in due order; a periodic timer may fire several times in one advance.
        while (true)
        {
            LoopTimer? next = null;
            foreach (var t in _timers)
            {
                if (t.DueTicks <= target && (next is null || t.DueTicks < next.DueTicks || (t.DueTicks == next.DueTicks && t.Order < next.Order)))
                    next = t;
            }
            if (next is null) break;
            _ticks = Math.Max(_ticks, next.DueTicks);
            next.Fire();
        }
        _ticks = target;
    }

    internal void Schedule(LoopTimer timer, long dueTicks)
    {
        timer.DueTicks = dueTicks;
        timer.Order = ++_sequence;
        if (!_timers.Contains(timer)) _timers.Add(timer);
    }

    internal void Unschedule(LoopTimer timer) => _timers.Remove(timer);

    internal long Now => _ticks;

    internal sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long _periodTicks;
        private bool _disposed;
        internal long DueTicks;
        internal long Order;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                owner.Unschedule(this);
                return true;
            }
            _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            owner.Schedule(this, owner.Now + Math.Max(0, dueTime.Ticks));
            return true;
        }

        internal void Fire()
        {
            if (_periodTicks > 0) owner.Schedule(this, DueTicks + _periodTicks);
            else owner.Unschedule(this);
            try { callback(state); }
            catch (Exception e) { World.ReportException(e, null, "a reactive timer"); }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
