using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

static class AdManagerRef
{
    /// <summary>The ad manager, or none when the field is empty or its object is gone.</summary>
    internal static AdmobAdsManager? Manager => AdmobAdsManager.Present ? AdmobAdsManager.Instance : null;
}

/// <summary>Shows the medium rectangle while its panel is up; loads it and tries once more when it is not ready.</summary>
public class Mrec : Behaviour
{
    protected override void OnEnable()
    {
        var m = AdManagerRef.Manager;
        if (m == null) return;
        if (m.IsMediumBannerReady())
        {
            m.ShowMediumBanner();
            Log.Info("ShowMediumBanner ");
            return;
        }
        Invoke(nameof(MediumBanner), 4f);
        m.LoadMediumBanner();
    }

    public void MediumBanner() => AdManagerRef.Manager?.ShowMediumBanner();

    protected override void OnDisable()
    {
        // A late show would put the rectangle back over a closed panel.
        CancelInvoke(nameof(MediumBanner));
        AdManagerRef.Manager?.hideMediumBanner();
    }
}

/// <summary>Shows the medium rectangle while its panel is up, if it is ready.</summary>
public class mrecPanel : Behaviour
{
    protected override void OnEnable()
    {
        var m = AdManagerRef.Manager;
        if (m == null || !m.IsMediumBannerReady()) return;
        m.ShowMediumBanner();
        Log.Info("ShowMediumBanner ");
    }

    protected override void OnDisable() => AdManagerRef.Manager?.hideMediumBanner();
}

/// <summary>The medium rectangle at the bottom left while enabled; no stand-in when it has not loaded.</summary>
public class MediumBannerHandler : Behaviour
{
    protected override void OnEnable() => AdManagerRef.Manager?.ShowMediumBanner(AdPosition.BottomLeft);
    protected override void OnDisable() => AdManagerRef.Manager?.HideMediumBannerEvent();
}

/// <summary>A button action that shows the plain interstitial.</summary>
public class AdsHandler : Behaviour
{
    MediationHandler? mediationHandler;

    protected override void Awake() => mediationHandler = SceneObject.FindObjectOfType<MediationHandler>();

    public void showAD()
    {
        if (mediationHandler.Alive()) mediationHandler!.ShowInterstitial();
    }
}
