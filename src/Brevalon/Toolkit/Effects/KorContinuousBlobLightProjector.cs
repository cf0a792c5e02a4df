using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Effects;

/// <summary>Spins its object about its own forward direction at <see cref="Speed"/> degrees per second (game time).</summary>
public class KorContinuousBlobLightProjector : Behaviour
{
    [Authored]
    private float speed = 10f;

    public virtual float Speed { get => speed; set => speed = value; }

    protected override void Update() => Step();

    protected virtual void Step()
    {
        var forward = Transform.Forward;
        if (forward.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(forward), Speed * World.Time.DeltaTime * MathEx.Deg2Rad);
        Transform.Rotation = Quaternion.Normalize(q * Transform.Rotation);
    }
}
