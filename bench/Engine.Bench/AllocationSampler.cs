using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Forecourt.Bench;

/// <summary>
/// Names what a stretch of frames allocates in bulk: the runtime's allocation ticks (one each
/// time about 100 KB have been allocated, carrying the type of the object that crossed the
/// mark) counted by type while <see cref="Recording"/> is on. Small allocations rarely cross a
/// tick, so this finds what allocates much, not every byte. The events arrive on the listener's
/// own thread, a moment after the allocation.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly ConcurrentDictionary<string, int> byType = new();

    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!Recording || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null) return;
        var at = eventData.PayloadNames!.IndexOf("TypeName");
        var name = at >= 0 ? eventData.Payload[at]?.ToString() ?? "?" : "?";
        byType.AddOrUpdate(name, 1, (_, v) => v + 1);
    }

    /// <summary>The types seen at the ticks, most often first: "name xN".</summary>
    public string Summary(int top)
    {
        Thread.Sleep(500); // the last events are still on their way
        return byType.IsEmpty ? "no tick" : string.Join(", ", byType.OrderByDescending(p => p.Value).Take(top).Select(p => $"{p.Key} x{p.Value}"));
    }
}
