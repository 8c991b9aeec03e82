using System.Diagnostics.Tracing;

namespace Holdfire.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type while it lives: where a
/// benchmark's bytes go, without a profiler.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public readonly Dictionary<string, int> Types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
    }
}
