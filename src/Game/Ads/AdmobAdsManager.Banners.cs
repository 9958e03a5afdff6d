/*
 * Runs two small banners and two medium rectangles through one shared set of load, show and hide
 * steps, driven by a table that holds what differs between them. A load creates the view if
 * needed, requests an ad and keeps the view hidden; the service's answer is passed to the main
 * thread, which updates the placement's flags and status. A show needs a loaded placement, and
 * hides what is up before it puts the view on screen. The first banner and the first rectangle
 * fall back to cross-promotion when nothing is loaded. Flags and statuses are static and shared by
 * all managers, while the views belong to one manager.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

public partial class AdmobAdsManager
{
    /// <summary>
    /// A class field cannot hold a ref to a static field, so a placement stores a function that
    /// returns one. Read and Write then act on the status field itself, not on a copy.
    /// </summary>
    delegate ref AdLoadingStatus StatusField();

    /// <summary>What tells the four banner placements apart: their fields, their log lines and their extras.</summary>
    sealed class BannerPlacement
    {
        public required StatusField Status;
        /// <summary>
        /// Called on each load and show, so a changed setting takes effect at the next call without
        /// rebuilding the table. Unit works the same way, and is asked when the view is created.
        /// </summary>
        public required Func<bool> Switch;
        public required Func<AdmobId, string> Unit;
        public required AdSize Size;
        public required AdPosition CreatedAt;
        /// <summary>
        /// Medium only changes which log lines LoadBanner writes and when. CentreInScene lets the
        /// view be created at the top centre in the one scene named by BannerCentringScene.
        /// </summary>
        public bool Medium, CentreInScene;
        /// <summary>
        /// Null in the medium rectangles' entries, for which CreateBannerView then logs nothing.
        /// </summary>
        public string? CreateLine, CreatedLine;
        public required string AlreadyLoaded, Request, FirstLoad, Refreshed, FailedNever, FailedAfter;
        public required string NotLoaded, WillDisplay, ErrorPrefix, Refused, HideLine;
        /// <summary>
        /// Slot of this placement's view in bannerViews. It must equal the entry's position in
        /// bannerState, because SmallOne to MRecTwo and the static flags below look entries up by
        /// position.
        /// </summary>
        public required int Index;
        /// <summary>
        /// Loaded turns true at the first successful load and stays true through later failures.
        /// Showing means the placement is wanted on screen, which can be true before any ad has
        /// loaded.
        /// </summary>
        public bool Loaded, Showing;
    }

    // The loaded and showing flags are process-wide; each manager creates and keeps its own views.
    static readonly BannerPlacement[] bannerState = MakeBannerPlacements();
    /// <summary>
    /// Four slots, one for each entry in the table; a fifth placement would need a longer array as
    /// well as its own entry.
    /// </summary>
    readonly IBannerView?[] bannerViews = new IBannerView?[4];
    /// <summary>
    /// Returns the slot by reference so that CreateBannerView can assign through it as well as read
    /// it.
    /// </summary>
    ref IBannerView? ViewOf(BannerPlacement p) => ref bannerViews[p.Index];
    BannerPlacement SmallOne => bannerState[0];
    BannerPlacement SmallTwo => bannerState[1];
    BannerPlacement MRecOne => bannerState[2];
    BannerPlacement MRecTwo => bannerState[3];

    /// <summary>
    /// Entry order matters: 0 and 1 are the small banners, 2 and 3 the medium rectangles. The
    /// lambdas read their static fields when called, so building the table does not fix any status,
    /// switch or unit id.
    /// </summary>
    static BannerPlacement[] MakeBannerPlacements() => new[]
    {
        new BannerPlacement
        {
            Index = 0, Status = () => ref smallBannerStatus, Switch = () => KVT_AdIDs.IfUseSmallBanner, Unit = id => id.ADMOB_BANNER_AD_ID,
            Size = AdSize.Banner, CreatedAt = AdPosition.TopRight, CentreInScene = true,
            CreateLine = "Creating banner view.", CreatedLine = "Banner view created.",
            AlreadyLoaded = "Banner is Already loaded", Request = "Small Banner Loading Request Send",
            FirstLoad = "ZB >> Admob:smallBanner:Loaded", Refreshed = "SmallBanner:Refreshed Success",
            FailedNever = "ZB >> Admob:smallBanner:Failed to Load", FailedAfter = "SmallBanner:Refresh_Failed",
            NotLoaded = "Error Trying to show CustomFirst_Ecpm ButNot Loaded", WillDisplay = "ZB >> Admob:smallBanner:WillDisplay",
            ErrorPrefix = "Small Banner Error: ", HideLine = "ZB >> Admob:smallBanner:Hide",
            Refused = "ZB >> Admob:smallBanner:ShowRefused (ads off, not initialised or switched off)",
        },
        new BannerPlacement
        {
            Index = 1, Status = () => ref smallBannerStatusTwo, Switch = () => KVT_AdIDs.IfUseSmallBannerTwo, Unit = id => id.ADMOB_BANNER_AD_ID_Two,
            Size = AdSize.Banner, CreatedAt = AdPosition.TopLeft, CentreInScene = true,
            CreateLine = "Creating banner Two view.", CreatedLine = "Banner Two view created.",
            AlreadyLoaded = "BannerTwo is Already loaded", Request = "Small Banner Two Loading Request Send",
            FirstLoad = "ZB >> Admob:smallBannerTwo:Loaded", Refreshed = "SmallBanner:Refreshed Success",
            FailedNever = "ZB >> Admob:smallBanner:Failed to Load", FailedAfter = "SmallBanner:Refresh_Failed",
            NotLoaded = "Error Trying to show CustomFirst_Ecpm ButNot Loaded", WillDisplay = "ZB >> Admob:smallBannerTwo:WillDisplay",
            ErrorPrefix = "Small Banner Two Error: ", HideLine = "ZB >> Admob:smallBannerTwo:Hide",
            Refused = "ZB >> Admob:smallBannerTwo:ShowRefused (ads off, not initialised or switched off)",
        },
        new BannerPlacement
        {
            Index = 2, Status = () => ref mediumBannerStatus, Switch = () => KVT_AdIDs.IfUseMRec, Unit = id => id.ADMOB_MEDIUMBANNER_AD_ID,
            Size = AdSize.MediumRectangle, CreatedAt = AdPosition.BottomRight, Medium = true,
            AlreadyLoaded = "Loading Call Skip: MRec is Already Loaded", Request = "Loading Call MRec ",
            FirstLoad = "MRec:Loaded_", Refreshed = "New MRec Loaded ,Previous replaced",
            FailedNever = "MRec:Failed to Load", FailedAfter = "MRec:Refresh_Failed",
            NotLoaded = "Error Trying to show MRec CustomFirst_Ecpm ButNot Loaded", WillDisplay = "MRec :WillDisplay_CustomFirst_Ecpm",
            ErrorPrefix = "MRec Error: ", HideLine = "ZB >> Admob:mediumBanner:Hide",
            Refused = "ZB >> Admob:mediumBanner:ShowRefused (ads off, not initialised or switched off)",
        },
        new BannerPlacement
        {
            Index = 3, Status = () => ref mediumBannerStatusTwo, Switch = () => KVT_AdIDs.IfUseMRecTwo, Unit = id => id.ADMOB_MEDIUMBANNER_AD_ID_Two,
            Size = AdSize.MediumRectangle, CreatedAt = AdPosition.BottomLeft, Medium = true,
            AlreadyLoaded = "Loading Call Skip: MRec Two is Already Loaded", Request = "Loading Call MRec Two ",
            FirstLoad = "MRec Two :Loaded_", Refreshed = "New MRec Two Loaded ,Previous replaced",
            FailedNever = "MRec:Failed to Load", FailedAfter = "MRec Two:Refresh_Failed",
            NotLoaded = "Error Trying to show MRec Two CustomFirst_Ecpm ButNot Loaded", WillDisplay = "MRec Two :WillDisplay_CustomFirst_Ecpm",
            ErrorPrefix = "MRec Two Error: ", HideLine = "ZB >> Admob:mediumBanner:Hide",
            Refused = "ZB >> Admob:mediumBanner:ShowRefused (ads off, not initialised or switched off)",
        },
    };

    /// <summary>
    /// Static flags outlive a manager and its views, so without this a new manager would take a
    /// placement as loaded while its own view slot is still empty.
    /// </summary>
    static void ResetBanners()
    {
        foreach (var b in bannerState) b.Loaded = b.Showing = false;
    }

    // --- Fields as the rest of the game names them -------------------------------------------------------

    public IBannerView? SmallBanner => bannerViews[0];
    public IBannerView? SmallBannerTwo => bannerViews[1];
    public IBannerView? MediumBanner => bannerViews[2];
    public IBannerView? MediumBannerTwo => bannerViews[3];

    /// <summary>
    /// These properties read and write the table's own flags, so setting one from outside changes
    /// behaviour: a Loaded flag set to true makes LoadBanner skip its request, and a Showing flag
    /// set to true makes the next load raise the show event.
    /// </summary>
    public static bool isSmallBannerLoaded { get => bannerState[0].Loaded; set => bannerState[0].Loaded = value; }
    public static bool isSmallBannerLoadedTwo { get => bannerState[1].Loaded; set => bannerState[1].Loaded = value; }
    public static bool isMediumBannerLoaded { get => bannerState[2].Loaded; set => bannerState[2].Loaded = value; }
    public static bool isMediumBannerLoadedTwo { get => bannerState[3].Loaded; set => bannerState[3].Loaded = value; }
    public static bool isSmallBannerShowing { get => bannerState[0].Showing; set => bannerState[0].Showing = value; }
    public static bool isSmallBannerShowingTwo { get => bannerState[1].Showing; set => bannerState[1].Showing = value; }
    public static bool isMRecShowing { get => bannerState[2].Showing; set => bannerState[2].Showing = value; }
    public static bool isMRecShowingTwo { get => bannerState[3].Showing; set => bannerState[3].Showing = value; }

    /// <summary>Small banner one should show as soon as it loads.</summary>
    protected bool smallBannerShowing { get => isSmallBannerShowing; set => isSmallBannerShowing = value; }

    // --- Readiness and loads -----------------------------------------------------------------------------

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;
    public override bool IsSmallBannerTwoReady() => isSmallBannerLoadedTwo;
    public override bool IsMediumBannerReady() => isMediumBannerLoaded;
    public override bool IsMediumBannerTwoReady() => isMediumBannerLoadedTwo;

    public override void LoadSmallBanner() => LoadBanner(SmallOne);
    public override void LoadSmallBannerTwo() => LoadBanner(SmallTwo);
    public override void LoadMediumBanner() => LoadBanner(MRecOne);
    public override void LoadMediumBannerTwo() => LoadBanner(MRecTwo);

    /// <summary>
    /// Sends at most one request at a time per placement and none once it is loaded. The checks run
    /// from local state to connection to service, and a refusal changes nothing, so the caller can
    /// simply try again later.
    /// </summary>
    void LoadBanner(BannerPlacement p)
    {
        bool refused = !AdsAllowed || Read(ref p.Status()) == AdLoadingStatus.Loading || !isAdmobInitialized || !p.Switch();
        if (refused)
        {
            if (!p.Medium) Logging.Log("NotLoading return");
            return;
        }
        if (!Online) return;
        if (p.Medium) Logging.Log(p.Request);
        // A loaded placement is not requested again here. A later load event for the same view is
        // therefore treated as a refresh in BannerLoaded.
        if (p.Loaded)
        {
            Logging.Log(p.AlreadyLoaded);
            return;
        }
        if (!p.Medium) Logging.Log(p.Request);
        var ads = Service;
        if (ads == null) return;
        // The view is created once and reused, so a retry after a failed load sends a new request
        // on the same view and does not subscribe the events twice.
        if (ViewOf(p) == null) CreateBannerView(ads, p);
        var view = ViewOf(p)!;
        view.LoadAd(new AdRequest());
        Write(ref p.Status(), AdLoadingStatus.Loading);
        // Keeps the view off screen while it loads; ShowBanner makes it visible.
        view.Hide();
    }

    /// <summary>
    /// Creates the view ahead of time without requesting an ad. The null check keeps an existing
    /// view from being replaced and left without an owner.
    /// </summary>
    public void Create_SmallBannerView() { if (Service is { } ads && SmallBanner == null) CreateBannerView(ads, SmallOne); }
    public void Create_SmallBannerViewTwo() { if (Service is { } ads && SmallBannerTwo == null) CreateBannerView(ads, SmallTwo); }

    void CreateBannerView(IMobileAds ads, BannerPlacement p)
    {
        if (p.CreateLine != null) Logging.Log(p.CreateLine);
        // Example: small banner one is created at the top centre in the centring scene and at the
        // top right elsewhere. This is only the starting place, as ShowBanner sets the position
        // again.
        var position = p.CentreInScene && string.Equals(SceneManager.ActiveSceneName, BannerCentringScene, StringComparison.Ordinal)
            ? AdPosition.Top : p.CreatedAt;
        var view = ads.CreateBannerView(p.Unit(ADMOB_ID), p.Size, position);
        ViewOf(p) = view;
        // The service may answer on its own thread: hand the result step to the main thread and touch nothing here.
        view.OnBannerAdLoaded += () => ads.RunOnMainThread(() => BannerLoaded(p));
        // The error itself is dropped; only the status and a log line record the failure.
        view.OnBannerAdLoadFailed += _ => ads.RunOnMainThread(() => BannerFailed(p));
        if (p.CreatedLine != null) Logging.Log(p.CreatedLine);
    }

    /// <summary>
    /// Runs on the main thread for first loads and refreshes alike. Both end with status Loaded;
    /// only the first sets the flag, and the log line tells them apart.
    /// </summary>
    void BannerLoaded(BannerPlacement p)
    {
        if (p.Loaded)
        {
            Logging.Log(p.Refreshed);
            Write(ref p.Status(), AdLoadingStatus.Loaded);
        }
        else
        {
            p.Loaded = true;
            Write(ref p.Status(), AdLoadingStatus.Loaded);
            Logging.Log(p.FirstLoad);
        }
        if (!p.Showing) return;
        if (p == SmallOne) SM_ShowEvent?.Invoke();
        else if (p == SmallTwo) SM_ShowEventTwo?.Invoke();
        else if (p == MRecOne) MRec_ShowEvent?.Invoke();
        else MRec_ShowEventTwo?.Invoke();
    }

    /// <summary>
    /// Loaded is left alone: after a failed refresh the earlier ad still counts as available, while
    /// a placement that never loaded stays not ready. NoInventory also lifts the Loading block, so
    /// an unloaded placement can be requested again.
    /// </summary>
    void BannerFailed(BannerPlacement p)
    {
        Write(ref p.Status(), AdLoadingStatus.NoInventory);
        Logging.Log(p.Loaded ? p.FailedAfter : p.FailedNever);
    }

    // --- Shows and hides ----------------------------------------------------------------------------------

    public override void ShowSmallBanner(AdPosition position) => ShowBanner(SmallOne, position, HideSmallBannerEvent);
    public override void ShowSmallBannerTwo(AdPosition position) => ShowBanner(SmallTwo, position, HideSmallBannerTwoEvent);
    public override void ShowMediumBanner(AdPosition position) => ShowBanner(MRecOne, position, HideMediumBannerEvent);
    public override void ShowMediumBannerTwo(AdPosition position) => ShowBanner(MRecTwo, position, HideMediumBannerTwoEvent);

    void ShowBanner(BannerPlacement p, AdPosition position, Action hide)
    {
        try
        {
            if (!AdsAllowed || !isAdmobInitialized || !p.Switch())
            {
                Logging.Log(p.Refused);
                return;
            }
            if (!p.Loaded)
            {
                Logging.Log(p.NotLoaded);
                return;
            }
            // Must come before the show: it hides the same view and clears Showing, which is set
            // again only at the end. If a call in between throws, the exception is logged and
            // Showing stays false.
            hide();
            Logging.Log(p.WillDisplay);
            ViewOf(p)?.Show();
            ViewOf(p)?.SetPosition(position);
            p.Showing = true;
        }
        catch (Exception e)
        {
            Logging.Log(p.ErrorPrefix + e.Message);
        }
    }

    public override void HideSmallBannerEvent()
    {
        HideBanner(SmallOne);
        Hide_CP_SmallBanner();
        Logging.Log(SmallOne.HideLine);
    }

    public override void HideSmallBannerTwoEvent()
    {
        HideBanner(SmallTwo);
        Logging.Log(SmallTwo.HideLine);
    }

    public override void HideMediumBannerEvent()
    {
        HideBanner(MRecOne);
        if (isCP_MRec_Showing) Hide_CP_MediumBanner();
        Logging.Log(MRecOne.HideLine);
    }

    public override void HideMediumBannerTwoEvent()
    {
        HideBanner(MRecTwo);
        Logging.Log(MRecTwo.HideLine);
    }

    /// <summary>
    /// Clearing Showing matters even when there is no view yet: it stops an ad that arrives later
    /// from raising its show event. Loaded is kept, so the banner can be shown again without a new
    /// request.
    /// </summary>
    void HideBanner(BannerPlacement p)
    {
        p.Showing = false;
        ViewOf(p)?.Hide();
    }

    // --- Shows without a position ---------------------------------------------------------------------------

    /// <summary>Small banner one at the top right, or its cross-promotion stand-in; marked as showing either way.</summary>
    public void ShowSmallBanner() => ShowSmallBannerAt(AdPosition.TopRight);

    public void ShowSmallBannerCenter() => ShowSmallBannerAt(AdPosition.Top);

    /// <summary>
    /// Picks the real banner when one is loaded. Otherwise it clears whatever is up and moves on to
    /// the next cross-promotion banner.
    /// </summary>
    void ShowSmallBannerAt(AdPosition position)
    {
        if (IsSmallBannerReady()) ShowSmallBanner(position);
        else
        {
            HideSmallBannerEvent();
            ShowNextCrossPromotionSmallBanner();
        }
        // Must stay last, because HideSmallBannerEvent above clears this flag. With it set, the
        // ad's arrival raises SM_ShowEvent in BannerLoaded.
        smallBannerShowing = true;
    }

    public void ShowSmallBannerTwo() => ShowSmallBannerTwo(AdPosition.TopLeft);
    public void ShowSmallBannerTwoCenter() => ShowSmallBannerTwo(AdPosition.Top);

    /// <summary>Medium rectangle one at the bottom right, or its cross-promotion stand-in (not marked as showing then).</summary>
    public void ShowMediumBanner()
    {
        // When not ready, the hide leaves Showing false, so a later load does not raise
        // MRec_ShowEvent and the caller has to ask again. The Mrec panel does so by calling this a
        // second time after four seconds.
        if (IsMediumBannerReady()) ShowMediumBanner(AdPosition.BottomRight);
        else
        {
            HideMediumBannerEvent();
            ShowNextCrossPromotionMediumBanner();
        }
    }

    public void ShowMediumBannerTwo() => ShowMediumBannerTwo(AdPosition.BottomLeft);
}
