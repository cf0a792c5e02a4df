using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A decoration that spins a fixed number of degrees every frame, after all per-frame updates.
/// </summary>
/// <remarks>
/// Each frame the x, y and z parts of the world rotation quaternion, with <see cref="rotateSpeed"/> added
/// to the chosen axis's part, are added to the world Euler angles as degrees. The step does not scale with
/// frame time, and the quaternion parts nudge every axis a little, not only the chosen one: this is the look
/// the levels were tuned with.
/// </remarks>
public class TargetRotator : Behaviour
{
    /// <summary>The axis a <see cref="TargetRotator"/> spins about.</summary>
    public enum RotateAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public RotateAxis AxisToRotate;

    /// <summary>Degrees per frame.</summary>
    [AuthoredRange(-10000, 10000)]
    public float rotateSpeed;

    protected override void LateUpdate()
    {
        var q = Transform.Rotation;
        var step = new Vector3(q.X, q.Y, q.Z);
        switch (AxisToRotate)
        {
            case RotateAxis.X: step.X += rotateSpeed; break;
            case RotateAxis.Y: step.Y += rotateSpeed; break;
            case RotateAxis.Z: step.Z += rotateSpeed; break;
        }
        Transform.EulerAngles += step;
    }
}
