using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class AdsControlWithManagerTests : IDisposable
{
    AdsWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void The_gameplay_facade_shows_loads_and_reloads_through_the_real_manager()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start(scene: "NewDrift");
        var m = world.Manager;
        var f = new SceneObject("AdsControl").AddComponent<AdsControl>();
        world.Frame();
        // Both small banners had loaded at start-up: on screen at once, top right and top left.
        Assert.True(AdmobAdsManager.isSmallBannerShowing);
        Assert.True(m.SmallBanner!.IsVisible && m.SmallBannerTwo!.IsVisible);
        Assert.Equal(AdPosition.TopRight, m.SmallBanner.Position);
        Assert.Equal(AdPosition.TopLeft, m.SmallBannerTwo.Position);
        Assert.False(f.IsInvoking());
        world.Settle();
        Assert.True(m.IsInterstitialGamePlayNewAdReady()); // preloaded by the facade

        f.SowInterstialGamePlayNew();
        Assert.True(AdsWorld.FullScreenCardUp);
        Assert.Contains("ShowInterstitial_GamePlayNew AD ShowInterstitial ", log.Lines);
        world.Settle();
        UI.Click("AdOverlay/FullScreen/Card/Close");
        world.Settle();
        Assert.True(m.IsInterstitialGamePlayNewAdReady()); // the slot reloaded itself

        // The loading wait: the plain slot is empty, so it is requested and shown three seconds later.
        f.Banner_Interstitial_AD();
        Assert.Contains("Banner is already loaded", log.Lines);
        world.Step(3.1f);
        Assert.True(AdsWorld.FullScreenCardUp);
        world.Service.CloseShowingAd();
        world.Settle();

        m.Reward_Num = 5;
        f.RewardedAD();
        Assert.Equal(0, m.Reward_Num);
        Assert.Equal("Rewarded video", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Kind"));
    }
}
