/*
 * Plays through the cash screen: the stage cash credited on opening, the rewarded video that pays
 * a bonus, and the loading panel shown meanwhile. The constructor builds the screen and stores 50
 * cash, then each test opens it, asks for the video and steps time to read the panel, the counter
 * and the saved totals. A fake manager decides whether a video is ready, and EarnReward plays the
 * service's answer. Tests that need a manager create it before opening the screen.
 */
using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class CashScreenTests : AdsUiTest
{
    readonly GiveRewardvideoAd screen;

    public CashScreenTests()
    {
        var canvas = Canvas.Create();
        screen = AdsUiSceneParts.AddToMenu(canvas.Transform);
        // Set after the screen is built, so each opening credits 50. The score is there to show
        // that rewards leave it alone.
        Prefs.SetInt("Cash", 50);
        Prefs.SetInt("Score", 7);
    }

    SceneObject Loading => screen.LoadingPanel!;
    bool ButtonShown => Active(screen.RewardButton!.SceneObject);
    string Counter => screen.LoadingCounterText!.Value;

    /// <summary>
    /// Switching the screen off first makes each call a real opening, even when it is already
    /// showing.
    /// </summary>
    void Open()
    {
        screen.SceneObject.SetActive(false);
        screen.SceneObject.SetActive(true);
    }

    [Fact]
    public void Every_opening_credits_the_stage_cash_and_the_bonus_pays_three_times_once()
    {
        var m = UiFakeManager.Create();
        Open();
        Open();
        // Two openings at 50 each.
        Assert.Equal(100, Prefs.GetInt("TotalCash"));
        Assert.Equal("50  Cash", screen.currRewardText!.Value);
        Assert.Equal("100  TotalCash", screen.TotalCash!.Value);
        Assert.Equal(1, Prefs.GetInt("Showing2XRewarded"));

        m.RewardedReady = true;
        Assert.True(UI.Click("Canvas/CashScreen/WatchVideo"));
        Assert.True(Active(Loading));
        Assert.Equal(0, Prefs.GetInt("Showing2XRewarded"));
        Assert.Contains("HideMediumBannerEvent", m.Calls);
        Assert.Contains("HideSmallBannerEvent", m.Calls);
        // 1.4 s and then 1.6 s, one on each side of the closing time.
        Step(1.4f);
        Assert.True(Active(Loading));
        Step(0.2f);
        Assert.False(Active(Loading)); // closed 1.5 s after the press
        Assert.False(ButtonShown);     // until the reward comes in
        Assert.Equal("CrossPromotionMediumBanner", m.Calls[^1]); // the rectangle is asked for again: not loaded, its stand-in

        using var log = Log.Capture();
        m.EarnReward();
        // The reward is reported twice but paid once: 100 + 3 × 50 = 250. The second report adds
        // only the first log line.
        m.EarnReward();
        Assert.Equal(250, Prefs.GetInt("TotalCash"));
        Assert.Equal("150  Cash", screen.NewRewardText!.Value);
        Assert.Equal("250  Total Cash", screen.TotalCash!.Value);
        Assert.True(Active(screen.NewReward));
        Assert.Equal(7, Prefs.GetInt("Score"));
        Assert.Equal(new[] { "Coungratulation", "Coungratulation   reward is given", "Coungratulation" }, log.Lines);
    }

    [Fact]
    public void Offline_the_screen_shows_the_connection_message_and_asks_for_no_video()
    {
        var m = UiFakeManager.Create();
        Online = false;
        Open();
        using var log = Log.Capture();
        screen.WatchRevardVideo();
        Assert.True(Active(Loading));
        Assert.False(ButtonShown);
        // Just past two seconds, when the connection message appears; two seconds later it is gone
        // and the button is back.
        Step(2.05f);
        Assert.True(Active(screen.internetprob));
        Assert.Contains("Error. Check internet connection!", log.Lines);
        Step(2f);
        Assert.False(Active(screen.internetprob));
        Assert.False(Active(Loading));
        Assert.True(ButtonShown);
        Assert.Empty(m.Calls);
    }

    [Fact]
    public void No_video_runs_the_countdown_and_ends_on_the_failure_message()
    {
        var m = UiFakeManager.Create();
        Open();
        screen.WatchRevardVideo();
        // In game time the readings fall at 1.6 s (7), 7.6 s (3), 9.2 s (2) and 11.2 s (0). The
        // five seconds at scale 0 do not count.
        Step(1.6f);
        Assert.Equal("7", Counter);
        Assert.Contains("LoadRewardedVideo", m.Calls);
        Step(6f);
        Assert.Equal("3", Counter);
        Time.TimeScale = 0f; // the "3" waits for game time
        Step(5f);
        Assert.Equal("3", Counter);
        Time.TimeScale = 1f;
        Step(1.6f);
        Assert.Equal("2", Counter);
        Step(2f);
        Assert.Equal("0", Counter);
        // One request comes with the press and another during the countdown, which gives a video
        // that loads late its chance.
        Assert.Equal(2, m.Calls.Count(c => c == "ShowRewardedVideo"));
        Assert.True(Active(screen.videoLoadingFailed));
        Assert.True(Active(Loading));
        Step(2.05f);
        Assert.False(Active(Loading));
        Assert.True(ButtonShown);
        Assert.True(Active(screen.LevelReward));
        // No video was shown, so the offer stays open, and the total holds only the 50 from the
        // single opening.
        Assert.Equal(1, Prefs.GetInt("Showing2XRewarded"));
        Assert.Equal(50, Prefs.GetInt("TotalCash"));
    }

    [Fact]
    public void A_video_loaded_during_the_countdown_is_shown_at_one_and_the_panel_closes_at_zero()
    {
        var m = UiFakeManager.Create();
        Open();
        screen.WatchRevardVideo();
        Step(3f);
        // Ready three seconds after the press, too late for the first request, so only the one
        // made during the countdown can show it.
        m.RewardedReady = true;
        Step(8.5f);
        Assert.Equal("0", Counter);
        Assert.False(Active(Loading));
        Assert.False(Active(screen.videoLoadingFailed));
    }

    [Fact]
    public void Without_a_manager_the_countdown_ends_on_the_failure_message()
    {
        Open();
        screen.WatchRevardVideo();
        // No manager was created, yet the countdown still has to reach its end instead of leaving
        // the player on the loading panel.
        Step(11.1f);
        Assert.Equal("0", Counter);
        Assert.True(Active(screen.videoLoadingFailed));
    }
}
