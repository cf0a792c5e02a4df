using System.Diagnostics;
using System.Globalization;
using Brevalon.App;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>loads [passes] [settle] [gc] [engine [background]]</c>: how long each level scene takes to load, in build order, in one
/// session (the first load included), with where the main thread's time went (<see cref="SceneLoadTimings"/>), the
/// level's first frame after it (its Start calls) and the collections in both.
/// </summary>
/// <remarks>
/// By default the levels load as the program loads them: the program's warm-up first (<see cref="GameRun.WarmUp"/>),
/// then a session with the program's level boundaries (<see cref="GameRun.LevelBoundaries"/>: the next level described
/// on a worker, a young-generation collection once that is done), the heap collected before the first frame, the boot
/// scene loading the first level itself, and every level loaded in the background (read and described on a worker,
/// built at the end of a frame). A load's time is its slowest frame, its Start frame included; after each load the
/// level plays on until the boundary's collection is done, and that frame is shown apart (it is a frame of play, not
/// of the load), and then on for <see cref="PlayedAfterBoundary"/> frames more, as the program plays a level between
/// its boundary and the next load (without input: the level is not won, only played on), so that what the boundary
/// set going, a background collection of the old generation, runs in frames of play as it does in the program, not
/// in the next load. With <c>settle</c> a level plays only until its boundary is done, as this measurement did before
/// (loads follow each other faster than anyone plays). With <c>gc</c> the runtime's collections and suspensions are
/// listed last, in time order with the loads (<see cref="GcEvents"/>). With <c>engine</c> the scene manager is measured alone, as it was before
/// the program did any of that: no warm-up, no boundaries, each level loaded at once (<c>background</c>: in the
/// background). With more than one pass the levels are loaded again in the same session, and the last lines give the
/// median and the worst load of the later passes and of every load.
/// </remarks>
public static class LoadTimes
{
    private const double FrameBudgetMs = 16.7;

    // Frames a level is played after its boundary's collection before the next load: in the autoplayed 50-level run the
    // next load comes 523 frames after it at the soonest (18 ms of wall time), 1,550 in the median (70-85 ms).
    private const int PlayedAfterBoundary = 500;

    public static int Run(string[] args)
    {
        int passes = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 1;
        bool engineOnly = args.Contains("engine");
        bool background = !engineOnly || args.Contains("background");
        // "settle": each level plays on only until its boundary is done, as this measurement did before; loads then
        // follow each other faster than a player (or the autoplayer) can play.
        bool playOn = !engineOnly && !args.Contains("settle");
        var content = ContentLocator.Require();
        var warmed = engineOnly ? default : GameRun.WarmUp(content);
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
        var levels = new LevelRunner(content).LevelNames();
        using var gcEvents = args.Contains("gc") ? new GcEvents() : null;
        var later = new List<double>();
        var all = new List<double>();
        GameRun.LevelBoundaries? boundaries = null;
        if (engineOnly) Console.WriteLine("the scene manager alone: no warm-up, no level boundaries" + (background ? ", background loads" : ", immediate loads"));
        else
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "as the program loads: warm-up first ({0} frames of the first level, {1}), level boundaries, background loads; the first level loaded by the boot scene; {2}",
                warmed.Frames, warmed.Ended ? "to its outcome" : "no outcome", playOn ? $"each level played on for {PlayedAfterBoundary} frames after its boundary's collection" : "each level played only until its boundary is done"));
            boundaries = new GameRun.LevelBoundaries(session.Scenes);
            session.World.AddModule(boundaries);
        }
        Console.WriteLine("level             load ms   (read describe bind build fields activate)   first frame ms   collections gen0/1/2 in both" + (engineOnly ? "" : "   boundary frame ms"));
        for (int pass = 0; pass < passes; pass++)
        {
            if (passes > 1) Console.WriteLine($"pass {pass + 1}");
            for (int i = 0; i < levels.Count; i++)
            {
                var level = levels[i];
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var p0 = GC.GetTotalPauseDuration();
                double ms, frame;
                string frames = "";
                var times = new List<double>();
                if (!engineOnly && pass == 0 && i == 0)
                {
                    // The program's start: the boot scene at once, the heap collected, then the boot scene's first
                    // frames, which load the saved level (the first, from an empty store) in the background.
                    session.Scenes.LoadScene(0);
                    GameRun.CollectStartUpGarbage();
                    (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                    a0 = GC.GetAllocatedBytesForCurrentThread();
                    p0 = GC.GetTotalPauseDuration();
                    while (session.Scenes.ActiveScene.Name != level && times.Count < 20) times.Add(TimedFrame(session));
                    if (session.Scenes.ActiveScene.Name != level) throw new InvalidOperationException($"the boot scene did not load {level}");
                    times.Add(TimedFrame(session));
                    ms = times.Max();
                    frame = TimedFrame(session);
                    frames = " frames " + string.Join(" ", times.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)));
                }
                else if (background)
                {
                    // As the game loads a level: the file read and described on a worker, built at the end of a
                    // frame, announced at the end of the one after. The load's time is its slowest frame.
                    var loadFrom = DateTime.UtcNow;
                    var op = session.Scenes.LoadSceneAsync(level);
                    while (!op.IsDone && times.Count < 10) times.Add(TimedFrame(session));
                    if (op.Error is not null) throw new InvalidOperationException(op.Error);
                    ms = times.Max();
                    frame = TimedFrame(session);
                    frames = " frames " + string.Join(" ", times.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)));
                    gcEvents?.Mark(loadFrom, $"load of {level} (pass {pass + 1}) begins");
                    gcEvents?.Mark(DateTime.UtcNow, $"load of {level} (pass {pass + 1}) ends, its Start frame included");
                }
                else
                {
                    long t0 = Stopwatch.GetTimestamp();
                    session.Scenes.LoadScene(level);
                    ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    frame = TimedFrame(session);
                }
                string gcs = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} paused {3:0.0} ms, {4:0.0} MB allocated",
                    GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                    (GC.GetTotalPauseDuration() - p0).TotalMilliseconds, (GC.GetAllocatedBytesForCurrentThread() - a0) / 1e6);
                var t = session.Scenes.LastLoadTimings;
                // The program's figure is the load with the level's Start frame; the scene manager's alone, the load.
                double counted = engineOnly ? ms : Math.Max(ms, frame);
                if (pass > 0) later.Add(counted);
                all.Add(counted);
                string boundary = "";
                if (boundaries is not null)
                {
                    // The level plays on until the boundary's describe-ahead and collection are done.
                    var before = GC.GetTotalPauseDuration();
                    long settleFrom = Stopwatch.GetTimestamp();
                    double worst = 0;
                    int played = 0;
                    while (!boundaries.Settled && played < 3000)
                    {
                        worst = Math.Max(worst, TimedFrame(session));
                        played++;
                    }
                    boundary = string.Format(CultureInfo.InvariantCulture, "   boundary {0:0.0} ms (after {1} frames, {3:0.0} ms, collections paused {2:0.0} ms)", worst, played, (GC.GetTotalPauseDuration() - before).TotalMilliseconds, Stopwatch.GetElapsedTime(settleFrom).TotalMilliseconds);
                    if (playOn)
                    {
                        // Then on, as a level is played before the next one loads: whatever the boundary set going (a
                        // background collection of the old generation) runs its course in frames of play, as in the program.
                        double worstOn = 0;
                        for (int f = 0; f < PlayedAfterBoundary; f++) worstOn = Math.Max(worstOn, TimedFrame(session));
                        boundary += string.Format(CultureInfo.InvariantCulture, ", then {0} frames of play, worst {1:0.0} ms", PlayedAfterBoundary, worstOn);
                    }
                }
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0,-16} {1,7:0.0} ms   ({2:0.0} {3:0.0} {4:0.0} {5:0.0} {6:0.0} {7:0.0})   {8,6:0.0} ms   gc {9}{10}{11}",
                    level, ms, t.Read, t.Describe, t.Bind, t.Build, t.Fields, t.Activate, frame, gcs, frames, boundary));
            }
        }
        gcEvents?.Print();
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
            int over = all.Count(x => x > FrameBudgetMs);
            double first = all[0];
            all.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "every load{9}: median {0:0.0} ms, 90th percentile {1:0.0} ms, worst {2:0.0} ms, over 16.7 ms: {3} of {4}; collections {5}/{6}/{7}, paused {8:0} ms in all",
                all[all.Count / 2], all[(int)(all.Count * 0.9)], all[^1], over, all.Count,
                GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds, engineOnly ? "" : " (with its Start frame)"));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the first load {0:0.0} ms; every load, the first included, <= 16.7 ms: {1}", first, over == 0 ? "yes" : "no"));
        }
        return 0;
    }

    private static double TimedFrame(GameSession session)
    {
        long f0 = Stopwatch.GetTimestamp();
        session.Host.Run(1);
        return Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
    }
}
