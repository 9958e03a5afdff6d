/*
 * Covers what the manager does when the player returns to the game, and how it retries a failed
 * start of the ad service. Returns are simulated by a pause and resume pair, and the static
 * ForeGroundedAD flag decides whether a return may show an app-open ad. Retries are driven by
 * interstitial shows and counted through the service's Initializations, with AdsWorld stepping the
 * game time that the waits depend on.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class LifeCycleTests : IDisposable
{
    AdsWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Pauses and resumes with no frame in between, so any delayed reaction shows only after a
    /// later Step.
    /// </summary>
    static void LeaveAndComeBack()
    {
        Runtime.ApplicationPause(true);
        Runtime.ApplicationPause(false);
    }

    [Fact]
    public void Coming_back_after_the_games_own_ad_shows_no_app_open_ad_and_the_next_return_does()
    {
        using var log = Log.Capture();
        SceneObject loading = null!;
        world = AdsWorld.Start(configure: m =>
        {
            loading = new SceneObject("AppOpenLoading");
            loading.SetActive(false);
            m.AppOpenLoading = loading;
        });
        var m = world.Manager;
        // An ad must be ready here; otherwise its absence after the first return would prove
        // nothing about the flag.
        Assert.True(m.appopenLoaded);

        m.ShowInterstitial(); // the plain slot is empty: nothing shows, yet the player counts as sent away
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        // This return uses up the flag. The 1.5 s step is longer than the 0.6 s after which the
        // second return has its ad up, so a late show would be caught.
        LeaveAndComeBack();
        world.Step(1.5f);
        Assert.False(AdmobAdsManager.ForeGroundedAD);
        Assert.False(loading.ActiveSelf);
        Assert.False(AdsWorld.FullScreenCardUp);

        // With the flag now false, the loading screen appears at once and the ad follows within
        // 0.6 s.
        LeaveAndComeBack();
        Assert.True(loading.ActiveSelf);
        world.Step(0.6f);
        Assert.Equal("App open ad", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Kind"));
        Assert.Contains("ZB >> Admob:aoad:WillDisplay_H_Ecpm", log.Lines);
        int requests = world.RequestsOf("appopen");
        m.ShowAppOpenAd(); // on screen already: refused
        world.Step(0.5f);
        Assert.True(loading.ActiveSelf); // its delayed hide waits, as the whole game does, behind the ad
        Assert.True(world.Service.CloseShowingAd());
        world.Settle();
        Assert.Contains("ZB >> Admob:aoad:Closed_", log.Lines);
        Assert.Equal(requests + 1, world.RequestsOf("appopen"));
        Assert.True(m.appopenLoaded);
        // Game time starts again after the close, so the delayed hide now runs out and the loading
        // screen goes.
        world.Step(0.6f);
        Assert.False(loading.ActiveSelf);
        Assert.Contains("ZB >> Hiding loading Screen After App Open AD", log.Lines);
        // Coming back from the app-open ad itself shows no second one, though the next has loaded.
        world.Step(1f);
        Assert.False(AdsWorld.FullScreenCardUp);
    }

    [Fact]
    public void Coming_back_with_no_app_open_ad_asks_for_one_and_shows_no_loading_screen()
    {
        // The start-up request gets no fill, so the slot is empty on return and the return itself
        // has to send the next request.
        world = AdsWorld.Start(settings: s => s.FillByAdUnit["cd-live-7305/app-open"] = AdFill.NoFill);
        var loading = new SceneObject("AppOpenLoading");
        loading.SetActive(false);
        world.Manager.AppOpenLoading = loading;
        int requests = world.RequestsOf("appopen");
        LeaveAndComeBack();
        Assert.Equal(requests + 1, world.RequestsOf("appopen"));
        Assert.False(loading.ActiveSelf);
    }

    /// <summary>
    /// The wait runs on scaled time: 19 s is too early, 5 s at scale 0 add nothing, and 1.1 s more
    /// make 20.1 s, when a try is allowed again.
    /// </summary>
    [Fact]
    public void A_failed_initialisation_is_tried_again_by_an_interstitial_show_at_most_once_per_20_seconds_of_game_time()
    {
        world = AdsWorld.Start(settings: s => s.SetAdapter(LocalAdSettings.MainAdapter, AdapterState.NotReady, "Timeout"));
        var m = world.Manager;
        var svc = world.Service;
        Assert.Equal(1, svc.Initializations);

        // Two shows in a row raise the count only from 1 to 2: the first uses up the retry and the
        // second finds the wait running.
        m.ShowInterstitial();   // armed from the start
        m.ShowInterstitial_GamePlayNew();
        Assert.Equal(2, svc.Initializations);
        world.Step(19f);
        m.ShowInterstitial();
        Assert.Equal(2, svc.Initializations);
        Time.TimeScale = 0f;    // the 20 seconds stand still with the game
        world.Step(5f);
        m.ShowInterstitial();
        Assert.Equal(2, svc.Initializations);
        Time.TimeScale = 1f;
        world.Step(1.1f);
        world.Online = false;   // offline: no attempt, and the retry stays armed
        m.ShowInterstitial();
        Assert.Equal(2, svc.Initializations);

        world.Online = true;
        svc.Settings.SetAdapter(LocalAdSettings.MainAdapter, AdapterState.Ready, "Ready");
        // The offline show did not use up the retry, so this one starts an attempt at once,
        // without another 20 s.
        m.ShowInterstitial();
        Assert.Equal(3, svc.Initializations);
        world.Settle();
        Assert.True(m.IsAdmobInitialized);
        // A successful retry goes on to the start-up loads, which fill the GamePlay slot without a
        // separate request from the test.
        Assert.True(m.IsInterstitialGamePlayAdReady());
        m.ShowInterstitial(); // initialised: no more attempts
        Assert.Equal(3, svc.Initializations);
    }
}
