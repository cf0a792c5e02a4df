using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Level;

namespace Brevalon.App;

/// <summary>
/// The <c>validate</c> command: every level scene played on its own by the autoplayer. (Playing from the boot
/// scene, with the screens, is <see cref="GameRun"/>.)
/// </summary>
public static class PlayCommands
{
    /// <summary>
    /// Plays every level scene of the build list headless with the autoplayer and prints one line per level
    /// (name, outcome, seconds, launches), then checks that a throw with no power ends in a fail and that a
    /// throw turned to either rotation limit ends in a seat or a fail. Exits 0 only when every level is won and
    /// no throw left the player stuck. Content the game would refuse at start-up (a malformed build list, level
    /// scenes not numbered by their position, no level scenes at all) exits 3 before anything is played.
    /// </summary>
    public static int Validate(string? contentOption, TextWriter stdout, TextWriter stderr) => Validate(contentOption, [], stdout, stderr);

    /// <summary>As <see cref="Validate(string?, TextWriter, TextWriter)"/>, playing only the levels named in <paramref name="only"/> (all when empty); the generated files are checked for every level.</summary>
    public static int Validate(string? contentOption, IReadOnlyList<string> only, TextWriter stdout, TextWriter stderr)
    {
        // A samples folder has no levels to play: each of its scenes is loaded and run instead.
        if (ContentCommands.ResolveContent(contentOption, stderr) is not { } resolved) return ExitCodes.Content;
        if (SamplesBuildList(resolved) is { } samples) return ValidateSamples(resolved, samples, stdout, stderr);
        if (CatalogueLevels(contentOption, stderr) is not var (contentRoot, catalogue)) return ExitCodes.Content;
        if (AimNoiseReport.PickLevels(catalogue, only, out var notALevel) is not { } levels)
        {
            stderr.WriteLine(notALevel);
            return ExitCodes.Usage;
        }
        var runner = new LevelRunner(contentRoot);
        // The boot scene first, as the game starts: a boot scene that cannot start the game fails here as it would there.
        if (ValidateBoot(contentRoot, stdout, stderr) is { } bootExit) return bootExit;

        bool ok = true;
        var sweep = new Levels.ThrowSweep(contentRoot);
        foreach (var level in levels)
        {
            LevelRun played, noPower, left, right;
            try
            {
                played = runner.Play(level, AutoplayMode.Aim);
                noPower = runner.Play(level, AutoplayMode.NeverTouch);
                left = runner.Play(level, AutoplayMode.HardLeft);
                right = runner.Play(level, AutoplayMode.HardRight);
            }
            catch (ContentException e)
            {
                stderr.WriteLine(e.Message);
                return ExitCodes.Content;
            }
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-7} {2,6:0.0} s  {3} launches  {4}", level, played.Outcome, played.Seconds, played.Launches, SnackCount.Describe(played.Snacks, played.SnacksInLevel)));
            ok &= played.Won && played.Stuck is null;
            ok &= Check(stdout, "line", played, played.Announced >= played.Seatings && played.Releases.Forced == 0,
                $"{played.Announced} seats announced for {played.Seatings} seatings, {played.Releases.Aimed} let-goes on an aimed line, {played.Releases.Forced} forced");
            ok &= Check(stdout, "no power", noPower, noPower.Outcome == "failed" && noPower.FirstLaunch == System.Numerics.Vector3.Zero);
            ok &= Check(stdout, "left limit", left, left.Outcome != "timeout");
            ok &= Check(stdout, "right limit", right, right.Outcome != "timeout");
            ok &= GreenCheck(stdout, sweep.Sweep(level));
            var (band, rate) = sweep.NarrowestBand(level);
            bool slowEnough = band / rate >= GreenBandMinimumSeconds;
            ok &= slowEnough;
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-12} {1}: narrowest green band {2:0.00} degrees, {3:0.00} s at full drag ({4:0} degrees a second)",
                "green band", slowEnough ? "ok" : "FAILED", band, band / rate, rate));
        }
        // Every generated level file must be what its description gives today.
        try
        {
            ok &= Levels.LevelsCommand.Report(Levels.LevelTool.Open(contentRoot), stdout);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
        stdout.WriteLine(ok ? "All levels won; no throw left the player stuck." : "Validation failed.");
        return ok ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>The build list when it is a samples folder's; null otherwise (and when it cannot be read: the level checks say why).</summary>
    private static BuildList? SamplesBuildList(string contentRoot)
    {
        try
        {
            var list = BuildList.Load(contentRoot);
            return list.IsSamples ? list : null;
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary>Seconds each sample scene runs in <c>validate</c>: long enough for a scene that loads the next after a delay to do so.</summary>
    public const double SampleSeconds = 10.0;

    /// <summary>
    /// A folder of sample scenes: each scene of the build list is loaded on its own in a fresh session and run
    /// headless for <see cref="SampleSeconds"/>; a line per scene, and exit 0 only when every scene loaded and
    /// ran without an error in the log (a content error exits 3, as at start-up).
    /// </summary>
    private static int ValidateSamples(string contentRoot, BuildList buildList, TextWriter stdout, TextWriter stderr)
    {
        if (buildList.Count == 0)
        {
            stderr.WriteLine($"{ContentCommands.BuildListDisplay(contentRoot)}, field 'scenes': the sample build list is empty: there is no scene to check");
            return ExitCodes.Content;
        }
        bool ok = true;
        foreach (var entry in buildList.Entries)
        {
            using var session = GameSession.Start(new GameSessionOptions { ContentRoot = contentRoot, ConsoleLogLevel = null });
            int objects;
            try
            {
                var scene = session.Scenes.LoadScene(entry.BuildIndex);
                objects = scene.GetRootObjects().Length;
            }
            catch (ContentException e)
            {
                stderr.WriteLine(e.Message);
                return ExitCodes.Content;
            }
            session.Host.Run((long)Math.Round(SampleSeconds * 60));
            var errors = session.Host.LogRing.Messages(LogLevel.Error).ToList();
            var now = string.Join(", ", session.World.LoadedScenes.Select(s => s.Name));
            bool clean = errors.Count == 0;
            ok &= clean;
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1}: {2} root object(s), ran {3:0.0} s, now showing {4}{5}",
                entry.Name, clean ? "ok" : "FAILED", objects, SampleSeconds, now, clean ? "" : $"; {errors.Count} error(s), the first: {errors[0]}"));
        }
        stdout.WriteLine(ok ? "Every sample scene loaded and ran without an error." : "Validation failed.");
        return ok ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>A green release must land in the seat it marked (95 % of them at least), a white one must not (5 % at most).</summary>
    public const double GreenLandedMinimum = 0.95, WhiteLandedMaximum = 0.05;

    /// <summary>A full drag must stay on green at least this long, so that a person can let go on it.</summary>
    public const float GreenBandMinimumSeconds = 0.25f;

    private static bool GreenCheck(TextWriter stdout, Levels.SweepTally t)
    {
        bool ok = t.GreenShare >= GreenLandedMinimum && t.WhiteShare <= WhiteLandedMaximum;
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-12} {1}: {2} of {3} green releases landed ({4:0.0} %), {5} of {6} white releases landed ({7:0.0} %)",
            "green line", ok ? "ok" : "FAILED", t.GreenLanded, t.Green, t.GreenShare * 100, t.WhiteLanded, t.White, t.WhiteShare * 100));
        return ok;
    }

    /// <summary>The <c>--aim-noise</c> sweep; see <see cref="AimNoiseReport"/>.</summary>
    public static int ValidateAimNoise(string? contentOption, string sigmasText, int runs, int seed, int jobs, string? tallyLevel, IReadOnlyList<string> only, TextWriter stdout, TextWriter stderr)
    {
        if (AimNoiseReport.ParseSigmas(sigmasText, out var problem) is not { } sigmas)
        {
            stderr.WriteLine(problem);
            return ExitCodes.Usage;
        }
        if (CatalogueLevels(contentOption, stderr) is not var (contentRoot, levels)) return ExitCodes.Content;
        try
        {
            if (tallyLevel is not null) return AimNoiseReport.TallyOne(contentRoot, tallyLevel, sigmas[0], runs, seed, stdout);
            if (AimNoiseReport.PickLevels(levels, only, out var notALevel) is not { } picked)
            {
                stderr.WriteLine(notALevel);
                return ExitCodes.Usage;
            }
            return AimNoiseReport.Run(contentRoot, levels, picked, sigmas, runs, seed, jobs, stdout, stderr);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
    }

    /// <summary>Longest the boot scene may take to load the level it starts with.</summary>
    public const int BootFrames = 600;

    /// <summary>
    /// Loads the boot scene (build index 0) headless with an empty store, as the game starts, and steps until
    /// it has loaded a level. Prints <c>Boot loaded ... s  starts &lt;level&gt;</c>; null when it did, else the exit
    /// code (3 for a content error, 1 when no level was loaded in time), with the reason on standard error.
    /// </summary>
    private static int? ValidateBoot(string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        string name = "(boot)";
        try
        {
            // No data folder: an in-memory store, as a first start with no progress.
            using var session = GameSession.Start(new GameSessionOptions { ContentRoot = contentRoot, ConsoleLogLevel = null });
            var scenes = session.Scenes;
            if (scenes.BuildList.Count == 0)
                throw new ContentException(ContentCommands.BuildListDisplay(contentRoot), null, "scenes", "the build list is empty: there is no scene to start with");
            name = scenes.BuildList[0].Name;
            string? failed = null;
            scenes.SceneLoadFailed += (scene, message) =>
            {
                failed ??= $"The scene '{scene}' could not be loaded: {message}";
                session.World.RequestQuit();
            };
            scenes.LoadScene(0);
            for (int frame = 0; frame < BootFrames && failed is null && !session.World.QuitRequested && !scenes.LoadedScenes.Any(s => s.BuildIndex > 0); frame++)
                session.Host.Run(1);
            failed ??= session.World.Failure?.Message;
            if (failed is not null)
            {
                stdout.WriteLine($"{name,-16} FAILED");
                stderr.WriteLine(failed);
                return ExitCodes.Content;
            }
            var level = scenes.LoadedScenes.FirstOrDefault(s => s.BuildIndex > 0);
            if (level is null)
            {
                stdout.WriteLine($"{name,-16} FAILED: no level was loaded within {BootFrames} frames");
                return ExitCodes.Failed;
            }
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-7} {2,6:0.0} s  starts {3}", name, "loaded", session.World.Time.TimeSinceStart, level.Name));
            return null;
        }
        catch (ContentException e)
        {
            stdout.WriteLine($"{name,-16} FAILED");
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
    }

    /// <summary>The content folder and its level scenes in build order, or null after saying what is wrong.</summary>
    private static (string Root, IReadOnlyList<string> Levels)? CatalogueLevels(string? contentOption, TextWriter stderr)
    {
        var contentRoot = ContentCommands.ResolveContent(contentOption, stderr);
        if (contentRoot is null) return null;
        try
        {
            var display = ContentCommands.BuildListDisplay(contentRoot);
            var levels = KhcLevelCatalogue.Check(BuildList.Load(contentRoot), display).ConvertAll(l => l.Name);
            if (levels.Count == 0)
                throw new ContentException(display, null, "scenes", $"the build list has no level scenes (names ending in {KhcLevelCatalogue.DefaultLevelPrefix} and a number)");
            return (contentRoot, levels);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
    }

    private static bool Check(TextWriter stdout, string what, LevelRun run, bool expected, string? detailText = null)
    {
        bool ok = expected && run.Stuck is null;
        var detail = run.Stuck ?? detailText ?? string.Format(CultureInfo.InvariantCulture, "{0} at {1:0.0} s of the level", run.Outcome, run.Seconds);
        stdout.WriteLine($"  {what,-12} {(ok ? "ok" : "FAILED")}: {detail}");
        return ok;
    }
}
