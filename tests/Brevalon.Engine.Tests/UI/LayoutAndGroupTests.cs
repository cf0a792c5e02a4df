/*
 * Checks the numbers behind the UI: where elements land, which canvas they belong to, how nested
 * groups combine and how much of an image is filled. Tests build a small tree with UiScene, set
 * fields and read the results, mostly without stepping the host, so values must be up to date as
 * soon as something changes. Canvas rectangles are in reference units of 1080x1920 from the bottom
 * left; screen rectangles are those times the canvas scale, 0.5 on the default screen.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

public class LayoutAndGroupTests : EngineTest
{
    [Fact]
    public void Canvas_scales_the_reference_resolution_to_the_screen_and_lays_out_anchors_pivot_and_offsets()
    {
        var canvas = UiScene.Canvas(World);
        // 540 / 1080 and 960 / 1920 are both 0.5, so the way width and height are weighed does not
        // matter yet.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new UiRect(0, 0, 1080, 1920), canvas.RootRect);

        // Fixed size, anchored to the top right corner, pivot at its own top right, 20 units in from both edges.
        var corner = UiScene.Element(canvas.SceneObject, "Corner", Vector2.Zero, new Vector2(200, 100));
        var rt = corner.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.One;
        // The pivot lands at (1080 - 20, 1920 - 20) = (1060, 1900). As it is the element's own top
        // right, the 200x100 size is taken off to reach the corner (860, 1800).
        rt.anchoredPosition = new Vector2(-20, -20);
        Assert.Equal(new UiRect(860, 1800, 200, 100), rt.CanvasRect);
        Assert.Equal(new UiRect(430, 900, 100, 50), rt.ScreenRect);

        // Stretched over the bottom half with margins; the child is centred in it and scaled 2x by its parent.
        var band = UiScene.Element(canvas.SceneObject, "Band", Vector2.Zero, Vector2.Zero);
        var brt = band.GetComponent<RectTransform>()!;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = new Vector2(1, 0.5f);
        // The anchors span 1080x960. The offsets move the lower left corner to (40, 10) and the
        // upper right to (1040, 950), which leaves 1000x940.
        brt.OffsetMin = new Vector2(40, 10);
        brt.OffsetMax = new Vector2(-40, -10);
        Assert.Equal(new UiRect(40, 10, 1000, 940), brt.CanvasRect);
        band.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiScene.Element(band, "Child", Vector2.Zero, new Vector2(100, 100));
        var crt = child.GetComponent<RectTransform>()!;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0.5f);
        // Band scaled about its centre (540, 480) to 500x470; the child keeps its place at the centre, half size.
        Assert.Equal(new UiRect(515, 455, 50, 50), crt.CanvasRect);

        // A screen of another aspect: matching halfway between width and height in log space.
        World.Screen.Resize(1080, 960);
        // Width alone gives 1080 / 1080 = 1 and height alone 960 / 1920 = 0.5. Half way in log
        // space is the square root of their product, about 0.7071, and not the average 0.75.
        Assert.Equal(MathF.Sqrt(1f * 0.5f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void An_element_moved_to_another_parent_or_canvas_or_whose_canvas_goes_resolves_through_what_is_there_now()
    {
        var a = UiScene.Canvas(World, "A");
        var panel = UiScene.Element(a.SceneObject, "Panel", new Vector2(540, 960), new Vector2(400, 400));
        var item = UiScene.Element(panel, "Item", new Vector2(100, 100), new Vector2(50, 50));
        var rt = item.GetComponent<RectTransform>()!;
        // The panel's lower left is (540 - 200, 960 - 200) = (340, 760). The item's centre is 100
        // units in from there, at (440, 860), and half its size is 25.
        Assert.Equal(new UiRect(415, 835, 50, 50), rt.CanvasRect);
        Assert.Same(a, rt.Canvas);

        // Straight under the canvas: the panel no longer places it.
        item.Transform.SetParent(a.Transform, false);
        // The same anchoredPosition now counts from the canvas corner: 100 - 25 = 75.
        Assert.Equal(new UiRect(75, 75, 50, 50), rt.CanvasRect);

        // Under a canvas of its own inside A: that one is its canvas; when that canvas is destroyed, A is again.
        var inner = new SceneObject(World, "Inner");
        inner.Transform.SetParent(a.Transform, false);
        inner.AddComponent<RectTransform>();
        var innerCanvas = inner.AddComponent<Canvas>();
        item.Transform.SetParent(inner.Transform, false);
        Assert.Same(innerCanvas, rt.Canvas);
        World.Destroy(innerCanvas);
        // Checked before and after the frame ends: a destroyed canvas must stop counting at once,
        // and the answer must not change when the frame is over.
        Assert.Same(a, rt.Canvas);
        Host.Step();
        Assert.Same(a, rt.Canvas);

        // The element becomes a canvas itself: it fills the screen.
        var own = item.AddComponent<Canvas>();
        Assert.Same(own, rt.Canvas);
        // With a canvas of its own, the item's 50x50 size and its place under the parent no longer
        // count.
        Assert.Equal(own.RootRect, rt.CanvasRect);
    }

    /// <summary>
    /// The inner alpha is 0.5 in all rows, so the result is 0.5 * 0.5 = 0.25 unless the inner group
    /// ignores its parents, as in the fourth row, where it stands alone at 0.5 with both flags on.
    /// The fifth column is innerOff, which clears both inner flags.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool, float, bool, bool> GroupCases => new()
    {
        // outer alpha, interactable, blocks, ignoreParent(inner) | inner alpha ... -> effective alpha, interactable, blocks
        { 0.5f, true, true, false, false, 0.25f, true, true },
        { 0.5f, false, true, false, false, 0.25f, false, true },
        { 0.5f, true, false, false, false, 0.25f, true, false },
        { 0.5f, false, false, true, false, 0.5f, true, true },
        { 0.5f, true, true, false, true, 0.25f, false, false },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Nested_groups_multiply_alpha_and_combine_flags(float outerAlpha, bool outerInteractable, bool outerBlocks,
        bool innerIgnoresParents, bool innerOff, float expectAlpha, bool expectInteractable, bool expectBlocks)
    {
        var canvas = UiScene.Canvas(World);
        var outer = UiScene.Element(canvas.SceneObject, "Outer", new Vector2(540, 960), new Vector2(400, 400));
        var og = outer.AddComponent<UiGroup>();
        og.Alpha = outerAlpha;
        og.interactable = outerInteractable;
        og.blocksRaycasts = outerBlocks;
        var inner = UiScene.Element(outer, "Inner", new Vector2(200, 200), new Vector2(100, 100));
        var ig = inner.AddComponent<UiGroup>();
        ig.Alpha = 0.5f;
        ig.ignoreParentGroups = innerIgnoresParents;
        ig.interactable = !innerOff;
        ig.blocksRaycasts = !innerOff;
        // The leaf has no group of its own, so its answers come wholly from the two above it.
        var leaf = UiScene.Element(inner, "Leaf", new Vector2(50, 50), new Vector2(10, 10));

        Assert.Equal(expectAlpha, UiGroup.EffectiveAlpha(leaf), 4);
        Assert.Equal(expectInteractable, UiGroup.EffectiveInteractable(leaf));
        Assert.Equal(expectBlocks, UiGroup.EffectiveBlocksRaycasts(leaf));
    }

    [Fact]
    public void Group_alpha_is_clamped_and_reaches_the_drawn_colour()
    {
        var canvas = UiScene.Canvas(World);
        var o = UiScene.Element(canvas.SceneObject, "Img", new Vector2(100, 100), new Vector2(10, 10));
        var img = o.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.8f);
        var g = o.AddComponent<UiGroup>();
        g.Alpha = 2f;
        Assert.Equal(1f, g.Alpha);
        // Writes the field directly, past the property's setter, so the clamp has to happen on
        // reading too.
        g.alpha = -1f;
        Assert.Equal(0f, g.Alpha);
        g.Alpha = 0.5f;
        // The image's own 0.8 times the group's 0.5; a group on the same object as the image
        // counts as well.
        Assert.Equal(0.4f, img.DrawnColor.A, 4);
    }

    /// <summary>
    /// The bar covers (0, 0) to (200, 100). A quarter of its width is 50, starting at 0 for origin
    /// 0 and at 200 - 50 = 150 for origin 1. Amounts of 1.7 and -3 act as 1 and 0, and a radial
    /// fill keeps the whole rectangle because its cut is an angle.
    /// </summary>
    public static TheoryData<FillMethod, int, float, UiRect> FillCases => new()
    {
        { FillMethod.Horizontal, 0, 0.25f, new UiRect(0, 0, 50, 100) },
        { FillMethod.Horizontal, 1, 0.25f, new UiRect(150, 0, 50, 100) },
        { FillMethod.Vertical, 0, 0.5f, new UiRect(0, 0, 200, 50) },
        { FillMethod.Vertical, 1, 0.5f, new UiRect(0, 50, 200, 50) },
        { FillMethod.Horizontal, 0, 1.7f, new UiRect(0, 0, 200, 100) },
        { FillMethod.Vertical, 0, -3f, new UiRect(0, 0, 200, 0) },
        { FillMethod.Radial360, 0, 0.3f, new UiRect(0, 0, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Fill_amount_is_clamped_and_cuts_the_rectangle_from_its_origin(FillMethod method, int origin, float amount, UiRect expected)
    {
        var canvas = UiScene.Canvas(World);
        var o = UiScene.Element(canvas.SceneObject, "Bar", new Vector2(100, 50), new Vector2(200, 100));
        var img = o.AddComponent<Image>();
        img.fillMethod = method;
        img.fillOrigin = origin;
        // Set through the raw field, so out-of-range amounts get as far as the code that reads
        // them.
        img.fillAmount = amount;
        Assert.Equal(expected, img.FilledCanvasRect);
        Assert.InRange(img.FillAmount, 0f, 1f);
    }

    [Fact]
    public void Radial_fill_sweeps_from_its_origin_in_the_chosen_direction()
    {
        var canvas = UiScene.Canvas(World);
        var img = UiScene.Element(canvas.SceneObject, "Ring", new Vector2(100, 100), new Vector2(100, 100)).AddComponent<Image>();
        img.fillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        // Start angle and signed sweep: a quarter of 360 is 90, negative when clockwise. Origin 0
        // starts at 90 degrees and origin 3, below, at 180.
        Assert.Equal((90f, -90f), img.RadialSweep);
        img.fillClockwise = false;
        img.fillOrigin = 3;
        Assert.Equal((180f, 90f), img.RadialSweep);
        // NaN passes through an ordinary clamp, since comparisons with it are false, so it needs
        // handling of its own to come out as an empty fill.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.RadialSweep.SweepDegrees);
    }
}
