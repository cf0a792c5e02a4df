using System.Collections.Concurrent;
using System.Reflection;

namespace Brevalon.Engine;

/// <summary>Delayed and repeating calls by method name, and delayed destroys, due in game time.</summary>
internal sealed class InvokeScheduler(World world)
{
    private sealed class Entry
    {
        public Behaviour? Owner;
        public string? Method;
        public Action<Behaviour>? Call;
        public EngineObject? ToDestroy;
        public double Due;
        public float Period;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_methods = new();
    private readonly List<Entry> _entries = new();

    // The earliest due time of the entries not cancelled, and whether one was cancelled since the last full pass:
    // a frame before that time with nothing cancelled has nothing to call and nothing to drop, and most frames are
    // such frames (a level's bouncing snacks each repeat every 1.2 s).
    private double _nextDue = double.PositiveInfinity;
    private bool _cancelledSince;

    public void Schedule(Behaviour owner, string methodName, float delay, float period)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var call = s_methods.GetOrAdd((owner.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"{owner.GetType().Name}.{methodName} cannot be invoked: there is no parameterless method of that name.", owner);
            return;
        }
        Add(new Entry
        {
            Owner = owner, Method = methodName, Call = call,
            Due = world.Time.TimeSinceStart + Math.Max(0f, delay), Period = period,
        });
    }

    public void ScheduleDestroy(EngineObject obj, float delay)
        => Add(new Entry { ToDestroy = obj, Due = world.Time.TimeSinceStart + delay, Period = -1f });

    private void Add(Entry e)
    {
        _entries.Add(e);
        _nextDue = Math.Min(_nextDue, e.Due);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName is null || e.Method == methodName))
            {
                e.Cancelled = true;
                _cancelledSince = true;
            }
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Method == methodName)) return true;
        }
        return false;
    }

    public void Run()
    {
        int count = _entries.Count;
        if (count == 0) return;
        double now = world.Time.TimeSinceStart + 1e-6;
        if (!_cancelledSince && _nextDue > now) return;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.ToDestroy is not null)
            {
                e.Cancelled = true;
                world.Destroy(e.ToDestroy);
                continue;
            }
            var owner = e.Owner!;
            if (!owner.IsAlive) { e.Cancelled = true; continue; }
            // A short period catches up within the frame, a few calls at the most.
            for (int n = 0; n < 8 && !e.Cancelled && e.Due <= now; n++)
            {
                if (e.Period > 0f) e.Due += e.Period;
                else e.Cancelled = true;
                var previous = world.EnterCall(owner);
                try { e.Call!(owner); }
                catch (Exception ex) { World.ReportException(ex, owner, $"invoked {e.Method}"); }
                finally { world.LeaveCall(previous); }
            }
            if (e.Period > 0f && e.Due <= now) e.Due = now + e.Period;
        }
        _entries.RemoveAll(static e => e.Cancelled);
        // Entries added by the calls above are in the list too (they also lowered the earliest due time).
        _cancelledSince = false;
        _nextDue = double.PositiveInfinity;
        foreach (var e in _entries) _nextDue = Math.Min(_nextDue, e.Due);
    }

    private static Action<Behaviour>? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                var make = typeof(InvokeScheduler).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
                return (Action<Behaviour>)make.Invoke(null, [m])!;
            }
        }
        return null;
    }

    private static Action<Behaviour> MakeCall<T>(MethodInfo m) where T : Behaviour
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<T>>();
            return b => d((T)b);
        }
        return b => m.Invoke(b, null);
    }
}
