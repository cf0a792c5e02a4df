using BenchmarkDotNet.Attributes;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>
/// One whole frame of a shipped level while the character sits in the first chair and the projector draws
/// its path: aimed at the next chair (the search stops at the landing sample), and turned to the rotation
/// limit so that the path reaches no seat (all 500 samples and sphere queries). The memory column shows
/// whether the steady-state frame allocates.
/// </summary>
[MemoryDiagnoser]
public class ProjectionFrameBench
{
    private const float Dt = 1f / 60f;

    // One host per benchmark: a second host would reset the process-wide game events and take over the
    // static facades of the first.
    private GameSession _host = null!;

    [GlobalSetup(Target = nameof(Aimed))]
    public void SetupAimed() => _host = Seated(headingDegrees: null);

    [GlobalSetup(Target = nameof(Miss))]
    public void SetupMiss() => _host = Seated(headingDegrees: -30f);

    private static GameSession Seated(float? headingDegrees)
    {
        var session = GameSession.Start(new GameSessionOptions { ContentRoot = ContentLocator.Require(), ConsoleLogLevel = LogLevel.Error });
        var host = session.Host;
        session.Scenes.LoadScene("Level4");
        host.World.AddModule(new LevelAutoStart()).StartSoon();
        var player = host.World.FindFirst<PlayerControl>()!;
        ChairController? chair = null;
        host.RunUntil(() => (chair = player.Transform.Parent?.SceneObject.GetComponentInParent<ChairController>()) is { IsCurrentChair: true }, 600);
        if (chair is null) throw new InvalidOperationException("The character never sat in the first chair.");
        // Hold the countdown so the chair never launches while it is measured.
        chair.GetComponentInChildren<CountDownTimer>()!.StartCountDown = false;
        float heading = headingDegrees ?? AimAtNextSeat(host.World, chair);
        chair.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
        host.Run(30);
        int points = host.World.FindFirst<DrawProjection>()!.GetComponent<LineRenderer>()!.PositionCount;
        bool lands = chair.indicator!.ActiveSelf || host.World.FindAll<ChairController>().Any(c => c != chair && c.indicator!.ActiveSelf);
        if ((headingDegrees is null) != (points < 50))
            throw new InvalidOperationException($"The projector drew {points} points (landing: {lands}), not the case this benchmark measures.");
        return session;
    }

    private static float AimAtNextSeat(World world, ChairController chair)
    {
        var to = Autoplayer.SeatPoint(Autoplayer.NextSeat(world, chair)!);
        var from = chair.ShotPoint.Position;
        return MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
    }

    [Benchmark(Description = "frame, path lands on the next chair")]
    public void Aimed() => _host.World.Step(Dt);

    [Benchmark(Description = "frame, path reaches no seat (500 samples)")]
    public void Miss() => _host.World.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
