using System.Globalization;
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Services.Ads;

/// <summary>
/// Where the local advertising service shows its ads: a canvas above every other one, kept across scene loads.
/// Banners are cards at their positions; a full-screen ad is a card over the whole window that catches every
/// press, with a close control ("AdOverlay/FullScreen/Card/Close"); a rewarded video counts down on the host's
/// clock before its reward is earned. Timings follow the host's clock, which runs on while a full-screen ad
/// holds the game's own clocks, as a phone's does.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortOrder = 1000;
    /// <summary>Canvas pixels per density-independent pixel of a banner.</summary>
    const float BannerScale = 2f;

    LocalAdService service = null!;
    readonly Dictionary<LocalBannerView, Image> cards = new();
    Image? panel;
    Text? countdown;
    Text? closeLabel;
    LocalFullScreenAd? ad;
    float remaining;
    double openedAt;
    bool earned;

    internal static AdOverlay Create(LocalAdService service)
    {
        var canvas = Canvas.Create("AdOverlay", SortOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var o = canvas.SceneObject.AddComponent<AdOverlay>();
        o.service = service;
        if (service.showing != null) o.Open(service.showing);
        return o;
    }

    // --- Banners ----------------------------------------------------------------------------------------

    internal void Sync(LocalBannerView view)
    {
        if (!cards.TryGetValue(view, out var card))
        {
            if (!view.OnScreen) return;
            card = MakeBannerCard(view);
            cards[view] = card;
        }
        if (card.SceneObject.ActiveSelf != view.OnScreen) card.SceneObject.SetActive(view.OnScreen);
        var anchor = Anchor(view.Position);
        if (card.Rect.AnchorMin != anchor || card.Rect.AnchorMax != anchor)
            card.Rect.Set(anchor, Vector2.Zero, new Vector2(view.Size.Width, view.Size.Height) * BannerScale);
    }

    Image MakeBannerCard(LocalBannerView view)
    {
        bool mrec = view.Size.Height > AdSize.Banner.Height;
        var colour = mrec ? new Color(0.15f, 0.62f, 0.6f) : new Color(0.98f, 0.76f, 0.18f);
        var size = new Vector2(view.Size.Width, view.Size.Height) * BannerScale;
        var card = UI.CreateImage(Transform, "Banner" + view.Number.ToString(CultureInfo.InvariantCulture), Anchor(view.Position), Vector2.Zero, size, colour);
        var dark = new Color(0.08f, 0.08f, 0.1f);
        var title = UI.CreateLabel(card.Transform, "Title", "Test ad", new Vector2(0.5f, 0.5f), Vector2.Zero, size, mrec ? 64f : 40f, TextAnchor.MiddleCenter, dark);
        title.Rect.StretchFull();
        title.Bold = true;
        var label = UI.CreateLabel(card.Transform, "Size", view.Size.ToString(), new Vector2(1f, 0f), new Vector2(-8f, 4f), new Vector2(160f, 30f), 22f, TextAnchor.LowerRight, dark);
        label.Rect.Pivot = new Vector2(1f, 0f);
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(view.Clicked);
        return card;
    }

    static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => new Vector2(0.5f, 1f),
        AdPosition.Bottom => new Vector2(0.5f, 0f),
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>The card of a banner, made once the banner first showed.</summary>
    public SceneObject? CardOf(IBannerView view) =>
        view is LocalBannerView v && cards.TryGetValue(v, out var c) ? c.SceneObject : null;

    // --- Full-screen ads ----------------------------------------------------------------------------------

    internal void Open(LocalFullScreenAd fullScreen)
    {
        if (panel.Alive()) SceneObject.Destroy(panel!.SceneObject);
        ad = fullScreen;
        earned = false;
        remaining = service.Settings.RewardSeconds;
        openedAt = Time.RealtimeSinceStartup;

        panel = UI.CreatePanel(Transform, "FullScreen", new Color(0f, 0f, 0f, 0.82f));
        var colour = fullScreen switch
        {
            LocalRewardedAd => new Color(0.5f, 0.3f, 0.85f),
            LocalAppOpenAd => new Color(0.2f, 0.65f, 0.35f),
            _ => new Color(0.2f, 0.45f, 0.9f),
        };
        var cardSize = new Vector2(1200f, 720f);
        var card = UI.CreateImage(panel.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize, colour);
        card.Rect.Pivot = new Vector2(0.5f, 0.5f);
        card.Rect.AnchoredPosition = Vector2.Zero;
        var click = card.SceneObject.AddComponent<Button>();
        click.TargetGraphic = card;
        click.OnClick.AddListener(fullScreen.Clicked);

        Label(card, "Title", "Test ad", 130f, 120f, true);
        Label(card, "Kind", fullScreen.Kind, -10f, 56f, false);
        Label(card, "Unit", fullScreen.AdUnitId, -90f, 30f, false);
        countdown = fullScreen.Rewarded ? Label(card, "Countdown", CountdownText(), -200f, 60f, true) : null;

        var close = UI.CreateButton(card.Transform, "Close", fullScreen.Rewarded ? "Skip" : "Close", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(220f, 90f), new Color(0.1f, 0.1f, 0.12f));
        closeLabel = close.GetComponentInChildren<Text>();
        close.OnClick.AddListener(Close);

        // As on a phone, the ad's screen sends the game to the background until it closes.
        Runtime.SendToBackground(SceneObject);
    }

    Text Label(Image card, string name, string text, float y, float size, bool bold)
    {
        var t = UI.CreateLabel(card.Transform, name, text, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1100f, size * 1.4f), size, TextAnchor.MiddleCenter, Color.White);
        t.Rect.Pivot = new Vector2(0.5f, 0.5f);
        t.Rect.AnchoredPosition = new Vector2(0f, y);
        t.Bold = bold;
        return t;
    }

    // What the reward is worth is the game's to say (it often pays before the video): the card names no amount.
    string CountdownText() => earned
        ? "Reward earned"
        : "Reward in " + ((int)MathF.Ceiling(MathF.Max(0f, remaining))).ToString(CultureInfo.InvariantCulture);

    /// <summary>The close control: the card goes and the ad reports its close (silently when it was destroyed).</summary>
    public void Close() => Close(silently: false);

    internal void Close(bool silently)
    {
        var closing = ad;
        ad = null;
        if (panel.Alive()) SceneObject.Destroy(panel!.SceneObject);
        panel = null;
        countdown = null;
        if (closing != null) Runtime.ReturnToForeground();
        if (!silently) closing?.Closed();
    }

    protected override void Update()
    {
        if (ad == null) return;
        var settings = service.Settings;
        // A little slack so the same wait ends in the same frame at any frame rate.
        double open = Time.RealtimeSinceStartup - openedAt + 1e-5;
        if (ad.Rewarded && !earned && countdown != null)
        {
            remaining = (float)(settings.RewardSeconds - open);
            if (settings.RewardedOutcome == RewardedOutcome.ClosedEarly && open >= settings.RewardSeconds / 2)
            {
                Close();
                return;
            }
            if (remaining <= 0f)
            {
                earned = true;
                ad.Earned();
                if (closeLabel != null) closeLabel.Value = "Close";
            }
            countdown.Value = CountdownText();
        }
        double closeAfter = settings.CloseAfterFor(ad.AdUnitId);
        if (closeAfter > 0 && open >= closeAfter) Close();
    }

    protected override void LateUpdate()
    {
        float refresh = service.Settings.BannerRefreshSeconds;
        foreach (var (view, _) in cards.ToArray()) Sync(view);
        foreach (var view in service.Banners.OfType<LocalBannerView>())
        {
            if (!view.HasAd) continue;
            if (refresh > 0f && service.Now - view.requestedAt + 1e-5 >= refresh) view.Refresh();
            else if (!cards.ContainsKey(view) && view.OnScreen) Sync(view);
        }
    }
}
