using CityDrift.Engine;

namespace CityDrift;

/// <summary>A run's outputs must never land on the save or its side files: the player's progress is not a report.</summary>
static class SaveGuard
{
    /// <summary>Why the run may not start, or null.</summary>
    public static string? Refusal(HostOptions o)
    {
        string save = Path.GetFullPath(o.PrefsPath ?? PreferenceStore.DefaultPath());
        string[] kept = [save, save + "-wal", save + "-shm", save + "-journal", SaveLock.PathFor(save)];
        foreach (var (option, output) in new[] { ("--report", o.ReportPath), ("--screenshot", o.ScreenshotPath) })
        {
            if (output == null) continue;
            string target = Real(Path.GetFullPath(output));
            if (kept.Any(k => string.Equals(Real(k), target, StringComparison.Ordinal)))
                return $"{option} {output} would overwrite the save {save} or one of its files; choose another path";
        }
        return null;
    }

    // The file a path ends at, through symbolic links (to the file or to its folder).
    static string Real(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (dir != null && Directory.Exists(dir) && new DirectoryInfo(dir).ResolveLinkTarget(true) is { } d)
                path = Path.Combine(d.FullName, Path.GetFileName(path));
            return File.Exists(path) && new FileInfo(path).ResolveLinkTarget(true) is { } f ? f.FullName : path;
        }
        catch (IOException) { return path; }
    }
}
