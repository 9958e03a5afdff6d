/*
 * Defines the contract between game code that wants ads and a concrete handler that supplies them.
 * A subclass implements the ready, load, show and hide operations, while the short wrappers here
 * forward to those overrides. Load progress is kept in static fields beside the contract, so it
 * belongs to the process and not to a component. ResetStatuses returns those fields to their
 * starting value and is registered with StaticState when the type is first used.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;

namespace CityDrift.Game.Ads;

/// <summary>Load state of one ad placement.</summary>
public enum AdLoadingStatus { NotLoaded = 0, Loading = 1, Loaded = 2, NoInventory = 3 }

/// <summary>
/// The one surface every ad request of the game goes through. The load states are process-wide: one per
/// placement, whichever object asks.
/// </summary>
public abstract class MediationHandler : Behaviour
{
    /// <summary>
    /// Takes no arguments and returns nothing, so the callback given to ShowRewardedVideo must
    /// itself know what to grant.
    /// </summary>
    public delegate void RewardUserDelegate();

    /// <summary>
    /// Being static, these values outlive the component that set them, and two handlers would
    /// overwrite each other's. This class writes them only here and in ResetStatuses.
    /// </summary>
    public static AdLoadingStatus iAdStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallBannerStatusTwo = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus mediumBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus mediumBannerStatusTwo = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus rAdStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus aoAdStatus = AdLoadingStatus.NotLoaded;
    /// <summary>
    /// Runs once, before the first use of a static member or the first instance, so no outside call
    /// is needed to register the reset.
    /// </summary>
    static MediationHandler() => StaticState.Register(ResetStatuses, typeof(MediationHandler));

    public abstract bool IsRewardedAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsMediumBannerTwoReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsSmallBannerTwoReady();
    public abstract bool IsInterstitialAdReady();
    public abstract bool IsInterstitialGamePlayAdReady();
    public abstract bool IsInterstitialGamePlayNewAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadSmallBannerTwo();
    public abstract void LoadMediumBanner();
    public abstract void LoadMediumBannerTwo();
    public abstract void LoadInterstitial();
    public abstract void LoadInterstitial_GamePlay();
    public abstract void LoadInterstitial_GamePlayNew();
    public abstract void LoadRewardedVideo();
    public abstract void LoadAppOpenAd();
    public abstract void ShowInterstitial();
    public abstract void ShowInterstitial_GamePlay();
    public abstract void ShowInterstitial_GamePlayNew();
    public abstract void ShowSmallBanner(AdPosition position);
    public abstract void ShowSmallBannerTwo(AdPosition position);
    public abstract void ShowMediumBanner(AdPosition position);
    public abstract void ShowMediumBannerTwo(AdPosition position);
    public abstract void HideSmallBannerEvent();
    public abstract void HideSmallBannerTwoEvent();
    public abstract void HideMediumBannerEvent();
    public abstract void HideMediumBannerTwoEvent();
    public abstract void ShowRewardedVideo(RewardUserDelegate callback);
    public abstract void ShowAppOpenAd();
    public abstract void SHowBannerAfterAppOpenAd();
    public abstract void showLoading();

    /// <summary>
    /// These wrappers are not virtual: a subclass changes their behaviour by overriding the method
    /// they forward to, which keeps both names in step.
    /// </summary>
    public void ShowSbanner(AdPosition position) => ShowSmallBanner(position);
    public void ShowMbanner(AdPosition position) => ShowMediumBanner(position);
    public void hideSmallBanner() => HideSmallBannerEvent();
    public void hideSmallBannerTwo() => HideSmallBannerTwoEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();
    public void hideMediumBannerTwo() => HideMediumBannerTwoEvent();

    /// <summary>Back to the start-of-process states (tests).</summary>
    public static void ResetStatuses()
    {
        // The chained assignment gives every field the same value. A new status field must join
        // the chain, or its old value would survive a reset.
        iAdStatus = smallBannerStatus = smallBannerStatusTwo = mediumBannerStatus = mediumBannerStatusTwo =
            rAdStatus = aoAdStatus = AdLoadingStatus.NotLoaded;
    }
}
