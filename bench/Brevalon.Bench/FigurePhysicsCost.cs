using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>
/// <c>figure-physics [level] [slices] [frames] [modes]</c> (modes: a comma-separated choice of those below): what the walking figures' bodies cost a frame, in one seated
/// level (default Level18, the one with the most figures), in short alternating slices of the same session:
/// <list type="bullet">
/// <item><c>kinematic</c>: the figures as shipped (kinematic bodies walked by the kit, bounds felt by their
/// trigger): no contacts with the floor;</item>
/// <item><c>floor</c>: the same figures with dynamic, gravity-off bodies (the earlier build): each keeps a
/// contact with the floor it floats 2 cm above;</item>
/// <item><c>layer</c>: dynamic bodies on a layer whose pairs with the floor's layer are ignored;</item>
/// <item><c>none</c>: the figures switched off, the floor of the cost.</item>
/// </list>
/// Before them, <c>as-loaded</c> measures the figures untouched, as the build ships them, for as many frames.
/// Each line gives the mean and median frame in microseconds over all slices; the differences between lines are
/// the figures' physics.
/// </summary>
public static class FigurePhysicsCost
{
    private const int FiguresLayer = 29, FloorLayer = 30;

    public static int Run(string[] args)
    {
        string level = args.Length > 1 ? args[1] : "Level18";
        int slices = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        int frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 300;
        using var session = LevelStates.Start(ContentLocator.Require(), level, LevelState.Seated);
        var world = session.World;
        var figures = new List<NPCWalkSystem>();
        world.FindAll(figures);
        var floor = world.FindAll<Collider>().First(c => c.SceneObject.Name == "Floor").SceneObject;
        world.GetOrAddModule<PhysicsWorld>().IgnoreLayerCollision(FiguresLayer, FloorLayer);
        var counter = floor.AddComponent<FigureContacts>();
        // The physics step's own time: from the last FixedUpdate (a behaviour made after every other) to a
        // module added after the physics module.
        var clock = new StepClock();
        new SceneObject(world, "StepClockStart").AddComponent<StepClockStart>().Clock = clock;
        world.AddModule(clock);
        Console.WriteLine($"{level}: {figures.Count} figures, {slices} slices of {frames} frames each way, load {Load()}");
        // "as-loaded" (the figures as the build ships them, untouched) first, then the modes in turn.
        string[] modes = ["as-loaded", .. (args.Length > 4 ? args[4].Split(',') : ["kinematic", "floor", "layer", "none"])];
        var times = modes.ToDictionary(m => m, _ => new List<double>());
        var contacts = modes.ToDictionary(m => m, _ => 0L);
        var pairs = modes.ToDictionary(m => m, _ => 0L);
        var physics = modes.ToDictionary(m => m, _ => new List<double>());
        // Warm the code first.
        Measure(world, figures, 3000, null, clock, null);
        {
            var t0 = new List<double>();
            var p0 = new List<double>();
            counter.Calls = 0;
            long held = Measure(world, figures, frames * slices, t0, clock, p0);
            times["as-loaded"] = t0;
            physics["as-loaded"] = p0;
            contacts["as-loaded"] = counter.Calls;
            pairs["as-loaded"] = held;
            modes = modes[1..];
        }
        for (int warm = 0; warm < 2; warm++)
        {
            foreach (var m in modes) Slice(world, figures, floor, m, frames, null, clock, null);
        }
        for (int s = 0; s < slices; s++)
        {
            // Rotate the order so no mode always follows the same one.
            for (int k = 0; k < modes.Length; k++)
            {
                var m = modes[(s + k) % modes.Length];
                counter.Calls = 0;
                pairs[m] += Slice(world, figures, floor, m, frames, times[m], clock, physics[m]);
                contacts[m] += counter.Calls;
            }
        }
        LevelStates.Require(session, LevelState.Seated);
        foreach (var m in times.Keys)
        {
            var t = times[m];
            t.Sort();
            var p = physics[m];
            p.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m,-10} frame mean {t.Average(),7:0.00} median {t[t.Count / 2],7:0.00} us   physics step mean {p.Average(),6:0.00} median {p[p.Count / 2],6:0.00} us   figure-floor calls/frame {contacts[m] / (double)t.Count:0.00}   figure contact pairs/frame {pairs[m] / (double)t.Count:0.00}"));
        }
        return 0;
    }

    /// <summary>Runs one slice; returns the contact pairs the figures' bodies held in the physics library, summed over its frames.</summary>
    private static long Slice(World world, List<NPCWalkSystem> figures, SceneObject floor, string mode, int frames, List<double>? times, StepClock clock, List<double>? physics)
    {
        // Off and on again, so that the physics takes the new layers up (pairs are filtered when they begin).
        floor.SetActive(false);
        floor.Layer = mode == "layer" ? FloorLayer : 0;
        floor.SetActive(true);
        foreach (var f in figures)
        {
            f.SceneObject.SetActive(false);
            f.SceneObject.Layer = mode == "layer" ? FiguresLayer : 0;
            f.GetComponent<Rigidbody>()!.IsKinematic = mode == "kinematic";
            f.SceneObject.SetActive(mode != "none");
        }
        // Let the change settle (new pairs, teleports) before timing.
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        return Measure(world, figures, frames, times, clock, physics);
    }

    private static long Measure(World world, List<NPCWalkSystem> figures, int frames, List<double>? times, StepClock clock, List<double>? physics)
    {
        long pairs = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            times?.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            physics?.Add(clock.LastMicroseconds);
            foreach (var f in figures)
            {
                if (f.GetComponent<Rigidbody>()!.Body is { } body) pairs += body.Contacts.Count;
            }
        }
        return pairs;
    }

    private sealed class StepClock : WorldModule
    {
        public long Start;
        public double LastMicroseconds;

        protected internal override void OnFixedStep(float fixedDeltaTime) => LastMicroseconds = (Stopwatch.GetTimestamp() - Start) * 1e6 / Stopwatch.Frequency;
    }

    private sealed class StepClockStart : Behaviour
    {
        public StepClock? Clock;

        protected override void FixedUpdate() => Clock!.Start = Stopwatch.GetTimestamp();
    }

    /// <summary>Counts the floor's collision calls from walking figures.</summary>
    private sealed class FigureContacts : Behaviour
    {
        public long Calls;

        protected override void OnCollisionEnter(Collision collision) => Count(collision);

        protected override void OnCollisionStay(Collision collision) => Count(collision);

        private void Count(Collision c)
        {
            if (c.SceneObject.GetComponentInParent<NPCWalkSystem>() is not null) Calls++;
        }
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
