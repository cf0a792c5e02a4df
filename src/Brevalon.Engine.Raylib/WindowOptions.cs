namespace Brevalon.Engine.Raylib;

/// <summary>How the window is opened.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = ScreenInfo.DefaultWidth;
    public int Height { get; init; } = ScreenInfo.DefaultHeight;
    public string Title { get; init; } = "Brevalon";
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling (shows on screen; screenshots read the single-sampled buffer).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Frames per second to hold when vsync is off; 0: as fast as possible.</summary>
    public int TargetFps { get; init; }

    /// <summary>
    /// Seconds to step the world by each frame instead of the measured frame time (tests and recordings,
    /// so that timed input lands on the same frames every run). Null: real time.
    /// </summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Content folder for the font and textures; null: looked up next to the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Start hidden (benchmarks, tests that only read pixels back).</summary>
    public bool Hidden { get; init; }
}
