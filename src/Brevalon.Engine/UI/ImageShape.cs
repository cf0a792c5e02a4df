namespace Brevalon.Engine;

/// <summary>What an <see cref="Image"/> draws.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle (a circle when square).</summary>
    Circle,

    /// <summary>The texture file named by <see cref="Image.texture"/>, stretched over the rectangle.</summary>
    Texture,
}
