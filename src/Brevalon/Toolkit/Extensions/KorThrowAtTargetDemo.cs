using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// Shows the physics and transform helpers at work (the samples use it): every <see cref="everySeconds"/>
/// the <see cref="ball"/> goes back to where it started, stops (<see cref="KorRigidbodyExt.ResetVelocity"/>)
/// and is thrown at the <see cref="target"/> at <see cref="angle"/> degrees
/// (<see cref="KorRigidbodyExt.ThrowAt"/>); meanwhile the <see cref="looker"/> turns towards the ball with
/// <see cref="KorTransformExt.LookAtY(Transform, Vector3, float)"/>.
/// </summary>
public class KorThrowAtTargetDemo : Behaviour
{
    public Rigidbody? ball;
    public Transform? target;
    public Transform? looker;
    public float angle = 50f;
    public float everySeconds = 2.5f;
    public float lookDamp = 0.15f;

    private Vector3 start;
    private float wait;

    protected override void Start()
    {
        if (ball.IsAlive()) start = ball!.Transform.Position;
    }

    protected override void Update()
    {
        if (looker.IsAlive() && ball.IsAlive()) looker!.LookAtY(ball!.Transform.Position, lookDamp);
        wait -= World.Time.DeltaTime;
        if (wait > 0f || !ball.IsAlive() || !target.IsAlive()) return;
        wait = everySeconds;
        ball!.Transform.Position = start;
        ball.Position = start;
        ball.ResetVelocity();
        ball.ThrowAt(target!.Position, angle);
    }
}
