using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// Runs the world in a window: the same loop as <see cref="HeadlessHost"/> (<see cref="World.Step"/> once a
/// frame), with the measured frame time, the window's mouse, touch and keyboard as input, and a renderer
/// that draws and presents every frame. F11 toggles fullscreen; F3 toggles debug drawing. Closing the window (or the world asking to
/// quit) ends <c>Run</c>; disposing runs the application-quit calls and then closes the window.
/// </summary>
/// <remarks>Only one window can be open in a process at a time.</remarks>
public sealed class WindowHost : GameHostBase
{
    private static int s_open;
    private readonly WindowOptions _window;
    private bool _closed;

    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    /// <exception cref="InvalidOperationException">Another window is already open in this process.</exception>
    public WindowHost(WindowOptions? window = null, HostOptions? options = null) : base(options)
    {
        _window = window ?? new WindowOptions();
        if (Display.Problem() is { } problem) throw new NoDisplayException(problem);
        if (Interlocked.Exchange(ref s_open, 1) == 1) throw new InvalidOperationException("A window is already open in this process.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (_window.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_window.VSync) flags |= ConfigFlags.VSyncHint;
        if (_window.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (_window.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_window.Width, _window.Height, _window.Title);
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref s_open, 0);
            throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 context).");
        }
        // Escape belongs to the game; the window closes through its close button.
        RL.SetExitKey(KeyboardKey.Null);
        if (_window.TargetFps > 0) RL.SetTargetFPS(_window.TargetFps);
        RL.SetWindowMinSize(180, 320);
        World.Screen.Resize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
        Input = new RaylibInputSource();
        World.InputSource = Input;
        World.DebugDrawing.ToggleKey = Key.F3;
        Renderer = World.AddModule(new RaylibRenderer(_window.ContentDirectory));
    }

    public RaylibInputSource Input { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Frames run by <c>Run</c> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Sets the window's size in pixels (the world's screen follows at the next frame).</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a window size.");
        RL.SetWindowSize(width, height);
    }

    /// <summary>Asks for the next frame to be written to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => Renderer.ScreenshotPath = path ?? throw new ArgumentNullException(nameof(path));

    /// <summary>Runs one frame (input, the world's step, drawing); false once the window was closed.</summary>
    public bool Frame()
    {
        if (_closed || RL.WindowShouldClose()) return false;
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w > 0 && h > 0 && (w != World.Screen.Width || h != World.Screen.Height)) World.Screen.Resize(w, h);
        float dt = _window.FixedFrameSeconds ?? RL.GetFrameTime();
        World.Step(MathF.Max(0f, dt));
        FramesRun++;
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed, the world asks to quit or <paramref name="maxFrames"/> ran.
    /// With a screenshot file, the last frame of a bounded run is written to it.
    /// </summary>
    public long Run(long? maxFrames, string? screenshotPath)
    {
        long n = 0;
        while (!World.QuitRequested && (maxFrames is null || n < maxFrames))
        {
            if (screenshotPath is not null && maxFrames is not null && n == maxFrames - 1) RequestScreenshot(screenshotPath);
            if (!Frame()) break;
            n++;
        }
        if (screenshotPath is not null && Renderer.LastScreenshot is null && n > 0)
        {
            // Closed early or unbounded: draw the final state once more into the file.
            RequestScreenshot(screenshotPath);
            World.GetModule<RaylibRenderer>()!.RenderOnce();
        }
        return n;
    }

    public override long Run(long? maxFrames = null) => Run(maxFrames, null);

    public override void Dispose()
    {
        if (_closed) return;
        base.Dispose();
        Renderer.Dispose();
        RL.CloseWindow();
        _closed = true;
        Interlocked.Exchange(ref s_open, 0);
    }
}
