namespace Zorblax.Tools.IconMaker;

/// <summary>The icon containers of Windows and macOS, each holding the PNG images of every size.</summary>
public static class IconFiles
{
    /// <summary>A .ico with one PNG entry per size (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // type: icon
        w.Write((ushort)images.Count);
        uint offset = (uint)(6 + 16 * images.Count);
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // palette
            w.Write((byte)0); // reserved
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write(offset);
            offset += (uint)png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    // The PNG entry types of an .icns by pixel size; sizes without one (24, 48) are left out.
    private static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
    };

    /// <summary>An .icns with a PNG entry for each size it has a type for; lengths are big-endian and count their headers.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var entries = images.Where(i => IcnsTypes.ContainsKey(i.Size)).ToList();
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, (uint)(8 + entries.Sum(e => 8 + e.Png.Length)));
        foreach (var (size, png) in entries)
        {
            icns.Write(System.Text.Encoding.ASCII.GetBytes(IcnsTypes[size]));
            WriteBigEndian(icns, (uint)(8 + png.Length));
            icns.Write(png);
        }
        return icns.ToArray();
    }

    private static void WriteBigEndian(Stream s, uint v)
    {
        s.WriteByte((byte)(v >> 24));
        s.WriteByte((byte)(v >> 16));
        s.WriteByte((byte)(v >> 8));
        s.WriteByte((byte)v);
    }
}
