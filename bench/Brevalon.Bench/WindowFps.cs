/*
 * Measures how much time the engine's frame costs over a bare loop that draws the same scene. Run
 * parses the options, opens one window for both sides, and builds the scene before the bare loop
 * is created. Warm-up, the picture check and a control check with a changed colour come before
 * timing, because a ratio means nothing unless both sides draw the same picture. EngineSlice and
 * BareSlice then fill one array entry per pair, and the ratios of those entries are sorted and
 * summarised through Quantile. SamePicture and its helpers work on pixel arrays with the top row
 * first.
 */
using System.Diagnostics;
using System.Globalization;
using Brevalon.Engine.Raylib;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Bench;

/// <summary>
/// <c>window-fps [--pairs N] [--slice F] [--warmup F] [--shots DIR]</c>: the engine's whole frame (world step and
/// renderer) beside <see cref="BareWindowLoop"/>, both drawing <see cref="WindowBenchScene"/> into one window
/// (vsync off, no multisampling). First both sides' frames are read back and compared pixel by pixel: a
/// difference beyond the tolerance ends the command with exit code 1 before anything is timed, and so does a
/// check that cannot see a recoloured character. Then short slices alternate, engine and bare loop, the order
/// swapped every pair; it prints each side's mean frame, the per-pair ratio's median, interquartile range and
/// extremes, and the engine's bytes allocated per frame. Needs a display (xvfb-run -a).
/// </summary>
public static class WindowFps
{
    /// <summary>A channel differing by more than this (of 255) makes a pixel count as different.</summary>
    private const int ChannelTolerance = 3;

    /// <summary>At most this share of the pixels may differ (glyph edges, rounding), else the pictures are not the same.</summary>
    private const double DifferentShareAllowed = 0.0002;

    /// <summary>
    /// Returns 0 when the pictures match before and after timing, 1 when a picture check or the
    /// control check fails, and 2 for bad options or a missing display. The measured ratio never
    /// affects the exit code; the 1.05x limit only chooses a word in the report.
    /// </summary>
    public static int Run(string[] args)
    {
        int pairs = 60, slice = 50, warmup = 300;
        string? shots = null;
        const string usage = "Usage: window-fps [--pairs N] [--slice FRAMES] [--warmup FRAMES] [--shots DIR]";
        try
        {
            // Starts at 1 because args[0] is the command's own name.
            for (int i = 1; i < args.Length; i++)
            {
                // Moves the loop's own index onto the value, so the loop's i++ then steps past it:
                // with --pairs at index 1, the value is read at 2 and parsing goes on at 3. An
                // option at the end of the line throws, and the catch below turns that into the
                // usage message.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--pairs": pairs = PositiveInt("--pairs", Value()); break;
                    case "--slice": slice = PositiveInt("--slice", Value()); break;
                    case "--warmup": warmup = PositiveInt("--warmup", Value()); break;
                    case "--shots": shots = Value(); break;
                    default: throw new ArgumentException($"Unknown option '{args[i]}'.");
                }
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} {usage}");
            return 2;
        }
        // Checked before any window is opened, so a missing display ends in a readable message and
        // exit code 2.
        if (Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"No display ({problem}): run under xvfb-run -a.");
            return 2;
        }
        // Read before the window exists, so the figure shows how busy the machine was without this
        // benchmark.
        string loadBefore = LoadAverage();
        // Declared before the bare loop, so it is disposed after it: the window outlives the loop
        // that draws into it.
        using var host = new WindowHost(new WindowOptions { VSync = false, Multisampling = false, Resizable = false, Title = "Brevalon window benchmark" });
        WindowBenchScene.Build(host.World);
        int width = host.World.Screen.Width, height = host.World.Screen.Height;
        using var bare = new BareWindowLoop(width, height);

        // Warm both sides up, alternating, so that the runtime has compiled both loops' code at full tier.
        for (int round = 0; round < 3; round++)
        {
            // With the default of 300, each of the three rounds runs 100 engine frames and then
            // 100 bare ones.
            for (int f = 0; f < warmup / 3; f++) host.Frame();
            for (int f = 0; f < warmup / 3; f++) bare.Frame();
        }

        if (!SamePicture(host, bare, width, height, shots, "before timing")) return 1;
        // The control check: the bare loop draws one frame with the character in another colour,
        // and the comparison must notice. The override goes back to null straight after the
        // capture, or the timed slices and the last check would use the wrong colour.
        bare.CharacterColourOverride = new RColor(20, 200, 60, 255);
        var recoloured = bare.CaptureFrame();
        bare.CharacterColourOverride = null;
        var (controlDiffering, _) = Compare(EngineFrame(host, width, height), recoloured);
        // The test is reversed here: a difference small enough to pass as the same picture is the
        // failure, since the recoloured character then went unseen.
        if (controlDiffering <= DifferentShareAllowed * width * height)
        {
            Console.Error.WriteLine($"The picture check cannot see the character recoloured ({controlDiffering} pixels differ): it would not catch a wrong picture.");
            return 1;
        }

        var engineMs = new double[pairs];
        var bareMs = new double[pairs];
        long engineBytes = 0, engineCpu = 0, bareCpu = 0;
        for (int p = 0; p < pairs; p++)
        {
            // Even pairs run the engine first and odd pairs the bare loop, so a drift in machine
            // speed or an effect of going second does not always fall on the same side.
            if (p % 2 == 0)
            {
                engineMs[p] = EngineSlice(host, slice, ref engineBytes, ref engineCpu);
                bareMs[p] = BareSlice(bare, slice, ref bareCpu);
            }
            else
            {
                bareMs[p] = BareSlice(bare, slice, ref bareCpu);
                engineMs[p] = EngineSlice(host, slice, ref engineBytes, ref engineCpu);
            }
        }
        // Passes null for the folder so that the images written before timing are not overwritten.
        // A failure here still lets the report print and only changes the exit code.
        bool stillSame = SamePicture(host, bare, width, height, null, "after timing");
        string loadAfter = LoadAverage();

        // Each ratio divides two slices that ran next to each other, so load that slows both
        // largely cancels out; above 1 the engine was slower. The sort is required by Quantile and
        // by reading the extremes from the two ends.
        var ratios = engineMs.Zip(bareMs, (e, b) => e / b).OrderBy(r => r).ToArray();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"window {width}x{height}, {WindowBenchScene.Shapes.Count} meshes, {bare.ShadowDiscCount} shadow discs, {WindowBenchScene.PathDots.Count} dots, {WindowBenchScene.Ui.Count} UI elements; {pairs} pairs of {slice}-frame slices, engine and bare loop alternating, after {warmup} warm-up frames each"));
        // The byte total covers all engine slices, so it is divided by every timed frame: 60 pairs
        // of 50 frames make 3000.
        Console.WriteLine(string.Create(c, $"engine frame: mean {engineMs.Average():0.000} ms (slices {engineMs.Min():0.000}-{engineMs.Max():0.000}), {engineBytes / (double)(pairs * slice):0.0} B allocated per frame"));
        Console.WriteLine(string.Create(c, $"bare loop frame: mean {bareMs.Average():0.000} ms (slices {bareMs.Min():0.000}-{bareMs.Max():0.000})"));
        Console.WriteLine(string.Create(c, $"ratio engine/bare: median {Quantile(ratios, 0.5):0.000}x, interquartile {Quantile(ratios, 0.25):0.000}-{Quantile(ratios, 0.75):0.000}x, min {ratios[0]:0.000}x, max {ratios[^1]:0.000}x ({(Quantile(ratios, 0.5) <= 1.05 ? "within" : "over")} 1.05x)"));
        if (ThreadCpu.Available)
        {
            // The CPU totals are in nanoseconds, so dividing by the frames and then by 1000 gives
            // microseconds per frame.
            double frames = pairs * slice;
            Console.WriteLine(string.Create(c, $"main thread's CPU per frame (the calling thread's share of GL included, the rasteriser's threads not): engine {engineCpu / frames / 1000:0.0} us, bare loop {bareCpu / frames / 1000:0.0} us, difference {(engineCpu - bareCpu) / frames / 1000:0.0} us"));
        }
        Console.WriteLine($"load average: {loadBefore} before, {loadAfter} after ({Environment.ProcessorCount} cores)");
        return stillSame ? 0 : 1;
    }

    /// <summary>
    /// Rejects zero, negatives, fractions and numbers too large for an int with an
    /// ArgumentException, which Run reports with exit code 2. Later code relies on this: pairs and
    /// slice are divisors, and Quantile needs at least one ratio.
    /// </summary>
    private static int PositiveInt(string option, string value)
        => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{option} wants a whole number above 0, not '{value}'.");

    /// <summary>
    /// Returns the mean milliseconds per frame of one slice and adds its allocations and CPU time
    /// to the caller's running totals. The stopwatch is started last and read first, which keeps
    /// the other counters' own cost out of the wall time. Allocations are counted for the calling
    /// thread only.
    /// </summary>
    private static double EngineSlice(WindowHost host, int frames, ref long bytes, ref long cpuNs)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long cpu = ThreadCpu.Nanoseconds();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) host.Frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        cpuNs += ThreadCpu.Nanoseconds() - cpu;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Must time its frames in the same way as EngineSlice, or the ratio would compare two
    /// different measurements. Allocations are not counted for this side.
    /// </summary>
    private static double BareSlice(BareWindowLoop bare, int frames, ref long cpuNs)
    {
        long cpu = ThreadCpu.Nanoseconds();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) bare.Frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        cpuNs += ThreadCpu.Nanoseconds() - cpu;
        return elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Reads a frame back from each side and compares them; prints the outcome, and on a difference says where.</summary>
    private static bool SamePicture(WindowHost host, BareWindowLoop bare, int width, int height, string? shots, string when)
    {
        var engine = EngineFrame(host, width, height);
        var reference = bare.CaptureFrame();
        if (shots is not null)
        {
            // The images are written before the comparison, so they exist whether or not the
            // pictures match.
            Directory.CreateDirectory(shots);
            Export(engine, width, height, Path.Combine(shots, "window-engine.png"));
            Export(reference, width, height, Path.Combine(shots, "window-bare.png"));
        }
        var (differing, largest) = Compare(engine, reference);
        int total = width * height;
        // In a picture of 1000x1000 pixels up to 200 may differ. The largest difference is only
        // printed; it does not decide the outcome.
        bool same = differing <= DifferentShareAllowed * total;
        var line = $"picture check {when}: {differing} of {total} pixels differ by more than {ChannelTolerance}/255 (largest difference {largest}/255): {(same ? "same picture" : "NOT the same picture")}";
        if (same)
        {
            Console.WriteLine(line);
            return true;
        }
        Console.Error.WriteLine(line);
        // The bounds start inside out, so the first differing pixel sets all four of them.
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int i = 0; i < total; i++)
        {
            if (ChannelDifference(engine[i], reference[i]) <= ChannelTolerance) continue;
            // Turns the row-by-row index back into a position: at width 800, index 1605 is x 5, y
            // 2.
            int x = i % width, y = i / width;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        Console.Error.WriteLine($"  the differing pixels lie within x {minX}-{maxX}, y {minY}-{maxY} (top row 0); --shots DIR writes both frames");
        return false;
    }

    private static (int Differing, int Largest) Compare(RColor[] a, RColor[] b)
    {
        // Arrays of unequal length cannot be matched pixel by pixel, so every pixel of the longer
        // one counts as different.
        if (a.Length != b.Length) return (Math.Max(a.Length, b.Length), 255);
        int differing = 0, largest = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = ChannelDifference(a[i], b[i]);
            if (d > largest) largest = d;
            if (d > ChannelTolerance) differing++;
        }
        return (differing, largest);
    }

    /// <summary>
    /// The largest gap among the four channels, alpha included. The bytes widen to int before
    /// subtracting, so a negative result is possible and Abs is needed: blue 25 against 30 gives 5,
    /// which is over the tolerance.
    /// </summary>
    private static int ChannelDifference(RColor a, RColor b)
        => Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));

    /// <summary>The engine's next frame read back, top row first like the bare loop's.</summary>
    private static RColor[] EngineFrame(WindowHost host, int width, int height)
    {
        // The request has to be made before the frame is run, since the capture is taken from that
        // frame.
        host.Renderer.CaptureNextFrame = true;
        host.Frame();
        var f = host.Renderer.LastCapture ?? throw new InvalidOperationException("The engine's frame was not read back.");
        if (f.Width != width || f.Height != height) throw new InvalidOperationException($"The engine drew {f.Width}x{f.Height}, the window is {width}x{height}.");
        var pixels = new RColor[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The capture's rows run from the bottom up, so row 0 of the result comes from row
                // height - 1. Channels are fractions of 1 and are scaled to bytes by rounding, so
                // 0.2 becomes 51.
                var c = f[x, height - 1 - y];
                pixels[y * width + x] = new RColor((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));
            }
        }
        return pixels;
    }

    private static unsafe void Export(RColor[] pixels, int width, int height, string path)
    {
        // Pins the array so the garbage collector cannot move it while native code reads through
        // the pointer. The image only borrows this memory, so it must not be unloaded through
        // raylib.
        fixed (RColor* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.ExportImage(image, Path.GetFullPath(path))) Console.Error.WriteLine($"Could not write {path}.");
        }
    }

    /// <summary>
    /// Expects a sorted, non-empty array and interpolates between neighbours: for 60 values the
    /// median sits at 29.5, halfway between items 29 and 30, and the lower quartile at 14.75.
    /// </summary>
    private static double Quantile(double[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    /// <summary>
    /// Takes the 1, 5 and 15 minute averages from the start of the line. A system without this file
    /// raises an IOException, so the report says "unknown" instead of failing.
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
