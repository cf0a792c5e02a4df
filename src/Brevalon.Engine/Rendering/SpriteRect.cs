namespace Brevalon.Engine;

/// <summary>A rectangle of a texture in pixels: its lower-left corner and its size.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);
