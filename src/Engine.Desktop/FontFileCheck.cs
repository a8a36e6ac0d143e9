/*
 * Check reads a font file and passes its bytes to Problem, which runs Walk and turns an OutOfFont
 * exception into a message. Walk reads the table directory first, then head and maxp, because the
 * index format and glyph count found there size the later checks. Each table is then viewed
 * through a Table, whose reads are bounds-checked and throw OutOfFont, so the helper methods need
 * no error returns. Nothing is kept between calls, and the first problem found ends the walk.
 */
using System.Buffers.Binary;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Checks a TrueType file before the rasterizer gets it. The rasterizer reads the font through raw
/// pointers and trusts every offset and count it finds, so a damaged file would crash the process
/// instead of failing: this walks the same places it reads (the table directory, head, hhea, hmtx,
/// maxp, the character map it picks, loca and every glyph outline, the kerning pairs) and says
/// what is out of bounds.
/// </summary>
public static class FontFileCheck
{
    // How deep composite glyphs may nest; the rasterizer follows them recursively.
    private const int MaxCompositeDepth = 16;

    /// <summary>Throws <see cref="InvalidDataException"/> naming the file when it is not a usable font.</summary>
    public static void Check(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file ends up here too, since its exception is an IOException, so callers
            // see one exception type for unreadable and damaged fonts.
            throw new InvalidDataException($"font file {path} cannot be read: {e.Message}", e);
        }
        if (Problem(data) is string problem) throw new InvalidDataException($"font file {path} is damaged or not a TrueType font: {problem}");
    }

    /// <summary>What makes <paramref name="data"/> unusable for the rasterizer, or null when it is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        try
        {
            return Walk(data);
        }
        catch (OutOfFont e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Carries a finding out of nested helpers. Problem catches this type alone, so any other
    /// exception still surfaces as a programming error.
    /// </summary>
    private sealed class OutOfFont(string message) : Exception(message);

    /// <summary>
    /// A bounds-checked big-endian view whose offsets count from its own start. The tag serves only
    /// the messages.
    /// </summary>
    private readonly ref struct Table(ReadOnlySpan<byte> bytes, string tag)
    {
        public readonly ReadOnlySpan<byte> Bytes = bytes;
        public readonly string Tag = tag;

        public int Length => Bytes.Length;

        public ushort U16(int at) => at >= 0 && at + 2 <= Bytes.Length ? BinaryPrimitives.ReadUInt16BigEndian(Bytes[at..]) : throw Out(at, 2);

        public short S16(int at) => (short)U16(at);

        public uint U32(int at) => at >= 0 && at + 4 <= Bytes.Length ? BinaryPrimitives.ReadUInt32BigEndian(Bytes[at..]) : throw Out(at, 4);

        public byte U8(int at) => at >= 0 && at < Bytes.Length ? Bytes[at] : throw Out(at, 1);

        /// <summary>
        /// Takes the end as a long so that callers can multiply counts from the font without
        /// wrapping; they keep this by starting the product with a long such as 2L.
        /// </summary>
        public void Need(long end, string what)
        {
            if (end > Bytes.Length) throw new OutOfFont($"'{Tag}' {what} runs past the table's end ({end} > {Bytes.Length} bytes)");
        }

        /// <summary>
        /// The new view runs to the end of this one, not to the end of the subtable, so a
        /// subtable's own size has to be checked with Need. An offset equal to the length gives an
        /// empty view, on which any read throws.
        /// </summary>
        public Table Sub(int at, string tag)
        {
            if (at < 0 || at > Bytes.Length) throw new OutOfFont($"'{Tag}' points outside itself ({at})");
            return new Table(Bytes[at..], tag);
        }

        private OutOfFont Out(int at, int size) => new($"'{Tag}' is cut short (reading {size} bytes at {at} of {Bytes.Length})");
    }

    /// <summary>
    /// Returns its own findings as text, while the helpers throw theirs; Problem merges the two.
    /// </summary>
    private static string? Walk(ReadOnlySpan<byte> data)
    {
        var file = new Table(data, "file");
        if (data.Length < 12) return "too short for a font's header";
        uint version = file.U32(0);
        if (version != 0x00010000 && version != 0x74727565) return version == 0x4F54544F ? "CFF outlines are not supported" : "not a TrueType font (its first bytes are wrong)";
        int tables = file.U16(4);
        file.Need(12 + 16L * tables, "table directory");

        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            string tag = Tag(file.U32(entry));
            uint offset = file.U32(entry + 8), length = file.U32(entry + 12);
            // The offset is tested first so that the unsigned subtraction cannot wrap. Adding
            // offset and length instead could overflow and let a huge length through. Passing also
            // makes the casts to int below lossless.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                return $"table '{tag}' lies outside the file (at {offset}, {length} bytes, file {data.Length} bytes)";
            // When a tag occurs twice the first entry is kept, and only that one has its contents
            // checked.
            found.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (string required in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
        {
            if (!found.ContainsKey(required)) return $"table '{required}' is missing";
        }
        // The span is passed in because a local function cannot capture a ref struct. The tag must
        // be present, so optional tables are looked up with ContainsKey first.
        Table Get(string tag, ReadOnlySpan<byte> all, Dictionary<string, (int Offset, int Length)> at) =>
            new(all.Slice(at[tag].Offset, at[tag].Length), tag);

        var head = Get("head", data, found);
        head.Need(54, "header");
        if (head.U32(12) != 0x5F0F3CF5) return "'head' has the wrong magic number";
        int unitsPerEm = head.U16(18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return $"'head' gives {unitsPerEm} units per em";
        int locFormat = head.S16(50);
        if (locFormat is not (0 or 1)) return $"'head' gives an unknown glyph index format {locFormat}";

        var maxp = Get("maxp", data, found);
        int glyphs = maxp.U16(4);
        if (glyphs == 0) return "'maxp' holds no glyphs";

        var hhea = Get("hhea", data, found);
        hhea.Need(36, "header");
        int longMetrics = hhea.U16(34);
        if (longMetrics == 0 || longMetrics > glyphs) return $"'hhea' gives {longMetrics} metrics for {glyphs} glyphs";
        // Each long metric takes 4 bytes and each remaining glyph 2: 100 glyphs with 98 long
        // metrics need 392 + 4 = 396 bytes. The test above keeps the second term from going
        // negative.
        Get("hmtx", data, found).Need(4L * longMetrics + 2L * (glyphs - longMetrics), "metrics");

        CheckCharacterMap(Get("cmap", data, found));
        CheckGlyphs(Get("loca", data, found), Get("glyf", data, found), glyphs, locFormat);
        if (found.ContainsKey("kern")) CheckKern(Get("kern", data, found));
        if (found.ContainsKey("GPOS")) CheckPairPositioning(Get("GPOS", data, found));
        return null;
    }

    private static string Tag(uint tag) => string.Create(4, tag, (chars, t) =>
    {
        for (int i = 0; i < 4; i++)
        {
            // The highest byte is the first character, so 0x676C7966 reads as "glyf". Unprintable
            // bytes become '?' to keep messages readable.
            char c = (char)((t >> (24 - 8 * i)) & 0xFF);
            chars[i] = c is >= ' ' and <= '~' ? c : '?';
        }
    });

    // The rasterizer uses the first Unicode map: Windows (3) with BMP (1) or full (10), or any Unicode (0).
    private static void CheckCharacterMap(Table cmap)
    {
        int count = cmap.U16(2);
        cmap.Need(4 + 8L * count, "encoding records");
        // Minus one means not found, as zero is a possible offset. The loop stops at the first
        // match, so later Unicode maps are not examined.
        int map = -1;
        for (int i = 0; i < count && map < 0; i++)
        {
            int record = 4 + 8 * i;
            int platform = cmap.U16(record), encoding = cmap.U16(record + 2);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0)
            {
                uint offset = cmap.U32(record + 4);
                if (offset >= (uint)cmap.Length) throw new OutOfFont($"'cmap' points its Unicode map outside itself ({offset})");
                map = (int)offset;
            }
        }
        if (map < 0) throw new OutOfFont("'cmap' has no Unicode map");
        var t = cmap.Sub(map, "cmap map");
        switch (t.U16(0))
        {
            case 0:
                t.Need(t.U16(2), "byte map");
                break;
            case 4:
                CheckSegmentMap(t);
                break;
            case 6:
                t.Need(10 + 2L * t.U16(8), "trimmed map");
                break;
            case 12:
            case 13:
                // The group count is a full 32-bit value, so the product must be a long.
                t.Need(16 + 12L * t.U32(12), "groups");
                break;
            default:
                // Other formats find no glyph: the text draws blank but nothing is read.
                break;
        }
    }

    private static void CheckSegmentMap(Table t)
    {
        int segments = t.U16(6) / 2;
        if (segments == 0) throw new OutOfFont("'cmap' segment map has no segments");
        // The lookup trusts the search fields: they must be the ones the segment count makes.
        int searchRange = 2;
        int selector = 0;
        // Finds the largest power of two not above the segment count, doubled. For 5 segments the
        // range is 8, the selector 2 and the remaining field 10 - 8 = 2.
        while (searchRange * 2 <= segments * 2)
        {
            searchRange *= 2;
            selector++;
        }
        if (t.U16(8) != searchRange || t.U16(10) != selector || t.U16(12) != 2 * segments - searchRange)
            throw new OutOfFont("'cmap' segment map has search fields that do not match its segment count");
        // The parallel arrays hold 2 bytes per segment. Two padding bytes follow the ends, and the
        // deltas, which need no check of their own, lie between starts and range offsets.
        int ends = 14, starts = 16 + 2 * segments, rangeOffsets = 16 + 6 * segments;
        t.Need(rangeOffsets + 2L * segments, "segments");
        for (int i = 0; i < segments; i++)
        {
            int end = t.U16(ends + 2 * i), start = t.U16(starts + 2 * i), rangeOffset = t.U16(rangeOffsets + 2 * i);
            if (rangeOffset == 0 || end < start) continue;
            // A range offset counts from the position of its own entry. With 2 segments, entry 1
            // sits at 30; an offset of 2 for characters 65 to 67 needs 30 + 2 + 4 + 2 = 38 bytes.
            // Zero means no glyph array is used.
            t.Need(rangeOffsets + 2L * i + rangeOffset + 2L * (end - start) + 2, "glyph array");
        }
    }

    private static void CheckGlyphs(Table loca, Table glyf, int glyphs, int locFormat)
    {
        // There is one entry more than there are glyphs, because a glyph's end is the next entry's
        // start.
        loca.Need((glyphs + 1L) * (locFormat == 0 ? 2 : 4), "glyph offsets");
        var offsets = new long[glyphs + 1];
        // The short format stores half the real offset, hence the doubling.
        for (int g = 0; g <= glyphs; g++)
            offsets[g] = locFormat == 0 ? loca.U16(2 * g) * 2L : loca.U32(4 * g);
        var composite = new List<int>[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            long from = offsets[g], to = offsets[g + 1];
            // Equal offsets mark a glyph without an outline, such as a space, so there is no
            // header to read.
            if (from == to) continue;
            if (from > to || to > glyf.Length) throw new OutOfFont($"glyph {g} lies outside 'glyf' ({from}..{to} of {glyf.Length})");
            var outline = glyf.Sub((int)from, $"glyph {g}");
            // Cut to the glyph's own bytes, so an outline running into its neighbour is caught
            // even though it stays inside 'glyf'.
            outline = new Table(outline.Bytes[..(int)(to - from)], $"glyph {g}");
            outline.Need(10, "header");
            if (outline.S16(2) > outline.S16(6) || outline.S16(4) > outline.S16(8)) throw new OutOfFont($"glyph {g} has an inside-out box");
            int contours = outline.S16(0);
            if (contours > 0) CheckSimpleGlyph(outline, contours);
            else if (contours < 0) composite[g] = CompositeParts(outline);
        }
        // Composites are drawn by following their parts: no part may lead back to itself.
        var depth = new int[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            if (composite[g] is not null) Depth(g, composite, depth, 0);
        }
    }

    private static int Depth(int g, List<int>[] composite, int[] depth, int level)
    {
        // A loop never gets a stored depth, because depth is written only after all parts return.
        // The level therefore keeps rising until this throws, which also bounds the recursion
        // here.
        if (level > MaxCompositeDepth) throw new OutOfFont($"composite glyph {g} nests deeper than {MaxCompositeDepth} (or in a loop)");
        if (g >= composite.Length || composite[g] is null) return 0;
        // Parts shared by many composites are measured once; zero means not measured yet.
        if (depth[g] > 0) return depth[g];
        int deepest = 0;
        foreach (int part in composite[g]) deepest = Math.Max(deepest, Depth(part, composite, depth, level + 1));
        return depth[g] = deepest + 1;
    }

    private static void CheckSimpleGlyph(Table outline, int contours)
    {
        int endPoints = 10;
        int last = -1;
        for (int c = 0; c < contours; c++)
        {
            int end = outline.U16(endPoints + 2 * c);
            // Ends must strictly rise, which makes the last one plus one the point count. Starting
            // from -1 allows a first contour that ends at point 0.
            if (end <= last) throw new OutOfFont($"'{outline.Tag}' has contour ends out of order");
            last = end;
        }
        int points = last + 1;
        int at = endPoints + 2 * contours;
        // Skips the instruction length and the instructions themselves.
        at += 2 + outline.U16(at);
        // Flags, with their repeats, then the x and the y of every point, as many bytes as the flags say.
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = outline.U8(at++);
            int repeat = (flag & 8) != 0 ? outline.U8(at++) : 0;
            // A repeat count reaching past the last point is cut off there.
            for (int r = 0; r <= repeat && i < points; r++) flags[i++] = flag;
        }
        long bytes = 0;
        foreach (byte flag in flags)
        {
            // Per axis, a short coordinate takes 1 byte, an unchanged one none and any other 2. A
            // flag of 0 therefore adds 4 bytes for its point, and 0x36 adds 2.
            bytes += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            bytes += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
        }
        outline.Need(at + bytes, "points");
    }

    private static List<int> CompositeParts(Table outline)
    {
        var parts = new List<int>();
        int at = 10;
        // Each round moves at least 6 bytes on, so a part list that never clears its continuation
        // flag ends in the Need below.
        while (true)
        {
            int flags = outline.U16(at);
            parts.Add(outline.U16(at + 2));
            at += 4;
            // The rasterizer places parts only by offsets, never by matching points.
            if ((flags & 2) == 0) throw new OutOfFont($"'{outline.Tag}' places a part by matching points");
            // Offsets are two words or two bytes, followed by at most one scale form of 2, 4 or 8
            // bytes. Flags 0x23 make a record of 4 + 4 = 8 bytes with another part after it.
            at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            outline.Need(at, "parts");
            if ((flags & 0x20) == 0) return parts;
        }
    }

    // Only the first table is read, and only when it is horizontal.
    private static void CheckKern(Table kern)
    {
        if (kern.Length < 4 || kern.U16(2) < 1) return;
        if (kern.U16(8) != 1) return;
        // The pairs start at byte 18 and take 6 bytes each.
        kern.Need(18 + 6L * kern.U16(10), "pairs");
    }

    // Pair adjustments (lookup type 2), as the kerning of two glyphs reads them.
    private static void CheckPairPositioning(Table gpos)
    {
        if (gpos.U16(0) != 1 || gpos.U16(2) != 0) return;
        var list = gpos.Sub(gpos.U16(8), "GPOS lookups");
        int lookups = list.U16(0);
        for (int i = 0; i < lookups; i++)
        {
            var lookup = list.Sub(list.U16(2 + 2 * i), "GPOS lookup");
            if (lookup.U16(0) != 2) continue;
            int subtables = lookup.U16(4);
            for (int s = 0; s < subtables; s++)
            {
                var table = lookup.Sub(lookup.U16(6 + 2 * s), "GPOS pair table");
                int format = table.U16(0);
                if (format is not (1 or 2)) continue;
                int covered = CoverageIndexes(table.Sub(table.U16(2), "GPOS coverage"));
                // Only tables that adjust just the first glyph's advance go further. Their
                // coverage has been checked by then, whatever their value formats.
                if (table.U16(4) != 4 || table.U16(6) != 0) continue;
                if (format == 1)
                {
                    int pairSets = table.U16(8);
                    // The pair set of a covered glyph is looked up before its index is checked.
                    table.Need(10 + 2L * Math.Max(pairSets, covered), "pair sets");
                    for (int p = 0; p < pairSets; p++)
                    {
                        var set = table.Sub(table.U16(10 + 2 * p), "GPOS pair set");
                        // A pair is 4 bytes here, the second glyph and one advance, which holds
                        // only because of the value format test above.
                        set.Need(2 + 4L * set.U16(0), "pairs");
                    }
                }
                else
                {
                    CheckClasses(table.Sub(table.U16(8), "GPOS classes"));
                    CheckClasses(table.Sub(table.U16(10), "GPOS classes"));
                    // One 2-byte advance per combination of classes. The leading 2L keeps the
                    // product of two 16-bit counts from overflowing an int.
                    table.Need(16 + 2L * table.U16(12) * table.U16(14), "class pairs");
                }
            }
        }
    }

    // How many coverage indexes the table can give (the highest plus one).
    private static int CoverageIndexes(Table coverage)
    {
        int count = coverage.U16(2);
        switch (coverage.U16(0))
        {
            case 1:
                coverage.Need(4 + 2L * count, "glyphs");
                return count;
            case 2:
                coverage.Need(4 + 6L * count, "ranges");
                int highest = 0;
                for (int r = 0; r < count; r++)
                {
                    int start = coverage.U16(4 + 6 * r), end = coverage.U16(6 + 6 * r), first = coverage.U16(8 + 6 * r);
                    // A range from glyph 10 to 14 whose first index is 3 reaches index 7, so it
                    // gives 8. Reversed ranges cover nothing.
                    if (end >= start) highest = Math.Max(highest, first + end - start + 1);
                }
                return highest;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Format 1 lists a class per glyph and format 2 uses 6-byte ranges; other formats pass
    /// unchecked.
    /// </summary>
    private static void CheckClasses(Table classes)
    {
        switch (classes.U16(0))
        {
            case 1:
                classes.Need(6 + 2L * classes.U16(4), "classes");
                break;
            case 2:
                classes.Need(4 + 6L * classes.U16(2), "class ranges");
                break;
        }
    }
}
