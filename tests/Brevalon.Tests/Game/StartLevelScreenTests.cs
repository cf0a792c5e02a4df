/*
 * Lays a full-screen start view with one button on a canvas and sends two scripted presses, one on
 * the button and one beside it, to check that exactly one of button and level start reacts to
 * each.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Framework.Screens;

namespace Brevalon.Tests.Game;

public class StartLevelScreenTests : ScreensTest
{
    [Fact]
    public void A_press_on_a_button_of_the_start_screen_is_the_buttons_and_a_press_elsewhere_starts_the_level()
    {
        var canvas = new SceneObject(World, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var start = View<StartLevelScreen>("Start");
        start.Transform.SetParent(canvas.Transform, false);
        start.SceneObject.AddComponent<RectTransform>().StretchToParent();
        start.SceneObject.AddComponent<Image>();
        var o = new SceneObject(World, "Levels");
        o.Transform.SetParent(start.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors sit in the parent's corner at zero, so anchoredPosition is measured from
        // there in canvas units.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(900, 1800);
        rt.sizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        int clicks = 0;
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var starts = Record<KhcLevelEvents.OnStart>();
        Host.Step();

        // Screen pixels are half the canvas units: the button's centre is at (450, 900).
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 450, 900).Up(t + 0.3);
        // Half a second covers the release at 0.3 s, so the whole press is over before the counts
        // are read.
        Host.StepSeconds(0.5);
        Assert.Equal(1, clicks);
        Assert.Empty(starts);

        t = World.Time.RealTimeSinceStart;
        // At half scale the button is 100 by 50 pixels around (450, 900), so this point is well
        // clear of it.
        Host.Script.Down(t, 270, 300).Up(t + 0.3);
        Host.StepSeconds(0.5);
        Assert.Single(starts);
    }
}
