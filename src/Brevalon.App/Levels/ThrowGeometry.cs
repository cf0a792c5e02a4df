using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.App.Levels;

/// <summary>A throw from one chair: launch point, horizontal direction and distance, elevation above the horizon.</summary>
public readonly record struct Arc(double Lx, double Ly, double Lz, double Dx, double Dz, double Distance, double ElevationDegrees);

/// <summary>
/// The numbers a throw follows, read from the game's own content and physics: the chair prefab's cushion,
/// seat and launch power, and the world's gravity. The arcs it gives are the ones the character flies.
/// </summary>
public sealed class ThrowGeometry
{
    /// <summary>Throws aim at the back half of the next chair's cushion, this far along it (cushion frame), so
    /// that the body lands on the cushion and slides forward into the seat (see the chair prefab's note).</summary>
    public const double LandForward = -0.55;

    /// <summary>Height of the sofa's origin above the floor (where throws to the sofa aim).</summary>
    public const double SofaHeight = 0.85;

    private readonly double _cushionY, _cushionTilt, _seatUp, _seatForward;

    public ThrowGeometry(double gravity, double power, double cushionY, double cushionTiltDegrees, double seatUp, double seatForward)
    {
        Gravity = gravity;
        Power = power;
        _cushionY = cushionY;
        _cushionTilt = cushionTiltDegrees * Math.PI / 180;
        _seatUp = seatUp;
        _seatForward = seatForward;
    }

    /// <summary>Downward pull in units per second squared (positive).</summary>
    public double Gravity { get; }

    /// <summary>Launch speed of a throw at full power.</summary>
    public double Power { get; }

    /// <summary>Radius of the chair seat's catch (the <c>Cushion/Seat</c> sphere) as the chair prefab authors it.</summary>
    public double CatchRadius { get; init; } = 1.7;

    /// <summary>Radius of the character's body.</summary>
    public double BodyRadius { get; init; } = 0.35;

    /// <summary>How near the projector's samples must come to a chair's target point to mark it: its query reach plus the target trigger's radius.</summary>
    public double ProjectorReach { get; init; } = 2.05;

    /// <summary>The projector's query radius (fixed in the game).</summary>
    public const double ProjectorQueryRadius = 2;

    /// <summary>Reads the chair prefab (its <c>Cushion</c>, the cushion's <c>Seat</c> and its catch, its target trigger and its <see cref="ChairController"/>), the player's body and the world's gravity.</summary>
    public static ThrowGeometry FromContent(SceneManager scenes)
    {
        var chair = scenes.Resources.LoadPrefabTemplate("Chair");
        const string file = "prefabs/Chair.prefab.json";
        var cushion = chair.Transform.Find("Cushion") ?? throw new ContentException(file, "Chair", "Cushion", "the level tool needs the chair's Cushion child");
        var seat = cushion.Find("Seat") ?? throw new ContentException(file, "Chair/Cushion", "Seat", "the level tool needs the cushion's Seat child");
        var controller = chair.GetComponent<ChairController>() ?? throw new ContentException(file, "Chair", "ChairController", "the level tool needs the chair's ChairController");
        var gravity = -scenes.World.GetOrAddModule<PhysicsWorld>().Gravity.Y;
        var catchSphere = seat.SceneObject.GetComponent<SphereCollider>() ?? throw new ContentException(file, "Chair/Cushion/Seat", "SphereCollider", "the level tool needs the seat's catch sphere");
        var target = chair.GetComponent<SphereCollider>() ?? throw new ContentException(file, "Chair", "SphereCollider", "the level tool needs the chair's target trigger");
        var body = scenes.Resources.LoadPrefabTemplate("Player").GetComponent<SphereCollider>()
            ?? throw new ContentException("prefabs/Player.prefab.json", "Player", "SphereCollider", "the level tool needs the player's body sphere");
        return new ThrowGeometry(gravity, controller.shootPower, cushion.LocalPosition.Y, cushion.LocalEulerAngles.X, seat.LocalPosition.Y, seat.LocalPosition.Z)
        {
            CatchRadius = catchSphere.Radius,
            BodyRadius = body.Radius,
            ProjectorReach = ProjectorQueryRadius + target.Radius,
        };
    }

    /// <summary>Where the character sits (or, with <paramref name="forward"/>, a point that far along the cushion) from the chair's origin, for a chair turned to <paramref name="heading"/>.</summary>
    public (double X, double Y, double Z) SeatOffset(double heading, double? forward = null)
    {
        double fwd = forward ?? _seatForward;
        double t = _cushionTilt;
        double lx = 0, ly = _cushionY + _seatUp * Math.Cos(t) - fwd * Math.Sin(t), lz = _seatUp * Math.Sin(t) + fwd * Math.Cos(t);
        double h = heading * Math.PI / 180;
        return (lx * Math.Cos(h) + lz * Math.Sin(h), ly, -lx * Math.Sin(h) + lz * Math.Cos(h));
    }

    /// <summary>Where the character sits in a chair standing at (<paramref name="x"/>, <paramref name="z"/>) facing +Z.</summary>
    public (double X, double Y, double Z) SeatPoint(double x, double z)
    {
        var so = SeatOffset(0);
        return (x + so.X, so.Y, z + so.Z);
    }

    /// <summary>
    /// The throw from a chair at (<paramref name="x"/>, <paramref name="z"/>) turned to <paramref name="heading"/>
    /// at <paramref name="tilt"/>: where it leaves the seat, its horizontal direction, and its horizontal and upward speeds.
    /// </summary>
    public ((double X, double Y, double Z) At, double Dx, double Dz, double Vh, double Vy) Launch(double x, double z, double heading, double tilt)
    {
        var so = SeatOffset(heading);
        double h = heading * Math.PI / 180, e = (90.0 - tilt) * Math.PI / 180;
        return ((x + so.X, so.Y, z + so.Z), Math.Sin(h), Math.Cos(h), Power * Math.Cos(e), Power * Math.Sin(e));
    }

    /// <summary>Where a throw aims on a chair standing at (<paramref name="x"/>, <paramref name="z"/>) facing +Z.</summary>
    public (double X, double Y, double Z) LandingPoint(double x, double z)
    {
        var so = SeatOffset(0, LandForward);
        return (x + so.X, so.Y, z + so.Z);
    }

    /// <summary>The throw from a chair at (<paramref name="x"/>, <paramref name="z"/>) to <paramref name="target"/>, at <paramref name="tilt"/> degrees from straight up.</summary>
    public Arc ArcTo(double x, double z, (double X, double Y, double Z) target, double tilt)
    {
        var (l, d) = Launch(x, z, target);
        return new Arc(l.X, l.Y, l.Z, (target.X - l.X) / d, (target.Z - l.Z) / d, d, 90.0 - tilt);
    }

    /// <summary>
    /// The throw from the same chair at the same tilt, turned <paramref name="degrees"/> off the line to
    /// <paramref name="target"/>: launched from the seat of the chair turned that far, flying the same
    /// distance in the turned direction.
    /// </summary>
    public Arc ArcTurned(double x, double z, (double X, double Y, double Z) target, double tilt, double degrees)
    {
        var (_, d) = Launch(x, z, target);
        double heading = Aim(x, z, target) + degrees;
        var so = SeatOffset(heading);
        double h = heading * Math.PI / 180;
        return new Arc(x + so.X, so.Y, z + so.Z, Math.Sin(h), Math.Cos(h), d, 90.0 - tilt);
    }

    /// <summary>The heading a chair at (<paramref name="x"/>, <paramref name="z"/>) turns to in order to face <paramref name="target"/>.</summary>
    public static double Aim(double x, double z, (double X, double Y, double Z) target)
        => Math.Atan2(target.X - x, target.Z - z) * 180 / Math.PI;

    /// <summary>The tilt (degrees from straight up, two decimals) whose throw from (<paramref name="x"/>, <paramref name="z"/>) comes down on <paramref name="target"/>; null when no elevation reaches it.</summary>
    public double? SolveTilt(double x, double z, (double X, double Y, double Z) target)
    {
        var (l, d) = Launch(x, z, target);
        double dh = target.Y - l.Y;
        double bestError = double.MaxValue, best = 0;
        for (int i = 4500; i < 8900; i++)
        {
            double a = i / 100.0 * Math.PI / 180;
            double y = d * Math.Tan(a) - Gravity * d * d / (2 * Power * Power * Math.Cos(a) * Math.Cos(a));
            if (Math.Abs(y - dh) < bestError)
            {
                bestError = Math.Abs(y - dh);
                best = i / 100.0;
            }
        }
        return bestError > 0.02 ? null : Math.Round(90.0 - best, 2);
    }

    /// <summary>The point <paramref name="fraction"/> of the way along <paramref name="arc"/> (horizontally), rounded to millimetres.</summary>
    public Vector3d PointOn(Arc arc, double fraction)
    {
        double e = arc.ElevationDegrees * Math.PI / 180;
        double vh = Power * Math.Cos(e), vy = Power * Math.Sin(e);
        double t = fraction * arc.Distance / vh;
        return new Vector3d(
            Math.Round(arc.Lx + arc.Dx * fraction * arc.Distance, 3),
            Math.Round(arc.Ly + vy * t - 0.5 * Gravity * t * t, 3),
            Math.Round(arc.Lz + arc.Dz * fraction * arc.Distance, 3));
    }

    private ((double X, double Y, double Z) Launch, double Distance) Launch(double x, double z, (double X, double Y, double Z) target)
    {
        var so = SeatOffset(Aim(x, z, target));
        var l = (X: x + so.X, Y: so.Y, Z: z + so.Z);
        return (l, Math.Sqrt((target.X - l.X) * (target.X - l.X) + (target.Z - l.Z) * (target.Z - l.Z)));
    }
}

/// <summary>A point in double precision, as the level tool writes it.</summary>
public readonly record struct Vector3d(double X, double Y, double Z);
