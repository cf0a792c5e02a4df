namespace Brevalon.Engine;

/// <summary>Caps checked against an image's header before any pixel is decoded.</summary>
/// <param name="MaxDimension">Widest and tallest picture accepted, in pixels.</param>
/// <param name="MaxPixels">Most pixels accepted (width times height).</param>
/// <param name="MaxBytes">Largest encoded file accepted.</param>
public sealed record ImageDecodeLimits(int MaxDimension, long MaxPixels, int MaxBytes)
{
    /// <summary>Enough for an avatar or a UI picture: 1024 a side, a million pixels, 4 MB of file.</summary>
    public static ImageDecodeLimits Default { get; } = new(1024, 1024 * 1024, 4 * 1024 * 1024);
}
