namespace Brevalon.Engine;

/// <summary>The drawable area in pixels. Screen coordinates have their origin at the bottom left, Y up.</summary>
public sealed class ScreenInfo
{
    /// <summary>Portrait layout the game is authored for.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Set by the host when the window is created or resized.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a screen size.");
        Width = width;
        Height = height;
    }
}
