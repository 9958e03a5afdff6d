/*
 * Checks the panels that show a medium rectangle while they are open, and the interstitial button.
 * A test sets the fake manager's readiness, switches a panel on or off and compares the recorded
 * calls, clearing the list between steps so that each comparison covers one step. The base class
 * resets the process before the manager is created. Frames are stepped by hand, so the delayed
 * retry runs only when a test lets time pass.
 */
using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class AdPanelTests : AdsUiTest
{
    readonly UiFakeManager m;

    public AdPanelTests() => m = UiFakeManager.Create();

    /// <summary>
    /// The component is added while its object is inactive, so its reaction to being shown waits
    /// for the test's SetActive(true) and finds the readiness set by then.
    /// </summary>
    SceneObject Panel<T>() where T : Behaviour, new()
    {
        var panel = new SceneObject(typeof(T).Name);
        panel.SetActive(false);
        panel.AddComponent<T>();
        return panel;
    }

    /// <summary>
    /// When the rectangle is loaded, the hide call after each show comes from the fake itself,
    /// whose ShowMediumBanner hides the old rectangle first. When it is not loaded, the fake
    /// returns right after recording the request.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> Hooks => new()
    {
        // panel, medium rectangle loaded, calls when shown, calls when hidden
        { nameof(Mrec), true, new[] { "ShowMediumBanner(BottomRight)", "HideMediumBannerEvent" }, new[] { "HideMediumBannerEvent" } },
        { nameof(Mrec), false, new[] { "LoadMediumBanner" }, new[] { "HideMediumBannerEvent" } },
        { nameof(mrecPanel), true, new[] { "ShowMediumBanner(BottomRight)", "HideMediumBannerEvent" }, new[] { "HideMediumBannerEvent" } },
        { nameof(mrecPanel), false, Array.Empty<string>(), new[] { "HideMediumBannerEvent" } },
        { nameof(MediumBannerHandler), true, new[] { "ShowMediumBanner(BottomLeft)", "HideMediumBannerEvent" }, new[] { "HideMediumBannerEvent" } },
        { nameof(MediumBannerHandler), false, new[] { "ShowMediumBanner(BottomLeft)" }, new[] { "HideMediumBannerEvent" } },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_panel_shows_and_hides_the_medium_rectangle_with_itself(string kind, bool loaded, string[] onShow, string[] onHide)
    {
        m.MediumReady = loaded;
        var panel = kind switch
        {
            nameof(Mrec) => Panel<Mrec>(),
            nameof(mrecPanel) => Panel<mrecPanel>(),
            _ => Panel<MediumBannerHandler>(),
        };
        panel.SetActive(true);
        Assert.Equal(onShow, m.Calls);
        m.Calls.Clear();
        panel.SetActive(false);
        Assert.Equal(onHide, m.Calls);
    }

    [Fact]
    public void Mrec_tries_again_after_four_seconds_and_shows_a_stand_in_when_still_not_loaded()
    {
        var cp = new SceneObject("CPMRec");
        cp.SetActive(false);
        new SceneObject("CrossPromotion").AddComponent<CrossPromotion>().CPMRec.Add(cp);
        var panel = Panel<Mrec>();
        panel.SetActive(true);
        // The two steps end at 3.9 and 4.1 seconds, one on each side of the four-second retry.
        Step(3.9f);
        Assert.False(cp.ActiveSelf);
        Step(0.2f);
        Assert.True(cp.ActiveSelf);
        panel.SetActive(false);
        Assert.False(cp.ActiveSelf); // hiding the panel takes the stand-in too
    }

    [Fact]
    public void A_panel_closed_before_the_retry_leaves_no_rectangle_behind()
    {
        var panel = Panel<Mrec>();
        panel.SetActive(true);
        Step(1f);
        panel.SetActive(false);
        m.Calls.Clear();
        // Five seconds in all, past the moment when the retry would have come. The list was
        // cleared after closing, so even a late show request would be seen.
        Step(4f);
        Assert.Empty(m.Calls);
    }

    [Fact]
    public void Without_a_manager_the_panels_do_nothing()
    {
        // The constructor makes a manager for every test; this one has to remove it first.
        SceneObject.Destroy(m.SceneObject);
        using var log = Log.Capture();
        foreach (var p in new[] { Panel<Mrec>(), Panel<mrecPanel>(), Panel<MediumBannerHandler>() })
        {
            p.SetActive(true);
            p.SetActive(false);
        }
        var button = new SceneObject("Ad").AddComponent<AdsHandler>();
        button.showAD();
        // Long enough for a delayed retry to run and log something if one were still waiting.
        Step(5f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_interstitial_button_finds_the_kept_manager_from_another_scene()
    {
        SceneManager.AddTestScene("AdsUiPanels", () =>
        {
            var b = UI.CreateButton(Canvas.Create().Transform, "Ad", "Ad", new(0.5f, 0.5f), default, new(200, 80));
            AdsUiSceneParts.AttachInterstitialButton(b);
        });
        // The manager was created before this load, so the button can reach it only if it survives
        // the scene change.
        SceneManager.LoadNow("AdsUiPanels");
        Step(0.1f);
        Assert.True(UI.Click("Canvas/Ad"));
        Assert.Equal(new[] { "ShowInterstitial" }, m.Calls);
    }
}
