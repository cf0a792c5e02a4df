/*
 * Runs one level per Play or Replay call and returns a LevelRun describing how it ended; both go
 * through Run, which differs only in where the input comes from. Run builds a host, loads the
 * scene, publishes the level start, then steps frames until an outcome event, a stuck throw or the
 * time limit stops it. Event handlers write into locals of Run, which the stop condition and the
 * result read. Because the preferences store, the message bus and the throw and seat events are
 * static, runs must follow one another, not overlap.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>Plays level scenes headless, each in a fresh world, with the autoplayer or a recorded input script.</summary>
public sealed class LevelRunner
{
    /// <summary>How long a throw may take to end in a seat or on a fail surface.</summary>
    public const double StuckSeconds = 6.0;

    /// <summary>Game seconds a level may take before the run gives up.</summary>
    public const double TimeLimitSeconds = 120.0;

    private readonly string _contentRoot;
    private readonly ComponentRegistry _registry;

    public LevelRunner(string contentRoot, ComponentRegistry registry)
    {
        _contentRoot = contentRoot ?? throw new ArgumentNullException(nameof(contentRoot));
        _registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    /// <summary>The engine's and the game's component types.</summary>
    public static ComponentRegistry GameRegistry()
        => new ComponentRegistry().RegisterAssembly(typeof(World).Assembly).RegisterAssembly(typeof(ChairController).Assembly);

    /// <summary>The build list's level scenes (names ending in "Level" and a number), in build order.</summary>
    public IReadOnlyList<string> LevelNames()
    {
        var list = BuildList.Load(_contentRoot);
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var name = list[i].Name;
            // The pattern is tied to the end only and is case-sensitive: "Level12" and
            // "BonusLevel3" match, "Level" and "Level3b" do not.
            if (System.Text.RegularExpressions.Regex.IsMatch(name, @"Level\d+$")) names.Add(name);
        }
        return names;
    }

    /// <summary>Loads <paramref name="level"/>, starts it and plays it with the autoplayer in <paramref name="mode"/>.</summary>
    public LevelRun Play(string level, AutoplayMode mode) => Run(level, mode, null);

    /// <summary>Loads <paramref name="level"/>, starts it and plays the input script <paramref name="script"/> into it.</summary>
    public LevelRun Replay(string level, string script) => Run(level, AutoplayMode.Aim, ScriptedInputSource.Parse(script, "recorded input"));

    private LevelRun Run(string level, AutoplayMode mode, ScriptedInputSource? script)
    {
        // The store is static, so it is swapped before the host exists and put back in the outer
        // finally. The host is disposed before that finally runs, so preference writes during
        // shutdown still land in the memory store.
        var previousStore = Preferences.Store;
        Preferences.Store = new MemoryPreferencesStore();
        try
        {
            using var host = new HeadlessHost(new HostOptions { ConsoleLogLevel = LogLevel.Error });
            var world = host.World;
            var scenes = world.AddModule(new SceneManager(_contentRoot, _registry));
            Audio.GameSounds.Install(world);
            scenes.LoadScene(level);
            var autoplayer = new Autoplayer(mode);
            // In a replay the autoplayer is not made the input source, so the Recording and
            // Releases taken from it below do not describe the script.
            if (script is null) world.InputSource = autoplayer;
            else host.UseScript(script);

            string? outcome = null;
            double outcomeAt = 0;
            int launches = 0;
            var first = Vector3.Zero;
            double lastLaunch = double.NaN;
            string? stuck = null;
            // Only the first outcome is kept, with its publish time; a repeated success or a later
            // fail changes nothing.
            using var won = KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => { if (outcome is null) { outcome = "won"; outcomeAt = world.Time.TimeSinceStart; } });
            using var lost = KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => { if (outcome is null) { outcome = "failed"; outcomeAt = world.Time.TimeSinceStart; } });
            Action<Vector3> onShot = v =>
            {
                // Each throw restarts the stuck timer, while only the first one's vector is kept.
                if (launches++ == 0) first = v;
                lastLaunch = world.Time.TimeSinceStart;
            };
            ChairController.OnshotPlayer += onShot;
            int seatings = 0, announced = 0;
            Action onSeated = () => seatings++;
            PlayerControl.OnPlayerSitDown += onSeated;
            EventManager.OnSitDown.AddListener(_ => announced++);
            try
            {
                // StartSoon sets a countdown of 2: the first frame's end leaves 1, the second
                // reaches 0 and publishes OnStart, so timing begins after both steps.
                world.AddModule(new LevelAutoStart()).StartSoon();
                host.Step(2);
                double started = world.Time.TimeSinceStart;
                var player = world.FindFirst<PlayerControl>();
                host.RunUntil(() =>
                {
                    if (outcome is not null) return true;
                    if (!double.IsNaN(lastLaunch) && player is not null)
                    {
                        // Sitting without a parent does not count as seated, so the timer keeps
                        // running; NaN switches it off until the next throw. A throw at 10.0 s is
                        // stuck once the clock passes 16.0 s.
                        bool seated = player.CurrentPlayerStats == PublicHardCodeds.PlayerStatus.Sitting && player.Transform.Parent is not null;
                        if (seated) lastLaunch = double.NaN;
                        else if (world.Time.TimeSinceStart - lastLaunch > StuckSeconds)
                        {
                            stuck ??= $"throw {launches} left the character at {Format(player.Transform.Position)} for {StuckSeconds} s, neither seated nor failed";
                            return true;
                        }
                    }
                    // The frame argument, (120 + 5) * 60 = 7500, is derived from the limit, so
                    // raising TimeLimitSeconds raises both.
                    return world.Time.TimeSinceStart - started > TimeLimitSeconds;
                }, (int)((TimeLimitSeconds + 5) * 60));
                var end = outcome is null ? world.Time.TimeSinceStart : outcomeAt;
                // A stuck throw leaves outcome null and is also reported as "timeout"; a non-null
                // Stuck tells the two apart.
                return new LevelRun(level, mode)
                {
                    Outcome = outcome ?? "timeout",
                    Seconds = end - started,
                    Launches = launches,
                    FirstLaunch = first,
                    Stuck = stuck,
                    Recording = autoplayer.Recording,
                    FinalPosition = player?.Transform.Position ?? Vector3.Zero,
                    Seatings = seatings,
                    Announced = announced,
                    Releases = (autoplayer.AimedReleases, autoplayer.ForcedReleases),
                    Snacks = world.FindFirst<PlayerItemCollector>()?.CollectedItems.Count ?? 0,
                    SnacksInLevel = world.FindAll<Collectable>(includeInactive: true).Length,
                };
            }
            finally
            {
                // These events are static and would keep the handlers after the world is gone;
                // removal needs the same delegate instances, hence the locals.
                ChairController.OnshotPlayer -= onShot;
                PlayerControl.OnPlayerSitDown -= onSeated;
            }
        }
        finally
        {
            Preferences.Store = previousStore;
        }
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
