/*
 * Drives the level list screen through real buttons, panels and scripted swipes, with a fake load
 * service that records calls in place of loading scenes. Build stores a progress record, makes the
 * services, then assembles the start screen and the list under one canvas and steps until the
 * opening fades are over. Tests then open the list from the "Levels" button or by Open, and read
 * back the items, the saved record and the recorded load calls. Level indexes count from 0, while
 * the labels and the log message count from 1.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Framework.Screens;
using Brevalon.Game;
using Brevalon.Tests.Framework.Level;
using Brevalon.Tests.Framework.Screens;

namespace Brevalon.Tests.Game;

public class LevelListScreenTests : ScreensTest
{
    private sealed record Fixture(LevelListScreen Screen, KhcLevelsView List, ScrollSnap Snap, Button Play, Button Levels, FakeLevelLoadService Load, KhcLevelInfoService Info, KhcGameView Start);

    /// <summary>
    /// Five catalogued levels, the record at (<paramref name="current"/>, <paramref name="fake"/>), a start screen
    /// with a "Levels" button, and the list screen: a 600x400 viewport at the centre of the 1080x1920 canvas,
    /// items with a padlock, a separate play button.
    /// </summary>
    private Fixture Build(int current, int fake)
    {
        // The record is stored before the info service is made, so it is already there when
        // Construct runs.
        KhcPrefKeys.LevelInfo.SetObject(new KhcLevelInfoEntity { CurrentLevelIndex = current, FakeLevelIndex = fake });
        var load = Make("Load", typeof(FakeLevelLoadService)).GetComponent<FakeLevelLoadService>()!;
        // Build indexes run one ahead of level indexes: the first scene has build index 1, level
        // index 0 and the name Level0.
        for (int i = 0; i < 5; i++) load.Scenes.Add(new KhcLevelScene { BuildIndex = i + 1, LevelIndex = i, Name = $"Level{i}" });
        var info = Make("Info", typeof(KhcLevelInfoService)).GetComponent<KhcLevelInfoService>()!;
        info.Construct([]);

        var canvas = new SceneObject(World, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var start = View<KhcGameView>("StartScreen");
        start.Transform.SetParent(canvas.Transform, false);
        var levels = Element(start.SceneObject, "Levels", new Vector2(900, 1800), new Vector2(200, 100)).AddComponent<Button>();

        var screenObj = new SceneObject(World, "LevelList");
        screenObj.Transform.SetParent(canvas.Transform, false);
        screenObj.AddComponent<RectTransform>().StretchToParent();
        // Centre (540, 960) with size 600x400 covers 240 to 840 by 760 to 1160 on the canvas. The
        // screen is half that scale, which gives the strip bounds used by the swipe test.
        var viewport = Element(screenObj, "Viewport", new Vector2(540, 960), new Vector2(600, 400));
        var snap = viewport.AddComponent<ScrollSnap>();
        // With no transition time the snap reaches its panel at once, so a test may click Play
        // straight after GoToPanel.
        snap.transitionDuration = 0f;
        var template = new SceneObject(World, "Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var itemButton = template.AddComponent<Button>();
        var lockIcon = new SceneObject(World, "Lock");
        lockIcon.Transform.SetParent(template.Transform, false);
        // The padlock starts hidden, so one that is showing later was switched on by the list.
        lockIcon.SetActive(false);
        var label = new SceneObject(World, "Label");
        label.Transform.SetParent(template.Transform, false);
        var item = template.AddComponent<LevelListItem>();
        Author(item, "txtValue", label.AddComponent<TextLabel>());
        Author(item, "btn", itemButton);
        Author(item, "lockIcon", lockIcon);
        // The template is only a pattern for the items and must not show up as an extra one.
        template.SetActive(false);
        var play = Element(screenObj, "Play", new Vector2(540, 600), new Vector2(300, 120)).AddComponent<Button>();

        KhcLevelsView list;
        LevelListScreen screen;
        // The batch holds back lifecycle callbacks until the private fields are authored and
        // Construct has run; without it the components would start with those references unset.
        using (World.BeginLifecycleBatch())
        {
            list = screenObj.AddComponent<KhcLevelsView>();
            Author(list, "levelViewTemplate", template);
            Author(list, "scrollSnap", snap);
            Author(list, "btnOpenLevel", play);
            screen = screenObj.AddComponent<LevelListScreen>();
            Author(screen, "levelsView", list);
            Author(screen, "openButton", levels);
            Author(screen, "startScreen", start);
            screen.Construct([load, info]);
        }
        Host.Step(FadeFrames + 2);
        return new Fixture(screen, list, snap, play, levels, load, info, start);
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors sit at the parent's zero corner, so the position is measured from that
        // corner in canvas units and does not stretch with the parent.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void The_list_opens_with_every_catalogue_level_locked_above_the_level_reached_and_padlocks_on_the_locked()
    {
        var f = Build(current: 1, fake: 1);
        Assert.False(f.Screen.SceneObject.ActiveSelf);
        f.Levels.Click();
        // Gives the start screen time to fade out and the list time to fade in before either is
        // inspected.
        Host.StepSeconds(0.6);

        Assert.True(f.Screen.IsOpen);
        Assert.False(f.Start.SceneObject.ActiveSelf);
        var items = f.List.Levels.Cast<LevelListItem>().ToList();
        Assert.Equal(["1", "2", "3", "4", "5"], items.Select(i => i.ValueText!.Text));
        // The level reached is index 1, and that index itself is open: items 0 and 1 are unlocked,
        // 2 to 4 are locked.
        Assert.Equal([false, false, true, true, true], items.Select(i => i.IsLocked));
        Assert.Equal([false, false, true, true, true], items.Select(i => i.LockIcon!.ActiveSelf));
        // The list comes to rest on the current level, not on its first panel.
        Assert.Equal(1, f.Snap.CurrentPanel);
        Assert.Empty(f.Load.Calls);
    }

    [Fact]
    public void The_open_path_refuses_a_locked_index_from_the_play_button_and_from_open_and_plays_an_open_one()
    {
        var f = Build(current: 3, fake: 3);
        f.Levels.Click();
        Host.StepSeconds(0.6);

        // The play button follows the panel the list rests on, locked or not: the screen refuses it.
        f.Snap.GoToPanel(4);
        f.Play.Click();
        // Opening the item directly must meet the same refusal as the play button, so the check
        // cannot sit in the button alone.
        f.List.Levels[4].Open();
        Assert.Empty(f.Load.Calls);
        // A refusal leaves the saved record as it was, besides loading nothing.
        Assert.Equal((3, 3), (f.Info.LevelInfo!.CurrentLevelIndex, f.Info.LevelInfo.FakeLevelIndex));
        Assert.Contains("Level 5 is locked: levels 1 to 4 are open.", LogRing.Messages(LogLevel.Info));

        // An open level becomes the saved progress; what was reached is kept apart, so the list still opens it.
        f.Snap.GoToPanel(1);
        f.Play.Click();
        Assert.Equal(["RestartLevel"], f.Load.Calls);
        Assert.Equal(1, f.Screen.ChosenIndex);
        var stored = KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>()!;
        // Choosing level index 1 rewrites both indexes of the record from 3 to 1. Without the
        // separately stored reach of 3, levels 2 and 3 would lock again.
        Assert.Equal((1, 1), (stored.CurrentLevelIndex, stored.FakeLevelIndex));
        Assert.Equal(3, Preferences.GetInt(LevelListScreen.HighestLevelReachedKey));
        Assert.Equal(3, f.Screen.UnlockedMaxLevelIndex());

        // The level is loading: a second choice does nothing.
        f.List.Levels[0].Open();
        Assert.Equal(["RestartLevel"], f.Load.Calls);
    }

    /// <summary>
    /// The limit is the largest of the stored reach and the record, capped at the last index, 4.
    /// For (1, 1) with a stored reach of 3 the reach wins and gives 3; for (2, 7) with none the
    /// fake index gives 7, which is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 2, 0, 2)]
    [InlineData(1, 1, 3, 3)]
    [InlineData(2, 7, 0, 4)]
    [InlineData(9, 9, 0, 4)]
    public void The_highest_unlocked_index_is_the_larger_of_the_stored_reach_and_the_record_within_the_catalogue(int current, int fake, int storedReach, int expected)
    {
        var f = Build(current, fake);
        // Written after the screen is built, so the expected value depends on the preference being
        // read when the limit is asked for.
        Preferences.SetInt(LevelListScreen.HighestLevelReachedKey, storedReach);
        Assert.Equal(expected, f.Screen.UnlockedMaxLevelIndex());
    }

    [Fact]
    public void Back_closes_the_list_and_brings_the_start_screen_back()
    {
        var f = Build(current: 0, fake: 0);
        var back = MakeButton("Back");
        Author(f.Screen, "closeButton", back);
        f.Screen.Open();
        Host.StepSeconds(0.5);
        f.Screen.Close();
        Host.StepSeconds(0.5);
        Assert.False(f.Screen.SceneObject.ActiveSelf);
        Assert.True(f.Start.SceneObject.ActiveSelf);
        // Closing is not a choice of level, so no load may be recorded.
        Assert.Empty(f.Load.Calls);
    }

    [Fact]
    public void Swipes_beside_the_strip_page_the_list_and_swipes_on_it_are_left_to_the_strip()
    {
        var f = Build(current: 1, fake: 1);
        // The detector reports a swipe at release, so each scripted drag can turn the page once at
        // most.
        f.Screen.SceneObject.AddComponent<Brevalon.Toolkit.Input.KorSwipeDetector>().DetectSwipeOnlyAfterRelease = true;
        var pager = f.Screen.SceneObject.AddComponent<SwipePager>();
        pager.scrollSnap = f.Snap;
        f.Levels.Click();
        Host.StepSeconds(0.6);
        Assert.Equal(1, f.Snap.CurrentPanel);

        // Below the strip (it spans 120 to 420 by 380 to 580 on the screen): left shows the next panels, right the previous.
        Swipe(new Vector2(400, 100), new Vector2(200, 100));
        // A swipe to the left moves from panel 1 to 2; the two to the right that follow go back
        // through 1 to 0. That makes three pages in all.
        Assert.Equal(2, f.Snap.CurrentPanel);
        Swipe(new Vector2(100, 100), new Vector2(300, 100));
        Swipe(new Vector2(100, 100), new Vector2(300, 100));
        Assert.Equal(0, f.Snap.CurrentPanel);
        Assert.Equal(3, pager.Pages);

        Swipe(new Vector2(400, 480), new Vector2(150, 480)); // on the strip: the strip's own drag, not a page
        // The page count is checked rather than the current panel, because the strip's own drag
        // may move the panel.
        Assert.Equal(3, pager.Pages);
    }

    /// <summary>
    /// Scripts one drag and runs it to the end. The press falls a millisecond after the present
    /// time, the pointer passes the halfway x at 0.05 s, arrives at 0.1 s and lifts at 0.12 s. The
    /// 0.6 s of stepping covers the drag and what it sets off, so calls can follow one another. The
    /// middle point already has the final y, which makes no difference to level swipes.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 to)
    {
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, from.X, from.Y).Move(t + 0.05, (from.X + to.X) / 2, to.Y).Move(t + 0.1, to.X, to.Y).Up(t + 0.12);
        Host.StepSeconds(0.6);
    }
}
