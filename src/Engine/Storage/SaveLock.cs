namespace CityDrift.Engine;

/// <summary>
/// Keeps a second game off the same save: an exclusive lock on "SAVE.lock" for as long as this process holds it.
/// The lock is the operating system's (flock), so a killed process leaves no stale lock behind.
/// </summary>
public sealed class SaveLock : IDisposable
{
    readonly FileStream? file;

    SaveLock(FileStream? file) => this.file = file;

    public static string PathFor(string savePath) => savePath + ".lock";

    /// <summary>
    /// Takes the lock, or throws <see cref="PreferenceStoreException"/> when another process holds it. A folder where
    /// the lock file cannot be made (read-only) gives no lock: nothing can be written there, so nothing can be lost.
    /// </summary>
    public static SaveLock Acquire(string savePath)
    {
        string lockPath = PathFor(savePath);
        try
        {
            return new SaveLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferenceStoreException($"the save {savePath} is in use by another game (its lock {lockPath} is held); close it first");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save lock {lockPath} cannot be made ({e.Message}); the save is not locked");
            return new SaveLock(null);
        }
    }

    // .NET reports a held flock as a sharing violation.
    static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) == 32;

    public void Dispose() => file?.Dispose();
}
