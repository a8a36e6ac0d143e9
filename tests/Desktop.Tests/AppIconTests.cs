/*
 * Reads the executable's icon through AppIcon, decodes it to four bytes a pixel and checks its
 * size and the alpha at two points.
 */
using StbImageSharp;
using Zorblax.App;

namespace Zorblax.Desktop.Tests;

public class AppIconTests
{
    [Fact]
    public void TheExecutableCarriesASquareIconWithTransparentCorners()
    {
        byte[]? png = AppIcon.Read();
        Assert.NotNull(png);
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((256, 256), (image.Width, image.Height));
        Assert.Equal(0, image.Data[3]); // the tile's rounded corner
        // Byte offset is (row * 256 + column) * 4, plus 3 for alpha: 131587 here.
        Assert.Equal(255, image.Data[(128 * 256 + 128) * 4 + 3]); // the creature's eye
    }
}
