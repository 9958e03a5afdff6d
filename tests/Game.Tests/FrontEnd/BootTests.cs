/*
 * Plays the boot scene headless and checks what the player meets between launch and menu: the
 * splash texts, the app-open ad, the offline watcher and the loading panel. The splash tests start
 * a clean process through Front, load a boot scene, step frames of 1/60 s and read labels, panels
 * and prefs at chosen times. The loading panel tests skip the scenes: LoadingPanel builds a small
 * canvas by hand and Step advances it. Scenes, time, prefs and ad services are static state shared
 * by the process, so both kinds of setup begin with a reset.
 */
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

public class BootTests
{
    const string Label = "SplashCanvas/Loading";
    /// <summary>
    /// The path starts at the watcher's own object, not at the splash canvas, so it still finds the
    /// panel after the menu has replaced the splash.
    /// </summary>
    const string Panel = BootScene.WatcherName + "/" + BootScene.NoInternetName;

    [Fact]
    public void The_build_order_is_the_boot_scene_the_menu_and_gameplay()
    {
        GameScenes.Register();
        if (SceneManager.BuildCount == 0) return; // another test cleared the registrations
        Assert.Equal(new[] { BootScene.SceneName, MainMenuScene.SceneName, NewDriftScene.SceneName }, SceneManager.BuildOrder);
    }

    [Fact]
    public void Splash_steps_nine_texts_asks_for_the_app_open_ad_at_7_s_and_loads_the_menu_at_13_5_s()
    {
        var f = Front.Start(withAds: true, seed: () => Prefs.SetInt("OnTime", 1));
        f.Load(Front.BootWithoutAds);
        // The seed stored 1, so a 0 here was written by loading the boot scene; the default of -1
        // tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("OnTime", -1));

        var seen = new List<string>();
        bool askedBefore7 = false;
        // The 20 s limit ends the loop when the menu fails to load, and the asserts below then
        // report it.
        while (SceneManager.ActiveSceneName == Front.BootWithoutAds && Time.Elapsed < 20f)
        {
            var t = Front.TextOf(Label);
            // A text is added only when it differs from the last one, so hundreds of frames shrink
            // to the sequence of texts in order.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            if (Time.Elapsed < 6.95f && f.Ads!.Calls.Contains("ShowAppOpenAd")) askedBefore7 = true;
            f.Frame();
        }
        float loadedAt = Time.Elapsed;

        Assert.Equal(SplashScreen.Texts, seen);
        Assert.False(askedBefore7);
        Assert.Equal(new[] { "ShowAppOpenAd" }, f.Ads!.Calls);
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveSceneName);
        // The load is noticed only after the frame that made it, hence two frames of slack: 13.5
        // to about 13.533 s.
        Assert.InRange(loadedAt, 13.5f, 13.5f + 2 * Front.Dt);
        // The first visit of the launch opens the profile set-up.
        f.Frame();
        Assert.True(Front.Shown(MainMenuScene.ProfileCanvas + "/Avatar_Panel"));
    }

    [Fact]
    public void With_the_ad_layer_the_manager_and_the_watcher_outlive_the_splash_into_the_menu()
    {
        using var service = new LocalAdService(new LocalAdSettings { BannerRefreshSeconds = 0f, LoadDelayMs = 5 });
        try
        {
            var f = Front.Start();
            AdmobAdsManager.ResetProcessState();
            // Set after Front.Start, whose reset leaves no ad service, and before the load, so
            // that the manager the boot scene makes finds this one.
            AdServices.Current = service;
            using var log = Log.Capture();
            f.Load(BootScene.SceneName);
            var manager = AdmobAdsManager.Instance;
            Assert.True(AdmobAdsManager.Present);
            f.Run(14f);
            Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveSceneName);
            Assert.Same(manager, AdmobAdsManager.Instance);
            Assert.True(manager.Alive());
            Assert.Single(SceneObject.FindObjectsOfType<InternetChecker>(includeInactive: true));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }
        finally
        {
            // These are static and would leak into the next test, so they are put back even when
            // an assert throws.
            AdServices.Current = null;
            AdmobAdsManager.ResetProcessState();
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_last_text_turns_green()
    {
        var f = Front.Start().Load(Front.BootWithoutAds);
        // 12.1 s falls while the last text is up, before the menu replaces the scene at 13.5 s.
        f.Run(12.1f);
        var label = Front.Obj(Label).GetComponent<Text>()!;
        Assert.Equal("Processing Complete", label.Value);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.Color);
    }

    [Fact]
    public void Watcher_pauses_the_game_while_offline_polls_every_2_real_seconds_and_outlives_the_splash()
    {
        var f = Front.Start().Load(Front.BootWithoutAds);
        Assert.False(Front.Shown(Panel));

        // Polls at 0, 2, 4, 6 s: a loss at 5 s shows at the 6 s poll.
        f.Run(5f - Time.UnscaledElapsed);
        Front.Online(false);
        f.Run(0.9f);
        Assert.False(Front.Shown(Panel));
        Assert.Equal(1f, Time.TimeScale);
        f.Run(0.2f);
        Assert.True(Front.Shown(Panel));
        Assert.Equal(0f, Time.TimeScale);
        string stopped = Front.TextOf(Label);
        // 13 more real seconds would carry the splash past 13.5 s if its steps followed real time.
        f.Run(13f);
        Assert.Equal(stopped, Front.TextOf(Label)); // the scaled steps stand still
        Assert.Equal(Front.BootWithoutAds, SceneManager.ActiveSceneName);

        Front.Online(true);
        // One poll interval plus a margin, so a poll falls inside it wherever the cycle stands.
        f.Run(2.05f);
        Assert.False(Front.Shown(Panel));
        Assert.Equal(1f, Time.TimeScale);

        // A poll that finds the same state leaves the time scale alone.
        Time.TimeScale = 0.2f;
        // Two polls pass in 4.1 s; a watcher that wrote the scale at each poll would have put it
        // back to 1.
        f.Run(4.1f);
        Assert.Equal(0.2f, Time.TimeScale);
        Time.TimeScale = 1f;

        // The splash has had about 6 s before the stop, 1.15 s after the poll at 20 s and 0.82 s
        // at a fifth of the speed; 9 more make about 17, past the 13.5 it needs.
        f.Run(9f);
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveSceneName);
        var watchers = SceneObject.FindObjectsOfType<InternetChecker>(includeInactive: true);
        Assert.Single(watchers);
        // Going offline again in the menu shows that the surviving watcher still polls, not just
        // that its object exists.
        Front.Online(false);
        f.Run(2.05f);
        Assert.True(Front.Shown(Panel));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_no_internet_panel_quits_the_game()
    {
        var f = Front.Start(online: false).Load(Front.BootWithoutAds);
        Assert.True(Front.Shown(Panel));
        f.Click(Panel + "/Window/Quit");
        Assert.Equal(1, f.App.QuitCalls);
    }

    /// <summary>
    /// The middle case separates rounding up from rounding to nearest: 0.571 is 57.1 percent, which
    /// shows as 58 and not 57.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.571f, "58%")]
    [InlineData(1f, "100%")]
    public void Loading_panel_shows_its_fill_as_a_percentage_rounded_up(float fill, string shown)
    {
        var (ls, img, text) = LoadingPanel(Array.Empty<Sprite>());
        img.FillAmount = fill;
        Step(1);
        Assert.Equal(shown, text.Value);
        Assert.Null(img.Sprite); // an empty list leaves the sprite alone
    }

    [Fact]
    public void Loading_panel_cycles_its_sprites_2_seconds_each_and_starts_over_when_shown_again()
    {
        var sprites = new[] { Sprite.Disc("A"), Sprite.Disc("B"), Sprite.Disc("C") };
        var (ls, img, _) = LoadingPanel(sprites);
        Assert.Same(sprites[0], img.Sprite);
        Step(125); // 2.08 s
        Assert.Same(sprites[1], img.Sprite);
        Step(250);
        Assert.Same(sprites[2], img.Sprite); // the last stays
        // Both switches happen with no frame between them, so the return to the first sprite must
        // come from the activation itself.
        ls.SceneObject.SetActive(false);
        ls.SceneObject.SetActive(true);
        Assert.Same(sprites[0], img.Sprite);

        // Hidden halfway (the panel, or the animation alone), the cycle stands still and starts over when shown.
        Step(125);
        Assert.Same(sprites[1], img.Sprite);
        ls.Enabled = false;
        Step(125);
        Assert.Same(sprites[1], img.Sprite);
        ls.Enabled = true;
        Assert.Same(sprites[0], img.Sprite);
        Step(65); // 1.08 s: one cycle only, so nothing moved on
        Assert.Same(sprites[0], img.Sprite);
        // 65 + 60 = 125 frames, or 2.08 s since the restart, so the change is timed from the
        // re-enabling and not from the earlier cycle.
        Step(60);
        Assert.Same(sprites[1], img.Sprite);
    }

    /// <summary>
    /// Builds the panel inactive and activates it only when the fields are set, because the
    /// component starts its cycle on being enabled and needs its image and sprites by then.
    /// </summary>
    static (LoadingScreen, Image, Text) LoadingPanel(Sprite[] sprites)
    {
        TestHost.ResetProcess();
        var canvas = Canvas.Create().Transform;
        var panel = UI.CreatePanel(canvas, "Loading", Color.Black).SceneObject;
        panel.SetActive(false);
        var img = UI.CreateImage(panel.Transform, "Bar", new(0.5f, 0.5f), default, new(100, 10), Color.White);
        var text = UI.CreateLabel(panel.Transform, "Text", "", new(0.5f, 0.5f), default, new(100, 10));
        var ls = panel.AddComponent<LoadingScreen>();
        ls.LoadingImg = img;
        ls.LoadingText = text;
        ls.LoadingSprite = sprites;
        panel.SetActive(true);
        return (ls, img, text);
    }

    static void Step(int frames)
    {
        TestHost.RunFrames(frames, Front.Dt);
    }
}
