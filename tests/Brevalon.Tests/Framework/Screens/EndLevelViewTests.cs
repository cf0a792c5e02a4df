/*
 * Exercises the fail and success screens that appear after a level ends. A screen first hides
 * itself, then waits for a message on the bus, starts a delay and shows when it runs out; a button
 * click hides it and publishes a request for the next level or a restart. The success screen also
 * triggers an effect as soon as its message arrives. Delays are counted in frames at 60 per
 * second, so the default 0.75 s is 45 frames. The screen must have settled before a message is
 * published, or its opening fade-out would blur the result.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Tests.Framework.Screens;

public class EndLevelViewTests : ScreensTest
{
    /// <summary>
    /// Counts calls to Show, because the active flag alone cannot tell one show from two.
    /// </summary>
    private sealed class CountingFailView : KhcFailLevelView
    {
        public int Shows;

        public override void Show()
        {
            Shows++;
            base.Show();
        }
    }

    /// <summary>An end screen after its first frame: hidden and deactivated, subscriptions in force.</summary>
    private T Settled<T>(params (string Field, object? Value)[] fields) where T : KhcEndLevelViewBase, new()
    {
        var view = View<T>(typeof(T).Name, fields: fields);
        // One frame for the screen to start and begin hiding, then a full fade until it is
        // deactivated.
        Host.Step(FadeFrames + 1);
        Assert.False(view.SceneObject.ActiveSelf);
        return view;
    }

    /// <summary>
    /// The event's delay wins over the authored one, which wins over the built-in default. In the
    /// last row 0.5 s beats 1.5 s, giving 0.5 * 60 = 30 frames.
    /// </summary>
    public static TheoryData<double?, float?, int> Delays => new()
    {
        // event delay (s), authored default (s), frames until shown
        { null, null, 45 },
        { 2.0, null, 120 },
        { null, 1.5f, 90 },
        { 0.5, 1.5f, 30 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Fail_screen_shows_after_the_events_delay_or_its_default(double? eventDelay, float? authoredDefault, int frames)
    {
        // With no authored value the field list stays empty, so the component keeps its own
        // default.
        var fields = authoredDefault is { } d ? new[] { ("defaultShowViewDelaySeconds", (object?)d) } : [];
        var view = Settled<KhcFailLevelView>(fields);

        KorMessageBus.Publish(new KhcLevelEvents.OnFail { ShowViewDelaySeconds = eventDelay is { } s ? TimeSpan.FromSeconds(s) : null });
        // Stops one frame early, so a delay that is too short fails here and one that is too long
        // fails after the next step.
        Host.Step(frames - 1);
        Assert.False(view.SceneObject.ActiveSelf);
        Host.Step();
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.True(view.GetComponent<UiGroup>()!.Interactable);
    }

    [Fact]
    public void The_default_delay_is_three_quarters_of_a_second()
        => Assert.Equal(0.75f, new SceneObject(World, "Fail").AddComponent<KhcFailLevelView>().DefaultShowViewDelaySeconds);

    /// <summary>
    /// Timers are independent: the first fires at frame 45, the second at 20 + 45 = 65. Hide at
    /// frame 20 touches neither, unlike the level banner, where hiding drops the pending timer.
    /// </summary>
    [Fact]
    public void Two_fails_start_two_timers_and_show_twice_and_hiding_cancels_neither()
    {
        var view = Settled<CountingFailView>();

        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        Host.Step(20);
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        view.Hide();
        Host.Step(25);
        Assert.Equal(1, view.Shows);
        Host.Step(20);
        Assert.Equal(2, view.Shows);
        Assert.True(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_destroyed_while_its_delay_runs_never_shows()
    {
        var view = Settled<CountingFailView>();
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        Host.Step(10);

        EngineObject.Destroy(view.SceneObject);
        // 120 frames is well past the 45 the delay needed, so a surviving timer would have fired
        // by now.
        Host.Step(120);

        Assert.Equal(0, view.Shows);
        Assert.Empty(Errors);
    }

    // The level is left in the very frame the card's delay runs out: the scene is unloaded (its objects are
    // dead) but not yet torn down when the timers fire. The card must not show on its dead object.
    [Fact]
    public void A_delayed_show_of_a_card_whose_scene_was_just_unloaded_never_fires()
    {
        var level = World.CreateScene("Level");
        // The screen has to be created in this scene to die with it, so the scene is made active
        // before the screen is built.
        World.SetActiveScene(level);
        var view = Settled<CountingFailView>();
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        // One frame before the delay ends; the step after the unload is frame 45, when the timer
        // is due.
        Host.Step(44);
        Assert.Equal(0, view.Shows);

        World.UnloadScene(level);
        Host.Step();
        Assert.False(view.SceneObject.IsAlive);
        Host.Step(60);

        Assert.Equal(0, view.Shows);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Both screens carry both buttons, and a given button leads to the same request on either one.
    /// </summary>
    public static TheoryData<Type, string, Type> Clicks => new()
    {
        { typeof(KhcFailLevelView), "nextButton", typeof(KhcLevelEvents.OnLoadNext) },
        { typeof(KhcFailLevelView), "restartButton", typeof(KhcLevelEvents.OnRestart) },
        { typeof(KhcSuccessLevelView), "nextButton", typeof(KhcLevelEvents.OnLoadNext) },
        { typeof(KhcSuccessLevelView), "restartButton", typeof(KhcLevelEvents.OnRestart) },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_click_hides_the_screen_and_publishes_its_request(Type viewType, string buttonField, Type expected)
    {
        var published = new List<object>();
        // Both kinds of request are recorded, so a click that published the wrong one, or both, is
        // caught.
        var loadNext = Record<KhcLevelEvents.OnLoadNext>();
        var restart = Record<KhcLevelEvents.OnRestart>();
        var button = MakeButton("Button");
        KhcEndLevelViewBase view;
        // The batch holds back the lifecycle calls until the button is authored, so the view finds
        // it when it starts up and subscribes.
        using (World.BeginLifecycleBatch())
        {
            view = (KhcEndLevelViewBase)new SceneObject(World, "End").AddComponent(viewType);
            Author(view, buttonField, button);
        }
        Host.Step(FadeFrames + 1);
        if (viewType == typeof(KhcFailLevelView)) KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        else KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        // The 45-frame delay plus the full fade-in, so the click lands on a screen that is fully
        // shown.
        Host.Step(45 + FadeFrames);

        button.Click();

        published.AddRange(loadNext);
        published.AddRange(restart);
        var only = Assert.Single(published);
        Assert.IsType(expected, only);
        // The request carries no delay of its own, even though the screen was shown after one.
        Assert.Null(((KhcLevelEventBase)only).ShowViewDelaySeconds);
        Assert.False(view.GetComponent<UiGroup>()!.Interactable);
        Host.Step(FadeFrames);
        Assert.False(view.SceneObject.ActiveSelf);

        EngineObject.Destroy(view.SceneObject);
        Host.Step();
        // The button outlives the view, so a listener left behind would keep calling into a
        // destroyed screen.
        Assert.Equal(0, button.OnClick.RuntimeListenerCount);
    }

    /// <summary>
    /// Both button fields are left null, which must not stop the screen from subscribing or
    /// showing.
    /// </summary>
    [Fact]
    public void A_screen_without_buttons_still_shows_on_its_event()
    {
        var view = Settled<KhcSuccessLevelView>();
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        Host.Step(45);
        Assert.True(view.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds an effects player with an inactive effect, so the effect turning active is the proof
    /// that it was played. The view is never handed the player; it has to find it in the world.
    /// </summary>
    private (KorEffectsPlayer Player, SceneObject Effect) EffectsAt(Vector3 where)
    {
        var effect = new SceneObject(World, "Confetti");
        effect.Transform.Position = where;
        effect.SetActive(false);
        var player = new SceneObject(World, "Effects").AddComponent<KorEffectsPlayer>();
        player.Effects = effect;
        return (player, effect);
    }

    [Fact]
    public void Success_plays_the_effect_at_the_events_position_before_the_delay()
    {
        var (_, effect) = EffectsAt(new Vector3(1f, 2f, 3f));
        var view = Settled<KhcSuccessLevelView>();

        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess { EffectsPlayerPosition = new Vector3(0f, 1f, 40f) });

        // No frame has been stepped since the message, so the effect is moved and started during
        // Publish itself, while the screen is still waiting.
        Assert.True(effect.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 40f), effect.Transform.Position);
        Assert.False(view.SceneObject.ActiveSelf);
        Host.Step(45);
        Assert.True(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Success_without_a_position_plays_the_effect_where_it_stands()
    {
        var (_, effect) = EffectsAt(new Vector3(1f, 2f, 3f));
        Settled<KhcSuccessLevelView>();

        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());

        Assert.True(effect.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
    }

    /// <summary>
    /// The inactive player is passed over, but the missing effect does not hold up the screen,
    /// which still shows at frame 45.
    /// </summary>
    [Fact]
    public void Success_skips_an_effects_player_on_an_inactive_object()
    {
        var (player, effect) = EffectsAt(Vector3.Zero);
        player.SceneObject.SetActive(false);
        var view = Settled<KhcSuccessLevelView>();

        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
        Host.Step(45);

        Assert.False(effect.ActiveSelf);
        Assert.True(view.SceneObject.ActiveSelf);
    }
}
