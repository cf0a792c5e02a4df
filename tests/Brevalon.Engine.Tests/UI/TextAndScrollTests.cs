/*
 * Checks the parsing of nested colour and size tags, and the paging of a ScrollSnap list by call,
 * by slow drag and by flick. The list tests share BuildList, which returns an empty list and an
 * inactive template; they add copies with AddToBack and step once before reading positions.
 * Offsets are in canvas units, with 800 to a panel, while the pointer script uses screen pixels,
 * two units each.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

public class TextAndScrollTests : EngineTest
{
    [Fact]
    public void Rich_text_colour_and_size_tags_nest_and_unknown_markup_stays_text()
    {
        var white = Color.White;
        var runs = RichText.Parse("<color=red> There is no joystick in Game</color>", white, 40);
        Assert.Equal([new TextRun(" There is no joystick in Game", new Color(1, 0, 0), 40)], runs);

        // Closing a tag restores the style around it, so "d" is back to white at size 20. The
        // newline becomes an empty run of its own, and the last size closer, having no opener, is
        // dropped.
        runs = RichText.Parse("a<size=20>b<color=#00FF00>c</color>d</size>e\n<x>f</size>", white, 40);
        Assert.Equal(
            [
                new TextRun("a", white, 40),
                new TextRun("b", white, 20),
                new TextRun("c", new Color(0, 1, 0), 20),
                new TextRun("d", white, 20),
                new TextRun("e", white, 40),
                new TextRun(string.Empty, white, 40, LineBreak: true),
                new TextRun("<x>f", white, 40),
            ],
            runs);

        Assert.Equal("Level 42", RichText.Strip("<b>Level</b> <size=150%><color=yellow>42</color></size>"));
        Assert.Equal("<color=nope>x", RichText.Strip("<color=nope>x"));
        Assert.Equal([new TextRun("<color=red>x", white, 40)], RichText.Parse("<color=red>x", white, 40, richText: false));
    }

    private (ScrollSnap Snap, SceneObject Template) BuildList()
    {
        var canvas = UiScene.Canvas(World);
        var view = UiScene.Element(canvas.SceneObject, "List", new Vector2(540, 960), new Vector2(800, 600));
        var snap = view.AddComponent<ScrollSnap>();
        var template = new SceneObject(World, "Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        // The template is switched off, yet the panels made from it must come out active.
        template.SetActive(false);
        Host.Step();
        return (snap, template);
    }

    [Fact]
    public void Panels_added_from_a_template_sit_side_by_side_and_go_to_panel_animates_there()
    {
        var (snap, template) = BuildList();
        for (int i = 0; i < 4; i++) snap.AddToBack(template);
        Host.Step();
        Assert.Equal(4, snap.Panels.Count);
        Assert.All(snap.Panels, p => Assert.True(p.ActiveSelf));
        // The list's viewport starts at canvas x 140; panel i is one viewport width (800) further right.
        Assert.Equal(new UiRect(140 + 2 * 800, 660, 800, 600), snap.Panels[2].GetComponent<RectTransform>()!.CanvasRect);

        var changes = new List<int>();
        snap.PanelChanged += changes.Add;
        snap.GoToPanel(2);
        // The current panel changes at once; only the scroll offset takes time, moving from 0
        // towards 2 * 800 = 1600.
        Assert.Equal(2, snap.CurrentPanel);
        Host.Step(3);
        Assert.True(snap.IsMoving);
        Assert.InRange(snap.ScrollOffset, 1f, 1599f);
        Host.StepSeconds(snap.transitionDuration + 0.05);
        Assert.False(snap.IsMoving);
        Assert.Equal(1600f, snap.ScrollOffset, 3);
        Assert.Equal(new UiRect(140, 660, 800, 600), snap.Panels[2].GetComponent<RectTransform>()!.CanvasRect);

        // An index past the end goes to the last panel, 3 of 0 to 3, and is reported as 3.
        snap.GoToPanel(99);
        Assert.Equal(3, snap.CurrentPanel);
        Assert.Equal([2, 3], changes);
    }

    [Fact]
    public void A_slow_drag_snaps_to_the_nearest_panel_and_a_flick_moves_one_on()
    {
        var (snap, template) = BuildList();
        for (int i = 0; i < 3; i++) snap.AddToBack(template);
        Host.Step();
        // Screen: the viewport is 400 px wide. Drag left by 240 px (0.6 of a panel) slowly, over half a second.
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 300, 480);
        // The last move comes at 0.5 s and the release at 0.6 s, so the pointer rests before
        // letting go and distance decides: 480 units of 800 is nearer to panel 1 than to 0.
        for (int i = 1; i <= 30; i++) Host.Script.Move(t + i / 60.0, 300 - 8 * i, 480);
        Host.Script.Up(t + 0.6);
        Host.StepSeconds(1.2);
        Assert.Equal(1, snap.CurrentPanel);
        Assert.Equal(800f, snap.ScrollOffset, 2);

        // A quick flick of 60 px (less than half a panel) still moves on to the next panel.
        t = World.Time.RealTimeSinceStart;
        // 60 px is 120 units, 0.15 of a panel, so the nearest panel would still be 1. Reaching 2
        // shows that speed counts here.
        Host.Script.Down(t, 300, 480).Move(t + 1 / 60.0, 270, 480).Move(t + 2 / 60.0, 240, 480).Up(t + 3 / 60.0);
        Host.StepSeconds(1.0);
        Assert.Equal(2, snap.CurrentPanel);
    }
}
