/*
 * Checks the engine's logging at its outputs: files, an in-memory ring and a single formatted
 * line. Two tests write straight to a FileLogSink opened on a stream, while the others log through
 * the static Log and read back what arrived. The run files come from a HeadlessHost given a data
 * directory, so a host has to be disposed before its files are read. Log is shared by the whole
 * process, so a sink added by a test is removed again in a finally block.
 */
namespace Brevalon.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_loses_its_tail_quietly()
    {
        // /dev/full fails every write with "no space left on device", as a full disk does.
        using var sink = FileLogSink.OnStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");
        // The writes must return normally although the device refuses them. LostTail is read
        // before Dispose, so the loss has to be noticed while writing and not only on closing.
        for (int i = 0; i < 3; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i}", null, i, DateTime.UtcNow));
        Assert.True(sink.LostTail);
        // The using declaration disposes the sink a second time on leaving the method, so neither
        // call may throw over the lines that could not be written.
        sink.Dispose();
    }

    [Fact]
    public void The_file_sink_writes_verbatim_lines_and_keeps_the_previous_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brevalon-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new HostOptions { DataDirectory = dir }))
            {
                Log.Warning("<color=red> There is no joystick in Game</color>");
            }
            // Starting a second host on the same directory is what turns the first run's
            // latest.log into previous.log.
            using (var host = new HeadlessHost(new HostOptions { DataDirectory = dir }))
            {
                var o = new SceneObject(host.World, "Chair");
                Log.Info("second run", o);
            }
            var latest = File.ReadAllText(Path.Combine(dir, "logs", "latest.log"));
            var previous = File.ReadAllText(Path.Combine(dir, "logs", "previous.log"));
            Assert.Contains("[warn] <color=red> There is no joystick in Game</color>", previous);
            Assert.Contains("[info] second run (context: Chair)", latest);
            Assert.DoesNotContain("joystick", latest);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_memory_ring_keeps_only_the_newest_entries()
    {
        var ring = new MemoryLogSink(3);
        Log.AddSink(ring);
        try
        {
            for (int i = 0; i < 5; i++) Log.Info($"m{i}");
        }
        finally
        {
            Log.RemoveSink(ring);
        }
        // With room for three, m0 and m1 have been pushed out, and the rest come back oldest
        // first.
        Assert.Equal(["m2", "m3", "m4"], ring.Messages());
    }

    // context, whether writing its line allocates nothing (the rare ones are written through Format)
    public static TheoryData<string, bool> Contexts => new()
    {
        { "none", true }, { "root object", true }, { "nested object", true }, { "component", true },
        { "destroyed component", false }, { "detached component", false }, { "plain object", false },
    };

    [Theory]
    [MemberData(nameof(Contexts))]
    public void A_file_line_is_the_formatted_entry_and_costs_nothing_once_warm(string context, bool free)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject(host.World, "Level");
        var seat = new SceneObject(host.World, "Seat 2");
        seat.Transform.SetParent(root.Transform);
        object? ctx = context switch
        {
            "none" => null,
            "root object" => root,
            "nested object" => seat,
            "component" => seat.AddComponent<BoxCollider>(),
            "destroyed component" => Destroyed(host, seat.AddComponent<SphereCollider>()),
            "detached component" => new BoxCollider(),
            _ => new Version(1, 2),
        };
        var entry = new LogEntry(LogLevel.Warning, "Collected Item Pizza1 Current  Item Count 3\n", ctx, 7, new DateTime(2026, 12, 24, 1, 2, 3, 45));
        var text = new StringWriter();
        entry.WriteTo(text);
        Assert.Equal(entry.Format(), text.ToString());

        using var sink = FileLogSink.OnStream(Stream.Null, "null");
        // The first write pays for one-time costs such as buffers and jitting. The second is
        // measured, counting this thread's allocations only.
        sink.Write(entry);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sink.Write(entry);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (free) Assert.Equal(0, bytes);
        Assert.False(sink.LostTail);
    }

    private static Component Destroyed(HeadlessHost host, Component c)
    {
        EngineObject.Destroy(c);
        // The step gives a deferred destruction time to complete, so the caller logs a component
        // that is really gone.
        host.Step();
        return c;
    }
}
