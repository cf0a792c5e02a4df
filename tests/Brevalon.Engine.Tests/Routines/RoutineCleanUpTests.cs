/*
 * Runs Outer, which waits on Inner, and ends the pair early in different ways or lets it finish.
 * Both iterators and the Note write to one log on the Worker, so the order of its entries shows
 * which block was closed first. The log is empty while the routine waits, and the expected lists
 * are compared whole, so a block that ran twice would show up as well.
 */
using System.Collections;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Routines;

/// <summary>However a routine ends early, the finally and using blocks it was inside run.</summary>
public class RoutineCleanUpTests : EngineTest
{
    public sealed class Worker : Behaviour
    {
        public readonly List<string> log = new();
        public Routine? own;

        public IEnumerator Outer(bool stopItself)
        {
            try
            {
                using (new Note(log, "using"))
                {
                    yield return Inner(stopItself);
                    log.Add("outer went on");
                }
            }
            finally
            {
                log.Add("outer finally");
            }
        }

        private IEnumerator Inner(bool stopItself)
        {
            try
            {
                // StartRoutine runs to the first wait before it returns, so own is not assigned
                // yet; waiting a frame gives the caller time to store it.
                yield return null;
                if (stopItself) StopRoutine(own);
                // After stopping itself the iterator is still executing and carries on to this
                // yield; the line below must not be reached.
                yield return new WaitForSeconds(10f);
                log.Add("inner went on");
            }
            finally
            {
                log.Add("inner finally");
            }
        }
    }

    private sealed class Note(List<string> log, string what) : IDisposable
    {
        public void Dispose() => log.Add(what + " disposed");
    }

    /// <summary>
    /// Each name picks a case in the test's switch, except "stopped itself", which is passed to
    /// Outer as its argument.
    /// </summary>
    public static TheoryData<string> Endings => new() { "stopped", "stopped all", "stopped itself", "object destroyed", "behaviour destroyed", "object deactivated" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ended_early_runs_its_finally_and_using_blocks_innermost_first(string ending)
    {
        var o = Make("w", typeof(Worker));
        var w = o.GetComponent<Worker>()!;
        w.own = w.StartRoutine(w.Outer(stopItself: ending == "stopped itself"));
        Host.Step(2);
        // A routine that stops itself has done so by now; the others are still waiting.
        if (ending != "stopped itself") Assert.Empty(w.log);

        switch (ending)
        {
            case "stopped": w.StopRoutine(w.own); break;
            case "stopped all": w.StopAllRoutines(); break;
            case "object destroyed": EngineObject.Destroy(o); break;
            case "behaviour destroyed": EngineObject.Destroy(w); break;
            case "object deactivated": o.SetActive(false); break;
        }
        Host.Step(2);

        Assert.Equal(["inner finally", "using disposed", "outer finally"], w.log);
        Assert.False(w.own.IsRunning);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_routine_that_ends_by_itself_runs_each_finally_once()
    {
        var w = Make("w", typeof(Worker)).GetComponent<Worker>()!;
        w.own = w.StartRoutine(w.Outer(stopItself: false));
        Host.StepSeconds(10.5);
        Assert.Equal(["inner went on", "inner finally", "outer went on", "using disposed", "outer finally"], w.log);
        // Stopping a routine that has already ended must not run its blocks again, so the log
        // stays at five entries.
        w.StopRoutine(w.own);
        Host.Step();
        Assert.Equal(5, w.log.Count);
    }
}
