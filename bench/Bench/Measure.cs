using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// Seconds of CPU this thread has used (Linux); elsewhere the wall clock. On a machine shared
    /// with other work the thread's CPU time stays put where the wall time stretches.
    /// </summary>
    public static double ThreadSeconds()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    /// <summary>Whether <see cref="ThreadSeconds"/> reads CPU time rather than the wall clock.</summary>
    public static bool CpuTimed => OperatingSystem.IsLinux();

    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out ClockReading time);
}
