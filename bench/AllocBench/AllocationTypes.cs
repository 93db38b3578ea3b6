using System.Diagnostics.Tracing;

namespace JellyRain.AllocBench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated), tallied by type: where the
/// bytes a case allocates come from. Only a sample, so run enough frames for the small ones to show.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        var type = e.Payload![typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt]);
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The sampled types, most bytes first, and starts a new tally.</summary>
    public List<(string Type, long Bytes)> Take()
    {
        lock (bytes)
        {
            var list = bytes.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
            bytes.Clear();
            return list;
        }
    }
}
