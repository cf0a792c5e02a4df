using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Brevalon.Bench;

/// <summary>
/// The runtime's own collection events (each collection's start and end with its generation, reason and kind, and each
/// suspension of the threads), kept with their times beside marks the benchmark makes, and printed in time order: to see
/// which collection, blocking or background, a slow frame met. Events reach the listener on the runtime's dispatch
/// thread, late; their times are the runtime's.
/// </summary>
internal sealed class GcEvents : EventListener
{
    private readonly ConcurrentQueue<(DateTime At, string What)> _lines = new();

    public void Mark(DateTime at, string what) => _lines.Enqueue((at, what));

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's provider, collection keyword (0x1), informational level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name) return;
        if (!(name.StartsWith("GCStart", StringComparison.Ordinal) || name.StartsWith("GCEnd", StringComparison.Ordinal)
            || name.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal) || name.StartsWith("GCRestartEEEnd", StringComparison.Ordinal))) return;
        var what = name;
        if (e.PayloadNames is { } names)
        {
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] is "Depth" or "Reason" or "Type") what += $" {names[i]}={e.Payload![i]}";
            }
        }
        _lines.Enqueue((e.TimeStamp, what));
    }

    /// <summary>Prints everything seen, in ms from the first line (Type: 0 blocking, 1 background, 2 foreground during a background one).</summary>
    public void Print()
    {
        Thread.Sleep(1000); // the listener's dispatch thread is behind
        var all = _lines.OrderBy(l => l.At).ToList();
        if (all.Count == 0) return;
        foreach (var (at, what) in all)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "gc {0,9:0.0} ms  {1}", (at - all[0].At).TotalMilliseconds, what));
    }
}
