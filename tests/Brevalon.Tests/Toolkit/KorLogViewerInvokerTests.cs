/*
 * Checks when the invoker destroys the log viewer object together with its own object: on awake,
 * on start or through a direct Execute. Build makes the pair, and the tests step the host before
 * asking which of the two is still alive.
 */
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Debugging;

namespace Brevalon.Tests.Toolkit;

public class KorLogViewerInvokerTests : GameTest
{
    private (KorLogViewerInvoker Invoker, SceneObject Viewer) Build(bool onAwake, bool onStart, bool withViewer = true)
    {
        var viewer = Make("LogViewer", typeof(LogViewer));
        KorLogViewerInvoker invoker;
        // The flags and the viewer are set inside the batch so that they are in place before the
        // awake code reads them. Otherwise the case with only onAwake set would run with the
        // default flags.
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Invoker");
            invoker = o.AddComponent<KorLogViewerInvoker>();
            invoker.InvokeOnAwake = onAwake;
            invoker.InvokeOnStart = onStart;
            if (withViewer) invoker.LogViewer = viewer;
        }
        return (invoker, viewer);
    }

    /// <summary>
    /// Either flag alone is enough to remove both objects; with neither, both survive.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_flags_decide_whether_the_viewer_and_the_invoker_go(bool onAwake, bool onStart, bool removed)
    {
        var (invoker, viewer) = Build(onAwake, onStart);
        Host.Step(2);
        Assert.Equal(!removed, viewer.IsAlive);
        Assert.Equal(!removed, invoker.SceneObject.IsAlive);
    }

    [Fact]
    public void By_default_it_removes_on_the_first_frame_and_execute_without_a_viewer_still_removes_itself()
    {
        var o = Make("Defaults", typeof(KorLogViewerInvoker));
        var invoker = o.GetComponent<KorLogViewerInvoker>()!;
        Assert.False(invoker.InvokeOnAwake);
        Assert.True(invoker.InvokeOnStart);

        // Both flags are off, so only the Execute call can remove this invoker. The viewer exists
        // but is not assigned to it, and so must survive.
        var (bare, viewer) = Build(false, false, withViewer: false);
        bare.Execute();
        Host.Step();
        Assert.False(bare.SceneObject.IsAlive);
        Assert.True(viewer.IsAlive);
        Assert.False(o.IsAlive);
    }
}
