/*
 * Loads, shows and destroys interstitial ads in three slots that run through the same code and
 * differ only in their InterstitialSlot data. LoadSlot sends a request, SlotLoaded stores the ad
 * and attaches its events on the service thread, and ShowSlot puts a ready ad on screen. When the
 * ad closes, SlotClosed destroys it on the main thread, and the two gameplay slots then ask for
 * their next ad. The slots share one load status, iAdStatus, while each has its own ad and its own
 * static flags.
 */
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

public partial class AdmobAdsManager
{
    /// <summary>
    /// Read only when an ad closes or fails to open: Plain starts no new load, GamePlay reloads and
    /// on closing also restores game time, GamePlayNew only reloads.
    /// </summary>
    enum SlotKind { Plain, GamePlay, GamePlayNew }

    /// <summary>The public status flags of one interstitial slot; the service thread writes them too.</summary>
    sealed class SlotFlags
    {
        /// <summary>
        /// Volatile because both the service thread and the main thread use them. Each flag stands
        /// alone, so a reader can catch the moment between two writes, such as Playing already true
        /// and Loaded not yet false.
        /// </summary>
        public volatile bool Loaded, Playing, Shown;
    }

    /// <summary>One interstitial slot: its identifier, its ad and the few log texts that differ between slots.</summary>
    sealed class InterstitialSlot
    {
        public required SlotKind Kind;
        public required SlotFlags Flags;
        /// <summary>
        /// A function rather than a string, because ADMOB_ID is chosen in Awake, after the slot
        /// fields are built; LoadSlot calls it at each request.
        /// </summary>
        public required Func<AdmobId, string> Unit;
        public required string LoadedPrefix, FailedPrefix, NullLine, NotLoadedLine, ClickedLine, FailedToOpenPrefix;
        /// <summary>
        /// Set on the service thread, read and cleared on the main thread. Copy it to a local
        /// before testing and using it, so that both steps see the same ad.
        /// </summary>
        public volatile IInterstitialAd? Ad;
    }

    /// <summary>
    /// Static, unlike the slots, so the flags can be read without a manager and carry over from one
    /// manager to the next.
    /// </summary>
    static readonly SlotFlags plainFlags = new(), gamePlayFlags = new(), gamePlayNewFlags = new();

    readonly InterstitialSlot plainSlot = new()
    {
        Kind = SlotKind.Plain, Flags = plainFlags, Unit = id => id.ADMOB_INTERTITIAL_AD_ID,
        LoadedPrefix = "Interstitial ad loaded with response : ",
        FailedPrefix = "Interstitial ad failed to load an ad with error : ",
        NullLine = "Interstitial in null", NotLoadedLine = "Interstitial Not Loaded",
        ClickedLine = "Interstitial ad was clicked.",
        FailedToOpenPrefix = "Interstitial ad failed to open full screen content with error : ",
    };

    readonly InterstitialSlot gamePlaySlot = new()
    {
        Kind = SlotKind.GamePlay, Flags = gamePlayFlags, Unit = id => id.ADMOB_INTERTITIAL_AD_ID_GAMEPLAY,
        LoadedPrefix = "Interstitial ad loaded with response : ",
        FailedPrefix = "Interstitial ad failed to load an ad with error : ",
        NullLine = "Interstitial in null", NotLoadedLine = "Interstitial Not Loaded",
        ClickedLine = "Interstitial gameplay ad was clicked.",
        FailedToOpenPrefix = "Interstitial ad failed to open full screen content with error : ",
    };

    readonly InterstitialSlot gamePlayNewSlot = new()
    {
        Kind = SlotKind.GamePlayNew, Flags = gamePlayNewFlags, Unit = id => id.ADMOB_INTERTITIAL_AD_ID_GAMEPLAY_New,
        LoadedPrefix = "Interstitial_LoadedGamePlayNew ad loaded with response : ",
        FailedPrefix = "Interstitial_LoadedGamePlayNew ad failed to load an ad with error : ",
        NullLine = "InterstitialShowdGamePlayNew in null", NotLoadedLine = "InterstitialShowdGamePlayNew Not Loaded",
        ClickedLine = "Interstitial gameplay ad was clicked.",
        FailedToOpenPrefix = "LoadInterstitial_GamePlayNew ad failed to open full screen content with error : ",
    };

    /// <summary>
    /// Volatile because ShowSlot sets it and a finished load clears it on the service thread.
    /// </summary>
    static volatile bool foreGroundedAD;

    /// <summary>The game itself just sent the player away from the app; the next resume shows no app-open ad.</summary>
    public static bool ForeGroundedAD { get => foreGroundedAD; set => foreGroundedAD = value; }

    public IInterstitialAd? interstitial => plainSlot.Ad;
    public IInterstitialAd? interstitialGamePlay => gamePlaySlot.Ad;
    public IInterstitialAd? interstitialGamePlayNew => gamePlayNewSlot.Ad;

    /// <summary>
    /// The Loaded flags mirror load and display events for outside readers; whether a slot can show
    /// is decided by SlotReady, which asks the ad itself.
    /// </summary>
    public static bool Interstitial_Loaded { get => plainFlags.Loaded; set => plainFlags.Loaded = value; }
    public static bool Interstitial_LoadedGamePlay { get => gamePlayFlags.Loaded; set => gamePlayFlags.Loaded = value; }
    public static bool Interstitial_LoadedGamePlayNew { get => gamePlayNewFlags.Loaded; set => gamePlayNewFlags.Loaded = value; }
    /// <summary>Also the rewarded video's playing flag.</summary>
    public static bool isAdPlaying { get => plainFlags.Playing; set => plainFlags.Playing = value; }
    public static bool isAdPlayingGamePlay { get => gamePlayFlags.Playing; set => gamePlayFlags.Playing = value; }
    public static bool isAdPlayingGamePlayNew { get => gamePlayNewFlags.Playing; set => gamePlayNewFlags.Playing = value; }
    public static bool InterstitialShowd { get => plainFlags.Shown; set => plainFlags.Shown = value; }
    public static bool InterstitialShowdGamePlay { get => gamePlayFlags.Shown; set => gamePlayFlags.Shown = value; }
    public static bool InterstitialShowdGamePlayNew { get => gamePlayNewFlags.Shown; set => gamePlayNewFlags.Shown = value; }

    /// <summary>
    /// Clears the static flags only; ads held by a manager's slots are not destroyed here.
    /// </summary>
    static void ResetInterstitials()
    {
        foreach (var f in new[] { plainFlags, gamePlayFlags, gamePlayNewFlags }) f.Loaded = f.Playing = f.Shown = false;
    }

    // --- Readiness, loads and shows -----------------------------------------------------------------------

    public override bool IsInterstitialAdReady() => SlotReady(plainSlot);
    public override bool IsInterstitialGamePlayAdReady() => SlotReady(gamePlaySlot);
    public override bool IsInterstitialGamePlayNewAdReady() => SlotReady(gamePlayNewSlot);

    /// <summary>
    /// A held ad that can no longer be shown counts as not ready, which lets LoadSlot replace it.
    /// </summary>
    static bool SlotReady(InterstitialSlot slot) => slot.Ad is { } ad && ad.CanShowAd();

    public override void LoadInterstitial() => LoadSlot(plainSlot);
    public override void LoadInterstitial_GamePlay() => LoadSlot(gamePlaySlot);
    public override void LoadInterstitial_GamePlayNew() => LoadSlot(gamePlayNewSlot);

    public override void ShowInterstitial() => ShowSlot(plainSlot);
    public override void ShowInterstitial_GamePlay() => ShowSlot(gamePlaySlot);
    public override void ShowInterstitial_GamePlayNew() => ShowSlot(gamePlayNewSlot);

    public void DestroyInterAd() => DestroySlotAd(plainSlot);
    public void DestroyInterAdGamePlay() => DestroySlotAd(gamePlaySlot);
    public void DestroyInterAdGamePlayNew() => DestroySlotAd(gamePlayNewSlot);

    /// <summary>
    /// Does nothing on an empty slot, so repeated calls do no harm. The slot's flags and iAdStatus
    /// keep their values.
    /// </summary>
    void DestroySlotAd(InterstitialSlot slot)
    {
        var ad = slot.Ad;
        if (ad == null) return;
        Logging.Log("Destroying interstitial ad.");
        ad.Destroy();
        slot.Ad = null;
    }

    /// <summary>One request at a time across the three slots: they share <see cref="MediationHandler.iAdStatus"/>.</summary>
    void LoadSlot(InterstitialSlot slot)
    {
        // A refused request is dropped, not queued. For example, initialisation asks for the
        // gameplay slot twice, from MediationAdapterConsent and from FirstLoads; while the first
        // request is pending, the second returns here. Only Loading blocks the other slots; Loaded
        // does not.
        if (!isAdmobInitialized || SlotReady(slot) || Read(ref iAdStatus) == AdLoadingStatus.Loading || !AdsAllowed
            || !KVT_AdIDs.IfUseInetstitial || !KVT_AdIDs.IfUseInterinsidegameplay || !Online) return;
        var ads = Service;
        if (ads == null) return;
        // SlotReady was false above, so an ad still held here is a used or expired one; it is
        // released before its successor is requested.
        DestroySlotAd(slot);
        var request = new AdRequest();
        // Written before the request goes out: the answer comes on another thread, and a later
        // write could put Loading over its result and block further loads.
        Write(ref iAdStatus, AdLoadingStatus.Loading);
        ads.LoadInterstitial(slot.Unit(ADMOB_ID), request, (ad, error) => SlotLoaded(ads, slot, ad, error));
    }

    /// <summary>On the service thread: only the slot's own state changes here; the log line of a success is posted.</summary>
    void SlotLoaded(IMobileAds ads, InterstitialSlot slot, IInterstitialAd? ad, LoadAdError? error)
    {
        if (error != null)
        {
            // Both failure branches must move the status off Loading, or no slot could load again.
            // Nothing retries from here; the next load call does.
            Write(ref iAdStatus, AdLoadingStatus.NoInventory);
            slot.Flags.Loaded = false;
            Log.Error(slot.FailedPrefix + error);
            return;
        }
        if (ad == null)
        {
            Write(ref iAdStatus, AdLoadingStatus.NotLoaded);
            slot.Flags.Loaded = false;
            Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
            return;
        }
        string response = ad.GetResponseInfo()?.ToString() ?? "";
        ads.RunOnMainThread(() => Logging.Log(slot.LoadedPrefix + response));
        // The ad is stored and its events attached before Loaded is published, so whoever sees the
        // new status or flag finds the ad already in place.
        slot.Ad = ad;
        RegisterSlotEvents(ads, slot, ad);
        Write(ref iAdStatus, AdLoadingStatus.Loaded);
        slot.Flags.Loaded = true;
    }

    /// <summary>
    /// Called once for each loaded ad. The handlers capture this ad, so its closing acts on it even
    /// when the slot has moved on.
    /// </summary>
    void RegisterSlotEvents(IMobileAds ads, InterstitialSlot slot, IInterstitialAd ad)
    {
        ad.OnAdPaid += v => Logging.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Logging.Log("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Logging.Log(slot.ClickedLine);
        ad.OnAdFullScreenContentOpened += () =>
        {
            // An ad is used up once it opens, so it stops counting as loaded here, although the
            // slot holds it until it closes.
            Write(ref iAdStatus, AdLoadingStatus.NotLoaded);
            slot.Flags.Playing = true;
            slot.Flags.Loaded = false;
            ads.RunOnMainThread(() => Logging.Log("ZB >> Admob:iad:Displayed"));
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            slot.Flags.Playing = false;
            // Posted ahead of the reload: SlotClosed sets iAdStatus to NotLoaded, which would wipe
            // out the Loading of a new request if it ran afterwards.
            ads.RunOnMainThread(() => SlotClosed(slot, ad));
            if (slot.Kind == SlotKind.GamePlay)
                ads.RunOnMainThread(() =>
                {
                    // Sets normal speed whatever the scale was before the ad, and does so before
                    // the reload, whose gates may refuse.
                    Time.TimeScale = 1f;
                    LoadInterstitial_GamePlay();
                });
            else if (slot.Kind == SlotKind.GamePlayNew) ads.RunOnMainThread(LoadInterstitial_GamePlayNew);
        };
        // The failed ad stays in its slot; the reload destroys it if it can no longer be shown.
        // The plain slot only logs.
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error(slot.FailedToOpenPrefix + (e?.ToString() ?? ""));
            if (slot.Kind == SlotKind.GamePlay) ads.RunOnMainThread(LoadInterstitial_GamePlay);
            else if (slot.Kind == SlotKind.GamePlayNew) ads.RunOnMainThread(LoadInterstitial_GamePlayNew);
        };
        ForeGroundedAD = false;
    }

    /// <summary>The closing action: the ad that closed is destroyed; a newer ad already in the slot stays.</summary>
    void SlotClosed(InterstitialSlot slot, IInterstitialAd closed)
    {
        Write(ref iAdStatus, AdLoadingStatus.NotLoaded);
        closed.Destroy();
        if (slot.Ad == closed) slot.Ad = null;
        slot.Flags.Loaded = false;
        Logging.Log("ZB >> Admob:iad:Closed");
    }

    /// <summary>
    /// Being offline changes only the log line, since an ad already loaded can still be shown. No
    /// load starts here; without initialisation the call turns into a new attempt at it.
    /// </summary>
    void ShowSlot(InterstitialSlot slot)
    {
        if (AdsAllowed && isAdmobInitialized && KVT_AdIDs.IfUseInetstitial && KVT_AdIDs.IfUseInterinsidegameplay)
        {
            Logging.Log(Online ? "ZB >> Admob:iad:ShowCall_H_Ecpm" : "ZB >> Admob:iad:ShowCall:Offline");
            var ad = slot.Ad;
            if (ad == null) Logging.Log(slot.NullLine);
            else if (ad.CanShowAd())
            {
                Logging.Log("ZB >> Admob:iad:WillDisplay");
                // Set before Show, so the mark is already there when the ad takes the player out
                // of the app.
                ForeGroundedAD = true;
                ad.Show();
                // Records that Show was called, not that the ad opened; closing does not clear it.
                slot.Flags.Shown = true;
            }
            else Logging.Log(slot.NotLoadedLine);
            ForeGroundedAD = true;
        }
        else if (!isAdmobInitialized) TryingtoInitializedAgain();
    }
}
