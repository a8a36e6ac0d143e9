using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>Whether edges are smoothed (drawn with four samples a pixel).</summary>
public enum SmoothingChoice
{
    /// <summary>Never.</summary>
    Off,

    /// <summary>Except where the pixels are drawn by the processor (a software renderer), which smoothing slows down.</summary>
    Auto,

    /// <summary>Wherever the device can, a software renderer too.</summary>
    On,
}

/// <summary>
/// Edge smoothing through a multisampled picture the scene is drawn into, then copied to the
/// window. The window itself never asks for samples: a window whose format the driver does not
/// offer fails only once it is made, and making it again costs the start about a tenth of a second.
/// </summary>
public sealed class Smoothing : IDisposable
{
    public const int Samples = 4;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch copy;
    private RenderTarget2D? picture;

    private Smoothing(GraphicsDevice device)
    {
        this.device = device;
        copy = new SpriteBatch(device);
    }

    /// <summary>The smoothing the choice and the device give, or none; <paramref name="note"/> says why none where it was wanted.</summary>
    internal static Smoothing? For(GraphicsDevice device, SmoothingChoice choice, out string? note)
    {
        note = null;
        if (choice == SmoothingChoice.Off) return null;
        string renderer = Renderer();
        if (choice == SmoothingChoice.Auto && IsSoftware(renderer))
        {
            note = $"edge smoothing off: the pixels are drawn by the processor ({renderer})";
            return null;
        }
        return new Smoothing(device);
    }

    /// <summary>Whether a renderer by this name draws on the processor (Mesa's llvmpipe, softpipe, swrast; Windows' GDI).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws the scene through <paramref name="draw"/> into the multisampled picture, then onto <paramref name="viewport"/> of the window.</summary>
    public void Draw(Rectangle viewport, Action<Rectangle> draw)
    {
        if (picture is null || picture.Width != viewport.Width || picture.Height != viewport.Height)
        {
            picture?.Dispose();
            picture = new RenderTarget2D(device, viewport.Width, viewport.Height, false, SurfaceFormat.Color,
                DepthFormat.Depth24Stencil8, Samples, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(picture);
        draw(new Rectangle(0, 0, viewport.Width, viewport.Height));
        device.SetRenderTarget(null);
        var pp = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        device.Clear(Color.Black);
        copy.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        copy.Draw(picture, viewport, Color.White);
        copy.End();
    }

    public void Dispose()
    {
        picture?.Dispose();
        copy.Dispose();
    }

    private const int GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(int name);

    // The current context's renderer, asked through SDL's loader; empty when it cannot be told.
    private static string Renderer()
    {
        if (!WindowIcon.TryLoadSdl(out IntPtr sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out IntPtr load))
            return "";
        IntPtr getString = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(load)("glGetString");
        if (getString == IntPtr.Zero) return "";
        IntPtr text = Marshal.GetDelegateForFunctionPointer<GetString>(getString)(GlRenderer);
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(text) ?? "";
    }
}
