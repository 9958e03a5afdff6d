using System.Text.Json;
using System.Text.Json.Nodes;
using CityDrift.Game.Tests.FrontEnd;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>Headless, the stand-ins answer on the stepped clock: the frame rate changes nothing a player would see.</summary>
public sealed class FrameRateTests
{
    // From launch into the city, then the pause panel's restart with its loading wait and plain interstitial, and
    // the reloaded city's own interstitial on its start.
    static readonly string[] Script = LaunchTests.IntoTheCity.Concat(new[]
    {
        "at 61 click AdOverlay/FullScreen/Card/Close",
        "at 62 key down Escape",
        "at 62.1 key up Escape",
        "at 63 click Panels/Pause_Panel/Window/Restart",
        // Its interstitial comes 3 s into the wait and holds the game still until closed.
        "at 66.5 click AdOverlay/FullScreen/Card/Close",
        "at 74 click AdOverlay/FullScreen/Card/Close",
    }).ToArray();

    static readonly float[] Rates = { 30f, 60f, 1000f };

    // The timing fields of the services section; the rest must match exactly.
    static JsonNode WithoutTimes(JsonElement services)
    {
        var node = JsonNode.Parse(services.GetRawText())!;
        foreach (var list in new[] { "requests", "initializations" })
            foreach (var r in node[list]!.AsArray()) { var o = r!.AsObject(); o.Remove("frame"); o.Remove("time"); o.Remove("gameTime"); }
        return node;
    }

    [Fact]
    public void One_script_from_launch_gives_the_same_ads_log_and_prefs_at_the_same_times_at_30_60_and_1000_fps()
    {
        var runs = Rates.Select(_ => new StandInRun()).ToArray();
        try
        {
            Parallel.For(0, Rates.Length, i => runs[i].Run(null, Script, seconds: 75f, fps: Rates[i]));
            var first = runs[0];
            Assert.Equal("NewDrift", first.Report.GetProperty("scene").GetString());
            Assert.Contains("ZB >> Admob:iad:Displayed", first.LogAt.Where(l => l.time > 63f).Select(l => l.line)); // the city's interstitials
            Assert.Contains("ShowInterstitial_GamePlayNew AD ShowInterstitial ", first.Log);
            Assert.Contains(first.Services.GetProperty("requests").EnumerateArray(), r => r.GetProperty("format").GetString() == "banner refresh");

            for (int i = 0; i < runs.Length; i++)
            {
                var r = runs[i];
                // The splash asks for the app-open ad 7 s after its first frame.
                Assert.InRange(r.FirstAt("ZB >> Admob:aoad:WillDisplay_H_Ecpm"), 7f, 7f + 1.5f / Rates[i]);
                if (i == 0) continue;
                Assert.Equal(first.Log, r.Log);
                // A chain of next-frame answers spreads by a few frames of the slowest rate at most.
                float spread = 4f / Rates[0];
                foreach (var (a, b) in first.LogAt.Zip(r.LogAt))
                    Assert.True(MathF.Abs(a.time - b.time) <= spread, $"'{a.line}' at {a.time} s at {Rates[0]} fps but at {b.time} s at {Rates[i]} fps");
                Assert.Equal(WithoutTimes(first.Services).ToJsonString(), WithoutTimes(r.Services).ToJsonString());
                foreach (var (a, b) in first.Services.GetProperty("requests").EnumerateArray().Zip(r.Services.GetProperty("requests").EnumerateArray()))
                    Assert.True(MathF.Abs(a.GetProperty("time").GetSingle() - b.GetProperty("time").GetSingle()) <= spread);
                var prefs = first.Report.GetProperty("prefs").EnumerateObject().Where(p => p.Name != "LastClaimDate").Select(p => p.ToString());
                Assert.Equal(prefs, r.Report.GetProperty("prefs").EnumerateObject().Where(p => p.Name != "LastClaimDate").Select(p => p.ToString()));
            }
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }
}
