using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

/// <summary>The screens against the real ad manager over the local advertising service.</summary>
public sealed class WithAdServiceTests : AdsUiTest, IDisposable
{
    // Made after each engine reset, which ends every service made before it.
    LocalAdService service;
    AdmobAdsManager m = null!;
    CrossPromotion cp = null!;

    public WithAdServiceTests()
    {
        service = new LocalAdService();
        AdServices.Current = service;
        // The scene's builder reads the service field when it runs and stores the manager and
        // promotions it creates. Loading the scene again after replacing the service therefore
        // rewires all three.
        SceneManager.AddTestScene("AdsUiServiceBoot", () =>
        {
            m = AdsSceneParts.AddManagerToBoot(service);
            cp = AdsUiSceneParts.AddToBoot(m);
        });
        SceneManager.AddTestScene("AdsUiServiceMenu", () => Canvas.Create());
        SceneManager.LoadNow("AdsUiServiceBoot");
        Settle();
    }

    /// <summary>
    /// Unregisters the service before ending it, so the static reference does not point at a
    /// disposed one.
    /// </summary>
    public void Dispose()
    {
        AdServices.Current = null;
        service.Dispose();
    }

    /// <summary>Frames until the service has answered everything and the answers have run on the main thread.</summary>
    void Settle()
    {
        // Each round lets the game issue requests and then waits for the service to answer them.
        // Several rounds are needed since an answer can trigger the next request, and the two
        // closing frames deliver the last answers.
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            Assert.True(service.WaitIdle());
        }
        Frames(2);
    }

    [Fact]
    public void The_cash_screen_pays_its_bonus_when_the_video_is_watched_to_the_end()
    {
        Assert.True(m.IsRewardedAdReady());
        SceneManager.LoadNow("AdsUiServiceMenu");
        var screen = AdsUiSceneParts.AddToMenu(SceneObject.Find("Canvas")!.Transform);
        Prefs.SetInt("Cash", 40);
        Prefs.SetInt("Score", 900);
        screen.SceneObject.SetActive(true);
        Assert.Equal(40, Prefs.GetInt("TotalCash"));

        Assert.True(UI.Click("Canvas/CashScreen/WatchVideo"));
        Settle();
        Assert.NotNull(service.Showing);
        // The marker is already back at 0 while the video is still on screen, before any reward
        // has been paid.
        Assert.Equal(0, Prefs.GetInt("Showing2XRewarded"));
        // Steps just past the required viewing time, so the reward is earned before the ad is
        // closed.
        Step(service.Settings.RewardSeconds + 0.2f);
        Settle();
        Assert.Equal(40, Prefs.GetInt("TotalCash")); // earned, but the game hears of it when it runs again
        Assert.True(service.CloseShowingAd());
        Settle();
        // The bonus adds 120 to the 40 carried in, and the score is left alone.
        Assert.Equal(160, Prefs.GetInt("TotalCash"));
        Assert.Equal("160  Total Cash", screen.TotalCash!.Value);
        Assert.Equal(900, Prefs.GetInt("Score"));
        Assert.True(Active(screen.NewReward));
    }

    [Fact]
    public void The_cross_promotion_panel_hides_the_loaded_banners_and_its_close_brings_them_back()
    {
        Assert.True(m.IsSmallBannerReady() && m.IsMediumBannerReady());
        m.ShowSmallBanner();
        m.ShowMediumBanner();
        var small = m.SmallBanner!;
        var medium = m.MediumBanner!;
        Assert.True(small.IsVisible && medium.IsVisible);
        Assert.Equal(AdPosition.BottomRight, medium.Position);

        // The manager answers for the promotions' lists and panel as the component that holds them does.
        Assert.Same(cp.CPInterstitial, m.CPInterstitial);
        Assert.Same(cp.CPSmallBanner, m.CPSmallBanner);
        Assert.Same(cp.CPMRec, m.CPMRec);
        m.ShowCrossPermotion_Interstitial();
        Assert.False(small.IsVisible);
        Assert.False(medium.IsVisible);
        // The flags stay true while the views are hidden, recording that both banners were wanted
        // before the panel covered them.
        Assert.True(AdmobAdsManager.isSmallBannerShowing && AdmobAdsManager.isMRecShowing);
        Assert.Equal(0f, Time.TimeScale);

        Assert.True(UI.Click($"{AdsUiSceneParts.OverlayName}/CPInterstitial0/Close"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(small.IsVisible);
        Assert.Equal(AdPosition.TopRight, small.Position);
        Assert.True(medium.IsVisible);
        // The medium banner returns in another corner than the bottom right where it was first
        // shown, so closing the panel does not simply restore the old position.
        Assert.Equal(AdPosition.BottomLeft, medium.Position);
    }

    [Fact]
    public void A_stand_in_shows_offline_before_the_banner_loads_and_gives_way_to_it()
    {
        // A fresh boot with the first loads answered late.
        Runtime.StartEmptyScene("Boot");
        AdmobAdsManager.ResetProcessState();
        service = new LocalAdService();
        AdServices.Current = service;
        // Must be set before the boot scene loads, since that load sends the first requests.
        // Getting no ad for them leaves the banner unready.
        service.Settings.Fill = AdFill.NoFill;
        SceneManager.LoadNow("AdsUiServiceBoot");
        Settle();
        Online = false;
        Assert.False(m.IsSmallBannerReady());
        m.ShowSmallBanner();
        Assert.True(cp.CPSmallBanner[0].ActiveSelf);

        Online = true;
        service.Settings.Fill = AdFill.Fill;
        m.LoadSmallBanner();
        Settle();
        Assert.True(m.IsSmallBannerReady());
        Assert.False(cp.CPSmallBanner[0].ActiveSelf); // the loaded banner took its place
        Assert.True(m.SmallBanner!.IsVisible);
    }
}
