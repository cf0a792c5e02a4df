namespace Brevalon.Engine;

/// <summary>
/// Writes log lines to <c>&lt;folder&gt;/latest.log</c>, flushed after every line so a crash loses nothing
/// written. The previous run's file is kept as <c>previous.log</c>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, "latest.log");
        var previous = System.IO.Path.Combine(folder, "previous.log");
        if (File.Exists(Path)) File.Move(Path, previous, overwrite: true);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine(entry.Format());

    public void Dispose() => _writer.Dispose();
}
