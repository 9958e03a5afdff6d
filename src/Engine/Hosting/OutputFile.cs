using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityDrift.Engine;

/// <summary>
/// Opens the files a run writes (its report, screenshot, analytics log): only a regular file or a new one, opened
/// without waiting (a pipe with no reader would hold the exit forever), and never one of the open save's files,
/// by whatever name it is reached. The file is checked once open, so it is the one written to, and left as it was
/// when refused.
/// </summary>
public static partial class OutputFile
{
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Truncate(int fd, long length);

    const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
    const int NoDeviceOrAddress = 6; // ENXIO: a pipe nobody reads

    /// <summary>Why <paramref name="path"/> may not be written, or null: it exists and is not a regular file.</summary>
    public static string? WhyNot(string path) =>
        Directory.Exists(path) ? "it is a folder"
        : File.Exists(path) && FileKind.IsRegular(path) == false ? "it is not a regular file (a pipe or a device)"
        : null;

    /// <summary>Opens for writing from the start (the file emptied) or at its end; throws <see cref="IOException"/> with the reason.</summary>
    public static FileStream OpenWrite(string path, bool append = false)
    {
        string? save = Prefs.Store.Path;
        if (save != null && SaveFileSet.Covers(save, path)) throw new IOException(OntoSave(save));
        if (WhyNot(path) is { } why) throw new IOException(why);
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);

        int fd = Open(path, WriteOnly | Create | NonBlock | CloseOnExec | (append ? Append : 0), Convert.ToInt32("666", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoDeviceOrAddress) throw new IOException("it is not a regular file (a pipe or a device)");
            if (errno == 13) throw new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(errno)); // EACCES
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (FileKind.IsRegular(handle) == false) throw new IOException("it is not a regular file (a pipe or a device)");
            if (save != null && FileKind.IdentityOf(handle) is { } id && SaveFileSet.Covers(save, id)) throw new IOException(OntoSave(save));
            if (!append && Truncate(fd, 0) != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            var stream = new FileStream(handle, FileAccess.Write);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static string OntoSave(string save) => $"it is the save {save} or one of its files";

    /// <summary>Writes the whole file through <see cref="OpenWrite"/>.</summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        using var f = OpenWrite(path);
        f.Write(bytes);
    }
}
