using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Brevalon.Engine;
using Brevalon.Toolkit.Character;

namespace Brevalon.Game;

/// <summary>
/// A figure pacing along the world X axis between <see cref="NPCBounds"/> markers. It walks toward −X while
/// <see cref="walkSpeed"/> is positive and reverses at a bound; for a second after each turn further bound
/// contacts are ignored, so one bump is one turn. Hitting the flying character stops it dead and fails the level.
/// </summary>
/// <remarks>
/// <para>The walking itself is the character kit's: each physics step this hands the walk's direction to the
/// figure's <see cref="KhcSteerController"/> (all-directions mode: world right times −sign(walkSpeed), at
/// |walkSpeed|), which moves the transform; the figure's body is made kinematic on the first frame and
/// follows it. So the figure makes no contacts with the floor or other static scenery, while the flying
/// character, a dynamic body, still meets it. The heading stays this component's own half-second turn: the
/// steer controller never turns the figure.</para>
/// <para>A kinematic body makes no contacts with static colliders, so the figure meets its bounds itself,
/// measuring the gap between its solid collider's world bounds and those of each bound's collider level with
/// it (bounds are boxes across the walk), and stops at them as a body would: a bound within
/// <see cref="PhysicsWorld.ContactOffset"/> ahead is touched and the figure stands for that step (turning, when
/// bound contacts are honoured); a step that would run into a bound ends <see cref="StopShort"/> of the gap
/// short of it and touches it. A bound touched while contacts are ignored is pressed against, not walked
/// through; a touch is new only after the figure came away from the bound. Which side a bound is on is the
/// side of the figure's starting place (inside its beat) it lies on, so a leap that carries the figure into or
/// beyond a bound does not take it out of its beat: it turns there and walks back.</para>
/// </remarks>
public class NPCWalkSystem : Behaviour
{
    private const float TurnSeconds = 0.5f;
    private const float IgnoreBoundsSeconds = 1f;

    /// <summary>
    /// The part of the gap to a bound left by a step that would run into it (the figure ends a tenth of the gap
    /// short, where the physics solver used to stop the figure's dynamic body).
    /// </summary>
    public const float StopShort = 0.1f;

    /// <summary>Units per second along world −X (its sign flips at every turn).</summary>
    [AuthoredRange(-100, 100)]
    public float walkSpeed;

    /// <summary>Yaw, in degrees, the figure turns to on its first frame; 180 more at every turn; 0 switches turning off.</summary>
    [AuthoredRange(-3600, 3600)]
    public float rotateDecress = -90f;

    private Rigidbody? npcRigidBody;
    private bool enablecollision = true;
    private bool hasHitCharacter;
    private KhcSteerController? _steer;
    private Collider? _solid;
    private float _startX;
    // The bounds' colliders, found again when the objects change; those of them the figure touches now.
    private readonly List<Collider> _bounds = new(4);
    // Each bound's world box and the edges the walk compares with it, kept while its transform and its solid
    // are unchanged: bounds stand still, and every figure asks for every bound's box each step.
    private BoundEdges[] _boundBoxes = new BoundEdges[4];
    private readonly List<Collider> _touching = new(2);
    private long _boundsVersion = -1;
    private readonly List<NPCBounds> _markers = new();
    private readonly List<Collider> _markerColliders = new();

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

    /// <summary>Which way along world X the figure walks now: −1, 1, or 0 when it stands.</summary>
    public float Heading => walkSpeed > 0f ? -1f : walkSpeed < 0f ? 1f : 0f;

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
        if (npcRigidBody is null) Engine.Log.Warning($"The walking figure '{SceneObject.GetPath()}' has no rigid body; nothing meets it.", this);
        // The kit moves the transform; the body follows it.
        else npcRigidBody.IsKinematic = true;
        _steer = GetComponent<KhcSteerController>();
        if (_steer is null) Engine.Log.Warning($"The walking figure '{SceneObject.GetPath()}' has no KhcSteerController; it stands still.", this);
        else _steer.IsRotatable = false;
        _solid = FindSolid();
        _startX = Transform.Position.X;
        if (rotateDecress != 0f)
        {
            Transform.Rotation = Quaternion.Identity;
            _turn = Transform.TweenRotate(new Vector3(0f, rotateDecress, 0f), TurnSeconds);
        }
    }

    private Collider? FindSolid()
    {
        foreach (var c in GetComponents<Collider>())
        {
            if (!c.IsTrigger) return c;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        float h = Heading;
        if (_steer is null || !_steer.IsActiveAndEnabled || h == 0f) return;
        Collider? bound = null;
        float gap = float.PositiveInfinity;
        if (_solid is { IsAlive: true, IsActiveAndEnabled: true })
        {
            var own = _solid.Bounds;
            FindBounds();
            Forget(own);
            (bound, gap) = NearestAhead(own, h);
        }
        if (bound is not null && gap <= PhysicsWorld.ContactOffset)
        {
            Touch(bound);
            return;
        }
        float dt = World.Time.DeltaTime;
        float move = MathF.Abs(walkSpeed) * dt;
        bool reaches = bound is not null && gap < move;
        if (reaches) move = MathF.Max(0f, gap * (1f - StopShort));
        if (move > 0f)
        {
            _steer.CurrentSpeed = move / dt;
            _steer.Steer(h, 0f);
        }
        if (reaches) Touch(bound!);
    }

    private void FindBounds()
    {
        // Inactive ones too (whether a bound counts is asked when it is used), so that only objects coming,
        // going or moving in the tree make this look again.
        if (World.HierarchyVersion == _boundsVersion) return;
        _boundsVersion = World.HierarchyVersion;
        _bounds.Clear();
        World.FindAll(_markers, includeInactive: true);
        foreach (var marker in _markers)
        {
            _markerColliders.Clear();
            marker.SceneObject.GetComponents(_markerColliders);
            foreach (var c in _markerColliders)
            {
                if (!c.IsTrigger) _bounds.Add(c);
            }
        }
        _markers.Clear();
        _markerColliders.Clear();
        if (_boundBoxes.Length < _bounds.Count) _boundBoxes = new BoundEdges[_bounds.Count];
        for (int i = 0; i < _bounds.Count; i++)
        {
            var t = _bounds[i].Transform;
            _boundBoxes[i] = new BoundEdges { Transform = t, Moved = t.Version - 1 };
        }
    }

    /// <summary>
    /// A bound's world box with the edges <see cref="InTheWay"/> and the gap read, each worked out as those read
    /// them from the box (the same sums, so the same bits), and the versions of the transform and solid it is of.
    /// </summary>
    private struct BoundEdges
    {
        public Transform Transform;
        public int Moved, Shaped;
        public Bounds Box;
        public float MinX, MaxX, CenterX;
        // The box's faces across the walk widened by the contact distance.
        public float LoY, HiY, LoZ, HiZ;

        public BoundEdges(Transform transform, int moved, int shaped, Bounds box)
        {
            const float d = PhysicsWorld.ContactOffset;
            Transform = transform;
            Moved = moved;
            Shaped = shaped;
            Box = box;
            Vector3 min = box.Min, max = box.Max;
            MinX = min.X;
            MaxX = max.X;
            CenterX = box.Center.X;
            LoY = min.Y - d;
            HiY = max.Y + d;
            LoZ = min.Z - d;
            HiZ = max.Z + d;
        }
    }

    /// <summary>The world box of bound <paramref name="i"/> and its edges, worked out again only after it moved or its solid changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref readonly BoundEdges BoundBox(int i)
    {
        ref var kept = ref _boundBoxes[i];
        if (kept.Moved != kept.Transform.Version || kept.Shaped != _bounds[i].ShapeVersion) Measure(ref kept, _bounds[i]);
        return ref kept;
    }

    private static void Measure(ref BoundEdges kept, Collider c)
    {
        var box = c.Bounds;
        // Read after the box: working it out cleans the transform, and the version then is the one it holds for.
        kept = new BoundEdges(kept.Transform, kept.Transform.Version, c.ShapeVersion, box);
    }

    /// <summary>The bound nearest ahead of the figure's solid along <paramref name="h"/> and its gap (negative when overlapping or beyond it).</summary>
    private (Collider? Bound, float Gap) NearestAhead(Bounds own, float h)
    {
        Collider? nearest = null;
        float best = float.PositiveInfinity;
        // The figure's own edges, once for all bounds.
        Vector3 ownMin = own.Min, ownMax = own.Max;
        float ownCenterX = own.Center.X;
        for (int i = 0; i < _bounds.Count; i++)
        {
            // Most bounds are not level with the figure: that is told from the kept edges before the rest is read.
            ref readonly var b = ref BoundBox(i);
            if (!InTheWay(ownMin, ownMax, b)) continue;
            var c = _bounds[i];
            if (!c.IsActiveAndEnabled || c.IsTrigger || SideOf(ownCenterX, b.CenterX) != h) continue;
            float gap = h > 0f ? b.MinX - ownMax.X : ownMin.X - b.MaxX;
            if (gap < best)
            {
                best = gap;
                nearest = c;
            }
        }
        return (nearest, best);
    }

    /// <summary>The side (−1, 1 along X) a bound centred at <paramref name="boundX"/> is on: that of the figure's starting place, or else of its middle.</summary>
    private float SideOf(float ownCenterX, float boundX)
    {
        float from = boundX != _startX ? _startX : ownCenterX;
        return boundX > from ? 1f : -1f;
    }

    /// <summary>Whether a bound is across the figure's walk: level with it and beside it within contact distance.</summary>
    private static bool InTheWay(Vector3 ownMin, Vector3 ownMax, in BoundEdges b)
        => ownMin.Y < b.HiY && ownMax.Y > b.LoY && ownMin.Z < b.HiZ && ownMax.Z > b.LoZ;

    /// <summary>Forgets the touches the figure has come away from (a later contact with them is a new touch).</summary>
    private void Forget(Bounds own)
    {
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var c = _touching[i];
            if (c.IsAlive && c.IsActiveAndEnabled)
            {
                // A touched bound is one of the bounds (unless the objects changed since): its kept box.
                int k = _bounds.IndexOf(c);
                var b = k >= 0 ? BoundBox(k) : new BoundEdges(c.Transform, 0, 0, c.Bounds);
                Vector3 ownMin = own.Min, ownMax = own.Max;
                float gap = SideOf(own.Center.X, b.CenterX) > 0f ? b.MinX - ownMax.X : ownMin.X - b.MaxX;
                if (gap <= PhysicsWorld.ContactOffset && InTheWay(ownMin, ownMax, b)) continue;
            }
            _touching.RemoveAt(i);
        }
    }

    private void Touch(Collider bound)
    {
        if (_touching.Contains(bound)) return;
        _touching.Add(bound);
        if (!enablecollision) return;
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

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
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
