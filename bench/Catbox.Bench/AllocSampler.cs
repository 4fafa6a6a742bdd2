using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Catbox.Bench;

/// <summary>
/// Counts the runtime's allocation ticks (one about every 100 KB allocated) by the type that
/// crossed the mark: over enough frames the counts show where the bytes go.
/// </summary>
public sealed class AllocSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;

    public ConcurrentDictionary<string, long> Counts { get; } = new();

    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        Counts.AddOrUpdate(name, 1, static (_, v) => v + 1);
    }
}
