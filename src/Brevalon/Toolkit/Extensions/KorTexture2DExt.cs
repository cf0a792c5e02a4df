using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Sprites from textures.</summary>
public static class KorTexture2DExt
{
    /// <summary>A sprite over the whole texture: rectangle (0, 0, width, height), pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite ConvertToSprite(this Texture2D src)
    {
        ArgumentNullException.ThrowIfNull(src);
        return new Sprite(src, new SpriteRect(0f, 0f, src.Width, src.Height), new Vector2(0.5f, 0.5f), 100f);
    }
}
