using System.Collections;
using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A figure pacing along the world X axis between <see cref="NPCBounds"/> markers. It walks toward −X while
/// <see cref="walkSpeed"/> is positive and reverses at a bound; for a second after each turn further bound
/// contacts are ignored, so one bump is one turn. Hitting the flying character stops it dead and fails the level.
/// </summary>
public class NPCWalkSystem : Behaviour
{
    private const float TurnSeconds = 0.5f;
    private const float IgnoreBoundsSeconds = 1f;

    /// <summary>Units per second along world −X (its sign flips at every turn).</summary>
    public float walkSpeed;

    /// <summary>Yaw, in degrees, the figure turns to on its first frame; 180 more at every turn; 0 switches turning off.</summary>
    public float rotateDecress = -90f;

    private Rigidbody? npcRigidBody;
    private bool enablecollision = true;

    /// <summary>Whether a bound contact is honoured now (false for a second after each turn, and after hitting the character).</summary>
    public bool EnableCollision => enablecollision;

    protected override void Start()
    {
        enablecollision = true;
        npcRigidBody = GetComponent<Rigidbody>();
        if (npcRigidBody is null) Engine.Log.Warning($"The walking figure '{SceneObject.GetPath()}' has no rigid body; it stands still.", this);
        if (rotateDecress != 0f)
        {
            Transform.Rotation = Quaternion.Identity;
            Transform.TweenRotate(new Vector3(0f, rotateDecress, 0f), TurnSeconds);
        }
    }

    protected override void FixedUpdate()
    {
        // Vertical speed is dropped every step, so the figure walks level whatever pushed it.
        if (npcRigidBody.IsAlive()) npcRigidBody!.Velocity = new Vector3(-walkSpeed, 0f, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.GetComponent<NPCBounds>() is not null && enablecollision)
        {
            if (rotateDecress != 0f)
            {
                rotateDecress += 180f;
                Transform.TweenRotate(new Vector3(0f, rotateDecress, 0f), TurnSeconds);
            }
            StartRoutine(TurnAround());
        }
        var player = other.GetComponent<PlayerControl>();
        if (player is not null)
        {
            var body = player.GetComponent<Rigidbody>();
            if (body is not null) body.Velocity = Vector3.Zero;
            enablecollision = false;
            World.FindFirst<GameManager>()?.GameFailed();
        }
    }

    private IEnumerator TurnAround()
    {
        walkSpeed = -walkSpeed;
        enablecollision = false;
        yield return new WaitForSeconds(IgnoreBoundsSeconds);
        enablecollision = true;
    }
}
