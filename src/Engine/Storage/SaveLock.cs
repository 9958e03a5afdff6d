namespace CityDrift.Engine;

/// <summary>
/// Keeps a second game off the same save: an exclusive lock on "SAVE.lock" for as long as this process holds it.
/// The lock is the operating system's (flock), so a killed process leaves no stale lock behind.
/// </summary>
public sealed class SaveLock
{
    readonly FileStream? file;
    readonly bool created;

    SaveLock(FileStream? file, bool created)
    {
        this.file = file;
        this.created = created;
    }

    public static string PathFor(string savePath) => savePath + ".lock";

    /// <summary>
    /// Takes the lock, or throws <see cref="PreferenceStoreException"/> when another process holds it. A folder where
    /// the lock file cannot be made (read-only) gives no lock: nothing can be written there, so nothing can be lost.
    /// </summary>
    public static SaveLock Acquire(string savePath)
    {
        string lockPath = PathFor(savePath);
        bool existed = File.Exists(lockPath);
        try
        {
            return new SaveLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), !existed);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferenceStoreException($"the save {savePath} is in use by another game (its lock {lockPath} is held); close it first");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save lock {lockPath} cannot be made ({e.Message}); the save is not locked");
            return new SaveLock(null, false);
        }
    }

    // A held lock: a sharing violation on Windows, EWOULDBLOCK (the errno, 11) from flock on Linux.
    static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 11;

    /// <summary>
    /// Lets go of the lock. When the store was refused (not a save, in trouble), a lock file this run made is removed
    /// again, so a refused file gains nothing beside it.
    /// </summary>
    public void Release(bool refused)
    {
        if (file == null) return;
        if (refused && created)
        {
            try { File.Delete(file.Name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        file.Dispose();
    }
}
