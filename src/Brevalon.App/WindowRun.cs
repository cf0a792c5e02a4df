using Brevalon.Engine;
using Brevalon.Engine.Raylib;

namespace Brevalon.App;

/// <summary>The program without --headless: the window, the demo scene until scenes load from files, the quit calls.</summary>
public static class WindowRun
{
    public const int ExitNoDisplay = 2;

    /// <summary>The one line printed when there is no display.</summary>
    public const string NoDisplayLine = "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under xvfb-run -a.";

    public static int Run(long? frames, string? screenshot, string dataDirectory, TextWriter stderr)
    {
        if (!Display.IsAvailable())
        {
            stderr.WriteLine(NoDisplayLine);
            return ExitNoDisplay;
        }
        using var host = new WindowHost(new WindowOptions(), new HostOptions { DataDirectory = dataDirectory, ConsoleLogLevel = LogLevel.Warning });
        DemoScene.Build(host.World);
        long ran = host.Run(frames, screenshot);
        if (screenshot is not null)
        {
            if (host.Renderer.LastScreenshot is { } written) stderr.WriteLine($"Wrote the last frame to {written}.");
            else
            {
                stderr.WriteLine($"Could not write the screenshot to {screenshot}.");
                return 1;
            }
        }
        stderr.WriteLine($"Ran {ran} frames in the window.");
        return 0;
    }
}
