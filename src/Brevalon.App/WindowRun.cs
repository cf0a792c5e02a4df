/*
 * Creates the window host, fills its world with the demo scene, runs it, and reports on the given
 * writer. The result is 2 when the host cannot be created, 1 when a requested screenshot was not
 * written, otherwise 0.
 */
using Brevalon.Engine;
using Brevalon.Engine.Raylib;

namespace Brevalon.App;

/// <summary>The program without --headless: the window, the demo scene until scenes load from files, the quit calls.</summary>
public static class WindowRun
{
    public const int ExitNoDisplay = 2;

    public static int Run(long? frames, string? screenshot, string dataDirectory, TextWriter stderr)
    {
        WindowHost host;
        // Only construction is guarded: an exception from building the scene or running it passes
        // to the caller.
        try
        {
            host = new WindowHost(new WindowOptions(), new HostOptions { DataDirectory = dataDirectory, ConsoleLogLevel = LogLevel.Warning });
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
        // Both catches return, so host is assigned here, and every later exit disposes it.
        using var owned = host;
        DemoScene.Build(host.World);
        long ran = host.Run(frames, screenshot);
        if (screenshot is not null)
        {
            if (host.Renderer.LastScreenshot is { } written) stderr.WriteLine($"Wrote the last frame to {written}.");
            else
            {
                stderr.WriteLine($"Could not write the screenshot to {screenshot}.");
                // Returns before the frame count is printed, even though the run itself finished.
                return 1;
            }
        }
        stderr.WriteLine($"Ran {ran} frames in the window.");
        return 0;
    }
}
