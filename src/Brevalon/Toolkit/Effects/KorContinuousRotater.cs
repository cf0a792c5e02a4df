using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Turns its object by <see cref="Angle"/> degrees about <see cref="Axis"/> (in the object's own frame) every
/// frame. The step is per frame, not per second: a fan turns faster on a faster screen, as authored.
/// </summary>
public class KorContinuousRotater : Behaviour
{
    [Authored]
    private float angle = 5f;

    [Authored]
    private Vector3 axis = new(0f, 0f, 1f);

    /// <summary>Degrees per frame.</summary>
    public float Angle { get => angle; set => angle = value; }

    /// <summary>Axis in the object's local frame; a zero axis turns nothing.</summary>
    public Vector3 Axis { get => axis; set => axis = value; }

    protected override void Update() => Step();

    protected virtual void Step()
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * q);
    }
}
