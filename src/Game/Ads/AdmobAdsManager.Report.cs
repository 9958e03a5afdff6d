/*
 * Builds a nested dictionary of the ad layer's state for the run report, without changing any of
 * it. Load statuses are given as their enum names and flags as booleans, read one after another
 * while the service thread may still write, so the result is not a snapshot of a single moment.
 * Most keys come from nameof, which means that renaming a member also renames its key for whoever
 * reads the report.
 */
namespace CityDrift.Game;

public partial class AdmobAdsManager
{
    /// <summary>The manager's load statuses and flags as the run report shows them.</summary>
    public static Dictionary<string, object?> ReportState()
    {
        // Taken once, so that all instance values come from the same manager; a destroyed one
        // counts as none. Without a manager, "present", "initialized" and the app-open flags are
        // false and Reward_Num is null, while the static statuses and flags still show their real
        // values.
        var m = Present ? Instance : null;
        return new Dictionary<string, object?>
        {
            ["present"] = m != null,
            ["initialized"] = m?.isAdmobInitialized ?? false,
            ["statuses"] = new Dictionary<string, object?>
            {
                [nameof(iAdStatus)] = Read(ref iAdStatus).ToString(),
                [nameof(smallBannerStatus)] = Read(ref smallBannerStatus).ToString(),
                [nameof(smallBannerStatusTwo)] = Read(ref smallBannerStatusTwo).ToString(),
                [nameof(mediumBannerStatus)] = Read(ref mediumBannerStatus).ToString(),
                [nameof(mediumBannerStatusTwo)] = Read(ref mediumBannerStatusTwo).ToString(),
                [nameof(rAdStatus)] = Read(ref rAdStatus).ToString(),
                [nameof(aoAdStatus)] = Read(ref aoAdStatus).ToString(),
            },
            ["flags"] = new Dictionary<string, object?>
            {
                [nameof(Interstitial_Loaded)] = Interstitial_Loaded,
                [nameof(Interstitial_LoadedGamePlay)] = Interstitial_LoadedGamePlay,
                [nameof(Interstitial_LoadedGamePlayNew)] = Interstitial_LoadedGamePlayNew,
                [nameof(isAdPlaying)] = isAdPlaying,
                [nameof(isAdPlayingGamePlay)] = isAdPlayingGamePlay,
                [nameof(isAdPlayingGamePlayNew)] = isAdPlayingGamePlayNew,
                [nameof(InterstitialShowd)] = InterstitialShowd,
                [nameof(InterstitialShowdGamePlay)] = InterstitialShowdGamePlay,
                [nameof(InterstitialShowdGamePlayNew)] = InterstitialShowdGamePlayNew,
                [nameof(isSmallBannerLoaded)] = isSmallBannerLoaded,
                [nameof(isSmallBannerLoadedTwo)] = isSmallBannerLoadedTwo,
                [nameof(isMediumBannerLoaded)] = isMediumBannerLoaded,
                [nameof(isMediumBannerLoadedTwo)] = isMediumBannerLoadedTwo,
                [nameof(isSmallBannerShowing)] = isSmallBannerShowing,
                [nameof(isSmallBannerShowingTwo)] = isSmallBannerShowingTwo,
                [nameof(isMRecShowing)] = isMRecShowing,
                [nameof(isMRecShowingTwo)] = isMRecShowingTwo,
                [nameof(RewardVideoShowed)] = RewardVideoShowed,
                [nameof(appopenLoaded)] = m?.appOpenLoaded ?? false,
                [nameof(isShowingAppOpenAd)] = m?.isShowingAppOpenAd ?? false,
            },
            [nameof(ForeGroundedAD)] = ForeGroundedAD,
            [nameof(Reward_Num)] = m?.Reward_Num,
        };
    }
}
