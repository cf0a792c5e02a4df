namespace Brevalon.Engine;

/// <summary>
/// The platform log: information, warning and error, each with an optional context object, written verbatim
/// to every registered sink (console, file, the in-game viewer's ring).
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [];

    /// <summary>Smallest level passed to sinks (default everything).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, object? message, object? context = null)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message?.ToString() ?? "Null", context, World.Current?.Time.FrameCount ?? 0, DateTime.Now);
        lock (s_gate)
        {
            foreach (var sink in s_sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
            (sink as IDisposable)?.Dispose();
        }
    }

    /// <summary>Removes (and disposes) every sink; hosts call this when a run ends.</summary>
    public static void ClearSinks()
    {
        lock (s_gate)
        {
            foreach (var s in s_sinks) (s as IDisposable)?.Dispose();
            s_sinks = [];
        }
    }

    public static IReadOnlyList<ILogSink> Sinks
    {
        get { lock (s_gate) return s_sinks; }
    }
}
