/*
 * Checks that ObservableDisableTrigger emits one value per disable from the time its stream is
 * first asked for, and completes that stream when it is destroyed.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;
using R3;

namespace Brevalon.Tests.Framework.Foundation;

public class ObservableDisableTriggerTests : GameTest
{
    [Fact]
    public void Disables_are_emitted_once_asked_for_and_destruction_completes_the_stream()
    {
        var trigger = Make("Trigger").AddComponent<ObservableDisableTrigger>();
        trigger.Enabled = false; // nobody asked yet: nothing to emit, and no subject is made
        trigger.Enabled = true;

        int disables = 0;
        bool completed = false;
        var stream = trigger.OnDisableAsObservable();
        Assert.Same(stream, trigger.OnDisableAsObservable());
        using var s = stream.Subscribe(_ => disables++, _ => completed = true);

        trigger.Enabled = false;
        trigger.Enabled = true;
        trigger.SceneObject.SetActive(false);
        // The two are the Enabled change and the deactivated object. Enabling emits nothing, and
        // the disable made before the stream was asked for is not replayed.
        Assert.Equal(2, disables);
        Assert.False(completed);

        // Active again so that destruction finds something to disable, which gives the third
        // value.
        trigger.SceneObject.SetActive(true);
        EngineObject.Destroy(trigger.SceneObject);
        Host.Step();
        Assert.Equal(3, disables); // destruction disables it once more, then completes
        Assert.True(completed);
    }
}
