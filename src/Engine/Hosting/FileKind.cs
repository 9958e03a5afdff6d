using System.Runtime.InteropServices;

namespace CityDrift.Engine;

/// <summary>What kind of file a path names; .NET tells a folder from a file but not a device or a pipe from a file.</summary>
public static partial class FileKind
{
    // statx's record has the same layout on every Linux architecture: the mode is the 16 bits at offset 28.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int TypeMask = 0xF000, Regular = 0x8000;

    /// <summary>True for a regular file (after links), false for anything else, null when the system cannot say.</summary>
    public static bool? IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? null : false;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return File.Exists(path) ? null : false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & TypeMask) == Regular;
    }
}
