/*
 * Covers leaving normal play through the pause panel and through the loading panel that precedes a
 * scene change. `Pause` and `Resume` act at once on the time scale, while `Restart` and `Home`
 * show the loading panel and change scene after nine scaled seconds. The tests clear the recorded
 * ad calls and analytics before an action so that the lists hold just what it caused.
 */
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class PauseAndLoadingTests
{
    [Fact]
    public void Pause_stops_time_and_resume_restores_it_with_the_plain_interstitial()
    {
        var p = Play.Build();
        var gm = p.Gm;
        gm.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.Pause_Panel!.ActiveSelf);
        Assert.True(gm.Button_Sound!.IsPlaying);
        Analytics.Clear();
        p.Ads!.Calls.Clear();
        gm.Resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.Pause_Panel.ActiveSelf);
        // The whole list is compared, so a call to another ad slot, or a second call, fails the
        // test too.
        Assert.Equal(new[] { "ShowInterstitial" }, p.Ads.Calls);
        Assert.Equal(new[] { "Resume_Button" }, Analytics.Sent);

        // Nothing ready: only the panel, the time scale and the event.
        p.Ads.InterstitialReady = false;
        p.Ads.Calls.Clear();
        gm.Pause();
        gm.Resume();
        Assert.Empty(p.Ads.Calls);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_while_paused_reloads_the_scene_nine_scaled_seconds_later()
    {
        var p = Play.Build();
        // The fixture stands in for the real scene while this test runs; the next fixture's reset puts it back.
        SceneManager.ClearRegistrations();
        // The reload composes into a new `Play` and does not reset the process, so the run keeps
        // its state while a second `GameManager` takes over.
        SceneManager.AddTestScene("NewDrift", () => Play.Compose(new Play()));
        var first = p.Gm;
        first.Pause();
        Analytics.Clear();
        p.Ads!.Calls.Clear();
        first.Restart();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(first.Loading_Panel!.ActiveSelf);
        Assert.Contains("ShowInterstitial", p.Ads.Calls); // the loading panel's ads
        Assert.Equal(new[] { "Restart_Game" }, Analytics.Sent);
        Time.TimeScale = 0.2f; // a later writer stretches the wait
        // Nine scaled seconds at scale 0.2 last 9 / 0.2 = 45 real ones. The old manager must still
        // be there at 44.5 and be replaced by 45.5.
        p.Real(44.5f, 0.1f);
        Assert.Same(first, GameManager.Instance);
        p.Real(1f, 0.1f);
        Assert.NotSame(first, GameManager.Instance);
        Assert.Equal("NewDrift", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Home_without_a_menu_scene_is_refused_and_play_goes_on_without_the_loading_panel()
    {
        var p = Play.Build();
        SceneManager.ClearRegistrations(); // no menu to go to
        using var log = Log.Capture();
        Analytics.Clear();
        p.Gm.Home();
        Assert.Equal(new[] { "Back_To_Home_form_gameplay" }, Analytics.Sent);
        // 8.9 and then 0.2 more bracket the nine second delay: the panel is still up before it
        // ends, and the refused load takes it down afterwards.
        p.Scaled(8.9f, 0.1f);
        Assert.True(p.Gm.Loading_Panel!.ActiveSelf);
        p.Scaled(0.2f, 0.1f);
        Assert.Contains(log.Lines, l => l.Contains("'MainMenu' couldn't be loaded"));
        Assert.False(p.Gm.Loading_Panel.ActiveSelf);
        Assert.Same(p.Gm, GameManager.Instance);
    }
}
