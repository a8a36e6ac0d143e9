using System.Runtime.InteropServices;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Where the pointer is while the button is held, asked of the window system. MonoGame takes the
/// pointer's place from SDL's motion events, and SDL's own global query answers from a cache that
/// those events refresh; under X11, motion made by XTest (xdotool) while the button is held brings
/// no such event until the release, so a held drag stood still. X11 is asked directly; elsewhere
/// SDL's global position stands.
/// </summary>
internal sealed class HeldPointer
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint SdlGlobalMouseState(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlWindowPosition(IntPtr window, out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nuint XDefaultRootWindow(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    private static readonly string[] SdlNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2" };

    private readonly SdlGlobalMouseState? sdlGlobal;
    private readonly SdlWindowPosition? sdlWindowPosition;
    private readonly XQueryPointer? xQuery;
    private readonly IntPtr xDisplay;
    private readonly nuint xRoot;

    public HeldPointer()
    {
        foreach (string name in SdlNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(HeldPointer).Assembly, null, out IntPtr lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetGlobalMouseState", out IntPtr g) && NativeLibrary.TryGetExport(lib, "SDL_GetWindowPosition", out IntPtr w))
            {
                sdlGlobal = Marshal.GetDelegateForFunctionPointer<SdlGlobalMouseState>(g);
                sdlWindowPosition = Marshal.GetDelegateForFunctionPointer<SdlWindowPosition>(w);
            }
            break;
        }
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out IntPtr root)
            || !NativeLibrary.TryGetExport(x11, "XQueryPointer", out IntPtr query)) return;
        // A connection of our own: the window's is SDL's, used from its own calls.
        xDisplay = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(IntPtr.Zero);
        if (xDisplay == IntPtr.Zero) return;
        xRoot = Marshal.GetDelegateForFunctionPointer<XDefaultRootWindow>(root)(xDisplay);
        xQuery = Marshal.GetDelegateForFunctionPointer<XQueryPointer>(query);
    }

    /// <summary>The pointer in the window's own pixels, or false when nothing can say.</summary>
    public bool TryRead(IntPtr window, out int x, out int y)
    {
        x = y = 0;
        if (sdlWindowPosition is null || window == IntPtr.Zero) return false;
        int gx, gy;
        if (xQuery is not null)
        {
            if (xQuery(xDisplay, xRoot, out _, out _, out gx, out gy, out _, out _, out _) == 0) return false;
        }
        else if (sdlGlobal is not null)
        {
            sdlGlobal(out gx, out gy);
        }
        else
        {
            return false;
        }
        sdlWindowPosition(window, out int wx, out int wy);
        x = gx - wx;
        y = gy - wy;
        return true;
    }
}
