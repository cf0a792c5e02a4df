using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Brevalon.Engine;

/// <summary>
/// The physics of a world, over the Jitter2 library: rigid bodies, colliders, triggers, contact callbacks,
/// queries, the gravity and the layer collision matrix.
/// </summary>
/// <remarks>
/// <para>The module adds itself to a world when the first <see cref="Collider"/> or <see cref="Rigidbody"/> is
/// enabled, or when the static <see cref="Physics"/> facade is first used; a host may also add it up front.</para>
/// <para>Each fixed step, after every FixedUpdate: (1) kinematic bodies and static colliders take their
/// transforms, dynamic bodies moved from code are teleported, forces are applied; (2) one single-threaded step
/// of the library in its deterministic solve mode; (3) dynamic bodies write their poses back to their
/// transforms; (4) trigger overlaps and collision contacts are gathered and compared with the last step's, and
/// the enter/stay/exit calls go out on the main thread, each call inside the world's exception guard.</para>
/// <para>Callback order is fixed: trigger pairs first, then collision pairs, each ordered by the registration
/// order of their two colliders (the order they were first enabled); within a pair the earlier collider's
/// side first; on each side the behaviours of the collider's object in component order, then those of its
/// rigid body's object when that is another object. Enter and stay calls come before the exit calls of pairs
/// that ended, in that same key order.</para>
/// <para>Determinism: the step is single-threaded in the library's deterministic solve mode, and everything the
/// module iterates (bodies, colliders, pairs, query results) is in registration order, so the same scene and
/// inputs give bit-identical poses run after run. Sleeping is off: bodies never fall asleep, so resting and
/// floating bodies keep reporting their contacts and react at once when gravity or velocity changes (the
/// game's scenes hold a handful of moving bodies, so the cost is small). <see cref="AllowSleeping"/> turns it on.</para>
/// <para>A collision pair counts as touching while the library keeps a contact for it whose surfaces are at
/// most <see cref="ContactOffset"/> apart (so a predicted contact of a near miss is not reported). Collision
/// calls come for pairs with at least one dynamic body; trigger calls for a trigger and a collider that has a
/// rigid body (dynamic or kinematic) on either side, found by exact overlap tests after each step.</para>
/// <para>Local worlds: a scene loaded with <see cref="LocalPhysicsMode.Physics3D"/> gets a physics world of its
/// own (<see cref="Scene.Physics"/>). It is not a module of the world: the shared module owns it and steps it
/// right after itself in every fixed step, local worlds in the order they were made. Its bodies and colliders
/// meet only each other, in contacts and in queries; it starts with the shared world's gravity, trigger-query
/// default, sleeping rule and layer matrix, and each is its own to change from then on. Unloading the scene ends
/// it at the end of the frame its objects are torn down; an ended world steps no more and answers every query
/// with nothing. A root that moves to a scene with other physics (kept alive across loads, or parented into
/// another scene) takes its bodies and colliders along, velocities kept.</para>
/// </remarks>
public sealed class PhysicsWorld : WorldModule
{
    /// <summary>Largest gap between two surfaces that still counts as touching for collision callbacks.</summary>
    public const float ContactOffset = 0.02f;

    /// <summary>The layer mask of every layer, the queries' default.</summary>
    public const int AllLayers = ~0;

    private readonly JWorld _jitter;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private long[] _dispatchKeys = new long[64];
    private ContactPair[] _dispatchPairs = new ContactPair[64];
    private int _dispatchCount;
    private bool _dispatchStale = true;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _hits = new();
    private readonly List<Collider> _scratch = new();
    private readonly Dictionary<long, OverlapMemo> _overlapMemo = new();
    private readonly List<long> _memoScratch = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _nextOrder;
    private readonly List<Collider> _movingStatics = new();
    // Colliders whose transforms changed since the last sync (told by their transforms), in no order.
    private readonly List<Collider> _changed = new();
    private int _staticVersion;
    private int _shapeVersion;
    private int _restVersion;
    private int _stillTriggersVersion;
    // The triggers that may have something to do in a step, and the versions they were picked at.
    private readonly List<Collider> _busyTriggers = new();
    private int _parkedRestVersion = -1, _parkedStaticVersion = -1, _parkedStillVersion = -1;
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _movingBodies = new();
    private int _bodyShapesVersion = -1;
    private int _subStep;
    private long _step;
    private long _syncedFrame = -1;
    private bool _disposed;
    private int _rayMask;
    private bool _rayTriggers;
    private readonly List<PhysicsWorld> _locals = new();
    private bool _endNoticed;

    /// <summary>Steps the pair table may stay larger than it was sized for before a warning says so.</summary>
    internal const int PairTableWarnSteps = 60;

    /// <summary>Whether the pair table is the small one this module made (false: the library's own size).</summary>
    private bool _pairTableSmall;

    /// <summary>The step since which the pair table is larger than it was sized for (-1: it is not).</summary>
    private long _pairTableLargeSince = -1;

    private bool _pairTableWarned;

    /// <summary>Rehashes the pair table into a smaller one (null when the library offers no way).</summary>
    private Action<int>? _pairResize;

    public PhysicsWorld()
    {
        _jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _jitter.BroadPhaseFilter = new PairFilter(this);
        _jitter.PostSubStep += OnSubStepDone;
        if (PairTable.TryResize(_jitter.DynamicTree, PairTable.Slots))
        {
            _pairTableSmall = true;
            _pairResize = PairTable.Resizer(_jitter.DynamicTree);
        }
        Array.Fill(_layerMatrix, uint.MaxValue);
        _rayFilter = RayAccepts;
    }

    /// <summary>World gravity in units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _jitter.Gravity = value.ToJ();
            WakeAll();
        }
    }

    /// <summary>Whether queries report trigger colliders when they are not told (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Lets resting bodies fall asleep (default false; see the class remarks). Switching it off wakes every body.</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set
        {
            // Sleeping bodies take their shapes out of the tree's updates themselves: the resting-shape
            // bookkeeping below stands aside while it is on.
            if (value) foreach (var rb in _bodies) Disturb(rb);
            _jitter.AllowDeactivation = value;
            if (!value) WakeAll();
        }
    }

    /// <summary>The scene that owns this physics world, or null for the world's shared one.</summary>
    public Scene? OwnerScene { get; private set; }

    /// <summary>True once the world was ended (its scene unloaded, or the world quit): no more steps, empty queries.</summary>
    public bool IsEnded => _disposed;

    /// <summary>The library's world, for diagnostics (the benchmark harness reads its timings and tables).</summary>
    internal JWorld Library => _jitter;

    /// <summary>
    /// Whether shapes whose bounds cannot change (static colliders, kinematic bodies at rest) are left out of the
    /// library's per-step bounds update (default true). Off, every shape is updated every step as the library
    /// does by itself: the results are the same, bit for bit, only slower. Set it before anything registers.
    /// </summary>
    internal bool RestingShapesLeaveTree { get; set; } = true;

    /// <summary>
    /// Whether kinematic bodies take their velocities through the library's setters and its tree regroups a leaf
    /// every step (not every fourth), as the library does by itself (default false: see <see cref="SetKinematicVelocities"/>). The
    /// results are the same, bit for bit, only slower; kept for comparing the two.
    /// </summary>
    internal bool LibraryVelocityWrites { get; set; }

    /// <summary>Steps taken, for the tree's regrouping every fourth one.</summary>
    private uint _steps;

    /// <summary>Shapes of moving kinematic bodies whose re-insertion was skipped because their bounds came out the same.</summary>
    internal long ReinsertionsSkipped { get; private set; }

    /// <summary>Number of rigid bodies taking part.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of enabled colliders taking part.</summary>
    public int ColliderCount => _colliders.Count;

    // ----- layers -----

    /// <summary>Stops (or with <paramref name="ignore"/> false, restores) contacts between two layers, in both directions.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerMatrix[layer1] &= ~(1u << layer2);
            _layerMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMatrix[layer1] |= 1u << layer2;
            _layerMatrix[layer2] |= 1u << layer1;
        }
        // Rebuilt shapes drop the library's cached pairs, so pairs already in contact are judged afresh.
        foreach (var c in _colliders) Rebuild(c);
    }

    /// <summary>True if contacts between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !LayersCollide(layer1, layer2);
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    // ----- local worlds -----

    /// <summary>The physics a scene object's bodies and colliders join: its scene's own, or the shared one.</summary>
    internal static PhysicsWorld For(SceneObject so) => so.Scene.LocalPhysics ?? so.World.GetOrAddModule<PhysicsWorld>();

    /// <summary>Gives <paramref name="scene"/> a physics world of its own, stepped by the shared module.</summary>
    internal static PhysicsWorld CreateLocal(Scene scene)
    {
        if (scene.LocalPhysics is { } existing) return existing;
        var shared = scene.World.GetOrAddModule<PhysicsWorld>();
        var local = new PhysicsWorld { World = scene.World, OwnerScene = scene };
        local._jitter.Gravity = shared._jitter.Gravity;
        local._jitter.AllowDeactivation = shared._jitter.AllowDeactivation;
        local.QueriesHitTriggers = shared.QueriesHitTriggers;
        Array.Copy(shared._layerMatrix, local._layerMatrix, local._layerMatrix.Length);
        shared._locals.Add(local);
        scene.LocalPhysics = local;
        return local;
    }

    /// <summary>The local worlds the shared module steps, in the order they were made (empty on a local world).</summary>
    public IReadOnlyList<PhysicsWorld> LocalWorlds => _locals;

    /// <summary>
    /// Moves the bodies and colliders under <paramref name="root"/> into the physics of the scene it now belongs
    /// to, when that differs from <paramref name="from"/>'s. Velocities are kept; pairs in the old world end.
    /// </summary>
    internal static void Rehome(SceneObject root, Scene from)
    {
        var to = root.Scene;
        if (from == to || from.LocalPhysics == to.LocalPhysics) return;
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        root.GetComponentsInChildren(colliders, includeInactive: true);
        bodies.RemoveAll(static b => b.Physics is null);
        colliders.RemoveAll(static c => c.Physics is null);
        if (bodies.Count == 0 && colliders.Count == 0) return;
        foreach (var c in colliders) c.Physics!.Unregister(c);
        foreach (var b in bodies) b.Physics!.Unregister(b);
        var target = For(root);
        foreach (var b in bodies) target.Register(b);
        foreach (var c in colliders) target.Register(c);
    }

    private void End()
    {
        if (_disposed) return;
        _disposed = true;
        // Whatever is still registered (nothing, normally: the scene's objects were torn down) lets go.
        foreach (var c in _colliders)
        {
            StopListening(c);
            c.Physics = null;
        }
        foreach (var rb in _bodies) { rb.Physics = null; rb.Body = null; }
        _colliders.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _dispatchStale = true;
        _byShape.Clear();
        _overlapMemo.Clear();
        _movingStatics.Clear();
        foreach (var c in _changed) c.SyncQueued = false;
        _changed.Clear();
        _triggers.Clear();
        _busyTriggers.Clear();
        _movingBodies.Clear();
        _jitter.Dispose();
    }

    protected internal override void OnEndOfFrame()
    {
        for (int i = _locals.Count - 1; i >= 0; i--)
        {
            var local = _locals[i];
            if (local.OwnerScene!.IsLoaded) continue;
            // The scene's objects are torn down in the frame's destroy pass; a scene unloaded after that pass
            // (by an end-of-frame load) is torn down next frame, so wait for it once.
            if (local._bodies.Count > 0 || local._colliders.Count > 0)
            {
                if (!local._endNoticed) { local._endNoticed = true; continue; }
            }
            local.End();
            _locals.RemoveAt(i);
        }
    }

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (_disposed || c.Physics == this) return;
        c.Physics = this;
        if (c.Order == 0) c.Order = ++_nextOrder;
        // Candidate lists kept from another world (a root moved between scenes) hold that world's colliders.
        c.StaticCandidatesVersion = -1;
        c.RestingCandidatesVersion = -1;
        c.GatherBoxKnown = false;
        InsertOrdered(_colliders, c, c.Order, static x => x.Order);
        Listen(c);
        c.ResolveAttachment = true;
        SyncCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Physics != this) return;
        RemoveShape(c);
        _colliders.Remove(c);
        c.Physics = null;
        if (c.SyncQueued)
        {
            c.SyncQueued = false;
            _changed.Remove(c);
        }
        StopListening(c);
    }

    /// <summary>Puts <paramref name="c"/> in its transform's chain of listening colliders (see <see cref="Collider.NextOnTransform"/>).</summary>
    private static void Listen(Collider c)
    {
        var t = c.OwnTransform;
        for (var x = t.Listener as Collider; x is not null; x = x.NextOnTransform)
        {
            if (x == c) return;
        }
        c.NextOnTransform = t.Listener as Collider;
        t.Listener = c;
    }

    private static void StopListening(Collider c)
    {
        var t = c.OwnTransform;
        if (t.Listener == c) t.Listener = c.NextOnTransform;
        else
        {
            for (var x = t.Listener as Collider; x is not null; x = x.NextOnTransform)
            {
                if (x.NextOnTransform != c) continue;
                x.NextOnTransform = c.NextOnTransform;
                break;
            }
        }
        c.NextOnTransform = null;
    }

    /// <summary>The transform of <paramref name="c"/> changed: it is synced at the next step or query.</summary>
    internal void NoteChanged(Collider c)
    {
        if (c.SyncQueued) return;
        c.SyncQueued = true;
        _changed.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.Physics == this) return;
        rb.Physics = this;
        if (rb.Order == 0) rb.Order = ++_nextOrder;
        rb.RepairMass();
        rb.NearTriggersVersion = -1;
        InsertOrdered(_bodies, rb, rb.Order, static x => x.Order);
        var t = rb.Transform;
        var body = _jitter.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.Body = body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        ApplyContinuousCollision(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        ApplyConstraints(rb);
        rb.AppliedDampingStep = -1f;
        rb.TeleportPending = false;
        rb.SyncedVersion = t.Version;
        rb.RestKnown = false;
        rb.ShapesResting = false;
        RefreshMass(rb);
        body.SetActivationState(true);

        // Colliders on the object and below now move with this body.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.Physics != this) continue;
            c.ResolveAttachment = true;
            SyncCollider(c);
        }
        _scratch.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Physics != this) return;
        foreach (var c in _colliders)
        {
            if (c.Attached != rb) continue;
            RemoveShape(c);
            c.Attached = null;
            c.ResolveAttachment = true;
        }
        if (!_disposed && rb.Body is not null)
        {
            Disturb(rb);
            // Keep the motion it had, for readers and for when it is enabled again.
            rb.RememberMotion(rb.Body.Velocity.ToNumerics(), rb.Body.AngularVelocity.ToNumerics());
            _jitter.Remove(rb.Body);
        }
        rb.Body = null;
        rb.Physics = null;
        _bodies.Remove(rb);
        // What was attached becomes static (or joins a body further up).
        foreach (var c in _colliders)
        {
            if (c.Shape is null) SyncCollider(c);
        }
    }

    private static void InsertOrdered<T>(List<T> list, T item, int order, Func<T, int> orderOf)
    {
        int i = list.Count;
        while (i > 0 && orderOf(list[i - 1]) > order) i--;
        list.Insert(i, item);
    }

    /// <summary>Rebuilds a collider's solid after a change of its settings.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Physics != this || _disposed) return;
        RemoveShape(c);
        c.ResolveAttachment = true;
        SyncCollider(c);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || _disposed) return;
        Disturb(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Start from where the transform is now (it may have been re-parented while kinematic).
            TeleportToTransform(rb);
        }
        ApplyContinuousCollision(rb);
        RefreshMass(rb);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Continuous collision for a body that asks for it: a dynamic body always, a kinematic body in the steps it
    /// moves. A kinematic body at rest sweeps nothing (its swept bounds are its bounds) and can only meet
    /// dynamic bodies, which sweep against it themselves; leaving it out saves its shapes' queries every step
    /// (a parked chair has ten) and changes no result.
    /// </summary>
    internal void ApplyContinuousCollision(Rigidbody rb)
    {
        if (rb.Body is not { } body || _disposed) return;
        bool on = rb.ContinuousCollision
            && (!rb.IsKinematic || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero);
        if (body.EnableCcd != on) body.EnableCcd = on;
    }

    /// <summary>
    /// After the library has moved the bodies in a step and before it updates the bounds of their shapes in its
    /// tree: a kinematic body that did not move in this step or the one before (no velocity, no spin, the same
    /// pose bit for bit, nothing set from outside) would get the very bounds its shapes already have, so its
    /// shapes leave the tree's per-step update (a parked chair has ten) until it moves again. The tree still
    /// holds them for queries and pairs; the library's own bookkeeping (its sleeping rule) is left alone while
    /// sleeping is allowed.
    /// </summary>
    private void OnSubStepDone(TimeStep timeStep)
    {
        if (++_subStep < timeStep.SubstepCount) return;
        if (_jitter.AllowDeactivation || !RestingShapesLeaveTree) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } body) continue;
            ref var data = ref body.Data;
            bool still = data.Velocity == JVector.Zero && data.AngularVelocity == JVector.Zero
                && data.MotionType == MotionType.Kinematic && data.IsActive;
            if (still && rb.RestKnown && Same(data.Position, rb.RestPosition) && Same(data.Orientation, rb.RestOrientation))
            {
                if (!rb.ShapesResting) RestShapes(rb, resting: true);
            }
            else if (rb.ShapesResting) RestShapes(rb, resting: false);
            rb.RestKnown = still;
            rb.RestPosition = data.Position;
            rb.RestOrientation = data.Orientation;
        }
    }

    /// <summary>Something outside the step changes the body (its pose, shapes or motion): its shapes are updated again.</summary>
    private void Disturb(Rigidbody rb)
    {
        rb.RestKnown = false;
        if (rb.ShapesResting) RestShapes(rb, resting: false);
    }

    private void RestShapes(Rigidbody rb, bool resting)
    {
        rb.ShapesResting = resting;
        _restVersion++;
        if (!resting) rb.TriggerBoundsResting = false;
        if (_disposed || rb.Body is not { } body) return;
        var tree = _jitter.DynamicTree;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (resting) tree.DeactivateProxy(shape);
            else if (!tree.IsActive(shape)) tree.ActivateProxy(shape);
        }
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || _disposed) return;
        var c = rb.Constraints;
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || _disposed) return;
        body.SetMassInertia(rb.Mass);
        var r = rb.InertiaTensorRotation;
        if (r != Quaternion.Identity)
        {
            // Turning the tensor's principal axes: R I⁻¹ Rᵀ is the inverse of R I Rᵀ.
            var inverse = body.InverseInertia;
            var m = JMatrix.CreateFromQuaternion(r.ToJ());
            var turned = JSymmetricMatrix.Transform(in inverse, in m);
            body.SetMassInertia(in turned, 1f / rb.Mass, setAsInverse: true);
        }
    }

    internal void TeleportToTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || _disposed) return;
        Disturb(rb);
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        rb.TeleportPending = false;
    }

    private void WakeAll()
    {
        foreach (var rb in _bodies) rb.Body?.SetActivationState(true);
    }

    // ----- colliders and their solids -----

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Physics == this) return rb;
        }
        return null;
    }

    /// <summary>Brings one collider's solid and placement up to date with its transform and settings.</summary>
    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        if (!c.ResolveAttachment && version == c.SyncedVersion && c.Shape is not null) return;
        bool resolved = !c.ResolveAttachment;
        c.ResolveAttachment = false;

        var rb = FindBody(c);
        var scale = t.LossyScale;
        Vector3 offset;
        Quaternion rotation;
        var scaledCenter = c.Center * scale;
        if (rb is null || rb.SceneObject == c.SceneObject)
        {
            // A collider on its body's own object sits where the body is: only its scale can change its solid.
            if (resolved && rb is not null && rb == c.Attached && c.Shape is not null && c.PlacementKnown && Bits.Same(scale, c.PlacedScale))
            {
                c.SyncedVersion = version;
                return;
            }
            offset = scaledCenter;
            rotation = c.AxisRotation;
        }
        else
        {
            var bt = rb.Transform;
            var position = t.Position;
            var turn = t.Rotation;
            var bodyPosition = bt.Position;
            var bodyTurn = bt.Rotation;
            // The same poses as last time, bit for bit, place the solid where it is (a chair whose rotation is
            // written every frame without changing).
            if (resolved && rb == c.Attached && c.Shape is not null && c.PlacementKnown && Bits.Same(scale, c.PlacedScale)
                && Bits.Same(position, c.PlacedPosition) && Bits.Same(turn, c.PlacedRotation)
                && Bits.Same(bodyPosition, c.PlacedBodyPosition) && Bits.Same(bodyTurn, c.PlacedBodyRotation))
            {
                c.SyncedVersion = version;
                return;
            }
            var inv = Quaternion.Inverse(bodyTurn);
            var relRot = Quaternion.Normalize(inv * turn);
            offset = Vector3.Transform(position - bodyPosition, inv) + Vector3.Transform(scaledCenter, relRot);
            rotation = relRot * c.AxisRotation;
            c.PlacedPosition = position;
            c.PlacedRotation = turn;
            c.PlacedBodyPosition = bodyPosition;
            c.PlacedBodyRotation = bodyTurn;
        }
        c.PlacedScale = scale;
        c.PlacementKnown = rb is not null;

        bool rebuild = c.Shape is null || rb != c.Attached || !Near(scale, c.SyncedScale)
            || !Near(offset, c.BodyOffset) || !Near(rotation, c.BodyRotation);
        if (rebuild)
        {
            RemoveShape(c);
            c.Attached = rb;
            c.Primitive = c.BuildPrimitive(scale);
            c.SyncedScale = scale;
            c.BodyOffset = offset;
            c.BodyRotation = rotation;
            AddShape(c);
        }
        else if (c.OwnBody is { } own)
        {
            // One move to the new pose: the library re-inserts a body's shapes into its tree on each change of
            // position or orientation, so the position goes into the body's data and the orientation's change
            // moves it (the same end state as two moves, at half the cost: a spinning, bobbing snack's trigger
            // moves every step).
            own.Data.Position = t.Position.ToJ();
            own.Orientation = t.Rotation.ToJ();
            NoteStaticMoved(c);
        }
        c.SyncedVersion = version;
    }

    private void AddShape(Collider c)
    {
        if (_disposed) return;
        var solid = c.Primitive.CreateShape();
        RigidBodyShape shape = c.BodyOffset == Vector3.Zero && c.BodyRotation == Quaternion.Identity
            ? solid
            : new TransformedShape(solid, c.BodyOffset.ToJ(), JMatrix.CreateFromQuaternion(c.BodyRotation.ToJ()));
        if (c.Attached is { Body: { } body } rb)
        {
            Disturb(rb);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body = body;
            c.OwnBody = null;
            RefreshMass(rb);
        }
        else
        {
            var t = c.Transform;
            var own = _jitter.CreateRigidBody();
            own.Tag = c;
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            own.Position = t.Position.ToJ();
            own.Orientation = t.Rotation.ToJ();
            own.MotionType = MotionType.Static;
            // A static body never moves in a step, and every move from here (SyncCollider) sets its pose through
            // the library, which recomputes the shape's bounds then: the tree's per-step bounds update would only
            // compute them again, bit for bit.
            if (RestingShapesLeaveTree)
            {
                _jitter.DynamicTree.DeactivateProxy(shape);
                // Nor does the library's per-step work over active bodies (island lookup, integration, the
                // sleep check) do anything for a static body but pass it by: it goes to sleep at once, as the
                // library would put it to sleep itself with sleeping allowed. The library never wakes a static
                // body again (moving it or a contact with it only marks its island), solves contacts for their
                // dynamic bodies alone, and islands share no dynamic body, so the order they are solved in (the
                // only thing a sleeping static body's island changes) does not change a result.
                if (!_jitter.AllowDeactivation) _jitter.ForceSleepIsland(own.Island);
            }
            c.OwnBody = own;
            c.Body = own;
        }
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        _shapeVersion++;
        if (c.OwnBody is not null) _staticVersion++;
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        _byShape.Remove(shape.ShapeId);
        _shapeVersion++;
        if (c.OwnBody is not null) _staticVersion++;
        if (c.MovingStatic)
        {
            c.MovingStatic = false;
            _movingStatics.Remove(c);
        }
        if (!_disposed)
        {
            if (c.OwnBody is not null) _jitter.Remove(c.OwnBody);
            else if (c.Body is not null && c.Attached is { Body: not null } rb && rb.Body == c.Body)
            {
                Disturb(rb);
                c.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                RefreshMass(rb);
            }
        }
        c.Shape = null;
        c.Body = null;
        c.OwnBody = null;
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return d.X <= 1e-5f && d.Y <= 1e-5f && d.Z <= 1e-5f;
    }

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    /// <summary>
    /// Brings every static collider to its transform and every changed collider's solid up to date now. The
    /// step does this by itself, and queries do it once per frame; call it after moving colliders when a query
    /// in the same frame must see the move.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        // Only colliders whose transforms changed can be out of date (every other change of a collider, its
        // settings or its body syncs it at once). They go in registration order, as a walk over every collider
        // meets them: a rebuilt solid takes the library's next shape id, and ids order the library's contacts.
        int n = _changed.Count;
        if (n > 0)
        {
            // A handful a step, mostly in order already: an insertion sort (a comparer-based sort allocates).
            for (int i = 1; i < n; i++)
            {
                var c = _changed[i];
                int j = i;
                while (j > 0 && _changed[j - 1].Order > c.Order)
                {
                    _changed[j] = _changed[j - 1];
                    j--;
                }
                _changed[j] = c;
            }
            for (int i = 0; i < n; i++)
            {
                var c = _changed[i];
                c.SyncQueued = false;
                if (c.Physics != this) continue;
                if (!c.ResolveAttachment && c.Shape is not null && c.OwnTransform.Version == c.SyncedVersion) continue;
                SyncCollider(c);
            }
            _changed.RemoveRange(0, n);
        }
        _syncedFrame = World?.Time.FrameCount ?? -1;
    }

    private void EnsureQuerySync()
    {
        long frame = World?.Time.FrameCount ?? -1;
        if (frame != _syncedFrame) SyncTransforms();
    }

    // ----- the step -----

    protected internal override void OnFixedStep(float fixedDeltaTime)
    {
        if (_disposed) return;
        StepOnce(fixedDeltaTime);
        for (int i = 0; i < _locals.Count; i++)
        {
            var local = _locals[i];
            if (!local._disposed && local.OwnerScene!.IsLoaded) local.StepOnce(fixedDeltaTime);
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds: sync in, step, sync out, contact calls.</summary>
    internal void StepOnce(float dt)
    {
        try
        {
            SyncBodiesIn(dt);
            SyncTransforms();
            _subStep = 0;
            // The library regroups one leaf of its tree each step so that queries stay fast as shapes come, go and
            // move (about 2 % of an autoplayed run). Every fourth step keeps the tree as good (its cost within 1 %
            // of every step's over a 20-level run, where without any regrouping it ends up 40 % costlier) for a
            // quarter of that. No result depends on how the tree groups its leaves: pairs are keyed by leaf, and
            // every query's results are put in order.
            _jitter.DynamicTree.EnableAutomaticOptimization = LibraryVelocityWrites || (_steps++ & 3) == 0;
            _jitter.Step(dt, multiThread: false);
            if (_pairTableSmall) CheckPairTable();
            SyncBodiesOut();
            GatherContacts();
        }
        catch (Exception e) when (e is not ModuleStepException)
        {
            throw new ModuleStepException(Suspect(), e);
        }
        Dispatch();
    }

    /// <summary>
    /// Watches the library's pair table: makes it small again once the pairs have fallen back, and warns once
    /// when it has stayed larger than it was sized for a second of steps (a scene that needs more, not the one
    /// frame a restarted level shares with the copy it replaces).
    /// </summary>
    private void CheckPairTable()
    {
        var (slots, pairs) = _jitter.DynamicTree.HashSetInfo;
        if (slots > PairTable.Slots && pairs * 4 <= PairTable.Slots && _pairResize is not null)
        {
            _pairResize(PairTable.Slots);
            slots = _jitter.DynamicTree.HashSetInfo.TotalSize;
        }
        if (slots <= PairTable.Slots)
        {
            _pairTableLargeSince = -1;
            return;
        }
        if (_pairTableLargeSince < 0) _pairTableLargeSince = _step;
        else if (_step - _pairTableLargeSince == PairTableWarnSteps && !_pairTableWarned)
        {
            _pairTableWarned = true;
            Log.Warning($"Physics: the table of potential contact pairs has held more than the {PairTable.Slots / 2} pairs it was sized for over {PairTableWarnSteps} steps ({pairs} now); it grew to {slots} slots, and every step scans all of them until the pairs fall back to {PairTable.Slots / 4}.");
        }
    }

    /// <summary>The object most likely to blame for a failed step: the first body whose state is not finite.</summary>
    private string? Suspect()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } body) continue;
            var p = body.Position;
            var v = body.Velocity;
            if (!float.IsFinite((float)(p.X + p.Y + p.Z)) || !float.IsFinite((float)(v.X + v.Y + v.Z)))
            {
                try { return $"object '{rb.SceneObject.GetPath()}'"; }
                catch (InvalidOperationException) { return null; }
            }
        }
        return null;
    }

    private void SyncBodiesIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.AppliedDampingStep != dt)
            {
                body.Damping = (rb.DampingFactor(dt, angular: false), rb.DampingFactor(dt, angular: true));
                rb.AppliedDampingStep = dt;
            }
            if (rb.IsKinematic)
            {
                // A resting body whose transform was not touched since the last step would get the same zero
                // velocities again (it sits exactly on its transform), and its last pose is the one it has.
                if (rb.ShapesResting && !rb.TeleportPending && t.Version == rb.SyncedVersion) continue;
                var pos = t.Position;
                var rot = t.Rotation;
                if (rb.TeleportPending)
                {
                    Disturb(rb);
                    body.Position = pos.ToJ();
                    body.Orientation = rot.ToJ();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.TeleportPending = false;
                }
                else
                {
                    // The velocity that lands the body on its transform at the end of this step.
                    SetKinematicVelocities(rb, body, ((pos - body.Position.ToNumerics()) / dt).ToJ(),
                        AngularVelocityBetween(body.Orientation.ToNumerics(), rot, dt).ToJ());
                }
                ApplyContinuousCollision(rb);
                rb.SyncedVersion = t.Version;
            }
            else
            {
                if (rb.TeleportPending || t.Version != rb.SyncedVersion)
                {
                    body.Position = t.Position.ToJ();
                    body.Orientation = t.Rotation.ToJ();
                    rb.TeleportPending = false;
                    rb.SyncedVersion = t.Version;
                }
                if (rb.PendingAcceleration != Vector3.Zero)
                {
                    body.Velocity += rb.Freeze(rb.PendingAcceleration * dt).ToJ();
                    rb.PendingAcceleration = Vector3.Zero;
                }
            }
            rb.PreStepVelocity = body.Velocity.ToNumerics();
            rb.PreviousPosition = body.Position.ToNumerics();
            rb.PreviousRotation = body.Orientation.ToNumerics();
        }
    }

    /// <summary>
    /// Gives a kinematic body this step's velocities and sweep, re-inserting each of its shapes in the library's
    /// tree at most once, and not at all when its bounds come out the same. The library's velocity setters
    /// re-insert a swept body's shapes whenever a velocity changes (a body that moved and turned paid two a step,
    /// and one more when its sweep was switched off after them; a parked chair whose spin is a rounding residue
    /// paid one for each of its ten shapes every step). A re-insertion keeps the shape's leaf (its node id, which
    /// the pairs are keyed by), sets the leaf's bounds to the shape's, and makes the shape's pairs those of its new
    /// bounds: so one re-insertion with the final velocities and sweep gives the same bounds and pairs as the
    /// setters' two, and a shape whose new bounds equal its leaf's, bit for bit, would get back exactly the
    /// bounds and pairs it has. Only the grouping of the tree's inner nodes may differ, which no result
    /// depends on (see the constructor).
    /// </summary>
    private void SetKinematicVelocities(Rigidbody rb, RigidBody body, JVector velocity, JVector angularVelocity)
    {
        ref var data = ref body.Data;
        if (LibraryVelocityWrites || data.AllowedMotion != MotionAxes.All)
        {
            // Frozen axes are cleared by the setters.
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
            return;
        }
        bool changed = data.Velocity != velocity || data.AngularVelocity != angularVelocity;
        data.Velocity = velocity;
        data.AngularVelocity = angularVelocity;
        if (velocity != JVector.Zero || angularVelocity != JVector.Zero) body.SetActivationState(true);
        bool swept = body.EnableCcd;
        ApplyContinuousCollision(rb); // switching the sweep on or off re-inserts the shapes itself
        if (body.EnableCcd != swept || !swept || !changed) return;
        float sweptDt = BroadphaseStepDt(_jitter);
        var tree = _jitter.DynamicTree;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(sweptDt);
            if (SameBox(shape.WorldBoundingBox, tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox))
            {
                ReinsertionsSkipped++;
                continue;
            }
            tree.Update(shape, sweptDt);
        }
    }

    private static bool SameBox(in JBoundingBox box, in TreeBox leaf) =>
        box.Min.X == leaf.Min.X && box.Min.Y == leaf.Min.Y && box.Min.Z == leaf.Min.Z
        && box.Max.X == leaf.Max.X && box.Max.Y == leaf.Max.Y && box.Max.Z == leaf.Max.Z;

    /// <summary>The step length the library sweeps a body's bounds over when it re-inserts them (its last step's).</summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method,
        Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(JWorld world);

    /// <summary>World angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float s = v.Length();
        if (s < 1e-6f) return v * (2f / dt);
        float angle = 2f * MathF.Atan2(s, dq.W);
        return v * (angle / (s * dt));
    }

    private void SyncBodiesOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            rb.SyncedVersion = t.Version;
        }
    }

    // ----- contacts -----

    private void GatherContacts()
    {
        _step++;
        GatherTriggers();
        GatherCollisions();
    }

    private void GatherTriggers()
    {
        PruneOverlapMemo();
        PruneMovingStatics();
        GatherBodyShapes();
        // Most triggers have nothing to do in a step: they keep still where no collider of a resting body or no
        // static collider meets them (a snack in the air). Such a trigger is parked and passed by until a body
        // starts or stops resting, a static collider comes, goes, starts or stops moving, or a trigger comes, goes
        // or comes to rest; nothing else can move it or give it a candidate (its own move is one of those). The
        // moving bodies still meet it from their side below.
        bool all = _parkedRestVersion != _restVersion || _parkedStaticVersion != _staticVersion
            || _parkedStillVersion != _stillTriggersVersion;
        if (all)
        {
            _parkedRestVersion = _restVersion;
            _parkedStaticVersion = _staticVersion;
            _parkedStillVersion = _stillTriggersVersion;
            _busyTriggers.Clear();
        }
        var triggers = all ? _triggers : _busyTriggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsAlive) continue;
            var box = trigger.Shape!.WorldBoundingBox;
            // A trigger whose bounds changed since the last step meets the moving bodies here; one that keeps
            // still is found from the bodies' side below. One that comes to rest joins the bodies' lists.
            if (!trigger.GatherBoxKnown || !Same(trigger.GatherBox, box))
            {
                trigger.GatherBox = box;
                trigger.GatherBoxKnown = true;
                trigger.TriggerMoving = true;
            }
            else if (trigger.TriggerMoving)
            {
                trigger.TriggerMoving = false;
                _stillTriggersVersion++;
            }
            // Every registered shape whose bounds meet the trigger's is a candidate. Colliders on bodies: the few
            // bodies' boxes are checked first, then the colliders of those whose box meets it. Those of resting
            // bodies are found once and kept while the trigger's bounds stay the same bit for bit and no body
            // starts or stops resting.
            if (trigger.RestingCandidatesVersion != _restVersion || !Same(trigger.RestingCandidatesBox, box))
                FindRestingShapes(trigger, in box);
            var resting = trigger.RestingCandidates!;
            for (int k = 0; k < resting.Count; k++) TouchTrigger(trigger, resting[k]);
            if (trigger.TriggerMoving)
            {
                for (int b = 0; b < _movingBodies.Count; b++) TouchBodyShapes(trigger, in box, _movingBodies[b]);
            }
            // A trigger without a body pairs only with colliders on a body.
            if (trigger.Attached is null)
            {
                if (all && (trigger.TriggerMoving || resting.Count > 0 || trigger.MovingStatic)) _busyTriggers.Add(trigger);
                continue;
            }
            // Static colliders: those that keep still are found once and kept while the trigger's bounds stay
            // the same bit for bit and no static collider comes, goes, or starts or stops moving; the moving ones
            // are checked every step.
            if (trigger.StaticCandidatesVersion != _staticVersion || !Same(trigger.StaticCandidatesBox, box))
                FindStillStatics(trigger, in box);
            var still = trigger.StaticCandidates!;
            for (int k = 0; k < still.Count; k++) TouchTrigger(trigger, still[k]);
            for (int k = 0; k < _movingStatics.Count; k++)
            {
                var other = _movingStatics[k];
                if (JBoundingBox.Disjoint(other.Shape!.WorldBoundingBox, in box)) continue;
                TouchTrigger(trigger, other);
            }
            if (all && (trigger.TriggerMoving || resting.Count > 0 || still.Count > 0 || _movingStatics.Count > 0 || !trigger.Attached.ShapesResting))
                _busyTriggers.Add(trigger);
        }
        // Triggers that kept still and the moving bodies: each moving body keeps the still triggers whose bounds
        // meet a box around its own (its bounds plus a margin), while its bounds stay inside that box and no
        // trigger comes, goes or comes to rest; a trigger in the list that started moving was met above. What is
        // tested per pair is the same as from the triggers' side: the body's box against the trigger's first.
        for (int b = 0; b < _movingBodies.Count; b++)
        {
            var rb = _movingBodies[b];
            if (rb.NearTriggersVersion != _stillTriggersVersion || !Inside(in rb.TriggerBounds, in rb.NearTriggersBox))
                FindNearTriggers(rb);
            var near = rb.NearTriggers;
            for (int k = 0; k < near.Count; k++)
            {
                var trigger = near[k];
                if (!trigger.IsAlive || trigger.TriggerMoving) continue;
                TouchBodyShapes(trigger, in trigger.GatherBox, rb);
            }
        }
    }

    /// <summary>Marks the pairs of <paramref name="trigger"/> (its bounds <paramref name="box"/>) and the colliders of a moving body that meet it.</summary>
    private void TouchBodyShapes(Collider trigger, in JBoundingBox box, Rigidbody rb)
    {
        if (JBoundingBox.Disjoint(in rb.TriggerBounds, in box)) return;
        var shapes = rb.TriggerShapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var other = shapes[k];
            if (other == trigger || JBoundingBox.Disjoint(other.Shape!.WorldBoundingBox, in box)) continue;
            TouchTrigger(trigger, other);
        }
    }

    /// <summary>How far around a moving body's bounds the still triggers it keeps are looked for.</summary>
    private const float NearTriggerMargin = 0.5f;

    /// <summary>The still triggers whose bounds meet a box around <paramref name="rb"/>'s bounds, kept on the body.</summary>
    private void FindNearTriggers(Rigidbody rb)
    {
        var margin = new JVector(NearTriggerMargin);
        var around = new JBoundingBox(rb.TriggerBounds.Min - margin, rb.TriggerBounds.Max + margin);
        var list = rb.NearTriggers;
        list.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (!trigger.IsAlive || trigger.TriggerMoving || JBoundingBox.Disjoint(in around, in trigger.GatherBox)) continue;
            list.Add(trigger);
        }
        rb.NearTriggersBox = around;
        rb.NearTriggersVersion = _stillTriggersVersion;
    }

    /// <summary>The colliders of resting bodies whose bounds meet <paramref name="box"/>, a trigger's bounds.</summary>
    private void FindRestingShapes(Collider trigger, in JBoundingBox box)
    {
        var list = trigger.RestingCandidates ??= new List<Collider>();
        list.Clear();
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (!rb.ShapesResting || rb.TriggerShapes.Count == 0 || JBoundingBox.Disjoint(in rb.TriggerBounds, in box)) continue;
            for (int k = 0; k < rb.TriggerShapes.Count; k++)
            {
                var other = rb.TriggerShapes[k];
                if (other == trigger || !MayPair(trigger, other) || JBoundingBox.Disjoint(other.Shape!.WorldBoundingBox, in box)) continue;
                list.Add(other);
            }
        }
        trigger.RestingCandidatesBox = box;
        trigger.RestingCandidatesVersion = _restVersion;
    }

    /// <summary>The static colliders that keep still and whose bounds meet <paramref name="box"/>, the bounds of a trigger on a body.</summary>
    private void FindStillStatics(Collider trigger, in JBoundingBox box)
    {
        var list = trigger.StaticCandidates ??= new List<Collider>();
        list.Clear();
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _jitter.DynamicTree.Query(ref sink, in box);
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var other)) continue;
            if (other.OwnBody is null || other.MovingStatic || !MayPair(trigger, other)) continue;
            list.Add(other);
        }
        _candidates.Clear();
        trigger.StaticCandidatesBox = box;
        trigger.StaticCandidatesVersion = _staticVersion;
    }

    /// <summary>A static collider moved: it is checked every step, from the first move until it has kept still for a while.</summary>
    private void NoteStaticMoved(Collider c)
    {
        c.LastMoveStep = _step;
        if (c.MovingStatic) return;
        c.MovingStatic = true;
        _movingStatics.Add(c);
        _staticVersion++;
    }

    /// <summary>Static colliders that have not moved for 128 steps count as still again (checked every 256 steps).</summary>
    private void PruneMovingStatics()
    {
        if ((_step & 255) != 0 || _movingStatics.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < _movingStatics.Count; i++)
        {
            var c = _movingStatics[i];
            if (c.LastMoveStep >= _step - 128) _movingStatics[kept++] = c;
            else c.MovingStatic = false;
        }
        if (kept == _movingStatics.Count) return;
        _movingStatics.RemoveRange(kept, _movingStatics.Count - kept);
        _staticVersion++;
    }

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/> (false when either holds a NaN).</summary>
    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer)
        => outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
            && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private static bool Same(in JBoundingBox a, in JBoundingBox b) => Same(a.Min, b.Min) && Same(a.Max, b.Max);

    /// <summary>
    /// Whether <paramref name="trigger"/> and <paramref name="other"/> can be a pair at all, by what changes only
    /// with their solids (trigger flags, attachment) and never with their poses or objects.
    /// </summary>
    private static bool MayPair(Collider trigger, Collider other)
    {
        // Two triggers are one pair: the earlier one finds it.
        if (other.IsTrigger && other.Order < trigger.Order) return false;
        if (trigger.Attached is null && other.Attached is null) return false;
        return trigger.Attached is null || trigger.Attached != other.Attached;
    }

    /// <summary>Marks the pair of <paramref name="trigger"/> and a collider whose bounds meet it, when it is one.</summary>
    private void TouchTrigger(Collider trigger, Collider other)
    {
        if (!other.IsAlive) return;
        if (!MayPair(trigger, other)) return;
        if (!LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer)) return;
        if (!TriggerOverlap(trigger, other)) return;
        Touch(trigger, other, isTrigger: true);
    }

    /// <summary>
    /// The exact overlap test of a trigger pair, remembered from the last step it was asked for: while both
    /// solids and both poses are the same, bit for bit (a trigger on a parked chair and the floor under it),
    /// the answer is the same. Pairs not asked for a while are forgotten.
    /// </summary>
    private bool TriggerOverlap(Collider trigger, Collider other)
    {
        var sa = trigger.Shape!;
        var sb = other.Shape!;
        var ba = trigger.Body!;
        var bb = other.Body!;
        var pa = ba.Position;
        var pb = bb.Position;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        long key = ((long)trigger.Order << 32) | (uint)other.Order;
        ref var memo = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_overlapMemo, key, out bool known);
        if (known && ReferenceEquals(memo.A, sa) && ReferenceEquals(memo.B, sb)
            && Same(memo.PA, pa) && Same(memo.PB, pb) && Same(memo.OA, oa) && Same(memo.OB, ob))
        {
            memo.Step = _step;
            return memo.Result;
        }
        bool result = NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
        memo = new OverlapMemo { A = sa, B = sb, PA = pa, PB = pb, OA = oa, OB = ob, Result = result, Step = _step };
        return result;
    }

    /// <summary>Forgets the remembered overlap tests of pairs not asked for in the last 64 steps (every 256 steps).</summary>
    private void PruneOverlapMemo()
    {
        if ((_step & 255) != 0 || _overlapMemo.Count == 0) return;
        _memoScratch.Clear();
        foreach (var (key, memo) in _overlapMemo)
        {
            if (memo.Step < _step - 64) _memoScratch.Add(key);
        }
        foreach (var key in _memoScratch) _overlapMemo.Remove(key);
        _memoScratch.Clear();
    }

    private static bool Same(JVector a, JVector b) => Bits.Same(a.X, b.X) && Bits.Same(a.Y, b.Y) && Bits.Same(a.Z, b.Z);

    private static bool Same(JQuaternion a, JQuaternion b)
        => Bits.Same(a.X, b.X) && Bits.Same(a.Y, b.Y) && Bits.Same(a.Z, b.Z) && Bits.Same(a.W, b.W);

    private struct OverlapMemo
    {
        public RigidBodyShape? A, B;
        public JVector PA, PB;
        public JQuaternion OA, OB;
        public bool Result;
        public long Step;
    }

    /// <summary>
    /// Every body's colliders (those in the tree), listed again when shapes came or went, and the box around their
    /// bounds, for this step's trigger gathering (kept while the body's shapes rest: their bounds do not change).
    /// </summary>
    private void GatherBodyShapes()
    {
        if (_bodyShapesVersion != _shapeVersion)
        {
            _bodyShapesVersion = _shapeVersion;
            _restVersion++;
            for (int b = 0; b < _bodies.Count; b++)
            {
                _bodies[b].TriggerShapes.Clear();
                _bodies[b].TriggerBoundsResting = false;
            }
            _triggers.Clear();
            _stillTriggersVersion++;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.IsTrigger && c.Shape is not null) _triggers.Add(c);
                if (c.Attached is not { } rb || c.Shape is null || !_byShape.ContainsKey(c.Shape.ShapeId)) continue;
                rb.TriggerShapes.Add(c);
            }
        }
        _movingBodies.Clear();
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var shapes = rb.TriggerShapes;
            if (shapes.Count == 0) continue;
            if (!rb.ShapesResting) _movingBodies.Add(rb);
            if (rb.TriggerBoundsResting && rb.ShapesResting) continue;
            rb.TriggerBounds = shapes[0].Shape!.WorldBoundingBox;
            for (int k = 1; k < shapes.Count; k++)
            {
                var bounds = shapes[k].Shape!.WorldBoundingBox;
                JBoundingBox.CreateMerged(in rb.TriggerBounds, in bounds, out rb.TriggerBounds);
            }
            rb.TriggerBoundsResting = rb.ShapesResting;
        }
    }

    private void GatherCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2)) continue;
                // A destroyed object is gone for callbacks from the call on, though it leaves at the end of the frame.
                if (!c1.IsAlive || !c2.IsAlive) continue;
                // Make c1 the collider on Body1: the contact normal points from Body1 to Body2.
                if (c1.Body != arbiter.Body1) (c1, c2) = (c2, c1);
                var p1 = arbiter.Body1.Position.ToNumerics();
                var p2 = arbiter.Body2.Position.ToNumerics();
                // A slot counts if it is valid now or was used by the last solve (a contact that stopped a
                // body and then broke as it moved is still a hit); the pair touches if any slot pushed or is
                // within the contact offset.
                uint slots = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
                bool touching = false;
                for (int k = 0; k < 4 && !touching; k++)
                {
                    if ((slots & (ContactData.MaskContact0 << k)) == 0) continue;
                    ref var contact = ref ContactAt(ref data, k);
                    var a = p1 + contact.RelativePosition1.ToNumerics();
                    var b = p2 + contact.RelativePosition2.ToNumerics();
                    touching = contact.Impulse > 0f || Vector3.Dot(b - a, contact.Normal.ToNumerics()) <= ContactOffset;
                }
                if (!touching) continue;
                var pair = Touch(c1, c2, isTrigger: false);
                if (pair is null) continue;
                bool aIsFirst = pair.A == c1;
                int count = 0;
                for (int k = 0; k < 4; k++)
                {
                    if ((slots & (ContactData.MaskContact0 << k)) == 0) continue;
                    ref var contact = ref ContactAt(ref data, k);
                    var a = p1 + contact.RelativePosition1.ToNumerics();
                    var b = p2 + contact.RelativePosition2.ToNumerics();
                    var n = contact.Normal.ToNumerics();
                    float sep = Vector3.Dot(b - a, n);
                    var point = (a + b) * 0.5f;
                    // Each side's normal points away from the other collider.
                    pair.ForA.Buffer[count] = new ContactPoint(point, aIsFirst ? -n : n, sep);
                    pair.ForB.Buffer[count] = new ContactPoint(point, aIsFirst ? n : -n, sep);
                    count++;
                }
                pair.ForA.ContactCount = count;
                pair.ForB.ContactCount = count;
                var va = pair.A.Attached?.PreStepVelocity ?? Vector3.Zero;
                var vb = pair.B.Attached?.PreStepVelocity ?? Vector3.Zero;
                pair.ForA.RelativeVelocity = va - vb;
                pair.ForB.RelativeVelocity = vb - va;
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Marks a pair as touching in this step; null if it was already seen in this step.</summary>
    private ContactPair? Touch(Collider c1, Collider c2, bool isTrigger)
    {
        var (a, b) = c1.Order < c2.Order ? (c1, c2) : (c2, c1);
        long key = ((long)a.Order << 32) | (uint)b.Order;
        // Trigger pairs sort before collision pairs.
        if (isTrigger) key |= long.MinValue;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = isTrigger;
            pair.Entered = false;
            pair.SeenStep = -1;
            pair.ForA.Collider = b;
            pair.ForA.ThisCollider = a;
            pair.ForA.Rigidbody = b.Attached;
            pair.ForB.Collider = a;
            pair.ForB.ThisCollider = b;
            pair.ForB.Rigidbody = a.Attached;
            pair.ForA.ContactCount = 0;
            pair.ForB.ContactCount = 0;
            pair.ForA.RelativeVelocity = Vector3.Zero;
            pair.ForB.RelativeVelocity = Vector3.Zero;
            _pairs.Add(key, pair);
            _dispatchStale = true;
        }
        if (pair.SeenStep == _step) return null;
        pair.SeenStep = _step;
        return pair;
    }

    private void Dispatch()
    {
        if (_pairs.Count == 0) return;
        // The pairs in key order, kept from the last step while no pair began or ended.
        if (_dispatchStale)
        {
            int n = _pairs.Count;
            if (_dispatchKeys.Length < n)
            {
                int size = Math.Max(n, _dispatchKeys.Length * 2);
                _dispatchKeys = new long[size];
                _dispatchPairs = new ContactPair[size];
            }
            Array.Clear(_dispatchPairs, 0, _dispatchCount);
            int filled = 0;
            foreach (var (key, value) in _pairs)
            {
                _dispatchKeys[filled] = key;
                _dispatchPairs[filled] = value;
                filled++;
            }
            Array.Sort(_dispatchKeys, _dispatchPairs, 0, filled);
            _dispatchCount = filled;
            _dispatchStale = false;
        }
        int count = _dispatchCount;
        // Enter and stay first, then exits, each in key order.
        for (int i = 0; i < count; i++)
        {
            var pair = _dispatchPairs[i];
            if (pair.SeenStep != _step) continue;
            bool entered = pair.Entered;
            pair.Entered = true;
            Deliver(pair, pair.IsTrigger
                ? (entered ? ContactCallback.OnTriggerStay : ContactCallback.OnTriggerEnter)
                : (entered ? ContactCallback.OnCollisionStay : ContactCallback.OnCollisionEnter));
        }
        for (int i = 0; i < count; i++)
        {
            long key = _dispatchKeys[i];
            var pair = _dispatchPairs[i];
            if (pair.SeenStep == _step) continue;
            _pairs.Remove(key);
            if (pair.Entered)
            {
                pair.ForA.ContactCount = 0;
                pair.ForB.ContactCount = 0;
                Deliver(pair, pair.IsTrigger ? ContactCallback.OnTriggerExit : ContactCallback.OnCollisionExit);
            }
            pair.A = null!;
            pair.B = null!;
            pair.ForA.Collider = pair.ForA.ThisCollider = pair.ForB.Collider = pair.ForB.ThisCollider = null!;
            pair.ForA.Rigidbody = pair.ForB.Rigidbody = null;
            _pairPool.Push(pair);
            _dispatchStale = true;
        }
    }

    private void Deliver(ContactPair pair, ContactCallback kind)
    {
        // ForB.Rigidbody is A's body and ForA.Rigidbody is B's, as captured when the pair began.
        Send(pair.A, pair.ForB.Rigidbody, kind, pair.IsTrigger ? null : pair.ForA, pair.B);
        Send(pair.B, pair.ForA.Rigidbody, kind, pair.IsTrigger ? null : pair.ForB, pair.A);
    }

    private static void Send(Collider self, Rigidbody? body, ContactCallback kind, Collision? collision, Collider other)
    {
        var own = self.SceneObject;
        SendTo(own, kind, collision, other);
        if (body is not null && body.SceneObject != own) SendTo(body.SceneObject, kind, collision, other);
    }

    private static void SendTo(SceneObject target, ContactCallback kind, Collision? collision, Collider other)
    {
        // No component of the object overrides this call (the parked chairs' triggers on the floor, every stay).
        if ((target.ContactCalls & (1 << (int)kind)) == 0 || !target.IsAlive) return;
        var list = target.ComponentList;
        int count = list.Count;
        var world = target.World;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            // A behaviour that does not override this call would only run the empty base method.
            if (list[i] is not Behaviour b || !b.Traits.Overrides(kind) || !b.IsActiveAndEnabled) continue;
            var previous = world.EnterCall(b);
            try
            {
                b.CallContact(kind, collision, other);
            }
            catch (Exception e)
            {
                World.ReportException(e, b, kind.ToString());
            }
            finally
            {
                world.LeaveCall(previous);
            }
        }
    }

    // ----- queries -----

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that touches the sphere, in registration order (the order
    /// colliders were first enabled). Triggers are included when <paramref name="triggers"/> (or, for
    /// <see cref="QueryTriggerInteraction.UseGlobal"/>, <see cref="QueriesHitTriggers"/>) says so. Colliders are
    /// seen where the last step (or sync) left them; static colliders moved since then are synced first, once per frame.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(center, radius, layerMask, triggers);
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    /// <summary>
    /// As <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, writing into
    /// <paramref name="results"/> without allocating; returns how many were written (the earliest colliders
    /// when there are more than fit).
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask, triggers);
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        _hits.Clear();
        return n;
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "A query centre must be finite.");
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query radius must be finite and not negative.");
        _hits.Clear();
        if (_disposed) return;
        EnsureQuerySync();
        bool withTriggers = HitsTriggers(triggers);
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _jitter.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c) || !c.IsAlive) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || (c.IsTrigger && !withTriggers)) continue;
            if (!OverlapsSphere(c, center, radius)) continue;
            _hits.Add(c);
        }
        _candidates.Clear();
        if (_hits.Count > 1) _hits.Sort(OrderComparer.Instance);
    }

    private static bool OverlapsSphere(Collider c, Vector3 center, float radius)
    {
        var body = c.Body!;
        var bq = body.Orientation.ToNumerics();
        var rot = bq * c.BodyRotation;
        var pos = body.Position.ToNumerics() + Vector3.Transform(c.BodyOffset, bq);
        var local = Vector3.Transform(center - pos, Quaternion.Conjugate(rot));
        return c.Primitive.OverlapsSphereLocal(local, radius);
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>
    /// (triggers as for the sphere query). A ray starting inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "A ray origin must be finite.");
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z) || direction.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "A ray direction must be finite and not zero.");
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length must not be negative.");
        hit = default;
        if (_disposed) return false;
        EnsureQuerySync();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && c.IsAlive
            && (_rayMask & (1 << c.SceneObject.Layer)) != 0 && (!c.IsTrigger || _rayTriggers);

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    protected internal override void OnQuit()
    {
        foreach (var local in _locals) local.OnQuit();
        _locals.Clear();
        if (_disposed) return;
        _disposed = true;
        _pairs.Clear();
        _dispatchStale = true;
        _byShape.Clear();
        _jitter.Dispose();
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private sealed class OrderComparer : IComparer<Collider>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Collider? x, Collider? y) => x!.Order.CompareTo(y!.Order);
    }

    /// <summary>Keeps triggers out of the solver and applies the layer collision matrix.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // The library makes nothing of a pair without a dynamic body once the filter lets it through (its
            // contact and sweep searches both stop there), so such a pair, most of a parked level's, is turned
            // away before the lookups.
            if (a.RigidBody is not { } ba || b.RigidBody is not { } bb
                || (ba.Data.MotionType != MotionType.Dynamic && bb.Data.MotionType != MotionType.Dynamic)) return false;
            if (!owner._byShape.TryGetValue(a.ShapeId, out var ca) || !owner._byShape.TryGetValue(b.ShapeId, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
