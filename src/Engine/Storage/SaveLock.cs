namespace CityDrift.Engine;

/// <summary>
/// Keeps a second game off the same save: an exclusive lock on "SAVE.lock", beside the file the save's name ends at
/// (so a symbolic link to the save finds the same lock), and one on the save file itself (so a hard link, another
/// name of the same file, does too), for as long as this process holds them. The locks are the operating system's
/// (flock), so a killed process leaves no stale lock behind.
/// </summary>
public sealed class SaveLock
{
    readonly FileStream? file;
    readonly FileStream? save;
    readonly bool created;

    SaveLock(FileStream? file, FileStream? save, bool created)
    {
        this.file = file;
        this.save = save;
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
        PreferenceStoreException InUse() =>
            new($"the save {savePath} is in use by another game (its lock {lockPath} is held); close it first");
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
        catch (IOException e) when (IsHeldElsewhere(e)) { throw InUse(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (existed || File.Exists(lockPath)) throw Unusable($"cannot be opened ({e.Message})");
            Log.Warning($"Save lock {lockPath} cannot be made ({e.Message}); the save is locked by its file alone");
        }
        bool made = file != null && !existed;

        FileStream? saveFile = null;
        string real = FileKind.Resolve(savePath);
        // Windows would keep SQLite itself off a file held this way; there a hard link is left to the lock file's name.
        if (!OperatingSystem.IsWindows() && FileKind.IsRegular(real) == true)
        {
            try { saveFile = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                new SaveLock(file, null, made).Release(refused: true);
                throw InUse();
            }
            // A save this user cannot read: SQLite says so when it opens it.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return new SaveLock(file, saveFile, made);
    }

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
