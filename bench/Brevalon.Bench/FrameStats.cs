using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;

namespace Brevalon.Bench;

/// <summary>
/// <c>frames [frames] [Level|Level:situation ...]</c>: mean, p99 and worst frame time and bytes per frame, after
/// warm-up, of the lightest and the heaviest shipped level (or the named levels) seated, in flight and at the end
/// screen (or only the named situation: seated, flight or end); each situation is checked before
/// and after it is measured (a wrong one ends the command with an error). Flights are short, so their frames
/// are gathered over many throws, each from five frames after the let-go. The last column is the thread's own
/// processor time per frame (Linux), which a busy machine disturbs less than the wall clock.
/// </summary>
public static class FrameStats
{
    private const int WarmFrames = 3000;
    private const int FlightFramesEach = 15;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        Console.WriteLine($"{"level",-16} {"situation",-10} {"frames",7} {"mean us",9} {"p99 us",9} {"max us",9} {"B/frame",9} {"cpu us",9}");
        var all = new[] { LevelState.Seated, LevelState.InFlight, LevelState.EndScreen };
        var runs = new List<(string Level, LevelState[] States)>();
        foreach (var a in args.Skip(2))
        {
            var parts = a.Split(':');
            runs.Add((parts[0], parts.Length == 1 ? all : [parts[1] switch
            {
                "seated" => LevelState.Seated,
                "flight" => LevelState.InFlight,
                "end" => LevelState.EndScreen,
                _ => throw new ArgumentException($"Unknown situation '{parts[1]}' (seated, flight or end).")
            }]));
        }
        if (runs.Count == 0) runs = [(LevelStates.Lightest, all), (LevelStates.Heaviest, all)];
        foreach (var (level, states) in runs)
        {
            foreach (var state in states)
            {
                var times = new List<double>(frames);
                long bytes = 0;
                s_cpu = 0;
                if (state == LevelState.InFlight)
                {
                    // A first throw to warm the paths, then as many as it takes.
                    using (var warm = LevelFrames.Start(level, state)) Measure(warm, state, FlightFramesEach, null, ref bytes);
                    bytes = 0;
                    s_cpu = 0;
                    while (times.Count < frames)
                    {
                        using var s = LevelFrames.Start(level, state);
                        Measure(s, state, FlightFramesEach, times, ref bytes);
                    }
                }
                else
                {
                    using var s = LevelFrames.Start(level, state);
                    Measure(s, state, WarmFrames, null, ref bytes);
                    bytes = 0;
                    s_cpu = 0;
                    Measure(s, state, frames, times, ref bytes);
                }
                times.Sort();
                double mean = times.Average();
                double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-10} {2,7} {3,9:0.0} {4,9:0.0} {5,9:0.0} {6,9:0.0} {7,9:0.0}",
                    level, state, times.Count, mean, p99, times[^1], bytes / (double)times.Count, s_cpu / 1000.0 / times.Count));
            }
        }
        return 0;
    }

    private static void Measure(GameSession session, LevelState state, int frames, List<double>? times, ref long bytes)
    {
        LevelStates.Require(session, state);
        var world = session.World;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadCpu.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            s_cpu += ThreadCpu.Nanoseconds() - c0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times?.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
        }
        LevelStates.Require(session, state);
    }

    // This thread's processor time over the measured frames (see ThreadCpu).
    private static long s_cpu;
}
