namespace Brevalon.Engine;

/// <summary>Keeps the last <see cref="Capacity"/> entries in memory: what the in-game log viewer shows, and what tests read.</summary>
public sealed class MemoryLogSink(int capacity = 500) : ILogSink
{
    // Room for the whole ring from the start: a line written once it is running allocates nothing in the sink.
    private readonly Queue<LogEntry> _entries = new(Math.Clamp(capacity, 1, 1024));
    private readonly object _gate = new();

    private long _written;

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    /// <summary>Entries written since the sink was made (or last cleared): a reader sees new lines by its change.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
            _written++;
        }
    }

    /// <summary>Replaces the contents of <paramref name="into"/> with the kept entries, oldest first, without a new array.</summary>
    public void CopyTo(List<LogEntry> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (_gate)
        {
            into.Clear();
            foreach (var e in _entries) into.Add(e);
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
        lock (_gate)
        {
            _entries.Clear();
            _written++;
        }
    }
}
