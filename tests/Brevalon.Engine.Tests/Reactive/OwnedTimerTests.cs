/*
 * Checks that AddTo ties a subscription to a component's life. A timer of 0.5 seconds comes due on
 * the thirtieth step, so the tests stop just before or on that step and destroy the owner there.
 */
using Brevalon.Engine.Tests.Support;
using R3;

namespace Brevalon.Engine.Tests.Reactive;

/// <summary>Timers and subscriptions tied to a component end with its destroy request, not a frame later.</summary>
public sealed class OwnedTimerTests : EngineTest
{
    /// <summary>
    /// Has no behaviour of its own; it only gives AddTo a component to watch.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    [Theory]
    [InlineData("scene")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void An_owned_timer_due_in_the_frame_its_owner_goes_never_fires(string how)
    {
        var level = World.CreateScene("Level");
        World.SetActiveScene(level);
        var parent = Make("Parent");
        var child = Child(parent, "Child");
        var owner = child.AddComponent<Owner>();
        int fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired++).AddTo(owner);
        // One step short of the timer's time, so it would fire in the next step if destroying the
        // owner did not end it.
        Host.Step(29);

        switch (how)
        {
            case "scene": World.UnloadScene(level); break;
            case "object": World.Destroy(child); break;
            case "parent": World.Destroy(parent); break;
            default: World.Destroy(owner); break;
        }
        Host.Step(60);
        Assert.Equal(0, fired);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_timer_of_a_live_owner_fires_and_one_given_to_a_dead_owner_is_ended_at_once()
    {
        var owner = Make("Owner").AddComponent<Owner>();
        int fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired++).AddTo(owner);
        Host.Step(30);
        Assert.Equal(1, fired);

        World.Destroy(owner);
        // Due after about 6 steps, yet silent through 30: a destroyed owner is accepted and ends
        // the timer, whereas a null one throws.
        var late = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => fired++).AddTo(owner);
        Host.Step(30);
        Assert.Equal(1, fired);
        Assert.Throws<ArgumentNullException>(() => late.AddTo((Component)null!));
    }
}
