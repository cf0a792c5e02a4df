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
    /// make a routine each time); otherwise in a new one, as <see cref="Start(Behaviour, IEnumerator)"/> does. An
    /// ended routine of another behaviour becomes <paramref name="owner"/>'s: the caller holds it alone.
    /// </summary>
    public Routine StartAgain(Routine? last, Behaviour owner, IEnumerator routine)
    {
        if (last is null || last.IsRunning || last.Listed || last.Depth > 0) return Start(owner, routine);
        last.Reown(owner);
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

    public void ResumeFrame() => Pass(ResumePoint.Frame);

    public void ResumeFixed() => Pass(ResumePoint.FixedStep);

    public void ResumeEndOfFrame() => Pass(ResumePoint.EndOfFrame);

    private enum ResumePoint
    {
        Frame,
        FixedStep,
        EndOfFrame,
    }

    private void Pass(ResumePoint point)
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
            bool go;
            switch (point)
            {
                case ResumePoint.FixedStep:
                    go = r.Wait == RoutineWait.FixedStep;
                    break;
                case ResumePoint.EndOfFrame:
                    go = r.Wait == RoutineWait.EndOfFrame;
                    break;
                default:
                    if (r.YieldFrame >= frame) continue;
                    switch (r.Wait)
                    {
                        case RoutineWait.NextFrame: go = true; break;
                        case RoutineWait.GameSeconds: go = world.Time.TimeSinceStart + 1e-6 >= r.WaitUntilTime; break;
                        case RoutineWait.RealSeconds: go = world.Time.RealTimeSinceStart + 1e-6 >= r.WaitUntilTime; break;
                        case RoutineWait.Routine: go = !((Routine)r.WaitObject!).IsRunning; break;
                        case RoutineWait.Tween: go = !((Tween)r.WaitObject!).IsActive; break;
                        case RoutineWait.Until:
                        case RoutineWait.While:
                            // The routine's own condition: its code, run as the routine's owner's.
                            if (!Condition(r, out go))
                            {
                                End(r);
                                continue;
                            }
                            break;
                        default: go = false; break;
                    }
                    break;
            }
            if (!go) continue;
            // Only the routine's own code needs its owner's scene (the physics facade follows it): the waits'
            // tests above are the scheduler's.
            var previous = world.EnterCall(r.Owner);
            Advance(r);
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

    /// <summary>A wait-until or wait-while condition's answer in <paramref name="go"/>; false when it threw (logged).</summary>
    private bool Condition(Routine r, out bool go)
    {
        var previous = world.EnterCall(r.Owner);
        try
        {
            go = r.Wait == RoutineWait.Until ? ((WaitUntil)r.WaitObject!).Condition() : !((WaitWhile)r.WaitObject!).Condition();
            return true;
        }
        catch (Exception e)
        {
            World.ReportException(e, r.Owner, "a routine's wait condition");
            go = false;
            return false;
        }
        finally
        {
            world.LeaveCall(previous);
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
