namespace Brevalon.Engine;

/// <summary>
/// Writes log lines to standard error, so that standard output stays free for a program's own output
/// (the headless outcome lines).
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        Console.Error.WriteLine(entry.Format());
    }
}
