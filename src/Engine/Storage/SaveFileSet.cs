namespace CityDrift.Engine;

/// <summary>
/// The save and the files beside it that hold or guard its data (its WAL, shared-memory index, rollback journal and
/// lock), known by what they are rather than by the name given: through symbolic links to the file or its folders
/// they are named after the file the links end at, as SQLite names them, and a hard link is the same device and
/// inode. No output of the game may land on one of them.
/// </summary>
public static class SaveFileSet
{
    static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>The full names of the save's files, after links; the lock's last.</summary>
    public static string[] Names(string savePath)
    {
        string real = FileKind.Resolve(savePath);
        return [real, .. SideFiles.Select(s => real + s), SaveLock.PathFor(savePath)];
    }

    /// <summary>True when writing to <paramref name="output"/> would write to one of the save's files.</summary>
    public static bool Covers(string savePath, string output)
    {
        var names = Names(savePath);
        if (names.Contains(FileKind.Resolve(output), StringComparer.Ordinal)) return true;
        return FileKind.IdentityOf(output) is { } id && Holds(names, id);
    }

    /// <summary>True when the file <paramref name="id"/> is one of the save's files (as they are now).</summary>
    public static bool Covers(string savePath, FileKind.Identity id) => Holds(Names(savePath), id);

    static bool Holds(string[] names, FileKind.Identity id) => names.Any(n => FileKind.IdentityOf(n) == id);
}
