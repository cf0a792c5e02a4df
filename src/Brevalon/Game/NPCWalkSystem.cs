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
    [AuthoredRange(-100, 100)]
    public float walkSpeed;

    /// <summary>Yaw, in degrees, the figure turns to on its first frame; 180 more at every turn; 0 switches turning off.</summary>
    [AuthoredRange(-3600, 3600)]
    public float rotateDecress = -90f;

    private Rigidbody? npcRigidBody;
    private bool enablecollision = true;
    private bool hasHitCharacter;

    // The second of ignored bounds after a turn is kept by one routine that lives as long as the figure is
    // active, not by a routine per turn, so that a turn allocates nothing. It resumes in the same phase,
    // frame and moment a per-turn wait would, and like one it dies when the figure is deactivated.
    private Routine? _turnWatch;
    private RotateTween? _turn;
    private bool _turnPending;
    private double _turnEndsAt;
    private long _turnFrame;

    /// <summary>Whether a bound contact is honoured now (false for a second after each turn, and after hitting the character).</summary>
    public bool EnableCollision => enablecollision;

    /// <summary>The figure has run into the flying character (its animation stops walking).</summary>
    public bool HasHitCharacter => hasHitCharacter;

    protected override void OnEnable()
    {
        if (_turnWatch is { IsRunning: true }) return;
        // A turn whose wait died with the figure's deactivation never re-enables the bounds.
        _turnPending = false;
        _turnWatch = StartRoutine(WatchTurns());
    }

    protected override void Start()
    {
        enablecollision = true;
        npcRigidBody = GetComponent<Rigidbody>();
        if (npcRigidBody is null) Engine.Log.Warning($"The walking figure '{SceneObject.GetPath()}' has no rigid body; it stands still.", this);
        if (rotateDecress != 0f)
        {
            Transform.Rotation = Quaternion.Identity;
            _turn = Transform.TweenRotate(new Vector3(0f, rotateDecress, 0f), TurnSeconds);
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
                // A finished turn's tween is played again to the new heading; one still turning is left to
                // run and a new one started over it, as before.
                var to = MathEx.Euler(new Vector3(0f, rotateDecress, 0f));
                if (_turn is { IsActive: false }) _turn.Replay(to);
                else _turn = Transform.TweenRotate(to, TurnSeconds);
            }
            TurnAround();
        }
        var player = other.GetComponent<PlayerControl>();
        if (player is not null)
        {
            var body = player.GetComponent<Rigidbody>();
            if (body is not null) body.Velocity = Vector3.Zero;
            enablecollision = false;
            hasHitCharacter = true;
            World.FindFirst<GameManager>()?.GameFailed();
        }
    }

    private void TurnAround()
    {
        walkSpeed = -walkSpeed;
        enablecollision = false;
        _turnPending = true;
        _turnEndsAt = World.Time.TimeSinceStart + IgnoreBoundsSeconds;
        _turnFrame = World.Time.FrameCount;
    }

    private IEnumerator WatchTurns()
    {
        while (true)
        {
            // The tolerance and the later-frame rule are the scheduler's own for a yielded wait.
            if (_turnPending && World.Time.FrameCount > _turnFrame && World.Time.TimeSinceStart + 1e-6 >= _turnEndsAt)
            {
                _turnPending = false;
                enablecollision = true;
            }
            yield return null;
        }
    }
}
