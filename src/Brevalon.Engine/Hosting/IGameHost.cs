namespace Brevalon.Engine;

/// <summary>Runs a world's frame loop: in a window, or headless. Both run the same <see cref="World.Step"/>.</summary>
public interface IGameHost : IDisposable
{
    World World { get; }

    /// <summary>Runs frames until the world asks to quit or <paramref name="maxFrames"/> ran; returns the frames run.</summary>
    long Run(long? maxFrames = null);

    /// <summary>Runs the application-quit calls and tears the world down.</summary>
    void Quit();
}
