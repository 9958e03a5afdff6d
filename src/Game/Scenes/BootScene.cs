using CityDrift.Engine;
using static CityDrift.Game.Scenes.FrontEndWidgets;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Scenes;

/// <summary>
/// The boot scene, first in the build order and loaded once: the splash with its loading label, the
/// connectivity watcher, whose no-internet panel sits under its own object so that both outlive the splash, and
/// the ad manager with the consent flow, the service starters and the ad overlay.
/// </summary>
public static class BootScene
{
    public const string SceneName = "Boot";
    public const string WatcherName = "InternetChecker", NoInternetName = "NoInternetPanel";

    public static void Build() => Build(withAds: true);

    /// <summary>Without the ad layer the splash and the watcher run alone (tests put their own ad manager in place).</summary>
    public static void Build(bool withAds)
    {
        if (withAds) AdsUiSceneParts.AddToBoot(AdsSceneParts.AddManagerToBoot());
        BuildSplash();
        BuildWatcher();
        SaveNotice.AddOverMenu();
    }

    static void BuildSplash()
    {
        var canvas = Canvas.Create("SplashCanvas", 0).Transform;
        Page(canvas, "Background", new Color(0.05f, 0.06f, 0.1f, 1f));
        var road = Img(canvas, "Road", new(0.5f, 0.5f), new(0, 40), new(1920, 220), new Color(0.16f, 0.17f, 0.2f, 1f));
        road.RaycastTarget = false;
        for (int i = 0; i < 8; i++)
            Img(road.Transform, "Dash" + i, new(0, 0.5f), new(60 + i * 250, 0), new(140, 16), new Color(0.95f, 0.85f, 0.3f, 1f)).RaycastTarget = false;
        var title = Label(canvas, "Title", "CITY DRIFT", new(0.5f, 0.5f), new(0, 300), new(1400, 200), 150, color: Gold);
        title.Bold = true;
        Label(canvas, "Subtitle", "open-city drifting", new(0.5f, 0.5f), new(0, 190), new(1000, 70), 44, color: Grey.WithAlpha(1f));
        var loading = Label(canvas, "Loading", "", new(0.5f, 0), new(0, 160), new(1400, 80), 48);

        var splash = new SceneObject("SplashScreen").AddComponent<SplashScreen>();
        splash.loading = loading;
    }

    static void BuildWatcher()
    {
        // The watcher's object is itself a canvas, drawn over everything, so that its panel goes wherever it goes.
        var canvas = Canvas.Create(WatcherName, 100);
        var watcher = canvas.SceneObject.AddComponent<InternetChecker>();
        var w = Window(canvas.Transform, NoInternetName, new(900, 480));
        Label(w, "Title", "NO INTERNET", new(0.5f, 1), new(0, -50), new(840, 90), 66, color: Red.WithAlpha(1f)).Bold = true;
        Label(w, "Text", "Check your connection. The game goes on as soon as you are back online.", new(0.5f, 1), new(0, -170),
            new(800, 130), 38);
        Btn(w, "Quit", "QUIT", new(0.5f, 0), new(0, 50), new(300, 100), Red, watcher, nameof(InternetChecker.QuitApp));
        watcher.noInternetPanel = PageOf(w);
    }
}
