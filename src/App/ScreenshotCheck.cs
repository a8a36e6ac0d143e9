/*
 * Decides whether a saved screenshot shows a real picture. Run loads the file and passes its
 * pixels to Judge, which needs enough distinct colours and no single dominating one; a failed
 * verdict becomes a StartupException, a good one returns 0.
 */
using StbImageSharp;

namespace Zorblax.App;

/// <summary>Tells a real picture from a blank one (the window smoke test's check).</summary>
public static class ScreenshotCheck
{
    public const int MinColours = 16;
    public const double MaxShareOfOneColour = 0.9;

    public static int Run(string path)
    {
        if (!File.Exists(path)) throw new StartupException($"no screenshot at {path}");
        ImageResult image;
        // Asking for RGB drops any alpha, giving the three bytes per pixel that Judge steps by.
        using (var stream = File.OpenRead(path)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var (ok, summary) = Judge(image.Data, image.Width, image.Height);
        if (!ok) throw new StartupException($"screenshot {path} looks blank: {summary}");
        Console.WriteLine($"screenshot ok: {summary}");
        return 0;
    }

    /// <summary>Counts the distinct colours of packed RGB pixels and the share of the most common one.</summary>
    public static (bool Ok, string Summary) Judge(byte[] rgb, int width, int height)
    {
        int pixels = width * height;
        if (pixels == 0 || rgb.Length < pixels * 3) return (false, "empty image");
        var counts = new Dictionary<int, int>();
        int top = 0;
        for (int i = 0; i < pixels; i++)
        {
            int c = (rgb[i * 3] << 16) | (rgb[i * 3 + 1] << 8) | rgb[i * 3 + 2];
            // A colour not seen before leaves n at 0, so its first count is 1.
            counts.TryGetValue(c, out int n);
            counts[c] = ++n;
            if (n > top) top = n;
        }
        double share = top / (double)pixels;
        string summary = $"{width}x{height}, {counts.Count} colours, most common {share:P0}";
        // Both limits are inclusive: of 100 pixels in 16 colours, 90 alike still pass and 91 fail.
        return (counts.Count >= MinColours && share <= MaxShareOfOneColour, summary);
    }
}
