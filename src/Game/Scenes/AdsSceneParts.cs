using CityDrift.Engine;
using CityDrift.Services;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;

namespace CityDrift.Game.Scenes;

/// <summary>Scene data of the ad layer: what the scene builders put into their scenes.</summary>
public static partial class AdsSceneParts
{
    /// <summary>The live ad-unit identifiers of the game at the advertising service.</summary>
    public static AdmobId LiveIds() => Ids("cd-live-7305");

    /// <summary>The test identifiers: the service always fills them with test ads.</summary>
    public static AdmobId TestIds() => Ids("cd-test-0000");

    static AdmobId Ids(string account) => new()
    {
        ADMOB_APP_ID = account + "~app",
        ADMOB_INTERTITIAL_AD_ID = account + "/interstitial",
        ADMOB_INTERTITIAL_AD_ID_GAMEPLAY = account + "/interstitial-gameplay",
        ADMOB_INTERTITIAL_AD_ID_GAMEPLAY_New = account + "/interstitial-gameplay-new",
        ADMOB_BANNER_AD_ID = account + "/banner",
        ADMOB_BANNER_AD_ID_Two = account + "/banner-two",
        ADMOB_MEDIUMBANNER_AD_ID = account + "/mrec",
        ADMOB_MEDIUMBANNER_AD_ID_Two = account + "/mrec-two",
        ADMOB_REWARDED_AD_ID = account + "/rewarded",
        ADMOB_APPOPEN_AD_ID = account + "/app-open",
    };

    /// <summary>
    /// Puts the ad manager into the boot scene being built (it keeps itself across scene loads once it wakes).
    /// Without a service in place the local stand-in is started, with this run's settings when the run set them
    /// up. The caller wires the app-open loading screen.
    /// </summary>
    public static AdmobAdsManager AddManagerToBoot(IMobileAds? service = null, bool enableTestAds = false)
    {
        if (service != null) AdServices.Current = service;
        else AdServices.Current ??= new LocalAdService(StandIns.Configured ? StandIns.Ads : null);
        var o = new SceneObject("AdmobAdsManager");
        var m = o.AddComponent<AdmobAdsManager>();
        m.AndroidAdmob_ID = LiveIds();
        m.TestAdmob_ID = TestIds();
        m.enableTestAds = enableTestAds;
        return m;
    }
}
