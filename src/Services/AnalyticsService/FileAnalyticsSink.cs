using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Services.AnalyticsService;

/// <summary>
/// The desktop stand-in for the analytics service: each event becomes one line, "UTC-TIME NAME", appended to a
/// file beside the preferences. Writes happen on a worker so a slow disk never stalls a frame.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink, IDisposable
{
    readonly string path;
    readonly System.Collections.Concurrent.BlockingCollection<string> lines = new();
    readonly Thread writer;
    bool failed;
    long size = -1;

    /// <summary>Past this size the log moves to "analytics.log.1" (replacing the one before) and starts again.</summary>
    public const long MaxBytes = 1024 * 1024;

    public FileAnalyticsSink(string path)
    {
        this.path = path;
        writer = new Thread(Write) { IsBackground = true, Name = "analytics-file" };
        writer.Start();
    }

    public string Path => path;

    public void Event(string name)
    {
        if (!lines.IsAddingCompleted)
            lines.Add(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + name);
    }

    void Write()
    {
        foreach (var line in lines.GetConsumingEnumerable())
        {
            if (failed) continue;
            try
            {
                if (size < 0) size = File.Exists(path) ? new FileInfo(path).Length : 0;
                long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                if (size > 0 && size + bytes > MaxBytes)
                {
                    // The move replaces whatever has the older log's name: never the save.
                    if (Prefs.Store.Path is { } save && SaveFileSet.Covers(save, path + ".1"))
                        throw new IOException($"{path}.1 is the save {save} or one of its files");
                    File.Move(path, path + ".1", overwrite: true);
                    size = 0;
                }
                using (var f = OutputFile.OpenWrite(path, append: true)) f.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Warning($"Analytics file {path} cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public void Dispose()
    {
        lines.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>analytics.log in the folder of the preference file.</summary>
    public static string BesidePrefs(string prefsPath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath)) ?? ".", "analytics.log");
}
