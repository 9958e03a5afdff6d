/*
 * Starts the gameplay scene's two small banners, preloads its interstitial, and gives callers
 * parameterless methods for showing ads. Each request reads Manager afresh and stops there when it
 * is null, so the scene also runs without ads. Start shows a banner that is ready; otherwise it
 * loads it and leaves the showing to NewBanner or NewBannerTwo.
 */
using CityDrift.Engine;

namespace CityDrift.Game.Ads;

/// <summary>The gameplay scene's way of asking for ads. Every request does nothing when there is no manager.</summary>
public class AdsControl : Behaviour, LoadingPanelAds.IHost
{
    /// <summary>The facade of the current gameplay scene; the first to wake wins, a destroyed one is replaced.</summary>
    public static AdsControl? Instance;
    static AdsControl() => StaticState.Register(() => Instance = null, typeof(AdsControl));

    /// <summary>
    /// Present is tested first, so Instance is not read when there is no manager.
    /// </summary>
    static AdmobAdsManager? Manager => AdmobAdsManager.Present ? AdmobAdsManager.Instance : null;

    protected override void Awake()
    {
        if (!Instance.Alive()) Instance = this;
    }

    protected override void Start()
    {
        var m = Manager;
        if (m == null) return;
        if (m.IsSmallBannerReady()) m.ShowSmallBanner();
        else
        {
            // The delayed call comes three seconds later whether or not the load has finished by
            // then.
            Invoke(nameof(NewBanner), 3f);
            m.LoadSmallBanner();
        }
        if (m.IsSmallBannerTwoReady()) m.ShowSmallBannerTwo();
        else
        {
            Invoke(nameof(NewBannerTwo), 3f);
            m.LoadSmallBannerTwo();
        }
        // The interstitial is only made ready here; SowInterstialGamePlayNew is what shows it.
        if (m.IsInterstitialGamePlayNewAdReady()) Log.Info("IsInterstitialGamePlayNewAdReady AD  ");
        else m.LoadInterstitial_GamePlayNew();
    }

    public void Banner_Interstitial_AD()
    {
        var m = Manager;
        if (m != null) LoadingPanelAds.Request(this, m);
    }

    public void SowInterstial()
    {
        var m = Manager;
        if (m == null || !m.IsInterstitialAdReady()) return;
        m.ShowInterstitial();
        Log.Info("Interstitial AD ShowInterstitial ");
    }

    public void SowInterstialGamePlayNew()
    {
        var m = Manager;
        if (m == null || !m.IsInterstitialGamePlayNewAdReady()) return;
        m.ShowInterstitial_GamePlayNew();
        Log.Info("ShowInterstitial_GamePlayNew AD ShowInterstitial ");
    }

    public void RewardedAD()
    {
        var m = Manager;
        if (m == null || !m.IsRewardedAdReady()) return;
        // Cleared before the show call, so nothing set during the video is wiped.
        m.Reward_Num = 0;
        m.ShowRewardedVideoBtnEvent();
        Log.Info("ShowRewardedVideoBtnEvent AD ShowInterstitial ");
    }

    public void NewBanner() => Manager?.ShowSmallBanner();
    public void NewBannerTwo() => Manager?.ShowSmallBannerTwo();
    public void InterstitialAD() => Manager?.ShowInterstitial();
}
