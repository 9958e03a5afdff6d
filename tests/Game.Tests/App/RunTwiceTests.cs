/*
 * Runs the city once through Cli and twice inside the test process, then requires the three
 * reports to match as text. Static fields outlive Program.Main, so StaticState.ResetAll comes
 * before each run in this process, and Dispose resets it again for later tests.
 */
using CityDrift.Engine;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>A run in a process that already ran one reports what a fresh process reports.</summary>
public sealed class RunTwiceTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-twice").FullName;
    string P(string name) => Path.Combine(dir, name);

    public void Dispose()
    {
        TestHost.ResetProcess();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Seed, clock and network are pinned, so the runs differ only in their file names.
    /// </summary>
    string[] Args(string run) => new[]
    {
        "--headless", "--scene", "NewDrift", "--seconds", "4", "--seed", "7", "--clock", "2027-01-05T10:00:00",
        "--network", "offline", "--prefs", P(run + ".db"), "--report", P(run + ".json"),
    };

    [Fact]
    public void The_city_run_twice_in_one_process_reports_as_a_fresh_process()
    {
        var (code, _, err) = Cli.Run(Args("fresh"));
        Assert.True(code == 0, err);
        foreach (var run in new[] { "first", "second" })
        {
            StaticState.ResetAll();
            Assert.Equal(0, Program.Main(Args(run)));
        }
        // Each run has its own prefs path, masked here so that it cannot make the texts differ.
        string Report(string run) => File.ReadAllText(P(run + ".json")).Replace(P(run + ".db"), "PREFS", StringComparison.Ordinal);
        Assert.Equal(Report("fresh"), Report("first"));
        Assert.Equal(Report("fresh"), Report("second"));
    }
}
