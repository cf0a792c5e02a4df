using System.Diagnostics.Tracing;
using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>event-frames [Level] [Type ...]</c>: plays a level with the autoplayer from its first seat to its end screen
/// and prints the bytes each event frame allocated (a frame in which a sound starts: launch-whoosh for a throw,
/// landing-thump for a landing, snack-chime for a pickup, and so on), then the other frames that allocated; the
/// named behaviour types are disabled, to find which one allocates.
/// </summary>
public static class EventFrames
{
    public static int Run(string[] args)
    {
        string level = args.Length > 1 ? args[1] : LevelStates.Heaviest;
        var off = args.Skip(2).ToHashSet();
        // A first run warms every path, so that what the second shows is the steady cost of an event.
        Play(level, off, quiet: true);
        Play(level, off, quiet: false);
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

    private static void Play(string level, HashSet<string> off, bool quiet)
    {
        using var session = LevelStates.Start(ContentLocator.Require(), level, LevelState.InFlight);
        var world = session.World;
        foreach (var b in world.FindAll<Behaviour>(includeInactive: true))
            if (off.Contains(b.GetType().Name)) b.Enabled = false;
        var started = new List<string>();
        var audio = world.GetModule<AudioModule>();
        if (audio is not null) audio.Mixer.VoiceStarted += v => started.Add(v.Clip.Name);
        var events = new SortedDictionary<string, List<long>>(StringComparer.Ordinal);
        using var ticks = quiet ? null : new AllocationTicks();
        var quietFrames = new List<long>();
        var whereCounts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < 60 * 60 && Check(session) is not null; i++)
        {
            started.Clear();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (started.Count > 0)
            {
                string key = string.Join('+', started);
                if (!events.TryGetValue(key, out var list)) events[key] = list = new List<long>();
                list.Add(bytes);
            }
            else if (bytes != 0)
            {
                quietFrames.Add(bytes);
                var player = world.FindFirst<Brevalon.Game.PlayerControl>();
                string where = player is null ? "no player" : player.CurrentPlayerStats.ToString();
                whereCounts[where] = whereCounts.GetValueOrDefault(where) + 1;
            }
        }
        if (quiet) return;
        foreach (var (key, list) in events)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,3} frames, bytes: {2}", key, list.Count, string.Join(' ', list)));
        Console.WriteLine("allocation samples (one each ~100 KB) by type: " + string.Join(", ", ticks!.Counts.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine($"other frames that allocated: {quietFrames.Count} ({string.Join(' ', quietFrames.Take(40))}); the character was {string.Join(", ", whereCounts.Select(kv => $"{kv.Key} in {kv.Value}"))}");
    }

    private static string? Check(GameSession session) => LevelStates.Check(session, LevelState.EndScreen);
}
