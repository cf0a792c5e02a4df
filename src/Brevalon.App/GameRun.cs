using System.Runtime.InteropServices;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;
using Brevalon.Framework.Analytics.Sdk;
using Brevalon.Framework.Level;

namespace Brevalon.App;

/// <summary>
/// A run of the game: the content's boot scene (build index 0), which loads the saved level, in the window or
/// headless, with optional scripted input, the autoplayer on the screens, and the level outcomes reported.
/// </summary>
/// <remarks>
/// Put together in one order: the command line's files are checked, a <see cref="GameSession"/> starts (host,
/// log, store, analytics folder, scene manager), the input is chosen, the content is checked (build list, level
/// catalogue), the boot scene loads, and the host runs. Exit codes are <see cref="ExitCodes"/>. With
/// <c>--headless</c> standard output carries only the outcome lines; everything else goes to standard error.
/// </remarks>
public static class GameRun
{
    /// <param name="options">What to run.</param>
    /// <param name="stdout">Outcome lines (headless only).</param>
    /// <param name="stderr">Everything a person reads: errors, the summary.</param>
    /// <param name="prepare">Called once the first scene is loaded, before the first frame (tests add fixtures here).</param>
    public static int Run(GameRunOptions options, TextWriter stdout, TextWriter stderr, Action<World>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The sounds take longer to make than anything else at start-up: workers make them while the rest starts.
        Brevalon.Audio.GameSounds.MakeInBackground();
        var contentRoot = ContentCommands.ResolveContent(options.Content, stderr);
        if (contentRoot is null) return ExitCodes.Content;

        ScriptedInputSource? script = null;
        if (options.InputScript is { } scriptPath)
        {
            script = ReadScript(scriptPath, stderr);
            if (script is null) return ExitCodes.Usage;
        }
        if (options.Autoplay) script ??= new ScriptedInputSource();
        foreach (var (target, what) in new[] { (options.Record, "recorded input file"), (options.Screenshot, "screenshot file"), (options.AudioOut, "sound file") })
        {
            if (target is not null && PathChecks.FileTarget(target, what) is { } targetProblem)
            {
                stderr.WriteLine(targetProblem);
                return ExitCodes.Usage;
            }
        }
        if ((PathChecks.WritableDataFolder(options.DataDirectory)
            ?? DataFolder.LayoutProblem(options.DataDirectory, LocalSdkSettings.AnalyticsFileName, LocalSdkSettings.PublisherFileName)) is { } dataProblem)
        {
            stderr.WriteLine(dataProblem);
            return ExitCodes.Usage;
        }
        // One game per data folder, held for the whole run (before the host turns the log over).
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(options.DataDirectory);
        }
        catch (Exception e) when (e is DataFolderInUseException or IOException)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
        using var heldFolder = folderLock;

        // The boot scene's services write the level and user records in their first frame; the serializer's first
        // use of each record type costs tens of milliseconds, which a worker pays while the session starts.
        _ = Task.Run(() => Brevalon.Framework.Foundation.KorPrefs.PrepareTypes(typeof(KhcLevelInfoEntity), typeof(KhcUserInfoEntity)));
        // So is the database library's first use, which the store's open would otherwise pay on the main thread.
        _ = Task.Run(SqlitePreferencesStore.PrepareLibrary);
        WarmUp(contentRoot);
        GameSession session;
        try
        {
            session = GameSession.Start(new GameSessionOptions
            {
                ContentRoot = contentRoot,
                DataDirectory = options.DataDirectory,
                ConsoleLogLevel = LogLevel.Warning,
                CreateHost = options.Headless ? null : hostOptions => OpenWindow(hostOptions, contentRoot, fixedFrames: script is not null),
            });
        }
        catch (HostUnavailableException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Content;
        }
        catch (StoreUnavailableException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Usage;
        }

        // The recorded input is streamed to its file as the run goes, so a long run holds none of it in memory.
        StreamWriter? recordFile = null;
        if (options.Record is { } recordPath)
        {
            try
            {
                if (Path.GetDirectoryName(Path.GetFullPath(recordPath)) is { } recordFolder) Directory.CreateDirectory(recordFolder);
                recordFile = new StreamWriter(recordPath, append: false, new System.Text.UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.Dispose();
                stderr.WriteLine($"Could not write the recorded input to {options.Record}: {e.Message}");
                return ExitCodes.Failed;
            }
        }

        int code;
        try
        {
            code = Play(options, session, script, recordFile, stdout, stderr, prepare);
        }
        finally
        {
            recordFile?.Dispose();
        }
        return ReportUnsaved(session, code, stderr);
    }

    /// <summary>
    /// Plays the start of the game once in a throwaway world before the run's own session starts: the boot scene, and
    /// the level it loads autoplayed through to its outcome (aiming, the throw, the flight, the landing), with progress
    /// in memory, no files and no log. The first time the process builds and plays a level it pays for everything a
    /// level touches (compiling the code ReadyToRun left out, loading types, the physics, the UI, the sounds' players),
    /// and the frame's own code runs on its first, slower tier until it has been called often enough to be compiled
    /// again; paid here (about 45 ms for the shipped first level), the run's first level loads as fast as any other and
    /// its frames run nearly at full speed. It changes nothing the run plays: every run starts from its own world and
    /// its own seed.
    /// </summary>
    /// <returns>How far the warm-up got: the level's frames and whether its outcome was reached.</returns>
    public static WarmUpPlayed WarmUp(string contentRoot)
    {
        long frames = 0;
        bool ended = false;
        try
        {
            using var warm = GameSession.Start(new GameSessionOptions { ContentRoot = contentRoot, ConsoleLogLevel = null });
            var script = new ScriptedInputSource();
            warm.Host.Input = new CompositeInputSource(new Autoplayer(), script);
            warm.World.AddModule(new ScreenAutoplayer(script, 0));
            using var outcome = new LevelOutcomeWatcher(warm.World);
            warm.Scenes.LoadScene(0);
            warm.Host.RunUntil(() => warm.Scenes.ActiveScene.BuildIndex > 0, 10);
            long levelFrom = warm.World.Time.FrameCount;
            ended = warm.Host.RunUntil(() => outcome.Outcomes.Count > 0, WarmUpPlayed.MaxFrames);
            frames = warm.World.Time.FrameCount - levelFrom;
            // A ball and a capsule dropped fast onto a box, out of the level's way, run the physics' contact and
            // swept-collision code even when the level played no landing (content whose level never ends).
            var floor = new SceneObject(warm.World, "WarmUpFloor");
            floor.Transform.Position = new System.Numerics.Vector3(0, -100, 0);
            floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(8, 1, 8);
            foreach (var (x, capsule) in new[] { (-2f, false), (2f, true) })
            {
                var drop = new SceneObject(warm.World, "WarmUpDrop");
                drop.Transform.Position = new System.Numerics.Vector3(x, -98, 0);
                var body = drop.AddComponent<Rigidbody>();
                if (capsule) drop.AddComponent<CapsuleCollider>();
                else drop.AddComponent<SphereCollider>();
                body.ContinuousCollision = true;
                body.Velocity = new System.Numerics.Vector3(0, -30, 0);
            }
            warm.Host.RunUntil(() => false, 30);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever fails here (content the run will refuse, an empty build list) fails again in the run's own
            // session, which reports it as it always has.
        }
        return new WarmUpPlayed(frames, ended);
    }

    /// <summary>
    /// What the run does between levels. Once a level has loaded (the level before it torn down), the next level's file
    /// is read and checked on a worker, so that its first load only binds and builds; when that is done, at the end of
    /// the frame, the young generations are collected: the level before is garbage by then and the new one small, so
    /// the collection takes a few milliseconds, and the level plays with the allocation budget it left. Without it a
    /// collection lands where the budget runs out, often in the next level's load or in a frame of play, and holds
    /// both levels and the describing's garbage at once (15-50 ms pauses measured). The collection waits at least
    /// until the level's Start frame is over, so that it never adds to a load's own frames.
    /// </summary>
    public sealed class LevelBoundaries : WorldModule
    {
        private readonly SceneManager _scenes;
        private Task? _ahead;
        private bool _due;
        private long _notBefore;
        private int _levels;

        public LevelBoundaries(SceneManager scenes)
        {
            _scenes = scenes;
            scenes.SceneLoaded += (scene, mode) =>
            {
                if (mode != LoadSceneMode.Single) return;
                // The boot scene and the first level after it follow the start-up collection: nothing to collect yet.
                _due = scene.BuildIndex > 0 && _levels++ > 0;
                _notBefore = World.Time.FrameCount + 2;
                int next = scene.BuildIndex + 1;
                _ahead = scene.BuildIndex > 0 && next < scenes.BuildList.Count ? scenes.DescribeInBackground([next]) : null;
            };
        }

        /// <summary>False from a level's load until its boundary's collection is done.</summary>
        public bool Settled => !_due;

        protected override void OnEndOfFrame()
        {
            // Never in the frame that announced the level nor in its Start frame, even when the next level was
            // described already (a level played again): those frames are the load's.
            if (!_due || _ahead is { IsCompleted: false } || World.Time.FrameCount < _notBefore) return;
            _due = false;
            _ahead = null;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>One full, compacting collection of what start-up and the warm-up left behind, before the first frame.</summary>
    public static void CollectStartUpGarbage() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>
    /// Progress that could not be written even at quit is lost: a run that ended otherwise well says so and ends
    /// as failed, naming the settings; a run that already failed keeps its own code and gets the line too.
    /// </summary>
    private static int ReportUnsaved(GameSession session, int code, TextWriter stderr)
    {
        var keys = session.UnsavedPreferences;
        if (keys.Count == 0) return code;
        var where = session.Store is SqlitePreferencesStore sqlite ? $" to '{sqlite.DatabasePath}'" : "";
        var why = session.UnsavedReason is { } reason ? $" ({reason})" : "";
        stderr.WriteLine($"{keys.Count} setting{(keys.Count == 1 ? " was" : "s were")} not saved{where}{why} and {(keys.Count == 1 ? "is" : "are")} lost: {string.Join(", ", keys)}. What was saved before is kept.");
        return code == ExitCodes.Ok ? ExitCodes.Failed : code;
    }

    private static int Play(GameRunOptions options, GameSession session, ScriptedInputSource? script, StreamWriter? recordFile, TextWriter stdout, TextWriter stderr, Action<World>? prepare)
    {
        var contentRoot = session.Scenes.ContentRoot;
        LevelOutcomeWatcher? outcomes = null;
        WavFileOutput? audioOut = null;
        try
        {
            using (session)
            {
                var host = session.Host;
                var world = session.World;
                if (options.AudioOut is { } audioPath)
                {
                    try
                    {
                        if (Path.GetDirectoryName(Path.GetFullPath(audioPath)) is { } audioFolder) Directory.CreateDirectory(audioFolder);
                        audioOut = new WavFileOutput(audioPath);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        stderr.WriteLine($"The sound file '{audioPath}' cannot be written: {e.Message}");
                        return ExitCodes.Usage;
                    }
                    host.Audio.AddOutput(audioOut);
                }
                // One seed for the whole run: the autoplayer's choices and every random pick the scenes make.
                world.Random.Reseed(options.Seed);
                world.DebugDrawing.Enabled = options.Gizmos;
                var autoplayer = options.Autoplay ? new Autoplayer() : null;
                if (autoplayer is not null) host.Input = new CompositeInputSource(autoplayer, script!);
                else if (script is not null) host.Input = script;
                if (recordFile is not null && host.Input is { } source) host.Input = new InputRecorder(source, recordFile);

                Scene first;
                try
                {
                    var display = ContentCommands.BuildListDisplay(contentRoot);
                    var buildList = session.Scenes.BuildList;
                    if (buildList.Count == 0)
                        throw new ContentException(display, null, "scenes", "the build list is empty: there is no scene to start with");
                    var catalogue = KhcLevelCatalogue.Check(buildList, display);
                    if (options.Levels is not null && catalogue.Count == 0)
                        throw new ContentException(display, null, "scenes", $"--levels waits for level outcomes, but the build list has no level scenes (names ending in {KhcLevelCatalogue.DefaultLevelPrefix} and a number)");
                    world.AddModule(new LevelBoundaries(session.Scenes));
                    first = session.Scenes.LoadScene(0);
                }
                catch (ContentException e)
                {
                    stderr.WriteLine(e.Message);
                    return ExitCodes.Content;
                }

                // A level the boot scene (or a next/restart) asks for later loads in the background; a content
                // error there must end the run as one at the start would, not leave it on an empty world. So must
                // a level record that names no level: nothing would ever load.
                string? failedLoad = null;
                session.Scenes.SceneLoadFailed += (scene, message) =>
                {
                    failedLoad ??= $"The scene '{scene}' could not be loaded: {message}";
                    world.RequestQuit();
                };
                if (world.FindFirst<KhcLevelLoadService>() is { } levels)
                {
                    levels.LevelNotLoadable += message =>
                    {
                        failedLoad ??= message;
                        world.RequestQuit();
                    };
                }

                outcomes = new LevelOutcomeWatcher(world);
                if (autoplayer is not null) outcomes.Decided += outcome => autoplayer.LevelEnded(outcome.Success);
                WatchOutcomes(outcomes, world, options.Headless ? stdout : null, options.Levels, waitForAnswer: options.Autoplay);
                if (options.Autoplay) world.AddModule(new ScreenAutoplayer(script!, options.Seed));
                prepare?.Invoke(world);

                // Ctrl+C and a plain kill end the run like a quit, so that what the game saves on quit is written.
                void Stop(PosixSignalContext ctx)
                {
                    ctx.Cancel = true;
                    world.RequestQuit();
                }
                using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
                using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

                // What start-up and the warm-up left behind is collected now, before the first frame, rather than in a
                // collection that would land in the first level's load (a few milliseconds here).
                CollectStartUpGarbage();
                var capture = options.Screenshot is null ? null : host as IFrameCapture;
                if (options.Screenshot is not null && capture is null) stderr.WriteLine("--screenshot needs the window; ignored with --headless.");
                if (capture is not null) capture.CaptureLastFrame(options.Screenshot!);
                long ran;
                try
                {
                    ran = host.Run(options.Frames);
                }
                finally
                {
                    outcomes.Dispose();
                }
                if ((failedLoad ?? world.Failure?.Message) is { } failed) return ContentFailed(failed, stderr);
                if (options.Headless)
                {
                    stderr.WriteLine($"Ran {ran} frames headless, starting with scene '{first.Name}'.");
                    if (outcomes.Outcomes.Count > 0 || options.Levels is not null) stderr.WriteLine($"Played {Summary(outcomes)}.");
                }
                else stderr.WriteLine($"Ran {ran} frames in the window, starting with scene '{first.Name}'; {Summary(outcomes)}.");
                if (capture is not null)
                {
                    if (capture.CapturedFile is not { } written)
                    {
                        stderr.WriteLine($"Could not write the screenshot to {options.Screenshot}.");
                        return ExitCodes.Failed;
                    }
                    stderr.WriteLine($"Wrote the last frame to {written}.");
                }
            }
        }
        finally
        {
            // Closed on every way out, so that the file always has its header and markers.
            audioOut?.Dispose();
        }
        if (audioOut is not null)
        {
            // The session has quit the world and the file is closed: the mix is complete up to the last frame.
            long samples = audioOut.SamplesWritten;
            stderr.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Wrote the run's sound to {0} ({1:0.0} s, {2} sounds).",
                options.AudioOut, (double)samples / AudioMixer.SampleRate, audioOut.Cues.Count));
        }
        if (recordFile is not null)
        {
            try
            {
                recordFile.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Could not write the recorded input to {options.Record}: {e.Message}");
                return ExitCodes.Failed;
            }
            stderr.WriteLine($"Wrote the run's input to {options.Record}.");
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Each outcome as a JSON line on <paramref name="lines"/>; with a level limit the run ends after that many
    /// outcomes: at once, or, when something will answer the end screen (the autoplayer), once the answer (next
    /// or restart) has gone out, so that the level record already holds the step and the next run continues from there.
    /// </summary>
    private static void WatchOutcomes(LevelOutcomeWatcher watcher, World world, TextWriter? lines, long? limit, bool waitForAnswer)
    {
        bool stopAtAnswer = false;
        if (limit is 0) world.RequestQuit();
        watcher.Decided += outcome =>
        {
            if (lines is not null)
            {
                lines.WriteLine(outcome.ToJsonLine());
                lines.Flush();
            }
            if (limit is { } l && watcher.Outcomes.Count >= l)
            {
                if (waitForAnswer) stopAtAnswer = true;
                else world.RequestQuit();
            }
        };
        watcher.Answered += () =>
        {
            if (stopAtAnswer) world.RequestQuit();
        };
    }

    private static WindowHost OpenWindow(HostOptions hostOptions, string contentRoot, bool fixedFrames)
    {
        try
        {
            // Scripted and autoplayed window runs step a fixed 1/60 s, so timed input lands on the same
            // frames as headless and every run of the same script looks the same.
            return new WindowHost(new WindowOptions { ContentDirectory = contentRoot, FixedFrameSeconds = fixedFrames ? HeadlessHost.FrameSeconds : null }, hostOptions);
        }
        catch (NoDisplayException e)
        {
            throw new HostUnavailableException(e.Message);
        }
        catch (InvalidOperationException e)
        {
            throw new HostUnavailableException($"{e.Message} Run with --headless to play without a window.");
        }
    }

    /// <summary>The window could not be opened; the message says why and what to do.</summary>
    private sealed class HostUnavailableException(string message) : Exception(message);

    private static int ContentFailed(string message, TextWriter stderr)
    {
        stderr.WriteLine(message);
        return ExitCodes.Content;
    }

    private static string Summary(LevelOutcomeWatcher r)
    {
        int won = r.Outcomes.Count(o => o.Success);
        return $"{r.Outcomes.Count} level outcome{(r.Outcomes.Count == 1 ? "" : "s")} ({won} success, {r.Outcomes.Count - won} fail)";
    }

    private static ScriptedInputSource? ReadScript(string path, TextWriter stderr)
    {
        if (PathChecks.ExistingFile(path, "input script") is { } problem)
        {
            stderr.WriteLine(problem);
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The input script '{path}' cannot be read: {e.Message}");
            return null;
        }
        try
        {
            return ScriptedInputSource.Parse(text, path);
        }
        catch (FormatException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
    }
}

/// <summary>What <see cref="GameRun.WarmUp"/> played of the first level: its frames, and whether it reached the level's outcome.</summary>
public readonly record struct WarmUpPlayed(long Frames, bool Ended)
{
    /// <summary>
    /// The most frames the warm-up plays of the level (the shipped first level ends after about 430); a level that
    /// does not end by then is left there.
    /// </summary>
    public const int MaxFrames = 600;
}
