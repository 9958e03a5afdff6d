using CityDrift.Engine;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.Ads;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

/// <summary>The real boot and menu scenes run headless at 60 frames a second, with test services and an in-memory store.</summary>
sealed class Front
{
    public const float Dt = 1f / 60f;

    public FakeAdsManager? Ads;
    public TestClock Clock => (TestClock)Platform.Clock;
    public TestApp App => (TestApp)Platform.App;
    public TestLinkOpener Links => (TestLinkOpener)Platform.Links;
    public MenuManager Menu => MenuManager.Instance!;
    public RewardManager Reward => RewardManager.Instance!;

    /// <summary>A fresh process: empty store, test services, online, optionally an ad manager kept across loads.</summary>
    public static Front Start(bool online = true, bool withAds = false, Action? seed = null)
    {
        ResetProcess("Start"); // no ad service: a manager made here starts none
        Online(online);
        SceneManager.AddTestScene(BootWithoutAds, () => BootScene.Build(withAds: false));
        var f = new Front();
        if (withAds) f.Ads = FakeAdsManager.Create();
        seed?.Invoke();
        return f;
    }

    /// <summary>The boot scene without the real ad layer, so a test's own ad manager answers.</summary>
    public const string BootWithoutAds = "BootWithoutAds";

    public static void Online(bool online) => SetOnline(online);

    /// <summary>Loads a scene now and runs its first frame.</summary>
    public Front Load(string scene)
    {
        Assert.True(SceneManager.LoadNow(scene));
        Frame();
        return this;
    }

    /// <summary>
    /// The menu of a launch that has been past the splash (or not, with <paramref name="firstVisit"/>). Unless
    /// <paramref name="rewardDue"/>, today's daily reward is already taken, so its panel stays closed.
    /// </summary>
    public static Front OpenMenu(bool firstVisit = false, bool withAds = false, bool online = true, bool rewardDue = false, Action? seed = null)
    {
        var f = Start(online, withAds, () =>
        {
            if (!firstVisit) Prefs.SetInt("OnTime", 1);
            if (!rewardDue)
            {
                Prefs.SetString("LastClaimDate", Platform.Clock.Now.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Prefs.SetInt("RewardClaimed", 1);
                Prefs.SetInt("RewardDay", 1);
            }
            seed?.Invoke();
        });
        return f.Load(MainMenuScene.SceneName);
    }

    public void Frame() => RunFrame(Dt);

    /// <summary>Steps frames for this many unscaled seconds.</summary>
    public void Run(float seconds) => RunRealtime(seconds, Dt);

    /// <summary>Clicks a UI object by its path and runs one frame; fails the test when the click cannot happen.</summary>
    public void Click(string path) => ClickPath(path, Dt);

    public static SceneObject Obj(string path) => Find(path);
    public static bool Shown(string path) => Obj(path).ActiveInHierarchy;
    public static string TextOf(string path) => Obj(path).GetComponent<Text>()!.Value;

    /// <summary>Which first-child marks of a choice list are on.</summary>
    public static int[] Marked(SceneObject[] buttons) =>
        buttons.Select((b, i) => (b, i)).Where(x => x.b.Transform.GetChild(0).SceneObject.ActiveSelf).Select(x => x.i).ToArray();
}
