/*
 * Counts allocation ticks by type name, but only while On is set, so a caller can let its own
 * warm-up pass uncounted before switching it on.
 */
using System.Diagnostics.Tracing;

namespace Shellstep.Bench;

/// <summary>Samples the runtime's allocation ticks (one about every 100 KB) by type, to find per-frame garbage.</summary>
internal sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, int> Ticks = [];
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are verbose events; at a lower level Ticks would stay empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Ticks) Ticks[name] = Ticks.GetValueOrDefault(name) + 1;
    }
}
