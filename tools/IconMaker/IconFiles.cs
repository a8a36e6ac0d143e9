namespace Zorblax.Tools.IconMaker;

/// <summary>The icon containers of Windows and macOS, each holding the one PNG image.</summary>
public static class IconFiles
{
    /// <summary>A .ico with a PNG entry (read by Windows Vista and later).</summary>
    public static byte[] Ico(byte[] png, int size)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // type: icon
        w.Write((ushort)1); // images
        w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); // palette
        w.Write((byte)0); // reserved
        w.Write((ushort)1); // planes
        w.Write((ushort)32); // bits per pixel
        w.Write((uint)png.Length);
        w.Write((uint)(6 + 16)); // offset of the image
        w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An .icns with one 'ic08' (256 x 256 PNG) entry; lengths are big-endian and count their headers.</summary>
    public static byte[] Icns(byte[] png)
    {
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, (uint)(8 + 8 + png.Length));
        icns.Write("ic08"u8);
        WriteBigEndian(icns, (uint)(8 + png.Length));
        icns.Write(png);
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
