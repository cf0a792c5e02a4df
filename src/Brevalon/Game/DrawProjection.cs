using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Draws, every frame while a seat is current, the path the character would fly if launched now, and marks
/// the seat it would land in: the line is cut at the first sample whose sphere touches a seat that is not
/// current, drawn in <see cref="aimedColor"/>, that seat's marker is switched on and
/// <see cref="OnsetHitPoint"/> tells the pointer where. A path that reaches no seat is drawn in
/// <see cref="normalColor"/> with every marker off.
/// </summary>
/// <remarks>
/// The prediction assumes <see cref="shootSpeed"/>, not the chair's power; the line tells the truth when the
/// two agree. Per frame it allocates nothing: the point list and the query buffer are reused.
/// A sample whose sphere cannot reach the bounds of any collider of a seat that is not current is not queried
/// (the query could only have found the current seat or something other than a seat, which the line passes
/// by), and once the path falls below the reach of the lowest such seat no later sample can land, so sampling stops as soon as the drawn points are there: the
/// line, its colour and the marked seat are those of querying every sample.
/// </remarks>
public class DrawProjection : Behaviour
{
    private const float QueryRadius = 2f;

    /// <summary>Launch speed the prediction assumes.</summary>
    [AuthoredRange(0, 1000)]
    public float shootSpeed;

    /// <summary>Not read: the query radius is fixed at 2.</summary>
    [AuthoredRange(0, 100)]
    public float sphereRadius;

    public SceneObject? lastPointObject;

    /// <summary>Position count when no seat is reached, and the bound of the sample time in seconds.</summary>
    [AuthoredRange(1, 1000)]
    public int numPoints = 50;

    /// <summary>Seconds between two samples.</summary>
    [AuthoredRange(0.001, 10)]
    public float timeBetweenPoints = 0.1f;

#pragma warning disable IDE1006 // the authored name keeps its capital
    /// <summary>Layers searched for seats.</summary>
    public int CollidableLayers;
#pragma warning restore IDE1006

    public Color normalColor = Color.White;
    public Color aimedColor = Color.Green;

    /// <summary>The path lands on a seat at the given point; the scene object is the projector's own.</summary>
    public static event Action<Vector3, SceneObject>? OnsetHitPoint;

    /// <summary>Declared for clearing the landing point; nothing raises it.</summary>
    public static event Action? OnResetHitPoint;

    private Vector3 lastContactPos;
    private IPlayer? player;
    private List<IChairController> chairs = new();
    private IChairController? currentChair;
    private LineRenderer? lineRenderer;

    private readonly List<Vector3> _points = new();
    private readonly Collider[] _hits = new Collider[16];

    // The colliders of seat objects (found again when the hierarchy changes) and their reach this frame:
    // bounds grown by the query radius and a margin for the physics pose's rounding.
    private const float ReachMargin = 0.05f;
    private readonly List<Collider> _seatColliders = new();
    private readonly List<IChairController> _seatOfCollider = new();
    // Each seat collider's bounds and the transform and shape versions they were computed at: a seat that
    // has not moved is not measured again.
    private Bounds[] _bounds = new Bounds[16];
    private (int Transform, int Shape)[] _boundsAt = new (int, int)[16];
    private readonly List<IChairController> _seatSearch = new();
    private readonly List<Collider> _colliderSearch = new();
    // Each reach's corners, worked out once a frame rather than for every sample tested against it.
    private Vector3[] _reachMin = new Vector3[16];
    private Vector3[] _reachMax = new Vector3[16];
    private bool _reachChanged = true;

    // Which samples of the last line fell within a seat's reach, kept while the line's start, launch, gravity,
    // sampling and the reaches are the same bit for bit (a still aim): the same points then give the same
    // answers, and only the physics queries (things move) are asked again.
    private bool[] _within = new bool[64];
    private int _withinKnown;
    private (Vector3 P0, Vector3 V, float Gy, float Lowest, int Points, float Step) _withinFor;
    private int _reachCount;
    private long _seatsVersion = -1;

    static DrawProjection() => ProcessState.RegisterReset(() => { OnsetHitPoint = null; OnResetHitPoint = null; });

    public Vector3 LastContactPos
    {
        get => lastContactPos;
        set => lastContactPos = value;
    }

    /// <summary>The seat the character is in; none while it flies.</summary>
    public IChairController? CurrentChair => currentChair;

    protected override void Start()
    {
        chairs = World.FindAll<IChairController>().ToList();
        player = World.FindFirst<IPlayer>();
        lineRenderer = GetComponent<LineRenderer>();
        EventManager.OnSitDown.AddListener(SetCurrentChair);
        EventManager.OnAir.AddListener(CleanCurrentChair);
    }

    protected override void OnDestroy()
    {
        EventManager.OnSitDown.RemoveListener(SetCurrentChair);
        EventManager.OnAir.RemoveListener(CleanCurrentChair);
    }

    public void SetCurrentChair(IChairController chair) => currentChair = chair;

    public void CleanCurrentChair()
    {
        debug.Log("Cleared Current Chair");
        currentChair = null;
    }

    protected override void Update()
    {
        if (currentChair is null || player is null || !lineRenderer.IsAlive()) return;
        if (currentChair is EngineObject seatObject && !seatObject.IsAlive) return;
        var line = lineRenderer!;
        // A step of zero (or less) would never reach the bound: nothing is sampled, as with no points.
        bool sampling = numPoints >= 1 && timeBetweenPoints > 0f;
        line.PositionCount = sampling ? numPoints : 0;
        _points.Clear();
        var p0 = player.PlyTransform.Position;
        var v = currentChair.ShootPointTransform.Up * shootSpeed;
        bool landed = false;
        if (sampling)
        {
            float lowest = MeasureReach();
            // Read once: nothing changes the gravity while the line is sampled.
            float gy = Physics.Gravity.Y;
            var inputs = (p0, v, gy, lowest, numPoints, timeBetweenPoints);
            if (_reachChanged || !SameLine(inputs, _withinFor))
            {
                _withinKnown = 0;
                _withinFor = inputs;
            }
            int sample = 0;
            for (float t = 0f; t < numPoints; t += timeBetweenPoints, sample++)
            {
                var point = new Vector3(p0.X + v.X * t, p0.Y + v.Y * t + t * (t * (gy * 0.5f)), p0.Z + v.Z * t);
                _points.Add(point);
                if (gy < 0f && point.Y < lowest && v.Y + gy * t <= 0f)
                {
                    // Below every seat's reach and falling: nothing later lands; only the drawn points are still wanted.
                    if (_points.Count >= numPoints) break;
                    continue;
                }
                if (!Within(sample, point)) continue;
                int n = Physics.OverlapSphereNonAlloc(point, QueryRadius, _hits, CollidableLayers);
                if (n == 0) continue;
                var seat = _hits[0].SceneObject.GetComponent<IChairController>();
                Array.Clear(_hits, 0, n);
                if (seat is null || seat.IsCurrentChair) continue;
                line.PositionCount = _points.Count;
                SetImageToPoint(_points[^1]);
                line.startColor = aimedColor;
                line.endColor = aimedColor;
                seat.SetIndicatorStatus(true);
                landed = true;
                break;
            }
        }
        if (!landed)
        {
            foreach (var chair in chairs)
            {
                if (chair is EngineObject o && !o.IsAlive) continue;
                chair.SetIndicatorStatus(false);
            }
            line.startColor = normalColor;
            line.endColor = normalColor;
        }
        SetImageToPoint(Vector3.Zero);
        line.SetPositions(_points);
    }

    /// <summary>
    /// Grows the bounds of each collider of a seat that is not current by the query radius for this frame;
    /// returns the lowest reach (infinity without such seats).
    /// </summary>
    private float MeasureReach()
    {
        bool changed = false;
        long version = World.HierarchyVersion;
        if (version != _seatsVersion)
        {
            _seatsVersion = version;
            _seatColliders.Clear();
            _seatOfCollider.Clear();
            _seatSearch.Clear();
            World.FindAll(_seatSearch, includeInactive: true);
            foreach (var seat in _seatSearch)
            {
                if (seat is not Component c) continue;
                _colliderSearch.Clear();
                c.SceneObject.GetComponents(_colliderSearch);
                _seatColliders.AddRange(_colliderSearch);
                for (int i = 0; i < _colliderSearch.Count; i++) _seatOfCollider.Add(seat);
            }
            _seatSearch.Clear();
            _colliderSearch.Clear();
            if (_reachMin.Length < _seatColliders.Count)
            {
                _reachMin = new Vector3[_seatColliders.Count];
                _reachMax = new Vector3[_seatColliders.Count];
                _bounds = new Bounds[_seatColliders.Count];
                _boundsAt = new (int, int)[_seatColliders.Count];
            }
            Array.Fill(_boundsAt, (-1, -1));
            changed = true;
        }
        int lastCount = _reachCount;
        _reachCount = 0;
        float lowest = float.PositiveInfinity;
        var grow = new Vector3(QueryRadius + ReachMargin);
        for (int i = 0; i < _seatColliders.Count; i++)
        {
            var collider = _seatColliders[i];
            // The current seat is never a landing: a sample that only it could touch goes on, queried or not.
            if (!collider.IsAlive || _seatOfCollider[i].IsCurrentChair) continue;
            var at = (collider.Transform.Version, collider.ShapeVersion);
            if (_boundsAt[i] != at)
            {
                _bounds[i] = collider.Bounds;
                _boundsAt[i] = at;
            }
            var b = _bounds[i];
            var reach = new Bounds(b.Center, b.Extents + grow);
            var min = reach.Min;
            var max = reach.Max;
            if (!Bits.Same(min, _reachMin[_reachCount]) || !Bits.Same(max, _reachMax[_reachCount])) changed = true;
            _reachMin[_reachCount] = min;
            _reachMax[_reachCount++] = max;
            lowest = MathF.Min(lowest, reach.Min.Y);
        }
        _reachChanged = changed || _reachCount != lastCount;
        return lowest;
    }

    /// <summary>Whether sample <paramref name="index"/> (at <paramref name="point"/>) is within a seat's reach, from the last line's answer when it is the same line.</summary>
    private bool Within(int index, Vector3 point)
    {
        if (index < _withinKnown) return _within[index];
        bool within = WithinReach(point);
        if (index == _withinKnown)
        {
            if (_within.Length <= index) Array.Resize(ref _within, Math.Max(index + 1, _within.Length * 2));
            _within[index] = within;
            _withinKnown = index + 1;
        }
        return within;
    }

    private static bool SameLine((Vector3 P0, Vector3 V, float Gy, float Lowest, int Points, float Step) a, (Vector3 P0, Vector3 V, float Gy, float Lowest, int Points, float Step) b)
        => Bits.Same(a.P0, b.P0) && Bits.Same(a.V, b.V) && Bits.Same(a.Gy, b.Gy) && Bits.Same(a.Lowest, b.Lowest)
           && a.Points == b.Points && Bits.Same(a.Step, b.Step);

    private bool WithinReach(Vector3 point)
    {
        for (int i = 0; i < _reachCount; i++)
        {
            var min = _reachMin[i];
            var max = _reachMax[i];
            if (point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z) return true;
        }
        return false;
    }

    public void SetImageToPoint(Vector3 pos)
    {
        lastContactPos = pos;
        if (Vector3.DistanceSquared(pos, Vector3.Zero) >= 1e-10f) OnsetHitPoint?.Invoke(pos, SceneObject);
    }

    /// <summary>Raises <see cref="OnResetHitPoint"/>; the game itself never calls it.</summary>
    public static void ResetHitPoint() => OnResetHitPoint?.Invoke();
}
