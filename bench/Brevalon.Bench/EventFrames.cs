using System.Diagnostics.Tracing;
using System.Globalization;
using Brevalon.Audio;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>event-frames [Level] [Type ...] [--log-file] [--marks FILE]</c>: plays a level with the autoplayer from its first seat to its end screen
/// and prints, per kind of event, what the frames it happened in allocated (count, min, median, max, total bytes),
/// then the same for the frames that allocated without an event. An event frame is one in which a game sound starts:
/// launch-whoosh for a throw, landing-thump for a landing, snack-chime for a pickup, countdown-tick for a countdown
/// tick, win-fanfare for the win (it shares its frame with the last landing), nap-snore for the nap on the sofa.
/// The named behaviour types are disabled, to find which one allocates. The level is played to its end, loaded again
/// in the same session (as a long run plays its levels) and the second play is reported, so that first-use costs
/// (compiling, caches, pools, lists that grow once) do not count; its first frames after the load are reported apart.
/// With <c>--log-file</c> the log goes to a file too, as in a run with a data folder; <c>--marks FILE</c> writes each
/// measured frame that allocated (its start and end on the runtime's event clock, and its kind) to FILE.
/// </summary>
/// <remarks>
/// To find the code behind the bytes, record allocation events with stacks for this command (the runtime's
/// sampled-object-allocation keyword must be on from the start: <c>DOTNET_EnableEventPipe=1</c>,
/// <c>DOTNET_EventPipeConfig=Microsoft-Windows-DotNETRuntime:0x280000:5</c>, <c>DOTNET_ReadyToRun=0</c> so that
/// every method is named) and group the allocation events after the second load by their stacks
/// (docs/frame-allocation.md).
/// </remarks>
public static class EventFrames
{
    private static readonly Dictionary<string, string> Kinds = new(StringComparer.Ordinal)
    {
        [GameSounds.LaunchWhoosh] = "throw",
        [GameSounds.LandingThump] = "landing",
        [GameSounds.SnackChime] = "pickup",
        [GameSounds.CountdownTick] = "countdown tick",
        [GameSounds.WinFanfare] = "win",
        [GameSounds.NapSnore] = "nap",
        [GameSounds.Miss] = "miss",
    };

    private static StreamWriter? s_marks;

    public static int Run(string[] args)
    {
        // --log-file: also log to a file, as a run with a data folder does.
        bool logFile = args.Contains("--log-file");
        // --marks FILE: each measured frame's kind and its start and end on the runtime's event clock, to match
        // a recording of allocation events with the frames they happened in.
        int at = Array.IndexOf(args, "--marks");
        s_marks = at >= 0 && at + 1 < args.Length ? new StreamWriter(args[at + 1]) : null;
        if (at >= 0) args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        args = args.Where(a => a != "--log-file").ToArray();
        string level = args.Length > 1 ? args[1] : LevelStates.Heaviest;
        var off = args.Skip(2).ToHashSet();
        // The level is played once to warm every path, then loaded again in the same session, as a long run
        // plays its levels, and that second play is measured: what it shows is the steady cost of an event.
        using var session = LevelStates.Start(ContentLocator.Require(), level, LevelState.InFlight);
        string? logs = logFile ? Directory.CreateTempSubdirectory("brevalon-event-frames-").FullName : null;
        FileLogSink? sink = logs is null ? null : new FileLogSink(logs);
        if (sink is not null) Log.AddSink(sink);
        Play(session, off, measure: false);
        session.Scenes.LoadScene(level);
        (session.World.GetModule<LevelAutoStart>() ?? throw new InvalidOperationException("No level auto-start.")).StartSoon();
        Play(session, off, measure: true);
        s_marks?.Dispose();
        if (sink is not null)
        {
            Log.RemoveSink(sink);
            Console.WriteLine($"logged to a file as well ({new FileInfo(sink.Path).Length} B written)");
            Directory.Delete(logs!, recursive: true);
        }
        return 0;
    }

    /// <summary>The runtime's allocation samples (one event each time about 100 KB more was allocated), by type.</summary>
    private sealed class AllocationTicks : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }

    private static void Play(GameSession session, HashSet<string> off, bool measure)
    {
        var world = session.World;
        foreach (var b in world.FindAll<Behaviour>(includeInactive: true))
            if (off.Contains(b.GetType().Name)) b.Enabled = false;
        var started = new List<string>();
        var audio = world.GetModule<AudioModule>();
        Action<VoiceStart> onStart = v => started.Add(v.Clip.Name);
        if (audio is not null) audio.Mixer.VoiceStarted += onStart;
        var events = new SortedDictionary<string, List<long>>(StringComparer.Ordinal);
        var quietFrames = new SortedDictionary<string, List<long>>(StringComparer.Ordinal);
        using var ticks = measure ? new AllocationTicks() : null;
        var player = world.FindFirst<Brevalon.Game.PlayerControl>() ?? throw new InvalidOperationException("The level has no player.");
        // The first frames after the load are the level's start (first calls of every component, the start
        // screen going), reported apart.
        const int StartFrames = 3;
        var startFrames = new List<long>();
        // Colliders rebuilt (a new library shape: enabled again, resized, moved on their body) after the start.
        var shapes = new Dictionary<Collider, object?>();
        var colliders = new List<Collider>();
        var rebuilt = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int frames = 0, eventFrames = 0;
        for (int i = 0; i < 60 * 60 && Check(session) is not null; i++)
        {
            started.Clear();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (measure && s_marks is not null && bytes != 0)
                s_marks.WriteLine($"{t0} {t1} {(frames < StartFrames ? "start" : started.Count > 0 ? string.Join('+', started.Distinct().Select(n => Kinds.GetValueOrDefault(n, n))) : "none")}");
            frames++;
            colliders.Clear();
            world.FindAll(colliders, includeInactive: true);
            foreach (var c in colliders)
            {
                bool known = shapes.TryGetValue(c, out var before);
                if (known && before != c.Shape && c.Shape is not null && frames > StartFrames)
                {
                    string name = $"{c.SceneObject.Name} ({c.GetType().Name})";
                    rebuilt[name] = rebuilt.GetValueOrDefault(name) + 1;
                }
                shapes[c] = c.Shape;
            }
            if (frames <= StartFrames)
            {
                startFrames.Add(bytes);
                continue;
            }
            if (started.Count > 0)
            {
                eventFrames++;
                string key = string.Join(" + ", started.Distinct().Select(s => Kinds.GetValueOrDefault(s, s)));
                if (!events.TryGetValue(key, out var list)) events[key] = list = new List<long>();
                list.Add(bytes);
            }
            else if (bytes != 0)
            {
                string where = "no event, " + player.CurrentPlayerStats.ToString().ToLowerInvariant();
                if (!quietFrames.TryGetValue(where, out var list)) quietFrames[where] = list = new List<long>();
                list.Add(bytes);
            }
        }
        if (audio is not null) audio.Mixer.VoiceStarted -= onStart;
        if (!measure) return;
        Console.WriteLine($"{world.ActiveScene.Name}, played again in the same session: {frames} frames, {eventFrames} with an event");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} {1,6} {2,8} {3,8} {4,8} {5,9}   bytes of each frame", "frame", "frames", "min B", "median B", "max B", "total B"));
        foreach (var (key, list) in events) Row(key, list);
        foreach (var (key, list) in quietFrames) Row(key, list);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "level start (the first {0} frames after the load): {1} B", startFrames.Count, startFrames.Sum()));
        Console.WriteLine("colliders rebuilt after the start (times): " + (rebuilt.Count == 0 ? "none" : string.Join(", ", rebuilt.Select(kv => $"{kv.Key} {kv.Value}"))));
        Console.WriteLine("allocation samples (one each ~100 KB) by type: " + string.Join(", ", ticks!.Counts.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
    }

    private static void Row(string key, List<long> bytes)
    {
        var sorted = bytes.Order().ToArray();
        long median = sorted[sorted.Length / 2];
        string each = string.Join(' ', bytes.Take(30)) + (bytes.Count > 30 ? " ..." : "");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} {1,6} {2,8} {3,8} {4,8} {5,9}   {6}", key, bytes.Count, sorted[0], median, sorted[^1], bytes.Sum(), each));
    }

    private static string? Check(GameSession session) => LevelStates.Check(session, LevelState.EndScreen);
}
