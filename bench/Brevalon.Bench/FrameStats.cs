using System.Diagnostics;
using System.Globalization;
using Brevalon.Autoplay;

namespace Brevalon.Bench;

/// <summary>
/// <c>frames [frames]</c>: mean, p99 and worst frame time and bytes per frame, after warm-up, of the lightest
/// and the heaviest shipped level seated, in flight and at the end screen; each situation is checked before
/// and after it is measured (a wrong one ends the command with an error). Flights are short, so their frames
/// are gathered over many throws, each from five frames after the let-go.
/// </summary>
public static class FrameStats
{
    private const int WarmFrames = 3000;
    private const int FlightFramesEach = 15;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        Console.WriteLine($"{"level",-16} {"situation",-10} {"frames",7} {"mean us",9} {"p99 us",9} {"max us",9} {"B/frame",9}");
        foreach (var level in new[] { LevelStates.Lightest, LevelStates.Heaviest })
        {
            foreach (var state in new[] { LevelState.Seated, LevelState.InFlight, LevelState.EndScreen })
            {
                var times = new List<double>(frames);
                long bytes = 0;
                if (state == LevelState.InFlight)
                {
                    // A first throw to warm the paths, then as many as it takes.
                    using (var warm = LevelFrames.Start(level, state)) Measure(warm, state, FlightFramesEach, null, ref bytes);
                    bytes = 0;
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
                    Measure(s, state, frames, times, ref bytes);
                }
                times.Sort();
                double mean = times.Average();
                double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-10} {2,7} {3,9:0.0} {4,9:0.0} {5,9:0.0} {6,9:0.0}",
                    level, state, times.Count, mean, p99, times[^1], bytes / (double)times.Count));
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
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times?.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
        }
        LevelStates.Require(session, state);
    }
}
