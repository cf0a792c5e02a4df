/*
 * Checks which components a phase calls when sleep, enabled or active state changes while that
 * phase is running. Three Sleepers, A, B and C, take their turns in that order, and a one-time
 * hook in one of them changes another during Update. Each scenario first brings the objects into
 * its start state, then two frames are recorded and their Update calls compared as text. A second
 * test covers sleep across a disable and the phases that accept it.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

/// <summary>
/// A phase calls only what is running, yet a component that becomes runnable within the phase (woken,
/// enabled, its object switched on) is still called in it when its turn has not come yet, as if every listed
/// component were tested at its turn.
/// </summary>
public class PhaseSleepTests : EngineTest
{
    public PhaseSleepTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Opens the sleep and wake calls to the tests and otherwise journals as a Recorder does.
    /// </summary>
    private sealed class Sleeper : Recorder
    {
        public void Sleep(LifecyclePhase phase) => SleepPhase(phase);

        public void Wake(LifecyclePhase phase) => WakePhase(phase);
    }

    /// <summary>
    /// What counts is whether the target's turn is still to come. B woken by A runs in the same
    /// frame, but A woken by B has missed its turn and gives "B C | A B C". Likewise C, put to
    /// sleep by A, already drops out of the first frame.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Updates of two frames, split by "|".
        { "asleep", "A B C | A B C" },
        { "B asleep", "A C | A C" },
        { "B woken by A", "A B C | A B C" },
        { "A woken by B", "B C | A B C" },
        { "C put to sleep by A", "A B | A B" },
        { "B enabled by A", "A B C | A B C" },
        { "B switched on by A", "A B C | A B C" },
        { "B enabled by A, which throws", "A B C | A B C" },
        { "B woken by A, which throws", "A B C | A B C" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_phase_calls_what_runs_at_each_components_turn(string scenario, string expected)
    {
        var objects = new[] { Make("A", typeof(Sleeper)), Make("B", typeof(Sleeper)), Make("C", typeof(Sleeper)) };
        var s = objects.Select(o => o.GetComponent<Sleeper>()!).ToArray();
        Host.Step();
        // Makes the change first and throws afterwards, so the rows ending in "throws" show that a
        // change counts in the running phase even when the callback that made it fails.
        Action<Recorder> throwing(Action act) => _ => { act(); throw new InvalidOperationException("after the change"); };
        switch (scenario)
        {
            case "asleep":
                break;
            case "B asleep":
                s[1].Sleep(LifecyclePhase.Update);
                break;
            case "B woken by A":
                s[1].Sleep(LifecyclePhase.Update);
                // Lets a whole frame pass with B asleep, so the wake has to bring it back into a
                // phase that had already been running without it.
                Host.Step();
                s[0].OnNextUpdate = _ => s[1].Wake(LifecyclePhase.Update);
                break;
            case "A woken by B":
                s[0].Sleep(LifecyclePhase.Update);
                Host.Step();
                s[1].OnNextUpdate = _ => s[0].Wake(LifecyclePhase.Update);
                break;
            case "C put to sleep by A":
                s[0].OnNextUpdate = _ => s[2].Sleep(LifecyclePhase.Update);
                break;
            case "B enabled by A":
                s[1].Enabled = false;
                Host.Step();
                s[0].OnNextUpdate = _ => s[1].Enabled = true;
                break;
            case "B switched on by A":
                // Switches the whole object off, where the case above disables just the component;
                // both must come back in the same phase.
                objects[1].SetActive(false);
                Host.Step();
                s[0].OnNextUpdate = _ => objects[1].SetActive(true);
                break;
            case "B enabled by A, which throws":
                s[1].Enabled = false;
                Host.Step();
                s[0].OnNextUpdate = throwing(() => s[1].Enabled = true);
                break;
            case "B woken by A, which throws":
                s[1].Sleep(LifecyclePhase.Update);
                Host.Step();
                s[0].OnNextUpdate = throwing(() => s[1].Wake(LifecyclePhase.Update));
                break;
        }
        var frames = new List<string>();
        // The first frame contains the hook's change, the second shows the state that lasts.
        for (int f = 0; f < 2; f++)
        {
            Recorder.Journal.Clear();
            Host.Step();
            // The colon in ":Update" keeps out FixedUpdate and LateUpdate. The first character is
            // enough as the name, so objects here need one-letter names.
            frames.Add(string.Join(" ", Recorder.Journal.Where(e => e.EndsWith(":Update", StringComparison.Ordinal)).Select(e => e[..1])));
            // Sleeping in Update leaves the other phases alone.
            Assert.Equal(3, Recorder.Journal.Count(e => e.EndsWith(":LateUpdate", StringComparison.Ordinal)));
        }
        Assert.Equal(expected, string.Join(" | ", frames));
        // The hook throws in the first frame only, so two frames log a single error.
        Assert.Equal(scenario.EndsWith("throws", StringComparison.Ordinal) ? 1 : 0, Errors.Count());
    }

    [Fact]
    public void Sleep_outlasts_a_disable_and_only_the_three_frame_phases_sleep()
    {
        var o = Make("A", typeof(Sleeper));
        var s = o.GetComponent<Sleeper>()!;
        Host.Step();
        s.Sleep(LifecyclePhase.FixedUpdate);
        // Going through a disable and enable must not wake the phase: the next frame has Update
        // and LateUpdate but no FixedUpdate.
        s.Enabled = false;
        s.Enabled = true;
        Recorder.Journal.Clear();
        Host.Step();
        Assert.Equal(["A:Update", "A:LateUpdate"], Recorder.Journal.Where(e => !e.EndsWith("OnEnable", StringComparison.Ordinal)));
        Assert.True(s.IsPhaseAsleep(LifecyclePhase.FixedUpdate));
        // Start is not a phase that recurs each frame, so a request to sleep in it is refused with
        // an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Sleep(LifecyclePhase.Start));
    }
}
