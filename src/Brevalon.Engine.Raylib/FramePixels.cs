namespace Brevalon.Engine.Raylib;

/// <summary>A frame read back from the window, addressed in screen pixels (origin bottom left, Y up).</summary>
public sealed class FramePixels
{
    private readonly Color[] _pixels;

    internal FramePixels(int width, int height, Color[] topDownPixels)
    {
        Width = width;
        Height = height;
        _pixels = topDownPixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} frame.");
            return _pixels[(Height - 1 - y) * Width + x];
        }
    }
}
