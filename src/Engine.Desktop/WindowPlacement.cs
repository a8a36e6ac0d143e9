using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Where the window goes: the first time the largest 9:16 that fits the screen's usable height
/// (the screen less the task bars) with a margin; after that the size and place it had when the
/// game last closed, kept in a small file in the data folder, as long as they still fit a screen.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The smallest window: below it the buttons' labels cannot be read.</summary>
    public static readonly Point MinimumSize = new(270, 480);

    /// <summary>Pixels left free above and below the first window (its title bar and a gap).</summary>
    public const int Margin = 64;

    /// <summary>The size used when the screen cannot be asked.</summary>
    public static readonly Point Fallback = new(540, 960);

    /// <summary>The largest 9:16 size inside <paramref name="usable"/> less the margin, never below the minimum.</summary>
    public static Point FirstSize(Rectangle usable)
    {
        if (usable.Width <= 0 || usable.Height <= 0) return Fallback;
        int h = usable.Height - Margin;
        int w = h * 9 / 16;
        if (w > usable.Width - Margin / 2)
        {
            w = usable.Width - Margin / 2;
            h = w * 16 / 9;
        }
        return new Point(Math.Max(w, MinimumSize.X), Math.Max(h, MinimumSize.Y));
    }

    /// <summary>
    /// A remembered window that still fits <paramref name="usable"/> (a screen may have gone or
    /// shrunk since): its size capped to the screen, its place moved so the whole window shows.
    /// </summary>
    public static Rectangle Fit(Rectangle saved, Rectangle usable)
    {
        if (usable.Width <= 0 || usable.Height <= 0) return saved;
        int w = Math.Clamp(saved.Width, MinimumSize.X, Math.Max(MinimumSize.X, usable.Width));
        int h = Math.Clamp(saved.Height, MinimumSize.Y, Math.Max(MinimumSize.Y, usable.Height));
        int x = Math.Clamp(saved.X, usable.Left, Math.Max(usable.Left, usable.Right - w));
        int y = Math.Clamp(saved.Y, usable.Top, Math.Max(usable.Top, usable.Bottom - h));
        return new Rectangle(x, y, w, h);
    }

    /// <summary>The remembered window, or null when there is none or the file is damaged.</summary>
    public static Rectangle? Load(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            var rect = new Rectangle(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
            return rect.Width > 0 && rect.Height > 0 ? rect : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException
                                      or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Keeps the window's place for the next start; a file that cannot be written is skipped.</summary>
    public static void Save(string? path, Rectangle window)
    {
        if (path is null) return;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{{ \"x\": {window.X}, \"y\": {window.Y}, \"width\": {window.Width}, \"height\": {window.Height} }}\n");
        try
        {
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, text, new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start opens at the first size.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetBounds(int display, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplay(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinimum(IntPtr window, int width, int height);

    /// <summary>The usable part of the screen the window is on (or the first screen), empty when SDL cannot say.</summary>
    public static Rectangle UsableBounds(IntPtr window) => Bounds(window, "SDL_GetDisplayUsableBounds");

    /// <summary>The whole screen the window is on, empty when SDL cannot say.</summary>
    public static Rectangle ScreenBounds(IntPtr window) => Bounds(window, "SDL_GetDisplayBounds");

    private static Rectangle Bounds(IntPtr window, string call)
    {
        if (!WindowIcon.TryLoadSdl(out IntPtr sdl) || !NativeLibrary.TryGetExport(sdl, call, out IntPtr bounds))
            return Rectangle.Empty;
        int display = 0;
        if (window != IntPtr.Zero && NativeLibrary.TryGetExport(sdl, "SDL_GetWindowDisplayIndex", out IntPtr index))
            display = Math.Max(0, Marshal.GetDelegateForFunctionPointer<GetDisplay>(index)(window));
        if (Marshal.GetDelegateForFunctionPointer<GetBounds>(bounds)(display, out SdlRect r) != 0) return Rectangle.Empty;
        return new Rectangle(r.X, r.Y, r.W, r.H);
    }

    /// <summary>Stops the window from being made smaller than <see cref="MinimumSize"/>.</summary>
    public static void ApplyMinimumSize(IntPtr window)
    {
        if (window == IntPtr.Zero || !WindowIcon.TryLoadSdl(out IntPtr sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowMinimumSize", out IntPtr set))
            return;
        Marshal.GetDelegateForFunctionPointer<SetMinimum>(set)(window, MinimumSize.X, MinimumSize.Y);
    }
}
