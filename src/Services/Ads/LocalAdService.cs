using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Services.Ads;

/// <summary>
/// The desktop stand-in for the mobile advertising service. Loads are answered on its own thread after
/// the unit's load delay, as the settings say; shows appear in the game window as the <see cref="AdOverlay"/>,
/// and every ad event is raised on the service thread. Headless, the delays are the host's stepped clock.
/// </summary>
public sealed class LocalAdService : IMobileAds, IMediationPrivacy, IDisposable
{
    readonly ServiceThread worker;
    readonly List<LocalBannerView> banners = new();
    readonly List<string> requests = new(), privacyCalls = new();
    readonly List<AdRequestRecord> requestLog = new();
    readonly List<AdRequestRecord> initializations = new();
    AdOverlay? overlay;
    int serial;

    /// <param name="stepped">Answers on the host's stepped clock; by default as the stand-ins were set up for this run.</param>
    public LocalAdService(LocalAdSettings? settings = null, bool? stepped = null)
    {
        Settings = settings ?? new LocalAdSettings();
        worker = new ServiceThread("Ad service", stepped ?? StandIns.Stepped);
        ResetWatch.Track(this);
    }

    /// <summary>A fresh run of the engine ends every service of the run before: none answers into the next.</summary>
    sealed class ResetWatch : IEngineSystem
    {
        static readonly ResetWatch instance = new();
        static readonly List<WeakReference<LocalAdService>> live = new();

        public static void Track(LocalAdService s)
        {
            lock (live)
            {
                live.RemoveAll(w => !w.TryGetTarget(out _));
                live.Add(new WeakReference<LocalAdService>(s));
            }
            Runtime.AddSystem(instance);
        }

        public void Reset()
        {
            List<LocalAdService> ending;
            lock (live)
            {
                ending = live.Select(w => w.TryGetTarget(out var s) ? s : null).OfType<LocalAdService>().ToList();
                live.Clear();
            }
            foreach (var s in ending)
            {
                s.worker.Dispose();
                if (ReferenceEquals(AdServices.Current, s)) AdServices.Current = null;
            }
        }
    }

    public LocalAdSettings Settings { get; }
    public IMediationPrivacy Privacy => this;

    /// <summary>True on the service's own thread.</summary>
    public bool OnServiceThread => worker.IsCurrent;

    /// <summary>Every load sent, as "format adUnitId", in order.</summary>
    public IReadOnlyList<string> Requests { get { lock (requests) return requests.ToArray(); } }
    /// <summary>Every privacy call made, as "network: setting", in order.</summary>
    public IReadOnlyList<string> PrivacyCalls { get { lock (privacyCalls) return privacyCalls.ToArray(); } }
    /// <summary>Every load sent, with the moment it was sent, in order (the same as <see cref="Requests"/>).</summary>
    public IReadOnlyList<AdRequestRecord> RequestLog { get { lock (requests) return requestLog.ToArray(); } }
    /// <summary>When each initialisation was asked for.</summary>
    public IReadOnlyList<AdRequestRecord> InitializationLog { get { lock (requests) return initializations.ToArray(); } }
    public int Initializations { get; private set; }
    /// <summary>The service's clock runs with the host's stepped clock.</summary>
    public bool Stepped => worker.Stepped;
    /// <summary>Seconds of the service's clock.</summary>
    internal double Now => worker.Now;

    public IReadOnlyList<IBannerView> Banners => banners;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public IFullScreenAd? Showing => showing;
    internal LocalFullScreenAd? showing;

    /// <summary>Waits until the service thread has answered everything sent so far (tests).</summary>
    public bool WaitIdle(int timeoutMs = 5000) => worker.WaitIdle(timeoutMs);

    internal void Post(Action job, double delaySeconds = 0) => worker.PostAfter(job, delaySeconds);
    internal string NextResponseId() => "local-" + Interlocked.Increment(ref serial).ToString(CultureInfo.InvariantCulture);

    /// <summary>The overlay in the window, made again when a scene reset took it away.</summary>
    internal AdOverlay Overlay
    {
        get
        {
            if (!overlay.Alive()) overlay = AdOverlay.Create(this);
            return overlay!;
        }
    }

    // --- The service ------------------------------------------------------------------------------------

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Initializations++;
        lock (requests) initializations.Add(AdRequestRecord.Now("initialize", ""));
        var status = new InitializationStatus(Settings.Adapters.ToArray());
        worker.PostAfter(() => onComplete(status), Settings.InitDelay);
    }

    public void RunOnMainThread(Action action) => MainThread.Post(action);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var v = new LocalBannerView(this, adUnitId ?? "", size, position, banners.Count + 1);
        banners.Add(v);
        return v;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> callback) =>
        Load("interstitial", adUnitId, callback, () => new LocalInterstitialAd(this, adUnitId));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> callback) =>
        Load("rewarded", adUnitId, callback, () => new LocalRewardedAd(this, adUnitId));

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback) =>
        Load("appopen", adUnitId, callback, () => new LocalAppOpenAd(this, adUnitId));

    void Load<T>(string format, string adUnitId, Action<T?, LoadAdError?> callback, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        adUnitId ??= "";
        var fill = FillNow(format, adUnitId);
        var error = ErrorNow(adUnitId, fill);
        worker.PostAfter(() =>
        {
            switch (fill)
            {
                case AdFill.Fill: callback(make(), null); break;
                case AdFill.Empty: callback(null, null); break;
                default: callback(null, error); break;
            }
        }, Settings.LoadDelayFor(adUnitId));
    }

    /// <summary>Records a request and decides its answer now: without a network every load fails.</summary>
    internal AdFill FillNow(string format, string adUnitId, bool refresh = false)
    {
        lock (requests)
        {
            requests.Add(format + " " + adUnitId);
            requestLog.Add(AdRequestRecord.Now(format, adUnitId));
        }
        if (!Platform.Online) return AdFill.Error;
        return refresh ? Settings.RefreshFor(adUnitId) : Settings.FillFor(adUnitId);
    }

    /// <summary>The unit's own error while online; offline every load fails with the network error.</summary>
    internal LoadAdError ErrorNow(string adUnitId, AdFill fill) => Platform.Online ? Settings.ErrorFor(adUnitId, fill) : ErrorFor(fill);

    internal static LoadAdError ErrorFor(AdFill fill) => fill == AdFill.NoFill
        ? new LoadAdError(LoadAdError.NoFill, "No fill.")
        : new LoadAdError(LoadAdError.NetworkError, "Network error: the ad server could not be reached.");

    /// <summary>Refreshes every banner that has loaded once, now (the overlay does it on its timer).</summary>
    public void RefreshBanners()
    {
        foreach (var b in banners) b.Refresh();
    }

    /// <summary>The overlay card of a banner, once it has been on screen.</summary>
    public SceneObject? CardOf(IBannerView view) => overlay.Alive() ? overlay!.CardOf(view) : null;

    /// <summary>Presses the close control of the full-screen ad on screen, as the player would.</summary>
    public bool CloseShowingAd()
    {
        if (showing == null) return false;
        Overlay.Close();
        return true;
    }

    // --- Privacy ----------------------------------------------------------------------------------------

    void Privacy_(string line) { lock (privacyCalls) privacyCalls.Add(line); }
    static string B(bool v) => v ? "true" : "false";

    public void ApplovinSetHasUserConsent(bool consent) => Privacy_("Applovin: has user consent " + B(consent));
    public void ApplovinSetDoNotSell(bool doNotSell) => Privacy_("Applovin: do not sell " + B(doNotSell));
    public void LiftoffMonetizeSetCcpaStatus(bool optedOut) => Privacy_("LiftoffMonetize: CCPA status " + B(optedOut));
    public void InMobiUpdateGdprConsent(IReadOnlyDictionary<string, string> consent) =>
        Privacy_("InMobi: GDPR consent " + string.Join(", ", consent.Select(kv => kv.Key + "=" + kv.Value)));
    public void MetadataNetworkSet(string key, bool value) => Privacy_("Metadata: " + key + " " + B(value));

    public void Dispose()
    {
        worker.Dispose();
        if (overlay.Alive()) SceneObject.Destroy(overlay!.SceneObject);
    }
}

/// <summary>
/// One request to the service: what and when, in frames, host seconds (the clock of the log's lines and of the
/// service's answers, which runs on behind a full-screen ad) and scaled seconds.
/// </summary>
public sealed record AdRequestRecord(string Format, string AdUnitId, int Frame, float Time, float GameTime)
{
    internal static AdRequestRecord Now(string format, string adUnitId) => new(format, adUnitId, Engine.Time.FrameCount,
        Engine.Time.RealtimeSinceStartup, Engine.Time.Elapsed);
}

/// <summary>A banner of the local service: a card in the overlay while it is shown and has an ad.</summary>
public sealed class LocalBannerView : IBannerView
{
    readonly LocalAdService service;
    volatile bool hasAd, visible, destroyed, loading;
    volatile ResponseInfo? response;
    /// <summary>When the last load or refresh was sent, on the service's clock.</summary>
    internal double requestedAt;

    internal LocalBannerView(LocalAdService service, string adUnitId, AdSize size, AdPosition position, int number)
    {
        this.service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Number = number;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsVisible => visible;
    internal int Number { get; }
    /// <summary>The view holds an ad (it keeps its last one when a refresh fails).</summary>
    public bool HasAd => hasAd;
    /// <summary>What the player sees: shown and with an ad to show.</summary>
    public bool OnScreen => visible && hasAd && !destroyed;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        Answer(service.FillNow("banner", AdUnitId));
    }

    internal void Refresh()
    {
        if (destroyed || !hasAd || loading) return;
        Answer(service.FillNow("banner refresh", AdUnitId, refresh: true));
    }

    void Answer(AdFill fill)
    {
        loading = true;
        requestedAt = service.Now;
        var error = service.ErrorNow(AdUnitId, fill == AdFill.Empty ? AdFill.NoFill : fill);
        service.Post(() =>
        {
            loading = false;
            if (destroyed) return;
            if (fill == AdFill.Fill)
            {
                response = new ResponseInfo(service.NextResponseId(), LocalAdSettings.MainAdapter);
                hasAd = true;
                OnBannerAdLoaded?.Invoke();
                if (visible) OnAdPaid?.Invoke(new AdValue(1200, "USD"));
            }
            else OnBannerAdLoadFailed?.Invoke(error);
        }, service.Settings.LoadDelayFor(AdUnitId));
    }

    public void Show()
    {
        visible = true;
        service.Overlay.Sync(this);
    }

    public void Hide()
    {
        visible = false;
        service.Overlay.Sync(this);
    }

    public void SetPosition(AdPosition position)
    {
        Position = position;
        service.Overlay.Sync(this);
    }

    public void Destroy()
    {
        destroyed = true;
        visible = false;
        service.Overlay.Sync(this);
    }

    public ResponseInfo? GetResponseInfo() => response;

    internal void Clicked() => service.Post(() => OnAdClicked?.Invoke());
}

/// <summary>A full-screen ad of the local service. It shows once; its events come on the service thread.</summary>
public abstract class LocalFullScreenAd : IFullScreenAd
{
    const int Ready = 0, OnScreen = 1, Spent = 2, Destroyed = 3;
    private protected readonly LocalAdService service;
    readonly ResponseInfo response;
    int state;

    private protected LocalFullScreenAd(LocalAdService service, string adUnitId)
    {
        this.service = service;
        AdUnitId = adUnitId;
        response = new ResponseInfo(service.NextResponseId(), LocalAdSettings.MainAdapter);
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError?>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }
    /// <summary>The words on the card: "Interstitial", "Rewarded video", "App open ad".</summary>
    public abstract string Kind { get; }
    internal virtual bool Rewarded => false;

    public bool CanShowAd() => Volatile.Read(ref state) == Ready;
    public ResponseInfo? GetResponseInfo() => response;

    private protected void ShowNow()
    {
        string? refusal = Volatile.Read(ref state) switch
        {
            OnScreen => "The ad is already showing.",
            Spent => "The ad has already been shown.",
            Destroyed => "The ad has been destroyed.",
            _ => service.Settings.ShowFailsFor(AdUnitId) ? "The ad could not be shown (test setting)."
                : service.showing != null ? "Another full-screen ad is already showing." : null,
        };
        if (refusal != null)
        {
            var error = new AdError(1, refusal);
            service.Post(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        Volatile.Write(ref state, OnScreen);
        service.showing = this;
        service.Overlay.Open(this);
        service.Post(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(25000, "USD"));
        });
    }

    /// <summary>The player closed the card.</summary>
    internal void Closed()
    {
        if (Interlocked.CompareExchange(ref state, Spent, OnScreen) != OnScreen) return;
        if (service.showing == this) service.showing = null;
        service.Post(() => OnAdFullScreenContentClosed?.Invoke());
    }

    internal void Clicked() => service.Post(() => OnAdClicked?.Invoke());

    internal virtual void Earned() { }

    /// <summary>Destroying an ad on screen takes its card away, and the ad reports its close.</summary>
    public void Destroy()
    {
        if (Interlocked.Exchange(ref state, Destroyed) != OnScreen) return;
        if (service.showing == this)
        {
            service.showing = null;
            service.Overlay.Close(silently: true);
        }
        service.Post(() => OnAdFullScreenContentClosed?.Invoke());
    }
}

public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }
    public override string Kind => "Interstitial";
    public void Show() => ShowNow();
}

public sealed class LocalAppOpenAd : LocalFullScreenAd, IAppOpenAd
{
    internal LocalAppOpenAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }
    public override string Kind => "App open ad";
    public void Show() => ShowNow();
}

public sealed class LocalRewardedAd : LocalFullScreenAd, IRewardedAd
{
    Action<Reward>? onEarned;

    internal LocalRewardedAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }
    public override string Kind => "Rewarded video";
    internal override bool Rewarded => true;

    public void Show(Action<Reward> onUserEarnedReward)
    {
        onEarned = onUserEarnedReward;
        ShowNow();
    }

    /// <summary>The countdown ran out: the reward is reported on the service thread, before the close.</summary>
    internal override void Earned()
    {
        var reward = service.Settings.Reward;
        var cb = onEarned;
        service.Post(() => cb?.Invoke(reward));
    }
}
