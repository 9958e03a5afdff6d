using CityDrift.Engine;
namespace CityDrift.Game.Ads;

/// <summary>One set of identifiers at the advertising service: the application and its nine ad units. Scene data fills it.</summary>
[DeepCopy]
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID_GAMEPLAY = "";
    public string ADMOB_INTERTITIAL_AD_ID_GAMEPLAY_New = "";
    public string ADMOB_BANNER_AD_ID = "";
    public string ADMOB_BANNER_AD_ID_Two = "";
    public string ADMOB_MEDIUMBANNER_AD_ID = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_Two = "";
    public string ADMOB_REWARDED_AD_ID = "";
    public string ADMOB_APPOPEN_AD_ID = "";
}
