using CityDrift.Engine;

namespace CityDrift;

/// <summary>A run's outputs must never land on the save or its side files: the player's progress is not a report.</summary>
static class SaveGuard
{
    /// <summary>Why the run may not start, or null.</summary>
    public static string? Refusal(HostOptions o)
    {
        string save = Path.GetFullPath(o.PrefsPath ?? PreferenceStore.DefaultPath());
        foreach (var (option, output) in new[] { ("--report", o.ReportPath), ("--screenshot", o.ScreenshotPath) })
        {
            if (output == null) continue;
            // By the file it is, through links and hard links, as well as by name.
            if (SaveFileSet.Covers(save, output))
                return $"{option} {Script.Quote(output)} would overwrite the save {save} or one of its files; choose another path";
            if (OutputFile.WhyNot(output) is { } why)
                return $"{option} {Script.Quote(output)} cannot be written: {why}; give a regular file or a new path";
        }
        return null;
    }
}
