using Microsoft.Xna.Framework;

namespace Zorblax.Engine.Desktop;

/// <summary>Fits the game's fixed-aspect viewport into a window of any size, centred, with bars.</summary>
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The largest 9:16 rectangle that fits in <paramref name="windowWidth"/> x <paramref name="windowHeight"/>.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth;
        int h = (int)((long)w * AspectHeight / AspectWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)((long)h * AspectWidth / AspectHeight);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (origin top left) in game-viewport pixels (origin bottom left), and whether
    /// it lies inside the viewport.
    /// </summary>
    public static bool WindowToViewport(Rectangle viewport, int windowX, int windowY, out float x, out float y)
    {
        x = windowX - viewport.X;
        y = viewport.Bottom - 1 - windowY;
        return windowX >= viewport.X && windowX < viewport.Right && windowY >= viewport.Y && windowY < viewport.Bottom;
    }
}
