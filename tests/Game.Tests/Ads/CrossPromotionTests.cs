using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class CrossPromotionTests : AdsUiTest
{
    /// <summary>
    /// List order matters: an item's position becomes the index in the object names, such as
    /// CPSmallBanner0, and in the expected turns.
    /// </summary>
    static readonly CrossPromotionItem[] Three =
    {
        new("A", "https://games.example.com/a", Color.Red),
        new("B", "https://games.example.com/b", Color.Green),
        new("C", "https://games.example.com/c", Color.Blue),
    };

    /// <summary>
    /// Both stay null until a test calls BootWithOverlay or creates them itself; the tests that use
    /// only a link never touch them.
    /// </summary>
    UiFakeManager m = null!;
    CrossPromotion cp = null!;

    void BootWithOverlay()
    {
        SceneManager.AddTestScene("AdsUiBoot", () =>
        {
            m = UiFakeManager.Create();
            cp = AdsUiSceneParts.AddToBoot(m, Three);
        });
        // An empty scene, so whatever the tests find after the second load has survived the scene
        // change.
        SceneManager.AddTestScene("AdsUiNext", () => { });
        SceneManager.LoadNow("AdsUiBoot");
        Step(0.1f);
        // The stand-ins live with the manager, past the scene they were built in.
        SceneManager.LoadNow("AdsUiNext");
        Step(0.1f);
    }

    int[] ActiveIndexes(List<SceneObject> list) => list.Select((o, i) => (o, i)).Where(x => Active(x.o)).Select(x => x.i).ToArray();

    [Fact]
    public void Small_banner_stand_ins_take_turns_one_at_a_time_and_the_hide_clears_them()
    {
        BootWithOverlay();
        Assert.Equal(3, cp.CPSmallBanner.Count);
        var seen = new List<int[]>();
        for (int i = 0; i < 4; i++)
        {
            m.ShowSmallBanner();
            seen.Add(ActiveIndexes(cp.CPSmallBanner));
        }
        Assert.Equal(new[] { new[] { 0 }, new[] { 1 }, new[] { 2 }, new[] { 0 } }, seen);
        Assert.True(AdmobAdsManager.isSmallBannerShowing);

        // The medium list keeps its own turn: two requests end on index 1, whatever the four small
        // requests did.
        m.ShowMediumBanner();
        m.ShowMediumBanner();
        Assert.Equal(new[] { 1 }, ActiveIndexes(cp.CPMRec));
        Assert.False(AdmobAdsManager.isMRecShowing); // a stand-in does not mark the real one as showing

        m.HideSmallBannerEvent();
        m.HideMediumBannerEvent();
        Assert.Empty(ActiveIndexes(cp.CPSmallBanner));
        Assert.Empty(ActiveIndexes(cp.CPMRec));
        m.ShowSmallBanner();
        Assert.Equal(new[] { 1 }, ActiveIndexes(cp.CPSmallBanner)); // a hide does not reset the turn
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("ads removed")]
    [InlineData("empty lists")]
    public void Without_stand_ins_nothing_shows(string why)
    {
        m = UiFakeManager.Create();
        cp = new SceneObject("CrossPromotion").AddComponent<CrossPromotion>();
        // One inactive object serves in all three lists, so a show of any kind would turn it on
        // and fail the check below.
        var banner = new SceneObject("CP");
        banner.SetActive(false);
        if (why != "empty lists") { cp.CPSmallBanner.Add(banner); cp.CPMRec.Add(banner); cp.CPInterstitial.Add(banner); }
        if (why == "switch off") KVT_AdIDs.UseCrossPermotion = false;
        if (why == "ads removed") Prefs.SetInt("RemoveAds", 1);
        using var log = Log.Capture();
        m.ShowSmallBanner();
        m.ShowMediumBanner();
        cp.ShowCrossPermotion_Interstitial();
        Assert.False(banner.ActiveSelf);
        // A panel that opened would have set the time scale to 0, so 1 shows that the interstitial
        // request stopped early.
        Assert.Equal(1f, Time.TimeScale);
        var expected = why == "empty lists"
            ? new[] { "No CP_SmallBanner available.", "No CP_MRec available.", "No CP_Interstitial available." }
            : Array.Empty<string>();
        Assert.Equal(expected, log.Lines.Where(l => l.StartsWith("No CP_", StringComparison.Ordinal)));
        Assert.True(AdmobAdsManager.isSmallBannerShowing); // still marked, so a later load shows the real one
    }

    [Fact]
    public void A_stand_in_opens_its_link_online_and_shows_the_no_internet_panel_offline()
    {
        BootWithOverlay();
        m.ShowSmallBanner();
        Assert.True(UI.Click($"{AdsUiSceneParts.OverlayName}/CPSmallBanner0"));
        Assert.Equal(new[] { "https://games.example.com/a" }, Links.Opened);
        Assert.True(AdmobAdsManager.ForeGroundedAD);

        // The online click has set this flag; it is cleared so that the later check speaks for the
        // offline press alone.
        AdmobAdsManager.ForeGroundedAD = false;
        Online = false;
        var noInternet = SceneObject.FindByPath($"{AdsUiSceneParts.OverlayName}/{AdsUiSceneParts.NoInternetName}")!;
        var link = cp.CPSmallBanner[0].GetComponent<ad_banner_switch>()!;
        link.read_strings("https://games.example.com/a");
        Assert.True(Active(noInternet));
        Assert.Single(Links.Opened);
        Assert.False(AdmobAdsManager.ForeGroundedAD);
        Step(3.1f);
        Assert.False(Active(noInternet));
    }

    /// <summary>
    /// Both addresses must leave Links.Opened empty and the flag false. Setting the flag without
    /// leaving the game would make the next return count as coming back from an ad.
    /// </summary>
    [Fact]
    public void A_link_that_is_not_http_is_refused_and_does_not_count_as_leaving_the_game()
    {
        var link = new SceneObject("Link").AddComponent<ad_banner_switch>();
        link.read_strings("file:///etc/passwd");
        link.read_strings("javascript:alert(1)");
        Assert.Empty(Links.Opened);
        Assert.False(AdmobAdsManager.ForeGroundedAD);
    }

    /// <summary>
    /// Presses come at 0, 0.5 and 1 s. The loop ends at 1.5 s and the next step reaches 3.1 s, just
    /// past the close timed from the first press.
    /// </summary>
    [Fact]
    public void Offline_presses_within_three_seconds_keep_one_panel_one_sound_and_one_close()
    {
        Online = false;
        var panel = new SceneObject("NoInternet");
        panel.SetActive(false);
        var o = new SceneObject("Link");
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Generate("beep", 10f, _ => 0f);
        var link = o.AddComponent<ad_banner_switch>();
        link.InernetConnectionFail = panel;
        link.AudioSource = sound;
        int plays = 0;
        for (int i = 0; i < 3; i++)
        {
            // Stopped before each press, so IsPlaying is true afterwards only if that press
            // started the sound.
            sound.Stop();
            link.read_strings("https://games.example.com/a");
            if (sound.IsPlaying) plays++;
            Step(0.5f);
        }
        Assert.Equal(1, plays);
        Assert.True(panel.ActiveSelf);
        Step(1.6f); // 3 s after the first press
        Assert.False(panel.ActiveSelf);
        // With the panel closed, a press counts as a first one again and plays the sound.
        link.read_strings("https://games.example.com/a");
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void The_interstitial_panel_stops_time_and_its_close_brings_the_banners_back()
    {
        BootWithOverlay();
        m.SmallReady = true;
        m.MediumReady = true;
        m.ShowSmallBanner();          // the real small banner, marked as showing
        m.ShowMediumBanner();          // the real medium rectangle
        // Drops the calls made so far, so the first "Show" entry found at the end cannot be the
        // request made above.
        m.Calls.Clear();

        // Two requests open two panels, 0 and 1. Closing panel 1 starts time again although panel
        // 0 is still active.
        cp.ShowCrossPermotion_Interstitial();
        cp.ShowCrossPermotion_Interstitial();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { 0, 1 }, ActiveIndexes(cp.CPInterstitial));
        Assert.True(AdmobAdsManager.isSmallBannerShowing); // hidden under the panel, still meant to be on screen

        Assert.True(UI.Click($"{AdsUiSceneParts.OverlayName}/CPInterstitial1/Close"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { 0 }, ActiveIndexes(cp.CPInterstitial)); // only the panel it was given
        Assert.Equal("ShowSmallBanner(TopRight)", m.Calls.First(c => c.StartsWith("Show", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stand_in_small_banner_stays_through_the_interstitial_and_is_marked_again()
    {
        BootWithOverlay();
        m.ShowSmallBanner(); // nothing loaded: stand-in 0
        cp.ShowCrossPermotion_Interstitial();
        Assert.False(AdmobAdsManager.isSmallBannerShowing);
        Assert.Equal(new[] { 0 }, ActiveIndexes(cp.CPSmallBanner));
        cp.Close_CP_Interstitial(cp.CPInterstitial[0]);
        Assert.True(AdmobAdsManager.isSmallBannerShowing);
        Assert.Equal(new[] { 0 }, ActiveIndexes(cp.CPSmallBanner)); // no new show: the same stand-in
    }
}
