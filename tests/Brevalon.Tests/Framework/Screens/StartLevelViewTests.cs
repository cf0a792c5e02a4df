/*
 * Exercises the start screen views on their own, publishing the level load by hand and counting
 * the starts they publish. A showing runs in order: OnLoad activates the object and fades it in, a
 * start is published, and the fade-out deactivates the object. That is why the tests step by
 * multiples of FadeFrames before they check whether a view is active. Hold and PointerUp set the
 * pointer directly, while Host.Script schedules a press by time.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;

namespace Brevalon.Tests.Framework.Screens;

public class StartLevelViewTests : ScreensTest
{
    private sealed class AutoSkipView : KhcStartLevelView
    {
        protected override bool IsAutoSkipEnabled => true;
    }

    /// <summary>
    /// The pointer stays down until a test calls PointerUp, so one Hold can span many frames and
    /// showings.
    /// </summary>
    private void Hold() => World.Input.PointerDown(new Vector2(270f, 480f));

    [Fact]
    public void A_pointer_held_through_the_fade_out_starts_the_level_once_per_showing()
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        var view = View<KhcStartLevelView>("Start");
        var group = view.GetComponent<UiGroup>() ?? view.SceneObject.AddComponent<UiGroup>();
        Host.Step();

        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Host.Step(FadeFrames);
        Assert.Empty(starts);
        Assert.True(group.BlocksRaycasts);

        Hold();
        // 45 frames outlast the fade-out with the finger still down, so a view that started on
        // each held frame would be counted more than once.
        Host.Step(FadeFrames * 3);
        Assert.Single(starts);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.True(view.IsInvokedStartLevel);

        // The next showing re-enables the object, which clears the flag; the finger still held from before the
        // showing does not start it, a fresh press does.
        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Assert.False(view.IsInvokedStartLevel);
        Host.Step(FadeFrames * 3);
        Assert.Single(starts);
        World.Input.PointerUp();
        Host.Step();
        Hold();
        Host.Step();
        Assert.Equal(2, starts.Count);
    }

    // A press carried over from before the screen was shown (the tap on the last level's end card) is not a
    // start: the finger has to be lifted and put down again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_began_before_the_screen_was_shown_does_not_start_the_level(bool enabledByTheShowing)
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        Hold();
        Host.Step();
        // With true, the press is older than the view, whose creation is the showing. With false,
        // the view has already started one level and the finger stays down across OnLoad, so the
        // press belongs to the earlier showing.
        if (enabledByTheShowing)
        {
            View<KhcStartLevelView>("Start");
        }
        else
        {
            View<KhcStartLevelView>("Start");
            World.Input.PointerUp();
            Host.Step();
            Hold();
            Host.Step(FadeFrames * 3);
            Assert.Single(starts);
            // That start belongs to the setup; clearing it lets both cases share the counts below.
            starts.Clear();
            KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        }
        Host.Step(FadeFrames * 3);
        Assert.Empty(starts);

        World.Input.PointerUp();
        Host.Step();
        Assert.Empty(starts);
        Host.Script.Down(World.Time.RealTimeSinceStart, 270f, 480f);
        Host.Step();
        Assert.Single(starts);
    }

    [Fact]
    public void A_load_published_before_the_first_frame_is_missed()
    {
        // Created inactive, the view neither reacts to the load at once nor on the following
        // frame.
        var view = View<KhcStartLevelView>("Start", active: false);

        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Host.Step();

        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Auto_skip_starts_once_on_the_first_frame_and_never_shows()
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        var view = View<AutoSkipView>("Start");

        // One frame without pointer or load is enough for the start; a later load with the pointer
        // held must not add a second.
        Host.Step();
        Assert.Single(starts);
        Host.Step(FadeFrames);
        Assert.False(view.SceneObject.ActiveSelf);

        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Hold();
        Host.Step(FadeFrames * 2);

        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Single(starts);
    }

    [Fact]
    public void Button_view_starts_only_on_its_button_and_lets_go_of_it_when_destroyed()
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        var button = MakeButton("Play");
        var view = View<KhcStartLevelButtonView>("Start", fields: ("button", button));
        Host.Step();
        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Host.Step(FadeFrames);

        Hold();
        Host.Step(5);
        Assert.Empty(starts);

        button.Click();
        Assert.Single(starts);
        // Read before any frame is stepped: the click itself must switch the group off, not the
        // end of the fade.
        Assert.False(view.GetComponent<UiGroup>()!.Interactable);

        EngineObject.Destroy(view.SceneObject);
        // The button lives on its own object and outlives the view, so a listener left on it would
        // still be called by the click below.
        Host.Step();
        Assert.Equal(0, button.OnClick.RuntimeListenerCount);
        button.Click();
        Assert.Single(starts);
    }

    [Fact]
    public void Button_view_without_a_button_still_shows_and_starts_only_when_asked()
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        var view = View<KhcStartLevelButtonView>("Start", active: true);
        Host.Step();
        // Hidden first, so that the load below has an inactive object to show.
        view.Hide();
        Host.Step(FadeFrames);
        Assert.False(view.SceneObject.ActiveSelf);

        KorMessageBus.Publish(new KhcLevelEvents.OnLoad());
        Assert.True(view.SceneObject.ActiveSelf);
        Hold();
        Host.Step(FadeFrames);
        Assert.Empty(starts);

        view.StartLevel();
        Assert.Single(starts);
    }
}
