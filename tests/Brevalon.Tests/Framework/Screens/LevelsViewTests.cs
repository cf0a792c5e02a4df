/*
 * Tests the level selection list, from building its items to reporting which level was opened.
 * Initialize takes the highest unlocked index, the item count and a callback; it makes one
 * numbered item per level, disables those past the unlocked index and scrolls to the last
 * reachable one after half a second. A level can then be opened through its own item or through
 * the shared open button, which uses the panel the list rests on. The tests build the whole scene
 * in one helper and read results from the items and the scroll list.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Screens;

namespace Brevalon.Tests.Framework.Screens;

public class LevelsViewTests : ScreensTest
{
    /// <summary>
    /// A list on a canvas: a 600x400 viewport, an item template (label and button) and an open button, the
    /// way a scene file would author them. The scroll list moves to a panel at once, so the test reads the
    /// panel it rests on without waiting for an animation.
    /// </summary>
    private (KhcLevelsView View, ScrollSnap Snap, Button Open) List()
    {
        var canvas = new SceneObject(World, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var viewport = new SceneObject(World, "Viewport");
        viewport.Transform.SetParent(canvas.Transform, false);
        var vr = viewport.AddComponent<RectTransform>();
        vr.sizeDelta = new Vector2(600, 400);
        var snap = viewport.AddComponent<ScrollSnap>();
        snap.transitionDuration = 0f;

        var template = new SceneObject(World, "Item");
        template.AddComponent<RectTransform>();
        var label = new SceneObject(World, "Label");
        label.Transform.SetParent(template.Transform, false);
        var text = label.AddComponent<TextLabel>();
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        // Deactivated before the level view is added, so both of its fields are authored while the
        // template is inactive.
        template.SetActive(false);
        Author(template.AddComponent<KhcLevelView>(), "txtValue", text);
        Author(template.GetComponent<KhcLevelView>()!, "btn", button);

        var open = MakeButton("Open");
        var view = View<KhcLevelsView>("Levels", true, ("levelViewTemplate", template), ("scrollSnap", snap), ("btnOpenLevel", open));
        // One frame lets the new objects start up before a test calls Initialize.
        Host.Step();
        return (view, snap, open);
    }

    /// <summary>
    /// The unlocked index is zero-based and inclusive: 1 leaves items 0 and 1 usable and locks 2 to
    /// 4. Values start at 0, labels at 1.
    /// </summary>
    [Fact]
    public void Five_levels_with_two_unlocked_are_labelled_one_to_five_lock_the_rest_and_scroll_to_the_second_after_half_a_second()
    {
        var (view, snap, _) = List();
        var opened = new List<int>();
        view.Initialize(1, 5, opened.Add);

        Assert.Equal(5, view.LevelCount);
        Assert.Equal(1, view.UnlockedMaxLevelIndex);
        Assert.Equal(["1", "2", "3", "4", "5"], view.Levels.Select(l => l.ValueText!.Text));
        Assert.Equal([0, 1, 2, 3, 4], view.Levels.Select(l => l.Value));
        Assert.Equal([true, true, false, false, false], view.Levels.Select(l => l.Button!.Interactable));
        Assert.Equal(5, snap.Panels.Count);

        // Checked on both sides of the half-second delay: at 0.45 s the list is still on panel 0,
        // at 0.55 s it is on panel 1.
        Host.StepSeconds(0.45);
        Assert.Equal(0, snap.CurrentPanel);
        Host.StepSeconds(0.1);
        Assert.Equal(1, snap.CurrentPanel);

        // A click on a locked item's button does nothing; Open() calls its listener all the same.
        ((IPointerClickHandler)view.Levels[3].Button!).OnPointerClick(new PointerEventData());
        ((IPointerClickHandler)view.Levels[1].Button!).OnPointerClick(new PointerEventData());
        Assert.Equal([1], opened);
        // The lock lives on the button only, so calling Open directly reports index 4 although
        // that item is locked.
        view.Levels[4].Open();
        Assert.Equal([1, 4], opened);
    }

    [Fact]
    public void The_open_button_passes_the_panel_the_list_rests_on_even_when_that_item_is_locked()
    {
        var (view, snap, open) = List();
        var opened = new List<int>();
        view.Initialize(0, 3, opened.Add);
        // Waits out the delayed scroll, which would otherwise move the list after the test has
        // picked a panel.
        Host.StepSeconds(0.6);
        open.Click();
        // Panel 2 is locked, since only index 0 is unlocked, yet the open button still reports it.
        snap.GoToPanel(2);
        open.Click();
        Assert.Equal([0, 2], opened);
    }

    /// <summary>
    /// Covers an unlocked index past the end, one exactly on the last item, and a list without
    /// items.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 0, 0)]
    public void Unlocked_at_or_past_the_last_item_locks_nothing_and_an_empty_list_still_scrolls(int unlocked, int count, int lockedExpected)
    {
        var (view, snap, _) = List();
        view.Initialize(unlocked, count, null);
        Assert.Equal(lockedExpected, view.Levels.Count(l => !l.Button!.Interactable));
        Assert.Equal(count, snap.Panels.Count);
        Host.StepSeconds(0.6);
        // The target is limited to the last item: unlocked 4 of 3 gives min(4, 2) = 2. With no
        // items the inner maximum turns -1 into 0.
        Assert.Equal(Math.Min(unlocked, Math.Max(0, count - 1)), snap.CurrentPanel);
        // No callback: clicks and opens do nothing (and do not throw).
        foreach (var l in view.Levels) l.Open();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_parts_are_named_and_a_negative_count_is_refused()
    {
        var (view, _, _) = List();
        // This list is fully wired, so the exception can come only from the count of -1.
        Assert.Throws<ArgumentOutOfRangeException>(() => view.Initialize(0, -1, null));
        var bare = View<KhcLevelsView>("Bare");
        // The count is valid here, so the failure comes from the parts that were not authored, and
        // the message has to name the missing field.
        var e = Assert.Throws<InvalidOperationException>(() => bare.Initialize(0, 1, null));
        Assert.Contains("scrollSnap", e.Message);
    }
}
