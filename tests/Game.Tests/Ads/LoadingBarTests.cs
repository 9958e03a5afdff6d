/*
 * Checks ad loading screens whose bar fills over a chosen time and then switches its own object
 * off. A fake manager, created before each test, supplies the readiness flags and records the
 * calls the bars make in return. Each test sets those flags first, because the bar picks its
 * duration when its object is switched on, and then steps time to just before and just after the
 * expected end. The app-open bar runs on real time, the rewarded ones on game time.
 */
using CityDrift.Engine;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class LoadingBarTests : AdsUiTest
{
    readonly UiFakeManager m;

    public LoadingBarTests() => m = UiFakeManager.Create();

    /// <summary>
    /// The object is switched off before the component goes on, so the bar's start-up work waits
    /// until a test activates it, by which time its fill image and the manager's flags are in
    /// place.
    /// </summary>
    static (SceneObject screen, T bar, Image fill) Bar<T>() where T : AdLoadingBar, new()
    {
        var canvas = Canvas.Create();
        var screen = UI.CreatePanel(canvas.Transform, typeof(T).Name, Color.Black).SceneObject;
        var fill = UI.CreateImage(screen.Transform, "Bar", new(0.5f, 0.5f), default, new(400, 20), Color.White);
        screen.SetActive(false);
        var bar = screen.AddComponent<T>();
        bar.Bar = fill;
        return (screen, bar, fill);
    }

    [Theory]
    [InlineData(true, false, 0.5f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    public void App_open_bar_restores_time_fills_in_real_time_and_asks_for_the_ad(bool adLoaded, bool offline, float seconds)
    {
        m.appopenLoaded = adLoaded;
        if (offline) Online = false;
        var (screen, bar, fill) = Bar<AppOpen_Loading>();
        Time.TimeScale = 0f;
        screen.SetActive(true);
        Assert.Same(bar, AppOpen_Loading.ins);
        Assert.Equal(1f, Time.TimeScale);
        Time.TimeScale = 0f; // the bar runs in real time all the same
        // Stops 0.1 s short of the end: a 0.5 s bar stands at about 0.8 and a 1 s bar at about
        // 0.9, both inside the range below. The next step overshoots the end by 0.05 s.
        Step(seconds - 0.1f);
        Assert.True(screen.ActiveSelf);
        Assert.InRange(fill.FillAmount, 0.5f, 0.99f);
        Step(0.15f);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(adLoaded ? new[] { "ShowAppOpenAd" } : Array.Empty<string>(), m.Calls);
    }

    [Theory]
    [InlineData(false, true, 0.5f)]
    [InlineData(false, false, 8f)]
    [InlineData(true, true, 0.5f)]
    [InlineData(true, false, 8f)]
    public void Rewarded_bars_switch_their_screen_on_and_run_on_game_time(bool second, bool ready, float seconds)
    {
        m.RewardedReady = ready;
        var screen = new SceneObject("Screen");
        screen.SetActive(false);
        // Just the field belonging to the bar under test holds the screen, so a bar that reached
        // for the other kind's field would leave it dark.
        m.RewardLoading = second ? null : screen;
        m.RewardLoading1 = second ? screen : null;
        AdLoadingBar bar = second ? Bar<Reward_Video_Loading1>().bar : Bar<Reward_Video_Loading>().bar;
        var barObject = bar.SceneObject;
        barObject.SetActive(true);
        Assert.True(screen.ActiveSelf);
        Assert.Equal(ready ? Array.Empty<string>() : new[] { "LoadRewardedVideo" }, m.Calls);
        Assert.Same(bar, second ? Reward_Video_Loading1.ins : (AdLoadingBar?)Reward_Video_Loading.ins);
        Assert.Null(second ? Reward_Video_Loading.ins : (AdLoadingBar?)Reward_Video_Loading1.ins); // one static per kind

        Time.TimeScale = 0f;
        Step(10f);
        Assert.True(barObject.ActiveSelf); // paused: the bar stands still
        Time.TimeScale = 1f;
        Step(seconds - 0.1f);
        Assert.True(barObject.ActiveSelf);
        Step(0.15f);
        Assert.False(barObject.ActiveSelf);
    }

    [Fact]
    public void A_video_that_loads_meanwhile_shortens_only_the_first_kind_of_bar()
    {
        var (first, _, fill) = Bar<Reward_Video_Loading>();
        var (second, _, _) = Bar<Reward_Video_Loading1>();
        first.SetActive(true);
        second.SetActive(true);
        Step(2f); // a quarter of the 8 s
        using var log = Log.Capture();
        m.RewardAdReadytoShow();
        Assert.Equal(new[] { "RewardVideoReady", "RewardVideoReady///" }, log.Lines);
        Step(0.3f);
        Assert.True(first.ActiveSelf);
        Step(0.1f);
        Assert.False(first.ActiveSelf); // the last three quarters at the half-second rate: 0.375 s
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(second.ActiveSelf);
        // Brings the second bar to 2 + 0.3 + 0.1 + 5.5 = 7.9 s, still short of its 8 s; the last
        // step takes it to 8.1 s.
        Step(5.5f);
        Assert.True(second.ActiveSelf);
        Step(0.2f);
        Assert.False(second.ActiveSelf); // its full 8 s
    }

    [Fact]
    public void Without_a_manager_a_bar_only_starts_over_with_its_last_time()
    {
        SceneObject.Destroy(m.SceneObject);
        var (barObject, bar, fill) = Bar<Reward_Video_Loading>();
        // With the manager destroyed nothing replaces this value on activation, so the bar is
        // about half full after 1 s and gone by 2.05 s.
        bar.Loading_Time = 2f;
        barObject.SetActive(true);
        Step(1f);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Step(1.05f);
        Assert.False(barObject.ActiveSelf);
    }
}
