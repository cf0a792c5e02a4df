/*
 * Opens a level in the requested state, prints what its physics world contains, then steps it and
 * prints average costs. The census comes before the first measured step, so it describes the
 * starting state. The loop adds the library's timing arrays to running sums, which are divided by
 * the frame count once the state has been checked again. Engine-side figures come from the physics
 * module and library-side ones from the world it wraps.
 */
using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Jitter2.Dynamics;

namespace Brevalon.Bench;

/// <summary>
/// <c>physics-probe [Level[:seated|flight|end]] [frames]</c>: what the physics of a level holds (bodies by motion
/// type, continuous-collision bodies, shapes, the pair table) and where the library's step spends its time, by
/// the library's own per-phase timings averaged over the frames.
/// </summary>
public static class PhysicsProbe
{
    public static int Run(string[] args)
    {
        // The first argument is the command word, so the level is the second: "Level4:flight"
        // splits into "Level4" and "flight".
        var target = (args.Length > 1 ? args[1] : LevelStates.Heaviest).Split(':');
        // A missing or unrecognised state name falls back to seated without any message; the
        // census line prints the state chosen.
        var state = target.Length < 2 ? LevelState.Seated : target[1] switch { "flight" => LevelState.InFlight, "end" => LevelState.EndScreen, _ => LevelState.Seated };
        // Must be positive, since every average below divides by it.
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1200;
        using var session = LevelFrames.Start(target[0], state);
        var physics = session.World.GetModule<PhysicsWorld>()!;
        var jw = physics.Library;
        int dyn = 0, kin = 0, sta = 0, ccd = 0, shapes = 0, noGravity = 0;
        foreach (var body in jw.RigidBodies)
        {
            switch (body.MotionType)
            {
                case MotionType.Dynamic: dyn++; break;
                case MotionType.Kinematic: kin++; break;
                default: sta++; break;
            }
            if (body.EnableCcd) ccd++;
            if (!body.AffectedByGravity && body.MotionType == MotionType.Dynamic) noGravity++;
            shapes += body.Shapes.Count;
        }
        Console.WriteLine($"{target[0]} {state}: bodies {dyn} dynamic ({noGravity} without gravity), {kin} kinematic, {sta} static; {ccd} with continuous collision; {shapes} shapes; colliders {physics.ColliderCount}");
        // Inactive objects are included, so a rigidbody whose library body is null still gets a
        // line, marked "off" with an empty shape count.
        foreach (var rb in session.World.FindAll<Rigidbody>(includeInactive: true))
            Console.WriteLine($"  body {rb.SceneObject.GetPath()}: {(rb.Body is null ? "off" : rb.Body.MotionType.ToString())}, gravity {rb.UseGravity}, ccd {rb.ContinuousCollision}, shapes {rb.Body?.Shapes.Count}, speed {rb.Velocity.Length():0.00}");
        var colliders = session.World.FindAll<Collider>();
        Console.WriteLine($"triggers: {colliders.Count(c => c.IsTrigger && c.AttachedRigidbody is null)} without a body, {colliders.Count(c => c.IsTrigger && c.AttachedRigidbody is not null)} on one; colliders on a body {colliders.Count(c => c.AttachedRigidbody is not null)}");
        Console.WriteLine($"pair table (slots, pairs): {jw.DynamicTree.HashSetInfo}");
        // Enum.GetNames sorts by value, so name k belongs to timing k only while the values run
        // from zero without gaps.
        var names = Enum.GetNames(typeof(Jitter2.World).GetNestedType("Timings")!);
        var treeNames = Enum.GetNames(typeof(Jitter2.Collision.DynamicTree.Timings));
        // Sized by the timing array rather than the names; an entry beyond the last name is
        // printed under its index.
        var sums = new double[jw.DebugTimings.Length];
        var treeSums = new double[jw.DynamicTree.DebugTimings.Length];
        long activeProxies = 0;
        // This counter keeps running, so the steps' own share is the difference from this starting
        // value.
        long skippedBefore = physics.ReinsertionsSkipped;
        for (int i = 0; i < frames; i++)
        {
            session.World.Step(1f / 60f);
            // Read after every step and summed here, because the averages need each step's values.
            var t = jw.DebugTimings;
            for (int k = 0; k < t.Length; k++) sums[k] += t[k];
            var tt = jw.DynamicTree.DebugTimings;
            for (int k = 0; k < tt.Length; k++) treeSums[k] += tt[k];
            activeProxies += jw.DynamicTree.Proxies.ActiveCount;
        }
        LevelStates.Require(session, state);
        foreach (var rb in session.World.FindAll<Rigidbody>(includeInactive: true))
        {
            // Leaves only kinematic bodies that have a library body and whose shapes are not
            // resting.
            if (rb.Body is not { } b || b.MotionType != MotionType.Kinematic || rb.ShapesResting) continue;
            Console.WriteLine($"  moving kinematic {rb.SceneObject.GetPath()}: velocity {b.Velocity}, spin {b.AngularVelocity}");
        }
        // The factor 1000 turns milliseconds into microseconds: a sum of 600 over 1200 frames
        // prints as 500.00 us.
        for (int k = 0; k < sums.Length; k++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-24} {1,8:0.00} us", k < names.Length ? names[k] : k.ToString(CultureInfo.InvariantCulture), sums[k] * 1000.0 / frames));
        // The cast comes before the division, which would otherwise drop the fraction.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "broad phase ({0:0.0} of {1} shapes updated per step on average):", (double)activeProxies / frames, jw.DynamicTree.Proxies.Count));
        for (int k = 0; k < treeSums.Length; k++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-24} {1,8:0.00} us", k < treeNames.Length ? treeNames[k] : k.ToString(CultureInfo.InvariantCulture), treeSums[k] * 1000.0 / frames));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "moving kinematic shapes not re-inserted (bounds the same): {0:0.0} per step; tree cost {1:0}",
            (double)(physics.ReinsertionsSkipped - skippedBefore) / frames, jw.DynamicTree.CalculateCost()));
        return 0;
    }
}
