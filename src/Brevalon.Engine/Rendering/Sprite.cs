using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A part of a texture shown as a picture: the rectangle it covers, its pivot (0..1 across the rectangle;
/// (0.5, 0.5) is the centre) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, SpriteRect rect, Vector2 pivot, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive number of pixels per unit.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    public SpriteRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
}
