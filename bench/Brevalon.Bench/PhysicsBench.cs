/*
 * Builds two separate headless worlds once, then times the engine's fixed step and its overlap
 * queries against plain vector arithmetic on the same boxes. Setup fills both worlds and copies
 * their boxes into AnalyticBox arrays, which the baselines read instead of engine objects. The
 * step pair advances moving spheres and carries state from call to call; the query pair only reads
 * its fixed points and boxes. Setup must finish before a benchmark method runs, and it rejects the
 * query pair if their hit totals differ.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// The physics against hand-written analytic baselines in the same run: one fixed step of a level-sized scene
/// (30 colliders, 3 moving bodies), and a burst of 500 radius-2 sphere queries against 20 boxes, as the
/// trajectory projector makes every frame.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const int QueryCount = 500;
    private const float QueryRadius = 2f;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private Rigidbody _player = null!;
    private Rigidbody _walkerA = null!;
    private Rigidbody _walkerB = null!;
    /// <summary>
    /// Drives the 120-step cycle of both step methods and is not reset between calls, so the work
    /// in a call depends on how many came before it.
    /// </summary>
    private int _stepCount;

    private HeadlessHost _queryHost = null!;
    private PhysicsWorld _queryPhysics = null!;
    private readonly Vector3[] _points = new Vector3[QueryCount];
    /// <summary>
    /// Reused by every query, so the caller allocates no array per query; the contents are
    /// overwritten and only the returned counts are used.
    /// </summary>
    private readonly Collider[] _results = new Collider[8];

    // The analytic baselines' own copies of the same boxes.
    private AnalyticBox[] _levelBoxes = [];
    private AnalyticBox[] _queryBoxes = [];
    /// <summary>
    /// Index 0 is the player, 1 and 2 the walkers. Positions stay at zero until the first baseline
    /// call, whose phase 0 places all three.
    /// </summary>
    private readonly Vector3[] _basePos = new Vector3[3];
    private readonly Vector3[] _baseVel = new Vector3[3];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var w = _host.World;
        var boxes = new List<BoxCollider>();
        // Floor, eight chairs (seat, back, seat trigger), a sofa (seat, back), two walls: 29 boxes.
        boxes.Add(Box(w, "Floor", new Vector3(0, -0.5f, 20), new Vector3(12, 1, 50), 0f));
        for (int i = 0; i < 8; i++)
        {
            var basePos = new Vector3(i % 2 == 0 ? -2 : 2, 0, i * 5f);
            float yaw = i * 20f;
            boxes.Add(Box(w, $"Chair{i}/Seat", basePos + new Vector3(0, 0.5f, 0), new Vector3(1, 0.2f, 1), yaw));
            boxes.Add(Box(w, $"Chair{i}/Back", basePos + new Vector3(0, 1.1f, -0.45f), new Vector3(1, 1, 0.1f), yaw));
            var trigger = Box(w, $"Chair{i}/SitPoint", basePos + new Vector3(0, 0.8f, 0), new Vector3(0.8f, 0.6f, 0.8f), yaw);
            trigger.IsTrigger = true;
            boxes.Add(trigger);
        }
        boxes.Add(Box(w, "Sofa/Seat", new Vector3(0, 0.4f, 42), new Vector3(3, 0.5f, 1.2f), 0f));
        boxes.Add(Box(w, "Sofa/Back", new Vector3(0, 1f, 42.6f), new Vector3(3, 1.2f, 0.2f), 0f));
        boxes.Add(Box(w, "WallL", new Vector3(-6, 1.5f, 20), new Vector3(0.2f, 3, 50), 0f));
        boxes.Add(Box(w, "WallR", new Vector3(6, 1.5f, 20), new Vector3(0.2f, 3, 50), 0f));
        // The baseline pushes spheres out of every box it holds, so a trigger left in would act as
        // solid. Dropping the 8 seat triggers leaves 21 of the 29 boxes.
        _levelBoxes = boxes.Where(b => !b.IsTrigger).Select(AnalyticBox.Of).ToArray();

        _player = Body(w, "Player", new Vector3(-2, 1, 0), 0.3f);
        _walkerA = Body(w, "WalkerA", new Vector3(0, 0.5f, 12), 0.4f);
        _walkerB = Body(w, "WalkerB", new Vector3(0, 0.5f, 27), 0.4f);
        _physics = w.GetModule<PhysicsWorld>()!;
        _host.Step(30);

        // The query scene: 20 turned boxes spread over a level, and 500 points along launch arcs through it.
        _queryHost = new HeadlessHost();
        var qb = new List<BoxCollider>();
        for (int i = 0; i < 20; i++)
            qb.Add(Box(_queryHost.World, $"Seat{i}", new Vector3(i % 2 == 0 ? -2 : 2, 0.6f, i * 4f), new Vector3(1, 0.6f, 1), i * 17f));
        _queryBoxes = qb.Select(AnalyticBox.Of).ToArray();
        _queryPhysics = _queryHost.World.GetModule<PhysicsWorld>()!;
        // The fixed seed gives the same sideways speeds, and so the same points, each time Setup
        // runs.
        var rng = new Random(7);
        for (int i = 0; i < QueryCount; i++)
        {
            // Ten arcs of 50 samples, 0.1 s apart, as the projector samples a launch.
            int arc = i / 50;
            float t = (i % 50) * 0.1f;
            var p0 = new Vector3(arc % 2 == 0 ? -2 : 2, 1.2f, arc * 8f);
            var v = new Vector3((float)(rng.NextDouble() * 2 - 1), 6f, 5f);
            // Constant-acceleration motion, 4.905 being half of 9.81: at t = 1 the height is 1.2 +
            // 6 - 4.905 = 2.295. Late samples lie far below the boxes, so the set includes misses.
            _points[i] = p0 + v * t + new Vector3(0, -4.905f * t * t, 0);
        }
        _queryHost.Step();
        // Both ways must agree, or the comparison means nothing.
        if (SphereQueries() != AnalyticQueries())
            throw new InvalidOperationException($"The queries found {SphereQueries()} hits, the analytic baseline {AnalyticQueries()}.");
    }

    private static BoxCollider Box(World w, string name, Vector3 position, Vector3 size, float yaw)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static Rigidbody Body(World w, string name, Vector3 position, float radius)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _queryHost.Dispose();
    }

    [BenchmarkCategory("step"), Benchmark(Description = "physics step: 30 colliders, 3 moving bodies")]
    public void PhysicsStep()
    {
        // Walkers pace along X as the game drives them; the player is thrown from chair to chair.
        int phase = _stepCount++ % 120;
        float walk = phase < 60 ? 2f : -2f;
        // Only X and Z are overwritten; keeping Y preserves the vertical speed that the previous
        // step left.
        _walkerA.Velocity = new Vector3(walk, _walkerA.Velocity.Y, 0);
        _walkerB.Velocity = new Vector3(-walk, _walkerB.Velocity.Y, 0);
        if (phase == 0)
        {
            // The counter has already been incremented here: the first throw sees 1 / 120 = 0 and
            // starts at z = 0, the next sees 121 / 120 = 1 and starts at z = 5. After z = 30 it
            // returns to 0.
            _player.Position = new Vector3(-2, 1.5f, (_stepCount / 120 % 7) * 5f);
            _player.Velocity = new Vector3(4f, 6f, 5f);
        }
        _physics.StepOnce(Dt);
    }

    [BenchmarkCategory("step"), Benchmark(Baseline = true, Description = "baseline step: hand-written spheres vs oriented boxes")]
    public void BaselineStep()
    {
        int phase = _stepCount++ % 120;
        float walk = phase < 60 ? 2f : -2f;
        if (phase == 0)
        {
            _basePos[0] = new Vector3(-2, 1.5f, (_stepCount / 120 % 7) * 5f);
            _baseVel[0] = new Vector3(4f, 6f, 5f);
            _basePos[1] = new Vector3(0, 0.5f, 12);
            _basePos[2] = new Vector3(0, 0.5f, 27);
        }
        _baseVel[1] = new Vector3(walk, _baseVel[1].Y, 0);
        _baseVel[2] = new Vector3(-walk, _baseVel[2].Y, 0);
        var g = new Vector3(0, -9.81f, 0);
        for (int b = 0; b < 3; b++)
        {
            float r = b == 0 ? 0.3f : 0.4f;
            // Velocity is advanced before position, so this step's gravity already affects this
            // step's movement.
            var v = _baseVel[b] + g * Dt;
            var p = _basePos[b] + v * Dt;
            // Boxes are resolved one after another in array order, and each correction to p and v
            // feeds the next test.
            foreach (ref readonly var box in _levelBoxes.AsSpan())
            {
                var local = Vector3.Transform(p - box.Center, box.Inverse);
                var closest = Vector3.Clamp(local, -box.Half, box.Half);
                var d = local - closest;
                float d2 = d.LengthSquared();
                // Skips spheres that miss or just touch, and centres inside the box: there the
                // clamp returns the point itself, leaving no direction to divide by.
                if (d2 >= r * r || d2 < 1e-12f) continue;
                float dist = MathF.Sqrt(d2);
                var n = Vector3.Transform(d / dist, box.Rotation);
                // Moves the sphere out by its overlap. A centre 0.2 above the floor with radius
                // 0.3 has dist = 0.2, so it rises 0.1.
                p += n * (r - dist);
                float vn = Vector3.Dot(v, n);
                // Removes only motion into the surface: with n pointing up, a vertical speed of -3
                // becomes 0, while sliding and separating motion stay.
                if (vn < 0f) v -= n * vn;
            }
            _basePos[b] = p;
            _baseVel[b] = v;
        }
    }

    [BenchmarkCategory("queries"), Benchmark(Description = "500 sphere queries (r 2) vs 20 boxes")]
    public int SphereQueries()
    {
        int hits = 0;
        var results = _results;
        for (int i = 0; i < QueryCount; i++) hits += _queryPhysics.OverlapSphereNonAlloc(_points[i], QueryRadius, results);
        return hits;
    }

    [BenchmarkCategory("queries"), Benchmark(Baseline = true, Description = "baseline: 500 brute-force sphere vs oriented box x 20")]
    public int AnalyticQueries()
    {
        int hits = 0;
        var boxes = _queryBoxes;
        const float r2 = QueryRadius * QueryRadius;
        for (int i = 0; i < QueryCount; i++)
        {
            var c = _points[i];
            for (int k = 0; k < boxes.Length; k++)
            {
                ref readonly var box = ref boxes[k];
                var local = Vector3.Transform(c - box.Center, box.Inverse);
                // Touching counts as a hit, and a point near several boxes counts once for each.
                // The first point is 0.6 above the centre of Seat0, whose half height is 0.3, so
                // the distance is 0.3 and it hits.
                if (Vector3.DistanceSquared(local, Vector3.Clamp(local, -box.Half, box.Half)) <= r2) hits++;
            }
        }
        return hits;
    }

    private readonly record struct AnalyticBox(Vector3 Center, Quaternion Rotation, Quaternion Inverse, Vector3 Half)
    {
        public static AnalyticBox Of(BoxCollider b)
        {
            var t = b.Transform;
            // A snapshot, so later changes to the collider are not followed. The conjugate equals
            // the inverse only for a unit quaternion. Half extents include the scale: size (1,
            // 0.2, 1) at scale 1 gives (0.5, 0.1, 0.5).
            return new AnalyticBox(t.Position, t.Rotation, Quaternion.Conjugate(t.Rotation), b.Size * t.LossyScale * 0.5f);
        }
    }
}
