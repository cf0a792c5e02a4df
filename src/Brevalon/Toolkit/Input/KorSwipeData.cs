using System.Numerics;

namespace Brevalon.Toolkit.Input;

/// <summary>One detected swipe, in screen pixels.</summary>
/// <param name="Direction">Which way it went.</param>
/// <param name="EndPosition">The point it was measured from: where the touch began, or where the previous swipe of the same drag was detected.</param>
/// <param name="StartPosition">The touch position at which the swipe was detected. Note the names: this is the later point.</param>
public record struct KorSwipeData(KorSwipeDirection Direction, Vector2 EndPosition, Vector2 StartPosition);
