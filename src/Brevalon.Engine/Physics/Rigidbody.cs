using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brevalon.Engine;

/// <summary>
/// Puts its scene object under the physics: dynamic (moved by gravity, forces and contacts, and writing its
/// pose back to the transform after each step) or kinematic (following its transform, pushing dynamic
/// bodies, untouched by them). The colliders on its object and below it move with it.
/// </summary>
/// <remarks>
/// Moving the transform of a dynamic body from code teleports the body there at the next step (its velocity
/// is kept). A kinematic body reaches the pose of its transform at the end of each step, with the velocity
/// that takes it there, so a kinematic body parented to a moving object carries what rests on it; the first
/// step after it becomes kinematic it jumps to its transform instead. Continuous collision is on by default,
/// so fast bodies do not tunnel through thin walls. Bodies never fall asleep (see <see cref="PhysicsWorld"/>).
/// </remarks>
public sealed class Rigidbody : Component
{
    [AuthoredRange(0.0001, 1e6)]
    [Authored] private float mass = 1f;
    [AuthoredRange(0, 1e4)]
    [Authored] private float drag;
    [AuthoredRange(0, 1e4)]
    [Authored] private float angularDrag = 0.05f;
    [Authored] private bool useGravity = true;
    [Authored] private bool isKinematic;
    [Authored] private RigidbodyConstraints constraints;
    [Authored] private bool continuousCollision = true;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Quaternion _inertiaTensorRotation = Quaternion.Identity;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? Physics;
    internal JBody? Body;
    internal int Order;
    internal int SyncedVersion = -1;
    internal bool TeleportPending = true;
    internal Vector3 PendingAcceleration;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal float AppliedDampingStep = -1f;

    // Resting kinematic bodies, kept by PhysicsWorld: the pose at the end of the last step, whether the body was
    // still then (no velocity, no spin, nothing moved it from outside), and whether its shapes are left out of
    // the tree's per-step bounds update because their bounds cannot change.
    internal Jitter2.LinearMath.JVector RestPosition;
    internal Jitter2.LinearMath.JQuaternion RestOrientation;
    internal bool RestKnown;
    internal bool ShapesResting;

    // Trigger gathering, kept by PhysicsWorld: this body's colliders and the box around their bounds.
    internal readonly List<Collider> TriggerShapes = new();
    internal Jitter2.LinearMath.JBoundingBox TriggerBounds;
    internal bool TriggerBoundsResting;

    // The still triggers whose bounds meet a box around this body's (kept by PhysicsWorld while it moves).
    // Room for a few from the start, so that a body's first move in play does not grow the list.
    internal readonly List<Collider> NearTriggers = new(8);
    internal Jitter2.LinearMath.JBoundingBox NearTriggersBox;
    internal int NearTriggersVersion = -1;

    /// <summary>Mass in kilograms (default 1); must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive and finite.");
            mass = value;
            Physics?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag (default 0): each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be finite and not negative.");
            drag = value;
            AppliedDampingStep = -1f;
        }
    }

    /// <summary>Angular drag (default 0.05), applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be finite and not negative.");
            angularDrag = value;
            AppliedDampingStep = -1f;
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true; a kinematic body ignores it either way).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by gravity, forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) TeleportPending = true;
            Physics?.ApplyMotionType(this);
        }
    }

    /// <summary>World axes frozen for motion and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Physics?.ApplyConstraints(this);
        }
    }

    /// <summary>
    /// Continuous collision detection against fast motion (default on). A kinematic body sweeps in the steps it
    /// moves; at rest it is met by the sweeps of the dynamic bodies.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            Physics?.ApplyContinuousCollision(this);
        }
    }

    /// <summary>
    /// Linear velocity in units per second. Setting it on a kinematic body has no effect: a kinematic body's
    /// velocity is the one that carries it to its transform.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            CheckFinite(value, nameof(value));
            _velocity = value;
            if (Body is not null && !isKinematic)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; ignored on a kinematic body, as <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            _angularVelocity = value;
            if (Body is not null && !isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Rotation of the principal axes of the inertia tensor, relative to the body (identity by default). The
    /// tensor is computed from the colliders in the body's frame and turned by this rotation.
    /// </summary>
    public Quaternion InertiaTensorRotation
    {
        get => _inertiaTensorRotation;
        set
        {
            _inertiaTensorRotation = Quaternion.Normalize(value);
            Physics?.RefreshMass(this);
        }
    }

    /// <summary>World position of the body (the physics' own, as of the last step or move).</summary>
    public Vector3 Position
    {
        get => Body is not null ? Body.Position.ToNumerics() : Transform.Position;
        set
        {
            CheckFinite(value, nameof(value));
            Transform.Position = value;
            Physics?.TeleportToTransform(this);
        }
    }

    /// <summary>World rotation of the body (the physics' own, as of the last step or move).</summary>
    public Quaternion Rotation
    {
        get => Body is not null ? Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Physics?.TeleportToTransform(this);
        }
    }

    /// <summary>
    /// Where a dynamic body is drawn between steps: its pose blended from the step before the last to the last
    /// by <see cref="GameTime.FixedStepAlpha"/> (a renderer may use it to smooth motion when frames and steps
    /// do not line up). A kinematic body answers its current pose.
    /// </summary>
    public Vector3 InterpolatedPosition
        => Body is null || isKinematic ? Position : Vector3.Lerp(PreviousPosition, Body.Position.ToNumerics(), World.Time.FixedStepAlpha);

    /// <summary>The rotation counterpart of <see cref="InterpolatedPosition"/>.</summary>
    public Quaternion InterpolatedRotation
        => Body is null || isKinematic ? Rotation : Quaternion.Slerp(PreviousRotation, Body.Orientation.ToNumerics(), World.Time.FixedStepAlpha);

    /// <summary>True while the physics has let the body fall asleep (it never does unless sleeping was switched on).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive && !isKinematic;

    /// <summary>Wakes the body if it is asleep.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> by the next step, carrying what it touches; on a
    /// dynamic body it is a teleport at the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> by the next step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>
    /// Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>). Force and
    /// acceleration act over the next physics step; impulse and velocity change alter
    /// <see cref="Velocity"/> at once. Kinematic bodies ignore it. Frozen axes stay frozen.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += Freeze(force / mass); break;
            case ForceMode.VelocityChange: Velocity += Freeze(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Zeroes the components of a velocity change along frozen axes.</summary>
    internal Vector3 Freeze(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Replaces an authored mass that is not positive and finite with 1, saying so; true if it did.</summary>
    internal bool RepairMass()
    {
        if (mass > 0f && float.IsFinite(mass)) return false;
        Log.Error($"Rigidbody on '{SceneObject.GetPath()}' has mass {mass}; a mass must be positive and finite, using 1.", this);
        mass = 1f;
        return true;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal void RememberMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>The physics' per-step damping factor for this drag: velocity × (1 - factor) = velocity / (1 + drag × step).</summary>
    internal float DampingFactor(float dt, bool angular)
    {
        // Scene files set the fields directly: a negative or broken value counts as no drag rather than
        // throwing inside the step.
        float d = angular ? angularDrag : drag;
        if (!(d > 0f) || !float.IsFinite(d)) return 0f;
        return d * dt / (1f + d * dt);
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, "A rigid body vector must be finite.");
    }

    protected override void OnEnable() => PhysicsWorld.For(SceneObject).Register(this);

    protected override void OnDisable() => Physics?.Unregister(this);
}
