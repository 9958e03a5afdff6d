/*
 * Fills a real log file almost to FileAnalyticsSink.MaxBytes and sends events through a sink,
 * twice, so that the second rollover has to replace the previous file left by the first.
 */
using CityDrift.Services.AnalyticsService;
using Xunit;

namespace CityDrift.Game.Tests.App;

public sealed class AnalyticsLogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-analytics").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_analytics_log_rolls_over_at_1_MB_keeping_one_previous_file()
    {
        string log = Path.Combine(dir, "analytics.log");
        // For "first" this writes 5 + (MaxBytes - 40) + 1 bytes, which leaves 34 free, so the two
        // events that follow are enough to force a rollover.
        void Near(string tag) => File.WriteAllText(log, tag + new string('x', (int)FileAnalyticsSink.MaxBytes - 40) + "\n");
        void Send(params string[] events)
        {
            using var sink = new FileAnalyticsSink(log);
            foreach (var e in events) sink.Event(e);
        }

        Near("first");
        Send("Ev_A", "Ev_B");
        Assert.StartsWith("first", File.ReadAllText(log + ".1"));
        // The rollover may come before either event, so both files are searched together.
        var all = File.ReadAllText(log + ".1") + File.ReadAllText(log);
        Assert.Contains(" Ev_A\n", all);
        Assert.Contains(" Ev_B\n", all);

        Near("second");
        Send("Ev_C", "Ev_D");
        Assert.StartsWith("second", File.ReadAllText(log + ".1")); // the one before is replaced, not kept
        Assert.False(File.Exists(log + ".2"));
        Assert.All(new[] { log, log + ".1" }, f => Assert.True(new FileInfo(f).Length <= FileAnalyticsSink.MaxBytes));
        Assert.EndsWith(" Ev_D\n", File.ReadAllText(log));
    }
}
