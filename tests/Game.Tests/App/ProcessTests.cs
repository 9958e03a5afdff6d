/*
 * Starts the game from the command line and judges it by its exit code and the JSON report it
 * writes. The coin test runs the city twice on one preferences file, so the second report can show
 * the score only if the first run stored it. The theory loads two further scenes by name. xUnit
 * builds a new instance for each test case, so each works in its own temporary folder, deleted by
 * Dispose.
 */
using System.Text.Json;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>The game as a process: started in "NewDrift" (third in the build order, after the boot scene and the menu); coins outlive the process.</summary>
public sealed class ProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("newdrift").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Gives null both when no object has the path and when the object has no text, so comparing it
    /// with a number fails in either case.
    /// </summary>
    static string? Text(JsonElement report, string path) =>
        report.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path)
            .Select(o => o.TryGetProperty("text", out var t) ? t.GetString() : null).FirstOrDefault();

    /// <summary>
    /// A missing Score counts as 0, so a run that earned nothing fails the range check with its
    /// message.
    /// </summary>
    static int Score(JsonElement report) =>
        report.GetProperty("prefs").TryGetProperty("Score", out var s) ? s.GetProperty("value").GetInt32() : 0;

    [Fact]
    public void Started_in_the_city_the_coins_driven_in_stay_in_the_store_after_a_restart()
    {
        // Walk to the car, get in, and drive north through the speed gate and the coins beyond it.
        File.WriteAllLines(P("drive.txt"), new[]
        {
            "at 0.5 key down W", "at 2.2 key up W", "at 2.6 key down F", "at 2.7 key up F", "at 3.0 key down W", "at 11 key up W",
        });
        var (code, _, err) = Cli.Run("--headless", "--seconds", "12", "--scene", "NewDrift", "--prefs", P("p.db"), "--script", P("drive.txt"), "--report", P("r1.json"));
        Assert.True(code == 0, err);
        var first = Cli.ReadReport(P("r1.json"));
        Assert.Equal("NewDrift", first.GetProperty("scene").GetString());
        // Counted from zero: third in the build order is index 2. The scenes in the theory below
        // report -1 instead.
        Assert.Equal(2, first.GetProperty("sceneIndex").GetInt32());
        int score = Score(first);
        Assert.True(score >= 25, $"only {score} coins after the gate and the coin row");
        Assert.DoesNotContain(first.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("Error", StringComparison.Ordinal));

        (code, _, err) = Cli.Run("--headless", "--frames", "3", "--scene", "NewDrift", "--prefs", P("p.db"), "--report", P("r2.json"));
        Assert.True(code == 0, err);
        var second = Cli.ReadReport(P("r2.json"));
        // This run has no script, so the score has to come from p.db.
        Assert.Equal(score, Score(second));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(second, "HUD/Coins"));
    }

    [Theory]
    [InlineData("Demo")]
    [InlineData("TestTrack")]
    public void The_test_scenes_stay_reachable_by_name(string scene)
    {
        var (code, _, err) = Cli.Run("--headless", "--frames", "3", "--scene", scene, "--prefs", P("p.db"), "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        Assert.Equal(-1, r.GetProperty("sceneIndex").GetInt32());
    }
}
