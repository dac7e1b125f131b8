using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Glorantis.Bench;

/// <summary>Samples what the runtime allocates (one sample per ~100 KB) to say which types a steady frame makes.</summary>
public sealed class AllocationTypes : EventListener
{
    private readonly ConcurrentDictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeIndex = e.PayloadNames!.IndexOf("TypeName");
        int amountIndex = e.PayloadNames.IndexOf("AllocationAmount");
        if (typeIndex < 0) return;
        var type = e.Payload[typeIndex] as string ?? "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload[amountIndex]) : 1;
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Print(TextWriter to)
    {
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(12))
            to.WriteLine($"    {bytes,10:N0} B sampled  {type}");
    }
}
