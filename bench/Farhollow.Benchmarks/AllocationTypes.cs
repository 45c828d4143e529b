using System.Diagnostics.Tracing;

/// <summary>
/// What the measured ticks allocate, by type: the runtime reports a sampled allocation about every
/// 100 KB with its type, so the counts are in proportion to the bytes. `frames alloc` prints them.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private static readonly Dictionary<string, long> types = new();

    /// <summary>Counts only while set (the bench sets it around the ticks it measures).</summary>
    public static bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var index = e.PayloadNames!.IndexOf("TypeName");
        var name = index >= 0 ? e.Payload![index]?.ToString() ?? "?" : "?";
        lock (types) types[name] = types.GetValueOrDefault(name) + 1;
    }

    public static void Print(int top)
    {
        lock (types)
            foreach (var (name, count) in types.OrderByDescending(t => t.Value).Take(top))
                Console.WriteLine($"{count,8} x ~100 KB  {name}");
    }
}
