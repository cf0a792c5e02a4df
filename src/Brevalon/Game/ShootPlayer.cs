using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A second, simpler receiver of the chair's launch: sets the velocity of the rigid body on its own scene
/// object; beside it a force-based test launch.
/// </summary>
public class ShootPlayer : Behaviour
{
    [AuthoredRange(-1000, 1000)]
    public float directionJumpSpeed;

    /// <summary>Disabled by <see cref="FirePlayer"/>.</summary>
    public AnimationController? playerAnimator;

    private Rigidbody? rigidBody;
    private AnimationController? plyrAnimator;

    [AuthoredRange(0.0001, 1e6)]
    public float totalMass;

    protected override void Start()
    {
        rigidBody = GetComponent<Rigidbody>();
        plyrAnimator = GetComponent<AnimationController>();
        ChairController.OnshotPlayer += ShotPlayerToDirection;
    }

    protected override void OnDestroy() => ChairController.OnshotPlayer -= ShotPlayerToDirection;

    /// <summary>Sets the body's velocity to <paramref name="direction"/>; a zero launch is ignored.</summary>
    public void ShotPlayerToDirection(Vector3 direction)
    {
        if (Vector3.DistanceSquared(direction, Vector3.Zero) < 1e-10f) return;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = direction;
    }

    /// <summary>Test launch: detaches, disables the animator and pushes with a force for this physics step.</summary>
    public void FirePlayer(Vector3 direction)
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (playerAnimator.IsAlive()) playerAnimator!.Enabled = false;
        rigidBody?.AddForce(direction, ForceMode.Force);
    }

    public void SendTestForceToPlayer()
    {
        debug.Log("testing shoot", SceneObject);
        FirePlayer(new Vector3(0f, 45f, 45f));
    }

    /// <summary>The animation controller found at start (kept for the test hooks).</summary>
    internal AnimationController? FoundAnimator => plyrAnimator;
}
