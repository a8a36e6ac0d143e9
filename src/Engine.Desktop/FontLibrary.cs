using FontStashSharp;

namespace Zorblax.Engine.Desktop;

/// <summary>The shipped TTF fonts (regular and bold), rasterised on demand at whole pixel sizes.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const int MinSize = 6;
    public const int MaxSize = 160;

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly DynamicSpriteFont?[] regularBySize = new DynamicSpriteFont?[MaxSize + 1];
    private readonly DynamicSpriteFont?[] boldBySize = new DynamicSpriteFont?[MaxSize + 1];

    public FontLibrary(string fontFolder)
    {
        regular = Load(Path.Combine(fontFolder, RegularFile));
        bold = Load(Path.Combine(fontFolder, BoldFile));
    }

    /// <summary>
    /// Checks both font files of <paramref name="fontFolder"/> as the start-up check of the content
    /// does: a missing or damaged one throws with its path, before the rasterizer could crash on it.
    /// </summary>
    public static void CheckFiles(string fontFolder)
    {
        foreach (string name in new[] { RegularFile, BoldFile }) Check(Path.Combine(fontFolder, name));
    }

    private static void Check(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file missing: {path}", path);
        FontFileCheck.Check(path);
    }

    private static FontSystem Load(string path)
    {
        Check(path);
        var system = new FontSystem(new FontSystemSettings
        {
            // Room for many sizes before the atlas has to grow.
            TextureWidth = 1024,
            TextureHeight = 1024,
        });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    /// <summary>Clamps and rounds <paramref name="pixels"/> so that zooming labels reuse a few sizes.</summary>
    public static int Quantize(float pixels)
    {
        if (float.IsNaN(pixels)) return MinSize;
        int px = (int)MathF.Round(pixels);
        if (px > 48) px = px / 4 * 4;
        else if (px > 24) px = px / 2 * 2;
        return Math.Clamp(px, MinSize, MaxSize);
    }

    public DynamicSpriteFont Get(float pixels, bool isBold)
    {
        int size = Quantize(pixels);
        var cache = isBold ? boldBySize : regularBySize;
        return cache[size] ??= (isBold ? bold : regular).GetFont(size);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
