using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using static CityDrift.Game.Tests.TestHost;

namespace CityDrift.Game.Tests.Ads;

/// <summary>
/// An ad manager without an advertising service whose readiness the test sets. It records the requests the
/// panels and screens make; a shown rewarded video clears "Showing2XRewarded" as the real one does.
/// </summary>
public sealed class UiFakeManager : AdmobAdsManager
{
    public bool SmallReady, MediumReady, RewardedReady, InterstitialReady;
    public readonly List<string> Calls = new();

    public override bool IsSmallBannerReady() => SmallReady;
    public override bool IsMediumBannerReady() => MediumReady;
    public override bool IsRewardedAdReady() => RewardedReady;
    public override bool IsInterstitialAdReady() => InterstitialReady;
    public override void LoadMediumBanner() => Calls.Add("LoadMediumBanner");
    public override void LoadRewardedVideo() => Calls.Add("LoadRewardedVideo");
    public override void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public override void ShowAppOpenAd() => Calls.Add("ShowAppOpenAd");

    public override void ShowSmallBanner(AdPosition p)
    {
        Calls.Add($"ShowSmallBanner({p})");
        if (!SmallReady) return;
        HideSmallBannerEvent();
        isSmallBannerShowing = true;
    }

    public override void ShowMediumBanner(AdPosition p)
    {
        Calls.Add($"ShowMediumBanner({p})");
        if (!MediumReady) return;
        HideMediumBannerEvent();
        isMRecShowing = true;
    }

    public override void HideSmallBannerEvent()
    {
        Calls.Add("HideSmallBannerEvent");
        base.HideSmallBannerEvent();
    }

    public override void HideMediumBannerEvent()
    {
        Calls.Add("HideMediumBannerEvent");
        base.HideMediumBannerEvent();
    }

    protected override void ShowNextCrossPromotionMediumBanner()
    {
        Calls.Add("CrossPromotionMediumBanner");
        base.ShowNextCrossPromotionMediumBanner();
    }

    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        Calls.Add("ShowRewardedVideo");
        base.ShowRewardedVideo(callback);
        if (!RewardedReady) return;
        RewardedReady = false;
        ForeGroundedAD = true;
        if (Prefs.GetInt("Showing2XRewarded") == 1) Prefs.SetInt("Showing2XRewarded", 0);
    }

    /// <summary>The service reports that the user has earned the reward of the last show.</summary>
    public void EarnReward() => rewardCallback?.Invoke();

    /// <summary>Keeps itself across scene loads when it wakes, as the real one does.</summary>
    public static UiFakeManager Create() => new SceneObject("AdsManager").AddComponent<UiFakeManager>();
}

/// <summary>A fresh process for each test (the host's reset), online unless asked otherwise.</summary>
public abstract class AdsUiTest
{
    protected AdsUiTest(string scene = "MainMenu", bool online = true)
    {
        ResetProcess(scene);
        Online = online;
    }

    protected static bool Online
    {
        set => SetOnline(value);
    }

    protected static TestLinkOpener Links => (TestLinkOpener)Platform.Links;

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/> of real time.</summary>
    protected static void Step(float seconds) => RunRealtime(seconds, 1f / 60f);

    protected static void Frames(int n) => RunFrames(n, 1f / 60f);

    protected static bool Active(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
