/*
 * Guards the pointer routing's kept lookups against going stale when the UI tree changes. The
 * first test runs a list of changes and, after each, compares the answer for a scene object, found
 * by walking up its parents, with the kept one for its RectTransform. The second leaves the
 * pointer still and changes the hover handlers above the element it rests on, then reads the calls
 * that they recorded.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

/// <summary>
/// What the pointer routing keeps between frames (the groups and masks above an element, the hover handler of
/// the element hit) answers as the walks up the parents do, after every kind of change to the tree.
/// </summary>
public class KeptLookupTests : EngineTest
{
    private sealed class Hover : Behaviour, IPointerHoverHandler
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// The list belongs to the instance, so the order of calls can be read for one handler at a
        /// time.
        /// </summary>
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter " + Name);

        public void OnPointerExit(PointerEventData e) => Seen.Add("exit " + Name);
    }

    [Fact]
    public void Kept_groups_and_masks_answer_as_the_walks_after_each_change()
    {
        var canvas = UiScene.Canvas(World);
        var outer = UiScene.Element(canvas.SceneObject, "Outer", new Vector2(540, 960), new Vector2(800, 800));
        var inner = UiScene.Element(outer, "Inner", new Vector2(400, 400), new Vector2(600, 600));
        var leaf = UiScene.Element(inner, "Leaf", new Vector2(300, 300), new Vector2(100, 100));
        var other = UiScene.Element(canvas.SceneObject, "Other", new Vector2(100, 100), new Vector2(200, 200));
        var rect = leaf.GetComponent<RectTransform>()!;
        // Set by one step and used by later ones, so the steps below only work in their given
        // order.
        UiGroup? innerGroup = null;
        RectMask? mask = null;
        // Each change builds on the state left by those before it. The leaf stops being
        // interactable with outer's group, for instance, and is so again once inner ignores its
        // parents. Destroying inner's group and ending the frame are separate steps, so the
        // answers are checked both right after Destroy and a frame later.
        var steps = new (string Name, Action Change)[]
        {
            ("none", () => { }),
            ("outer group, not interactable", () => outer.AddComponent<UiGroup>().interactable = false),
            ("inner group ignores its parents", () => { innerGroup = inner.AddComponent<UiGroup>(); innerGroup.ignoreParentGroups = true; }),
            ("inner group lets the pointer through", () => innerGroup!.blocksRaycasts = false),
            ("inner group destroyed", () => EngineObject.Destroy(innerGroup)),
            ("end of frame", () => Host.Step()),
            ("mask on outer", () => mask = outer.AddComponent<RectMask>()),
            ("mask disabled", () => mask!.Enabled = false),
            ("mask enabled", () => mask!.Enabled = true),
            ("leaf moved under other", () => leaf.Transform.SetParent(other.Transform, false)),
            ("leaf moved back", () => leaf.Transform.SetParent(inner.Transform, false)),
            ("outer's group destroyed with a second one behind it", () =>
            {
                // The second group lets the pointer through and the destroyed one did not, so the
                // last assertion holds only if the lookup moves on to the second.
                var second = outer.AddComponent<UiGroup>();
                second.blocksRaycasts = false;
                EngineObject.Destroy(outer.GetComponent<UiGroup>());
            }),
            ("mask's object loses its rect transform", () => EngineObject.Destroy(outer.GetComponent<RectTransform>())),
        };
        foreach (var (name, change) in steps)
        {
            // The comparison follows the change directly, with no frame between, so a lookup
            // refreshed just once a frame would fail here.
            change();
            Assert.True(UiGroup.EffectiveInteractable(leaf) == UiGroup.EffectiveInteractable(rect), name);
            Assert.True(UiGroup.EffectiveBlocksRaycasts(leaf) == UiGroup.EffectiveBlocksRaycasts(rect), name);
            // The clip rectangles are compared as well as the results, as a stale mask could still
            // report a clip but with the wrong bounds.
            bool walked = RectMask.TryGetClip(leaf, out var walkedClip);
            bool kept = RectMask.TryGetClip(rect, out var keptClip);
            Assert.True(walked == kept && walkedClip == keptClip, name);
        }
        // The script went through both answers of each.
        Assert.False(UiGroup.EffectiveBlocksRaycasts(rect));
    }

    [Fact]
    public void Hover_follows_a_handler_added_above_the_element_disabled_or_destroyed()
    {
        var canvas = UiScene.Canvas(World);
        var panel = UiScene.Element(canvas.SceneObject, "Panel", new Vector2(540, 960), new Vector2(400, 400));
        var image = UiScene.Element(panel, "Image", new Vector2(200, 200), new Vector2(400, 400)).AddComponent<Image>();
        // Screen (270, 480) is canvas (540, 960), the centre of both elements. The pointer does
        // not move again, so later enters and exits come from changes to the handlers alone.
        Host.Script.Move(0, 270, 480);
        Host.Step(2);
        // Added to the panel, while the pointer hits the image: the handler has to be found by
        // going up from the element hit.
        var hover = panel.AddComponent<Hover>();
        hover.Name = "Panel";
        Host.Step();
        Assert.Equal(["enter Panel"], hover.Seen);
        hover.Enabled = false;
        Host.Step();
        hover.Enabled = true;
        Host.Step();
        // A handler on the image itself is nearer than the panel's and takes the hover over, until
        // it is destroyed and the panel's gets it back.
        var closer = image.SceneObject.AddComponent<Hover>();
        Host.Step();
        EngineObject.Destroy(closer);
        Host.Step(2);
        // In order: added, disabled, enabled, displaced by the closer handler, and back after that
        // one is destroyed.
        Assert.Equal(["enter Panel", "exit Panel", "enter Panel", "exit Panel", "enter Panel"], hover.Seen);
        // A destroyed handler is not called again.
        Assert.Equal(["enter Image"], closer.Seen);
    }
}
