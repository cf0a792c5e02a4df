using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// Runs the world in a window: the same loop as <see cref="HeadlessHost"/> (<see cref="World.Step"/> once a
/// frame), with the measured frame time, the window's mouse, touch and keyboard as input, and a renderer
/// that draws and presents every frame. F11 toggles fullscreen; F3 toggles debug drawing. Closing the window (or the world asking to
/// quit) ends <c>Run</c>; disposing runs the application-quit calls and then closes the window. The world's mix
/// plays on the default sound device; without one the game runs silent, with one warning in the log.
/// </summary>
/// <remarks>Only one window can be open in a process at a time.</remarks>
public sealed class WindowHost : GameHostBase, IFrameCapture
{
    private static int s_open;
    private readonly WindowOptions _window;
    private bool _closed;
    private string? _capturePath;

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
        Devices = new RaylibInputSource();
        Input = Devices;
        World.DebugDrawing.ToggleKey = Key.F3;
        Renderer = World.AddModule(new RaylibRenderer(_window.ContentDirectory));
        AudioDevice = RaylibAudioDevice.TryOpen(out var soundProblem);
        if (AudioDevice is not null) Audio.AddOutput(AudioDevice);
        else Log.Warning($"Sound is off: {soundProblem}; the game runs silent.");
    }

    /// <summary>The sound device the mix plays on; null when the machine has none (the game runs silent).</summary>
    public RaylibAudioDevice? AudioDevice { get; }

    /// <summary>The window's mouse, touch and keyboard (the input unless something else is set).</summary>
    public RaylibInputSource Devices { get; }

    public RaylibRenderer Renderer { get; }

    public string? CapturedFile => Renderer.LastScreenshot;

    /// <summary>Sets the window's size in pixels (the world's screen follows at the next frame).</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a window size.");
        RL.SetWindowSize(width, height);
    }

    /// <summary>Asks for the next frame to be written to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => Renderer.ScreenshotPath = path ?? throw new ArgumentNullException(nameof(path));

    /// <summary>
    /// The last frame of the next bounded run is written to <paramref name="path"/>; a run that ends otherwise
    /// (closed early, unbounded) draws its final state once more into the file.
    /// </summary>
    public void CaptureLastFrame(string path) => _capturePath = path ?? throw new ArgumentNullException(nameof(path));

    protected override bool BeginFrame(bool last)
    {
        if (_closed || RL.WindowShouldClose()) return false;
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w > 0 && h > 0 && (w != World.Screen.Width || h != World.Screen.Height)) World.Screen.Resize(w, h);
        if (last && _capturePath is not null) RequestScreenshot(_capturePath);
        return true;
    }

    protected override float NextFrameSeconds() => _window.FixedFrameSeconds ?? RL.GetFrameTime();

    protected override void RunEnded(long frames)
    {
        if (_capturePath is null) return;
        if (Renderer.LastScreenshot is null && frames > 0)
        {
            RequestScreenshot(_capturePath);
            Renderer.RenderOnce();
        }
        _capturePath = null;
    }

    public override void Dispose()
    {
        if (_closed) return;
        base.Dispose();
        if (AudioDevice is not null)
        {
            Audio.RemoveOutput(AudioDevice);
            AudioDevice.Dispose();
        }
        Renderer.Dispose();
        RL.CloseWindow();
        _closed = true;
        Interlocked.Exchange(ref s_open, 0);
    }
}
