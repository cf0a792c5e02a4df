namespace Brevalon.Engine;

/// <summary>
/// Runs a world's frame loop: in a window, or headless. Every host runs the same <see cref="Run"/> around
/// <see cref="World.Step"/>; what only some hosts can do (write a frame to a file) is a separate interface,
/// such as <see cref="IFrameCapture"/>, asked for with <c>host as IFrameCapture</c>.
/// </summary>
public interface IGameHost : IDisposable
{
    World World { get; }

    /// <summary>What feeds the world's input each frame (the window's devices, a script, the autoplayer).</summary>
    IInputSource? Input { get; set; }

    /// <summary>The last log entries, for the in-game viewer and for tests.</summary>
    MemoryLogSink LogRing { get; }

    /// <summary>The world's sound. Every host mixes on the world's clock; a host with a sound device also plays the mix on it.</summary>
    AudioModule Audio { get; }

    /// <summary>Runs frames until the world asks to quit or <paramref name="maxFrames"/> ran; returns the frames run.</summary>
    long Run(long? maxFrames = null);

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    bool RunUntil(Func<bool> condition, long maxFrames);

    /// <summary>Runs the application-quit calls and tears the world down.</summary>
    void Quit();
}

/// <summary>A host that can write what it draws to an image file.</summary>
public interface IFrameCapture
{
    /// <summary>Asks for the last frame of the next <see cref="IGameHost.Run"/> to be written to <paramref name="path"/> as PNG.</summary>
    void CaptureLastFrame(string path);

    /// <summary>The file the last capture was written to; null when none was written.</summary>
    string? CapturedFile { get; }
}
