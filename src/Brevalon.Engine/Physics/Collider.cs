using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brevalon.Engine;

/// <summary>
/// A solid (or, as a trigger, a volume) attached to a scene object. With a <see cref="Rigidbody"/> on its object
/// or a parent it moves with that body; without one it is static and follows its transform whenever the
/// transform moves (a chair turned by the player moves its colliders).
/// </summary>
/// <remarks>
/// A collider takes part in the physics while it is enabled and its object is active; disabling it removes
/// it at once, and every contact and trigger it was in ends with an exit call after the next physics step.
/// A trigger pushes nothing: it reports overlaps with colliders that have a rigid body (dynamic or kinematic),
/// through <c>OnTriggerEnter/Stay/Exit</c> on the behaviours of both objects. The world scale of the
/// transform scales the solid (a sphere or capsule radius by the largest axis).
/// </remarks>
public abstract class Collider : Behaviour, ITransformListener
{
    [Authored] private bool isTrigger;
    [AuthoredRange(-1e5, 1e5)]
    [Authored] private Vector3 center;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? Physics;
    internal int Order;
    internal Rigidbody? Attached;
    internal JBody? Body;
    internal JBody? OwnBody;
    internal RigidBodyShape? Shape;
    internal int SyncedVersion = -1;
    internal bool ResolveAttachment = true;
    // Listed by PhysicsWorld as changed since its last sync (its transform told it).
    internal bool SyncQueued;
    // The colliders of one object listening to its transform: the first is the transform's listener, each
    // names the next (kept by PhysicsWorld while they are registered).
    internal Collider? NextOnTransform;
    internal Vector3 SyncedScale;
    internal Vector3 BodyOffset;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal ColliderPrimitive Primitive;

    // Its object's transform (a component never changes object), read by the per-step sync.
    internal Transform OwnTransform => _ownTransform ??= Transform;
    private Transform? _ownTransform;

    // The poses a collider on a body was last placed from (its own, its body's, its scale), kept by PhysicsWorld.
    internal bool PlacementKnown;
    internal Vector3 PlacedPosition, PlacedBodyPosition, PlacedScale;
    internal Quaternion PlacedRotation, PlacedBodyRotation;

    // Trigger gathering, owned by PhysicsWorld: a static collider that moves is checked against triggers every
    // step; a trigger on a body keeps the still static colliders its bounds met.
    internal bool MovingStatic;
    internal long LastMoveStep;
    internal List<Collider>? StaticCandidates;
    internal Jitter2.LinearMath.JBoundingBox StaticCandidatesBox;
    internal int StaticCandidatesVersion = -1;
    internal List<Collider>? RestingCandidates;
    internal Jitter2.LinearMath.JBoundingBox RestingCandidatesBox;
    internal int RestingCandidatesVersion = -1;

    // A trigger's bounds at the last gathering, and whether they changed then (a trigger that keeps still is
    // found from the moving bodies' side).
    internal Jitter2.LinearMath.JBoundingBox GatherBox;
    internal bool GatherBoxKnown;
    internal bool TriggerMoving;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeVersion++;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>Centre of the solid in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeVersion++;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or the nearest parent that has one), or null.</summary>
    public Rigidbody? AttachedRigidbody => Physics is not null ? Attached : SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>World axis-aligned bounds of the solid where its transform is now.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldPrimitive(out var prim, out var pos, out var rot);
            return prim.WorldBounds(pos, rot);
        }
    }

    /// <summary>
    /// The point of this collider's solid nearest to <paramref name="position"/> (world space), where its
    /// transform is now. A position inside the solid is returned unchanged.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        WorldPrimitive(out var prim, out var pos, out var rot);
        var local = Vector3.Transform(position - pos, Quaternion.Inverse(rot));
        return pos + Vector3.Transform(prim.ClosestPointLocal(local), rot);
    }

    /// <summary>The scaled solid for a world scale of <paramref name="scale"/>, in its own frame.</summary>
    internal abstract ColliderPrimitive BuildPrimitive(Vector3 scale);

    /// <summary>Turn from the object's axes to the solid's own frame (a capsule's axis is local Y of that frame).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Called by the size setters of the concrete colliders.</summary>
    protected void OnShapeChanged()
    {
        ShapeVersion++;
        Physics?.Rebuild(this);
    }

    /// <summary>Bumped whenever the solid's centre, size or trigger flag changes (with <see cref="Transform.Version"/>, what <see cref="Bounds"/> depends on).</summary>
    public int ShapeVersion { get; private set; }

    private void WorldPrimitive(out ColliderPrimitive prim, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var scale = t.LossyScale;
        prim = BuildPrimitive(scale);
        var rot = t.Rotation;
        position = t.Position + Vector3.Transform(center * scale, rot);
        rotation = rot * AxisRotation;
    }

    void ITransformListener.TransformChanged(Transform transform)
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.Physics?.NoteChanged(c);
    }

    protected override void OnEnable() => PhysicsWorld.For(SceneObject).Register(this);

    protected override void OnDisable() => Physics?.Unregister(this);
}
