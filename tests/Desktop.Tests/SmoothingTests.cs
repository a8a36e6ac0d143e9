/*
 * Pins which renderer names count as drawing on the processor.
 */
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

public class SmoothingTests
{
    /// <summary>
    /// The Radeon name contains "LLVM" just as llvmpipe's does, so that word alone must not decide;
    /// an empty name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("", false)]
    public void OnlyRenderersThatDrawOnTheProcessorCountAsSoftware(string renderer, bool software)
    {
        Assert.Equal(software, Smoothing.IsSoftware(renderer));
    }
}
