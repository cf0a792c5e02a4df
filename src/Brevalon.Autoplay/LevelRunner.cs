using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Level;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>Plays level scenes headless, each in a fresh game session, with the autoplayer or a recorded input script.</summary>
public sealed class LevelRunner
{
    /// <summary>How long a throw may take to end in a seat or on a fail surface.</summary>
    public const double StuckSeconds = 6.0;

    /// <summary>Game seconds a level may take before the run gives up.</summary>
    public const double TimeLimitSeconds = 120.0;

    private readonly string _contentRoot;

    public LevelRunner(string contentRoot) => _contentRoot = contentRoot ?? throw new ArgumentNullException(nameof(contentRoot));

    /// <summary>The level scenes of the build list, as the level load service catalogues them, in build order.</summary>
    public IReadOnlyList<string> LevelNames() => KhcLevelCatalogue.Build(BuildList.Load(_contentRoot)).ConvertAll(l => l.Name);

    /// <summary>Loads <paramref name="level"/>, starts it and plays it with the autoplayer in <paramref name="mode"/>.</summary>
    public LevelRun Play(string level, AutoplayMode mode) => Run(level, mode, null, null);

    /// <summary>Plays <paramref name="level"/> with the autoplayer aiming with <paramref name="noise"/>'s errors and reaction times.</summary>
    public LevelRun Play(string level, AimNoise noise) => Run(level, AutoplayMode.Aim, null, noise ?? throw new ArgumentNullException(nameof(noise)));

    /// <summary>Loads <paramref name="level"/>, starts it and plays the input script <paramref name="script"/> into it.</summary>
    public LevelRun Replay(string level, string script) => Run(level, AutoplayMode.Aim, ScriptedInputSource.Parse(script, "recorded input"), null);

    private LevelRun Run(string level, AutoplayMode mode, ScriptedInputSource? script, AimNoise? noise)
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = _contentRoot, ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        var host = session.Host;
        session.Scenes.LoadScene(level);
        var autoplayer = new Autoplayer(mode, noise, record: true);
        host.Input = script ?? (IInputSource)autoplayer;

        string? stuck = null;
        using var watcher = new LevelOutcomeWatcher(world);
        int seatings = 0, announced = 0;
        Action onSeated = () => seatings++;
        PlayerControl.OnPlayerSitDown += onSeated;
        EventManager.OnSitDown.AddListener(_ => announced++);
        try
        {
            world.AddModule(new LevelAutoStart()).StartSoon();
            host.Run(2);
            double started = world.Time.TimeSinceStart;
            var player = world.FindFirst<PlayerControl>();
            var probe = player?.SceneObject.AddComponent<HazardProbe>();
            Action clearProbe = () => probe?.Clear();
            EventManager.OnAir.AddListener(clearProbe);
            // The throw after which the character has been seated; a later one still in the air is watched.
            double settled = double.NaN;
            host.RunUntil(() =>
            {
                if (watcher.Current is not null) return true;
                double at = watcher.LastLaunchAt;
                if (player is not null && !double.IsNaN(at) && at != settled)
                {
                    bool seated = player.CurrentPlayerStats == PublicHardCodeds.PlayerStatus.Sitting && player.Transform.Parent is not null;
                    if (seated) settled = at;
                    else if (world.Time.TimeSinceStart - at > StuckSeconds)
                    {
                        stuck ??= $"throw {watcher.Launches} left the character at {Format(player.Transform.Position)} for {StuckSeconds} s, neither seated nor failed";
                        return true;
                    }
                }
                return world.Time.TimeSinceStart - started > TimeLimitSeconds;
            }, (long)((TimeLimitSeconds + 5) * 60));
            // A module that failed mid-level (the physics step on numbers the checks let through) is a content error.
            if (host.World.Failure is { } failure) throw new ContentException(level, null, null, failure.Message);
            var outcome = watcher.Current;
            var (snacks, inLevel) = SnackCount.Count(world);
            return new LevelRun(level, mode)
            {
                Outcome = outcome is null ? "timeout" : outcome.Success ? "won" : "failed",
                Seconds = outcome?.Seconds ?? world.Time.TimeSinceStart - watcher.StartedAt,
                Launches = watcher.Launches,
                FirstLaunch = watcher.FirstLaunch,
                Stuck = stuck,
                Recording = autoplayer.Recording,
                FinalPosition = player?.Transform.Position ?? Vector3.Zero,
                Seatings = seatings,
                Announced = announced,
                Releases = (autoplayer.AimedReleases, autoplayer.ForcedReleases),
                Snacks = snacks,
                SnacksInLevel = inLevel,
                LossCause = outcome is { Success: false } ? LossCause(autoplayer, probe) : null,
            };
        }
        finally
        {
            PlayerControl.OnPlayerSitDown -= onSeated;
        }
    }

    /// <summary>What ended a lost level: a walking figure, a throw the countdown forced, the floor, or another hazard.</summary>
    private static string LossCause(Autoplayer autoplayer, HazardProbe? probe)
    {
        if (probe is { TouchedFigure: true }) return LevelRun.Figure;
        if (autoplayer.LastReleaseForced) return LevelRun.Countdown;
        if (probe is { TouchedOther: not null, TouchedFloor: false }) return LevelRun.OtherHazard;
        return LevelRun.Floor;
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
