using System.Diagnostics.Tracing;

namespace Fieldwork.Bench.Scenes;

/// <summary>
/// Samples the runtime's allocation ticks (one event per ~100 KB allocated) by type name, to show which types
/// a scene allocates in steady play. Switched on with FIELDWORK_ALLOC_SAMPLES=1.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // keyword 0x1: GC events, verbose level carries the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The types with the most sampled bytes, "type ≈KB" each.</summary>
    public string Top(int count)
    {
        lock (_bytes)
            return string.Join(", ", _bytes.OrderByDescending(kv => kv.Value).Take(count).Select(kv => $"{kv.Key} ≈{kv.Value / 1024} KB"));
    }
}
