using System.Globalization;

namespace CityDrift.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>When a log line was written: the frame, the host clock's seconds and scaled seconds.</summary>
public readonly record struct LogStamp(int Frame, float Time, float GameTime);

/// <summary>The debug log. Thread-safe; every line is kept in order for the run report.</summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<string> lines = new();
    static readonly List<LogStamp> stamps = new();
    static readonly List<List<string>> captures = new();

    /// <summary>Switched off, nothing is recorded or echoed.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo each line to standard error as it is written.</summary>
    [KeptAcrossRuns("the host's choice for the process")]
    public static bool Echo { get; set; }

    /// <summary>Most lines kept for the report; older ones are dropped first.</summary>
    public const int MaxKept = 20000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}");

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        string line = level switch
        {
            LogLevel.Warning => "Warning: " + message,
            LogLevel.Error => "Error: " + message,
            _ => message,
        };
        // The host clock: the unscaled time, which also runs on while a full-screen ad holds the game still.
        var stamp = new LogStamp(Time.FrameCount, Time.RealtimeSinceStartup, Time.Elapsed);
        lock (Gate)
        {
            if (lines.Count >= MaxKept)
            {
                lines.RemoveRange(0, MaxKept / 10);
                stamps.RemoveRange(0, MaxKept / 10);
            }
            lines.Add(line);
            stamps.Add(stamp);
            foreach (var c in captures) c.Add(line);
        }
        if (Echo) Console.Error.WriteLine(line);
    }

    public static IReadOnlyList<string> Lines
    {
        get { lock (Gate) return lines.ToArray(); }
    }

    /// <summary>The lines with their stamps, taken together so the two lists match.</summary>
    public static (IReadOnlyList<string> lines, IReadOnlyList<LogStamp> stamps) LinesWithStamps()
    {
        lock (Gate) return (lines.ToArray(), stamps.ToArray());
    }

    public static void Clear()
    {
        lock (Gate)
        {
            lines.Clear();
            stamps.Clear();
        }
    }

    /// <summary>Collects every line written until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) captures.Add(c.Buffer);
        return c;
    }

    internal static void Release(List<string> buffer)
    {
        lock (Gate) captures.Remove(buffer);
    }

    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

public sealed class LogCapture : IDisposable
{
    internal readonly List<string> Buffer = new();
    public IReadOnlyList<string> Lines { get { lock (Buffer) return Buffer.ToArray(); } }
    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.Release(Buffer);
}
