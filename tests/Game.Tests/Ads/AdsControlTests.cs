/*
 * Checks how the AdsControl facade turns game requests into calls on the ad manager. The manager
 * and its readiness are set up before the facade's first frame, because that frame decides between
 * showing banners at once and requesting loads for a delayed show. Tests then compare the recorded
 * calls in order and use IsInvoking to see whether a delayed call is still waiting. Each test
 * starts from a reset process.
 */
using CityDrift.Engine;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class AdsControlTests
{
    public AdsControlTests()
    {
        TestHost.ResetProcess("NewDrift");
    }

    static void Step(float seconds) => TestHost.RunRealtime(seconds, 1f / 60f, 1e-6f);

    [Fact]
    public void Without_a_manager_nothing_happens_and_nothing_is_logged()
    {
        using var log = Log.Capture();
        var f = new SceneObject("Ads").AddComponent<AdsControl>();
        // Four seconds outlast the three-second delay, so a delayed show would have run by now;
        // the second wait does the same for the requests below.
        Step(4f);
        f.Banner_Interstitial_AD();
        f.SowInterstial();
        f.SowInterstialGamePlayNew();
        f.RewardedAD();
        Step(4f);
        Assert.Empty(log.Lines);
        Assert.False(f.IsInvoking());
    }

    [Fact]
    public void First_frame_with_everything_ready_shows_both_banners_at_once()
    {
        var m = FakeAdsManager.Create();
        m.SmallReady = m.SmallTwoReady = m.GamePlayNewReady = true;
        using var log = Log.Capture();
        var f = new SceneObject("Ads").AddComponent<AdsControl>();
        // About six frames, far short of three seconds, so these shows cannot come from the
        // delayed path.
        Step(0.1f);
        Assert.Equal(new[] { "ShowSmallBanner(TopRight)", "ShowSmallBannerTwo(TopLeft)" }, m.Calls);
        // The ready gameplay interstitial is only logged; no show for it appears among the calls.
        Assert.Contains("IsInterstitialGamePlayNewAdReady AD  ", log.Lines);
        Assert.False(f.IsInvoking());
    }

    [Fact]
    public void First_frame_with_nothing_loaded_requests_loads_and_shows_three_seconds_later()
    {
        var m = FakeAdsManager.Create();
        new SceneObject("Ads").AddComponent<AdsControl>();
        Step(0.1f);
        Assert.Equal(new[] { "LoadSmallBanner", "LoadSmallBannerTwo", "LoadInterstitial_GamePlayNew" }, m.Calls);
        m.Calls.Clear();
        Time.TimeScale = 0f;
        Step(5f);
        Assert.Empty(m.Calls); // scaled delays wait while time stands still
        Time.TimeScale = 1f;
        // The delay counts game time: 0.1 s before the stop, none during the five seconds at scale
        // 0, then 3 s more, which makes 3.1 s.
        Step(3f);
        Assert.Equal(new[] { "HideSmallBannerEvent", "ShowSmallBannerTwo(TopLeft)" }, m.Calls);
    }

    [Fact]
    public void Loading_panel_request_with_everything_ready_logs_and_shows_the_plain_slot()
    {
        var m = FakeAdsManager.Create();
        m.SmallReady = m.SmallTwoReady = m.InterstitialReady = true;
        var f = new SceneObject("Ads").AddComponent<AdsControl>();
        Step(0.1f);
        // Drops what the first frame asked for, leaving only the calls of the loading panel's
        // request.
        m.Calls.Clear();
        using var log = Log.Capture();
        f.Banner_Interstitial_AD();
        Assert.Equal(new[] { "Banner is already loaded", "Banner Two is already loaded", "Interstitial AD ShowInterstitial " }, log.Lines);
        Assert.Equal(new[] { "ShowInterstitial" }, m.Calls);
        Assert.False(f.IsInvoking());
    }

    [Fact]
    public void Rewarded_request_zeroes_the_reward_number_and_shows_the_video()
    {
        var m = FakeAdsManager.Create();
        m.Reward_Num = 3;
        var f = new SceneObject("Ads").AddComponent<AdsControl>();
        f.RewardedAD();
        // No video is ready, and no frame has run either, so the first-frame loads are not in the
        // list.
        Assert.Empty(m.Calls);
        m.RewardedReady = true;
        f.RewardedAD();
        Assert.Equal(0, m.Reward_Num);
        Assert.Contains("ShowRewardedVideo", m.Calls);
    }

    [Fact]
    public void The_first_facade_wins_and_a_destroyed_one_is_replaced()
    {
        var a = new SceneObject("A").AddComponent<AdsControl>();
        var b = new SceneObject("B").AddComponent<AdsControl>();
        Assert.Same(a, AdsControl.Instance);
        SceneObject.Destroy(a.SceneObject);
        // B is still alive but does not inherit the place; the next facade to be created takes it.
        var c = new SceneObject("C").AddComponent<AdsControl>();
        Assert.Same(c, AdsControl.Instance);
        Assert.NotSame(b, AdsControl.Instance);
    }
}
