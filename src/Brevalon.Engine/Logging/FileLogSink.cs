namespace Brevalon.Engine;

/// <summary>
/// Writes log lines to <c>&lt;folder&gt;/latest.log</c>, flushed after every line so a crash loses nothing
/// written. The previous run's file is kept as <c>previous.log</c>.
/// </summary>
/// <remarks>
/// The log never takes the game down: once a line cannot be written (a full disk), the file keeps what it
/// has and later lines go only to the other sinks; closing never throws.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string LatestName = "latest.log";
    public const string PreviousName = "previous.log";

    private readonly StreamWriter _writer;
    private bool _broken;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, LatestName);
        var previous = System.IO.Path.Combine(folder, PreviousName);
        if (File.Exists(Path)) File.Move(Path, previous, overwrite: true);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
    }

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    /// <summary>A sink writing to <paramref name="stream"/> (tests give it a device that is always full).</summary>
    internal static FileLogSink OnStream(Stream stream, string path) => new(new StreamWriter(stream), path);

    public string Path { get; }

    /// <summary>True once a line could not be written: the rest of the run is not in the file.</summary>
    public bool LostTail => _broken;

    public void Write(in LogEntry entry)
    {
        if (_broken) return;
        try
        {
            // Written in pieces and flushed once the line is whole: one write to the file a line, and no string made for it.
            entry.WriteTo(_writer);
            _writer.WriteLine();
            _writer.Flush();
        }
        catch (IOException)
        {
            _broken = true;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost; the lines written before are in the file.
        }
    }
}
