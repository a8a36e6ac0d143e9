using System.Diagnostics.Tracing;

namespace Zorblax.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by type, to find
/// what a benchmark's bytes are. On when ZORBLAX_BENCH_ALLOCS is set: each benchmark that finds
/// bytes where none should be prints the types sampled while it measured.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GCKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> byType = new();
    private bool listening;

    public static bool Wanted => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ZORBLAX_BENCH_ALLOCS"));

    public static AllocationSampler? StartIfWanted()
    {
        if (!Wanted) return null;
        var s = new AllocationSampler();
        s.listening = true;
        return s;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GCKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (at < 0) return;
        string type = e.Payload[at]?.ToString() ?? "?";
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    public void Print(TextWriter output)
    {
        listening = false;
        lock (byType)
        {
            output.WriteLine("  allocation samples by type: " + string.Join(", ", byType.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value}")));
        }
        Dispose();
    }
}
