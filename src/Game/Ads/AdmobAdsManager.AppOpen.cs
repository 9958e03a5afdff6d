/*
 * Keeps at most one app-open ad in hand and shows it when the player returns to the game.
 * LoadAppOpenAd sends the request; the answer arrives in AppOpenLoaded on the service thread,
 * which stores the ad, marks it loaded and hooks its events. OnApplicationPause then shows a
 * loaded ad behind a brief loading screen, or asks for one. When the ad closes or fails to show, a
 * main-thread step clears the state and requests the next, so the cycle continues. The service
 * thread and the main thread share the ad, its flags and its load status.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

public partial class AdmobAdsManager
{
    /// <summary>
    /// Volatile because the load callback writes these on the service thread while the main thread
    /// reads them in the load, show and resume checks.
    /// </summary>
    volatile IAppOpenAd? openAd;
    volatile bool appOpenLoaded, isShowingAppOpenAd;

    /// <summary>The loading screen shown on a resume before the app-open ad (scene data).</summary>
    public SceneObject? AppOpenLoading;

    public IAppOpenAd? appOpenAd => openAd;

    /// <summary>An app-open ad has loaded and has neither closed nor failed to show; <see cref="appOpenAd"/> holds it.</summary>
    public bool appopenLoaded { get => appOpenLoaded; set => appOpenLoaded = value; }

    public bool IsAppOpenAdReady() => true;

    /// <summary>Loads while none is held; the ads-off gate applies to the show only.</summary>
    public override void LoadAppOpenAd()
    {
        // A failed load leaves NoInventory or NotLoaded and no held ad, so neither outcome blocks
        // a later request; only a held ad or a pending load does.
        if (!isAdmobInitialized || openAd != null || Read(ref aoAdStatus) == AdLoadingStatus.Loading || !canShowAppOpen)
        {
            Logging.Log("Returning from loading app open ad");
            return;
        }
        if (!Online) return;
        var ads = Service;
        if (ads == null) return;
        Logging.Log("ZB >> Admob:App oppen ad:LoadRequest");
        var request = new AdRequest();
        // Set before the request goes out: the answer may come on another thread, and writing
        // Loading after it would overwrite Loaded and block later loads.
        Write(ref aoAdStatus, AdLoadingStatus.Loading);
        ads.LoadAppOpen(ADMOB_ID.ADMOB_APPOPEN_AD_ID, request, (ad, error) => AppOpenLoaded(ads, ad, error));
    }

    /// <summary>On the service thread.</summary>
    void AppOpenLoaded(IMobileAds ads, IAppOpenAd? ad, LoadAdError? error)
    {
        if (error != null)
        {
            ads.RunOnMainThread(() =>
            {
                Write(ref aoAdStatus, AdLoadingStatus.NoInventory);
                Logging.Log("ZB >> Admob: AppOpenAd:NoInventory ");
            });
            return;
        }
        if (ad == null)
        {
            ads.RunOnMainThread(() =>
            {
                Write(ref aoAdStatus, AdLoadingStatus.NotLoaded);
                Logging.Log("ZB >> Admob: AppOpen is null Error ");
            });
            Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }
        Logging.Log("App open ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
        // The ad is stored before appOpenLoaded turns true, so a main-thread reader that sees the
        // flag also finds the ad.
        openAd = ad;
        Write(ref aoAdStatus, AdLoadingStatus.Loaded);
        ads.RunOnMainThread(() => Logging.Log("ZB >> Admob:aoad:Loaded_"));
        appOpenLoaded = true;
        RegisterAppOpenEvents(ads, ad);
    }

    void RegisterAppOpenEvents(IMobileAds ads, IAppOpenAd ad)
    {
        ad.OnAdPaid += v => Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Logging.Log("App open ad recorded an impression.");
        ad.OnAdClicked += () => Logging.Log("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            Logging.Log("App open ad full screen content opened.");
            isShowingAppOpenAd = true;
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Logging.Log("App open ad full screen content closed.");
            // Clearing and reloading are handed to the main thread, since this event may be raised
            // on the service's own thread.
            ads.RunOnMainThread(AppOpenClosed);
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            ads.RunOnMainThread(AppOpenFailed);
            Log.Error("App open ad failed to open full screen content with error : " + (e?.ToString() ?? ""));
        };
    }

    /// <summary>
    /// The held ad and its status are cleared before the reload, because LoadAppOpenAd returns at
    /// once while openAd is set. If the device is offline the reload does nothing, and a later
    /// resume asks again.
    /// </summary>
    void AppOpenClosed()
    {
        openAd = null;
        isShowingAppOpenAd = false;
        Logging.Log("ZB >> Admob:aoad:Closed_");
        Write(ref aoAdStatus, AdLoadingStatus.NotLoaded);
        appOpenLoaded = false;
        LoadAppOpenAd();
    }

    void AppOpenFailed()
    {
        openAd = null;
        Write(ref aoAdStatus, AdLoadingStatus.NotLoaded);
        Logging.Log("ZB >> Admob:aoad:FailedToShow");
        appOpenLoaded = false;
        LoadAppOpenAd();
    }

    public override void ShowAppOpenAd()
    {
        if (!AdsAllowed || !isAdmobInitialized || !Online || isShowingAppOpenAd || !canShowAppOpen || !appOpenLoaded) return;
        Logging.Log("ZB >> Admob:aoad:ShowCall_H_Ecpm");
        Logging.Log("ZB >> Admob:aoad:WillDisplay_H_Ecpm");
        openAd?.Show();
    }

    /// <summary>
    /// A parameterless method that the delayed Invoke in OnApplicationPause can call by name; the
    /// show conditions are checked again at that moment, not when the delay starts.
    /// </summary>
    public void AppOpenWait() => ShowAppOpenAd();

    public void hideLoading()
    {
        Logging.Log("ZB >> Hiding loading Screen After App Open AD");
        if (AppOpenLoading.Alive()) AppOpenLoading!.SetActive(false);
    }

    public override void showLoading()
    {
        Logging.Log("ZB >> Showing loading Screen for App Open AD");
        if (AppOpenLoading.Alive()) AppOpenLoading!.SetActive(true);
    }

    public override void SHowBannerAfterAppOpenAd() { }

    /// <summary>
    /// Coming back to the game outside the boot scene: after the game's own full-screen ad or link nothing shows;
    /// otherwise a loaded app-open ad shows behind a short loading screen, or one is requested.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || SceneManager.ActiveSceneIndex == 0) return;
        // Back from the app-open ad itself: its close reloads, and showing the next one now would loop.
        if (isShowingAppOpenAd) return;
        // One-shot flag: the resume that finds it set clears it, so the following resume is
        // treated normally.
        if (ForeGroundedAD)
        {
            ForeGroundedAD = false;
            return;
        }
        // The loading screen goes up at once, the ad is shown at 0.5 s and the screen comes down
        // at 1 s, so it is still up when the ad starts. An ad requested in the other branch is not
        // shown on arrival; it waits for a later resume.
        if (appOpenLoaded)
        {
            if (AppOpenLoading.Alive()) AppOpenLoading!.SetActive(true);
            Invoke(nameof(hideLoading), 1f);
            Invoke(nameof(AppOpenWait), 0.5f);
        }
        else LoadAppOpenAd();
    }
}
