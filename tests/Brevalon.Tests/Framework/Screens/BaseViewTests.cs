/*
 * Pins down the timing of screen fades and the stacking of the boot screen. Show and Hide change
 * some state at once and the rest when the fade ends, so tests step to one frame before the end,
 * check, then step once more. FadeFrames, shared through the base class, is the fade length in
 * frames. Boot screen tests need no stepping, since its sorting order and group state change as
 * the object is enabled or disabled.
 */
using Brevalon.Engine;
using Brevalon.Framework.Screens;

namespace Brevalon.Tests.Framework.Screens;

public class BaseViewTests : ScreensTest
{
    /// <summary>A view that may not deactivate itself, through the virtual slot the base steps read.</summary>
    private sealed class PinnedView : KhcBaseView
    {
        /// <summary>
        /// The getter stays false and the setter ignores its value, so nothing can make this view
        /// deactivatable.
        /// </summary>
        protected override bool CanChangeVisibilitySelf { get => false; set { } }
    }

    [Fact]
    public void Show_activates_at_once_and_catches_the_pointer_only_after_a_full_fade_on_real_time()
    {
        var view = View<KhcGameView>("Screen", active: false);
        // Already opaque and not catching input: the fade still takes its full time before input is caught.
        var group = view.SceneObject.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // With scaled time stopped, a fade driven by game time would never finish; the steps below
        // pass only on real time.
        World.Time.TimeScale = 0f;

        view.Show();

        Assert.True(view.SceneObject.ActiveSelf);
        Assert.True(group.Interactable);
        // One frame short of the end: the screen is active and interactable but does not yet block
        // the pointer.
        Host.Step(FadeFrames - 1);
        Assert.False(group.BlocksRaycasts);
        Host.Step();
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Show_fades_alpha_up_from_where_it_is()
    {
        var view = View<KhcGameView>("Screen");
        var group = view.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0f;

        view.Show();
        // Seven frames lie inside the fade. The wide range proves alpha is moving without fixing
        // the easing curve.
        Host.Step(7);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Host.Step(FadeFrames - 7);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Both cases share the fade and differ only at its end: the pinned view stays active, the
    /// other is deactivated.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hide_stops_interaction_at_once_and_input_and_visibility_at_the_end_of_the_fade(bool pinned)
    {
        KhcBaseView view = pinned ? View<PinnedView>("Screen") : View<KhcInGameView>("Screen");
        World.Time.TimeScale = 0f;

        view.Hide();

        // The group is found or added by the first use and kept.
        var group = view.GetComponent<UiGroup>()!;
        // Interaction is off before any frame passes, so buttons go dead while the screen is still
        // visible and blocking.
        Assert.False(group.Interactable);
        Host.Step(FadeFrames - 1);
        Assert.True(group.BlocksRaycasts);
        Assert.True(view.SceneObject.ActiveSelf);
        Host.Step();
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(pinned, view.SceneObject.ActiveSelf);

        // A second round shows that the same group is reused rather than another one added.
        view.Show();
        Host.Step(FadeFrames);
        Assert.Single(view.GetComponents<UiGroup>());
        Assert.Same(group, view.GetComponent<UiGroup>());
        Assert.True(view.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counting from Show, the fade-in ends at FadeFrames and the fade-out at FadeFrames + 5. The
    /// overlap therefore leaves five frames in which the screen blocks the pointer although Hide
    /// was already called.
    /// </summary>
    [Fact]
    public void A_hide_during_the_fade_in_stops_neither_fade_and_each_end_step_runs_when_its_fade_ends()
    {
        var view = View<KhcGameView>("Screen");
        var group = view.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        view.Show();
        Host.Step(5);
        view.Hide();
        Assert.False(group.Interactable);

        // The fade-in ends first and still lets the screen catch the pointer...
        Host.Step(FadeFrames - 5);
        Assert.True(group.BlocksRaycasts);
        Assert.True(view.SceneObject.ActiveSelf);
        // ...until the fade-out, started five frames later, ends too.
        Host.Step(5);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, group.Alpha);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_authored_group_elsewhere_is_the_one_faded()
    {
        // This group sits on a separate object and is handed over by field, so the view must not
        // add one to itself.
        var panel = new SceneObject(World, "Panel").AddComponent<UiGroup>();
        var view = View<KhcGameView>("Screen", fields: ("uiGroup", panel));

        view.Hide();
        Host.Step(FadeFrames);

        Assert.Equal(0f, panel.Alpha);
        Assert.Null(view.GetComponent<UiGroup>());
    }

    [Fact]
    public void Boot_view_climbs_one_above_every_canvas_each_time_it_is_enabled()
    {
        new SceneObject(World, "Game UI").AddComponent<Canvas>().SortingOrder = 10;
        new SceneObject(World, "Low UI").AddComponent<Canvas>().SortingOrder = -3;
        // Only active canvases count.
        var hidden = new SceneObject(World, "Hidden UI");
        hidden.AddComponent<Canvas>().SortingOrder = 50;
        hidden.SetActive(false);
        var boot = View<KhcBootView>("Boot");
        var canvas = boot.GetComponent<Canvas>()!;
        var group = boot.GetComponent<UiGroup>()!;

        // The highest active order is 10, so the boot canvas gets 10 + 1 = 11; the hidden 50 would
        // have given 51.
        Assert.Equal(11, canvas.SortingOrder);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        // Disabling clears the group immediately, with no fade and no frame stepped.
        boot.SceneObject.SetActive(false);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        boot.SceneObject.SetActive(true);
        // The boot canvas counts itself on the second enable: its own 11 is now the highest, so it
        // moves to 12.
        Assert.Equal(12, canvas.SortingOrder);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Single(boot.GetComponents<Canvas>());
    }

    [Fact]
    public void Boot_view_lifts_its_authored_canvas_and_changes_nothing_else()
    {
        var other = new SceneObject(World, "Game UI").AddComponent<Canvas>();
        other.SortingOrder = 4;
        var bootCanvas = new SceneObject(World, "Boot UI").AddComponent<Canvas>();
        View<KhcBootView>("Boot", fields: ("canvas", bootCanvas));

        // The other canvas holds the highest order, 4, so the authored one gets 5.
        Assert.Equal(5, bootCanvas.SortingOrder);
        Assert.Equal(4, other.SortingOrder);
    }
}
