/*
 * Tests full-screen ads, interstitial and rewarded, against a local ad service that AdsWorld
 * starts together with the manager. A test loads or shows through the manager, calls Settle to let
 * answers and posted callbacks arrive, and closes the card by a click or through the service.
 * While a card is up the game is in the background, so work posted to the main thread is seen only
 * after the close. Results are read from the card's texts, the log, the request counts and the
 * static state shared by the slots.
 */
using CityDrift.Engine;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class FullScreenTests : IDisposable
{
    const string Close = "AdOverlay/FullScreen/Card/Close";
    /// <summary>
    /// Stays null if a test fails before starting its world, which is why Dispose checks for it.
    /// </summary>
    AdsWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// The three slots share one loading state, so a request from one slot blocks the others until
    /// it is answered.
    /// </summary>
    [Fact]
    public void The_three_interstitial_slots_send_one_request_at_a_time()
    {
        // The delay keeps the first request unanswered while the second is made; an instant answer
        // could let both through.
        world = AdsWorld.Start(settings: s => s.LoadDelayMs = 50);
        var m = world.Manager;
        // Start-up has already sent interstitial requests, so the test counts from here: only one
        // of the next two loads goes out.
        int before = world.RequestsOf("interstitial");
        m.LoadInterstitial_GamePlayNew();
        m.LoadInterstitial();
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        Assert.Equal(before + 1, world.RequestsOf("interstitial"));
        world.Settle();
        Assert.True(m.IsInterstitialGamePlayNewAdReady());
        Assert.False(m.IsInterstitialAdReady());

        // The loaded slot sends nothing and does not block, so the plain slot's load goes out this
        // time and the total reaches before + 2.
        m.LoadInterstitial_GamePlayNew(); // already showable: no request
        m.LoadInterstitial();
        world.Settle();
        Assert.Equal(before + 2, world.RequestsOf("interstitial"));
        Assert.True(m.IsInterstitialAdReady());

        // One slot's ad opening resets the shared state while another slot's request is out.
        m.LoadInterstitial_GamePlay();      // GamePlay is still showable from start-up: refused
        Assert.Equal(before + 2, world.RequestsOf("interstitial"));
        m.ShowInterstitial();
        world.Settle();
        // Opening the plain ad resets the state for all slots, even though GamePlayNew has loaded
        // an ad of its own above.
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.iAdStatus);
        Assert.True(AdmobAdsManager.isAdPlaying);
        Assert.False(AdmobAdsManager.Interstitial_Loaded);
    }

    public static TheoryData<string, bool, bool> Slots => new()
    {
        // slot, close sets the time scale to 1, close requests the next ad
        { "plain", false, false },
        { "GamePlay", true, true },
        { "GamePlayNew", false, true },
    };

    /// <summary>
    /// The three slots share the show sequence and differ at the close: only GamePlay restores
    /// time, and only the plain slot does not load again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void An_interstitial_shows_over_the_game_and_its_close_does_what_its_slot_does(string slot, bool restoresTime, bool reloads)
    {
        using var log = Log.Capture();
        world = AdsWorld.Start();
        var m = world.Manager;
        Action show = slot switch
        {
            "plain" => m.ShowInterstitial,
            "GamePlay" => m.ShowInterstitial_GamePlay,
            _ => m.ShowInterstitial_GamePlayNew,
        };
        Func<bool> ready = slot switch
        {
            "plain" => m.IsInterstitialAdReady,
            "GamePlay" => m.IsInterstitialGamePlayAdReady,
            _ => m.IsInterstitialGamePlayNewAdReady,
        };
        // GamePlay needs no load here because start-up has filled that slot; the other two must be
        // asked for.
        if (slot == "plain") m.LoadInterstitial();
        if (slot == "GamePlayNew") m.LoadInterstitial_GamePlayNew();
        world.Settle();
        Assert.True(ready());

        // Starts from stopped time, so a scale of 1 after the close can only come from the slot's
        // own close step.
        Time.TimeScale = 0f;
        show();
        Assert.True(AdsWorld.FullScreenCardUp);
        Assert.Equal("Test ad", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Title"));
        Assert.Equal("Interstitial", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Kind"));
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        world.Settle();
        Assert.True(Runtime.InBackground);
        Assert.Contains("Interstitial ad recorded an impression.", log.Lines); // on the service's thread
        Assert.DoesNotContain("ZB >> Admob:iad:Displayed", log.Lines); // posted: waits for the game to run again
        Assert.False(ready());
        // Counted while the ad is up, so a rise of one afterwards is the request made by the
        // close.
        int requests = world.RequestsOf("interstitial");

        Assert.True(UI.Click(Close));
        world.Settle();
        Assert.False(AdsWorld.FullScreenCardUp);
        Assert.False(Runtime.InBackground);
        Assert.Contains("ZB >> Admob:iad:Displayed", log.Lines);
        Assert.Contains("ZB >> Admob:iad:Closed", log.Lines);
        if (!reloads) Assert.Null(m.interstitial); // destroyed at its close, and nobody asks for the next
        Assert.Equal(restoresTime ? 1f : 0f, Time.TimeScale);
        Assert.Equal(requests + (reloads ? 1 : 0), world.RequestsOf("interstitial"));
        Assert.Equal(reloads, ready());
    }

    /// <summary>
    /// Starting offline leaves the slot empty. The show call sets ForeGroundedAD before it is known
    /// whether an ad appears, so the next return to the game is treated as coming from an ad.
    /// </summary>
    [Fact]
    public void A_show_of_an_empty_slot_still_marks_the_game_as_having_sent_the_player_away()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start(online: false);
        world.Manager.ShowInterstitial_GamePlayNew();
        Assert.Equal(new[] { "ZB >> Admob:iad:ShowCall:Offline", "InterstitialShowdGamePlayNew in null" }, log.Lines.TakeLast(2));
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        Assert.False(AdsWorld.FullScreenCardUp);
    }

    [Fact]
    public void The_kept_reward_callback_runs_once_on_the_main_thread_when_earned_and_not_when_closed_early()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start();
        var m = world.Manager;
        // Holds the thread id of each callback run, so one list proves both how often the callback
        // ran and on which thread.
        var threads = new List<int>();
        // Set to 1 beforehand to show that a rewarded show clears it.
        Prefs.SetInt("Showing2XRewarded", 1);

        m.ShowRewardedVideo(() => threads.Add(Environment.CurrentManagedThreadId));
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        Assert.Equal(0, Prefs.GetInt("Showing2XRewarded"));
        Assert.Equal("Rewarded video", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Kind"));
        world.Step(1f);
        // The countdown is 5 s: after 1 s it reads 4, and the next 4.1 s bring it to 5.1 s, past
        // the end.
        Assert.Equal("Reward in 4", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Countdown"));
        world.Step(4.1f);
        world.Settle();
        Assert.Equal("Reward earned", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Countdown"));
        Assert.Empty(threads); // the game is in the background until the card closes
        Assert.True(UI.Click(Close));
        world.Settle();
        Assert.Equal(new[] { world.MainThreadId }, threads);
        Assert.Contains("Rewarded ad granted a reward: 10 coins", log.Lines);
        Assert.Contains("ZB >> Admob:rad:Closed_H_Ecpm", log.Lines);
        Assert.Single(threads);
        Assert.True(m.IsRewardedAdReady()); // the close asked for the next video

        // The coin offer's callback: closed during the countdown, nothing runs and time stays stopped.
        Time.TimeScale = 0f;
        // The coin offer's outcome depends on this number; with 0 the earned path below logs "No
        // Need".
        m.Reward_Num = 0;
        m.ShowRewardedVideoBtnEvent();
        world.Step(2f);
        Assert.Equal("Skip", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Close/Text"));
        // Closed 2 s into the 5, so no reward is earned, the callback must stay silent and the
        // time scale must stay 0.
        Assert.True(world.Service.CloseShowingAd());
        world.Settle();
        Assert.DoesNotContain("Reward Successfully Given!", log.Lines);
        Assert.Equal(0f, Time.TimeScale);
        // Still one entry: the callback kept from the first video does not run again for the
        // second.
        Assert.Single(threads);

        // Earned with it: logs and restores time, and grants nothing.
        world.Settle();
        m.ShowRewardedVideoBtnEvent();
        world.Step(5.1f);
        Assert.True(world.Service.CloseShowingAd());
        world.Settle();
        Assert.Contains("Reward Successfully Given!", log.Lines);
        Assert.Contains("No Need", log.Lines);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The manager keeps one callback, and a new request replaces it even when refused. The video
    /// passes 5 s at 1 + 4.5 = 5.5 s, and its reward goes to "second" alone.
    /// </summary>
    [Fact]
    public void A_rewarded_request_that_shows_nothing_still_takes_over_the_reward_callback()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start();
        var calls = new List<string>();
        world.Manager.ShowRewardedVideo(() => calls.Add("first"));
        world.Step(1f);
        world.Manager.ShowRewardedVideo(() => calls.Add("second")); // the video is on screen: nothing more to show
        Assert.Equal(new[] { "ZB >> Admob:rad:ShowCall", "Rewarded ad is not ready yet." }, log.Lines.TakeLast(2));
        world.Step(4.5f);
        Assert.True(world.Service.CloseShowingAd());
        world.Settle();
        Assert.Equal(new[] { "second" }, calls);
    }
}
