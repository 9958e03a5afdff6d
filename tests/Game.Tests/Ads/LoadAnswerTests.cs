using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class LoadAnswerTests : IDisposable
{
    AdsWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void An_answer_on_the_service_thread_changes_only_the_ad_layers_state_until_the_next_frame()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start(settle: false);
        var m = world.Manager;
        world.Frame();                        // first frame: the service starts
        Assert.True(world.Service.WaitIdle());
        world.Frame();                        // the completion runs here and sends the first loads
        Assert.Equal(6, world.Service.Requests.Count);
        Assert.True(world.Service.WaitIdle()); // every load has been answered on the service thread, no frame since

        // Full-screen slots keep their own state from the callback...
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.iAdStatus);
        Assert.True(AdmobAdsManager.Interstitial_LoadedGamePlay);
        Assert.True(m.appopenLoaded);
        // ...but nothing that the main thread owns has moved: the rewarded ad is taken over, the banners' result
        // steps run and the success lines are written only at the next frame.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.rAdStatus);
        Assert.Null(m.rewardBasedVideo);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.smallBannerStatus);
        Assert.False(m.IsSmallBannerReady());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Interstitial ad loaded with response : "));
        Assert.DoesNotContain("ZB >> Admob:smallBanner:Loaded", log.Lines);
        // A rewarded request now is refused: the state still reads Loading.
        m.LoadRewardedVideo();
        Assert.Equal(6, world.Service.Requests.Count);

        world.Frame();
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.rAdStatus);
        Assert.True(m.IsRewardedAdReady());
        Assert.True(m.IsSmallBannerReady());
        Assert.Contains("ZB >> Admob:smallBanner:Loaded", log.Lines);
        Assert.Contains("ZB >> Admob:rad:Loaded", log.Lines);
        Assert.Contains("RewardVideoReady", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("Interstitial ad loaded with response : {ResponseId: local-"));
        Assert.Contains("ZB >> Admob:aoad:Loaded_", log.Lines);
    }

    public static TheoryData<AdFill, string[]> FailedAnswers => new()
    {
        { AdFill.NoFill, new[] { "Error: Interstitial ad failed to load an ad with error : Code: 3", "Reward video Failed to Load. No Fill", "ZB >> Admob: AppOpenAd:NoInventory " } },
        { AdFill.Error, new[] { "Error: Interstitial ad failed to load an ad with error : Code: 2", "Reward video Failed to Load. No Fill", "ZB >> Admob: AppOpenAd:NoInventory " } },
        { AdFill.Empty, new[]
            {
                "Error: Unexpected error: Interstitial load event fired with null ad and null error.",
                "Error: Unexpected error: Rewarded load event fired with null ad and null error.",
                "ZB >> Admob: AppOpen is null Error ", "Error: Unexpected error: App open ad load event fired with  null ad and null error.",
            } },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void Failed_loads_are_logged_and_the_next_request_goes_out_again(AdFill answer, string[] lines)
    {
        using var log = Log.Capture();
        world = AdsWorld.Start(settings: s => s.Fill = answer);
        var m = world.Manager;
        foreach (var line in lines) Assert.Contains(log.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains("ZB >> Admob:smallBanner:Failed to Load", log.Lines);
        Assert.Contains("MRec:Failed to Load", log.Lines);
        var empty = answer == AdFill.Empty ? AdLoadingStatus.NotLoaded : AdLoadingStatus.NoInventory;
        Assert.Equal(empty, MediationHandler.iAdStatus);
        Assert.Equal(empty, MediationHandler.rAdStatus);
        Assert.Equal(empty, MediationHandler.aoAdStatus);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.smallBannerStatus);
        Assert.False(m.IsSmallBannerReady() || m.IsRewardedAdReady() || m.IsInterstitialGamePlayAdReady() || m.appopenLoaded);
        int before = world.Service.Requests.Count;

        // No retry by itself...
        world.Step(2f);
        Assert.Equal(before, world.Service.Requests.Count);

        // ...the next request of a caller goes out, into the same banner view.
        world.Service.Settings.Fill = AdFill.Fill;
        m.LoadInterstitial_GamePlay();
        m.LoadSmallBanner();
        m.LoadRewardedVideo();
        m.LoadAppOpenAd();
        world.Settle();
        Assert.Equal(before + 4, world.Service.Requests.Count);
        Assert.True(m.IsInterstitialGamePlayAdReady() && m.IsSmallBannerReady() && m.IsRewardedAdReady() && m.appopenLoaded);
        Assert.Single(log.Lines, "Creating banner view.");
        Assert.Equal(3, world.Service.Banners.Count); // medium rectangle two is never loaded by the game
    }
}
