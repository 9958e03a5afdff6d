using System.Globalization;
using System.Runtime.CompilerServices;
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

/// <summary>
/// The process-wide ad manager over the mobile advertising service. It lives in the boot scene and outlives
/// every scene load. Service callbacks arrive on the service's thread: there they only touch this layer's own
/// state (each value read and written whole) and hand everything else to the main thread.
/// </summary>
public partial class AdmobAdsManager : MediationHandler
{
    /// <summary>The manager of this process; the last one to wake wins.</summary>
    public static AdmobAdsManager? Instance;
    static AdmobAdsManager() => StaticState.Register(ResetProcessState, typeof(AdmobAdsManager));

    /// <summary>Set to 0 by every caller before a rewarded show; read only by the earned-reward handler.</summary>
    public int Reward_Num;

    /// <summary>There is a manager: the field is set and its object is alive.</summary>
    public static bool Present => Instance.Alive();

    // --- Settings (scene data) ------------------------------------------------------------------------------

    public bool enableTestAds;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId TestAdmob_ID = new();
    /// <summary>The identifier set in use, chosen when the manager wakes.</summary>
    public AdmobId ADMOB_ID = new();

    /// <summary>A small banner view made while this scene is active is placed at the top centre.</summary>
    public string BannerCentringScene = "NewDrift";

    /// <summary>Part of the adapter class name of the network that takes its consent as metadata.</summary>
    public string MetadataNetworkAdapter = "HarborAds";

    /// <summary>The advertising service; the process-wide one unless scene data gives another.</summary>
    public IMobileAds? Service
    {
        get => service ?? AdServices.Current;
        set => service = value;
    }
    IMobileAds? service;

    // --- Life-cycle state -------------------------------------------------------------------------------

    volatile bool isAdmobInitialized;
    bool trytoInitializeOnceMore = true;
    bool canShowAppOpen = true;

    /// <summary>The service's own adapter has reported ready; never cleared.</summary>
    public bool IsAdmobInitialized => isAdmobInitialized;

    public delegate void SM_Showdelegate();
    public delegate void SM_ShowdelegateTwo();
    public delegate void MRec_Showdelegate();
    public delegate void MRec_ShowdelegateTwo();
    public delegate void RewardAdLoaded();

    public static event SM_Showdelegate? SM_ShowEvent;
    public static event SM_ShowdelegateTwo? SM_ShowEventTwo;
    public static event MRec_Showdelegate? MRec_ShowEvent;
    public static event MRec_ShowdelegateTwo? MRec_ShowEventTwo;
    public static event RewardAdLoaded? RewardVideoLoadedEvent;

    static bool AdsAllowed => PreferenceManager.GetAdsStatus();

    /// <summary>Reachable over carrier data or a local network, asked anew at every request.</summary>
    static bool Online => Platform.Network.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;

    // Load states live on the interface as plain statics; the service thread writes them too.
    static AdLoadingStatus Read(ref AdLoadingStatus s) => (AdLoadingStatus)Volatile.Read(ref Unsafe.As<AdLoadingStatus, int>(ref s));
    static void Write(ref AdLoadingStatus s, AdLoadingStatus value) => Volatile.Write(ref Unsafe.As<AdLoadingStatus, int>(ref s), (int)value);

    static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    // --- Waking and the first frame ---------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        int memory = Platform.App.SystemMemoryMB;
        if (memory > 1200)
        {
            Logging.Log("ZB >> System Memory is greater than 1024, Showing Ads- Memory Size_" + Num(memory));
            Interstitial_Loaded = false;
            isSmallBannerLoaded = false;
            isSmallBannerShowing = false;
            isMediumBannerLoaded = false;
            isMRecShowing = false;
            canShowAppOpen = true;
        }
        else Logging.Log("ZB >> System Memory is less than or equal to 1024, Not Showing Ads");
        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
    }

    protected override void Start()
    {
        SM_ShowEvent = null;
        SM_ShowEvent += ShowSmallBanner;
        MRec_ShowEvent = null;
        MRec_ShowEvent += ShowMediumBanner;
        RewardVideoLoadedEvent = null;
        RewardVideoLoadedEvent += RewardAdReadytoShow;

        StartInitialization();

        bool required = ConsentRequired?.Invoke() ?? false;
        Logging.Log("is In GDPR Region : " + (required ? "True" : "False"));
        Logging.Log(required ? "This is an EU User ---- Show Consent Form" : "This is not an EU User  ---- Hide Consent Form");
    }

    void StartInitialization()
    {
        Logging.Log("ZB >> Admob:Start_Initializing");
        var ads = Service;
        if (ads == null)
        {
            Logging.Log("ZB >> Admob: no advertising service; ads stay off");
            return;
        }
        ads.Initialize(status => ads.RunOnMainThread(() => OnInitializationComplete(status)));
    }

    /// <summary>Starts the initialisation again; a failure to start is logged and nothing else changes.</summary>
    public void initAdmob()
    {
        try { StartInitialization(); }
        catch (Exception) { Logging.Log("E_Admob_Initialization"); }
    }

    void OnInitializationComplete(InitializationStatus status)
    {
        Logging.Log("ZB >> Admob:Initialized");
        foreach (var (className, adapter) in status.AdapterStatusMap)
        {
            if (adapter.InitializationState == AdapterState.NotReady)
                Logging.Log("ZB >> Adapter: " + adapter.Description + " not ready.Name=" + className);
            else if (adapter.InitializationState == AdapterState.Ready)
            {
                Logging.Log("ZB >> Adapter: " + className + " is initialized.");
                MediationAdapterConsent(className);
            }
        }
        FirstLoads();
    }

    void FirstLoads()
    {
        LoadInterstitial_GamePlay();
        LoadSmallBanner();
        LoadSmallBannerTwo();
        LoadMediumBanner();
        LoadRewardedVideo();
        LoadAppOpenAd();
    }

    /// <summary>
    /// The fixed privacy flags of one ready network; the same whatever the consent form yields. The service's own
    /// adapter coming up is what makes the manager initialised.
    /// </summary>
    void MediationAdapterConsent(string className)
    {
        var privacy = Service?.Privacy;
        if (className.Contains("Applovin", StringComparison.Ordinal))
        {
            privacy?.ApplovinSetHasUserConsent(true);
            Logging.Log("Applovin initialized");
            privacy?.ApplovinSetDoNotSell(true);
        }
        if (className.Contains("MobileAds", StringComparison.Ordinal))
        {
            Logging.Log("ZB >> Admob consent is send");
            isAdmobInitialized = true;
            LoadInterstitial_GamePlay();
            LoadSmallBanner();
            LoadMediumBanner();
            LoadSmallBannerTwo();
            LoadRewardedVideo();
            LoadAppOpenAd();
        }
        if (className.Contains("LiftoffMonetize", StringComparison.Ordinal))
            privacy?.LiftoffMonetizeSetCcpaStatus(true);
        if (className.Contains("InMobi", StringComparison.Ordinal))
            privacy?.InMobiUpdateGdprConsent(new Dictionary<string, string> { ["gdpr_consent_available"] = "true", ["gdpr"] = "1" });
        if (!string.IsNullOrEmpty(MetadataNetworkAdapter) && className.Contains(MetadataNetworkAdapter, StringComparison.Ordinal))
        {
            privacy?.MetadataNetworkSet("gdpr.consent", true);
            privacy?.MetadataNetworkSet("privacy.consent", true);
        }
    }

    /// <summary>A new initialisation while online and not initialised, at most once per 20 seconds of game time.</summary>
    public void TryingtoInitializedAgain()
    {
        if (isAdmobInitialized || !Online || !trytoInitializeOnceMore) return;
        trytoInitializeOnceMore = false;
        StartInitialization();
        Invoke(nameof(CanTryAgain), 20f);
    }

    public void CanTryAgain() => trytoInitializeOnceMore = true;

    public void Give_GamePlay_Interstitial_NewReward() { }

    /// <summary>Back to the start-of-process state of every static of the ad layer (tests).</summary>
    public static void ResetProcessState()
    {
        Instance = null;
        ResetStatuses();
        SM_ShowEvent = null;
        SM_ShowEventTwo = null;
        MRec_ShowEvent = null;
        MRec_ShowEventTwo = null;
        RewardVideoLoadedEvent = null;
        ResetBanners();
        ResetInterstitials();
        ResetRewarded();
        ForeGroundedAD = false;
        ConsentRequired = null;
        CrossPromotion = null;
        ShortenRewardLoadingBar = null;
    }
}
