using System.Numerics;

namespace Zorblax.Tools.IconMaker;

/// <summary>
/// Draws the game's icon (a one-eyed green creature on a violet tile) and writes it as a PNG,
/// and as a Windows .ico and a macOS .icns holding it at every size from 16 to 256 px, and one PNG per
/// size for the Linux icon theme (hicolor/16x16/apps/zorblax.png ... beside OUT.png). The drawing is plain geometry, drawn
/// afresh at each size rather than scaled down, so the files come out the same on every run:
/// dotnet run --project tools/IconMaker -- src/App/Icon.png
/// </summary>
public static class Program
{
    private const int Size = 256;

    /// <summary>The sizes every icon file holds; the Linux theme gets a PNG of each.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };
    private const int Samples = 4; // per axis, for smooth edges

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("usage: IconMaker OUT.png   (also writes OUT.ico and OUT.icns beside it)");
            return 2;
        }
        var pngs = new List<(int Size, byte[] Png)>();
        foreach (int size in Sizes) pngs.Add((size, Png.Encode(Draw(size), size, size)));
        File.WriteAllBytes(args[0], pngs[^1].Png);
        string folder = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
        foreach (var (size, png) in pngs)
        {
            string apps = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, "zorblax.png"), png);
        }
        File.WriteAllBytes(Path.ChangeExtension(args[0], ".ico"), IconFiles.Ico(pngs));
        File.WriteAllBytes(Path.ChangeExtension(args[0], ".icns"), IconFiles.Icns(pngs));
        return 0;
    }

    private static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        float scale = Size / (float)size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples) * scale;
                        Vector4 c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W); // premultiplied, so edges do not darken
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>The colour at one point, painted back to front.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        Vector4 c = Vector4.Zero;

        // The tile: a rounded square, violet fading to night blue, with a light rim.
        float tile = RoundedBox(p, new Vector2(128, 128), new Vector2(120, 120), 46);
        if (tile <= 0)
        {
            float t = p.Y / Size;
            c = Vector4.Lerp(Rgb(0x7B4DFF), Rgb(0x24155E), t);
            float glow = MathF.Max(0, 1 - Vector2.Distance(p, new Vector2(128, 96)) / 150f);
            c = Vector4.Lerp(c, Rgb(0x9C7BFF), glow * 0.45f);
            if (tile > -6) c = Vector4.Lerp(c, Rgb(0xC9B8FF), 0.55f);
        }

        // Antennae with yellow tips.
        c = Over(c, Segment(p, new Vector2(104, 104), new Vector2(78, 46)) <= 6 ? Rgb(0x4FB83A) : default);
        c = Over(c, Segment(p, new Vector2(152, 104), new Vector2(178, 46)) <= 6 ? Rgb(0x4FB83A) : default);
        c = Over(c, Circle(p, new Vector2(78, 44), 13) <= 0 ? Rgb(0xFFD84A) : default);
        c = Over(c, Circle(p, new Vector2(178, 44), 13) <= 0 ? Rgb(0xFFD84A) : default);
        c = Over(c, Circle(p, new Vector2(74, 40), 4) <= 0 ? Rgb(0xFFF6C8) : default);
        c = Over(c, Circle(p, new Vector2(174, 40), 4) <= 0 ? Rgb(0xFFF6C8) : default);

        // The body: a round blob, lit from the top left, with a dark outline.
        var body = new Vector2(128, 156);
        float bodyD = Ellipse(p, body, new Vector2(82, 74));
        if (bodyD <= 0)
        {
            float light = Math.Clamp(1 - Vector2.Distance(p, body + new Vector2(-30, -34)) / 120f, 0, 1);
            Vector4 skin = Vector4.Lerp(Rgb(0x3E9E2E), Rgb(0x9BF06A), light);
            c = Over(c, bodyD > -5 ? Rgb(0x1D4A17) : skin);
        }

        // Feet.
        c = Over(c, Ellipse(p, new Vector2(96, 226), new Vector2(22, 10)) <= 0 ? Rgb(0x2F7A24) : default);
        c = Over(c, Ellipse(p, new Vector2(160, 226), new Vector2(22, 10)) <= 0 ? Rgb(0x2F7A24) : default);

        // One big eye looking up and to the right.
        var eye = new Vector2(128, 138);
        float eyeD = Circle(p, eye, 36);
        if (eyeD <= 0) c = Over(c, eyeD > -4 ? Rgb(0x1D4A17) : Rgb(0xFFFFFF));
        c = Over(c, Circle(p, eye + new Vector2(7, -4), 18) <= 0 ? Rgb(0x2B1B5A) : default);
        c = Over(c, Circle(p, eye + new Vector2(7, -4), 9) <= 0 ? Rgb(0x0E0A1E) : default);
        c = Over(c, Circle(p, eye + new Vector2(14, -12), 6) <= 0 ? Rgb(0xFFFFFF) : default);

        // A wide grin below the eye.
        var mouth = new Vector2(128, 170);
        float ring = MathF.Abs(Vector2.Distance(p, mouth) - 30) - 4;
        if (ring <= 0 && p.Y > mouth.Y + 14) c = Over(c, Rgb(0x1D4A17));

        // Cheeks.
        c = Over(c, Circle(p, new Vector2(78, 184), 10) <= 0 ? Rgb(0xFF6F9F, 0.8f) : default);
        c = Over(c, Circle(p, new Vector2(178, 184), 10) <= 0 ? Rgb(0xFF6F9F, 0.8f) : default);
        return c;
    }

    private static Vector4 Over(Vector4 under, Vector4 top)
    {
        float a = top.W + under.W * (1 - top.W);
        if (a <= 0) return Vector4.Zero;
        Vector3 rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - top.W)) / a;
        return new Vector4(rgb, a);
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Near enough a distance for the edge test: the scaled circle's.</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 q = (p - centre) / radii;
        return (q.Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
