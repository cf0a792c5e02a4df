using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A camera position the main camera's <see cref="CameraBrain"/> can take: it follows a target at a world
/// offset and turns to look at a target, each with damping, and runs its <see cref="CameraExtension"/>s after
/// each stage. The brain shows the enabled virtual camera with the highest priority.
/// </summary>
/// <remarks>
/// Damping is the time in seconds to close 99 % of the gap to where the camera wants to be (0 snaps). With
/// no follow target the camera stays where it is; with no look-at target it keeps its orientation. The
/// object's own transform is moved to the camera's result every frame, so a camera that loses its targets
/// stays in place. The first frame after it is enabled snaps to its targets.
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0f, 4f, -8f);
    [AuthoredRange(0, 100)]
    public float followDamping = 0.6f;
    [AuthoredRange(0, 100)]
    public float lookAtDamping = 0.3f;
    [AuthoredRange(1, 179)]
    public float fieldOfView = 60f;

    private CameraState _state;
    private bool _stateValid;
    private readonly List<CameraExtension> _extensions = new();
    private long _extensionsVersion = -1;

    /// <summary>Order in which cameras were last enabled; the brain prefers the latest on equal priority.</summary>
    internal long ActivationStamp;

    private static long s_activations;

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>The state computed this frame.</summary>
    public CameraState State => _state;

    protected override void OnEnable()
    {
        ActivationStamp = Interlocked.Increment(ref s_activations);
        _stateValid = false;
        World.GetOrAddModule<CameraModule>().Add(this);
    }

    protected override void OnDisable() => World.GetModule<CameraModule>()?.Remove(this);

    /// <summary>Runs the stages for this frame (the camera module calls it after LateUpdate).</summary>
    public void UpdateState(float deltaTime)
    {
        if (!_stateValid)
        {
            _state = new CameraState
            {
                RawPosition = Transform.Position,
                RawOrientation = Transform.Rotation,
                FieldOfView = fieldOfView,
            };
        }
        float dtPos = _stateValid ? deltaTime : -1f;
        var state = _state;
        state.PositionCorrection = Vector3.Zero;
        state.FieldOfView = fieldOfView;

        if (follow.IsAlive())
        {
            var desired = follow!.Position + followOffset;
            state.RawPosition = Damp(state.RawPosition, desired, followDamping, dtPos);
        }
        RunExtensions(CameraStage.Body, ref state, deltaTime);

        if (lookAt.IsAlive())
        {
            var dir = lookAt!.Position - state.RawPosition;
            if (dir.LengthSquared() > 1e-8f)
            {
                var want = MathEx.LookRotation(dir, Vector3.UnitY);
                float t = DampFraction(lookAtDamping, dtPos);
                state.RawOrientation = Quaternion.Normalize(Quaternion.Slerp(state.RawOrientation, want, t));
            }
        }
        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        RunExtensions(CameraStage.Noise, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);

        _state = state;
        _stateValid = true;
        Transform.SetPositionAndRotation(state.FinalPosition, state.RawOrientation);
    }

    private void LookUpExtensions()
    {
        // The extensions on the object, looked up again whenever a component came or went anywhere (each stage asks,
        // so one added by an extension's stage runs from the next stage on). One destroyed since is skipped below,
        // as it is not yet gone from the object.
        long version = World.HierarchyVersion;
        if (version == _extensionsVersion) return;
        _extensionsVersion = version;
        _extensions.Clear();
        SceneObject.GetComponents(_extensions);
    }

    private void RunExtensions(CameraStage stage, ref CameraState state, float dt)
    {
        LookUpExtensions();
        var extensions = _extensions;
        for (int i = 0; i < extensions.Count; i++)
        {
            var e = extensions[i];
            if (!e.IsActiveAndEnabled) continue;
            try
            {
                e.RunStage(this, stage, ref state, dt);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, e, $"camera stage {stage}");
            }
        }
    }

    /// <summary>Fraction of the gap to close this frame; a negative dt (first frame) or no damping closes all of it.</summary>
    public static float DampFraction(float damping, float dt)
    {
        if (dt < 0f || damping <= 0f) return 1f;
        // ln(100): after `damping` seconds 1 % of the gap is left.
        return 1f - MathF.Exp(-4.6051702f * dt / damping);
    }

    private static Vector3 Damp(Vector3 from, Vector3 to, float damping, float dt) => Vector3.Lerp(from, to, DampFraction(damping, dt));
}
