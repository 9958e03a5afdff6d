/*
 * Replaces the manager's ad calls with recorders, so tests can check which requests were made
 * without an ad service. A test creates it, sets the readiness fields, runs the game code and then
 * reads Calls.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;

namespace CityDrift.Game.Tests.Ads;

/// <summary>An ad manager whose readiness the test sets; it records every request in order.</summary>
public sealed class FakeAdsManager : AdmobAdsManager
{
    /// <summary>
    /// All start false, so nothing counts as ready until a test says so.
    /// </summary>
    public bool SmallReady, SmallTwoReady, InterstitialReady, GamePlayNewReady, RewardedReady;
    public readonly List<string> Calls = new();

    public override bool IsSmallBannerReady() => SmallReady;
    public override bool IsSmallBannerTwoReady() => SmallTwoReady;
    public override bool IsInterstitialAdReady() => InterstitialReady;
    public override bool IsInterstitialGamePlayNewAdReady() => GamePlayNewReady;
    public override bool IsRewardedAdReady() => RewardedReady;
    /// <summary>
    /// Recording a load does not change readiness: a test that expects an ad after a load must set
    /// the matching field itself.
    /// </summary>
    public override void LoadSmallBanner() => Calls.Add("LoadSmallBanner");
    public override void LoadSmallBannerTwo() => Calls.Add("LoadSmallBannerTwo");
    public override void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public override void LoadInterstitial_GamePlayNew() => Calls.Add("LoadInterstitial_GamePlayNew");
    public override void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public override void ShowInterstitial_GamePlayNew() => Calls.Add("ShowInterstitial_GamePlayNew");
    /// <summary>
    /// The position is part of the entry, so a comparison must include it, as in
    /// ShowSmallBanner(TopRight).
    /// </summary>
    public override void ShowSmallBanner(AdPosition p) => Calls.Add($"ShowSmallBanner({p})");
    public override void ShowSmallBannerTwo(AdPosition p) => Calls.Add($"ShowSmallBannerTwo({p})");
    public override void HideSmallBannerEvent() => Calls.Add("HideSmallBannerEvent");
    public override void ShowAppOpenAd() => Calls.Add("ShowAppOpenAd");
    /// <summary>
    /// Unlike the other overrides this one goes on to the base method, so the real handling of the
    /// callback still runs after the entry is recorded.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        Calls.Add("ShowRewardedVideo");
        base.ShowRewardedVideo(callback);
    }

    /// <summary>
    /// The object is kept across scene loads, so one manager and its Calls list last through a test
    /// that changes scenes.
    /// </summary>
    public static FakeAdsManager Create()
    {
        var o = new SceneObject("AdsManager");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<FakeAdsManager>();
    }
}
