using CityDrift.Engine;
using CityDrift.Services;

namespace CityDrift.Game;

/// <summary>
/// The process-wide ad manager. This is its request surface: until the advertising service is started nothing
/// is ever loaded, so every readiness test answers false, loads are refused and shows show nothing.
/// </summary>
public partial class AdmobAdsManager : MediationHandler
{
    /// <summary>The manager of this process; the last one to wake wins.</summary>
    public static AdmobAdsManager? Instance;

    /// <summary>Set to 0 by every caller before a rewarded show; read only by the earned-reward handler.</summary>
    public int Reward_Num;

    /// <summary>There is a manager: the field is set and its object is alive.</summary>
    public static bool Present => Instance.Alive();

    protected override void Awake() => Instance = this;

    public override bool IsRewardedAdReady() => false;
    public override bool IsMediumBannerReady() => false;
    public override bool IsMediumBannerTwoReady() => false;
    public override bool IsSmallBannerReady() => false;
    public override bool IsSmallBannerTwoReady() => false;
    public override bool IsInterstitialAdReady() => false;
    public override bool IsInterstitialGamePlayAdReady() => false;
    public override bool IsInterstitialGamePlayNewAdReady() => false;
    public override void LoadSmallBanner() { }
    public override void LoadSmallBannerTwo() { }
    public override void LoadMediumBanner() { }
    public override void LoadMediumBannerTwo() { }
    public override void LoadInterstitial() { }
    public override void LoadInterstitial_GamePlay() { }
    public override void LoadInterstitial_GamePlayNew() { }
    public override void LoadRewardedVideo() { }
    public override void LoadAppOpenAd() { }
    public override void ShowInterstitial() { }
    public override void ShowInterstitial_GamePlay() { }
    public override void ShowInterstitial_GamePlayNew() { }
    public override void ShowSmallBanner(AdPosition position) { }
    public override void ShowSmallBannerTwo(AdPosition position) { }
    public override void ShowMediumBanner(AdPosition position) { }
    public override void ShowMediumBannerTwo(AdPosition position) { }
    public override void HideSmallBannerEvent() { }
    public override void HideSmallBannerTwoEvent() { }
    public override void HideMediumBannerEvent() { }
    public override void HideMediumBannerTwoEvent() { }
    public override void ShowAppOpenAd() { }
    public override void SHowBannerAfterAppOpenAd() { }
    public override void showLoading() { }

    /// <summary>The rewarded show keeps the callback of the latest request, also of one that showed nothing.</summary>
    protected RewardUserDelegate? rewardCallback;

    public override void ShowRewardedVideo(RewardUserDelegate callback) => rewardCallback = callback;

    /// <summary>Small banner one at the top right, or its cross-promotion stand-in; marked as showing either way.</summary>
    public void ShowSmallBanner()
    {
        if (IsSmallBannerReady()) ShowSmallBanner(AdPosition.TopRight);
        else
        {
            HideSmallBannerEvent();
            ShowNextCrossPromotionSmallBanner();
        }
        smallBannerShowing = true;
    }

    public void ShowSmallBannerTwo() => ShowSmallBannerTwo(AdPosition.TopLeft);

    public void ShowMediumBanner()
    {
        if (IsMediumBannerReady()) ShowMediumBanner(AdPosition.BottomRight);
        else
        {
            HideMediumBannerEvent();
            ShowNextCrossPromotionMediumBanner();
        }
    }

    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(EventGiveReward);

    /// <summary>The coins of a rewarded offer are credited before the video; this only logs and restores time.</summary>
    public void EventGiveReward()
    {
        Log.Info("Reward Successfully Given!");
        Time.TimeScale = 1f;
        if (Reward_Num == 0) Log.Info("No Need");
    }

    /// <summary>Small banner one should show as soon as it loads.</summary>
    protected bool smallBannerShowing;

    protected virtual void ShowNextCrossPromotionSmallBanner() { }
    protected virtual void ShowNextCrossPromotionMediumBanner() { }
}
