/*
 * Runs the MainMenu scene in a child process and steers it with timed script lines, then judges
 * the result from the JSON report. The local clock starts at the --clock value, moves on with the
 * run and is moved further by script commands, so a week of rewards fits into seconds. Text and
 * Pref pick single values out of the report, and Line writes a timed command. Expected clock
 * values therefore include the run time that has passed, not only the jumps.
 */
using System.Globalization;
using System.Text.Json;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>The local clock and typed text, driven from the command line and a script alone.</summary>
public sealed class ClockAndTypeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-clock").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    const string Reward = "RewardCanvas/DailyReward_Panel/Window", Collect = "RewardCanvas/Congrats_Panel/Window/Collect";

    /// <summary>
    /// Gives the text of the first object with this path, or null both when no object has the path
    /// and when the object has no text.
    /// </summary>
    static string? Text(JsonElement report, string path) =>
        report.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path)
            .Select(o => o.TryGetProperty("text", out var t) ? t.GetString() : null).FirstOrDefault();

    static JsonElement Pref(JsonElement report, string key) => report.GetProperty("prefs").GetProperty(key).GetProperty("value");

    [Fact]
    public void A_week_of_daily_rewards_with_a_missed_day_runs_on_the_set_clock()
    {
        // Seven claims over eight calendar days (the fourth day is missed), each day reached by a clock jump.
        var lines = new List<string> { "at 0 pref set OnTime int 1" };
        // Each day takes 3 s of run time: claim at t, collect at t + 0.5, clock jump at t + 1. Day
        // 0 starts at 1 s and day 6 at 19 s, which leaves t at 22 for the last clock command.
        float t = 1f;
        for (int day = 0; day < 7; day++)
        {
            lines.Add(Line(t, $"click {Reward}/Claim"));
            lines.Add(Line(t + 0.5f, $"click {Collect}"));
            if (day == 0) lines.Add(Line(t + 0.8f, $"click {Reward}/Claim")); // same day: nothing to claim
            // The third claim is on 3 March, so 172800 s, two days, lands on 5 March and skips the
            // 4th. The seventh claim then falls on 8 March, and no jump follows it.
            if (day < 6) lines.Add(Line(t + 1f, day == 2 ? "clock +172800" : "clock +86400"));
            t += 3f;
        }
        // The last evening: the label counts down to midnight.
        lines.Add(Line(t, "clock 2027-03-08T23:59:50"));
        File.WriteAllLines(P("week.txt"), lines);
        var (code, _, err) = Cli.Run("--headless", "--scene", "MainMenu", "--prefs", P("p.db"), "--clock", "2027-03-01T10:00:00",
            "--script", P("week.txt"), "--seconds", (t + 4f).ToString(CultureInfo.InvariantCulture), "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        // Equality with the sum shows two things: the missed day did not restart the cycle, and
        // the second claim on day 0 paid nothing.
        Assert.Equal(MainMenuScene.DailyCoins.Sum(), Pref(r, "Score").GetInt32());
        Assert.Equal(0, Pref(r, "RewardDay").GetInt32()); // the week is round: the cycle starts again
        Assert.StartsWith("03/08/2027 ", Pref(r, "LastClaimDate").GetString());
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // The repeated click on day 0 leaves only a warning in the log; the run goes on and still
        // exits with 0.
        Assert.Contains($"Warning: click {Reward}/Claim: the object is hidden", log);
        // The jump is issued at 8 s, so the clock stood at 10:00:08 on 3 March, and two days are
        // added to that.
        Assert.Contains("Clock set to 2027-03-05T10:00:08", log); // the jump over the missed day
        // 23:59:50 plus the 4 s run since: the label shows the seconds left, a few under 10.
        var left = Text(r, $"{Reward}/Rewardalreadyclaim/Cooldown");
        // The run ends 4 s after 23:59:50, so about 6 s remain; the pattern allows one second
        // either way.
        Assert.Matches(@"^00:00:0[5-7]$", left);
    }

    [Fact]
    public void At_the_end_of_the_calendar_the_clock_stops_and_the_reward_still_counts_down()
    {
        // At 2 s the clock reads about 23:59:52 on 30 December 9999. A jump of 1,000,000 s, over
        // 11 days, would pass the last date DateTime can hold, so the clock has to stop at a fixed
        // end instead. The run then goes on for 2 s more with the clock there.
        File.WriteAllLines(P("end.txt"), new[]
        {
            "at 0 pref set OnTime int 1", $"at 1 click {Reward}/Claim", $"at 1.5 click {Collect}", "at 2 clock +1000000",
        });
        var (code, _, err) = Cli.Run("--headless", "--scene", "MainMenu", "--prefs", P("p.db"), "--clock", "9999-12-30T23:59:50",
            "--script", P("end.txt"), "--seconds", "4", "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        Assert.Equal(MainMenuScene.DailyCoins[0], Pref(r, "Score").GetInt32());
        Assert.Contains("Clock set to 9999-12-30T23:59:59", r.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark, as in "at 1.5", whatever the
    /// machine's locale.
    /// </summary>
    static string Line(float at, string command) => string.Create(CultureInfo.InvariantCulture, $"at {at} {command}");

    [Fact]
    public void Type_fills_the_profile_name_and_age_through_the_fields_rules_and_the_menu_shows_the_name()
    {
        File.WriteAllLines(P("type.txt"), new[]
        {
            $"at 0.5 click {Reward}/Claim",
            $"at 0.7 click {Collect}",
            "at 1 type ProfileCanvas/Avatar_Panel/Window/EnterName \"  Mia   Rose Catherine Long\"",
            "at 1.5 type ProfileCanvas/Avatar_Panel/Window/EnterAge 12a345",
            "at 2 click ProfileCanvas/Avatar_Panel/Window/Next",
        });
        var (code, _, err) = Cli.Run("--headless", "--scene", "MainMenu", "--prefs", P("p.db"), "--script", P("type.txt"),
            "--seconds", "3", "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        // Spaces kept, cut at the field's 16 characters; the age field takes digits only, three of them.
        Assert.Equal("  Mia   Rose Cat", Pref(r, "Name").GetString());
        // Letters are dropped before the limit is applied: 12a345 becomes 12345 and then 123.
        // Cutting to three characters first would leave 12a, and so only 12.
        Assert.Equal("123", Pref(r, "Age").GetString());
        Assert.Equal("  Mia   Rose Cat", Text(r, "Canvas/MainMenu_Panel/MenuName"));
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains("User Age: 123", log);
    }
}
