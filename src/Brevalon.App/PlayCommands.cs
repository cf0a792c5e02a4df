using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;

namespace Brevalon.App;

/// <summary>
/// Playing levels from the command line: <c>--start</c> (the level starts as soon as it has loaded, standing in
/// for the start screen), <c>--autoplay</c> (the autoplayer plays; implies <c>--start</c>), <c>--input-script</c>
/// (a recorded script plays), <c>--levels N</c>, and the <c>validate</c> command.
/// </summary>
public static class PlayCommands
{
    /// <summary>Exit code of a validation that found a level not won or a throw that left the player stuck.</summary>
    public const int ExitValidationFailed = 1;

    /// <summary>What the options ask of a run.</summary>
    public sealed record PlayOptions(bool Start, bool Autoplay, long? Levels, string? InputScript, string? Record = null)
    {
        public bool Any => Start || Autoplay || Levels is not null || InputScript is not null || Record is not null;
    }

    /// <summary>Adds the stand-ins for the start and end screens and the chosen input to <paramref name="world"/>.</summary>
    /// <returns>The autoplayer when one plays (its <see cref="Autoplayer.Recording"/> is the run's input).</returns>
    public static Autoplayer? Setup(World world, PlayOptions options, string? scriptText)
    {
        world.AddModule(new LevelAutoStart());
        world.AddModule(new LevelEndStandIn(options.Levels));
        if (scriptText is not null)
        {
            world.InputSource = ScriptedInputSource.Parse(scriptText, options.InputScript ?? "input script");
            return null;
        }
        if (!options.Autoplay) return null;
        var autoplayer = new Autoplayer();
        world.InputSource = autoplayer;
        return autoplayer;
    }

    /// <summary>Writes the autoplayer's input to the file <c>--record</c> names.</summary>
    public static int WriteRecording(PlayOptions options, Autoplayer? autoplayer, int exitCode, TextWriter stderr)
    {
        if (options.Record is null || exitCode != AppCommandLine.ExitOk) return exitCode;
        if (autoplayer is null)
        {
            stderr.WriteLine("--record writes what the autoplayer played: use it with --autoplay.");
            return AppCommandLine.ExitUsage;
        }
        File.WriteAllText(options.Record, "# Brevalon input script recorded by the autoplayer (window pixels of 540x960, origin top left)\n" + autoplayer.Recording);
        stderr.WriteLine($"Wrote the autoplayer's input to {options.Record}.");
        return exitCode;
    }

    /// <summary>Reads the input script named by the options (null when none); a missing file is a usage error.</summary>
    public static bool TryReadScript(PlayOptions options, TextWriter stderr, out string? text)
    {
        text = null;
        if (options.InputScript is null) return true;
        if (!File.Exists(options.InputScript))
        {
            stderr.WriteLine($"The input script '{options.InputScript}' does not exist.");
            return false;
        }
        text = File.ReadAllText(options.InputScript);
        try
        {
            ScriptedInputSource.Parse(text, options.InputScript);
        }
        catch (FormatException e)
        {
            stderr.WriteLine(e.Message);
            return false;
        }
        return true;
    }

    /// <summary>The game from the boot scene in the window, with the play options.</summary>
    public static int RunWindow(string? contentOption, string dataDir, long? frames, string? screenshot, PlayOptions options, TextWriter stderr)
    {
        if (!TryReadScript(options, stderr, out var script)) return AppCommandLine.ExitUsage;
        var contentRoot = ContentCommands.ResolveContent(contentOption, stderr);
        if (contentRoot is null) return ContentCommands.ExitContent;
        // The autoplayer and scripts play in fixed 1/60 s frames, so that a run can be repeated frame for frame.
        var window = options.Autoplay || script is not null ? new WindowOptions { FixedFrameSeconds = HeadlessHost.FrameSeconds } : new WindowOptions();
        WindowHost host;
        try
        {
            host = new WindowHost(window, new HostOptions { DataDirectory = dataDir, ConsoleLogLevel = LogLevel.Warning });
        }
        catch (NoDisplayException e)
        {
            stderr.WriteLine(e.Message);
            return WindowRun.ExitNoDisplay;
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"{e.Message} Run with --headless to play without a window.");
            return WindowRun.ExitNoDisplay;
        }
        using var owned = host;
        try
        {
            using var content = GameContent.Attach(host.World, contentRoot, dataDir);
            content.Scenes.LoadScene(0);
            var autoplayer = Setup(host.World, options, script);
            long ran = host.Run(frames, screenshot);
            if (WriteRecording(options, autoplayer, AppCommandLine.ExitOk, stderr) != AppCommandLine.ExitOk) return AppCommandLine.ExitUsage;
            if (screenshot is not null && host.Renderer.LastScreenshot is { } written) stderr.WriteLine($"Wrote the last frame to {written}.");
            stderr.WriteLine($"Ran {ran} frames in the window.");
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ContentCommands.ExitContent;
        }
        return AppCommandLine.ExitOk;
    }

    /// <summary>
    /// Plays every level scene of the build list headless with the autoplayer and prints one line per level
    /// (name, outcome, seconds, launches), then checks that a throw with no power ends in a fail and that a
    /// throw turned to either rotation limit ends in a seat or a fail. Exits 0 only when every level is won and
    /// no throw left the player stuck.
    /// </summary>
    public static int Validate(string? contentOption, TextWriter stdout, TextWriter stderr)
    {
        var contentRoot = ContentCommands.ResolveContent(contentOption, stderr);
        if (contentRoot is null) return ContentCommands.ExitContent;
        var runner = new LevelRunner(contentRoot, GameContent.CreateRegistry());
        IReadOnlyList<string> levels;
        try
        {
            levels = runner.LevelNames();
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ContentCommands.ExitContent;
        }
        if (levels.Count == 0)
        {
            stderr.WriteLine("The build list has no level scenes (names ending in Level and a number).");
            return ExitValidationFailed;
        }

        bool ok = true;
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
                return ContentCommands.ExitContent;
            }
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-7} {2,6:0.0} s  {3} launches", level, played.Outcome, played.Seconds, played.Launches));
            ok &= played.Won && played.Stuck is null;
            ok &= Check(stdout, "line", played, played.Announced >= played.Seatings && played.Releases.Forced == 0,
                $"{played.Announced} seats announced for {played.Seatings} seatings, {played.Releases.Aimed} let-goes on an aimed line, {played.Releases.Forced} forced");
            ok &= Check(stdout, "no power", noPower, noPower.Outcome == "failed" && noPower.FirstLaunch == System.Numerics.Vector3.Zero);
            ok &= Check(stdout, "left limit", left, left.Outcome != "timeout");
            ok &= Check(stdout, "right limit", right, right.Outcome != "timeout");
        }
        stdout.WriteLine(ok ? "All levels won; no throw left the player stuck." : "Validation failed.");
        return ok ? AppCommandLine.ExitOk : ExitValidationFailed;
    }

    private static bool Check(TextWriter stdout, string what, LevelRun run, bool expected, string? detailText = null)
    {
        bool ok = expected && run.Stuck is null;
        var detail = run.Stuck ?? detailText ?? string.Format(CultureInfo.InvariantCulture, "{0} at {1:0.0} s of the level", run.Outcome, run.Seconds);
        stdout.WriteLine($"  {what,-12} {(ok ? "ok" : "FAILED")}: {detail}");
        return ok;
    }
}
