namespace CityDrift.Game.Tests.StandIns;

/// <summary>The ad layer's families through the command line alone: --services, a script and the report.</summary>
public sealed class AdsProcessTests : IDisposable
{
    readonly StandInRun run = new();
    public void Dispose() => run.Dispose();

    // Boot, then the menu without the profile set-up, the daily reward panel closed.
    static readonly string[] IntoTheMenu =
    {
        "at 0.5 pref set OnTime int 1",
        "at 1 load MainMenu",
        "at 2 click RewardCanvas/DailyReward_Panel/Window/Close",
    };

    [Fact]
    public void Banners_load_refresh_well_and_badly_and_an_unloaded_medium_rectangle_falls_back_around_its_panel()
    {
        run.Run("""{"ads": {"bannerRefresh": 2, "units": {"banner": {"refresh": "error"}, "mrec": {"fill": "nofill"}}}}""",
            IntoTheMenu.Concat(new[]
            {
                "at 3 click Canvas/MainMenu_Panel/Exit",  // its panel asks for the medium rectangle, and 4 s later shows a stand-in
                "at 8 click Canvas/Exit_Panel/Window/No", // closed: the stand-in goes with it
                "at 9 click Canvas/MainMenu_Panel/Exit",
            }), seconds: 13.5f);
        var log = run.Log;
        Assert.Contains("ZB >> Admob:smallBanner:Loaded", log);
        Assert.Contains("SmallBanner:Refresh_Failed", log);    // banner one's refreshes fail...
        Assert.Contains("SmallBanner:Refreshed Success", log); // ...banner two's succeed
        var shown = run.Services.GetProperty("onScreen").GetProperty("banners").EnumerateArray()
            .Select(b => b.GetProperty("unit").GetString() + " " + b.GetProperty("position").GetString()).ToList();
        Assert.Equal(new[] { "cd-live-7305/banner TopRight", "cd-live-7305/banner-two TopLeft" }, shown); // a failed refresh keeps the banner
        Assert.Equal(3, log.Count(l => l == "MRec:Failed to Load")); // the first load, and one at each opening
        Assert.Equal(3, log.Count(l => l == "ZB >> Admob:mediumBanner:Hide"));
        Assert.True(run.Active("AdsOverlay/CPMRec1"), "the second opening shows the next cross-promotion card");
        Assert.False(run.Active("AdsOverlay/CPMRec0"));
    }
}
