namespace Brevalon.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_loses_its_tail_quietly()
    {
        // /dev/full fails every write with "no space left on device", as a full disk does.
        using var sink = FileLogSink.OnStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");
        for (int i = 0; i < 3; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i}", null, i, DateTime.UtcNow));
        Assert.True(sink.LostTail);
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
        Assert.Equal(["m2", "m3", "m4"], ring.Messages());
    }
}
