namespace Brevalon.Engine;

/// <summary>Where a <see cref="TextLabel"/>'s lines sit in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
