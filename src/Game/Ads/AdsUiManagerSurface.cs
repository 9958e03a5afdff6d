using CityDrift.Engine;

namespace CityDrift.Game;

// The manager's placement state, switches and gates that the panels, bars, links and cross-promotion read.
// The placement code owns them; this file goes when that code is merged.

public partial class AdmobAdsManager
{
    /// <summary>The game itself has just sent the user away from the app.</summary>
    public static bool ForeGroundedAD;
    /// <summary>An app-open ad has loaded and has neither closed nor failed to show.</summary>
    public bool appopenLoaded;
    public SceneObject? RewardLoading;
    public SceneObject? RewardLoading1;
    public SceneObject? AppOpenLoading;
    public static bool isSmallBannerShowing;
    public static bool isMRecShowing;
}

/// <summary>Placement switches; all on.</summary>
public static class KVT_AdIDs
{
    public static bool IfUseSmallBanner = true;
    public static bool IfUseSmallBannerTwo = true;
    public static bool IfUseMRec = true;
    public static bool IfUseMRecTwo = true;
    public static bool IfUseInetstitial = true;
    public static bool IfUseInterinsidegameplay = true;
    public static bool UseCrossPermotion = true;
    public static bool IfUseMRecinsidegameplay = true;
}

/// <summary>The ads-off preference.</summary>
public static class PreferenceManager
{
    public const string RemoveAds = "RemoveAds";

    /// <summary>True while ads are allowed.</summary>
    public static bool GetAdsStatus() => Prefs.GetInt(RemoveAds) == 0;
}

public static class Logging
{
    public static void Log(string message) => Engine.Log.Info(message);
}
