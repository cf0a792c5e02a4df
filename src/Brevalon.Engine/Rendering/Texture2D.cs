namespace Brevalon.Engine;

/// <summary>A picture known by its file (relative to the content folder) and its size in pixels; the backend loads the pixels.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string path = "")
    {
        if (width < 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A texture is 0 pixels wide or more.");
        if (height < 0) throw new ArgumentOutOfRangeException(nameof(height), height, "A texture is 0 pixels high or more.");
        Width = width;
        Height = height;
        Path = path ?? string.Empty;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>File of the pixels, relative to the content folder (empty for a texture made in code).</summary>
    public string Path { get; }
}
