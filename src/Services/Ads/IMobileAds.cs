using CityDrift.Engine;

namespace CityDrift.Services.Ads;

/// <summary>
/// The mobile advertising service with mediation, as the ad manager sees it. Loads answer, and ad events
/// arrive, on the service's own thread; <see cref="RunOnMainThread"/> hands work back to the game.
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the service; the handler runs on the service's thread once every adapter has reported.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Runs the action on the main thread during the next frame, in posting order.</summary>
    void RunOnMainThread(Action action);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> callback);
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> callback);
    void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback);

    /// <summary>The per-network privacy calls of the mediation adapters.</summary>
    IMediationPrivacy Privacy { get; }
}

/// <summary>A banner placed in the window. Once loaded the service refreshes it by itself.</summary>
public interface IBannerView
{
    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;
    event Action? OnAdClicked;
    event Action<AdValue>? OnAdPaid;

    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void Destroy();
    ResponseInfo? GetResponseInfo();
}

/// <summary>What every full-screen format has in common; each loaded ad shows at most once.</summary>
public interface IFullScreenAd
{
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError?>? OnAdFullScreenContentFailed;

    string AdUnitId { get; }
    bool CanShowAd();
    void Destroy();
    ResponseInfo? GetResponseInfo();
}

public interface IInterstitialAd : IFullScreenAd { void Show(); }
public interface IAppOpenAd : IFullScreenAd { void Show(); }
public interface IRewardedAd : IFullScreenAd { void Show(Action<Reward> onUserEarnedReward); }

/// <summary>Privacy settings of the mediated networks, one call per network as each network's adapter has it.</summary>
public interface IMediationPrivacy
{
    void ApplovinSetHasUserConsent(bool consent);
    void ApplovinSetDoNotSell(bool doNotSell);
    void LiftoffMonetizeSetCcpaStatus(bool optedOut);
    void InMobiUpdateGdprConsent(IReadOnlyDictionary<string, string> consent);
    void MetadataNetworkSet(string key, bool value);
}

/// <summary>The advertising service the game uses; none until the boot scene (or a test) puts one in place.</summary>
public static class AdServices
{
    static AdServices() => StaticState.Register(() => Current = null, typeof(AdServices));

    public static IMobileAds? Current { get; set; }
}
