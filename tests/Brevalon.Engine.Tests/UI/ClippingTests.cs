using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

/// <summary>A scroll list clips its panels to its viewport, for drawing and for the pointer.</summary>
public class ClippingTests : EngineTest
{
    /// <summary>
    /// A 400x300 canvas-unit viewport centred on the 1080x1920 canvas (screen 540x960, scale 0.5), with a full-screen
    /// button behind it, and three panels whose buttons count their clicks.
    /// </summary>
    private (ScrollSnap Snap, int[] Clicks, Func<int> Behind) BuildList(float panelWidth = 0f)
    {
        var canvas = UiScene.Canvas(World);
        int behind = 0;
        var back = UiScene.Button(canvas.SceneObject, "Behind", new Vector2(540, 960), new Vector2(1080, 1920));
        back.OnClick.AddListener(() => behind++);
        var view = UiScene.Element(canvas.SceneObject, "List", new Vector2(540, 960), new Vector2(400, 300));
        var snap = view.AddComponent<ScrollSnap>();
        snap.panelWidth = panelWidth;
        snap.transitionDuration = 0f;
        var template = new SceneObject(World, "Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        template.SetActive(false);
        var clicks = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var panel = snap.AddToBack(template);
            panel.Name = "Item" + i;
            int n = i;
            panel.GetComponent<Button>()!.OnClick.AddListener(() => clicks[n]++);
        }
        Host.Step();
        return (snap, clicks, () => behind);
    }

    private List<string> Drawn()
    {
        var list = new List<Graphic>();
        World.GetModule<UiModule>()!.CollectDrawOrder(list);
        return list.Select(g => g.SceneObject.Name).ToList();
    }

    [Fact]
    public void A_panel_outside_the_viewport_is_neither_drawn_nor_clicked_and_is_both_once_scrolled_in()
    {
        var (snap, clicks, behind) = BuildList();
        // Panel 1 rests at canvas x 740..1140, right of the viewport (340..740): screen x 370..570, outside the
        // 540-pixel screen in part, so click where it would be inside the screen: (400, 480).
        Assert.Equal(["Behind", "List", "Item0"], Drawn());
        Assert.Equal("Behind", World.GetModule<UiModule>()!.Raycast(new Vector2(400, 480))!.SceneObject.Name);

        UiScene.Click(Host, new Vector2(400, 480));
        Assert.Equal([0, 0, 0], clicks);
        Assert.Equal(1, behind());

        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal([1, 0, 0], clicks);

        snap.GoToPanel(1);
        Host.Step();
        Assert.Equal(["Behind", "List", "Item1"], Drawn());
        UiScene.Click(Host, new Vector2(270, 480));
        Assert.Equal([1, 1, 0], clicks);
        Assert.Equal(1, behind());
    }

    [Fact]
    public void Narrower_panels_rest_centred_with_their_neighbours_showing_in_part_and_clipped_at_the_edge()
    {
        var (snap, clicks, _) = BuildList(panelWidth: 160f);
        // Viewport canvas x 340..740; panel 0 rests centred at 460..620, panel 1 at 620..780 (half inside).
        var rect1 = snap.Panels[1].GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(new UiRect(620, 810, 160, 300), rect1);
        Assert.Equal(["Behind", "List", "Item0", "Item1"], Drawn());
        // Screen x 380 is canvas 760: on panel 1 but outside the viewport.
        UiScene.Click(Host, new Vector2(380, 480));
        Assert.Equal([0, 0, 0], clicks);
        UiScene.Click(Host, new Vector2(360, 480));
        Assert.Equal([0, 1, 0], clicks);
    }
}
