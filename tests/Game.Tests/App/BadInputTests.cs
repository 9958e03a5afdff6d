/*
 * Starts the real command with bad option values, bad script lines and unsuitable script paths,
 * and checks how it refuses them. The refusal tests go through Cli.Run and then OneLineExit2,
 * which holds the shared rule on exit code and error text. The last test is the counterpart: it
 * runs an accepted script and reads the stored strings back from the JSON report. Files live in a
 * temporary folder that Dispose deletes after each test case.
 */
using Xunit;
namespace CityDrift.Game.Tests.App;

/// <summary>Bad numbers and hostile script files are refused before the run, in one line, with exit 2.</summary>
public sealed class BadInputTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-bad").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The exit code is checked first, with stderr as the failure message, so that a crash shows
    /// its own text. Trim drops the final newline, which would otherwise count as a second, empty
    /// line after Split.
    /// </summary>
    static void OneLineExit2((int code, string stdout, string stderr) run, string mention)
    {
        Assert.True(run.code == 2, $"exit {run.code}: {run.stderr}");
        var lines = run.stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(mention, lines[0]);
    }

    [Theory]
    [InlineData("--fps", "1e9")]
    [InlineData("--fps", "NaN")]
    [InlineData("--fps", "Infinity")]
    [InlineData("--fps", "-Infinity")]
    [InlineData("--fps", "0.5")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--clock", "2027-02-30T10:00:00")]
    public void Numbers_outside_a_sensible_range_are_refused(string option, string value) =>
        OneLineExit2(Cli.Run("--headless", option, value, "--frames", "1", "--prefs", P("p.db")), option);

    /// <summary>
    /// Each row pairs a script line with the start of the reason expected after the file name and
    /// line number. The clock row with a space instead of T fails on its form, while the 9999-12-31
    /// row is well formed and fails on its range.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "at NaN click Canvas/Play", "bad time" },
        { "at 1e30 click Canvas/Play", "bad time" },
        { "at 1 pref set K float NaN", "bad float value" },
        { "at 1 pref set K float -Infinity", "bad float value" },
        { "at 1 pointer down NaN 5", "bad pointer position" },
        { "at 1 clock +Infinity", "bad clock jump" },
        { "at 1 clock 2027-01-01 10:00", "expected 'clock" },
        { "at 1 clock 9999-12-31T12:00:00", "bad clock time" },
        { "at 1 type Canvas/Name \"open", "a quoted word has no closing quote" },
        { "at 1 pref set K string \"a\" b", "nothing may follow the closing quote" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_script_line_is_refused_with_its_file_and_line(string line, string why)
    {
        // The comment line and the valid command put the bad line third, hence ":3:" below. The
        // valid preference write would also leave a trace if commands ran before the whole script
        // was checked.
        File.WriteAllLines(P("s.txt"), new[] { "# a comment", "at 0 pref set A int 1", line });
        var run = Cli.Run("--headless", "--frames", "1", "--prefs", P("p.db"), "--script", P("s.txt"));
        OneLineExit2(run, P("s.txt") + ":3: " + why);
        // A missing preferences file shows that the script was refused before the store was
        // created.
        Assert.False(File.Exists(P("p.db")), "the run started");
    }

    [Fact]
    public void A_huge_line_is_quoted_only_by_its_start()
    {
        File.WriteAllText(P("s.txt"), "at 1 bogus " + new string('x', 100_000) + "\n");
        var run = Cli.Run("--headless", "--frames", "1", "--prefs", P("p.db"), "--script", P("s.txt"));
        OneLineExit2(run, "s.txt:1: unknown command");
        // The bound grows with the path because the message contains it; an error that echoed the
        // 100,000 characters would be far over it.
        Assert.True(run.stderr.Length < 200 + P("s.txt").Length + 80, $"{run.stderr.Length} characters of error");
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, so the kind of file has to be checked before its
    /// content is read. DIR and BIG are markers that the body swaps for real paths, since attribute
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("DIR", "folder")]
    [InlineData("BIG", "larger than")]
    public void Only_a_regular_file_of_a_sensible_size_is_read_as_a_script(string path, string why)
    {
        if (path == "DIR") path = dir;
        if (path == "BIG")
        {
            path = P("big.txt");
            // The stream is disposed at the end of this block, so the file is closed before the
            // child process looks at it.
            using var f = File.Create(path);
            f.SetLength(100L << 20); // 100 MB, sparse: nothing is written
        }
        OneLineExit2(Cli.Run("--headless", "--frames", "1", "--prefs", P("p.db"), "--script", path), why);
    }

    [Fact]
    public void Quoted_string_values_keep_their_spaces()
    {
        // After C# unescaping, the first line holds a value in quotes with \" inside it. The outer
        // quotes keep the leading and trailing spaces, and each \" is stored as a plain quote.
        File.WriteAllLines(P("s.txt"), new[]
        {
            "at 0 pref set Quoted string \"  two  spaces \\\"quoted\\\" \"",
            "at 0 pref set Plain string a   b    c",
            "at 0 pref set Empty string \"\"",
            "at 0 pref set Json string {\"at\": 1, \"from\": \"x\"}",
        });
        var run = Cli.Run("--headless", "--frames", "1", "--scene", "Demo", "--prefs", P("p.db"), "--script", P("s.txt"), "--report", P("r.json"));
        Assert.True(run.code == 0, run.stderr);
        var prefs = Cli.ReadReport(P("r.json")).GetProperty("prefs");
        Assert.Equal("  two  spaces \"quoted\" ", prefs.GetProperty("Quoted").GetProperty("value").GetString());
        Assert.Equal("a   b    c", prefs.GetProperty("Plain").GetProperty("value").GetString());
        Assert.Equal("", prefs.GetProperty("Empty").GetProperty("value").GetString());
        // Free text that does not start with a quote is taken as written, quotes inside it and all.
        Assert.Equal("{\"at\": 1, \"from\": \"x\"}", prefs.GetProperty("Json").GetProperty("value").GetString());
    }
}
