/*
 * Builds the ad layer's objects in code and hands them to the components that run them. The boot
 * path goes from AddToBoot to AddOverlay, which creates the offline panel, the promotion cards and
 * the loading screens, then stores references to them in CrossPromotion and, when there is one,
 * the ad manager. The menu path builds the cash screen and fills the fields of its
 * GiveRewardvideoAd. Panels, cards and loading screens are switched off as they are built, so
 * showing them is left to the components that hold them. Nothing is cached here: calling a builder
 * twice makes a second set of objects.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Services.Consent;
using CityDrift.Game.Ads;

namespace CityDrift.Game.Scenes;

/// <summary>One of our own games, promoted where a banner has not loaded.</summary>
public sealed record CrossPromotionItem(string Title, string Url, Color Color);

/// <summary>
/// Places the consent flow, the service starters, the cross-promotion objects, the loading screens, the cash
/// screen and the ad panels in the scenes. The scene builders call these while they build.
/// </summary>
public static class AdsUiSceneParts
{
    public const string OverlayName = "AdsOverlay";
    public const string NoInternetName = "NoInternet";

    /// <summary>The games we promote; addresses are settings.</summary>
    public static readonly IReadOnlyList<CrossPromotionItem> DefaultPromotions = new[]
    {
        new CrossPromotionItem("Parking Pro 3D", "https://citydrift.example.com/games/parking-pro", new Color(0.85f, 0.45f, 0.1f)),
        new CrossPromotionItem("Street Racer X", "https://citydrift.example.com/games/street-racer", new Color(0.15f, 0.5f, 0.8f)),
        new CrossPromotionItem("Truck Hauler", "https://citydrift.example.com/games/truck-hauler", new Color(0.3f, 0.6f, 0.25f)),
    };

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The boot scene: the consent flow, both analytics starters, and an overlay that lives as long as the ad
    /// manager with the cross-promotion objects and the rewarded and app-open loading screens.
    /// </summary>
    public static CrossPromotion AddToBoot(AdmobAdsManager? manager, IReadOnlyList<CrossPromotionItem>? promotions = null)
    {
        new SceneObject("Consent").AddComponent<GDPRScript>();
        var analytics = new SceneObject("Analytics");
        analytics.AddComponent<KVT_FirebaseHandler>();
        analytics.AddComponent<firebaseinit>();
        // A delegate rather than a value: the consent status is read whenever the manager asks, so
        // an answer given after the boot scene was built still counts.
        AdmobAdsManager.ConsentRequired = () => ConsentInformation.ConsentStatus == ConsentStatus.Required;
        // Only null falls back to the default list. An empty list is passed on as it is and gives
        // an overlay with no promotions.
        return AddOverlay(manager, promotions ?? DefaultPromotions);
    }

    /// <summary>The menu: the cash screen, hidden until a screen opens it.</summary>
    public static GiveRewardvideoAd AddToMenu(Transform canvas) => CreateCashScreen(canvas);

    /// <summary>Gameplay: the in-scene advertising starter with the scene's rendering camera.</summary>
    public static GadsmeInit AddToGameplay(Camera? camera)
    {
        var g = new SceneObject("InSceneAds").AddComponent<GadsmeInit>();
        // A null camera is accepted and stored as null.
        g.mainCamera = camera;
        return g;
    }

    // --- Cross-promotion and loading screens ----------------------------------------------------------------

    public static CrossPromotion AddOverlay(AdmobAdsManager? manager, IReadOnlyList<CrossPromotionItem> promotions)
    {
        var canvas = Canvas.Create(OverlayName, 500);
        // Sits on the canvas object itself, so the cards, panels and loading screens below it, and
        // the CrossPromotion beside it, stay together across scene loads.
        canvas.SceneObject.AddComponent<KeepAcrossLoads>();
        var cp = canvas.SceneObject.AddComponent<CrossPromotion>();
        var root = canvas.Transform;
        // Made before the cards because each card is given a reference to it. That also makes it
        // the first sibling, beneath everything added later, which is why it is moved at the end.
        var noInternet = CreateNoInternetPanel(root);

        // One small banner and one rectangle are added per promotion, so the same index in both
        // lists means the same game. Cards of one kind share a single position: with three
        // promotions, three small banners lie on top of each other at the top right, and showing
        // two at once would hide one of them.
        for (int i = 0; i < promotions.Count; i++)
        {
            var p = promotions[i];
            var small = CreateLinkCard(root, $"CPSmallBanner{i}", p, "Play " + p.Title + " - free!", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(640, 100), noInternet);
            cp.CPSmallBanner.Add(small.SceneObject);
            var mrec = CreateLinkCard(root, $"CPMRec{i}", p, p.Title + "\nTap to play", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(600, 500), noInternet);
            cp.CPMRec.Add(mrec.SceneObject);
        }
        // At most two promotions get a full-screen panel, so this list can be shorter than the
        // other two: three promotions give three banners and three rectangles but only
        // CPInterstitial0 and CPInterstitial1. Do not reuse a banner index here without checking
        // the count.
        foreach (var (p, i) in promotions.Take(2).Select((p, i) => (p, i)))
        {
            var panel = UI.CreatePanel(root, $"CPInterstitial{i}", new Color(0.05f, 0.05f, 0.08f, 0.96f)).SceneObject;
            CreateLinkCard(panel.Transform, "Promotion", p, p.Title + "\nOur new game. Tap to play!", Centre, Vector2.Zero, new Vector2(1100, 620), noInternet);
            var close = UI.CreateButton(panel.Transform, "Close", "X", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100), new Color(0.3f, 0.3f, 0.35f));
            // The panel variable belongs to this pass of the loop, so each close button hands over
            // its own panel, not the last one built.
            close.OnClick.AddListener(() => cp.Close_CP_Interstitial(panel));
            panel.SetActive(false);
            cp.CPInterstitial.Add(panel);
        }
        // These come after the promotions among the canvas's children and are therefore drawn over
        // them. The type argument decides which bar behaviour runs the screen.
        var rewardLoading = CreateLoadingScreen<Reward_Video_Loading>(root, "RewardLoading", "Loading video...");
        var rewardLoading1 = CreateLoadingScreen<Reward_Video_Loading1>(root, "RewardLoading1", "Loading video...");
        var appOpenLoading = CreateLoadingScreen<AppOpen_Loading>(root, "AppOpenLoading", "Loading...");
        // Without a manager the three screens are still built and stay hidden, but nothing here
        // keeps a reference to them.
        if (manager != null)
        {
            manager.RewardLoading = rewardLoading;
            manager.RewardLoading1 = rewardLoading1;
            manager.AppOpenLoading = appOpenLoading;
        }
        // Drawn last, so it covers the promotion that was pressed.
        noInternet.Transform.SetAsLastSibling();
        return cp;
    }

    /// <summary>A promotion card: a button that opens its address when online.</summary>
    public static ad_banner_switch CreateLinkCard(Transform parent, string name, CrossPromotionItem item, string label,
        Vector2 anchor, Vector2 position, Vector2 size, SceneObject? noInternetPanel)
    {
        var button = UI.CreateButton(parent, name, label, anchor, position, size, item.Color);
        // The link sits on the button's own object, so the SceneObject of the returned component
        // is the whole card, and callers can switch it on or off through that.
        var link = button.SceneObject.AddComponent<ad_banner_switch>();
        link.InernetConnectionFail = noInternetPanel;
        var url = item.Url;
        button.OnClick.AddListener(() => link.read_strings(url));
        button.SceneObject.SetActive(false);
        return link;
    }

    public static SceneObject CreateNoInternetPanel(Transform parent)
    {
        // The label is 40 units smaller than the panel both ways, which leaves a margin of 20 on
        // every side.
        var panel = UI.CreateImage(parent, NoInternetName, Centre, Vector2.Zero, new Vector2(800, 240), new Color(0.6f, 0.1f, 0.1f, 0.95f));
        UI.CreateLabel(panel.Transform, "Text", "No internet connection", Centre, Vector2.Zero, new Vector2(760, 200), 44f);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Builds a hidden screen with a caption and an empty bar, and gives the bar image to a new
    /// TBar component, which does the filling.
    /// </summary>
    static SceneObject CreateLoadingScreen<TBar>(Transform parent, string name, string caption) where TBar : AdLoadingBar, new()
    {
        var screen = UI.CreatePanel(parent, name, new Color(0f, 0f, 0f, 0.85f)).SceneObject;
        UI.CreateLabel(screen.Transform, "Caption", caption, Centre, new Vector2(0, 60), new Vector2(900, 80), 44f);
        // Same place and size as the bar but created before it, so it lies underneath and shows as
        // the part not yet filled.
        UI.CreateImage(screen.Transform, "BarBack", Centre, new Vector2(0, -40), new Vector2(820, 40), new Color(0.2f, 0.2f, 0.25f));
        var fill = UI.CreateImage(screen.Transform, "Bar", Centre, new Vector2(0, -40), new Vector2(820, 40), new Color(0.95f, 0.75f, 0.1f));
        // The fill amount takes effect only on a filled image; a simple one would be drawn at full
        // width from the start.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        // The screen carries its own bar, so a full bar takes the screen away.
        screen.AddComponent<TBar>().Bar = fill;
        screen.SetActive(false);
        return screen;
    }

    // --- Cash screen --------------------------------------------------------------------------------------------

    public static GiveRewardvideoAd CreateCashScreen(Transform parent)
    {
        var screen = UI.CreatePanel(parent, "CashScreen", new Color(0.08f, 0.1f, 0.16f, 0.97f)).SceneObject;
        var t = screen.Transform;
        var ad = screen.AddComponent<GiveRewardvideoAd>();
        var levelReward = new SceneObject("LevelReward", t);
        // Stretched over the whole screen so that a label centred in this group lands where it
        // would if it were a direct child, while the group can be switched as one.
        levelReward.AddComponent<RectTransform>().StretchFull();
        ad.LevelReward = levelReward;
        ad.currRewardText = UI.CreateLabel(levelReward.Transform, "CurrReward", "0  Cash", Centre, new Vector2(0, 200), new Vector2(900, 80), 56f);
        ad.TotalCash = UI.CreateLabel(t, "TotalCash", "0  TotalCash", Centre, new Vector2(0, 100), new Vector2(900, 70), 44f);
        var newReward = new SceneObject("NewReward", t);
        newReward.AddComponent<RectTransform>().StretchFull();
        ad.NewReward = newReward;
        ad.NewRewardText = UI.CreateLabel(newReward.Transform, "NewRewardText", "0  Cash", Centre, new Vector2(0, 10), new Vector2(900, 80), 56f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.2f));
        var watch = UI.CreateButton(t, "WatchVideo", "Watch video: 3x cash", Centre, new Vector2(0, -120), new Vector2(620, 110), new Color(0.9f, 0.55f, 0.1f));
        // Bound by method name; nameof makes the compiler catch a renamed or removed method.
        watch.OnClick.AddCall(ad, nameof(GiveRewardvideoAd.WatchRevardVideo));
        ad.RewardButton = watch;
        var close = UI.CreateButton(t, "Close", "Continue", Centre, new Vector2(0, -280), new Vector2(420, 90), new Color(0.3f, 0.3f, 0.4f));
        // Closing only hides the screen. The object and its wiring remain, so it can be opened
        // again.
        close.OnClick.AddListener(() => screen.SetActive(false));

        // Created after the texts and buttons, so while it is up it is drawn over them, including
        // the watch and close buttons.
        var loading = UI.CreatePanel(t, "LoadingPanel", new Color(0f, 0f, 0f, 0.9f)).SceneObject;
        var lt = loading.Transform;
        ad.LoadingPanel = loading;
        ad.loadCircle = UI.CreateImage(lt, "LoadCircle", Centre, new Vector2(0, 120), new Vector2(140, 140), new Color(1f, 1f, 1f, 0.8f), Sprite.Disc()).SceneObject;
        // Shares the disc's position and size and follows it in order, so the black digits are
        // drawn on top of the pale disc.
        ad.LoadingCounterText = UI.CreateLabel(lt, "Counter", "8", Centre, new Vector2(0, 120), new Vector2(140, 140), 64f, TextAnchor.MiddleCenter, Color.Black);
        ad.loadingVideoText = UI.CreateLabel(lt, "LoadingVideo", "Loading video...", Centre, new Vector2(0, -40), new Vector2(900, 70), 44f).SceneObject;
        // This text, the loading caption and the failure text all stand at height -40. Only one
        // should be on at a time, so this one and the failure text start switched off and the
        // caption starts on.
        ad.internetprob = UI.CreateLabel(lt, "InternetProblem", "No internet connection. Please try again.", Centre, new Vector2(0, -40), new Vector2(1100, 70), 44f, TextAnchor.MiddleCenter, new Color(1f, 0.4f, 0.4f)).SceneObject;
        ad.videoLoadingFailed = UI.CreateLabel(lt, "VideoFailed", "No video available right now.", Centre, new Vector2(0, -40), new Vector2(1100, 70), 44f, TextAnchor.MiddleCenter, new Color(1f, 0.4f, 0.4f)).SceneObject;
        ad.internetprob.SetActive(false);
        ad.videoLoadingFailed.SetActive(false);
        loading.SetActive(false);
        // Switched off on its own as well as through the screen: opening the screen then shows the
        // level reward and total, but not the new reward or the loading panel, until those are
        // activated themselves.
        newReward.SetActive(false);
        screen.SetActive(false);
        return ad;
    }

    // --- Ad panels ---------------------------------------------------------------------------------------------

    /// <summary>The medium rectangle (or its stand-in) shows while this panel is up.</summary>
    public static Mrec AttachMrec(SceneObject panel) => panel.AddComponent<Mrec>();

    /// <summary>The loaded medium rectangle at the bottom left while this panel is up.</summary>
    public static MediumBannerHandler AttachMediumBannerHandler(SceneObject panel) => panel.AddComponent<MediumBannerHandler>();

    /// <summary>The button also shows the plain interstitial.</summary>
    public static AdsHandler AttachInterstitialButton(Button button)
    {
        // Adds to what the button already does. Attaching twice to one button leaves two handlers,
        // and a press calls both.
        var h = button.SceneObject.AddComponent<AdsHandler>();
        button.OnClick.AddCall(h, nameof(AdsHandler.showAD));
        return h;
    }
}
