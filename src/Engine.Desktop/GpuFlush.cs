using System.Runtime.InteropServices;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Hands what was drawn so far to the GPU without waiting for it. Mesa's software rasterizer
/// starts on the queued triangles only when they are flushed; flushing after each big batch
/// lets its threads rasterize while this thread goes on moving and binning the next, instead of
/// all of it waiting for the present. A hardware driver takes the flush as a cheap hint.
/// </summary>
internal static class GpuFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void FlushCall();

    private static readonly FlushCall? Flush = Resolve();

    /// <summary>Flushes the current GL context's queued commands; does nothing where GL's flush cannot be found.</summary>
    public static void Now() => Flush?.Invoke();

    private static FlushCall? Resolve()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return Marshal.GetDelegateForFunctionPointer<FlushCall>(address);
            }
        }
        return null;
    }
}
