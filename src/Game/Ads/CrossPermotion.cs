using CityDrift.Engine;
using CityDrift.Services;

namespace CityDrift.Game;

/// <summary>
/// Our own promotions: they stand in for small banner one and medium rectangle one until those load, and a
/// full-screen panel that pauses the game. Each list is shown in turn, one object after the other.
/// </summary>
public partial class AdmobAdsManager
{
    public List<SceneObject> CPSmallBanner = new();
    public List<SceneObject> CPMRec = new();
    public List<SceneObject> CPInterstitial = new();

    int CP_SM_lastShownIndex = -1;
    int CP_MRec_lastShownIndex = -1;
    int CP_Interstitial_lastShownIndex = -1;
    bool isCP_SM_Showing;
    bool isCP_MRec_Showing;

    static bool CrossPromotionAllowed => KVT_AdIDs.UseCrossPermotion && PreferenceManager.GetAdsStatus();

    /// <summary>Moves the rotation on and switches that object on; the caller has switched the previous one off.</summary>
    static int ActivateNext(List<SceneObject> list, int lastIndex)
    {
        int next = (lastIndex + 1) % list.Count;
        list[next]?.SetActive(true);
        return next;
    }

    public void ShowCrossPermotion_SmallBanner()
    {
        if (!CrossPromotionAllowed) return;
        if (CPSmallBanner.Count == 0) { Log.Info("No CP_SmallBanner available."); return; }
        CP_SM_lastShownIndex = ActivateNext(CPSmallBanner, CP_SM_lastShownIndex);
        isCP_SM_Showing = true;
    }

    public void ShowCrossPermotion_MediumBanner()
    {
        if (!CrossPromotionAllowed) return;
        if (CPMRec.Count == 0) { Log.Info("No CP_MRec available."); return; }
        CP_MRec_lastShownIndex = ActivateNext(CPMRec, CP_MRec_lastShownIndex);
        isCP_MRec_Showing = true;
    }

    public void Hide_CP_SmallBanner()
    {
        if (!isCP_SM_Showing) return;
        foreach (var o in CPSmallBanner) o?.SetActive(false);
        isCP_SM_Showing = false;
    }

    public void Hide_CP_MediumBanner()
    {
        if (!isCP_MRec_Showing) return;
        foreach (var o in CPMRec) o?.SetActive(false);
        isCP_MRec_Showing = false;
    }

    public void ShowCrossPermotion_Interstitial()
    {
        if (!CrossPromotionAllowed) return;
        if (CPInterstitial.Count == 0) { Log.Info("No CP_Interstitial available."); return; }
        HideAllBannersOn_CpInterstitial();
        if (isCP_MRec_Showing) isMRecShowing = false;
        if (isCP_SM_Showing) isSmallBannerShowing = false;
        CP_Interstitial_lastShownIndex = ActivateNext(CPInterstitial, CP_Interstitial_lastShownIndex);
        Time.TimeScale = 0f;
    }

    /// <summary>Takes the real banners off the screen under the panel; their flags stay as they are.</summary>
    public void HideAllBannersOn_CpInterstitial()
    {
        if (isSmallBannerShowing && !isCP_SM_Showing) HideSmallBannerViewUnderPanel();
        if (isMRecShowing && !isCP_MRec_Showing) HideMediumBannerViewUnderPanel();
    }

    public void Close_CP_Interstitial(SceneObject? Panel)
    {
        Panel?.SetActive(false);
        Time.TimeScale = 1f;
        if (isSmallBannerShowing) ShowSmallBanner();
        if (isCP_MRec_Showing) isMRecShowing = true;
        if (isCP_SM_Showing) isSmallBannerShowing = true;
        if (!isCP_MRec_Showing && isMRecShowing) ShowMediumBannerViewAt(AdPosition.BottomLeft);
    }

    // The banner views belong to the placements: hide a view if there is one, or show it straight at a place.
    partial void HideSmallBannerViewUnderPanel();
    partial void HideMediumBannerViewUnderPanel();
    partial void ShowMediumBannerViewAt(AdPosition position);
}
