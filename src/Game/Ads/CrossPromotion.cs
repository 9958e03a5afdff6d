using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

/// <summary>
/// Our own promotions: they stand in for small banner one and medium rectangle one until those load, and a
/// full-screen panel that pauses the game. Each list is shown in turn, one object after the other. The objects
/// are expected to start inactive and to live as long as the ad manager.
/// </summary>
public class CrossPromotion : Behaviour, ICrossPromotion
{
    public List<SceneObject> CPSmallBanner = new();
    public List<SceneObject> CPMRec = new();
    public List<SceneObject> CPInterstitial = new();

    int CP_SM_lastShownIndex = -1;
    int CP_MRec_lastShownIndex = -1;
    int CP_Interstitial_lastShownIndex = -1;
    bool isCP_SM_Showing;
    bool cpMRecShowing;

    public bool isCP_MRec_Showing => cpMRecShowing;

    /// <summary>The objects the manager shows in place of unloaded banners; the last to wake wins.</summary>
    protected override void Awake() => AdmobAdsManager.CrossPromotion = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(AdmobAdsManager.CrossPromotion, this)) AdmobAdsManager.CrossPromotion = null;
    }

    static bool Allowed => KVT_AdIDs.UseCrossPermotion && PreferenceManager.GetAdsStatus();

    /// <summary>Moves the rotation on and switches that object on; the caller has switched the previous one off.</summary>
    static int ActivateNext(List<SceneObject> list, int lastIndex)
    {
        int next = (lastIndex + 1) % list.Count;
        list[next]?.SetActive(true);
        return next;
    }

    public void ShowCrossPermotion_SmallBanner()
    {
        if (!Allowed) return;
        if (CPSmallBanner.Count == 0) { Logging.Log("No CP_SmallBanner available."); return; }
        CP_SM_lastShownIndex = ActivateNext(CPSmallBanner, CP_SM_lastShownIndex);
        isCP_SM_Showing = true;
    }

    public void ShowCrossPermotion_MediumBanner()
    {
        if (!Allowed) return;
        if (CPMRec.Count == 0) { Logging.Log("No CP_MRec available."); return; }
        CP_MRec_lastShownIndex = ActivateNext(CPMRec, CP_MRec_lastShownIndex);
        cpMRecShowing = true;
    }

    public void Hide_CP_SmallBanner()
    {
        if (!isCP_SM_Showing) return;
        foreach (var o in CPSmallBanner) o?.SetActive(false);
        isCP_SM_Showing = false;
    }

    public void Hide_CP_MediumBanner()
    {
        if (!cpMRecShowing) return;
        foreach (var o in CPMRec) o?.SetActive(false);
        cpMRecShowing = false;
    }

    static AdmobAdsManager? Manager => AdmobAdsManager.Present ? AdmobAdsManager.Instance : null;

    public void ShowCrossPermotion_Interstitial()
    {
        if (!Allowed) return;
        if (CPInterstitial.Count == 0) { Logging.Log("No CP_Interstitial available."); return; }
        HideAllBannersOn_CpInterstitial();
        if (cpMRecShowing) AdmobAdsManager.isMRecShowing = false;
        if (isCP_SM_Showing) AdmobAdsManager.isSmallBannerShowing = false;
        CP_Interstitial_lastShownIndex = ActivateNext(CPInterstitial, CP_Interstitial_lastShownIndex);
        Time.TimeScale = 0f;
    }

    /// <summary>Takes the real banners off the screen under the panel; their flags stay as they are.</summary>
    public void HideAllBannersOn_CpInterstitial()
    {
        var m = Manager;
        if (AdmobAdsManager.isSmallBannerShowing && !isCP_SM_Showing) m?.SmallBanner?.Hide();
        if (AdmobAdsManager.isMRecShowing && !cpMRecShowing) m?.MediumBanner?.Hide();
    }

    public void Close_CP_Interstitial(SceneObject? Panel)
    {
        Panel?.SetActive(false);
        Time.TimeScale = 1f;
        var m = Manager;
        if (AdmobAdsManager.isSmallBannerShowing) m?.ShowSmallBanner();
        if (cpMRecShowing) AdmobAdsManager.isMRecShowing = true;
        if (isCP_SM_Showing) AdmobAdsManager.isSmallBannerShowing = true;
        if (!cpMRecShowing && AdmobAdsManager.isMRecShowing && m?.MediumBanner is { } view)
        {
            view.Show();
            view.SetPosition(AdPosition.BottomLeft);
        }
    }
}
