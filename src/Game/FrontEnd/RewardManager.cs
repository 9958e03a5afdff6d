using System.Collections;
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The daily reward: seven day slots, one claim per local calendar date. Missed days do not reset the cycle; the day
/// index advances only when the congratulation panel closes. While the reward is taken a label counts down to the
/// next local midnight. Dates are stored as invariant-culture text, so a change of locale cannot misread them.
/// </summary>
public sealed class RewardManager : Behaviour
{
    /// <summary>The last to wake wins.</summary>
    public static RewardManager? Instance;

    /// <summary>The day reached (0 to 6, 0 at first), whether it is claimed (0 or 1, 0 at first) and when the last claim was (invariant culture, none at first).</summary>
    const string DayKey = "RewardDay", ClaimedKey = "RewardClaimed", LastClaimKey = "LastClaimDate";
    static RewardManager() => StaticState.Register(() => Instance = null, typeof(RewardManager));

    public const int Days = 7;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public SceneObject? dailyRewardPanel;
    public SceneObject? Rewardalreadyclaim;
    public SceneObject? congratsPanel;
    public SceneObject? Rewardbtn;
    public SceneObject[] rewardSlots = Array.Empty<SceneObject>();
    public SceneObject[] rewardClaim = Array.Empty<SceneObject>();
    public int[] rewardCoins = Array.Empty<int>();
    public Button? claimButton;
    public MeshText? cooldownText;
    public int currentDay;
    public bool rewardClaimed;
    public DateTime lastClaimDate;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (claimButton.Alive()) claimButton!.SceneObject.SetActive(true);
        LoadData();
        CheckRewardAvailability();
    }

    void LoadData()
    {
        int day = Prefs.GetInt(DayKey, 0);
        // A stored day outside the week (a damaged store) starts the cycle again rather than paying nothing.
        if (day < 0 || day >= Days)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Daily reward: stored day {day} is outside 0..{Days - 1}; using 0"));
            day = 0;
        }
        currentDay = day;
        rewardClaimed = Prefs.GetInt(ClaimedKey, 0) == 1;
        if (DateTime.TryParse(Prefs.GetString(LastClaimKey, ""), CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
            lastClaimDate = parsed;
    }

    void SaveData()
    {
        Prefs.SetInt(DayKey, currentDay);
        Prefs.SetInt(ClaimedKey, rewardClaimed ? 1 : 0);
        Prefs.SetString(LastClaimKey, lastClaimDate.ToString(CultureInfo.InvariantCulture));
    }

    void CheckRewardAvailability()
    {
        if (Platform.Clock.Now.Date > lastClaimDate.Date)
        {
            rewardClaimed = false;
            FrontEndUi.Show(dailyRewardPanel, true);
            HighlightCurrentDay();
            return;
        }
        if (!rewardClaimed) return;

        GreySlots();
        int claimed = ClaimedSlot();
        var claimedPlain = FrontEndUi.Child(At(rewardSlots, claimed), 0);
        for (int i = 0; i < rewardSlots.Length; i++)
        {
            var slot = rewardSlots[i];
            if (i == claimed)
            {
                var look = FrontEndUi.Child(slot, 1);
                FrontEndUi.Show(look, true);
                if (look?.GetComponent<Image>() is { } img) img.Color = Grey;
                if (look?.GetComponent<Button>() is { } b) b.Interactable = false;
            }
            else
            {
                FrontEndUi.Show(FrontEndUi.Child(slot, 0), true);
                FrontEndUi.Show(FrontEndUi.Child(slot, 1), false);
            }
            Log.Info(claimedPlain?.Name ?? "");
        }
        FrontEndUi.Show(Rewardalreadyclaim, true);
        if (claimButton.Alive()) claimButton!.Interactable = false;
        StartRoutine(UpdateCooldown());
    }

    /// <summary>The slot of the day just claimed: the one before the index, the last day when the index is 0.</summary>
    int ClaimedSlot() => currentDay == 0 ? Days - 1 : currentDay - 1;

    void GreySlots()
    {
        foreach (var slot in rewardSlots)
            if (slot.Alive() && slot.GetComponent<Image>() is { } img) img.Color = Grey;
    }

    void HighlightCurrentDay()
    {
        GreySlots();
        for (int i = 0; i < rewardSlots.Length; i++)
        {
            var slot = rewardSlots[i];
            if (i == currentDay)
            {
                var look = FrontEndUi.Child(slot, 1);
                FrontEndUi.Show(look, true);
                look?.GetComponent<Button>()?.OnClick.AddListener(ClaimReward);
            }
            else
            {
                FrontEndUi.Show(FrontEndUi.Child(slot, 0), true);
                FrontEndUi.Show(FrontEndUi.Child(slot, 1), false);
            }
        }
        FrontEndUi.Show(Rewardalreadyclaim, false);
        if (claimButton.Alive())
        {
            claimButton!.Interactable = !rewardClaimed;
            claimButton.OnClick.AddListener(ClaimReward);
        }
    }

    public void ClaimReward()
    {
        if (rewardClaimed) return;
        using var commit = Prefs.Batch(); // the claim and its coins land together
        rewardClaimed = true;
        lastClaimDate = Platform.Clock.Now;
        SaveData();
        foreach (var mark in rewardClaim) FrontEndUi.Show(mark, false);
        FrontEndUi.Show(At(rewardClaim, currentDay), true);
        CoinBalance.Credit(Coins(currentDay));
        FrontEndUi.Show(congratsPanel, true);
        var ads = FrontEndUi.Ads;
        FrontEndUi.Show(Rewardbtn, ads != null && ads.IsRewardedAdReady());
        FrontEndUi.Show(Rewardalreadyclaim, true);
    }

    public void CloseCongratsPanel()
    {
        FrontEndUi.Show(congratsPanel, false);
        FrontEndUi.Show(dailyRewardPanel, false);
        currentDay = (currentDay + 1) % Days;
        SaveData();
        StartRoutine(UpdateCooldown());
        LoadData();
        CheckRewardAvailability();
    }

    /// <summary>Pays the day's coins a second time, before the video and whatever becomes of it.</summary>
    public void RewardDouble()
    {
        var ads = FrontEndUi.Ads;
        if (ads == null || !ads.IsRewardedAdReady()) return;
        ads.Reward_Num = 0;
        using var commit = Prefs.Batch(); // the coins and the next day's index land together
        CoinBalance.Credit(Coins(currentDay));
        CloseCongratsPanel();
        ads.ShowRewardedVideoBtnEvent();
        Log.Info("ShowRewardedVideoBtnEvent AD ShowInterstitial ");
    }

    /// <summary>Pays the day just claimed a second time, without a video.</summary>
    public void DailyReward2x()
    {
        using var commit = Prefs.Batch(); // the next day's index and the coins land together
        CloseCongratsPanel();
        CoinBalance.Credit(Coins(ClaimedSlot()));
    }

    public void ShowCooldown() => StartRoutine(UpdateCooldown());

    public void ReloadReward()
    {
        LoadData();
        CheckRewardAvailability();
    }

    IEnumerator UpdateCooldown()
    {
        if (cooldownText.Alive()) cooldownText!.SceneObject.SetActive(true);
        while (true)
        {
            var midnight = lastClaimDate.Date < DateTime.MaxValue.Date ? lastClaimDate.Date.AddDays(1) : DateTime.MaxValue;
            var remaining = midnight - Platform.Clock.Now;
            if (remaining <= TimeSpan.Zero)
            {
                if (cooldownText.Alive()) cooldownText!.SceneObject.SetActive(false);
                CheckRewardAvailability();
                yield break;
            }
            FrontEndUi.SetText(cooldownText, CountdownText(remaining));
            yield return new WaitSeconds(1f);
        }
    }

    /// <summary>Hours, minutes and seconds of the time left; whole days are not shown.</summary>
    public static string CountdownText(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);

    int Coins(int day) => day >= 0 && day < rewardCoins.Length ? rewardCoins[day] : 0;

    static SceneObject? At(SceneObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
}
