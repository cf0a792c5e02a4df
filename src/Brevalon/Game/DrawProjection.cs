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

    // The path of the line: its samples' points as far as they are known, the samples among them within a seat's
    // reach (in order), the time of the next sample and, once known, the number of points of a line that lands
    // nowhere. All kept while the line's start, launch, gravity, sampling and the reaches are the same bit for
    // bit (a still aim): the same points then give the same answers, so a frame only asks the physics again at
    // the samples within reach (things move), in order, and samples on from the last known one if none lands.
    private Vector3[] _path = new Vector3[64];
    private int[] _reachable = new int[16];
    private int _reachableCount;
    private int _pathKnown;
    private float _nextT;
    private int _pathEnd = -1;
    private (Vector3 P0, Vector3 V, float Gy, float Lowest, int Points, float Step) _pathFor;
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
        // Room for the longest line there can be, so that no frame has to make it.
        int longest = LongestLine();
        if (_path.Length < longest) _path = new Vector3[longest];
        lineRenderer?.Reserve(longest);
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

    /// <summary>The number of samples of an uncut line (bounded: a line that long is not sized ahead).</summary>
    private int LongestLine()
    {
        const int Bound = 4096;
        int samples = 0;
        if (numPoints < 1 || !(timeBetweenPoints > 0f)) return 0;
        for (float t = 0f; t < numPoints && samples < Bound; t += timeBetweenPoints) samples++;
        return samples;
    }

    protected override void Update()
    {
        if (currentChair is null || player is null || !lineRenderer.IsAlive()) return;
        if (currentChair is EngineObject seatObject && !seatObject.IsAlive) return;
        var line = lineRenderer!;
        // A step of zero (or less) would never reach the bound: nothing is sampled, as with no points.
        bool sampling = numPoints >= 1 && timeBetweenPoints > 0f;
        line.PositionCount = sampling ? numPoints : 0;
        int drawn = 0;
        bool landed = false;
        if (sampling)
        {
            var p0 = player.PlyTransform.Position;
            var v = currentChair.ShootPointTransform.Up * shootSpeed;
            float lowest = MeasureReach();
            // Read once: nothing changes the gravity while the line is sampled.
            float gy = Physics.Gravity.Y;
            var inputs = (p0, v, gy, lowest, numPoints, timeBetweenPoints);
            if (_reachChanged || !SameLine(inputs, _pathFor))
            {
                _pathFor = inputs;
                _pathKnown = 0;
                _reachableCount = 0;
                _nextT = 0f;
                _pathEnd = -1;
            }
            // The samples known: only those within reach can land, the first that does ends the line.
            for (int i = 0; i < _reachableCount && !landed; i++)
            {
                int sample = _reachable[i];
                if (Lands(sample, line))
                {
                    landed = true;
                    drawn = sample + 1;
                }
            }
            if (!landed && _pathEnd >= 0) drawn = _pathEnd;
            else if (!landed) drawn = SampleOn(p0, v, gy, lowest, line, out landed);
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
        line.SetPositions(_path.AsSpan(0, drawn));
    }

    /// <summary>
    /// Samples the path on from the last known sample until one lands or the line ends; returns the number of
    /// points the line has then.
    /// </summary>
    private int SampleOn(Vector3 p0, Vector3 v, float gy, float lowest, LineRenderer line, out bool landed)
    {
        landed = false;
        int sample = _pathKnown;
        for (float t = _nextT; t < numPoints; t += timeBetweenPoints, sample++)
        {
            var point = new Vector3(p0.X + v.X * t, p0.Y + v.Y * t + t * (t * (gy * 0.5f)), p0.Z + v.Z * t);
            if (sample == _path.Length) Array.Resize(ref _path, sample * 2);
            _path[sample] = point;
            _pathKnown = sample + 1;
            _nextT = t + timeBetweenPoints;
            if (gy < 0f && point.Y < lowest && v.Y + gy * t <= 0f)
            {
                // Below every seat's reach and falling: nothing later lands; only the drawn points are still wanted.
                if (sample + 1 >= numPoints)
                {
                    _pathEnd = sample + 1;
                    return _pathEnd;
                }
                continue;
            }
            if (!WithinReach(point)) continue;
            if (_reachableCount == _reachable.Length) Array.Resize(ref _reachable, _reachableCount * 2);
            _reachable[_reachableCount++] = sample;
            if (Lands(sample, line))
            {
                landed = true;
                return sample + 1;
            }
        }
        _pathEnd = sample;
        return sample;
    }

    /// <summary>
    /// Whether the sphere at sample <paramref name="sample"/> touches a seat that is not current; if so the line
    /// ends there, in the aimed colour, and that seat's marker is on.
    /// </summary>
    private bool Lands(int sample, LineRenderer line)
    {
        int n = Physics.OverlapSphereNonAlloc(_path[sample], QueryRadius, _hits, CollidableLayers);
        if (n == 0) return false;
        var seat = _hits[0].SceneObject.GetComponent<IChairController>();
        Array.Clear(_hits, 0, n);
        if (seat is null || seat.IsCurrentChair) return false;
        line.PositionCount = sample + 1;
        SetImageToPoint(_path[sample]);
        line.startColor = aimedColor;
        line.endColor = aimedColor;
        seat.SetIndicatorStatus(true);
        return true;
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
