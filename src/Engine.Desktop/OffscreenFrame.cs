using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Draws the engine's current scene once into an off-screen render target and writes it as a
/// PNG, for runs without a window. MonoGame still needs a graphics device, which SDL makes
/// from a window it never shows or, with no display at all, from its off-screen video driver.
/// </summary>
public sealed class OffscreenFrame : Microsoft.Xna.Framework.Game
{
    private readonly string contentFolder;
    private readonly string path;
    private readonly int width;
    private readonly int height;

    public OffscreenFrame(string contentFolder, string path, int width, int height)
    {
        this.contentFolder = contentFolder;
        this.path = path;
        this.width = width;
        this.height = height;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 16,
            PreferredBackBufferHeight = 16,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
    }

    public bool Saved { get; private set; }

    private bool armed;

    /// <summary>
    /// Asks SDL for its off-screen video driver, so a run without a window never opens one.
    /// Call before the first <see cref="OffscreenFrame"/> is made. On Windows and macOS the
    /// normal driver is kept: a display is always there.
    /// </summary>
    public static void PreferOffscreenDriver()
    {
        if (!OperatingSystem.IsLinux()) return;
        // SDL reads the native environment, which Environment.SetEnvironmentVariable does not touch here.
        _ = NativeEnvironment.setenv("SDL_VIDEODRIVER", "offscreen", 1);
    }

    /// <summary>Creates the graphics device now, so that a missing driver is reported before the run.</summary>
    public void Prepare() => RunOneFrame();

    protected override void Draw(GameTime gameTime)
    {
        if (Saved || !armed) return;
        using var fonts = new FontLibrary(Path.Combine(contentFolder, "fonts"));
        using var renderer = new SceneRenderer(GraphicsDevice, fonts, contentFolder);
        using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        GraphicsDevice.SetRenderTarget(target);
        renderer.Draw(new Rectangle(0, 0, width, height));
        GraphicsDevice.SetRenderTarget(null);
        Screenshot.SaveRenderTarget(target, path);
        Saved = true;
    }

    /// <summary>Writes the frame and closes the device.</summary>
    public void Capture()
    {
        armed = true;
        RunOneFrame();
    }
}

internal static class NativeEnvironment
{
    /// <summary>Sets a variable in the C library's environment, where SDL reads it.</summary>
    internal static int setenv(string name, string value, int overwrite) => set(Utf8(name), Utf8(value), overwrite);

    // The strings go as NUL-terminated UTF-8 bytes: what the C library reads, with no marshaller's guess.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int set(byte[] name, byte[] value, int overwrite);

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s + '\0');
}
