using CityDrift.Engine;
namespace CityDrift.Game.Ads;

/// <summary>Placement switches, all on; nothing changes them at run time, so they are build settings.</summary>
public static class KVT_AdIDs
{
    static KVT_AdIDs() => StaticState.Register(Reset, typeof(KVT_AdIDs));

    public static bool IfUseSmallBanner = true;
    public static bool IfUseSmallBannerTwo = true;
    public static bool IfUseMRec = true;
    public static bool IfUseMRecTwo = true;
    public static bool IfUseInetstitial = true;
    /// <summary>Every interstitial slot tests it, not only the gameplay ones.</summary>
    public static bool IfUseInterinsidegameplay = true;
    public static bool UseCrossPermotion = true;
    public static bool IfUseMRecinsidegameplay = true;

    /// <summary>Every switch back on (tests).</summary>
    public static void Reset() =>
        IfUseSmallBanner = IfUseSmallBannerTwo = IfUseMRec = IfUseMRecTwo = IfUseInetstitial =
            IfUseInterinsidegameplay = UseCrossPermotion = IfUseMRecinsidegameplay = true;
}
