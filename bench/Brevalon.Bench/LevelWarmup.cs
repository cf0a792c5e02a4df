using System.Diagnostics;
using System.Globalization;
using Brevalon.App;
using Brevalon.Framework.Foundation;

namespace Brevalon.Bench;

/// <summary>
/// <c>warmup [levels] [all] [again]</c>: the program's own autoplayed headless run in this process, timed level by
/// level from the start: the time from process start to the first frame and to the end of the first level, then for
/// each level (every fifth after the first five, every one with <c>all</c>) its frames, its multiple of real time,
/// its mean and worst frame; the levels' sum in wall and main-thread processor time. The last line compares the
/// first level's mean frame with the last level's. <c>again</c> plays the same run a second time in the same
/// process, where everything is loaded and compiled: the difference between the passes is what start-up, first
/// use and code not yet at its final tier cost the first. Run a published copy of this harness (ReadyToRun or
/// not) to see what ahead-of-time code does to the first levels.
/// </summary>
public static class LevelWarmup
{
    public static int Run(string[] args)
    {
        int levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        bool everyLevel = args.Contains("all");
        int code = RunOnce(levels, everyLevel, firstPass: true);
        if (code != 0 || !args.Contains("again")) return code;
        // The same run once more in this process, with everything it uses loaded and compiled: what is left of the
        // first pass's extra cost is start-up, first use and code not yet at its final tier.
        Console.WriteLine("again, in the same process (times from the start of this pass):");
        return RunOnce(levels, everyLevel, firstPass: false);
    }

    private static int RunOnce(int levels, bool everyLevel, bool firstPass)
    {
        var started = firstPass ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : DateTime.UtcNow;
        var data = Path.Combine(Path.GetTempPath(), "brevalon-warmup-" + Guid.NewGuid().ToString("N"));
        var firstLevelFrames = new List<(long Frame, double Ms, double GcMs, double JitMs)>();
        var rows = new List<(long Frames, double Ms, double WorstMs, double JitMs, int Jitted, int Gcs)>();
        long frames = 0;
        double worst = 0, firstFrameMs = -1, firstLevelEndMs = 0, bootJitMs = 0;
        // Processor time and compiling are counted from this pass's start (process start for the first).
        long cpuAtStart = firstPass ? 0 : ThreadCpu.Nanoseconds(), cpuAtFirstFrame = 0, cpuAtLastOutcome = 0;
        double jitAtStartMs = firstPass ? 0 : System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        double lastOutcomeMs = 0;
        var clock = Stopwatch.StartNew();
        long levelStart = Stopwatch.GetTimestamp(), frameStart = levelStart;
        var jitStart = System.Runtime.JitInfo.GetCompilationTime();
        long jittedStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        int gcStart = GC.CollectionCount(0);
        // Every frame over a 60 Hz frame, after start-up: where it was, and how much of it was collection or compiling on this thread.
        var slow = new List<(int Level, long Frame, double Ms, double GcMs, double JitMs)>();
        var pauseAtFrame = GC.GetTotalPauseDuration();
        var jitAtFrame = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var subscriptions = new List<IDisposable>();
        int code = GameRun.Run(new GameRunOptions { Headless = true, Autoplay = true, Levels = levels, DataDirectory = data }, TextWriter.Null, Console.Error, world =>
        {
            world.AddModule(new FrameClock(() =>
            {
                long now = Stopwatch.GetTimestamp();
                if (firstFrameMs < 0)
                {
                    // The first level's clock starts with the first frame; what came before is start-up.
                    firstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
                    cpuAtFirstFrame = ThreadCpu.Nanoseconds();
                    levelStart = frameStart = now;
                    jitStart = System.Runtime.JitInfo.GetCompilationTime();
                    bootJitMs = jitStart.TotalMilliseconds - jitAtStartMs;
                    jittedStart = System.Runtime.JitInfo.GetCompiledMethodCount();
                    gcStart = GC.CollectionCount(0);
                    pauseAtFrame = GC.GetTotalPauseDuration();
                    jitAtFrame = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                    return;
                }
                double ms = (now - frameStart) * 1e3 / Stopwatch.Frequency;
                worst = Math.Max(worst, ms);
                var pause = GC.GetTotalPauseDuration();
                var jitHere = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                if (ms > 16.7) slow.Add((rows.Count + 1, frames, ms, (pause - pauseAtFrame).TotalMilliseconds, (jitHere - jitAtFrame).TotalMilliseconds));
                if (rows.Count == 0) firstLevelFrames.Add((frames, ms, (pause - pauseAtFrame).TotalMilliseconds, (jitHere - jitAtFrame).TotalMilliseconds));
                pauseAtFrame = pause;
                jitAtFrame = jitHere;
                frameStart = now;
                frames++;
            }));
            subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => EndLevel()));
            subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => EndLevel()));
        });
        foreach (var s in subscriptions) s.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        if (rows.Count == 0) return code;

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "process start to first frame {0:0} ms (compiling {2:0} ms of it), to the end of the first level {1:0} ms", firstFrameMs, firstLevelEndMs, bootJitMs));
        Console.WriteLine();
        Console.WriteLine($"{"level",6} {"frames",7} {"x real",7} {"mean us",8} {"worst ms",9} {"jit ms",7} {"jitted",7} {"gcs",4}");
        for (int i = 0; i < rows.Count; i++)
        {
            if (!everyLevel && rows.Count > 12 && i >= 5 && i % 5 != 4 && i != rows.Count - 1) continue;
            var (f, ms, w, jit, jitted, gcs) = rows[i];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6} {1,7} {2,7:0} {3,8:0} {4,9:0.0} {5,7:0.0} {6,7} {7,4}", i + 1, f, f / 60.0 / (ms / 1e3), ms * 1e3 / f, w, jit, jitted, gcs));
        }
        double levelsMs = rows.Sum(r => r.Ms), levelsCpuMs = (cpuAtLastOutcome - cpuAtFirstFrame) / 1e6;
        long allFrames = rows.Sum(r => r.Frames);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the levels: {0:0} ms for {1} frames ({2:0.0} us a frame), {4:0} ms of the main thread's processor time; process start to the last outcome {3:0} ms, the main thread's processor time to the first frame {5:0} ms",
            levelsMs, allFrames, levelsMs * 1e3 / allFrames, lastOutcomeMs, levelsCpuMs, (cpuAtFirstFrame - cpuAtStart) / 1e6));
        double Mean(int i) => rows[i].Ms * 1e3 / rows[i].Frames;
        Console.WriteLine("the first level's slowest frames (frame: ms, gc, jit on the main thread): " + string.Join(", ", firstLevelFrames.OrderByDescending(f => f.Ms).Take(5)
            .Select(f => string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0} ({2:0.0}, {3:0.0})", f.Frame, f.Ms, f.GcMs, f.JitMs))) + string.Format(CultureInfo.InvariantCulture,
            "; the rest of its frames {0:0} us on average", firstLevelFrames.OrderByDescending(f => f.Ms).Skip(5).Select(f => f.Ms * 1e3).DefaultIfEmpty().Average()));
        var later = rows.Skip(1).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "worst frame after the first level: {0:0.0} ms; levels with a frame over 16.7 ms: {1} of {2}",
            later.Count > 0 ? later.Max(r => r.WorstMs) : 0, rows.Count(r => r.WorstMs > 16.7), rows.Count));
        Console.WriteLine("frames over 16.7 ms (level, frame in it: ms, of which collection pauses and compiling on the main thread): " + (slow.Count == 0 ? "none" : string.Join("; ",
            slow.Select(f => string.Format(CultureInfo.InvariantCulture, "{0}/{1}: {2:0.0} (gc {3:0.0}, jit {4:0.0})", f.Level, f.Frame, f.Ms, f.GcMs, f.JitMs)))));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "collection pauses in all: {0:0} ms in {1} collections (gen1 {2}, gen2 {3})", GC.GetTotalPauseDuration().TotalMilliseconds, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "first level's mean frame / last level's: {0:0.00}{1}", Mean(0) / Mean(rows.Count - 1), Environment.NewLine));
        return code;

        void EndLevel()
        {
            long now = Stopwatch.GetTimestamp();
            if (rows.Count == 0) firstLevelEndMs = (DateTime.UtcNow - started).TotalMilliseconds;
            lastOutcomeMs = (DateTime.UtcNow - started).TotalMilliseconds;
            cpuAtLastOutcome = ThreadCpu.Nanoseconds();
            var jit = System.Runtime.JitInfo.GetCompilationTime();
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            rows.Add((frames, (now - levelStart) * 1e3 / Stopwatch.Frequency, worst, (jit - jitStart).TotalMilliseconds, (int)(jitted - jittedStart), GC.CollectionCount(0) - gcStart));
            jitStart = jit;
            jittedStart = jitted;
            gcStart = GC.CollectionCount(0);
            frames = 0;
            worst = 0;
            levelStart = now;
        }
    }

    private sealed class FrameClock(Action tick) : Engine.WorldModule
    {
        protected internal override void OnEndOfFrame() => tick();
    }
}
