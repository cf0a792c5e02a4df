using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// While the character sits in a chair that can still throw, frames the aim: the camera turns toward the
/// next seat at <see cref="pitch"/> degrees down and stands back just far enough that the character, the
/// predicted path (down to the floor) and the next seat all fit in the upper part of the screen, between
/// <see cref="screenBottom"/> and <see cref="screenTop"/> (heights from -1 at the bottom to 1 at the top)
/// and within <see cref="screenSide"/> of the centre, whatever the window's shape. It eases there over
/// <see cref="damping"/> seconds; once the character flies, the camera's own follow takes over from where
/// the framing left it. A camera extension on the follow camera, at its last stage.
/// </summary>
public class AimFraming : CameraExtension
{
    /// <summary>Degrees the framed view looks down.</summary>
    public float pitch = 32f;

    /// <summary>Seconds to ease toward the framed view (1 % of the gap is left after them).</summary>
    public float damping = 0.6f;

    public float screenTop = 0.8f;
    public float screenBottom = -0.15f;
    public float screenSide = 0.85f;

    /// <summary>Closest and farthest the camera stands from the middle of what it frames.</summary>
    public float minDistance = 4f;
    public float maxDistance = 45f;

    /// <summary>Path samples below this height (under the floor) are left out of the frame.</summary>
    public float floorHeight = -0.3f;

    private const int MaxPoints = 64;
    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly Vector3[] _along = new Vector3[MaxPoints];
    private DrawProjection? _projector;
    private LineRenderer? _line;
    private PlayerControl? _player;
    private GameManager? _manager;
    private IChairController[] _seats = [];
    private bool _hasLast;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    // The last framing's inputs and answer: a still aim (the countdown running, the finger resting) frames the
    // same view frame after frame, and the search over distances is the costly part.
    private readonly Vector3[] _framedPoints = new Vector3[MaxPoints];
    private int _framedCount = -1;
    private float _framedFieldOfView;
    private float _framedAspect;
    private (float, float, float, float, float, float) _framedSettings;
    private Vector3 _framedPosition;
    private Quaternion _framedRotation;

    /// <summary>The view is being framed on the aim this frame.</summary>
    public bool Framing { get; private set; }

    protected override void Start()
    {
        _projector = World.FindFirst<DrawProjection>();
        _line = _projector?.GetComponent<LineRenderer>();
        _player = World.FindFirst<PlayerControl>();
        _manager = World.FindFirst<GameManager>();
        _seats = World.FindAll<IChairController>();
        // The distances the framing tries, made with the level rather than at its first landing.
        Steps();
    }

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Finalize) return;
        Framing = false;
        if (_hasLast && Aim(out var position, out var rotation, state.FieldOfView))
        {
            float t = VirtualCamera.DampFraction(damping, deltaTime);
            // Close enough, it settles exactly, so that a still aim gives a still view (and screen points
            // placed over the world stay put).
            bool settled = Vector3.DistanceSquared(_lastPosition, position) < 1e-6f && MathF.Abs(Quaternion.Dot(_lastRotation, rotation)) > 0.9999999f;
            state.RawPosition = settled ? position : Vector3.Lerp(_lastPosition, position, t);
            state.RawOrientation = settled ? rotation : Quaternion.Normalize(Quaternion.Slerp(_lastRotation, rotation, t));
            Framing = true;
        }
        _hasLast = true;
        _lastPosition = state.RawPosition;
        _lastRotation = state.RawOrientation;
    }

    /// <summary>The framed view of the aim, or false when the character is not aiming from a chair.</summary>
    private bool Aim(out Vector3 position, out Quaternion rotation, float fieldOfView)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (_projector is null || _line is null || _player is null) return false;
        if (_manager is not null && _manager.IsGameFinished) return false;
        if (_projector.CurrentChair is not ChairController chair || !chair.IsAlive || !chair.CanShoot) return false;
        if (_player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting) return false;
        var next = NextSeat(chair);
        if (next is null) return false;

        int n = 0;
        var from = _player.PlyTransform.Position;
        _points[n++] = from;
        _points[n++] = SeatPoint(next);
        var line = _line.Positions;
        int count = Math.Min(line.Length, MaxPoints - n);
        for (int i = 0; i < count; i++)
        {
            var p = line[i];
            if (p.Y < floorHeight) break;
            _points[n++] = p;
        }

        float aspect = World.Screen.Height > 0 ? (float)World.Screen.Width / World.Screen.Height : 0.5625f;
        if (SameAsLast(n, fieldOfView, aspect))
        {
            // The same points, view and settings as the last framing: the same answer, without the search.
            position = _framedPosition;
            rotation = _framedRotation;
            return true;
        }

        var to = _points[1];
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathEx.Rad2Deg;
        rotation = MathEx.Euler(pitch, yaw, 0f);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);

        var min = _points[0];
        var max = _points[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector3.Min(min, _points[i]);
            max = Vector3.Max(max, _points[i]);
        }
        var mid = (min + max) * 0.5f;
        float ty = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        float tx = ty * aspect;

        // Each point's place along the view's axes does not depend on the distance tried: worked out once.
        for (int i = 0; i < n; i++)
        {
            var rel = _points[i] - mid;
            _along[i] = new Vector3(Vector3.Dot(rel, f), Vector3.Dot(rel, r), Vector3.Dot(rel, u));
        }
        var (bestD, bestS) = Nearest(_along.AsSpan(0, n), tx, ty);
        // The camera stands back along the view and below the middle, so that what it frames sits high.
        position = mid - f * bestD - u * bestS;
        Remember(n, fieldOfView, aspect, position, rotation);
        return true;
    }

    /// <summary>
    /// The nearest distance, in steps of a quarter from <see cref="minDistance"/>, at which every point fits, with
    /// its shift; at none, <see cref="maxDistance"/> with the shift that centres them there.
    /// </summary>
    /// <remarks>
    /// Standing farther back never makes a point fall out: each point's depth grows with the distance, so the room
    /// at the sides grows and the band's bottom edge sinks while its top edge rises (the bottom at or below the
    /// middle, the top at or above it, the field of view and aspect not negative). That holds for the rounded sums
    /// too, as rounding keeps order, so the first distance that fits is found by a search from the last answer
    /// and halving instead of trying each step: the same distance and shift as trying them in turn. Settings
    /// outside that range try each.
    /// </remarks>
    internal (float Distance, float Shift) Nearest(ReadOnlySpan<Vector3> along, float tx, float ty)
    {
        int steps = Steps();
        bool ordered = screenBottom <= 0f && screenTop >= 0f && screenSide >= 0f && tx >= 0f && ty >= 0f;
        if (!ordered || steps < 0) return NearestStepByStep(along, tx, ty);
        if (steps == 0) return (maxDistance, 0f);
        // From the last answer outwards (an aim turns a little from frame to frame, so the answer moves little),
        // then halving: below lo nothing fits, at hi everything does (or hi is past the last step).
        int lo, hi = steps, at = Math.Min(_lastStep, steps - 1);
        float shift = 0f;
        if (Fits(along, _distances[at], tx, ty, out float first, wholeBand: false))
        {
            hi = at;
            shift = first;
            lo = 0;
            for (int reach = 1; hi - reach >= 0; reach *= 2)
            {
                int probe = hi - reach;
                if (!Fits(along, _distances[probe], tx, ty, out float s, wholeBand: false))
                {
                    lo = probe + 1;
                    break;
                }
                hi = probe;
                shift = s;
            }
        }
        else
        {
            lo = at + 1;
            for (int reach = 1; lo < steps; reach *= 2)
            {
                int probe = Math.Min(lo + reach - 1, steps - 1);
                if (Fits(along, _distances[probe], tx, ty, out float s, wholeBand: false))
                {
                    hi = probe;
                    shift = s;
                    break;
                }
                lo = probe + 1;
            }
        }
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Fits(along, _distances[mid], tx, ty, out float s, wholeBand: false))
            {
                hi = mid;
                shift = s;
            }
            else
            {
                lo = mid + 1;
            }
        }
        _lastStep = hi;
        if (hi < steps) return (_distances[hi], shift);
        Fits(along, maxDistance, tx, ty, out shift, wholeBand: true);
        return (maxDistance, shift);
    }

    /// <summary>What <see cref="Nearest"/> finds, trying each distance in turn.</summary>
    internal (float Distance, float Shift) NearestStepByStep(ReadOnlySpan<Vector3> along, float tx, float ty)
    {
        for (float d = minDistance; d <= maxDistance; d += 0.25f)
        {
            if (Fits(along, d, tx, ty, out float s, wholeBand: false)) return (d, s);
            if (d + 0.25f > maxDistance)
            {
                Fits(along, maxDistance, tx, ty, out s, wholeBand: true);
                return (maxDistance, s);
            }
        }
        return (maxDistance, 0f);
    }

    private int _lastStep;
    private const int MaxSteps = 4096;
    private float[] _distances = [];
    private int _stepCount;
    private float _stepsFrom = float.NaN, _stepsTo = float.NaN;

    /// <summary>
    /// The distances tried, made as the search steps through them (each a quarter more than the last, from
    /// <see cref="minDistance"/> while not past <see cref="maxDistance"/>), kept while both hold; -1 when there
    /// would be more than <see cref="MaxSteps"/> or a step would not move.
    /// </summary>
    private int Steps()
    {
        if (Bits.Same(_stepsFrom, minDistance) && Bits.Same(_stepsTo, maxDistance)) return _stepCount;
        _stepsFrom = minDistance;
        _stepsTo = maxDistance;
        // Counted first, so that the array is made once at its size.
        int count = 0;
        float last = float.NegativeInfinity;
        for (float d = minDistance; d <= maxDistance; d += 0.25f)
        {
            if (count == MaxSteps || !(d > last))
            {
                _stepCount = -1;
                return -1;
            }
            last = d;
            count++;
        }
        if (_distances.Length < count) _distances = new float[count];
        int i = 0;
        for (float d = minDistance; i < count; d += 0.25f) _distances[i++] = d;
        _stepCount = count;
        return count;
    }

    /// <summary>Whether the points gathered now, the view and the settings are exactly those of the last framing.</summary>
    private bool SameAsLast(int n, float fieldOfView, float aspect)
    {
        if (_framedCount != n || _framedFieldOfView != fieldOfView || _framedAspect != aspect) return false;
        if (_framedSettings != (pitch, screenTop, screenBottom, screenSide, minDistance, maxDistance)) return false;
        for (int i = 0; i < n; i++)
        {
            if (_framedPoints[i] != _points[i]) return false;
        }
        return true;
    }

    private void Remember(int n, float fieldOfView, float aspect, Vector3 position, Quaternion rotation)
    {
        Array.Copy(_points, _framedPoints, n);
        _framedCount = n;
        _framedFieldOfView = fieldOfView;
        _framedAspect = aspect;
        _framedSettings = (pitch, screenTop, screenBottom, screenSide, minDistance, maxDistance);
        _framedPosition = position;
        _framedRotation = rotation;
    }

    /// <summary>
    /// Whether every point fits at distance <paramref name="d"/>; <paramref name="shift"/> is the downward shift
    /// that centres them in the band. A distance that does not fit is only of use for its answer, so the test
    /// stops at the first point that fails unless <paramref name="wholeBand"/> asks for the shift all the same.
    /// </summary>
    private bool Fits(ReadOnlySpan<Vector3> along, float d, float tx, float ty, out float shift, bool wholeBand)
    {
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        bool fits = true;
        for (int i = 0; i < along.Length; i++)
        {
            var a = along[i];
            float depth = a.X + d;
            if (depth < 0.5f)
            {
                fits = false;
                depth = 0.5f;
            }
            if (MathF.Abs(a.Y) > screenSide * depth * tx) fits = false;
            float b = a.Z;
            lo = MathF.Max(lo, screenBottom * depth * ty - b);
            hi = MathF.Min(hi, screenTop * depth * ty - b);
            if (!wholeBand && (!fits || lo > hi))
            {
                shift = 0f;
                return false;
            }
        }
        shift = (lo + hi) * 0.5f;
        return fits && lo <= hi;
    }

    private IChairController? NextSeat(ChairController chair) => SeatRoute.NextSeat(_seats.AsSpan(), chair);

    private static Vector3 SeatPoint(IChairController seat)
    {
        if (seat is ChairController c && c.snapPoint.IsAlive()) return c.snapPoint!.Transform.Position;
        return seat.ChairTransform.Position;
    }
}
