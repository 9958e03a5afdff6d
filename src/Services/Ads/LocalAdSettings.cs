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

/// <summary>How the local advertising service behaves; read at each request, so a test may change it between steps.</summary>
public sealed class LocalAdSettings
{
    public const string MainAdapter = "LocalAds.MobileAds";

    public AdFill Fill { get; set; } = AdFill.Fill;
    /// <summary>Answers for single ad units, over <see cref="Fill"/>.</summary>
    public Dictionary<string, AdFill> FillByAdUnit { get; } = new(StringComparer.Ordinal);
    /// <summary>Milliseconds before a load is answered.</summary>
    public int LoadDelayMs { get; set; } = 20;
    /// <summary>Milliseconds before the initialisation is answered.</summary>
    public int InitDelayMs { get; set; }
    /// <summary>Full-screen shows report a failure instead of opening.</summary>
    public bool FailShows { get; set; }
    /// <summary>Real seconds between the refreshes of a loaded banner; 0 never refreshes.</summary>
    public float BannerRefreshSeconds { get; set; } = 60f;
    /// <summary>Real seconds a rewarded video plays before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;
    public Reward Reward { get; set; } = new(10, "coins");

    /// <summary>The mediation adapters reported by the initialisation, in order.</summary>
    public List<KeyValuePair<string, AdapterStatus>> Adapters { get; } = new()
    {
        new(MainAdapter, new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.Applovin.ApplovinMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.LiftoffMonetize.LiftoffMonetizeMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.InMobi.InMobiMediationAdapter", new AdapterStatus(AdapterState.Ready, "Ready")),
        new("LocalAds.Mediation.HarborAds.HarborAdsMediationAdapter", new AdapterStatus(AdapterState.NotReady, "Timeout")),
    };

    public AdFill FillFor(string adUnitId) => FillByAdUnit.TryGetValue(adUnitId, out var f) ? f : Fill;

    /// <summary>Sets one adapter's state, adding the adapter when it is not listed.</summary>
    public void SetAdapter(string className, AdapterState state, string description)
    {
        int i = Adapters.FindIndex(a => a.Key == className);
        var entry = new KeyValuePair<string, AdapterStatus>(className, new AdapterStatus(state, description));
        if (i >= 0) Adapters[i] = entry;
        else Adapters.Add(entry);
    }
}
