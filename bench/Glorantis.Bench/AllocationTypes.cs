/*
 * Adds up, per type name, the bytes reported by the runtime's sampled allocation events.
 * Constructing the listener is enough to start it: the source-created callback enables the
 * runtime's source, events then feed the dictionary, and Print shows the twelve largest totals.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Glorantis.Bench;

/// <summary>Samples what the runtime allocates (one sample per ~100 KB) to say which types a steady frame makes.</summary>
public sealed class AllocationTypes : EventListener
{
    /// <summary>
    /// Initialized before the base constructor runs, which may already call back for existing
    /// sources; concurrent because events can arrive while another thread prints.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // Matched by prefix, since the runtime appends a version suffix to the event name.
        if (eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload == null) return;
        int typeIndex = eventData.PayloadNames!.IndexOf("TypeName");
        int amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount");
        if (typeIndex < 0) return;
        var type = eventData.Payload[typeIndex] as string ?? "?";
        // Without an amount field each sample counts as 1, so totals become sample counts.
        long amount = amountIndex >= 0 ? Convert.ToInt64(eventData.Payload[amountIndex], CultureInfo.InvariantCulture) : 1;
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Print(TextWriter to)
    {
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(12))
            to.WriteLine($"    {bytes,10:N0} B sampled  {type}");
    }
}
