using System.Numerics;
using CityDrift.Engine;
using CityDrift.Services.Ads;
using CityDrift.Game.Ads;
using Xunit;

namespace CityDrift.Game.Tests.Ads;

public class BannerTests : IDisposable
{
    /// <summary>
    /// Stands in for the cross promotion and records its calls in order. The medium rectangle also
    /// keeps a showing state, which the manager can read back through isCP_MRec_Showing.
    /// </summary>
    sealed class RecordingCrossPromotion : ICrossPromotion
    {
        public readonly List<string> Calls = new();
        public bool MRecShowing;
        public void ShowCrossPermotion_SmallBanner() => Calls.Add("show small");
        public void Hide_CP_SmallBanner() => Calls.Add("hide small");
        public void ShowCrossPermotion_MediumBanner() { Calls.Add("show mrec"); MRecShowing = true; }
        public void Hide_CP_MediumBanner() { Calls.Add("hide mrec"); MRecShowing = false; }
        public bool isCP_MRec_Showing => MRecShowing;
    }

    AdsWorld? world;
    /// <summary>
    /// The world stays null when Start throws, and then there is nothing to dispose.
    /// </summary>
    public void Dispose() => world?.Dispose();

    /// <summary>Where the player sees the banner's card: its corner of the canvas, or nowhere.</summary>
    Vector2? Corner(IBannerView? view)
    {
        var card = view == null ? null : world!.Service.CardOf(view);
        // No view, no card and a hidden card all count as nowhere.
        if (card is not { ActiveInHierarchy: true }) return null;
        var r = card.GetComponent<RectTransform>()!.WorldRect;
        var canvas = Canvas.CanvasSize;
        // Each axis gives 0 or 1 when the card is within half a unit of that edge, otherwise 0.5.
        // Y grows upwards: (1, 1) is top right, (1, 0) bottom right and (0.5, 1) top centre. The
        // low edge is tested first, so a card as wide as the canvas would give 0.
        return new Vector2(r.X <= 0.5f ? 0 : r.XMax >= canvas.X - 0.5f ? 1 : 0.5f, r.Y <= 0.5f ? 0 : r.YMax >= canvas.Y - 0.5f ? 1 : 0.5f);
    }

    [Fact]
    public void Small_banner_one_asked_for_before_it_loads_shows_itself_at_top_right_once_it_loads()
    {
        var cp = new RecordingCrossPromotion();
        using var log = Log.Capture();
        world = AdsWorld.Start(settings: s => s.FillByAdUnit["cd-live-7305/banner"] = AdFill.NoFill,
            configure: _ => AdmobAdsManager.CrossPromotion = cp);
        var m = world.Manager;
        Assert.False(m.IsSmallBannerReady());

        m.ShowSmallBanner();
        // The flag goes up although no ad is visible yet. It stands for the wish to show, and the
        // later load puts the banner on screen without a second request.
        Assert.True(AdmobAdsManager.isSmallBannerShowing);
        Assert.Equal(new[] { "hide small", "show small" }, cp.Calls);
        Assert.Contains("ZB >> Admob:smallBanner:Hide", log.Lines);
        Assert.Null(Corner(m.SmallBanner));

        // With no entry of its own, the unit falls back to the general fill setting and the next
        // load succeeds.
        world.Service.Settings.FillByAdUnit.Clear();
        m.LoadSmallBanner();
        world.Settle();
        Assert.Contains("ZB >> Admob:smallBanner:Loaded", log.Lines);
        Assert.Contains("ZB >> Admob:smallBanner:WillDisplay", log.Lines);
        Assert.Equal(new Vector2(1, 1), Corner(m.SmallBanner));
        Assert.Equal("Test ad", world.Service.CardOf(m.SmallBanner!)!.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("hide small", cp.Calls.Last()); // the stand-in goes

        m.LoadSmallBanner();
        Assert.Equal("Banner is Already loaded", log.Lines.Last());

        // Shown at the top centre, the next refresh moves it back to the top right; a failed refresh keeps it up.
        m.ShowSmallBannerCenter();
        Assert.Equal(new Vector2(0.5f, 1), Corner(m.SmallBanner));
        world.Service.RefreshBanners();
        world.Settle();
        Assert.Contains("SmallBanner:Refreshed Success", log.Lines);
        Assert.Equal(new Vector2(1, 1), Corner(m.SmallBanner));
        // This makes every unit without its own entry fail. The status then reports no inventory
        // while the banner loaded earlier stays ready and visible.
        world.Service.Settings.Fill = AdFill.Error;
        world.Service.RefreshBanners();
        world.Settle();
        Assert.Contains("SmallBanner:Refresh_Failed", log.Lines);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.smallBannerStatus);
        Assert.True(m.IsSmallBannerReady());
        Assert.Equal(new Vector2(1, 1), Corner(m.SmallBanner));

        m.HideSmallBannerEvent();
        Assert.False(AdmobAdsManager.isSmallBannerShowing);
        Assert.Null(Corner(m.SmallBanner));

        // Small banner two has no stand-in and no flag of its own: shown at top left, hidden with its own line.
        m.ShowSmallBannerTwo();
        Assert.Equal(new Vector2(0, 1), Corner(m.SmallBannerTwo));
        m.HideSmallBannerTwoEvent();
        Assert.Equal("ZB >> Admob:smallBannerTwo:Hide", log.Lines.Last());
        Assert.Null(Corner(m.SmallBannerTwo));
    }

    [Fact]
    public void Medium_rectangle_one_asked_for_before_it_loads_stays_with_its_stand_in()
    {
        var cp = new RecordingCrossPromotion();
        using var log = Log.Capture();
        world = AdsWorld.Start(settings: s => s.FillByAdUnit["cd-live-7305/mrec"] = AdFill.NoFill,
            configure: _ => AdmobAdsManager.CrossPromotion = cp);
        var m = world.Manager;

        // Unlike the small banner, the rectangle does not set its flag when it is not loaded, so
        // the wish is not remembered.
        m.ShowMediumBanner();
        Assert.False(AdmobAdsManager.isMRecShowing);
        Assert.Equal(new[] { "show mrec" }, cp.Calls);

        world.Service.Settings.FillByAdUnit.Clear();
        m.LoadMediumBanner();
        world.Settle();
        Assert.Contains("MRec:Loaded_", log.Lines);
        Assert.Null(Corner(m.MediumBanner));
        Assert.True(cp.MRecShowing);

        m.LoadMediumBanner();
        Assert.Equal(new[] { "Loading Call MRec ", "Loading Call Skip: MRec is Already Loaded" }, log.Lines.TakeLast(2));
        m.ShowMediumBanner();
        Assert.Equal(new Vector2(1, 0), Corner(m.MediumBanner));
        Assert.False(cp.MRecShowing);
        m.hideMediumBanner();
        Assert.Null(Corner(m.MediumBanner));
        Assert.Equal("ZB >> Admob:mediumBanner:Hide", log.Lines.Last());
    }
}
