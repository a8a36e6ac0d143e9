using System.Runtime.InteropServices;

namespace Zorblax.App;

/// <summary>Whether a path names a regular file, not a device, pipe or socket (which .NET does not tell apart).</summary>
public static partial class FileKind
{
    private const uint TypeMask = 0xF000;
    private const uint Regular = 0x8000;

    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return !File.GetAttributes(path).HasFlag(FileAttributes.Device);

        // st_mode's place in struct stat: 4 on macOS, 16 on 64-bit ARM Linux, 24 on x64 Linux.
        int offset = OperatingSystem.IsMacOS() ? 4 : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 16 : 24;
        var buffer = new byte[256];
        if (Stat(path, buffer) != 0) return true;
        uint mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, offset) : BitConverter.ToUInt32(buffer, offset);
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buffer);
}
