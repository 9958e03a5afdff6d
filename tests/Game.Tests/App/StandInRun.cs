/*
 * Runs the program once through Cli.Run with files kept in a temporary directory, then answers
 * questions about the JSON report it wrote. Run has to come first, since the other readers look
 * into Report, and a later Run replaces what they see.
 */
using System.Text.Json;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>One headless run of the real program with a settings file for the stand-ins and a script.</summary>
sealed class StandInRun : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("standins").FullName;
    public string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    public int Code { get; private set; }
    public string Errors { get; private set; } = "";
    public JsonElement Report { get; private set; }

    /// <summary>
    /// The name picks the set of files. Calling twice with the same name hands the second run the
    /// first one's prefs.
    /// </summary>
    public StandInRun Run(string? services, IEnumerable<string> script, float seconds, float fps = 20f, string name = "r")
    {
        var args = new List<string> { "--headless", "--fps", F(fps), "--seconds", F(seconds), "--network", "online",
            "--prefs", P(name + ".db"), "--report", P(name + ".json") };
        if (services != null)
        {
            File.WriteAllText(P(name + ".services.json"), services);
            args.AddRange(new[] { "--services", P(name + ".services.json") });
        }
        File.WriteAllLines(P(name + ".txt"), script);
        args.AddRange(new[] { "--script", P(name + ".txt") });
        var (code, _, err) = Cli.Run(args.ToArray());
        Code = code;
        Errors = err;
        // A non-zero exit fails the test with stderr as its message, so runs meant to fail must
        // call Cli.Run directly.
        Assert.True(code == 0, err);
        Report = Cli.ReadReport(P(name + ".json"));
        return this;
    }

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture: 7.5 is passed as "7.5", not "7,5".
    /// </summary>
    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public List<string> Log => Report.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();

    /// <summary>Each log line with the unscaled second it was written at.</summary>
    public List<(string line, float time)> LogAt => Log.Zip(Report.GetProperty("logAt").EnumerateArray().Select(a => a.GetProperty("time").GetSingle()))
        .Select(p => (p.First, p.Second)).ToList();

    /// <summary>
    /// Needs the exact whole line, and throws when it was not logged.
    /// </summary>
    public float FirstAt(string line) => LogAt.First(l => l.line == line).time;

    public JsonElement Services => Report.GetProperty("services");
    public JsonElement Manager => Services.GetProperty("manager");
    public string Status(string name) => Manager.GetProperty("statuses").GetProperty(name).GetString()!;

    /// <summary>
    /// A key that was never stored reads as 0, just like a stored zero.
    /// </summary>
    public int Pref(string key) =>
        Report.GetProperty("prefs").TryGetProperty(key, out var p) ? p.GetProperty("value").GetInt32() : 0;

    /// <summary>
    /// A path missing from the report gives false, the same as an inactive object.
    /// </summary>
    public bool Active(string path) => Report.GetProperty("objects").EnumerateArray()
        .Any(o => o.GetProperty("path").GetString() == path && o.GetProperty("active").GetBoolean());
}
