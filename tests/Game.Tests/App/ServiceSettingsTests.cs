/*
 * Runs the game headless with JSON settings for its ad, consent, device, analytics and push
 * services, then checks the report or the error text. The first class goes through StandInRun.Run,
 * which writes the settings and script, requires exit code 0 and loads the report that Log,
 * Services and Status read. The second mostly calls Cli.Run itself, because its bad inputs must
 * end with exit code 2. Script times and run lengths belong together: a run has to last long
 * enough for its latest click or event to show in the report.
 */
using System.Globalization;
using System.Text.Json;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>Ad, consent and device cases set up through --services alone, the game run as a process.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own directory and prefs,
    /// and no coins carry over from one case to the next.
    /// </summary>
    readonly StandInRun run = new();
    public void Dispose() => run.Dispose();

    // Boot, then straight into the menu without the profile set-up; the daily reward is claimed on the way.
    static readonly string[] IntoTheShop =
    {
        "at 0.5 pref set OnTime int 1",
        "at 1 load MainMenu",
        "at 2 click RewardCanvas/DailyReward_Panel/Window/Claim",
        "at 2.5 click RewardCanvas/Congrats_Panel/Window/Collect",
        "at 3 click Canvas/MainMenu_Panel/Shop",
        "at 3.5 click Canvas/Shop_Panel/Window/RewardCoins",
        // The game hears of the earned reward once the video's card is closed and it runs again.
        "at 9.5 click AdOverlay/FullScreen/Card/Close",
    };

    /// <summary>
    /// The score follows whether the video was shown, not whether a reward was granted. Both shown
    /// cases expect 600, 100 from the daily reward and 500 from the offer, and closedEarly differs
    /// only in lacking the granted log line. With nofill the 100 stands alone.
    /// </summary>
    [Theory]
    [InlineData(null, 600, true, true)]
    [InlineData("""{"ads": {"units": {"rewarded": {"fill": "nofill"}}}}""", 100, false, false)]
    [InlineData("""{"ads": {"reward": {"outcome": "closedEarly"}}}""", 600, true, false)]
    public void The_shops_video_offer_credits_only_with_a_video_ready_and_an_early_close_earns_nothing(
        string? services, int score, bool shown, bool earned)
    {
        // The script's last click is at 9.5, so ending at 10 leaves half a second, ten frames at
        // the default 20 fps, for its effects to reach the log and the prefs.
        run.Run(services, IntoTheShop, seconds: 10f);
        var log = run.Log;
        Assert.Equal(score, run.Pref("Score")); // 100 of them from the daily reward
        // Expected in all three cases, so the event does not depend on an ad being available.
        Assert.Contains("Coins_Reward_shopPanel_mainmenu", run.Report.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(shown, log.Contains("ShowRewardedVideoBtnEvent AD ShowInterstitial "));
        Assert.Equal(earned, log.Any(l => l.StartsWith("Rewarded ad granted a reward", StringComparison.Ordinal)));
        if (!shown)
        {
            Assert.Equal("NoInventory", run.Status("rAdStatus"));
            Assert.Contains("Reward video Failed to Load. No Fill", log);
        }
        if (shown && !earned)
        {
            // Measures from display to close, so the check does not depend on when the video came
            // up. The window is 0.3 s wide, six frames at 20 fps.
            Assert.InRange(run.FirstAt("ZB >> Admob:rad:Closed_H_Ecpm") - run.FirstAt("ZB >> Admob:rad:WillDisplay"), 2.4f, 2.7f);
            Assert.Equal(JsonValueKind.Null, run.Services.GetProperty("onScreen").GetProperty("fullScreen").ValueKind);
        }
    }

    /// <summary>
    /// The times in the script depend on each other. F goes down at 3.6, so the phone is due to
    /// ring near 53.6; the click on Accept at 56 comes after that, and the run ends one second
    /// later. Moving the F press means moving the click and the run's length too.
    /// </summary>
    [Fact]
    public void The_phones_mission_starts_when_accepted_with_no_video_ready()
    {
        // Full-screen ads close by themselves so that nothing covers the phone; it rings 50 s after getting in.
        run.Run("""{"ads": {"closeAfter": 1, "units": {"rewarded": {"fill": "nofill"}}}}""", new[]
        {
            "at 1 load NewDrift", "at 1.5 key down W", "at 3.2 key up W", "at 3.6 key down F", "at 3.7 key up F",
            "at 56 click Panels/Phone/Accept",
        }, seconds: 57f);
        var log = run.Log;
        Assert.Contains("Sow Mobile to play Mission", log);
        Assert.True(run.Active("Panels/Mission0Instructions"), "the mission did not start");
        Assert.DoesNotContain("ShowRewardedVideoBtnEvent AD ShowInterstitial ", log);
        Assert.Equal("NoInventory", run.Status("rAdStatus"));
        Assert.Contains("Reward video Failed to Load. No Fill", log);
        // The 40 s floor keeps a rewarded request made during boot from satisfying this check.
        Assert.Contains(run.Services.GetProperty("requests").EnumerateArray(), r => r.GetProperty("format").GetString() == "rewarded"
            && r.GetProperty("time").GetSingle() > 40f); // the offer routine's preload, refused
    }

    [Fact]
    public void An_interstitial_load_error_reports_its_code_and_message_and_leaves_the_slot_unloaded()
    {
        // Only the gameplay interstitial is given a fill here, which is why the rewarded status
        // below can still be Loaded. The code and message in the expected log line are the ones
        // set here.
        run.Run("""{"ads": {"units": {"interstitial-gameplay": {"fill": "error", "errorCode": 0, "errorMessage": "Internal error."}}}}""",
            Array.Empty<string>(), seconds: 1f);
        Assert.Contains("Error: Interstitial ad failed to load an ad with error : Code: 0, Domain: local.ads, Message: Internal error.", run.Log);
        Assert.Equal("NoInventory", run.Status("iAdStatus"));
        Assert.False(run.Manager.GetProperty("flags").GetProperty("Interstitial_LoadedGamePlay").GetBoolean());
        Assert.Equal("Loaded", run.Status("rAdStatus")); // the other units fill as usual
    }

    [Fact]
    public void In_the_consent_region_the_form_is_required_at_boot_and_its_answer_is_obtained()
    {
        const string eea = """{"consent": {"region": "eea"}}""";
        run.Run(eea, Array.Empty<string>(), seconds: 1.5f, name: "waiting");
        var consent = run.Services.GetProperty("consent");
        Assert.Equal("Required", consent.GetProperty("status").GetString());
        Assert.True(consent.GetProperty("formOnScreen").GetBoolean());
        Assert.True(run.Active("ConsentForm/Panel"));
        Assert.Contains("is In GDPR Region : True", run.Log);

        // A second name gives this run its own prefs file, so it starts without anything the first
        // run stored. Report now belongs to this run, so the consent element has to be fetched
        // again.
        run.Run(eea, new[] { "at 1 click ConsentForm/Panel/Consent" }, seconds: 1.5f, name: "answered");
        consent = run.Services.GetProperty("consent");
        Assert.Equal("Obtained", consent.GetProperty("status").GetString());
        Assert.Equal("Consented", consent.GetProperty("choice").GetString());
        Assert.Equal(1, consent.GetProperty("shows").GetInt32());
        Assert.False(consent.GetProperty("formOnScreen").GetBoolean());
    }

    [Fact]
    public void With_the_services_own_adapter_not_ready_nothing_loads_and_the_splash_shows_no_ad()
    {
        // Eight seconds goes past the moment just after 7 s at which the splash ad displays in the
        // memory test, so its absence from the log means something.
        run.Run("""{"ads": {"adapters": {"LocalAds.MobileAds": "notReady"}}}""", Array.Empty<string>(), seconds: 8f);
        var log = run.Log;
        Assert.Contains("ZB >> Adapter: Timeout not ready.Name=LocalAds.MobileAds", log);
        Assert.False(run.Manager.GetProperty("initialized").GetBoolean());
        Assert.Empty(run.Services.GetProperty("requests").EnumerateArray());
        Assert.DoesNotContain(log, l => l.Contains("aoad:WillDisplay", StringComparison.Ordinal));
        Assert.Equal(4, run.Services.GetProperty("privacyCalls").GetArrayLength()); // the other networks still get theirs
    }

    /// <summary>
    /// The log text names 1024, but the switch between the two lines lies higher: 1200 still gives
    /// the first line and 1201 the second.
    /// </summary>
    [Theory]
    [InlineData(1024, "ZB >> System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1200, "ZB >> System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1201, "ZB >> System Memory is greater than 1024, Showing Ads- Memory Size_1201")]
    public void The_devices_memory_decides_the_log_line_only(int memory, string line)
    {
        // The braces of the JSON would clash with simple interpolation, so the number is put in by
        // replacing SIZE. It lands unquoted, as a JSON number.
        run.Run("""{"device": {"memoryMB": SIZE}}""".Replace("SIZE", memory.ToString(CultureInfo.InvariantCulture)), Array.Empty<string>(), seconds: 7.5f);
        Assert.Equal(line, run.Log[0]);
        Assert.Equal(memory, run.Services.GetProperty("device").GetProperty("memoryMB").GetInt32());
        Assert.InRange(run.FirstAt("ZB >> Admob:aoad:WillDisplay_H_Ecpm"), 7f, 7.1f); // ads go on all the same
    }

    [Fact]
    public void A_script_changes_a_setting_during_the_run_and_headless_links_are_recorded_not_opened()
    {
        run.Run(null, new[]
        {
            "at 0.5 service ads.fill nofill", "at 0.5 pref set OnTime int 1", "at 1 load MainMenu",
            "at 2 click RewardCanvas/DailyReward_Panel/Window/Claim", "at 2.5 click RewardCanvas/Congrats_Panel/Window/Collect",
            "at 3 click Canvas/MainMenu_Panel/Privacy", "at 3.5 click Canvas/MainMenu_Panel/Play",
        }, seconds: 13f);
        // Compares the whole list, so a second recorded link would fail the test as well as a
        // missing one.
        Assert.Equal(new[] { MainMenuScene.PrivacyAddress }, run.Services.GetProperty("links").EnumerateArray().Select(l => l.GetString()));
        // The first loads filled; the play button's loading wait asks for the plain interstitial after the fill stopped.
        var requests = run.Services.GetProperty("requests").EnumerateArray().ToList();
        // Matching the end of the unit's name leaves out longer ones such as
        // interstitial-gameplay. The time limit leaves out the loads made before the click on Play
        // at 3.5.
        Assert.Contains(requests, r => r.GetProperty("unit").GetString()!.EndsWith("/interstitial", StringComparison.Ordinal)
            && r.GetProperty("time").GetSingle() > 3f);
        Assert.Contains(run.Log, l => l.StartsWith("Error: Interstitial ad failed to load an ad with error : Code: 3", StringComparison.Ordinal));
    }
}

/// <summary>What the stand-ins refuse, and the analytics and push settings.</summary>
public sealed class ServiceSettingsFileTests : IDisposable
{
    readonly StandInRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Each reason is matched right after the option and the file's path, so a loadDelay of -1 must
    /// give "--services PATH: ads.loadDelay: takes a number of 0 or more, not -1". The last two
    /// cases fail before any key is looked at, so their reasons name none.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": {"units": {"rewarded": {"fill": "maybe"}}}}""", "ads.units.rewarded.fill: takes fill, nofill, error or empty, not 'maybe'")]
    [InlineData("""{"ads": {"loadDelay": -1}}""", "ads.loadDelay: takes a number of 0 or more, not -1")]
    [InlineData("""{"ads": {"units": {"rewarded-two": {"fill": "fill"}}}}""", "unknown ad unit 'rewarded-two' in 'ads.units.rewarded-two.fill'")]
    [InlineData("""{"consent": {"regoin": "eea"}}""", "unknown key 'consent.regoin'")]
    [InlineData("""{"device": {"memoryMB": 0}}""", "device.memoryMB: takes a whole number above 0, not 0")]
    [InlineData("""{"push": {"messages": [{"from": "x"}]}}""", "push.messages: each message needs \"at\" and \"from\"")]
    [InlineData("""{"ads": """, "not valid JSON")]
    [InlineData("""[1, 2]""", "expected a JSON object of settings")]
    public void A_bad_settings_file_exits_2_naming_the_key_and_the_reason(string json, string reason)
    {
        File.WriteAllText(run.P("s.json"), json);
        var (code, _, err) = Cli.Run("--headless", "--frames", "1", "--prefs", run.P("p.db"), "--services", run.P("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("--services " + run.P("s.json") + ": " + reason, err);
    }

    [Fact]
    public void A_settings_path_that_is_no_regular_file_exits_2_without_reading_it()
    {
        // /dev/zero never reaches an end, so a program that tried to read it whole would not come
        // back with an exit code.
        var (code, _, err) = Cli.Run("--headless", "--frames", "1", "--prefs", run.P("p.db"), "--services", "/dev/zero");
        Assert.Equal(2, code);
        Assert.Contains("--services /dev/zero: cannot read /dev/zero: it is not a regular file", err);
    }

    [Theory]
    [InlineData("at 1 service ads.fill plenty", "service ads.fill: takes fill, nofill, error or empty, not 'plenty'")]
    [InlineData("at 1 service consent.status", "expected 'service KEY VALUE'")]
    [InlineData("at 1 service ads.colour red", "service unknown key 'ads.colour'")]
    public void A_bad_service_line_stops_the_script_before_the_run(string line, string reason)
    {
        // A valid first line puts the bad one second, so the "s.txt:2:" prefix also checks that
        // the position is counted from one.
        File.WriteAllLines(run.P("s.txt"), new[] { "at 0.5 service ads.loadDelay 0.1", line });
        var (code, _, err) = Cli.Run("--headless", "--frames", "1", "--prefs", run.P("p.db"), "--script", run.P("s.txt"));
        Assert.Equal(2, code);
        Assert.Contains("s.txt:2: " + reason, err);
    }

    [Fact]
    public void A_script_s_service_value_keeps_its_runs_of_spaces()
    {
        // The sender has two spaces inside it. Splitting the script line into words and joining
        // them with single spaces would turn it into "news 42" and fail the comparison. The
        // message is due at 1, between the setting at 0.5 and the end at 1.5.
        run.Run(null, new[] { "at 0.5 service push.messages [{\"at\":1,\"from\":\"news  42\"}]" }, seconds: 1.5f);
        Assert.Equal(new[] { "news  42" }, run.Services.GetProperty("pushMessages").EnumerateArray().Select(m => m.GetString()));
    }

    [Fact]
    public void The_dependency_check_answers_as_set_and_planned_push_messages_arrive_at_their_time()
    {
        run.Run("""{"analytics": {"dependency": "UnavailableMissing", "checkDelay": 0.5}, "push": {"messages": [{"at": 1.5, "from": "news-42", "body": "Double coins"}]}}""",
            Array.Empty<string>(), seconds: 2f);
        // The lower bounds are the configured times, 0.5 for the check and 1.5 for the message;
        // the upper ones allow a few frames of 0.05 s.
        Assert.InRange(run.FirstAt(" ZB >>Could not resolve all Firebase dependencies: UnavailableMissing"), 0.5f, 0.7f);
        Assert.InRange(run.FirstAt("Recieved a new Message : news-42"), 1.5f, 1.6f);
        // Only the sender is expected in the log and the report, not the body.
        Assert.DoesNotContain(run.Log, l => l.Contains("Double coins", StringComparison.Ordinal));
        Assert.Equal(new[] { "news-42" }, run.Services.GetProperty("pushMessages").EnumerateArray().Select(m => m.GetString()));
    }
}
