using CityDrift.Engine;

namespace CityDrift.Game.Ads;

public partial class AdmobAdsManager
{
    /// <summary>The loading screens that the two rewarded loading bars switch on (scene data).</summary>
    public SceneObject? RewardLoading;
    public SceneObject? RewardLoading1;
}
