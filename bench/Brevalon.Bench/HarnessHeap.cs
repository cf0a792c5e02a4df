using System.Diagnostics;
using System.Globalization;
using Brevalon.App;
using Brevalon.Framework.Foundation;

namespace Brevalon.Bench;

/// <summary>
/// <c>harness-heap [levels]</c>: the program's own autoplayed headless run (boot scene, screens, the
/// autoplayers, the outcome lines) for many levels in this process, printing at levels 1, 5, 25, 50, 200 and every
/// 200 after: the live heap after a full collection, the bytes allocated per frame since the last line, and
/// the frame rate as a multiple of real time. The heap should stay flat from level 200 on.
/// </summary>
public static class HarnessHeap
{
    public static int Run(string[] args)
    {
        int levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var data = Path.Combine(Path.GetTempPath(), "brevalon-heap-" + Guid.NewGuid().ToString("N"));
        int outcomes = 0;
        long frames = 0, lastFrames = 0, lastBytes = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        double lastSeconds = 0;
        // The live heap depends on the level in play when it is taken (levels differ in size), so the scene is
        // printed with it: compare like with like.
        Console.WriteLine($"{"level",6} {"heap MiB",9} {"B/frame",9} {"x real",7}  scene");
        FrameCounter? counter = null;
        int code = GameRun.Run(new GameRunOptions { Headless = true, Autoplay = true, Levels = levels, DataDirectory = data }, TextWriter.Null, Console.Error, world =>
        {
            counter = world.AddModule(new FrameCounter(() => frames++));
            KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Sample());
            KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Sample());
        });
        if (counter is not null && counter.Histogram.Sum() > 0)
        {
            // Most frames are steady; the few that load a level or end one carry the rest.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frames allocating nothing: {0:0.0}%; median at most {1} B, p99 at most {2} B, largest {3} B",
                100.0 * counter.Histogram[0] / counter.Histogram.Sum(), counter.Quantile(0.5), counter.Quantile(0.99), counter.Largest));
        }
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return code;

        void Sample()
        {
            outcomes++;
            if (outcomes is not (1 or 5 or 25 or 50) && outcomes % 200 != 0) return;
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            double seconds = clock.Elapsed.TotalSeconds;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6} {1,9:0.00} {2,9:0.0} {3,7:0}  {4}", outcomes, heap / 1048576.0,
                (allocated - lastBytes) / (double)Math.Max(1, frames - lastFrames), (frames - lastFrames) / 60.0 / Math.Max(1e-9, seconds - lastSeconds),
                counter?.World.ActiveScene.Name));
            lastFrames = frames;
            lastBytes = GC.GetTotalAllocatedBytes(precise: true);
            lastSeconds = clock.Elapsed.TotalSeconds;
        }
    }

    private sealed class FrameCounter(Action tick) : Engine.WorldModule
    {
        private long _last = GC.GetAllocatedBytesForCurrentThread();

        /// <summary>
        /// Frames by the bytes this thread allocated in them: [0] none, [k] from 2^(k-1) to 2^k - 1. A fixed
        /// histogram, so that measuring a long run does not itself grow the heap (a list of every frame did).
        /// </summary>
        public long[] Histogram { get; } = new long[64];

        public long Largest { get; private set; }

        protected internal override void OnEndOfFrame()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - _last;
            Histogram[bytes <= 0 ? 0 : 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)bytes)]++;
            Largest = Math.Max(Largest, bytes);
            _last = now;
            tick();
        }

        /// <summary>The upper bound of the bucket holding the given share of frames.</summary>
        public long Quantile(double share)
        {
            long total = Histogram.Sum(), seen = 0;
            for (int k = 0; k < Histogram.Length; k++)
            {
                seen += Histogram[k];
                if (seen >= share * total) return k == 0 ? 0 : (1L << k) - 1;
            }
            return Largest;
        }
    }
}
