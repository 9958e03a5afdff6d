/*
 * Runs one theory over named edge cases, each set up, run and judged by its name. The first switch
 * on the name adds arguments and files to a common headless command line, Cli.RunAsync runs it,
 * and checks common to all cases look at stderr. Refused cases stop there with exit code 2; the
 * others go on to a second switch that reads the report. A case's name therefore has to match in
 * the attribute, in both switches and in the word tests between them.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>
/// Input at its edges, through the command line: files saved with a byte-order mark, a huge key, terminal escapes in
/// a value, the clock pushed past its end again and again, an emoji at a field's limit, a stored value of the wrong
/// type, a pipe as the report.
/// </summary>
public sealed class InputEdgeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-edges").FullName;
    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Connections opened in this process may stay in the SQLite pool after disposal and hold the
    /// file open, so the pools are emptied before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    /// <summary>
    /// This is 307,200 characters, too long to echo in an error line, which the test limits to
    /// under 1200.
    /// </summary>
    static readonly string HugeKey = new('k', 300 * 1024);
    const string Esc = "\u001b]0;retitled\u0007"; // an xterm title change
    /// <summary>
    /// 36,525 days of 86,400 s. The value is above int.MaxValue, so it has to be a long.
    /// </summary>
    const long Century = 3155760000; // 100 years of seconds, the longest jump

    [Theory]
    [InlineData("a script with a byte-order mark")]
    [InlineData("a services file with a byte-order mark")]
    [InlineData("a 300 KB key in a services file")]
    [InlineData("a 300 KB key in a script")]
    [InlineData("an escape sequence in a script's value")]
    [InlineData("an escape sequence in an option")]
    [InlineData("400 clock jumps of 100 years")]
    [InlineData("an emoji at the name's limit")]
    [InlineData("an emoji past the name's limit")]
    [InlineData("a Score stored as a string")]
    [InlineData("a pipe as the report")]
    public async Task An_input_edge_is_taken_or_refused_with_one_clean_line(string edge)
    {
        // The positions matter: args[2] is the value of --seconds and args[4] that of --scene, and
        // some cases below overwrite them by index.
        var args = new List<string> { "--headless", "--seconds", "1", "--scene", "Demo", "--prefs", P("p.db"), "--report", P("r.json") };
        // Joins the lines into s.txt and adds --script to the arguments, so it must be called
        // before the process is started.
        void Script(params string[] lines) => args.AddRange(["--script", Write("s.txt", string.Join("\n", lines))]);
        const string Profile = "ProfileCanvas/Avatar_Panel/Window";
        string[] intoProfile =
        [
            "at 0.5 click RewardCanvas/DailyReward_Panel/Window/Claim", "at 0.7 click RewardCanvas/Congrats_Panel/Window/Collect",
        ];
        switch (edge)
        {
            case "a script with a byte-order mark":
                args.AddRange(["--script", Write("s.txt", "at 0 pref set Score int 5\n", bom: true)]);
                break;
            case "a services file with a byte-order mark":
                args.AddRange(["--services", Write("s.json", """{"device": {"memoryMB": 1024}}""", bom: true)]);
                break;
            case "a 300 KB key in a services file":
                args.AddRange(["--services", Write("s.json", JsonSerializer.Serialize(new Dictionary<string, int> { [HugeKey] = 1 }))]);
                break;
            case "a 300 KB key in a script": Script($"at 0 service {HugeKey} 1"); break;
            case "an escape sequence in a script's value": Script($"at 0 service ads.fill {Esc}"); break;
            case "an escape sequence in an option": args.AddRange(["--network", Esc]); break;
            case "400 clock jumps of 100 years":
                Script([.. Enumerable.Repeat($"at 0.1 clock +{Century}", 400), "at 0.2 clock 2030-01-01T00:00:00"]);
                break;
            case "an emoji at the name's limit" or "an emoji past the name's limit":
                // 15 or 16 letters before it: the limit is 16 characters.
                string letters = edge.Contains("at the") ? "abcdefghijklmno" : "abcdefghijklmnop";
                // The profile window belongs to the main menu, so the scene is changed, and the
                // run is extended to 3 s because the last click comes at 2 s.
                args[4] = "MainMenu";
                args[2] = "3";
                Script([.. intoProfile, $"at 1 type {Profile}/EnterName {letters}😀", $"at 2 click {Profile}/Next"]);
                break;
            case "a Score stored as a string":
                // The block closes the store and the pools are then cleared, so the child process
                // opens a file that this process no longer holds.
                using (var s = new CityDrift.Engine.PreferenceStore(P("p.db"))) s.SetString("Score", "250");
                SqliteConnection.ClearAllPools();
                args[4] = "MainMenu";
                break;
            case "a pipe as the report":
                // Opening a named pipe for writing normally blocks until a reader comes, and there
                // is none here, so the game has to look at the file's kind before opening it.
                Assert.Null(Mkfifo(P("r.json")));
                break;
        }
        // Taken before the game starts, to compare with the rows after it. Only a case that has
        // already created the database gets a value here; for the others it is null.
        var rowsBefore = File.Exists(P("p.db")) ? SaveFiles.Rows(P("p.db")) : null;

        var (code, _, se) = await Cli.RunAsync(Cli.Info(args.ToArray()));
        string err = se.Trim();

        // Every line, taken or refused, is clean: short, and no control character reaches the terminal.
        Assert.All(err.Split('\n'), l => Assert.True(l.Length < 1200, $"{l.Length} characters"));
        Assert.DoesNotContain(err, c => char.IsControl(c) && c != '\n');
        // The expected outcome comes from words in the case's name: renaming a case, or adding one
        // whose name contains "pipe" or "escape", changes what is expected of it.
        bool refused = edge.Contains("300 KB") || edge.Contains("escape") || edge.Contains("pipe");
        Assert.True(code == (refused ? 2 : 0), $"exit {code}: {err}");
        if (refused)
        {
            Assert.Single(err.Split('\n'));
            // The message shows the start of the key; the length check above makes sure that the
            // rest is left out.
            if (edge.Contains("300 KB")) Assert.Contains("unknown key 'kkkk", err);
            // The control characters must appear as visible text, \x1B and \x07, so that the value
            // can be read but the terminal does not act on it.
            if (edge.Contains("escape")) Assert.Contains(@"\x1B]0;retitled\x07", err);
            if (edge.Contains("pipe")) Assert.Contains("not a regular file", err);
            // The refused report path must be left as it was, not replaced by a regular file of
            // the same name.
            if (edge.Contains("pipe")) Assert.True(CityDrift.Engine.FileKind.IsRegular(P("r.json")) == false, "still a pipe");
            return;
        }
        var r = Cli.ReadReport(P("r.json"));
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // Gives null for a key that is not in the report. Numbers and strings both come back as
        // text, so an int 5 is compared as "5".
        string? Pref(string key) => r.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetProperty("value").ToString() : null;
        Assert.DoesNotContain(log, l => l.Contains("Exception"));
        switch (edge)
        {
            case "a script with a byte-order mark": Assert.Equal("5", Pref("Score")); break;
            case "a services file with a byte-order mark":
                Assert.Equal(1024, r.GetProperty("services").GetProperty("device").GetProperty("memoryMB").GetInt32());
                break;
            case "400 clock jumps of 100 years":
                // Stopped at the end from the 80th jump on, and set back from there to the moment asked for.
                var clock = log.Where(l => l.StartsWith("Clock set", StringComparison.Ordinal)).ToList();
                // 400 jumps and one set: each writes its line, including the jumps made when the
                // clock already stood at its end. Index 399 is the last jump and index 400 the
                // set.
                Assert.Equal(401, clock.Count);
                Assert.Equal("Clock set to 9999-12-30T23:59:59", clock[399]);
                Assert.Equal("Clock set to 2030-01-01T00:00:00", clock[400]);
                break;
            // 15 letters and the emoji make 16, so the emoji counts as one character although it
            // takes two UTF-16 units. In the next case it would be the 17th and is dropped whole,
            // with no half of the pair left.
            case "an emoji at the name's limit": Assert.Equal("abcdefghijklmno😀", Pref("Name")); break;
            case "an emoji past the name's limit": Assert.Equal("abcdefghijklmnop", Pref("Name")); break;
            case "a Score stored as a string":
                Assert.Single(log, l => l.StartsWith("Warning: Preference 'Score' skipped", StringComparison.Ordinal));
                var coins = r.GetProperty("objects").EnumerateArray()
                    .Single(o => o.GetProperty("path").GetString() == "Canvas/MainMenu_Panel/MainMenu_Coins_textBox/MainMenu_Coins_text");
                // The stored "250" is not converted: the game carries on as if there were no
                // score.
                Assert.Equal("0", coins.GetProperty("text").GetString());
                // Skipping the value must not change it in the file, so the row has to be the same
                // as before the run.
                Assert.Equal(rowsBefore!.Where(row => row.StartsWith("'Score'", StringComparison.Ordinal)),
                    SaveFiles.Rows(P("p.db")).Where(row => row.StartsWith("'Score'", StringComparison.Ordinal)));
                break;
        }
    }

    /// <summary>
    /// Writes raw bytes because Encoding.UTF8.GetBytes adds no byte-order mark, so the file has one
    /// only when asked for. The path is returned for direct use as an argument.
    /// </summary>
    string Write(string name, string text, bool bom = false)
    {
        File.WriteAllBytes(P(name), [.. bom ? Bom : [], .. Encoding.UTF8.GetBytes(text)]);
        return P(name);
    }

    /// <summary>
    /// Gives null on success and otherwise the tool's error text, so that the caller's Assert.Null
    /// shows why the pipe could not be made.
    /// </summary>
    static string? Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0 ? null : p.StandardError.ReadToEnd();
    }
}
