using Xunit;
namespace CityDrift.Game.Tests.App;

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

    // Into the city and up to the car, which stands just ahead of the character.
    static readonly string[] ToTheCar = { "at 1 load NewDrift", "at 1.5 key down W", "at 3.2 key up W" };

    static float[] TimesOf(StandInRun r, string line) => r.LogAt.Where(l => l.line == line).Select(l => l.time).ToArray();

    [Fact]
    public void The_city_s_interstitial_shows_at_each_car_door_and_offline_too_and_only_the_game_play_slot_is_loaded_at_start()
    {
        run.Run(null, ToTheCar.Concat(new[]
        {
            "at 3.6 key down F", "at 3.7 key up F",             // getting in shows the facade's preloaded ad
            "at 4 click AdOverlay/FullScreen/Card/Close",
            "at 4.2 network offline",                           // the watcher sees it at its next poll, on the 6th second
            "at 4.3 key down F", "at 4.4 key up F",             // getting out shows the reloaded one, offline
            "at 5 click AdOverlay/FullScreen/Card/Close",
        }), seconds: 6f);
        var log = run.Log;
        Assert.Equal(new[] { 3.6f, 4.3f }, TimesOf(run, "ShowInterstitial_GamePlayNew AD ShowInterstitial ").Select(t => MathF.Round(t, 2)));
        Assert.Contains("ZB >> Admob:iad:ShowCall:Offline", log);
        Assert.Equal(2, log.Count(l => l == "ZB >> Admob:iad:Closed"));
        var units = run.Services.GetProperty("requests").EnumerateArray().Where(r => r.GetProperty("format").GetString() == "interstitial")
            .Select(r => r.GetProperty("unit").GetString()).ToList();
        // The GamePlay slot at start, the facade's preload, the reload after the first close; none offline.
        Assert.Equal(new[] { "cd-live-7305/interstitial-gameplay", "cd-live-7305/interstitial-gameplay-new", "cd-live-7305/interstitial-gameplay-new" }, units);
    }

    [Fact]
    public void Coming_back_to_the_game_shows_an_app_open_ad_unless_the_game_itself_sent_the_player_away_and_even_when_paused()
    {
        run.Run(null, new[]
        {
            "at 1 load NewDrift",
            "at 2 key down Escape", "at 2.1 key up Escape",     // paused: time stands still
            "at 3 pause", "at 3.5 resume",                      // the loading screen, then the app-open ad
            "at 5 click AdOverlay/FullScreen/Card/Close",
            "at 5.5 click Panels/Pause_Panel/Window/Resume",
            "at 6 key down W", "at 7.7 key up W", "at 8.1 key down F", "at 8.2 key up F",
            "at 9 click AdOverlay/FullScreen/Card/Close",      // the game's own interstitial: its resume shows nothing
            "at 10 pause", "at 10.5 resume",
        }, seconds: 11.5f);
        var shows = TimesOf(run, "ZB >> Admob:aoad:WillDisplay_H_Ecpm");
        Assert.Equal(2, shows.Length);
        Assert.InRange(shows[0], 3.9f, 4.1f);  // half a second after the resume, the pause notwithstanding
        Assert.InRange(shows[1], 10.9f, 11.1f);
        Assert.Single(TimesOf(run, "ZB >> Admob:aoad:Closed_")); // no second one on coming back from the first
        Assert.Contains(TimesOf(run, "ShowInterstitial_GamePlayNew AD ShowInterstitial "), t => t > 8f && t < 8.5f);
        Assert.False(run.Manager.GetProperty("ForeGroundedAD").GetBoolean());
        Assert.Equal("App open ad", run.Services.GetProperty("onScreen").GetProperty("fullScreen").GetProperty("kind").GetString());
    }

    [Fact]
    public void A_consent_update_that_fails_ends_the_flow_with_its_error_and_holds_back_no_ad()
    {
        run.Run("""{"consent": {"region": "eea", "updateError": "The consent service is unreachable."}}""", IntoTheMenu, seconds: 3f);
        var consent = run.Services.GetProperty("consent");
        Assert.Equal(1, consent.GetProperty("updates").GetInt32());
        Assert.Equal(0, consent.GetProperty("shows").GetInt32());
        Assert.False(consent.GetProperty("formOnScreen").GetBoolean());
        Assert.Contains("Error: The consent service is unreachable.", run.Log);
        Assert.Equal(0, run.Pref("GDPRConsentAd"));
        var formats = run.Services.GetProperty("requests").EnumerateArray().Select(r => r.GetProperty("format").GetString()).ToList();
        Assert.Equal(new[] { "interstitial", "banner", "banner", "banner", "rewarded", "appopen" }, formats);
        Assert.Equal(2, run.Services.GetProperty("onScreen").GetProperty("banners").GetArrayLength()); // the menu shows both small banners
    }

    [Fact]
    public void Requests_after_a_full_screen_ad_are_timed_on_the_clock_of_the_log_lines()
    {
        run.Run(null, new[] { "at 9 click AdOverlay/FullScreen/Card/Close" }, seconds: 16.5f, fps: 20f);
        var requests = run.Services.GetProperty("requests").EnumerateArray()
            .Select(r => (frame: r.GetProperty("frame").GetInt32(), time: r.GetProperty("time").GetSingle())).ToList();
        var lineTimes = run.Report.GetProperty("logAt").EnumerateArray()
            .GroupBy(a => a.GetProperty("frame").GetInt32()).ToDictionary(g => g.Key, g => g.First().GetProperty("time").GetSingle());
        var afterAd = requests.Where(r => r.frame > 9 * 20 && lineTimes.ContainsKey(r.frame)).ToList();
        Assert.NotEmpty(afterAd);
        foreach (var (frame, time) in afterAd) Assert.Equal(lineTimes[frame], time, 3);
    }

    [Fact]
    public void The_splash_s_app_open_ad_comes_at_7_seconds_and_the_splash_waits_behind_it()
    {
        run.Run(null, new[] { "at 9 click AdOverlay/FullScreen/Card/Close" }, seconds: 16.5f);
        Assert.InRange(run.FirstAt("ZB >> Admob:aoad:WillDisplay_H_Ecpm"), 7f, 7.06f);
        // The menu comes 13.5 s of game time after the start: 2 s later, for the 2 s the ad held the game.
        Assert.InRange(run.FirstAt("ZB >> Admob:smallBanner:WillDisplay"), 15.5f, 15.6f);
        Assert.Equal("MainMenu", run.Report.GetProperty("scene").GetString());
    }
}
