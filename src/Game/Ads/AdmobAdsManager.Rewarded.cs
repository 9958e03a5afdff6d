using System.Globalization;
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

public partial class AdmobAdsManager
{
    const string DoubleRewardKey = GiveRewardvideoAd.Showing2XRewardedKey;

    volatile IRewardedAd? rewardedAd;

    /// <summary>The rewarded video held, from its posted load action until a later load destroys it.</summary>
    public IRewardedAd? rewardBasedVideo => rewardedAd;

    /// <summary>The callback of the latest rewarded show request, also of one that showed nothing.</summary>
    static RewardUserDelegate? NotifyReward;

    public static bool RewardVideoShowed;

    /// <summary>Kept under its first name for the callers of the surface.</summary>
    protected RewardUserDelegate? rewardCallback => NotifyReward;

    static void ResetRewarded()
    {
        NotifyReward = null;
        RewardVideoShowed = false;
    }

    public override bool IsRewardedAdReady() => rewardedAd is { } ad && ad.CanShowAd();

    /// <summary>Loads without the ads-off gate or the switches: a rewarded video is something the player asks for.</summary>
    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized || IsRewardedAdReady() || Read(ref rAdStatus) == AdLoadingStatus.Loading || !Online) return;
        var ads = Service;
        if (ads == null) return;
        Logging.Log("ZB >> Admob:rad:LoadRequest");
        if (rewardedAd != null) DestroyRewardAd();
        var request = new AdRequest();
        Write(ref rAdStatus, AdLoadingStatus.Loading);
        ads.LoadRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID, request, (ad, error) => RewardedLoaded(ads, ad, error));
    }

    /// <summary>On the service thread; the ad itself is taken over on the main thread.</summary>
    void RewardedLoaded(IMobileAds ads, IRewardedAd? ad, LoadAdError? error)
    {
        if (error != null)
        {
            ads.RunOnMainThread(() => Logging.Log("Reward video Failed to Load. No Fill"));
            Write(ref rAdStatus, AdLoadingStatus.NoInventory);
            return;
        }
        if (ad == null)
        {
            Write(ref rAdStatus, AdLoadingStatus.NotLoaded);
            Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
            return;
        }
        ads.RunOnMainThread(() =>
        {
            Logging.Log("ZB >> Admob:rad:Loaded");
            rewardedAd = ad;
            RegisterRewardEvents(ads, ad);
            Write(ref rAdStatus, AdLoadingStatus.Loaded);
            RewardVideoLoadedEvent?.Invoke();
        });
    }

    public void DestroyRewardAd()
    {
        var ad = rewardedAd;
        if (ad == null) return;
        Logging.Log("Destroying rewarded ad.");
        ad.Destroy();
        rewardedAd = null;
    }

    void RegisterRewardEvents(IMobileAds ads, IRewardedAd ad)
    {
        ad.OnAdPaid += v => Logging.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Logging.Log("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Logging.Log("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isAdPlaying = true;
            Write(ref rAdStatus, AdLoadingStatus.NotLoaded);
            ads.RunOnMainThread(() => Logging.Log("ZB >> Admob:RewardVideo :Displayed"));
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            isAdPlaying = false;
            Write(ref rAdStatus, AdLoadingStatus.NotLoaded);
            Logging.Log("ZB >> Admob:rad:Closed_H_Ecpm");
            ads.RunOnMainThread(LoadRewardedVideo);
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Write(ref rAdStatus, AdLoadingStatus.NotLoaded);
            Logging.Log("ZB >> Admob:rad:FailedToShow");
            Log.Error("Rewarded ad failed to open full screen content with error : " + (e?.ToString() ?? ""));
            ads.RunOnMainThread(LoadRewardedVideo);
        };
    }

    /// <summary>Shows a ready video whatever the gates say; the callback is kept even when nothing shows.</summary>
    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        Logging.Log("ZB >> Admob:rad:ShowCall");
        NotifyReward = callback;
        var ad = rewardedAd;
        var ads = Service;
        if (ad == null || ads == null || !ad.CanShowAd())
        {
            Logging.Log("Rewarded ad is not ready yet.");
            return;
        }
        Logging.Log("ZB >> Admob:rad:WillDisplay");
        ForeGroundedAD = true;
        ad.Show(reward => ads.RunOnMainThread(() => GrantReward(reward)));
        RewardVideoShowed = true;
        if (Prefs.GetInt(DoubleRewardKey) == 1) Prefs.SetInt(DoubleRewardKey, 0);
    }

    /// <summary>The earned-reward action, on the main thread: the latest kept callback runs.</summary>
    static void GrantReward(Reward reward)
    {
        var cb = NotifyReward;
        // A callback of a screen that went with its scene has nothing left to act on.
        if (cb != null && !(cb.Target is Component c && !c.IsAlive)) cb();
        Logging.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
    }

    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(EventGiveReward);

    /// <summary>The coins of a rewarded offer are credited before the video; this only logs and restores time.</summary>
    public void EventGiveReward()
    {
        Log.Info("Reward Successfully Given!");
        Time.TimeScale = 1f;
        if (Reward_Num == 0) Log.Info("No Need");
    }

    /// <summary>A fresh video shortens the rewarded loading bar enabled last.</summary>
    public void RewardAdReadytoShow()
    {
        Logging.Log("RewardVideoReady");
        if (ShortenRewardLoadingBar?.Invoke() == true) Logging.Log("RewardVideoReady///");
    }

    public void DisableLoadingAD() { }
}
