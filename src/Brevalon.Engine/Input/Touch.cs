using System.Numerics;

namespace Brevalon.Engine;

/// <summary>One finger (or the mouse's left button) as of this frame, in screen pixels (origin bottom left).</summary>
/// <param name="FingerId">0 for the primary pointer.</param>
/// <param name="Phase">What it did this frame.</param>
/// <param name="Position">Where it is.</param>
/// <param name="DeltaPosition">How far it moved since the last frame.</param>
/// <param name="DeltaTime">Seconds since it last changed (moved, began).</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float DeltaTime);
