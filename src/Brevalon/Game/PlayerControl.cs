using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// The flung character. It floats where it was authored until the level starts (<see cref="EnablePlayer"/>
/// switches its gravity on), is seated by seats (<see cref="SitDown"/>: child of the seat, at its origin,
/// kinematic) and thrown by the current chair's launch (<see cref="ThrowPlayer"/>: unparented, dynamic, given
/// the launch velocity).
/// </summary>
public class PlayerControl : Behaviour, IPlayer
{
    private static readonly Vector3 SittingPose = new(90f, 0f, 0f);
    private static readonly string JumpParameter = PublicHardCodeds.EnPlayerAnimParams.Jump.ToString();

    /// <summary>Template of the puff shown at every throw; one instance is made at start and reused.</summary>
    public SceneObject? playerjumpParticle;

    /// <summary>Where the throw puff is placed.</summary>
    public Transform? particleplayPoint;

    private AnimationController? animator;
    private SceneObject? cachedPlayerShotParticle;
    private Vector3 initialScale;
    private PublicHardCodeds.PlayerStatus currentPlayerStats;
    private Rigidbody? rigidBody;
    private Transform? plyTransform;
    private RotateTween? sitTween;

    /// <summary>Raised as the last step of a throw.</summary>
    public static event Action? OnPlayerFlying;

    /// <summary>Raised as the last step of seating.</summary>
    public static event Action? OnPlayerSitDown;

    static PlayerControl() => ProcessState.RegisterReset(() => { OnPlayerFlying = null; OnPlayerSitDown = null; });

    public PublicHardCodeds.PlayerStatus CurrentPlayerStats
    {
        get => currentPlayerStats;
        set => currentPlayerStats = value;
    }

    public Rigidbody PlyRigidBody
    {
        get => rigidBody ?? GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The character '{SceneObject.GetPath()}' has no rigid body.");
        set => rigidBody = value;
    }

    public Transform PlyTransform
    {
        get => plyTransform ?? Transform;
        set => plyTransform = value;
    }

    /// <summary>The one instance of the throw puff (none when no template was authored).</summary>
    public SceneObject? CachedPlayerShotParticle => cachedPlayerShotParticle;

    protected override void Awake() => plyTransform = Transform;

    protected override void Start()
    {
        initialScale = Transform.LocalScale;
        currentPlayerStats = PublicHardCodeds.PlayerStatus.Sitting;
        rigidBody = GetComponent<Rigidbody>();
        animator = GetComponent<AnimationController>();
        if (!playerjumpParticle.IsAlive())
        {
            Engine.Log.Info("There is no jump particle for player to play");
        }
        else
        {
            // At the scene's root, so that it does not travel with the character.
            cachedPlayerShotParticle = World.Instantiate(playerjumpParticle!);
        }
        ChairController.OnshotPlayer += ThrowPlayer;
        if (rigidBody is not null) rigidBody.UseGravity = false;
    }

    // Registration happens only at start, so a character disabled and enabled again no longer receives launches.
    protected override void OnDisable() => ChairController.OnshotPlayer -= ThrowPlayer;

    /// <summary>Throws the character with the launch velocity <paramref name="obj"/>.</summary>
    public void ThrowPlayer(Vector3 obj)
    {
        // The scale is reset while still under the seat, before the detach keeps the world placement.
        Transform.LocalScale = initialScale;
        Transform.SetParent(null, worldPositionStays: true);
        currentPlayerStats = PublicHardCodeds.PlayerStatus.jumping;
        var body = rigidBody;
        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        if (cachedPlayerShotParticle.IsAlive())
        {
            if (particleplayPoint.IsAlive()) cachedPlayerShotParticle!.Transform.Position = particleplayPoint!.Position;
            cachedPlayerShotParticle!.GetComponentInChildren<ParticleEffect>()?.Play();
        }
        if (animator.IsAlive()) animator!.SetBool(JumpParameter, true);
        if (body is not null)
        {
            body.Velocity = obj;
            body.AngularVelocity = Vector3.Zero;
        }
        OnPlayerFlying?.Invoke();
    }

    public void SitDown(SceneObject chairObj)
    {
        ArgumentNullException.ThrowIfNull(chairObj);
        currentPlayerStats = PublicHardCodeds.PlayerStatus.Sitting;
        Transform.SetParent(chairObj.Transform, worldPositionStays: true);
        Transform.LocalPosition = Vector3.Zero;
        if (rigidBody is not null)
        {
            rigidBody.IsKinematic = true;
            rigidBody.Velocity = Vector3.Zero;
            rigidBody.AngularVelocity = Vector3.Zero;
            rigidBody.InertiaTensorRotation = Quaternion.Identity;
        }
        if (animator.IsAlive()) animator!.SetBool(JumpParameter, false);
        // A finished sitting turn is played again (as a new one would run); one still turning is left to run
        // and a new one started over it.
        var pose = MathEx.Euler(SittingPose);
        if (sitTween is { IsActive: false }) sitTween.Replay(pose);
        else sitTween = Transform.TweenLocalRotate(pose, 0.6f);
        OnPlayerSitDown?.Invoke();
    }

    public void EnablePlayer()
    {
        rigidBody = GetComponent<Rigidbody>();
        if (rigidBody is not null) rigidBody.UseGravity = true;
        var chairs = ScratchList<ChairController>.Take();
        World.FindAll(chairs);
        foreach (var chair in chairs) chair.IsCurrentChair = false;
        ScratchList<ChairController>.Give(chairs);
    }
}
