using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The menu's ad requests, straight to the ad manager: the ready banners at the first frame, the ad step of every
/// loading wait, and the shop's rewarded coin offer. With no manager each does nothing (the offer still sends its event).
/// </summary>
public sealed partial class MenuManager : LoadingPanelAds.IHost
{
    public const int RewardedCoins = 500;

    void ShowReadyBanners()
    {
        var m = FrontEndUi.Ads;
        if (m == null) return;
        if (m.IsSmallBannerReady()) m.ShowSmallBanner();
        if (m.IsSmallBannerTwoReady()) m.ShowSmallBannerTwo();
    }

    public void Banner_Interstitial_AD()
    {
        var m = FrontEndUi.Ads;
        if (m != null) LoadingPanelAds.Request(this, m);
    }

    public void NewBanner() => FrontEndUi.Ads?.ShowSmallBanner();
    public void NewBannerTwo() => FrontEndUi.Ads?.ShowSmallBannerTwo();
    public void InterstitialAD() => FrontEndUi.Ads?.ShowInterstitial();

    /// <summary>The coins are credited before the video, whatever becomes of it.</summary>
    public void RewardCoins()
    {
        var m = FrontEndUi.Ads;
        if (m != null && m.IsRewardedAdReady())
        {
            m.Reward_Num = 0;
            CoinBalance.Credit(RewardedCoins);
            m.ShowRewardedVideoBtnEvent();
            Log.Info("ShowRewardedVideoBtnEvent AD ShowInterstitial ");
        }
        GameAnalytics.Event("Coins_Reward_shopPanel_mainmenu");
    }
}
