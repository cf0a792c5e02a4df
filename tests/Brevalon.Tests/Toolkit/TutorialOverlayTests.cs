/*
 * Drives the tutorial controller with synthetic taps and checks which step it is on, what it shows
 * and when it closes. Each test makes items with Item, hands step definitions to Build, which lays
 * out a canvas and switches the overlay on, and then sends touches with Tap. The controller starts
 * at index -1, the first OK moves it to the first usable step, and an index equal to the number of
 * steps means the closing text is up.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Tutorial;

namespace Brevalon.Tests.Toolkit;

public class TutorialOverlayTests : GameTest
{
    // On the 540x960 screen one canvas unit is half a pixel. Targets sit on the left half, OK and quit at the bottom.
    private static readonly Vector2 InsideTarget = new(100, 800);
    /// <summary>
    /// In canvas units this is (800, 1000), clear of the target, which spans 50 to 350 across and
    /// 1450 to 1750 up.
    /// </summary>
    private static readonly Vector2 OutsideTarget = new(400, 500);
    private static readonly Vector2 OkButton = new(270, 100);

    private sealed class Overlay
    {
        public required KorTutorialController Controller;
        public required SceneObject Canvas;
        public required RectTransform Target;
        public required RectTransform Point;
        public required Button Ok;
        public required TextLabel Info;
        public required Transform Indicator;
        public required Transform Panel;
        public required SceneObject PanelHome;
    }

    /// <summary>
    /// Anchors an element to its parent's lower left corner, so center is measured from there in
    /// canvas units. The overlay is only 10 units wide and sits at (540, 960), so for its children
    /// center is nearly an offset from mid-screen: OK at (0, -760) lands close to (540, 200), which
    /// is pixel (270, 100).
    /// </summary>
    private SceneObject Element(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(World, name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return o;
    }

    private Overlay Build(params KorTutorialItemDefinition[] steps)
    {
        var canvas = Make("Canvas", typeof(RectTransform), typeof(Canvas));
        var target = Element(canvas, "Target", new Vector2(200, 1600), new Vector2(300, 300)).GetComponent<RectTransform>()!;
        var point = Element(canvas, "Point", new Vector2(200, 1300), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var overlay = Element(canvas, "Tutorial", new Vector2(540, 960), new Vector2(10, 10));
        var okObject = Element(overlay, "Ok", new Vector2(0, -760), new Vector2(300, 120));
        okObject.AddComponent<Image>();
        var quitObject = Element(overlay, "Quit", new Vector2(400, -760), new Vector2(100, 100));
        quitObject.AddComponent<Image>();
        // The panel gets a parent of its own so that a test can tell whether closing puts it back
        // after the steps have moved it.
        var home = Element(overlay, "PanelHome", Vector2.Zero, new Vector2(10, 10));
        var panel = Element(home, "Panel", Vector2.Zero, new Vector2(400, 200));
        var info = Element(panel, "Info", Vector2.Zero, new Vector2(400, 200)).AddComponent<TextLabel>();
        var title = Element(overlay, "Title", new Vector2(0, 700), new Vector2(400, 100)).AddComponent<TextLabel>();
        var indicator = Element(overlay, "Indicator", Vector2.Zero, new Vector2(60, 60));
        // The overlay is off while the controller is added and wired, so enabling it below happens
        // with the buttons, labels and steps in place.
        overlay.SetActive(false);
        var c = overlay.AddComponent<KorTutorialController>();
        c.OkButton = okObject.AddComponent<Button>();
        c.QuitButton = quitObject.AddComponent<Button>();
        c.InfoLabel = info;
        c.TitleLabel = title;
        c.InfoPanel = panel.Transform;
        c.Indicator = indicator.Transform;
        // Steps made in code point at the fixture's target, and put the indicator and panel at its point.
        foreach (var d in steps)
            c.TutorialItemDefinitions.Add(new KorTutorialItemDefinition(d.Id, d.TutorialItem, target, point, point, d.IsEnabled, d.IsAutoHandled));
        c.SetLastInfoText("All done");
        overlay.SetActive(true);
        Host.Step();
        return new Overlay { Controller = c, Canvas = canvas, Target = target, Point = point, Ok = c.OkButton, Info = info, Indicator = indicator.Transform, Panel = panel.Transform, PanelHome = home };
    }

    /// <summary>
    /// An id adds an identifier component, through which a step that names no item can find this
    /// one.
    /// </summary>
    private KorTutorialItem Item(string name, string text, bool enabled = true, string? id = null)
    {
        var o = Make(name, typeof(KorTutorialItem));
        if (id is not null) o.AddComponent<KorTutorialItemIdentifier>().Id = id;
        var item = o.GetComponent<KorTutorialItem>()!;
        item.Text = text;
        item.IsEnabled = enabled;
        return item;
    }

    // A person's tap: down and up at one time stamp.
    private void Tap(Vector2 p)
    {
        // The stamp lies a millisecond ahead of the current time, and three frames follow for the
        // touch to be handled.
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, p.X, p.Y).Up(t);
        Host.Step(3);
    }

    [Fact]
    public void A_tap_inside_an_auto_handled_target_completes_the_step_and_the_closing_text_ends_with_OK()
    {
        var hold = Item("Hold", "Hold");
        var drag = Item("Drag", "Drag sideways");
        var o = Build(new KorTutorialItemDefinition("hold", hold), new KorTutorialItemDefinition("drag", drag));
        Tap(OkButton);
        // The first OK takes the index from -1 to 0 and starts the item. OK then hides, since a
        // touch on the target is what completes this step.
        Assert.Equal((0, "Hold", true), (o.Controller.Index, o.Info.Text, hold.IsRunning));
        Assert.False(o.Ok.SceneObject.ActiveSelf);
        Assert.Same(o.Point.Transform, o.Indicator.Parent);
        Assert.True(o.Indicator.SceneObject.ActiveSelf);

        Tap(InsideTarget);
        Assert.True(hold.IsCompleted);
        Assert.Equal((1, "Drag sideways"), (o.Controller.Index, o.Info.Text));

        // Completing the last step brings the index to 2, the step count, so the closing text
        // appears and OK returns.
        Tap(InsideTarget);
        Assert.Equal((2, "All done"), (o.Controller.Index, o.Info.Text));
        Assert.True(o.Ok.SceneObject.ActiveSelf);
        Assert.False(o.Indicator.SceneObject.ActiveSelf);

        Tap(OkButton);
        Assert.False(o.Controller.SceneObject.ActiveSelf);
        Assert.Same(o.PanelHome.Transform, o.Panel.Parent);
    }

    [Fact]
    public void A_touch_that_begins_outside_the_target_quits_and_a_later_completion_does_not_wake_the_closed_overlay()
    {
        var hold = Item("Hold", "Hold");
        var drag = Item("Drag", "Drag sideways");
        var o = Build(new KorTutorialItemDefinition("hold", hold), new KorTutorialItemDefinition("drag", drag));
        Tap(OkButton);
        Tap(OutsideTarget);
        Assert.False(o.Controller.SceneObject.ActiveSelf);
        Assert.False(hold.IsCompleted);

        // Completing the item by hand after closing must leave the index at 0; a controller still
        // reacting to it would start the next item.
        hold.Complete();
        Assert.Equal(0, o.Controller.Index);
        Assert.False(drag.IsRunning);
        Assert.Equal("Hold", o.Info.Text);
    }

    [Fact]
    public void Disabled_steps_and_items_are_skipped_and_steps_find_their_items_by_id_or_target()
    {
        var off = Item("Off", "never shown", enabled: false);
        var byId = Item("ById", "found by id", id: "chair");
        var o = Build(
            new KorTutorialItemDefinition("first", Item("Disabled step", "never shown either"), isEnabled: false),
            new KorTutorialItemDefinition("second", off),
            new KorTutorialItemDefinition("chair"),
            new KorTutorialItemDefinition("chair"));
        // Skipped steps keep their places in the count: step 0 is disabled and step 1 has a
        // disabled item, so the first step shown is index 2. It has no item of its own and gets
        // the one whose identifier says chair.
        Tap(OkButton);
        Assert.Equal((2, "found by id"), (o.Controller.Index, o.Info.Text));
        Assert.Same(byId, o.Controller.CurrentItem);
        // Two steps sharing an id run the same item.
        Tap(InsideTarget);
        Assert.Equal(3, o.Controller.Index);
        Assert.Same(byId, o.Controller.CurrentItem);
    }

    [Fact]
    public void A_step_that_is_not_auto_handled_ignores_touches_and_advances_on_Complete()
    {
        var wait = Item("Wait", "Let go when the line turns green");
        var o = Build(new KorTutorialItemDefinition("wait", wait, isAutoHandled: false));
        Tap(OkButton);
        Tap(InsideTarget);
        Tap(OutsideTarget);
        Assert.Equal(0, o.Controller.Index);
        Assert.True(o.Controller.SceneObject.ActiveSelf);
        // No frame is stepped after Complete, so the controller must advance within the call
        // itself.
        wait.Complete();
        Assert.Equal((1, "All done"), (o.Controller.Index, o.Info.Text));
    }

    [Fact]
    public void A_step_without_an_item_warns_with_its_id_and_offers_OK_to_go_on()
    {
        var last = Item("Last", "Last step");
        var o = Build(new KorTutorialItemDefinition("ghost"), new KorTutorialItemDefinition("last", last));
        Tap(OkButton);
        Assert.Single(Warnings, w => w.Contains("'ghost'"));
        // OK has to be visible here, as there is no item whose completion could move the tutorial
        // on.
        Assert.True(o.Ok.SceneObject.ActiveSelf);
        Tap(OkButton);
        Assert.Equal((1, "Last step"), (o.Controller.Index, o.Info.Text));
    }

    [Fact]
    public void With_no_steps_the_first_OK_shows_the_closing_text_and_the_second_closes()
    {
        var o = Build();
        o.Controller.SetInitialInfoText("Welcome");
        Assert.Equal("Welcome", o.Info.Text);
        Tap(OkButton);
        Assert.Equal("All done", o.Info.Text);
        Tap(OkButton);
        Assert.False(o.Controller.SceneObject.ActiveSelf);
        // Enabling it again starts over, with OK listening once.
        o.Controller.SceneObject.SetActive(true);
        // A second listener left from the first run would make one tap count twice.
        Assert.Equal((-1, 1), (o.Controller.Index, o.Ok.OnClick.RuntimeListenerCount));
    }
}
