/*
 * Runs the real ad manager against a local advertising service and checks which requests, privacy
 * calls and log lines its start-up produces, and which loads and shows are refused when a gate is
 * closed. Most tests start a world that bundles manager and service, with hooks to change the
 * service's settings and the manager before the first loads go out. Settling the world lets
 * outstanding answers arrive before anything is asserted. The last test builds its own service and
 * scenes instead, to follow the manager across scene loads, and so clears the shared static state
 * itself.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class StartupAndGatesTests : IDisposable
{
    /// <summary>
    /// Stays null in the test that builds its own service. The test runner makes a new instance of
    /// the class for each case and disposes it afterwards, which ends the world even when an
    /// assertion fails.
    /// </summary>
    AdsWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void Start_up_initialises_passes_the_fixed_privacy_flags_and_issues_each_first_load_once()
    {
        using var log = Log.Capture();
        world = AdsWorld.Start();
        var m = world.Manager;
        var svc = world.Service;

        Assert.Same(m, AdmobAdsManager.Instance);
        Assert.Equal("DontDestroyOnLoad", m.SceneObject.Scene?.Name);
        Assert.True(m.IsAdmobInitialized);
        Assert.Same(m.AndroidAdmob_ID, m.ADMOB_ID);
        var lines = log.Lines;
        // Returns the position of the first matching line and fails by name if there is none, so a
        // bare call checks presence and two calls compared check order.
        int At(string line) { int i = lines.ToList().IndexOf(line); Assert.True(i >= 0, $"missing line: {line}"); return i; }
        Assert.True(At("ZB >> System Memory is greater than 1024, Showing Ads- Memory Size_4096") < At("ZB >> Admob:Start_Initializing"));
        Assert.True(At("is In GDPR Region : False") < At("This is not an EU User  ---- Hide Consent Form"));
        Assert.True(At("ZB >> Admob:Initialized") < At("ZB >> Adapter: LocalAds.MobileAds is initialized."));
        Assert.True(At("ZB >> Admob consent is send") < At("Small Banner Loading Request Send"));
        At("ZB >> Adapter: Timeout not ready.Name=LocalAds.Mediation.HarborAds.HarborAdsMediationAdapter");
        At("Applovin initialized");
        At("Returning from loading app open ad"); // the second round of first loads
        At("NotLoading return");

        // The main adapter comes first, so every first load goes out during the walk and the second round is refused.
        Assert.Equal(new[]
        {
            "interstitial cd-live-7305/interstitial-gameplay", "banner cd-live-7305/banner", "banner cd-live-7305/mrec",
            "banner cd-live-7305/banner-two", "rewarded cd-live-7305/rewarded", "appopen cd-live-7305/app-open",
        }, svc.Requests);
        // The comparison is exact, so a changed order or an extra privacy call fails here too.
        Assert.Equal(new[]
        {
            "Applovin: has user consent true", "Applovin: do not sell true", "LiftoffMonetize: CCPA status true",
            "InMobi: GDPR consent gdpr_consent_available=true, gdpr=1",
        }, svc.PrivacyCalls);

        Assert.True(m.IsInterstitialGamePlayAdReady());
        Assert.True(m.IsSmallBannerReady() && m.IsSmallBannerTwoReady() && m.IsMediumBannerReady());
        Assert.True(m.IsRewardedAdReady());
        Assert.True(m.appopenLoaded);
        // Start-up requests the game-play interstitial and not this plain one, so it stays unready
        // until something loads it.
        Assert.False(m.IsInterstitialAdReady());
        Assert.All(svc.Banners, b => Assert.False(b.IsVisible)); // loaded banners wait hidden for a show
    }

    [Fact]
    public void Test_set_metadata_network_and_small_memory()
    {
        using var log = Log.Capture();
        // This adapter is reported as not ready in the default start-up. Making it ready adds the
        // two metadata calls, which come after the other privacy calls and are therefore read from
        // the end of the list.
        world = AdsWorld.Start(
            settings: s => s.SetAdapter("LocalAds.Mediation.HarborAds.HarborAdsMediationAdapter", AdapterState.Ready, "Ready"),
            configure: m => m.enableTestAds = true);
        Assert.Same(world.Manager.TestAdmob_ID, world.Manager.ADMOB_ID);
        Assert.All(world.Service.Requests, r => Assert.Contains("cd-test-0000/", r));
        Assert.Equal(new[] { "Metadata: gdpr.consent true", "Metadata: privacy.consent true" }, world.Service.PrivacyCalls.TakeLast(2));

        // 1200 MB is not above the threshold; ads go on all the same.
        world.Dispose();
        // The first world has to be disposed before the field is overwritten, as clean-up
        // afterwards reaches just the world held there. The log capture spans both starts.
        world = AdsWorld.Start(configure: _ => ((TestApp)Platform.App).SystemMemoryMB = 1200);
        Assert.Contains("ZB >> System Memory is less than or equal to 1024, Not Showing Ads", log.Lines);
        Assert.True(world.Manager.IsRewardedAdReady());
    }

    /// <summary>
    /// Each row pairs a gate with the formats that still get requested. The test compares the gate
    /// names as plain text, so a name changed here and not there would leave that gate open.
    /// </summary>
    public static TheoryData<string, string[]> Gates => new()
    {
        { "offline", Array.Empty<string>() },
        { "main network not ready", Array.Empty<string>() },
        // The rewarded video and the app-open load do not ask the ads-off preference.
        { "RemoveAds", new[] { "rewarded", "appopen" } },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_closed_gate_refuses_every_load_it_guards(string gate, string[] formatsLoaded)
    {
        using var log = Log.Capture();
        // Each gate is closed before start-up, so the first loads meet it as well as the explicit
        // loads below.
        world = AdsWorld.Start(online: gate != "offline",
            settings: s => { if (gate == "main network not ready") s.SetAdapter(LocalAdSettings.MainAdapter, AdapterState.NotReady, "Timeout"); },
            configure: _ => { if (gate == "RemoveAds") Prefs.SetInt("RemoveAds", 1); });
        var m = world.Manager;
        m.LoadInterstitial();
        m.LoadInterstitial_GamePlayNew();
        m.LoadSmallBanner();
        m.LoadMediumBannerTwo();
        world.Settle();

        // The first word of a request is its format, so "rewarded cd-live-7305/rewarded" counts as
        // "rewarded". The list covers start-up and the four calls above, which must add nothing.
        Assert.Equal(formatsLoaded, world.Service.Requests.Select(r => r.Split(' ')[0]));
        // Being offline or having ads off does not stop initialisation; an unready main adapter
        // does.
        Assert.Equal(gate != "main network not ready", m.IsAdmobInitialized);
        if (gate == "main network not ready")
            Assert.Contains("ZB >> Adapter: Timeout not ready.Name=LocalAds.MobileAds", log.Lines);

        // Shows refuse too: nothing reaches the window.
        m.ShowInterstitial();
        m.ShowSmallBanner(AdPosition.TopRight);
        // With ads off this ad has been loaded, so its refusal here comes from a check made at the
        // show itself.
        m.ShowAppOpenAd();
        world.Settle();
        Assert.False(AdsWorld.FullScreenCardUp);
        Assert.Null(world.Service.Showing);

        if (gate == "RemoveAds")
        {
            // A rewarded video is asked for by the player: it shows with ads off.
            m.ShowRewardedVideoBtnEvent();
            Assert.Equal("Rewarded video", AdsWorld.TextAt("AdOverlay/FullScreen/Card/Kind"));
        }
        if (gate == "offline")
        {
            // Nothing caches the answer: the next request online goes out.
            world.Online = true;
            m.LoadInterstitial();
            world.Settle();
            Assert.True(m.IsInterstitialAdReady());
        }
    }

    [Fact]
    public void The_boot_builder_puts_in_a_manager_that_outlives_the_scene_loads()
    {
        // The process is reset before the service is created, because an engine reset ends
        // services that already exist.
        TestHost.ResetProcess();
        TestHost.SetOnline(true);
        using var svc = new LocalAdService();
        try
        {
            SceneManager.AddTestScene("AdsCoreBoot", () => AdsSceneParts.AddManagerToBoot(svc));
            SceneManager.AddTestScene("AdsCoreNext", () => new SceneObject("Ground"));
            SceneManager.LoadNow("AdsCoreBoot");
            var m = AdmobAdsManager.Instance!;
            // An answer that arrives during one frame may lead to another request, so frames and
            // waits alternate until the chain of first loads has run out.
            for (int i = 0; i < 5; i++) { TestHost.RunFrame(1 / 60f); svc.WaitIdle(); }
            Assert.True(m.IsRewardedAdReady());
            // This load takes effect in the next frame, unlike the immediate one used for the boot
            // scene, so a frame must run before the active scene is checked.
            SceneManager.LoadScene("AdsCoreNext");
            TestHost.RunFrame(1 / 60f);
            Assert.Equal("AdsCoreNext", SceneManager.ActiveSceneName);
            Assert.Same(m, AdmobAdsManager.Instance);
            Assert.True(AdmobAdsManager.Present);
            Assert.True(m.IsRewardedAdReady() && m.IsSmallBannerReady());

            // The boot scene loaded again: the new manager takes over and makes its own banner views.
            var firstSmall = m.SmallBanner;
            SceneManager.LoadScene("AdsCoreBoot");
            for (int i = 0; i < 5; i++) { Runtime.Frame(1 / 60f); Runtime.EndFrame(); svc.WaitIdle(); }
            var second = AdmobAdsManager.Instance!;
            Assert.NotSame(m, second);
            Assert.NotNull(second.SmallBanner);
            Assert.NotSame(firstSmall, second.SmallBanner);
            // The old manager keeps its own view: banner views belong to a manager instance and
            // are not shared between the two.
            Assert.Same(firstSmall, m.SmallBanner);
            Assert.True(second.IsSmallBannerReady() && second.IsMediumBannerReady());
        }
        finally
        {
            // These statics outlive the test, and a later one would otherwise find this service or
            // manager still registered.
            AdServices.Current = null;
            AdmobAdsManager.ResetProcessState();
        }
    }
}
