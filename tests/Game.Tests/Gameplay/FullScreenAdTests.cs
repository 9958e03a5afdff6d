/*
 * Runs the city scene with the real ad manager on top of a local ad service and checks what a
 * full-screen ad does to the running game. The constructor boots the manager in a small scene of
 * its own, and each test then loads the city, so the manager has to outlive that scene change.
 * Settle alternates frames with waiting for the service, which is how loads and callbacks get
 * through. One test counts requests and impressions over a second entry; the other compares the
 * state of the game before, behind and after an ad.
 */
using System.Collections;
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>
/// The city behind the real ad manager over the local advertising service: a full-screen ad sends the game to
/// the background, as on a phone, until its close brings it back.
/// </summary>
public sealed class FullScreenAdTests : IDisposable
{
    const string Close = "AdOverlay/FullScreen/Card/Close";
    readonly LocalAdService service;

    /// <summary>Counts what the frame loop gives it, and hears the application pause and resume.</summary>
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// One counter per route by which the frame loop reaches a component: Update, FixedUpdate,
        /// a routine and a repeating invoke. Kept apart, they show which route still runs when the
        /// game should be standing still.
        /// </summary>
        public int Updates, Steps, Ticks, Delayed;
        public readonly List<bool> Pauses = new();
        public void Beat() => Delayed++;

        protected override void Start()
        {
            StartRoutine(Tick());
            InvokeRepeating(nameof(Beat), 0.1f, 0.1f);
        }

        IEnumerator Tick()
        {
            while (true) { Ticks++; yield return null; }
        }

        protected override void Update() => Updates++;
        protected override void FixedUpdate() => Steps++;
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    public FullScreenAdTests()
    {
        // The order matters: process state is cleared first, the network is online before the
        // manager starts, and the service exists before the boot scene that hands it to the
        // manager. Settling then lets the first loads finish.
        TestHost.ResetProcess();
        TestHost.SetOnline(true);
        service = new LocalAdService(new LocalAdSettings { BannerRefreshSeconds = 0f, LoadDelayMs = 5 });
        SceneManager.AddTestScene("AdBoot", () => AdsSceneParts.AddManagerToBoot(service));
        Assert.True(SceneManager.LoadNow("AdBoot"));
        Settle();
    }

    /// <summary>
    /// All of this is process-wide state that would reach the next test. W is released because the
    /// background test ends with it held.
    /// </summary>
    public void Dispose()
    {
        AdServices.Current = null;
        service.Dispose();
        AdmobAdsManager.ResetProcessState();
        Time.TimeScale = 1f;
        Input.SimulateKey(KeyCode.W, false);
    }

    /// <summary>
    /// Waiting for the service after a frame means its answers are in before the next frame begins.
    /// Several rounds are run because handling one answer can set off another request.
    /// </summary>
    void Settle(int frames = 8)
    {
        for (int i = 0; i < frames; i++)
        {
            City.Frame();
            Assert.True(service.WaitIdle());
        }
    }

    void CloseAnyAd()
    {
        if (service.Showing == null) return;
        Assert.True(UI.Click(Close));
        Settle();
    }

    [Fact]
    public void Coming_into_the_city_a_second_time_shows_the_preloaded_interstitial_once_and_asks_for_one_more()
    {
        using var log = Log.Capture();
        Assert.True(SceneManager.LoadNow(NewDriftScene.SceneName));
        Settle();
        CloseAnyAd(); // the first entry shows one only if the facade's preload answers within the first frame
        Settle();
        var m = AdmobAdsManager.Instance!;
        Assert.True(m.IsInterstitialGamePlayNewAdReady());
        string unit = "interstitial " + m.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_GAMEPLAY_New;
        // Counts are taken before the second entry and compared as differences, since booting and
        // the first entry have already made requests and may have shown an ad.
        int loads = service.Requests.Count(r => r == unit);
        int impressions = log.Lines.Count(l => l == "Interstitial ad recorded an impression.");
        int closes = log.Lines.Count(l => l == "ZB >> Admob:iad:Closed");

        Assert.True(SceneManager.LoadNow(NewDriftScene.SceneName)); // Restart, or back from the menu
        Settle();
        Assert.Equal("Interstitial", SceneObject.FindByPath("AdOverlay/FullScreen/Card/Kind")?.GetComponent<Text>()?.Value);
        Assert.True(UI.Click(Close));
        Settle();
        Assert.Equal(impressions + 1, log.Lines.Count(l => l == "Interstitial ad recorded an impression."));
        Assert.Equal(closes + 1, log.Lines.Count(l => l == "ZB >> Admob:iad:Closed"));
        Assert.Equal(loads + 1, service.Requests.Count(r => r == unit)); // only the reload after the close
    }

    [Fact]
    public void Behind_a_full_screen_ad_nothing_in_the_game_moves_and_its_close_resumes_the_game_as_from_the_background()
    {
        using var log = Log.Capture();
        Assert.True(SceneManager.LoadNow(NewDriftScene.SceneName));
        var city = new City { Gm = GameManager.Instance! };
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        Settle();
        CloseAnyAd(); // the facade's preload may answer before the controller's first frame is over
        city.WalkToCar();
        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
        Settle();
        CloseAnyAd(); // getting in shows the GamePlayNew interstitial once it has loaded
        City.Key(KeyCode.W, true);
        city.Step(2f);
        var pick = city.Car.GetComponent<PickCar>()!;
        Assert.True(city.Vehicle.speed > 5f, $"speed {city.Vehicle.speed}");
        Assert.True(city.Gm.IsFuelConsume);

        var m = AdmobAdsManager.Instance!;
        Assert.True(m.IsInterstitialGamePlayAdReady());
        // An ad closed earlier in this test may already have paused and resumed the probe, so the
        // list is emptied to record just the ad shown next.
        probe.Pauses.Clear();
        int displayed = log.Lines.Count(l => l == "ZB >> Admob:iad:Displayed");
        m.ShowInterstitial_GamePlay();
        Assert.True(Runtime.InBackground);
        Assert.Equal(new[] { true }, probe.Pauses);
        Assert.True(AdmobAdsManager.ForeGroundedAD);

        var (pos, fuel, gauge) = (city.Car.Transform.Position, pick.FuelValue, city.Gm.FuelFill!.GetComponent<Image>()!.FillAmount);
        var (scaled, unscaled, real) = (Time.Elapsed, Time.UnscaledElapsed, Time.RealtimeSinceStartup);
        var (updates, steps, ticks, delayed) = (probe.Updates, probe.Steps, probe.Ticks, probe.Delayed);
        City.Key(KeyCode.W, false);
        City.Frame();
        City.Key(KeyCode.W, true); // pressed afresh behind the card
        // With the single frame run above this makes 121 frames of 1/60 s, about 2.02 s, which
        // just clears the 2 s asked of the real-time clock below while both game clocks must not
        // have moved at all.
        Settle(120);
        Assert.True(service.Showing != null, "the ad closed by itself");
        Assert.Equal(pos, city.Car.Transform.Position);
        Assert.Equal(fuel, pick.FuelValue);
        Assert.Equal(gauge, city.Gm.FuelFill!.GetComponent<Image>()!.FillAmount);
        Assert.Equal((scaled, unscaled), (Time.Elapsed, Time.UnscaledElapsed));
        Assert.True(Time.RealtimeSinceStartup - real > 2f, "the host's clock stood still too");
        Assert.Equal((updates, steps, ticks, delayed), (probe.Updates, probe.Steps, probe.Ticks, probe.Delayed));
        Assert.Equal(displayed, log.Lines.Count(l => l == "ZB >> Admob:iad:Displayed")); // posted to a game that is not running

        // Set to 0 so that the 1 found after the close must have been written by the close
        // handling and cannot be left over from before the ad.
        Time.TimeScale = 0f;
        Assert.True(UI.Click(Close));
        Assert.False(Runtime.InBackground);
        Assert.Equal(new[] { true, false }, probe.Pauses);
        Assert.False(AdmobAdsManager.ForeGroundedAD); // the resume rule took it: no app-open ad
        Settle();
        Assert.Contains("ZB >> Admob:iad:Closed", log.Lines);
        Assert.Equal(1f, Time.TimeScale); // the GamePlay slot's close
        Assert.Null(service.Showing);
        city.Step(0.5f);
        Assert.True(probe.Updates > updates && probe.Steps > steps && probe.Ticks > ticks && probe.Delayed > delayed);
        Assert.True(pick.FuelValue < fuel);
        Assert.NotEqual(pos, city.Car.Transform.Position);
    }
}
