/*
 * Checks the 9:16 viewport that Letterbox.Fit centres in a window, and the mapping of window
 * points into it.
 */
using Microsoft.Xna.Framework;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall: bars above and below
    [InlineData(900, 700, 253, 0, 393, 700)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void FitsNineBySixteenCentred(int w, int h, int x, int y, int vw, int vh)
    {
        // For 900 by 700 the height limits: 700 * 9 / 16 = 393.75 gives 393, and (900 - 393) / 2 =
        // 253.5 gives 253. An empty window still gets one pixel.
        Assert.Equal(new Rectangle(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(270, 959, true, 0f, 0f)] // bottom-left pixel of the viewport
    [InlineData(809, 0, true, 539f, 959f)] // top-right pixel
    [InlineData(540, 480, true, 270f, 479f)]
    [InlineData(269, 480, false, -1f, 479f)] // left bar
    [InlineData(810, 480, false, 540f, 479f)] // right bar
    public void WindowPointsBecomeViewportPixelsFromTheBottomLeft(int wx, int wy, bool inside, float x, float y)
    {
        // This viewport starts at x = 270. Y is flipped, so 959 becomes 0, and a point in a bar
        // still gets coordinates, such as -1.
        var viewport = Letterbox.Fit(1080, 960);
        Assert.Equal(inside, Letterbox.WindowToViewport(viewport, wx, wy, out float px, out float py));
        Assert.Equal(x, px);
        Assert.Equal(y, py);
    }
}
