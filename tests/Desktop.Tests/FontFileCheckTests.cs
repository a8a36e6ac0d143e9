/*
 * Checks that damaged fonts are refused, first with eight kinds of damage made by hand and then
 * with random byte changes. The damage tests start from the shipped regular font, read afresh from
 * disk, so each may write into its own array. Tables finds the places to damage from the font's
 * directory before any byte is changed. FontFileCheck.Problem answers null for a font it accepts
 * and a message otherwise; Check does the same for a file on disk, but throws.
 */
using System.Buffers.Binary;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

/// <summary>A damaged font is refused by the check, never handed to the rasterizer that would crash on it.</summary>
public class FontFileCheckTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    private static byte[] Shipped() => File.ReadAllBytes(Path.Combine(Fonts, FontLibrary.RegularFile));

    [Fact]
    public void TheShippedFontsPass()
    {
        FontLibrary.CheckFiles(Fonts);
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, FontLibrary.BoldFile))));
    }

    /// <summary>
    /// The first string picks the case in EachDamageIsNamed, the second is a piece of the message
    /// expected. A name with no case there would leave the font undamaged, and the test would fail
    /// for want of a message.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "random bytes", "not a TrueType font" },
        { "cut in half", "lies outside the file" },
        { "glyph past the outlines", "lies outside 'glyf'" },
        { "composite part is itself", "nests deeper" },
        { "no long metrics", "'hhea' gives 0 metrics" },
        { "map search fields", "search fields" },
        { "more points than the outline holds", "'glyph " },
        { "zero units per em", "units per em" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EachDamageIsNamed(string damage, string expected)
    {
        byte[] font = Shipped();
        var t = Tables(font);
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        void Put16(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)v);
        // Byte 50 of 'head' tells how 'loca' is stored: 1 means 32-bit offsets, otherwise 16-bit
        // values holding half the offset. A short entry of 0x0100 therefore means 512 bytes into
        // 'glyf'.
        bool longOffsets = U16(t["head"].Offset + 50) == 1;
        int GlyphAt(int g) => t["glyf"].Offset + (longOffsets
            ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(t["loca"].Offset + 4 * g))
            : 2 * U16(t["loca"].Offset + 2 * g));
        // Equal neighbouring offsets mean an empty glyph without a header, so it is skipped. A
        // glyph starts with its signed contour count, negative for a composite. The loop has no
        // bound: the font must hold a match.
        int FirstGlyph(Func<short, bool> contours)
        {
            for (int g = 0; ; g++)
                if (GlyphAt(g + 1) > GlyphAt(g) && contours((short)U16(GlyphAt(g)))) return g;
        }

        switch (damage)
        {
            case "random bytes":
                font = new byte[50 * 1024];
                new Random(7).NextBytes(font);
                break;
            case "cut in half":
                font = font[..(font.Length / 2)];
                break;
            case "glyph past the outlines":
                // Entry 6 ends glyph 5 and starts glyph 6. The short value 0xFFF0 means 131040
                // bytes; the long one still fits a positive int.
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(t["loca"].Offset + 4 * 6), 0x7FFFFFF0);
                else Put16(t["loca"].Offset + 2 * 6, 0xFFF0);
                break;
            case "composite part is itself":
                int composite = FirstGlyph(c => c < 0);
                // After the 10-byte glyph header come the first part's flags and, at byte 12, its
                // glyph number.
                Put16(GlyphAt(composite) + 12, composite);
                break;
            case "no long metrics":
                Put16(t["hhea"].Offset + 34, 0);
                break;
            case "map search fields":
                int cmap = t["cmap"].Offset;
                for (int i = 0; i < U16(cmap + 2); i++)
                {
                    int map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
                    if (U16(map) == 4) Put16(map + 8, 0xFFFE);
                }
                break;
            case "more points than the outline holds":
                int simple = GlyphAt(FirstGlyph(c => c > 0));
                // Contour end points follow the header, two bytes each; the last is the point
                // count less one. With three contours it lies at byte 14.
                int lastEnd = simple + 10 + 2 * (U16(simple) - 1);
                Put16(lastEnd, U16(lastEnd) + 5000);
                break;
            case "zero units per em":
                Put16(t["head"].Offset + 18, 0);
                break;
        }

        Assert.Contains(expected, FontFileCheck.Problem(font));
        string path = Path.Combine(Path.GetTempPath(), $"zorblax-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, font);
        try
        {
            var refused = Assert.Throws<InvalidDataException>(() => FontFileCheck.Check(path));
            Assert.StartsWith($"font file {path} is damaged or not a TrueType font: ", refused.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void RandomDamageIsAlwaysAnsweredNeverThrown()
    {
        // Bytes changed at random in the shipped font: the check says yes or no, it never fails itself.
        int seed = Environment.TickCount;
        // The seed changes from run to run, so the failure messages carry it to let a failing run
        // be repeated.
        var random = new Random(seed);
        byte[] shipped = Shipped();
        int refused = 0;
        for (int round = 0; round < 200; round++)
        {
            byte[] font = (byte[])shipped.Clone();
            int changes = random.Next(1, 40);
            for (int i = 0; i < changes; i++)
            {
                // Most of the font is outlines; aim half the changes at the directory and the small tables.
                int at = random.Next(2) == 0 ? random.Next(Math.Min(font.Length, 700)) : random.Next(font.Length);
                font[at] = (byte)random.Next(256);
            }
            string? problem;
            try
            {
                problem = FontFileCheck.Problem(font);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, round {round}: the check threw {e}");
            }
            if (problem is not null) refused++;
        }
        // Without this, a check that accepted every font would pass the test.
        Assert.True(refused > 0, $"seed {seed}: no damage was found in 200 damaged fonts");
    }

    private static Dictionary<string, (int Offset, int Length)> Tables(byte[] font)
    {
        var tables = new Dictionary<string, (int, int)>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // A 12-byte header comes before 16-byte entries of tag, checksum, offset and length,
            // so entry 2 starts at byte 44 and its offset is at 52.
            int entry = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font, entry, 4);
            tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 12)));
        }
        return tables;
    }
}
