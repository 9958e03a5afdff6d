namespace CityDrift.Services;

/// <summary>How the local advertising service answers a load.</summary>
public enum AdFill
{
    /// <summary>An ad.</summary>
    Fill,
    /// <summary>An error saying no ad was available.</summary>
    NoFill,
    /// <summary>A network error.</summary>
    Error,
    /// <summary>Neither an ad nor an error (a service fault the game must survive).</summary>
    Empty,
}

/// <summary>How a rewarded video ends when the player lets it run.</summary>
public enum RewardedOutcome
{
    /// <summary>The countdown runs out and the reward is earned.</summary>
    Earned,
    /// <summary>The viewer skips it halfway through the countdown: no reward.</summary>
    ClosedEarly,
}

/// <summary>The answers of one ad unit; each value left out falls back to the service-wide setting.</summary>
public sealed class AdUnitSettings
{
    public AdFill? Fill { get; set; }
    /// <summary>Seconds before a load of this unit is answered.</summary>
    public double? LoadDelay { get; set; }
    /// <summary>The code and message of the error a failed load reports.</summary>
    public int? ErrorCode { get; set; }
    public string? ErrorMessage { get; set; }
    public bool? ShowFails { get; set; }
    /// <summary>How a banner's refresh is answered.</summary>
    public AdFill? Refresh { get; set; }
    /// <summary>Seconds after which a full-screen ad closes by itself; 0 stays until closed.</summary>
    public double? CloseAfter { get; set; }
}

/// <summary>How the local advertising service behaves; read at each request, so a test may change it between steps.</summary>
public sealed class LocalAdSettings
{
    public const string MainAdapter = "LocalAds.MobileAds";

    /// <summary>The unit names the game's ad-unit identifiers end in ("cd-live-7305/banner").</summary>
    public static readonly IReadOnlyList<string> UnitNames = new[]
    {
        "banner", "banner-two", "mrec", "mrec-two", "interstitial", "interstitial-gameplay", "interstitial-gameplay-new",
        "rewarded", "app-open",
    };

    public AdFill Fill { get; set; } = AdFill.Fill;
    /// <summary>Answers for single ad units, over <see cref="Fill"/>.</summary>
    public Dictionary<string, AdFill> FillByAdUnit { get; } = new(StringComparer.Ordinal);
    /// <summary>Settings of single units, by unit name or full identifier.</summary>
    public Dictionary<string, AdUnitSettings> Units { get; } = new(StringComparer.Ordinal);

    /// <summary>Seconds before a load is answered.</summary>
    public double LoadDelay { get; set; } = 0.02;
    /// <summary>Seconds before the initialisation is answered.</summary>
    public double InitDelay { get; set; }
    public int LoadDelayMs { get => (int)Math.Round(LoadDelay * 1000); set => LoadDelay = value / 1000.0; }
    public int InitDelayMs { get => (int)Math.Round(InitDelay * 1000); set => InitDelay = value / 1000.0; }
    /// <summary>Full-screen shows report a failure instead of opening.</summary>
    public bool FailShows { get; set; }
    /// <summary>Seconds between the refreshes of a loaded banner; 0 never refreshes.</summary>
    public float BannerRefreshSeconds { get; set; } = 60f;
    /// <summary>Seconds a rewarded video plays before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;
    public Reward Reward { get; set; } = new(10, "coins");
    public RewardedOutcome RewardedOutcome { get; set; } = RewardedOutcome.Earned;
    /// <summary>Seconds after which a full-screen ad closes by itself; 0 stays until the player closes it.</summary>
    public double CloseAfter { get; set; }

    /// <summary>The mediation adapters reported by the initialisation, in order.</summary>
    public List<KeyValuePair<string, AdapterStatus>> Adapters { get; } = new()
    {
        new(MainAdapter, new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.Applovin.ApplovinMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.LiftoffMonetize.LiftoffMonetizeMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.InMobi.InMobiMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.HarborAds.HarborAdsMediationAdapter", new AdapterStatus(AdapterState.NotReady, "Timeout")),
    };

    /// <summary>The settings of a unit by its full identifier, else by the name after its last '/'.</summary>
    public AdUnitSettings? UnitOf(string adUnitId)
    {
        if (Units.TryGetValue(adUnitId, out var u)) return u;
        int slash = adUnitId.LastIndexOf('/');
        return slash >= 0 && Units.TryGetValue(adUnitId[(slash + 1)..], out u) ? u : null;
    }

    /// <summary>The settings of a unit, made when it has none yet.</summary>
    public AdUnitSettings Unit(string name)
    {
        if (!Units.TryGetValue(name, out var u)) Units[name] = u = new AdUnitSettings();
        return u;
    }

    public AdFill FillFor(string adUnitId) =>
        FillByAdUnit.TryGetValue(adUnitId, out var f) ? f : UnitOf(adUnitId)?.Fill ?? Fill;

    public AdFill RefreshFor(string adUnitId) => UnitOf(adUnitId)?.Refresh ?? FillFor(adUnitId);
    public double LoadDelayFor(string adUnitId) => UnitOf(adUnitId)?.LoadDelay ?? LoadDelay;
    public bool ShowFailsFor(string adUnitId) => UnitOf(adUnitId)?.ShowFails ?? FailShows;
    public double CloseAfterFor(string adUnitId) => UnitOf(adUnitId)?.CloseAfter ?? CloseAfter;

    /// <summary>The error a load of this unit answers with when it does not fill.</summary>
    public LoadAdError ErrorFor(string adUnitId, AdFill fill)
    {
        var u = UnitOf(adUnitId);
        var standard = LocalAdService.ErrorFor(fill);
        return u?.ErrorCode == null && u?.ErrorMessage == null ? standard
            : new LoadAdError(u.ErrorCode ?? standard.Code, u.ErrorMessage ?? standard.Message);
    }

    /// <summary>Sets one adapter's state, adding the adapter when it is not listed.</summary>
    public void SetAdapter(string className, AdapterState state, string description)
    {
        int i = Adapters.FindIndex(a => a.Key == className);
        var entry = new KeyValuePair<string, AdapterStatus>(className, new AdapterStatus(state, description));
        if (i >= 0) Adapters[i] = entry;
        else Adapters.Add(entry);
    }
}
