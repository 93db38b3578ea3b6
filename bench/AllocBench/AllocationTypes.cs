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

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!Recording || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames == null) return;
        int typeAt = eventData.PayloadNames.IndexOf("TypeName");
        int amountAt = eventData.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        var type = eventData.Payload![typeAt] as string ?? "?";
        long amount = Convert.ToInt64(eventData.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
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
