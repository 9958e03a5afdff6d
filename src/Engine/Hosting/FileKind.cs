using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityDrift.Engine;

/// <summary>
/// What kind of file a path names, and which file it is: .NET tells a folder from a file but not a device or a pipe
/// from a file, nor two names of one file (a hard link) from two files.
/// </summary>
public static partial class FileKind
{
    // statx's record has the same layout on every Linux architecture: the mode is the 16 bits at offset 28, the
    // inode the 64 bits at 32, the device's major and minor numbers the 32 bits at 136 and 140.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    const uint StatxType = 1, StatxIno = 0x100;
    const int TypeMask = 0xF000, Regular = 0x8000;

    /// <summary>One file, whatever its names: its device and inode.</summary>
    public readonly record struct Identity(ulong Device, ulong Inode);

    /// <summary>True for a regular file (after links), false for anything else, null when the system cannot say.</summary>
    public static bool? IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? null : false;
        var buffer = Stat(AtFdCwd, path, 0);
        if (buffer == null) return File.Exists(path) ? null : false;
        return IsRegular(buffer);
    }

    /// <summary>True for an open regular file, null when the system cannot say.</summary>
    public static bool? IsRegular(SafeFileHandle handle) =>
        OperatingSystem.IsLinux() && Stat((int)handle.DangerousGetHandle(), "", AtEmptyPath) is { } b ? IsRegular(b) : null;

    /// <summary>The file a path ends at (through links), or null when there is none or the system cannot say.</summary>
    public static Identity? IdentityOf(string path) =>
        OperatingSystem.IsLinux() && Stat(AtFdCwd, path, 0) is { } b ? IdentityOf(b) : null;

    public static Identity? IdentityOf(SafeFileHandle handle) =>
        OperatingSystem.IsLinux() && Stat((int)handle.DangerousGetHandle(), "", AtEmptyPath) is { } b ? IdentityOf(b) : null;

    static bool IsRegular(byte[] b) => (BitConverter.ToUInt16(b, 28) & TypeMask) == Regular;

    static Identity IdentityOf(byte[] b) =>
        new(((ulong)BitConverter.ToUInt32(b, 136) << 32) | BitConverter.ToUInt32(b, 140), BitConverter.ToUInt64(b, 32));

    static byte[]? Stat(int dirfd, string path, int flags)
    {
        var buffer = new byte[256];
        try { return Statx(dirfd, path, flags, StatxType | StatxIno, buffer) == 0 ? buffer : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// The full path a name stands for once every symbolic link in it is followed, its folders' and its own, also
    /// when the last link points at a file not made yet (what writing to the name would create).
    /// </summary>
    public static string Resolve(string path)
    {
        path = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            var dir = Path.GetDirectoryName(path);
            if (dir == null) return path;
            string realDir = RealFolder(dir);
            path = Path.Combine(realDir, Path.GetFileName(path));
            string? target;
            try { target = new FileInfo(path).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
            if (target == null) return path;
            path = Path.GetFullPath(target, realDir);
        }
        return path;
    }

    // An existing folder through the system's own resolution (which also stops at a loop of links); a folder not
    // made yet is its parent's, resolved, with its own name.
    static string RealFolder(string dir)
    {
        if (!Directory.Exists(dir))
            return Path.GetDirectoryName(dir) is { } up ? Path.Combine(RealFolder(up), Path.GetFileName(dir)) : dir;
        if (!OperatingSystem.IsLinux()) return dir;
        try
        {
            var p = RealPath(dir, IntPtr.Zero);
            if (p == IntPtr.Zero) return dir;
            try { return Marshal.PtrToStringUTF8(p) ?? dir; }
            finally { Free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return dir; }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPath(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr p);
}
