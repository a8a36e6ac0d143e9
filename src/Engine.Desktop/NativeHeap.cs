using System.Runtime.InteropServices;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Keeps the C heap's freed memory for reuse. The software GL driver allocates and frees a few
/// megabytes of vertex uploads and tile bins every frame; by default glibc hands the top of the
/// heap back to the system at once, and the next frame faults it in again page by page (about a
/// thousand page faults and several milliseconds a frame under Mesa's rasterizer).
/// </summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    private static bool done;

    /// <summary>Raises glibc's trim and mmap thresholds once; elsewhere (or without glibc) it does nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            // Blocks up to 32 MB come from the heap, and up to 256 MB of free heap top stays mapped.
            _ = mallopt(MmapThreshold, 32 << 20);
            _ = mallopt(TrimThreshold, 256 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
