using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>loads [passes]</c>: how long each level scene takes to load, in build order, in one session (the first load
/// included), with where the time went (<see cref="SceneLoadTimings"/>) and the level's first frame after it (its
/// Start calls). With more than one pass the levels are loaded again in the same session, and the last line gives
/// the median and the worst load of the later passes.
/// </summary>
public static class LoadTimes
{
    public static int Run(string[] args)
    {
        int passes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var content = ContentLocator.Require();
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
        var levels = new LevelRunner(content).LevelNames();
        var later = new List<double>();
        Console.WriteLine("level             load ms   (read describe bind build fields activate)   first frame ms   collections gen0/1/2 in both");
        for (int pass = 0; pass < passes; pass++)
        {
            if (passes > 1) Console.WriteLine($"pass {pass + 1}");
            foreach (var level in levels)
            {
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var p0 = GC.GetTotalPauseDuration();
                long t0 = Stopwatch.GetTimestamp();
                session.Scenes.LoadScene(level);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long t1 = Stopwatch.GetTimestamp();
                session.Host.Run(1);
                double frame = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                string gcs = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} paused {3:0.0} ms, {4:0.0} MB allocated",
                    GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                    (GC.GetTotalPauseDuration() - p0).TotalMilliseconds, (GC.GetAllocatedBytesForCurrentThread() - a0) / 1e6);
                var t = session.Scenes.LastLoadTimings;
                if (pass > 0) later.Add(ms);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0,-16} {1,7:0.0} ms   ({2:0.0} {3:0.0} {4:0.0} {5:0.0} {6:0.0} {7:0.0})   {8,6:0.0} ms   gc {9}",
                    level, ms, t.Read, t.Describe, t.Bind, t.Build, t.Fields, t.Activate, frame, gcs));
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "heap after a full collection: {0:0.0} MB", GC.GetTotalMemory(true) / 1e6));
        foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
        {
            var info = GC.GetGCMemoryInfo(kind);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "last {0} collection: gen {1}, heap {2:0.0} MB, promoted {3:0.0} MB, pause {4:0.0} ms, fragmented {5:0.0} MB",
                kind, info.Generation, info.HeapSizeBytes / 1e6, info.PromotedBytes / 1e6, info.PauseDurations.Length > 0 ? info.PauseDurations[0].TotalMilliseconds : 0, info.FragmentedBytes / 1e6));
        }
        if (later.Count > 0)
        {
            later.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "later passes: median {0:0.0} ms, worst {1:0.0} ms", later[later.Count / 2], later[^1]));
        }
        return 0;
    }
}
