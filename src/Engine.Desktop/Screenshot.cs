using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>Writes frames as PNG files.</summary>
public static class Screenshot
{
    /// <summary>Reads <paramref name="area"/> of the back buffer; call after drawing and before the frame is presented.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, Rectangle area, string path)
    {
        var pixels = new Color[area.Width * area.Height];
        device.GetBackBufferData(area, pixels, 0, pixels.Length);
        Save(device, pixels, area.Width, area.Height, path);
    }

    public static void SaveRenderTarget(RenderTarget2D target, string path)
    {
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        Save(target.GraphicsDevice, pixels, target.Width, target.Height, path);
    }

    private static void Save(GraphicsDevice device, Color[] pixels, int width, int height, string path)
    {
        // The frame is opaque; whatever the buffer holds in alpha is not part of the picture.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        string temp = path + ".tmp";
        using (var stream = File.Create(temp)) texture.SaveAsPng(stream, width, height);
        File.Move(temp, path, overwrite: true);
    }
}
