namespace Brevalon.Toolkit.Input;

/// <summary>The four ways a swipe can go (screen Y grows upwards).</summary>
public enum KorSwipeDirection
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}
