namespace Brevalon.App.Levels;

/// <summary>
/// Fits a narrower seat to the aim line. The projector marks a chair green when a sample of the predicted
/// path comes within its fixed reach (2, plus the chair's small target trigger) of the target point; the
/// seat's catch takes the character when its body comes within the catch radius of the seat point. A seat
/// of size k has a catch of k times the chair's radius, so throws must come that much nearer to land; to
/// keep green meaning landing, the target point is moved off the incoming path (up and across it, in its
/// vertical plane) until the headings the projector marks are the headings the catch takes.
/// </summary>
public sealed class SeatFit(ThrowGeometry geometry)
{
    /// <summary>
    /// Degrees the green band is kept inside the band the catch takes at each edge, per unit the seat is
    /// made smaller: at the very edge a body grazes the chair's arm or back before it reaches a small catch,
    /// and would miss on a green line (0.8 keeps 1.2 degrees, 0.7 and smaller keep 1.8: beyond that the band the body really lands in is wider than the traced one, and white releases would land).
    /// </summary>
    public const double EdgeMarginPerUnit = 6, EdgeMarginLimit = 1.8;

    /// <summary>Heading step of the scans, in degrees.</summary>
    private const double Step = 0.02;

    /// <summary>The projector's sample step in seconds (the level rig's), and how far its samples reach.</summary>
    public double SampleSeconds { get; init; } = 0.1;

    /// <summary>
    /// For the throw from (<paramref name="fromX"/>, <paramref name="fromZ"/>) at <paramref name="tilt"/> into the
    /// chair at (<paramref name="x"/>, <paramref name="z"/>) with a seat of size <paramref name="size"/>: the
    /// chair's target point (chair frame) and its catch radius, and the half-widths in degrees of the landing
    /// band and the green band that the fit gives (the mean of the two sides), and the aimed heading.
    /// </summary>
    public (double X, double Y, double Z, double CatchRadius, double Land, double Green, double Aim) Fit(double fromX, double fromZ, double tilt, double x, double z, double size)
    {
        var seat = geometry.SeatPoint(x, z);
        var aim = ThrowGeometry.Aim(fromX, fromZ, geometry.LandingPoint(x, z));
        double catchRadius = geometry.CatchRadius * size;
        double landReach = catchRadius + geometry.BodyRadius;
        double greenReach = geometry.ProjectorReach;
        double landPlus = Band(aim, +1, h => MinDistance(fromX, fromZ, tilt, h, seat, continuous: true) <= landReach);
        double landMinus = Band(aim, -1, h => MinDistance(fromX, fromZ, tilt, h, seat, continuous: true) <= landReach);

        // Up and across the incoming path at its nearest point to the seat, in the path's vertical plane: on the
        // outer side of the arc, where the path falls away from the point, so the band narrows as it moves.
        var (ux, uy, uz) = Nearest(fromX, fromZ, tilt, aim, seat);
        double mx = -uy * ux, my = 1 - uy * uy, mz = -uy * uz;
        double ml = Math.Sqrt(mx * mx + my * my + mz * mz);
        (mx, my, mz) = (mx / ml, my / ml, mz / ml);


        double margin = Math.Min(EdgeMarginLimit, EdgeMarginPerUnit * (1 - size));
        double best = 0, bestError = double.MaxValue, bestGreen = 0;
        for (double off = 0; off <= greenReach; off += 0.01)
        {
            var t = (seat.X + mx * off, seat.Y + my * off, seat.Z + mz * off);
            double gp = Band(aim, +1, h => MinDistance(fromX, fromZ, tilt, h, t, continuous: false) <= greenReach);
            double gm = Band(aim, -1, h => MinDistance(fromX, fromZ, tilt, h, t, continuous: false) <= greenReach);
            double error = Math.Abs(gp - (landPlus - margin)) + Math.Abs(gm - (landMinus - margin));
            if (error < bestError)
            {
                (bestError, best, bestGreen) = (error, off, (gp + gm) / 2);
            }
        }
        return (Math.Round(mx * best + seat.X - x, 3), Math.Round(my * best + seat.Y, 3), Math.Round(mz * best + seat.Z - z, 3),
            Math.Round(catchRadius, 3), (landPlus + landMinus) / 2, bestGreen, aim);
    }

    /// <summary>How far from <paramref name="aim"/> towards <paramref name="sign"/> the headings keep <paramref name="inBand"/> true.</summary>
    private static double Band(double aim, int sign, Func<double, bool> inBand)
    {
        double d = 0;
        while (d < 30 && inBand(aim + sign * (d + Step))) d += Step;
        return d;
    }

    /// <summary>
    /// Nearest approach to <paramref name="to"/> of the throw at <paramref name="heading"/>: along the flight
    /// itself (<paramref name="continuous"/>, as the body flies it) or at the projector's samples.
    /// </summary>
    private double MinDistance(double fromX, double fromZ, double tilt, double heading, (double X, double Y, double Z) to, bool continuous)
    {
        var (l, dx, dz, vh, vy) = geometry.Launch(fromX, fromZ, heading, tilt);
        double dt = continuous ? 0.002 : SampleSeconds, best = double.MaxValue;
        for (double t = 0; t < 6; t += dt)
        {
            double y = l.Y + vy * t - 0.5 * geometry.Gravity * t * t;
            if (y < to.Y - 3) break;
            double ex = l.X + dx * vh * t - to.X, ey = y - to.Y, ez = l.Z + dz * vh * t - to.Z;
            best = Math.Min(best, ex * ex + ey * ey + ez * ez);
        }
        return Math.Sqrt(best);
    }

    /// <summary>The direction of flight of the aimed throw where it passes nearest the seat.</summary>
    private (double X, double Y, double Z) Nearest(double fromX, double fromZ, double tilt, double heading, (double X, double Y, double Z) to)
    {
        var (l, dx, dz, vh, vy) = geometry.Launch(fromX, fromZ, heading, tilt);
        double best = double.MaxValue, bt = 0;
        for (double t = 0; t < 6; t += 0.001)
        {
            double y = l.Y + vy * t - 0.5 * geometry.Gravity * t * t;
            double ex = l.X + dx * vh * t - to.X, ey = y - to.Y, ez = l.Z + dz * vh * t - to.Z;
            double d = ex * ex + ey * ey + ez * ez;
            if (d < best) (best, bt) = (d, t);
        }
        double vx = dx * vh, vz = dz * vh, vyy = vy - geometry.Gravity * bt;
        double n = Math.Sqrt(vx * vx + vyy * vyy + vz * vz);
        return (vx / n, vyy / n, vz / n);
    }
}
