using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>Turns its chair to an authored heading when the character lands in the chair's seat.</summary>
public class ChairRotator : Behaviour
{
    /// <summary>The turn's duration in seconds, and also the factor applied to <see cref="finalRotation"/>.</summary>
    [AuthoredRange(-10000, 10000)]
    public float rotatespeed;

    /// <summary>World Euler angles in degrees, scaled by <see cref="rotatespeed"/> before use.</summary>
    public Vector3 finalRotation;

    /// <summary>Starts the turn to <c>finalRotation × rotatespeed</c> over <c>rotatespeed</c> seconds and returns at once.</summary>
    public void RotateChairToDirection()
        => Transform.PlayTurn(finalRotation * rotatespeed, Math.Max(rotatespeed, 0f));
}
