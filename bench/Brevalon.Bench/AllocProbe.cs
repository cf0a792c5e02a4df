using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// Finds where a level frame allocates, without a profiler: <c>alloc-probe seated|flight|end[@Level] [Type ...]</c>
/// prints the frames that allocated and their bytes, with the named behaviour types disabled;
/// <c>alloc-probe seated|flight|end bisect</c> measures once with each enabled behaviour type disabled in turn (bytes and time per frame).
/// </summary>
public static class AllocProbe
{
    public static int Run(string[] args)
    {
        // seated, flight or end, and optionally @Level (the heaviest level by default).
        var parts = args[1].Split('@');
        string which = parts[0];
        string level = parts.Length > 1 ? parts[1] : Brevalon.Autoplay.LevelStates.Heaviest;
        Func<GameSession> make = which switch { "seated" => () => LevelFrames.Seated(level), "flight" => () => LevelFrames.InFlight(level), _ => () => LevelFrames.EndScreen(level) };
        // A flight lasts under a second: its frames are measured from five frames after the let-go, unwarmed.
        int n = which == "flight" ? 15 : 600;
        int warm = which == "flight" ? 0 : 600;
        if (args.Length > 2 && args[2] == "bisect")
        {
            HashSet<string> types;
            using (var h = make()) types = h.World.FindAll<Behaviour>().Where(b => b.Enabled).Select(b => b.GetType().Name).ToHashSet();
            Console.WriteLine($"baseline {Measure(make, [], n, warm, false)}");
            foreach (var t in types) Console.WriteLine($"without {t}: {Measure(make, [t], n, warm, false)}");
        }
        else Console.WriteLine(Measure(make, args.Skip(2).ToHashSet(), n, warm, true));
        return 0;
    }

    private static string Measure(Func<GameSession> make, HashSet<string> off, int n, int warm, bool show)
    {
        using var host = make();
        foreach (var b in host.World.FindAll<Behaviour>(includeInactive: true))
            if (off.Contains(b.GetType().Name)) b.Enabled = false;
        for (int i = 0; i < warm; i++) host.World.Step(1f / 60f);
        var hits = new List<string>();
        long total = 0;
        long ticks = 0;
        for (int i = 0; i < n; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.World.Step(1f / 60f);
            ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += d;
            if (d != 0) hits.Add($"{i}:{d}");
        }
        if (show) Console.WriteLine("frames that allocated (index:bytes): " + string.Join(' ', hits));
        return FormattableString.Invariant($"{total / (double)n:0.0} B/frame, {ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / n:0.0} us/frame");
    }
}

/// <summary><c>version-probe LEVEL</c>: how often the hierarchy changes while the autoplayer plays a level (caches keyed on it are rebuilt that often).</summary>
public static class VersionProbe
{
    public static int Run(string[] args)
    {
        using var session = Brevalon.Autoplay.LevelStates.Start(ContentLocator.Require(), args.Length > 1 ? args[1] : Brevalon.Autoplay.LevelStates.Heaviest, Brevalon.Autoplay.LevelState.InFlight);
        long last = session.World.HierarchyVersion, changes = 0, bytes = 0;
        for (int i = 0; i < 1200; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            session.World.Step(1f / 60f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long v = session.World.HierarchyVersion;
            if (v != last) changes++;
            last = v;
        }
        Console.WriteLine($"{changes} hierarchy changes in 1200 frames, {bytes / 1200.0:0.0} B/frame");
        return 0;
    }
}
