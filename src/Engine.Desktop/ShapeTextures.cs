using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Engine.Desktop;

/// <summary>White anti-aliased shape masks (premultiplied) that sprites and UI tint with their colour.</summary>
public sealed class ShapeTextures : IDisposable
{
    public const int Size = 256;

    /// <summary>Corner radius of the rounded square, in texels of <see cref="Size"/>.</summary>
    public const int CornerRadius = 64;

    private readonly Texture2D[] textures;

    public ShapeTextures(GraphicsDevice device)
    {
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData(new[] { Color.White });
        var shapes = Enum.GetValues<FlatShape>();
        textures = new Texture2D[shapes.Length];
        foreach (var s in shapes)
        {
            // Every mip level drawn from the shape itself, so small and large copies stay smooth.
            var t = new Texture2D(device, Size, Size, true, SurfaceFormat.Color);
            for (int level = 0, size = Size; level < t.LevelCount; level++, size = Math.Max(1, size / 2))
            {
                t.SetData(level, null, Rasterise(s, size), 0, size * size);
            }
            textures[(int)s] = t;
        }
    }

    /// <summary>A single white pixel for flat rectangles.</summary>
    public Texture2D Pixel { get; }

    public Texture2D this[FlatShape shape] => textures[(int)shape];

    /// <summary>Coverage of each texel of a shape (0..1), as premultiplied white.</summary>
    public static Color[] Rasterise(FlatShape shape, int size = Size)
    {
        var data = new Color[size * size];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = shape switch
                {
                    FlatShape.Square => -1f,
                    FlatShape.RoundedSquare => RoundedBoxDistance(px, py, size, size, size * (CornerRadius / (float)Size)),
                    FlatShape.Circle => Length(px - half, py - half) - half,
                    FlatShape.Ring => MathF.Abs(Length(px - half, py - half) - size * 0.4f) - size * 0.1f,
                    _ => -1f,
                };
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                byte v = (byte)(cover * 255f + 0.5f);
                data[y * size + x] = new Color(v, v, v, v);
            }
        }
        return data;
    }

    /// <summary>Signed distance from a point to a rounded box that fills [0,w] x [0,h].</summary>
    public static float RoundedBoxDistance(float px, float py, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        float qx = MathF.Abs(px - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(py - h / 2f) - (h / 2f - r);
        float outside = Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f));
        float inside = MathF.Min(MathF.Max(qx, qy), 0f);
        return outside + inside - r;
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    public void Dispose()
    {
        Pixel.Dispose();
        foreach (var t in textures) t.Dispose();
    }
}
