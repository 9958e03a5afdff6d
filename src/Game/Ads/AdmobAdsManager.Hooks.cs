using CityDrift.Engine;
namespace CityDrift.Game.Ads;

/// <summary>The cross-promotion stand-ins for banners that have not loaded, as the manager uses them.</summary>
public interface ICrossPromotion
{
    void ShowCrossPermotion_SmallBanner();
    void Hide_CP_SmallBanner();
    void ShowCrossPermotion_MediumBanner();
    void Hide_CP_MediumBanner();
    bool isCP_MRec_Showing { get; }
}

public partial class AdmobAdsManager
{
    /// <summary>The cross-promotion objects of the process; none until the scene data puts them in place.</summary>
    public static ICrossPromotion? CrossPromotion;

    /// <summary>Whether the consent service says this user must give consent; unknown counts as not required.</summary>
    public static Func<bool>? ConsentRequired;

    /// <summary>
    /// Set by the rewarded loading bar: shortens the bar enabled last to half a second and answers whether there
    /// was one that is still alive.
    /// </summary>
    public static Func<bool>? ShortenRewardLoadingBar;

    public void ShowCrossPermotion_SmallBanner() => CrossPromotion?.ShowCrossPermotion_SmallBanner();
    public void Hide_CP_SmallBanner() => CrossPromotion?.Hide_CP_SmallBanner();
    public void ShowCrossPermotion_MediumBanner() => CrossPromotion?.ShowCrossPermotion_MediumBanner();
    public void Hide_CP_MediumBanner() => CrossPromotion?.Hide_CP_MediumBanner();
    public static bool isCP_MRec_Showing => CrossPromotion?.isCP_MRec_Showing ?? false;

    // The lists and the full-screen panel live on the promotions' own component beside the overlay that holds
    // them; the manager answers for them as well, so callers and scene data find them here too.
    Ads.CrossPromotion? Promotions => CrossPromotion as Ads.CrossPromotion;
    public List<SceneObject> CPSmallBanner => Promotions?.CPSmallBanner ?? new();
    public List<SceneObject> CPMRec => Promotions?.CPMRec ?? new();
    public List<SceneObject> CPInterstitial => Promotions?.CPInterstitial ?? new();
    public void ShowCrossPermotion_Interstitial() => Promotions?.ShowCrossPermotion_Interstitial();
    public void HideAllBannersOn_CpInterstitial() => Promotions?.HideAllBannersOn_CpInterstitial();
    public void Close_CP_Interstitial(SceneObject? Panel) => Promotions?.Close_CP_Interstitial(Panel);

    protected virtual void ShowNextCrossPromotionSmallBanner() => ShowCrossPermotion_SmallBanner();
    protected virtual void ShowNextCrossPromotionMediumBanner() => ShowCrossPermotion_MediumBanner();
}
