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
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) step();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / calls, allocated / (double)calls);
    }
}
