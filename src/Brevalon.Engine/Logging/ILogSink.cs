namespace Brevalon.Engine;

/// <summary>Somewhere log messages go. Called under the log's lock, from whichever thread logs.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
