/*
 * Checks the daily reward panel through the real menu: claiming, collecting or doubling, and what
 * the next visit offers. A claim pays the coins and stores the date at once, while the day index
 * moves on only when the congratulation panel is closed by Collect or a double button. Visit opens
 * the menu in a clean process, or loads it again over the same store and clock, which stands for
 * the player coming back. The tests move the test clock by hand, since running frames does not
 * advance it.
 */
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

public class DailyRewardTests
{
    const string W = MainMenuScene.RewardCanvas + "/DailyReward_Panel/Window";
    const string Congrats = MainMenuScene.RewardCanvas + "/Congrats_Panel";

    /// <summary>
    /// Without a previous visit this starts from an empty store with the reward due; with one,
    /// withAds has no effect, because the ad manager was settled at the first visit.
    /// </summary>
    static Front Visit(Front? previous = null, bool withAds = false)
    {
        if (previous == null) return Front.OpenMenu(rewardDue: true, withAds: withAds);
        return previous.Load(MainMenuScene.SceneName); // the store, the clock and the manager carry over
    }

    /// <summary>
    /// Picks one of a slot's looks by child position. Child 1 serves both the day on offer and the
    /// day just taken, so the tests tell these apart by its button and colour.
    /// </summary>
    static SceneObject Look(RewardManager r, int slot, int child) => r.rewardSlots[slot].Transform.GetChild(child).SceneObject;

    [Fact]
    public void A_week_of_claims_pays_each_day_once_and_wraps_to_the_first_day()
    {
        var f = Visit();
        int expected = 0;
        for (int day = 0; day < 7; day++)
        {
            var r = f.Reward;
            Assert.True(r.dailyRewardPanel!.ActiveSelf);
            Assert.True(Look(r, day, 1).ActiveSelf);
            Assert.True(r.claimButton!.Interactable);
            f.Click(W + "/Claim");
            expected += MainMenuScene.DailyCoins[day];
            Assert.Equal(expected, Prefs.GetInt("Score"));
            Assert.True(r.congratsPanel!.ActiveSelf);
            // Collects the indices of all active marks, so a second mark left on fails as surely
            // as a missing one.
            Assert.Equal(new[] { day }, r.rewardClaim.Select((m, i) => (m, i)).Where(x => x.m.ActiveSelf).Select(x => x.i).ToArray());
            Assert.False(r.Rewardbtn!.ActiveSelf); // no ad manager

            f.Click(Congrats + "/Window/Collect");
            // The index wraps after the seventh day: day 6 gives (6 + 1) % 7 = 0.
            Assert.Equal((day + 1) % 7, Prefs.GetInt("RewardDay"));
            Assert.Equal(1, Prefs.GetInt("RewardClaimed"));
            Assert.False(r.dailyRewardPanel.ActiveSelf);

            // Same date: the taken state, and a second claim pays nothing.
            f = Visit(f);
            r = f.Reward;
            Assert.False(r.dailyRewardPanel!.ActiveSelf);
            // The stored index already points at the next day, yet the slot shown is the one
            // before it, the day taken today.
            Assert.True(Look(r, day, 1).ActiveSelf);
            Assert.False(Look(r, day, 1).GetComponent<Button>()!.Interactable);
            Assert.Equal(RewardManager.Grey, Look(r, day, 1).GetComponent<Image>()!.Color);
            Assert.False(r.claimButton!.Interactable);
            Assert.True(r.Rewardalreadyclaim!.ActiveSelf);
            Assert.True(r.cooldownText!.SceneObject.ActiveSelf);
            // Called directly because the disabled button would stop a click; the method itself
            // has to refuse the second claim.
            r.ClaimReward();
            Assert.Equal(expected, Prefs.GetInt("Score"));

            f.Clock.Advance(TimeSpan.FromDays(1));
            f = Visit(f);
        }
        Assert.Equal(0, f.Reward.currentDay);
        Assert.True(Look(f.Reward, 0, 1).ActiveSelf);
    }

    [Fact]
    public void Missed_days_leave_the_day_index_where_it_was()
    {
        var f = Visit();
        for (int day = 0; day < 3; day++)
        {
            f.Click(W + "/Claim");
            f.Click(Congrats + "/Window/Collect");
            f.Clock.Advance(TimeSpan.FromDays(1));
            f = Visit(f);
        }
        // The loop has already moved one day past the third claim, so four days now separate it
        // from this visit, and the index is still 3.
        f.Clock.Advance(TimeSpan.FromDays(3));
        f = Visit(f);
        Assert.Equal(3, f.Reward.currentDay);
        Assert.True(f.Reward.dailyRewardPanel!.ActiveSelf);
        Assert.True(Look(f.Reward, 3, 1).ActiveSelf);
        Assert.False(Look(f.Reward, 2, 1).ActiveSelf);
    }

    [Fact]
    public void A_claim_left_open_when_the_game_closed_is_offered_again_on_a_later_date()
    {
        var f = Visit();
        f.Click(W + "/Claim");
        int paid = Prefs.GetInt("Score");
        f = Visit(f); // closed before the congratulation panel: the index has not moved
        Assert.Equal(0, f.Reward.currentDay);
        // Stepping back from index 0 wraps round the week to slot 6.
        Assert.True(Look(f.Reward, 6, 1).ActiveSelf); // the slot before index 0 reads as claimed
        f.Clock.Advance(TimeSpan.FromDays(1));
        f = Visit(f);
        f.Click(W + "/Claim");
        // The first day is paid twice in all, because the index never moved: once before the game
        // closed and once on the later date.
        Assert.Equal(paid + MainMenuScene.DailyCoins[0], Prefs.GetInt("Score"));
    }

    [Fact]
    public void The_double_button_pays_the_day_again_at_the_press_and_plays_a_ready_video()
    {
        var f = Visit(withAds: true);
        f.Ads!.RewardedReady = true;
        // A count other than 0 makes the reset at the press visible below.
        f.Ads.Reward_Num = 3;
        f.Click(W + "/Claim");
        Assert.True(f.Reward.Rewardbtn!.ActiveSelf);
        f.Click(Congrats + "/Window/Double");
        Assert.Equal(2 * MainMenuScene.DailyCoins[0], Prefs.GetInt("Score"));
        Assert.Equal(new[] { "ShowRewardedVideo" }, f.Ads.Calls);
        Assert.Equal(0, f.Ads.Reward_Num);
        // The press stands in for Collect: it closes both panels and moves the index to the next
        // day.
        Assert.False(f.Reward.congratsPanel!.ActiveSelf);
        Assert.False(f.Reward.dailyRewardPanel!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("RewardDay"));

        // Without a ready video the button stays hidden and does nothing.
        f.Ads.RewardedReady = false;
        f.Clock.Advance(TimeSpan.FromDays(1));
        f = Visit(f);
        f.Click(W + "/Claim");
        Assert.False(f.Reward.Rewardbtn!.ActiveSelf);
        int before = Prefs.GetInt("Score");
        // Calls the method behind the hidden button; it must pay nothing and leave the
        // congratulation panel open, so the claim can still be collected.
        f.Reward.RewardDouble();
        Assert.Equal(before, Prefs.GetInt("Score"));
        Assert.True(f.Reward.congratsPanel!.ActiveSelf);
    }

    [Fact]
    public void The_panels_buttons_double_without_a_video_and_refresh_the_panel_after_midnight()
    {
        var f = Visit();
        // Two minutes before midnight, so the jump to 00:00:30 below is only two and a half
        // minutes long but crosses a date. The reward follows the calendar date, not 24 hours
        // since the claim.
        f.Clock.Now = new DateTime(2027, 1, 3, 23, 58, 0, DateTimeKind.Local);
        f.Click(W + "/Claim");
        f.Click(Congrats + "/Window/Double2x");
        Assert.Equal(2 * MainMenuScene.DailyCoins[0], Prefs.GetInt("Score"));
        Assert.False(f.Reward.congratsPanel!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("RewardDay"));

        // The window's parent is the panel itself, which the double button closed.
        Front.Obj(W).Transform.Parent!.SceneObject.SetActive(true); // the menu's DAILY REWARD button
        f.Frame();
        Assert.False(f.Reward.claimButton!.Interactable);
        f.Clock.Now = new DateTime(2027, 1, 4, 0, 0, 30, DateTimeKind.Local);
        // Reload refreshes the slots in place, without loading the menu again.
        f.Click(W + "/Reload");
        Assert.True(Look(f.Reward, 1, 1).ActiveSelf);
        Assert.True(f.Reward.claimButton.Interactable);
        f.Click(W + "/Claim");
        Assert.Equal(2 * MainMenuScene.DailyCoins[0] + MainMenuScene.DailyCoins[1], Prefs.GetInt("Score"));
    }

    [Fact]
    public void The_countdown_runs_to_the_next_local_midnight_and_then_offers_the_next_day()
    {
        var f = Visit();
        f.Clock.Now = new DateTime(2027, 1, 1, 18, 52, 51, DateTimeKind.Local);
        f.Click(W + "/Claim");
        f.Click(Congrats + "/Window/Collect");
        f.Run(0.05f);
        Assert.True(f.Reward.cooldownText!.SceneObject.ActiveSelf); // shown when the panel is opened
        // 24:00:00 less 18:52:51 is 05:07:09.
        Assert.Equal("05:07:09", f.Reward.cooldownText.Value);
        // The caption ends (right-aligned) before the countdown begins (left-aligned), with a gap between.
        var caption = Front.Obj(W + "/Rewardalreadyclaim/Text").GetComponent<RectTransform>()!.WorldRect;
        var countdown = f.Reward.cooldownText.Rect.WorldRect;
        Assert.True(countdown.X - caption.XMax >= 16f, $"caption ends at {caption.XMax}, countdown starts at {countdown.X}");

        f.Clock.Now = new DateTime(2027, 1, 1, 23, 59, 51, DateTimeKind.Local);
        // Just over a second of frames lets the countdown refresh its text. The clock stays at
        // 23:59:51 meanwhile, so exactly 9 seconds are left.
        f.Run(1.05f);
        Assert.Equal("00:00:09", f.Reward.cooldownText.Value);
        f.Clock.Now = new DateTime(2027, 1, 2, 0, 0, 1, DateTimeKind.Local);
        f.Run(1.05f);
        Assert.False(f.Reward.cooldownText.SceneObject.ActiveSelf);
        // The panel was closed by Collect and opens by itself here: no click, reload or new visit
        // comes in between.
        Assert.True(f.Reward.dailyRewardPanel!.ActiveSelf);
        Assert.True(Look(f.Reward, 1, 1).ActiveSelf);
        Assert.True(f.Reward.claimButton!.Interactable);
    }

    /// <summary>
    /// RewardClaimed is seeded as 1, so the flag alone does not hold the reward back; it also takes
    /// a date that can be read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void An_absent_or_unreadable_claim_date_makes_the_reward_available(string stored)
    {
        var f = Front.OpenMenu(rewardDue: true, seed: () =>
        {
            Prefs.SetString("LastClaimDate", stored);
            Prefs.SetInt("RewardClaimed", 1);
        });
        Assert.True(f.Reward.dailyRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void The_claim_date_is_stored_as_invariant_text_and_a_damaged_day_index_starts_the_week_again()
    {
        var f = Front.OpenMenu(rewardDue: true, seed: () => Prefs.SetInt("RewardDay", 12));
        // An index outside 0 to 6 goes back to 0 and is not wrapped, which would have made 12 into
        // 5.
        Assert.Equal(0, f.Reward.currentDay);
        f.Click(W + "/Claim");
        Assert.Equal(MainMenuScene.DailyCoins[0], Prefs.GetInt("Score"));
        // The clock has not moved since the click, so the text can be compared exactly. A
        // culture-bound format could fail to parse under another locale.
        Assert.Equal(f.Clock.Now.ToString(CultureInfo.InvariantCulture), Prefs.GetString("LastClaimDate"));
    }
}
