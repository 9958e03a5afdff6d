using CityDrift.Engine;

namespace CityDrift.Game.Ads;

/// <summary>The ads-off preference. Nothing in the game writes it; a non-zero value already in the store turns ads off.</summary>
public static class PreferenceManager
{
    public const string RemoveAds = "RemoveAds";

    /// <summary>True while ads are allowed.</summary>
    public static bool GetAdsStatus() => Prefs.GetInt(RemoveAds, 0) == 0;
}
