using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>loads [passes] [background]</c>: how long each level scene takes to load, in build order, in one session (the
/// first load included), with where the main thread's time went (<see cref="SceneLoadTimings"/>) and the level's first
/// frame after it (its Start calls). With <c>background</c> the levels load as the game loads them (in the background:
/// read and described on a worker, built at the end of a frame), and the load's time is its slowest frame. With more than one pass the levels are loaded again in the same session, and the last line gives
/// the median and the worst load of the later passes.
/// </summary>
public static class LoadTimes
{
    public static int Run(string[] args)
    {
        int passes = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 1;
        bool background = args.Contains("background");
        var content = ContentLocator.Require();
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
        var levels = new LevelRunner(content).LevelNames();
        var later = new List<double>();
        var all = new List<double>();
        Console.WriteLine("level             load ms   (read describe bind build fields activate)   first frame ms   collections gen0/1/2 in both");
        for (int pass = 0; pass < passes; pass++)
        {
            if (passes > 1) Console.WriteLine($"pass {pass + 1}");
            foreach (var level in levels)
            {
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var p0 = GC.GetTotalPauseDuration();
                double ms, frame;
                string frames = "";
                if (background)
                {
                    // As the game loads a level: the file read and described on a worker, built at the end of a
                    // frame, announced at the end of the one after. The load's time is its slowest frame.
                    var op = session.Scenes.LoadSceneAsync(level);
                    var times = new List<double>();
                    while (!op.IsDone && times.Count < 10)
                    {
                        long f0 = Stopwatch.GetTimestamp();
                        session.Host.Run(1);
                        times.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                    }
                    if (op.Error is not null) throw new InvalidOperationException(op.Error);
                    ms = times.Max();
                    long t1 = Stopwatch.GetTimestamp();
                    session.Host.Run(1);
                    frame = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                    frames = " frames " + string.Join(" ", times.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)));
                }
                else
                {
                    long t0 = Stopwatch.GetTimestamp();
                    session.Scenes.LoadScene(level);
                    ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    long t1 = Stopwatch.GetTimestamp();
                    session.Host.Run(1);
                    frame = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                }
                string gcs = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} paused {3:0.0} ms, {4:0.0} MB allocated",
                    GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                    (GC.GetTotalPauseDuration() - p0).TotalMilliseconds, (GC.GetAllocatedBytesForCurrentThread() - a0) / 1e6);
                var t = session.Scenes.LastLoadTimings;
                if (pass > 0) later.Add(ms);
                all.Add(ms);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0,-16} {1,7:0.0} ms   ({2:0.0} {3:0.0} {4:0.0} {5:0.0} {6:0.0} {7:0.0})   {8,6:0.0} ms   gc {9}{10}",
                    level, ms, t.Read, t.Describe, t.Bind, t.Build, t.Fields, t.Activate, frame, gcs, frames));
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
        if (all.Count > 0)
        {
            all.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "every load: median {0:0.0} ms, 90th percentile {1:0.0} ms, worst {2:0.0} ms, over 16.7 ms: {3} of {4}; collections {5}/{6}/{7}, paused {8:0} ms in all",
                all[all.Count / 2], all[(int)(all.Count * 0.9)], all[^1], all.Count(x => x > 16.7), all.Count,
                GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds));
        }
        return 0;
    }
}
