using System.Runtime.InteropServices;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App;

/// <summary>
/// A run of the game: the content's boot scene (build index 0), which loads the saved level, in the window or
/// headless, with optional scripted input, the autoplayer on the screens, and the level outcomes reported.
/// </summary>
/// <remarks>
/// Exit codes: 0 done; 1 the screenshot or the recorded input could not be written; 2 bad usage (an unreadable input script, a data
/// folder that cannot be written, no display for the window); 3 a content error (the message names the file). With <c>--headless</c> standard
/// output carries only the outcome lines; everything else goes to standard error.
/// </remarks>
public static class GameRun
{
    /// <summary>Exit code when the window cannot be opened (no display); the message says how to run headless.</summary>
    public const int ExitNoDisplay = 2;

    public const int ExitWriteFailed = 1;

    /// <param name="options">What to run.</param>
    /// <param name="stdout">Outcome lines (headless only).</param>
    /// <param name="stderr">Everything a person reads: errors, the summary.</param>
    /// <param name="prepare">Called once the first scene is loaded, before the first frame (tests add fixtures here).</param>
    public static int Run(GameRunOptions options, TextWriter stdout, TextWriter stderr, Action<World>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var contentRoot = ContentCommands.ResolveContent(options.Content, stderr);
        if (contentRoot is null) return ContentCommands.ExitContent;

        ScriptedInputSource? script = null;
        if (options.InputScript is { } scriptPath)
        {
            script = ReadScript(scriptPath, stderr);
            if (script is null) return AppCommandLine.ExitUsage;
        }
        if (options.Autoplay) script ??= new ScriptedInputSource();
        foreach (var (target, what) in new[] { (options.Record, "recorded input file"), (options.Screenshot, "screenshot file"), (options.AudioOut, "sound file") })
        {
            if (target is not null && PathChecks.FileTarget(target, what) is { } targetProblem)
            {
                stderr.WriteLine(targetProblem);
                return AppCommandLine.ExitUsage;
            }
        }
        if (PathChecks.WritableDataFolder(options.DataDirectory) is { } dataProblem)
        {
            stderr.WriteLine(dataProblem);
            return AppCommandLine.ExitUsage;
        }

        var hostOptions = new HostOptions { DataDirectory = options.DataDirectory, ConsoleLogLevel = LogLevel.Warning };
        GameHostBase host;
        if (options.Headless) host = new HeadlessHost(hostOptions);
        else
        {
            try
            {
                // Scripted and autoplayed window runs step a fixed 1/60 s, so timed input lands on the same
                // frames as headless and every run of the same script looks the same.
                host = new WindowHost(new WindowOptions { ContentDirectory = contentRoot, FixedFrameSeconds = script is null ? null : HeadlessHost.FrameSeconds }, hostOptions);
            }
            catch (NoDisplayException e)
            {
                stderr.WriteLine(e.Message);
                return ExitNoDisplay;
            }
            catch (InvalidOperationException e)
            {
                stderr.WriteLine($"{e.Message} Run with --headless to play without a window.");
                return ExitNoDisplay;
            }
        }
        using var owned = host;
        var world = host.World;
        WavFileOutput? audioOut = null;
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
                return AppCommandLine.ExitUsage;
            }
            host.Audio.AddOutput(audioOut);
        }
        using var audioOwned = audioOut;
        if (options.Autoplay) world.InputSource = new CompositeInputSource(new Autoplayer(), script!);
        else if (script is not null)
        {
            if (host is HeadlessHost headless) headless.UseScript(script);
            else world.InputSource = script;
        }
        InputRecorder? recorder = null;
        if (options.Record is not null && world.InputSource is { } source) world.InputSource = recorder = new InputRecorder(source);
        // Set after the host: starting a world resets the SDK settings.
        LocalSdkSettings.DataDirectory = options.DataDirectory;

        GameContent content;
        try
        {
            content = GameContent.Attach(world, contentRoot, options.DataDirectory);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ContentCommands.ExitContent;
        }
        using (content)
        {
            Scene first;
            try
            {
                if (content.Scenes.BuildList.Count == 0)
                    throw new ContentException(ContentCommands.BuildListDisplay(contentRoot), null, "scenes", "the build list is empty: there is no scene to start with");
                first = content.Scenes.LoadScene(0);
            }
            catch (ContentException e)
            {
                stderr.WriteLine(e.Message);
                return ContentCommands.ExitContent;
            }

            // A level the boot scene (or a next/restart) asks for later loads in the background; a content
            // error there must end the run as one at the start would, not leave it on an empty world.
            string? failedLoad = null;
            content.Scenes.SceneLoadFailed += (scene, message) =>
            {
                failedLoad ??= $"The scene '{scene}' could not be loaded: {message}";
                world.RequestQuit();
            };

            using var outcomes = new LevelOutcomeRecorder(world, options.Headless ? stdout : null, options.Levels, waitForAnswer: options.Autoplay);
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
            if (host is WindowHost window)
            {
                long ran = window.Run(options.Frames, options.Screenshot);
                if (failedLoad is not null) return ContentFailed(failedLoad, stderr);
                stderr.WriteLine($"Ran {ran} frames in the window, starting with scene '{first.Name}'; {Summary(outcomes)}.");
                if (options.Screenshot is not null)
                {
                    if (window.Renderer.LastScreenshot is not { } written)
                    {
                        stderr.WriteLine($"Could not write the screenshot to {options.Screenshot}.");
                        return ExitWriteFailed;
                    }
                    stderr.WriteLine($"Wrote the last frame to {written}.");
                }
            }
            else
            {
                if (options.Screenshot is not null) stderr.WriteLine("--screenshot needs the window; ignored with --headless.");
                long ran = host.Run(options.Frames);
                if (failedLoad is not null) return ContentFailed(failedLoad, stderr);
                stderr.WriteLine($"Ran {ran} frames headless, starting with scene '{first.Name}'.");
                if (outcomes.Outcomes.Count > 0 || options.Levels is not null) stderr.WriteLine($"Played {Summary(outcomes)}.");
            }
        }
        if (audioOut is not null)
        {
            // The world has quit: the mix is complete up to the last frame.
            long samples = audioOut.SamplesWritten;
            audioOut.Dispose();
            stderr.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Wrote the run's sound to {0} ({1:0.0} s, {2} sounds).",
                options.AudioOut, (double)samples / AudioMixer.SampleRate, audioOut.Cues.Count));
        }
        if (recorder is not null)
        {
            try
            {
                if (Path.GetDirectoryName(Path.GetFullPath(options.Record!)) is { } recordFolder) Directory.CreateDirectory(recordFolder);
                File.WriteAllText(options.Record!, recorder.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Could not write the recorded input to {options.Record}: {e.Message}");
                return ExitWriteFailed;
            }
            stderr.WriteLine($"Wrote the run's input to {options.Record}.");
        }
        return AppCommandLine.ExitOk;
    }

    private static int ContentFailed(string message, TextWriter stderr)
    {
        stderr.WriteLine(message);
        return ContentCommands.ExitContent;
    }

    private static string Summary(LevelOutcomeRecorder r)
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
