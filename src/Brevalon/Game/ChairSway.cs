using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Scenery motion of a chair while the character sits in it: from the moment the chair is current until it
/// throws, it slides to and fro along world X or Z (<see cref="slideAxis"/>, over <see cref="slideDistance"/>
/// in all, once every <see cref="slidePeriod"/> seconds) and sways its heading (<see cref="swayAngle"/>
/// degrees each way, once every <see cref="swayPeriod"/> seconds) on top of the player's own turn, still
/// held by the chair's rotation limit. Both start from the authored pose, so the chair waits where the level
/// put it and the character lands in it there; at the throw the chair stops where it is. Nothing else moves
/// it: the chair the line points at stands still, so the line keeps telling the truth.
/// </summary>
public class ChairSway : Behaviour
{
    /// <summary>The world axis a chair slides along.</summary>
    public enum Axis
    {
        None = 0,
        X = 1,
        Z = 2,
    }

    public Axis slideAxis;

    /// <summary>Full travel of the slide, end to end, in world units (half each side of the authored place).</summary>
    [AuthoredRange(0, 100)]
    public float slideDistance;

    /// <summary>Seconds of one slide there and back.</summary>
    [AuthoredRange(0.1, 600)]
    public float slidePeriod = 3f;

    /// <summary>Degrees the heading sways each way.</summary>
    [AuthoredRange(0, 90)]
    public float swayAngle;

    /// <summary>Seconds of one sway there and back.</summary>
    [AuthoredRange(0.1, 600)]
    public float swayPeriod = 3f;

    private ChairController? _chair;
    private Vector3 _origin;
    private double _time;
    private float _swayed;

    /// <summary>Seconds the chair has moved so far.</summary>
    public double MovingSeconds => _time;

    protected override void Start()
    {
        _chair = GetComponent<ChairController>();
        _origin = Transform.Position;
    }

    // After the chair's own turn and throw in Update: a chair that threw this frame does not move on.
    protected override void LateUpdate()
    {
        if (_chair is null || !_chair.IsCurrentChair || !_chair.CanShoot) return;
        _time += World.Time.DeltaTime;
        if (slideAxis != Axis.None && slideDistance > 0f)
        {
            float s = 0.5f * slideDistance * MathF.Sin((float)(2 * Math.PI * _time / slidePeriod));
            Transform.Position = _origin + (slideAxis == Axis.X ? new Vector3(s, 0f, 0f) : new Vector3(0f, 0f, s));
        }
        if (swayAngle > 0f)
        {
            float swayed = swayAngle * MathF.Sin((float)(2 * Math.PI * _time / swayPeriod));
            var e = MathEx.ToEuler(Transform.Rotation);
            Transform.Rotation = ChairController.RotationLimiter(MathEx.Euler(e.X, e.Y + (swayed - _swayed), e.Z), _chair.rotationlimit);
            _swayed = swayed;
        }
    }
}
