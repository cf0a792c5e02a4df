using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>
/// <c>projector</c>: what the projector's line costs per frame on the heaviest level, seated (countdown held),
/// for a heading whose path reaches no seat (500 samples before) and one that lands on the next chair: the
/// projector's own frame (its update called directly), next to a hand-written loop that samples the same 500
/// points and rejects the seats' boxes by their bounds (the baseline), in alternating slices, and their ratio.
/// </summary>
public static class ProjectorCost
{
    private const int Frames = 3000;

    public static int Run(string[] args)
    {
        Console.WriteLine($"{"path",-8} {"projector us",13} {"baseline us",12} {"ratio",6}");
        foreach (var (name, heading) in new[] { ("miss", 0f), ("lands", -20f) })
        {
            using var session = LevelFrames.Seated(LevelStates.Heaviest);
            var world = session.World;
            var projector = world.FindFirst<DrawProjection>()!;
            var chair = (ChairController)projector.CurrentChair!;
            chair.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
            session.Host.Run(Frames);
            // The projector's own frame, called directly many times: the difference of two whole frames is lost in their noise.
            var update = (Action)Delegate.CreateDelegate(typeof(Action), projector,
                typeof(DrawProjection).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);
            world.MakeCurrent();
            double cost = 0, baseline = 0;
            Baseline(world, projector, chair, 2000);
            for (int i = 0; i < 2000; i++) update();
            // Alternating slices, so that a change in the machine's speed falls on both.
            for (int slice = 0; slice < 10; slice++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 2000; i++) update();
                cost += (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / 2000;
                baseline += Baseline(world, projector, chair, 2000);
            }
            cost /= 10;
            baseline /= 10;
            LevelStates.Require(session, LevelState.Seated);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,13:0.00} {2,12:0.00} {3,6:0.00}", name, cost, baseline, cost / baseline));
        }
        return 0;
    }

    /// <summary>The same 500 samples from the same start and velocity, each tested against every seat collider's box grown by the query radius.</summary>
    private static double Baseline(World world, DrawProjection projector, ChairController chair, int runs)
    {
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var seat in world.FindAll<IChairController>(includeInactive: true))
        {
            if (seat is not Component c) continue;
            foreach (var collider in c.SceneObject.GetComponents<Collider>())
            {
                var b = collider.Bounds;
                boxes.Add((b.Min - new Vector3(2f), b.Max + new Vector3(2f)));
            }
        }
        var p0 = world.FindFirst<PlayerControl>()!.Transform.Position;
        var v = chair.ShootPointTransform.Up * projector.shootSpeed;
        float gy = Physics.Gravity.Y;
        var points = new List<Vector3>(512);
        int within = 0;
        int Runs = runs;
        long t0 = Stopwatch.GetTimestamp();
        for (int run = 0; run < Runs; run++)
        {
            points.Clear();
            for (float t = 0f; t < projector.numPoints; t += projector.timeBetweenPoints)
            {
                var p = new Vector3(p0.X + v.X * t, p0.Y + v.Y * t + t * (t * (gy * 0.5f)), p0.Z + v.Z * t);
                points.Add(p);
                foreach (var (min, max) in boxes)
                {
                    if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z)
                    {
                        within++;
                        break;
                    }
                }
            }
        }
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / Runs;
        GC.KeepAlive(within);
        return us;
    }
}
