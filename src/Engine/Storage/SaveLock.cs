namespace CityDrift.Engine;

/// <summary>
/// Keeps a second game off the same save: an exclusive lock on "SAVE.lock", beside the file the save's name ends at
/// (so a symbolic link to the save finds the same lock), and one on the save file itself (so a hard link, another
/// name of the same file, does too), for as long as this process holds them. The locks are the operating system's
/// (flock), so a killed process leaves no stale lock behind.
/// </summary>
public sealed class SaveLock
{
    readonly string savePath, lockPath;
    readonly FileStream? file;
    readonly bool created;
    FileStream? save;

    SaveLock(string savePath, string lockPath, FileStream? file, bool created)
    {
        this.savePath = savePath;
        this.lockPath = lockPath;
        this.file = file;
        this.created = created;
    }

    public static string PathFor(string savePath) => FileKind.Resolve(savePath) + ".lock";

    /// <summary>
    /// Takes the lock, or throws <see cref="PreferenceStoreException"/> when another process holds it or the lock
    /// file cannot be opened (a folder in its place, a file this user may not open). A read-only folder where the
    /// lock file cannot be made gives no lock file: nothing can be written there, so nothing can be lost.
    /// </summary>
    public static SaveLock Acquire(string savePath)
    {
        string lockPath = PathFor(savePath);
        PreferenceStoreException Unusable(string why) =>
            new($"the save {savePath} cannot be locked: its lock {lockPath} {why}; remove it or give another file to --prefs");

        if (Directory.Exists(lockPath)) throw Unusable("is a folder");
        bool existed = File.Exists(lockPath);
        FileStream? file = null;
        try
        {
            // Reading is enough for the lock, so a lock file in a folder made read-only later still locks.
            file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { throw InUse(savePath, lockPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool readOnlyFolder = !existed && !File.Exists(lockPath) && (e is UnauthorizedAccessException || (e.HResult & 0xFFFF) == 30); // EROFS
            if (!readOnlyFolder)
                throw Unusable($"cannot be opened ({(e is UnauthorizedAccessException ? "permission denied" : e.Message)})");
            Log.Warning($"Save lock {lockPath} cannot be made ({e.Message}); the save is locked by its file alone");
        }
        var taken = new SaveLock(savePath, lockPath, file, file != null && !existed);
        try { taken.HoldSave(); }
        catch
        {
            taken.Release(refused: true);
            throw;
        }
        return taken;
    }

    /// <summary>
    /// Holds the save file itself once it exists (SQLite makes a new one after the lock file is taken), and again
    /// when a damaged one was moved aside for a new one; throws when another game holds it.
    /// </summary>
    public void HoldSave()
    {
        // Windows would keep SQLite itself off a file held this way; there a hard link is left to the lock file's name.
        if (OperatingSystem.IsWindows()) return;
        string real = FileKind.Resolve(savePath);
        if (FileKind.IsRegular(real) != true) return;
        if (save != null)
        {
            if (FileKind.IdentityOf(save.SafeFileHandle) == FileKind.IdentityOf(real)) return;
            save.Dispose(); // the file moved aside, no longer the save
            save = null;
        }
        try { save = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.None); }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw InUse(savePath, lockPath);
        }
        // A save this user cannot read: SQLite says so when it opens it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static PreferenceStoreException InUse(string savePath, string lockPath) =>
        new($"the save {savePath} is in use by another game (its lock {lockPath} is held); close it first");

    // A held lock: a sharing violation on Windows, EWOULDBLOCK (the errno, 11) from flock on Linux.
    static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 11;

    /// <summary>
    /// Lets go of the lock, after the store has closed the save: the system drops this process's SQLite locks on the
    /// file with any handle of it that closes. When the store was refused (not a save, in trouble), a lock file this
    /// run made is removed again, so a refused file gains nothing beside it.
    /// </summary>
    public void Release(bool refused)
    {
        save?.Dispose();
        if (file == null) return;
        if (refused && created)
        {
            try { File.Delete(file.Name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        file.Dispose();
    }
}
