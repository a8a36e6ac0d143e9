/*
 * Draws a frame without a window and checks that it was written as a PNG. Open chooses the
 * off-screen driver, builds the frame and prepares it, turning known driver failures into a
 * StartupException. Save then captures the picture, and Dispose releases the frame, which the
 * instance owns.
 */
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.Services;

namespace Zorblax.App;

/// <summary>The last frame of a headless run as a PNG, drawn off-screen.</summary>
public sealed class HeadlessScreenshot : IDisposable
{
    private readonly OffscreenFrame frame;
    private readonly string path;

    private HeadlessScreenshot(OffscreenFrame frame, string path)
    {
        this.frame = frame;
        this.path = path;
    }

    /// <summary>Makes the off-screen device before the run, so a missing driver stops it at once.</summary>
    public static HeadlessScreenshot Open(string path)
    {
        // Comes before the frame is built, so the driver preference is in place when the device is
        // made.
        OffscreenFrame.PreferOffscreenDriver();
        OffscreenFrame? frame = null;
        try
        {
            frame = new OffscreenFrame(EngineServices.ContentPath, path, Screen.width, Screen.height);
            frame.Prepare();
            return new HeadlessScreenshot(frame, path);
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException
                                      or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            // Null if the constructor threw; set if Prepare did, and then nobody else holds the
            // frame to release it.
            frame?.Dispose();
            throw new StartupException("--screenshot with --headless needs an OpenGL driver for off-screen drawing (" + Program.OneLine(e) + ")");
        }
    }

    public void Save()
    {
        frame.Capture();
        if (!frame.Saved) throw new StartupException("could not draw the frame for " + path);
    }

    public void Dispose() => frame.Dispose();
}
