/*
 * Covers the command line from outside: the report, refused options, script errors, and
 * preferences that outlive the process. Most tests call Cli.Run and look at the exit code, the
 * streams and the files left in a temporary folder. The kill test differs: it starts the process
 * itself, polls the SQLite file through ReadKeys, and opens the store again once the process is
 * dead. A refusal is expected to give exit code 2 and a single line on stderr.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace CityDrift.Game.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-cli").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_headless_run_writes_the_report_with_every_field()
    {
        var (code, _, err) = Cli.Run("--headless", "--seconds", "5", "--prefs", P("p.db"), "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        foreach (var f in new[] { "scene", "sceneIndex", "timeScale", "frames", "gameTime", "prefs", "analytics", "log", "objects", "bodies" })
            Assert.True(r.TryGetProperty(f, out _), $"report lacks {f}");
        // No --fps is given, so 300 frames for 5 s also fixes the default step at 60 frames per
        // second.
        Assert.Equal(300, r.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, r.GetProperty("gameTime").GetDouble(), 3);
        var first = r.GetProperty("objects")[0];
        Assert.Equal(3, first.GetProperty("position").GetArrayLength());
        Assert.Equal(3, first.GetProperty("rotation").GetArrayLength());
        Assert.Equal(JsonValueKind.True, first.GetProperty("active").ValueKind);
    }

    /// <summary>
    /// The rows mix unknown options, bad values, options whose value is missing at the end of the
    /// line, and pairs that do not go together, such as --headless with --fullscreen.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "abc")]
    [InlineData("--network", "maybe")]
    [InlineData("--seconds")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--window", "320x200")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "wide")]
    [InlineData("--window")]
    [InlineData("--headless", "--fullscreen")]
    public void Bad_options_exit_2_with_one_line(params string[] args)
    {
        var (code, _, err) = Cli.Run(args);
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void Without_a_display_the_window_run_names_headless_and_exits_2()
    {
        // Cli.Info has removed DISPLAY and --headless is absent, so the command has no window to
        // open and must point to the other mode.
        var (code, _, err) = Cli.Run("--frames", "2", "--prefs", P("p.db"));
        Assert.Equal(2, code);
        Assert.Contains("--headless", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_with_its_line_number()
    {
        File.WriteAllLines(P("s.txt"), new[] { "# seed", "at 0 pref set Score int 5", "", "at 1 jump around" });
        var (code, _, err) = Cli.Run("--headless", "--frames", "5", "--script", P("s.txt"), "--prefs", P("p.db"));
        Assert.Equal(2, code);
        Assert.Contains(":4:", err);
        Assert.False(File.Exists(P("p.db")), "nothing should run before the script is accepted");
    }

    [Fact]
    public void A_preference_written_by_a_script_survives_into_a_second_run()
    {
        // The name has a space and no quotes, so the value has to be taken up to the end of the
        // line.
        File.WriteAllLines(P("s.txt"), new[] { "at 0 pref set Score int 250", "at 0.5 pref set Name string Road Runner", "at 1 pref set Volume float 0.25" });
        Assert.Equal(0, Cli.Run("--headless", "--seconds", "2", "--script", P("s.txt"), "--prefs", P("p.db")).code);
        // This run gets no script, so the values in its report can only come from the file the
        // first run left.
        Assert.Equal(0, Cli.Run("--headless", "--frames", "1", "--prefs", P("p.db"), "--report", P("r.json")).code);
        var prefs = Cli.ReadReport(P("r.json")).GetProperty("prefs");
        Assert.Equal(250, prefs.GetProperty("Score").GetProperty("value").GetInt32());
        Assert.Equal("int", prefs.GetProperty("Score").GetProperty("type").GetString());
        Assert.Equal("Road Runner", prefs.GetProperty("Name").GetProperty("value").GetString());
        Assert.Equal(0.25, prefs.GetProperty("Volume").GetProperty("value").GetDouble(), 5);
    }

    [Fact]
    public void A_process_killed_right_after_a_write_has_lost_nothing_written_before_it()
    {
        // The script writes at t=0 and 0.1, then the run goes on until it is killed.
        File.WriteAllLines(P("s.txt"), new[] { "at 0 pref set A int 1", "at 0.1 pref set B string two" });
        // At 30 fps, 600 s are 18,000 frames, far more than the two writes need, so that the kill
        // falls in the middle of the run.
        using var p = Process.Start(Cli.Info("--headless", "--fps", "30", "--script", P("s.txt"), "--prefs", P("p.db"), "--seconds", "600"))!;
        var sw = Stopwatch.StartNew();
        // Polls for up to 60 s. B is written after A, so seeing B means both should be in the
        // file. If B never appears, the loop simply ends and the checks below fail.
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (ReadKeys(P("p.db")).Contains("B")) break;
            Thread.Sleep(5);
        }
        p.Kill(); // SIGKILL on Linux: no clean shutdown
        // Kill only requests the end, so the wait is needed before the file is opened again.
        p.WaitForExit();
        using var store = new CityDrift.Engine.PreferenceStore(P("p.db"));
        Assert.Equal(1, store.GetInt("A"));
        Assert.Equal("two", store.GetString("B"));
    }

    /// <summary>
    /// Reads the keys while the game may be writing. A missing file, a table not yet created or a
    /// locked database all give an empty set, which the polling loop takes as "not yet".
    /// </summary>
    static HashSet<string> ReadKeys(string path)
    {
        if (!File.Exists(path)) return new();
        try
        {
            // ReadOnly keeps the poll from creating the database before the game does. Without
            // pooling, disposing the connection really closes the file, so polling leaves no open
            // handles behind.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT k FROM prefs";
            using var r = cmd.ExecuteReader();
            var keys = new HashSet<string>();
            while (r.Read()) keys.Add(r.GetString(0));
            return keys;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return new(); }
    }

    [Fact]
    public void List_objects_prints_every_path_after_the_first_frame()
    {
        // No --frames or --seconds is given: the listing itself has to end the run, or Cli.Run
        // would time out.
        var (code, stdout, _) = Cli.Run("--headless", "--list-objects", "--scene", "Demo", "--prefs", P("p.db"));
        Assert.Equal(0, code);
        Assert.Contains("City/Ground", stdout.Split('\n').Select(l => l.Trim()));
    }
}
