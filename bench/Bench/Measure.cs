using System.Diagnostics;

namespace Zorblax.Bench;

public static class Measure
{
    /// <summary>Mean milliseconds and bytes allocated on this thread per call of <paramref name="step"/>, after a warm-up.</summary>
    public static (double Ms, double Bytes) PerCall(Action step, int warmUp, int calls)
    {
        for (int i = 0; i < warmUp; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Timestamps, not a Stopwatch object: the measure itself must allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) step();
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((end - start) * 1000.0 / Stopwatch.Frequency / calls, allocated / (double)calls);
    }
}
