using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;
using Brevalon.Game;
using Brevalon.Tests.Support;
using Xunit.Abstractions;

namespace Brevalon.Tests.Autoplay;

/// <summary>
/// A miss is followed by play again within seconds: on the shipped boot scene and first level, the character
/// dropped with no power touches the floor, and a quick player (a quarter of a second to see each screen
/// once it takes the pointer, a 0.15 s tap: the autoplayer's quickest hand) taps Restart and then the start
/// screen, and is aiming again in the restarted level within 2.5 s of game time.
/// </summary>
public sealed class RestartTimeTests(ITestOutputHelper output) : GameTest
{
    private const double MostSeconds = 2.5;
    private const double LookSeconds = 0.25;
    private const double HoldSeconds = 0.15;

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void From_the_floor_to_aiming_again_in_the_restarted_level_takes_at_most_two_and_a_half_seconds(int level)
    {
        Store.SetString("LevelInfo", $"{{\"CurrentLevelIndex\":{level},\"FakeLevelIndex\":{level}}}");
        var scenes = RepositoryContent.Attach(World);
        scenes.LoadScene(0);
        var marks = new List<(string What, double At)>();
        void Mark(string what) => marks.Add((what, World.Time.TimeSinceStart));
        using var failed = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Mark("fail published"));
        using var restart = KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => Mark("restart tapped"));
        using var loaded = KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(_ => Mark("level loaded"));
        using var started = KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => Mark("start tapped"));
        PlayerControl.OnPlayerSitDown += () => Mark("seated");

        // First attempt: start, never touch the chair; its countdown drops the character to the floor.
        Assert.True(Host.RunUntil(() => StartScreenTappable(), 600), "the start screen never showed");
        Tap(World.Screen.Width * 0.5f, World.Screen.Height * 0.6f);
        Assert.True(Host.RunUntil(() => World.FindFirst<GameManager>() is { IsGameFinished: true }, 60 * 30), "the character never reached the floor");
        double floor = World.Time.TimeSinceStart;
        marks.Clear();
        Mark("floor touched");

        Assert.True(Host.RunUntil(() => FailCard() is { } card && card.GetComponent<UiGroup>() is { BlocksRaycasts: true }, 600), "the fail card never became tappable");
        Mark("fail card tappable");
        Host.StepSeconds(LookSeconds);
        var restartAt = FailCard()!.Transform.Find("Card/Restart")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Tap(restartAt.X, restartAt.Y);
        Assert.True(Host.RunUntil(() => marks.Any(m => m.What == "level loaded") && StartScreenTappable(), 600), "the level never came back: " + string.Join(", ", marks.Select(m => m.What)));
        Mark("start screen shown");
        Host.StepSeconds(LookSeconds);
        Tap(World.Screen.Width * 0.5f, World.Screen.Height * 0.6f);
        Assert.True(Host.RunUntil(Aiming, 600), "never aiming again");
        Mark("aiming");

        output.WriteLine($"level {level}");
        foreach (var (what, at) in marks) output.WriteLine(FormattableString.Invariant($"{at - floor,6:0.000} s  {what}"));
        double took = World.Time.TimeSinceStart - floor;
        Assert.True(took <= MostSeconds, FormattableString.Invariant($"aiming again {took:0.000} s after the floor: {string.Join(", ", marks.Select(m => $"{m.What} {m.At - floor:0.00}"))}"));
        Assert.Empty(Errors);
    }

    private KhcFailLevelView? FailCard() => World.FindFirst<KhcFailLevelView>();

    private bool StartScreenTappable() => World.FindFirst<KhcStartLevelView>() is { IsInvokedStartLevel: false } s && s.SceneObject.ActiveInHierarchy;

    // Aiming: a chair is current, can still shoot, and its countdown runs.
    private bool Aiming() => World.FindAll<ChairController>().Any(c => c.IsCurrentChair && c.CanShoot);

    private void Tap(float x, float y)
    {
        double now = World.Time.RealTimeSinceStart;
        Host.Script.Down(now, x, y).Up(now + HoldSeconds);
    }
}
