using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Gives the window its icon from PNG bytes. MonoGame only reads a BMP resource, so the icon goes
/// to SDL (already loaded by MonoGame) directly.
/// </summary>
public static class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines.
    private const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Sets the icon; returns why not when it cannot (the window keeps the default one).</summary>
    public static string? Apply(GameWindow window, byte[] png)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return "the icon is not a readable PNG: " + e.Message;
        }
        if (!BitConverter.IsLittleEndian) return "icons need a little-endian machine";
        if (!TryLoadSdl(out IntPtr sdl)) return "SDL not found";
        if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out IntPtr create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out IntPtr set)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out IntPtr free))
        {
            return "SDL lacks the icon calls";
        }

        var pin = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
        try
        {
            IntPtr surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(
                pin.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) return "SDL could not make the icon surface";
            // SDL copies the pixels into the window system's icon, so the surface goes right away.
            Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window.Handle, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
            return null;
        }
        finally
        {
            pin.Free();
        }
    }

    internal static bool TryLoadSdl(out IntPtr handle)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        // The same search as MonoGame's: beside the executable, then the build's runtimes folder, then the system.
        string rid = RuntimeInformation.RuntimeIdentifier;
        string[] candidates =
        {
            Path.Combine(AppContext.BaseDirectory, name),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
            Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsMacOS() ? "osx" : rid, "native", name),
            name,
        };
        foreach (string candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }
}
