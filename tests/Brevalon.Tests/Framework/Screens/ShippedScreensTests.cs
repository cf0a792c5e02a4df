/*
 * Plays the boot scene and the levels from the repository's own content and checks that the start,
 * success and fail screens lead from one level to the next. BootToFirstLevel comes first: it
 * attaches the content, loads scene 0 and waits for a level. Later scene changes go through
 * WaitForLevel, which compares against the scene kept in _level. Pointer input goes through the
 * host's script, while success and failure are published on the bus.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Tests.Framework.Screens;

/// <summary>
/// The shipped boot scene and level screens, driven through the real pointer routing: the level events the
/// gameplay would publish are published by the test.
/// </summary>
public sealed class ShippedScreensTests : ScreensTest
{
    /// <summary>
    /// Set by WaitForLevel and null before its first call; it keeps the scene being left from
    /// counting as the next one.
    /// </summary>
    private Scene? _level;

    private void BootToFirstLevel()
    {
        var scenes = RepositoryContent.Attach(World);
        scenes.LoadScene(0);
        var boot = World.FindFirst<KhcBootView>();
        Assert.NotNull(boot);
        var bootCanvas = boot!.GetComponent<Canvas>()!;
        Assert.All(World.FindAll<Canvas>(), c => Assert.True(c == bootCanvas || c.SortingOrder < bootCanvas.SortingOrder));
        Assert.Equal(1f, boot.GetComponent<UiGroup>()!.Alpha);
        WaitForLevel();
        Assert.Null(World.FindFirst<KhcBootView>());
    }

    private void WaitForLevel()
    {
        var before = _level;
        // The scene itself is compared, not its name, so a restart into the same level still ends
        // the wait.
        Assert.True(Host.RunUntil(() => World.LoadedScenes.Any(s => s.Name.Contains("Level") && s != before), 120), "no level scene loaded");
        _level = World.LoadedScenes.First(s => s.Name.Contains("Level"));
        // The end screens hide on their first frame: let that fade end.
        Host.Step(FadeFrames + 2);
    }

    /// <summary>
    /// Inactive objects are included because the end screens stay inactive until their event.
    /// </summary>
    private T Screen<T>() where T : Component => World.FindFirst<T>(includeInactive: true)!;

    private string Banner => Screen<KhcFakeLevelIndexTextView>().SceneObject.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>Presses and releases the pointer on the middle of a button, as a player would.</summary>
    private void Tap(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        double now = World.Time.RealTimeSinceStart;
        // The release is due 0.05 s after the press, three frames at 1/60 s, so five steps play
        // the whole tap.
        Host.Script.Down(now, at.X, at.Y).Up(now + 0.05);
        Host.Step(5);
    }

    private Button ButtonOf(Component screen, string name)
        => screen.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void Start_success_next_then_fail_restart_through_the_shipped_screens()
    {
        var starts = Record<KhcLevelEvents.OnStart>();
        var nexts = Record<KhcLevelEvents.OnLoadNext>();
        var restarts = Record<KhcLevelEvents.OnRestart>();
        BootToFirstLevel();

        var start = Screen<KhcStartLevelView>();
        Assert.True(start.SceneObject.ActiveInHierarchy);
        Assert.Equal("Level 1", Banner);
        Assert.False(Screen<KhcSuccessLevelView>().SceneObject.ActiveSelf);

        double now = World.Time.RealTimeSinceStart;
        Host.Script.Down(now, 270f, 300f).Up(now + 0.3);
        // 30 frames cover the 0.3 s press (18 frames) and the 15-frame fade that turns the start
        // screen off.
        Host.Step(30);
        Assert.Single(starts);
        Assert.False(start.SceneObject.ActiveSelf);

        var success = Screen<KhcSuccessLevelView>();
        var confetti = World.FindObject("Celebration")!.Transform.Find("Confetti")!.SceneObject;
        KorMessageBus.Publish(new KhcLevelEvents.OnSuccess { EffectsPlayerPosition = new Vector3(0f, 1f, 30f) });
        Assert.True(confetti.ActiveSelf);
        // 45 frames and one fade make 60, one second; by then the screen must block raycasts to
        // take the tap on Next.
        Host.Step(45 + FadeFrames);
        Assert.True(success.SceneObject.ActiveSelf);
        Assert.True(success.GetComponent<UiGroup>()!.BlocksRaycasts);

        Tap(ButtonOf(success, "Next"));
        Assert.Single(nexts);
        WaitForLevel();
        Assert.Equal("Level 2", Banner);
        // The stored index counts from zero: 1 while the banner reads Level 2.
        Assert.Contains("\"FakeLevelIndex\":1", (string?)Store.Raw("LevelInfo"));

        var fail = Screen<KhcFailLevelView>();
        Assert.False(fail.SceneObject.ActiveSelf);
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        Host.Step(45 + FadeFrames);
        Assert.True(fail.SceneObject.ActiveSelf);

        Tap(ButtonOf(fail, "Restart"));
        Assert.Single(restarts);
        WaitForLevel();
        Assert.Equal("Level 2", Banner);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    public static TheoryData<string> LevelScenes()
    {
        var data = new TheoryData<string>();
        foreach (var e in BuildList.Load(RepositoryContent.Root()).Entries)
        {
            // The pattern is anchored at both ends: Level12 and TutorialLevel3 are taken, Level
            // and Level1b are not.
            if (Regex.IsMatch(e.Name, @"^(Tutorial)?Level\d+$")) data.Add(e.Name);
        }
        return data;
    }

    /// <summary>A level scene without its screens would start nowhere and end on nothing: the run would hang.</summary>
    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void Every_level_scene_carries_the_level_screens_and_a_celebration(string level)
    {
        RepositoryContent.Attach(World).LoadScene(level);

        // Searched by the base type, so a level may carry any kind of start view, but exactly one.
        Assert.Single(World.FindAll<KhcStartLevelViewBase>(includeInactive: true));
        Assert.Single(World.FindAll<KhcSuccessLevelView>(includeInactive: true));
        Assert.Single(World.FindAll<KhcFailLevelView>(includeInactive: true));
        Assert.Single(World.FindAll<KhcFakeLevelIndexTextView>(includeInactive: true));
        Assert.NotNull(World.FindFirst<KorEffectsPlayer>());
    }
}
