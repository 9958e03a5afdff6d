using System.Globalization;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>The front end's flows through the command line alone: --services, a script with its clock, the report.</summary>
public sealed class FrontEndProcessTests : IDisposable
{
    readonly StandInRun run = new();
    public void Dispose() => run.Dispose();

    const string Panel = "RewardCanvas/DailyReward_Panel/Window", Congrats = "RewardCanvas/Congrats_Panel/Window";

    [Fact]
    public void A_week_of_daily_rewards_with_a_missed_day_both_doublings_and_a_refresh_after_midnight()
    {
        var script = new List<string> { "at 0 clock 2027-03-01T10:00:00", "at 0.5 pref set OnTime int 1", "at 1 load MainMenu" };
        float t = 2f;
        void At(string step) { script.Add("at " + t.ToString(CultureInfo.InvariantCulture) + " " + step); t += 0.5f; }
        // Day 1: the panel opens by itself on the first visit.
        At($"click {Panel}/Claim");
        At($"click {Congrats}/Collect");
        // Each later day: the clock moves on, the menu's button opens the panel and REFRESH finds the new date.
        foreach (var (days, close) in new[] { (1, "Double2x"), (1, "Collect"), (2, "Double"), (1, "Collect"), (1, "Collect"), (1, "Collect") })
        {
            At("clock +" + (days * 86400).ToString(CultureInfo.InvariantCulture));
            At("click Canvas/MainMenu_Panel/DailyReward");
            At($"click {Panel}/Reload");
            At($"click {Panel}/Claim");
            At($"click {Congrats}/{close}");
            if (close == "Double") At("click AdOverlay/FullScreen/Card/Close"); // the video plays; the coins came at the press
        }
        // Late on the seventh day's date, with the panel open: past midnight REFRESH offers the first slot again.
        At("clock 2027-03-08T23:59:50");
        At("click Canvas/MainMenu_Panel/DailyReward");
        t += 10f;
        At($"click {Panel}/Reload");
        At($"click {Panel}/Claim");

        run.Run(null, script, seconds: t + 0.5f);
        var coins = MainMenuScene.DailyCoins;
        int expected = coins[0] + 2 * coins[1] + coins[2] + 2 * coins[3] + coins[4] + coins[5] + coins[6] + coins[0];
        Assert.Equal(expected, run.Pref("Score"));
        Assert.Equal(0, run.Pref("RewardDay")); // the week wrapped; the last claim's panel is still open
        Assert.Equal(1, run.Pref("RewardClaimed"));
        Assert.True(run.Active("RewardCanvas/Congrats_Panel"));
        Assert.Single(run.Log, l => l == "ShowRewardedVideoBtnEvent AD ShowInterstitial ");
        Assert.DoesNotContain(run.Log, l => l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
