/*
 * Checks when routines and delayed calls run and what ends them. Runner logs the frame number on
 * each side of a wait, so "w:resumed@31" states both the event and its frame, while Timed records
 * seconds for calls made by method name. StartRoutine runs the iterator up to its first wait at
 * once, so a start entry carries the frame current at that moment, and 0 means before any step.
 */
using System.Collections;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Routines;

public class RoutineTests : EngineTest
{
    public sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public int calls;

        public void Called() => calls++;

        /// <summary>
        /// The wait is a plain object so that one iterator serves each kind; null means the next
        /// frame.
        /// </summary>
        public IEnumerator Waits(object wait, string tag)
        {
            log.Add($"{tag}:start@{World.Time.FrameCount}");
            yield return wait;
            log.Add($"{tag}:resumed@{World.Time.FrameCount}");
        }

        public IEnumerator Nested()
        {
            log.Add("outer");
            yield return Inner();
            log.Add($"outer-after@{World.Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add($"inner@{World.Time.FrameCount}");
        }
    }

    private Runner NewRunner() => Make("r", typeof(Runner)).GetComponent<Runner>()!;

    [Fact]
    public void Started_again_an_ended_routine_is_reused_and_becomes_the_new_owners_a_listed_one_is_not()
    {
        var a = NewRunner();
        var b = Make("b", typeof(Runner)).GetComponent<Runner>()!;
        Host.Step();
        var first = a.StartRoutine(a.Waits(null!, "one"));
        // Still running: a new one.
        var second = b.StartRoutineAgain(first, b.Waits(null!, "two"));
        Assert.NotSame(first, second);
        Host.Step();
        Assert.False(first.IsRunning);
        // The first routine has ended by now, so its object is used again and its owner changes
        // from a to b.
        var third = b.StartRoutineAgain(first, b.Waits(new WaitForSeconds(1f), "three"));
        Assert.Same(first, third);
        Assert.Same(b, third.Owner);
        // Now b's: a's stop leaves it alone, b's deactivation ends it.
        a.StopAllRoutines();
        Host.Step();
        Assert.True(third.IsRunning);
        // Deactivation ends the routine at once; no frame is stepped before the check.
        b.SceneObject.SetActive(false);
        Assert.False(third.IsRunning);
        // The wait started in frame 1 resumes in frame 2, and "three" starts in that same frame
        // but is ended before its second is up.
        Assert.Equal(["one:start@1", "one:resumed@2"], a.log);
        Assert.Equal(["two:start@1", "two:resumed@2", "three:start@2"], b.log);
    }

    /// <summary>
    /// Half a second is 30 frames at 60 a second, so a wait begun in frame 1 ends in frame 31. At
    /// time scale 0 the real-time wait still ends there, but the game-time one does not.
    /// </summary>
    public static TheoryData<string, float, int?> Waits => new()
    {
        // wait kind, time scale, frame in which the routine resumes (started in frame 1 during Update); null: never within 2 s
        { "next-frame", 1f, 2 },
        { "seconds-0.5", 1f, 31 },
        { "seconds-0.5", 0f, null },
        { "realtime-0.5", 0f, 31 },
        { "end-of-frame", 1f, 1 },
        { "fixed", 1f, 2 },
        { "until-frame-10", 1f, 10 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_at_the_right_frame_and_game_time_waits_freeze_at_time_scale_0(string kind, float timeScale, int? resumeFrame)
    {
        var r = NewRunner();
        object wait = kind switch
        {
            "next-frame" => null!,
            "seconds-0.5" => new WaitForSeconds(0.5f),
            "realtime-0.5" => new WaitForSecondsRealtime(0.5f),
            "end-of-frame" => WaitForEndOfFrame.Instance,
            "fixed" => WaitForFixedUpdate.Instance,
            "until-frame-10" => new WaitUntil(() => World.Time.FrameCount >= 10),
            _ => throw new ArgumentException(kind),
        };
        World.Time.TimeScale = timeScale;
        var recorder = Make("starter", typeof(Recorder)).GetComponent<Recorder>()!;
        // Starting from inside an Update puts the start in frame 1; started directly from the test
        // it would be in frame 0.
        recorder.OnNextUpdate = _ => r.StartRoutine(r.Waits(wait, "w"));
        // 120 frames are the 2 s within which a frozen wait must not resume.
        Host.Step(120);
        Assert.Equal("w:start@1", r.log[0]);
        if (resumeFrame is null) Assert.Single(r.log);
        else Assert.Equal($"w:resumed@{resumeFrame}", r.log[1]);
    }

    [Fact]
    public void Nested_iterators_run_inside_their_caller()
    {
        var r = NewRunner();
        r.StartRoutine(r.Nested());
        Host.Step(3);
        // The outer routine goes on in the same frame in which the inner one ends, with no extra
        // frame between them.
        Assert.Equal(["outer", "inner@1", "outer-after@1"], r.log);
    }

    [Fact]
    public void Routines_stop_when_stopped_when_the_object_is_deactivated_and_when_destroyed()
    {
        var r = NewRunner();
        var stopped = r.StartRoutine(r.Waits(null!, "stopped"));
        // The start entry is already logged here, so stopping only prevents the resumed one.
        r.StopRoutine(stopped);
        r.StartRoutine(r.Waits(new WaitForSeconds(0.1f), "deactivated"));
        r.SceneObject.SetActive(false);
        // 20 frames are about 0.33 s, well past the 0.1 s wait, so the routine would have resumed
        // had it survived the deactivation.
        Host.Step(20);
        // Activating the object again does not bring the ended routine back, which is why the log
        // has no resumed entry.
        r.SceneObject.SetActive(true);
        var destroyed = r.StartRoutine(r.Waits(null!, "destroyed"));
        EngineObject.Destroy(r.SceneObject);
        Host.Step(5);
        Assert.Equal(["stopped:start@0", "deactivated:start@0", "destroyed:start@20"], r.log);
        Assert.False(stopped.IsRunning);
        Assert.False(destroyed.IsRunning);
    }

    [Fact]
    public void Repeating_calls_by_name_keep_their_period_and_cancel()
    {
        var r = NewRunner();
        r.InvokeRepeating(nameof(Runner.Called), 0.5f, 0.25f);
        Host.StepSeconds(0.49);
        Assert.Equal(0, r.calls);
        Host.StepSeconds(1.0); // 0.5, 0.75, 1.0 and 1.25 have passed by 1.48 s
        Assert.Equal(4, r.calls);
        Assert.True(r.IsInvoking(nameof(Runner.Called)));
        r.CancelInvoke(nameof(Runner.Called));
        Host.StepSeconds(1.0);
        Assert.Equal(4, r.calls);
        // Without a name this asks about pending calls of whatever method.
        Assert.False(r.IsInvoking());
    }

    private sealed class Timed : Behaviour
    {
        public readonly List<(string Name, double At)> Calls = new();

        public void Slow() => Calls.Add(("slow", World.Time.TimeSinceStart));

        /// <summary>
        /// Schedules another call while the scheduler is in the middle of making this one.
        /// </summary>
        public void Soon()
        {
            Calls.Add(("soon", World.Time.TimeSinceStart));
            Invoke(nameof(Nested), 0.05f);
        }

        public void Nested() => Calls.Add(("nested", World.Time.TimeSinceStart));

        public void Again() => Calls.Add(("again", World.Time.TimeSinceStart));
    }

    [Fact]
    public void Each_call_comes_in_the_first_frame_at_or_after_its_time_whatever_was_scheduled_before_it()
    {
        // A later call scheduled first, sooner ones after it and from inside a call, one cancelled and scheduled
        // again: the scheduler must not wait for the earliest time it knew of before.
        var t = Make("t", typeof(Timed)).GetComponent<Timed>()!;
        var doomed = Make("doomed");
        Host.Step();
        double start = World.Time.TimeSinceStart;
        // Due at 1 s, this is the earliest call known when it is made; the calls after it are due
        // sooner and must not wait for it.
        t.InvokeRepeating(nameof(Timed.Slow), 1f, 1f);
        t.Invoke(nameof(Timed.Soon), 0.1f);
        EngineObject.Destroy(doomed, 0.3f);
        Host.StepSeconds(0.5);
        // Cancelled at about 0.5 s, before its first call, so "slow" must not appear in the list.
        t.CancelInvoke(nameof(Timed.Slow));
        double cancelledAt = World.Time.TimeSinceStart;
        t.Invoke(nameof(Timed.Again), 0.2f);
        Host.StepSeconds(1.5);
        var due = new Dictionary<string, double>
        {
            ["soon"] = start + 0.1, ["again"] = cancelledAt + 0.2,
        };
        Assert.Equal(["soon", "nested", "again"], t.Calls.Select(c => c.Name));
        // Nested is scheduled when Soon actually runs, so its 0.05 s count from that moment and
        // not from Soon's due time.
        double soonAt = t.Calls[0].At;
        due["nested"] = soonAt + 0.05;
        foreach (var (name, at) in t.Calls)
        {
            // The small slack absorbs rounding, as the delays are floats and the times doubles.
            Assert.True(at + 1e-6 >= due[name], $"{name} came at {at}, before {due[name]}");
            // A call may be late by less than one frame, 1/60 s, because calls are made only as
            // frames run.
            Assert.True(at - due[name] < 1.0 / 60 + 1e-4, $"{name} came at {at}, a frame or more after {due[name]}");
        }
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void A_delayed_call_fires_once_and_an_unknown_method_name_is_an_error_naming_it()
    {
        var r = NewRunner();
        r.Invoke(nameof(Runner.Called), 0.2f);
        // The unknown name is due first, at 0.1 s, and must not keep the valid call at 0.2 s from
        // being made.
        r.Invoke("NoSuchMethod", 0.1f);
        Host.StepSeconds(1);
        Assert.Equal(1, r.calls);
        Assert.Contains(Errors, e => e.Contains("Runner.NoSuchMethod cannot be invoked"));
    }
}
