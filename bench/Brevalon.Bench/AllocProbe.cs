using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// Finds where a level frame allocates, without a profiler: <c>alloc-probe seated|flight|end [Type ...]</c>
/// prints the frames that allocated and their bytes, with the named behaviour types disabled;
/// <c>alloc-probe seated|flight|end bisect</c> measures once with each enabled behaviour type disabled in turn.
/// </summary>
public static class AllocProbe
{
    public static int Run(string[] args)
    {
        string which = args[1];
        Func<GameSession> make = which switch { "seated" => LevelFrames.Seated, "flight" => LevelFrames.InFlight, _ => LevelFrames.EndScreen };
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

    private static double Measure(Func<GameSession> make, HashSet<string> off, int n, int warm, bool show)
    {
        using var host = make();
        foreach (var b in host.World.FindAll<Behaviour>(includeInactive: true))
            if (off.Contains(b.GetType().Name)) b.Enabled = false;
        for (int i = 0; i < warm; i++) host.World.Step(1f / 60f);
        var hits = new List<string>();
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.World.Step(1f / 60f);
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += d;
            if (d != 0) hits.Add($"{i}:{d}");
        }
        if (show) Console.WriteLine("frames that allocated (index:bytes): " + string.Join(' ', hits));
        return total / (double)n;
    }
}
