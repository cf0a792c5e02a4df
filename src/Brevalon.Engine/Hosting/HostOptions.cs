namespace Brevalon.Engine;

/// <summary>What a host sets up around its world.</summary>
public sealed class HostOptions
{
    /// <summary>Data folder; with one, the log also goes to <c>&lt;data&gt;/logs/latest.log</c>. Null: no files.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Log to standard error from this level up; null: no console log.</summary>
    public LogLevel? ConsoleLogLevel { get; init; }

    /// <summary>Entries the in-memory ring keeps for the log viewer.</summary>
    public int LogRingCapacity { get; init; } = 500;

    public EngineSettings? Settings { get; init; }
}
