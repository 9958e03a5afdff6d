/*
 * Adds the stage's cash to the stored total when the screen is enabled, then offers a rewarded
 * video for a further bonus. WatchRevardVideo starts one of two routines, depending on whether the
 * platform is online. The online one tries to show a video, and if none has been shown a second
 * later it loads one, counts down and tries again. Payment does not come from the routine but from
 * GiveReward, the callback handed to the manager, which OneTimeReward limits to one payment per
 * opening. The routine itself learns that a video was shown from a stored flag.
 */
using System.Collections;
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Ads;

/// <summary>
/// The cash screen: the stage's cash and the total, and a rewarded video for three times the stage's cash.
/// It keeps its own keys; the coin balance is not touched.
/// </summary>
public class GiveRewardvideoAd : Behaviour
{
    public const string CashKey = "Cash";
    public const string TotalCashKey = "TotalCash";
    public const string Showing2XRewardedKey = "Showing2XRewarded";

    public SceneObject? LoadingPanel;
    public SceneObject? loadCircle;
    public SceneObject? internetprob;
    public SceneObject? loadingVideoText;
    public SceneObject? videoLoadingFailed;
    public Text? LoadingCounterText;
    public Text? currRewardText;
    public Text? NewRewardText;
    public Text? TotalCash;
    public SceneObject? LevelReward;
    public SceneObject? NewReward;
    public Button? RewardButton;
    public bool OneTimeReward = true;

    Routine? videoRoutine;

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
    static void Show(SceneObject? o, bool on) => o?.SetActive(on);
    void ShowButton(bool on) => Show(RewardButton?.SceneObject, on);
    void ShowCounter(bool on) => Show(LoadingCounterText?.SceneObject, on);

    void SetCounter(string digit)
    {
        if (LoadingCounterText != null) LoadingCounterText.Value = digit;
    }

    protected override void OnEnable()
    {
        // Runs on each enable, so each opening adds the cash to the total again. With Cash 200 and
        // TotalCash 1000 the total becomes 1200; a video then adds 600, making 1800.
        int cash = Prefs.GetInt(CashKey);
        if (currRewardText != null) currRewardText.Value = Dec(cash) + "  Cash";
        int total = CoinBalance.Sum(Prefs.GetInt(TotalCashKey), cash);
        using (Prefs.Batch()) // the total and the video flag land together
        {
            Prefs.SetInt(TotalCashKey, total);
            Prefs.SetInt(Showing2XRewardedKey, 1);
        }
        if (TotalCash != null) TotalCash.Value = Dec(total) + "  TotalCash";
        Show(NewReward, false);
        ShowButton(true);
        Show(loadingVideoText, true);
        OneTimeReward = true;
    }

    /// <summary>The watch-video button.</summary>
    public void WatchRevardVideo()
    {
        // Stops the earlier run first, so two countdowns never drive the same panel and counter.
        StopRoutine(videoRoutine);
        videoRoutine = StartRoutine(Platform.Online ? VideoOnline() : VideoOffline());
    }

    /// <summary>
    /// Opening the screen sets the flag to 1, and 0 counts as shown. GiveReward leaves it alone, so
    /// a video shown and a reward earned are separate facts.
    /// </summary>
    static bool VideoShown => Prefs.GetInt(Showing2XRewardedKey) == 0;

    IEnumerator VideoOnline()
    {
        Show(LoadingPanel, true);
        ShowButton(false);
        Show(loadCircle, true);
        ShowCounter(true);
        SetCounter("8");
        Show(internetprob, false);
        Show(loadingVideoText, true);
        Show(videoLoadingFailed, false);
        var m = AdManagerRef.Manager;
        if (m != null)
        {
            m.HideMediumBannerEvent();
            m.HideSmallBannerEvent();
            // First attempt, for a video that is already loaded. At normal time scale the second
            // attempt comes about 10 seconds after the start, and its result is read a second
            // later.
            m.ShowRewardedVideo(GiveReward);
        }
        yield return new WaitRealSeconds(1f);
        if (VideoShown)
        {
            yield return new WaitRealSeconds(0.5f);
            yield return Close(LoadingPanel);
            yield break;
        }
        // The manager is looked up again after the waits instead of reusing m, since it may have
        // changed meanwhile.
        AdManagerRef.Manager?.LoadRewardedVideo();
        yield return new WaitRealSeconds(0.5f);
        foreach (var digit in new[] { "7", "6", "5", "4" })
        {
            SetCounter(digit);
            yield return new WaitRealSeconds(1.5f);
        }
        SetCounter("3");
        yield return new WaitSeconds(1.5f);
        SetCounter("2");
        yield return new WaitRealSeconds(1f);
        SetCounter("1");
        AdManagerRef.Manager?.ShowRewardedVideo(GiveReward);
        yield return new WaitRealSeconds(1f);
        SetCounter("0");
        if (VideoShown)
        {
            yield return Close(LoadingPanel);
            yield break;
        }
        // Both attempts failed: the message stays for two seconds, then the button returns so the
        // player can try again.
        Show(videoLoadingFailed, true);
        Show(loadingVideoText, false);
        Show(internetprob, false);
        yield return new WaitRealSeconds(2f);
        Show(LoadingPanel, false);
        ShowButton(true);
        Show(LevelReward, true);
        // The loading panel is already off here, so Close gets the bonus panel instead and still
        // does the shared clean-up.
        yield return Close(NewReward);
    }

    /// <summary>
    /// Every ending of VideoOnline passes through here, which brings back the medium banner hidden
    /// at its start if the gameplay switch allows it.
    /// </summary>
    IEnumerator Close(SceneObject? x)
    {
        Show(x, false);
        ShowCounter(false);
        Show(loadCircle, false);
        var m = AdManagerRef.Manager;
        if (m != null && KVT_AdIDs.IfUseMRecinsidegameplay) m.ShowMediumBanner();
        yield return new WaitRealSeconds(0.5f);
    }

    /// <summary>
    /// Makes no ad request and leaves OneTimeReward as it is, so after about four seconds the
    /// button is back and the bonus can still be earned.
    /// </summary>
    IEnumerator VideoOffline()
    {
        Show(LoadingPanel, true);
        ShowButton(false);
        ShowCounter(false);
        Show(loadCircle, true);
        Show(loadingVideoText, true);
        yield return new WaitRealSeconds(2f);
        Show(loadCircle, false);
        Show(loadingVideoText, false);
        Show(internetprob, true);
        Log.Info("Error. Check internet connection!");
        yield return new WaitRealSeconds(2f);
        Show(internetprob, false);
        ShowButton(true);
        Show(LoadingPanel, false);
        yield return new WaitRealSeconds(0.5f);
    }

    /// <summary>The bonus, paid once per opening of the screen when the video's reward is earned.</summary>
    public void GiveReward()
    {
        Log.Info("Coungratulation");
        if (!OneTimeReward) return;
        Log.Info("Coungratulation   reward is given");
        // Cleared before paying, because VideoOnline may hand this callback over twice and a
        // second call must not pay again.
        OneTimeReward = false;
        // Multiplied as a long so that large amounts do not wrap: 1,000,000,000 times 3 exceeds
        // the int maximum of 2,147,483,647. Bound then brings the result back to an int.
        int bonus = CoinBalance.Bound(3L * Prefs.GetInt(CashKey));
        int total = CoinBalance.Sum(Prefs.GetInt(TotalCashKey), bonus);
        Prefs.SetInt(TotalCashKey, total);
        if (NewRewardText != null) NewRewardText.Value = Dec(bonus) + "  Cash";
        if (TotalCash != null) TotalCash.Value = Dec(total) + "  Total Cash";
        Show(LoadingPanel, false);
        Show(NewReward, true);
        ShowButton(false);
    }
}
