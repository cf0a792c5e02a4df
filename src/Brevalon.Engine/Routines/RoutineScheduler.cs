using System.Collections;

namespace Brevalon.Engine;

/// <summary>Runs the world's routines at their resume points. See <see cref="Routine"/>.</summary>
internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> _routines = new();
    private int _passDepth;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator routine) => Start(new Routine(owner), owner, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> for <paramref name="owner"/> in <paramref name="last"/> when that one has
    /// ended and left the scheduler's list (a behaviour that runs the same short step again and again need not
    /// make a routine each time); otherwise in a new one, as <see cref="Start(Behaviour, IEnumerator)"/> does.
    /// </summary>
    public Routine StartAgain(Routine? last, Behaviour owner, IEnumerator routine)
    {
        if (last is null || last.IsRunning || last.Listed || last.Depth > 0 || last.Owner != owner) return Start(owner, routine);
        last.Wait = default;
        last.WaitObject = null;
        last.WaitUntilTime = 0;
        last.YieldFrame = 0;
        last.Advancing = false;
        return Start(last, owner, routine);
    }

    private Routine Start(Routine r, Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.SceneObject.GetPath()}' is inactive or destroyed.", owner);
            return r;
        }
        r.IsRunning = true;
        r.Push(routine);
        r.Listed = true;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null) return;
        End(r);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) End(_routines[i]);
        }
    }

    /// <summary>
    /// Ends a routine and disposes its iterators, innermost first, so that the <c>finally</c> and
    /// <c>using</c> blocks a routine was inside run. A routine that is stopped from its own code is disposed
    /// once that step returns: an iterator cannot be disposed while it runs.
    /// </summary>
    private void End(Routine r)
    {
        r.IsRunning = false;
        if (!r.Advancing) DisposeIterators(r);
    }

    private void DisposeIterators(Routine r)
    {
        while (r.Depth > 0)
        {
            var it = r.Pop();
            if (it is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { World.ReportException(e, r.Owner, "a routine's clean-up"); }
        }
    }

    public void ResumeFrame() => Pass(static (r, w) => r.Wait switch
    {
        RoutineWait.NextFrame => true,
        RoutineWait.GameSeconds => w.Time.TimeSinceStart + 1e-6 >= r.WaitUntilTime,
        RoutineWait.RealSeconds => w.Time.RealTimeSinceStart + 1e-6 >= r.WaitUntilTime,
        RoutineWait.Until => ((WaitUntil)r.WaitObject!).Condition(),
        RoutineWait.While => !((WaitWhile)r.WaitObject!).Condition(),
        RoutineWait.Routine => !((Routine)r.WaitObject!).IsRunning,
        RoutineWait.Tween => !((Tween)r.WaitObject!).IsActive,
        _ => false,
    }, requireLaterFrame: true);

    public void ResumeFixed() => Pass(static (r, _) => r.Wait == RoutineWait.FixedStep, requireLaterFrame: false);

    public void ResumeEndOfFrame() => Pass(static (r, _) => r.Wait == RoutineWait.EndOfFrame, requireLaterFrame: false);

    private void Pass(Func<Routine, World, bool> ready, bool requireLaterFrame)
    {
        int count = _routines.Count;
        if (count == 0) return;
        _passDepth++;
        long frame = world.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy) { End(r); continue; }
            if (requireLaterFrame && r.YieldFrame >= frame) continue;
            bool go;
            var previous = world.EnterCall(r.Owner);
            try { go = ready(r, world); }
            catch (Exception e)
            {
                World.ReportException(e, r.Owner, "a routine's wait condition");
                world.LeaveCall(previous);
                End(r);
                continue;
            }
            if (go) Advance(r);
            world.LeaveCall(previous);
        }
        _passDepth--;
        if (_passDepth == 0)
        {
            _routines.RemoveAll(static r =>
            {
                if (r.IsRunning) return false;
                r.Listed = false;
                return true;
            });
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Peek();
            bool moved;
            r.Advancing = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.Advancing = false;
                World.ReportException(e, r.Owner, "a routine");
                // The iterator that threw has ended; the routines it was nested in still hold their finally blocks.
                r.Pop();
                End(r);
                return;
            }
            r.Advancing = false;
            if (!r.IsRunning)
            {
                // Stopped from inside its own step (or its owner destroyed there).
                DisposeIterators(r);
                return;
            }
            if (!moved)
            {
                r.Pop();
                if (r.Depth == 0) { r.IsRunning = false; return; }
                continue;
            }
            r.YieldFrame = world.Time.FrameCount;
            r.WaitObject = top.Current;
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.GameSeconds;
                    r.WaitUntilTime = world.Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.WaitUntilTime = world.Time.RealTimeSinceStart + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = RoutineWait.FixedStep;
                    return;
                case WaitUntil:
                    r.Wait = RoutineWait.Until;
                    return;
                case WaitWhile:
                    r.Wait = RoutineWait.While;
                    return;
                case Routine:
                    r.Wait = RoutineWait.Routine;
                    return;
                case Tween:
                    r.Wait = RoutineWait.Tween;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    Log.Warning($"A routine of {r.Owner.GetType().Name} yielded {top.Current.GetType().Name}, which is not a wait; resuming next frame.", r.Owner);
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}
