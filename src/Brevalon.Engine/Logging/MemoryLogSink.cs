namespace Brevalon.Engine;

/// <summary>Keeps the last <see cref="Capacity"/> entries in memory: what the in-game log viewer shows, and what tests read.</summary>
public sealed class MemoryLogSink(int capacity = 500) : ILogSink
{
    private readonly Queue<LogEntry> _entries = new();
    private readonly object _gate = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public LogEntry[] Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel? level = null)
        => Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
