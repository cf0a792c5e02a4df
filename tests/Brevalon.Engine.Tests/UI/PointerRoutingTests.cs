/*
 * Drives a simulated pointer over small UI scenes and checks which button a click reaches, when a
 * click is withheld, which listeners run and how a button shows its state. A test builds its
 * canvas, steps the host once, then either calls UiScene.Click, after which results are read at
 * once, or queues timed pointer events in Host.Script and steps until they are due. Elements are
 * placed in canvas units but the pointer moves in screen pixels at half that scale, so screen
 * (100, 100) falls on canvas (200, 200).
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

public class PointerRoutingTests : EngineTest
{
    /// <summary>
    /// Names in the order their listeners ran. The test framework builds a new instance for each
    /// test, so the list starts empty.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Makes a button that records its own name when clicked. This listener is added first, so it
    /// comes before those a test adds later.
    /// </summary>
    private Button Named(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var b = UiScene.Button(parent, name, center, size);
        b.onClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    [Fact]
    public void Click_goes_to_the_topmost_blocking_element_and_passes_through_groups_that_do_not_block()
    {
        // The higher sortingOrder is meant to win although the other canvas holds a larger button
        // at the same point.
        var low = UiScene.Canvas(World, "Low", sortingOrder: 0);
        var high = UiScene.Canvas(World, "High", sortingOrder: 5);
        // Canvas units; the screen point (270, 480) is canvas (540, 960).
        Named(high.SceneObject, "Top", new Vector2(540, 960), new Vector2(200, 200));
        Named(low.SceneObject, "Under", new Vector2(540, 960), new Vector2(400, 400));
        Named(low.SceneObject, "LaterSibling", new Vector2(540, 1260), new Vector2(400, 400));
        // The two siblings cover the same area, and the one later in sibling order is on top. This
        // one is created last, then moved to the front of the order, so creation order alone would
        // give the wrong answer. Both span y 1060 to 1460, and the second click at screen y 630
        // lands on 1260, outside "Under", which ends at 1160.
        Named(low.SceneObject, "EarlierSibling", new Vector2(540, 1260), new Vector2(400, 400)).Transform.SetAsFirstSibling();
        Host.Step();

        UiScene.Click(Host, new Vector2(270, 480));
        UiScene.Click(Host, new Vector2(270, 630));
        Assert.Equal(["Top", "LaterSibling"], _clicks);

        // A group that lets the pointer through: the element below it gets the click.
        high.SceneObject.AddComponent<UiGroup>().blocksRaycasts = false;
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal("Under", _clicks[^1]);

        // Blocking again, then swapping the canvases' order swaps who is on top.
        high.SceneObject.GetComponent<UiGroup>()!.blocksRaycasts = true;
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal("Top", _clicks[^1]);
        low.sortingOrder = 10;
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal("Under", _clicks[^1]);
    }

    [Fact]
    public void Pointer_over_ui_answers_for_elements_that_catch_the_pointer_only()
    {
        var canvas = UiScene.Canvas(World);
        var panel = UiScene.Element(canvas.SceneObject, "Panel", new Vector2(200, 200), new Vector2(200, 200));
        var img = panel.AddComponent<Image>();
        var label = UiScene.Element(canvas.SceneObject, "Label", new Vector2(800, 200), new Vector2(200, 200)).AddComponent<TextLabel>();
        label.text = "not a target";

        // The first move is due in the first frame and puts the pointer on the panel. The second,
        // at 0.05 s, is reached only by the later steps and puts it on the label, which does not
        // count as UI under the pointer.
        Host.Script.Move(0, 100, 100).Move(0.05, 400, 100);
        Host.Step();
        Assert.True(World.Input.IsPointerOverUI());
        Host.Step(3);
        Assert.False(World.Input.IsPointerOverUI());

        // Script times are absolute on the host's clock, so an event for the next frame is stamped
        // with the current time.
        Host.Script.Move(World.Time.RealTimeSinceStart, 100, 100);
        Host.Step();
        img.raycastTarget = false;
        // No step runs between changing the flag and asking, so the answer must follow the
        // element's present state and not one kept from the last frame.
        Assert.False(World.Input.IsPointerOverUI());
        img.raycastTarget = true;
        panel.SetActive(false);
        Assert.False(World.Input.IsPointerOverUI());
    }

    [Fact]
    public void Authored_and_run_time_listeners_are_kept_apart()
    {
        var canvas = UiScene.Canvas(World);
        var button = UiScene.Button(canvas.SceneObject, "Start", new Vector2(540, 960), new Vector2(300, 120));
        var target = button.SceneObject.AddComponent<ClickCounter>();
        // The authored listener is a target plus a method name, here the private Count, while the
        // run-time one is a delegate.
        button.onClick.persistent.Add(new PersistentListener { target = target, method = "Count" });
        int runtime = 0;
        Action a = () => runtime++;
        button.onClick.AddListener(a);
        Host.Step();

        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal((1, 1), (target.Clicks, runtime));

        // Only the run-time listener goes: the next click raises the authored count to 2 and
        // leaves the other at 1.
        button.onClick.RemoveAllListeners();
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal((2, 1), (target.Clicks, runtime));

        button.onClick.AddListener(a);
        button.onClick.AddListener(a);
        // Added twice and removed once, the delegate stays registered once, so the next click
        // takes runtime from 1 to 2, not 3.
        button.onClick.RemoveListener(a);
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal((3, 2), (target.Clicks, runtime));
        Assert.Equal(1, button.onClick.PersistentListenerCount);
    }

    [Fact]
    public void No_click_when_not_interactable_released_elsewhere_or_a_listener_throws_on_another()
    {
        var canvas = UiScene.Canvas(World);
        var button = Named(canvas.SceneObject, "B", new Vector2(540, 960), new Vector2(300, 120));
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => _clicks.Add("after"));
        Host.Step();

        button.interactable = false;
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal(SelectionState.Disabled, button.State);
        button.interactable = true;
        var group = canvas.SceneObject.AddComponent<UiGroup>();
        group.interactable = false;
        UiScene.Click(Host, new Vector2(270, 480));
        // Covers both clicks above: the button's own flag and the flag of a group above it each
        // suffice to stop a click.
        Assert.Empty(_clicks);
        group.interactable = true;

        // Down on the button, up far away: no click.
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 270, 480).Move(t + 0.02, 10, 10).Up(t + 0.04);
        Host.Step(4);
        Assert.Empty(_clicks);

        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal(["B", "after"], _clicks);
        // The exception ends up in the error log instead of leaving the click, which is why
        // "after" was still recorded.
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        var canvas = UiScene.Canvas(World);
        var button = UiScene.Button(canvas.SceneObject, "B", new Vector2(540, 960), new Vector2(300, 120));
        var img = button.GetComponent<Image>()!;
        // The press is due 0.05 s after the move, so the first step shows the highlight alone and
        // the next three reach the press.
        Host.Script.Move(0, 270, 480).Down(0.05, 270, 480);
        Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.highlightedColor, img.DrawnColor);
        Host.Step(3);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.pressedColor, img.DrawnColor);
    }

    public sealed class ClickCounter : Behaviour
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// Found by the string "Count" in the authored listener, so a rename here must be made
        /// there too.
        /// </summary>
        private void Count() => Clicks++;
    }
}
