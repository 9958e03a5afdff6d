using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.App;
using Xunit;
namespace CityDrift.Game.Tests.FrontEnd;

/// <summary>The game as a process with no scene named: the boot scene, the menu through its buttons, then gameplay.</summary>
public sealed class LaunchTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("frontend").FullName;
    string P(string name) => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);

    // Ads on top are closed where they may come: at a loading wait's start or 3 seconds in. A full-screen ad
    // holds the game still, so each one closed half a second after it came delays the wait behind it by as much.
    internal static readonly string[] IntoTheCity =
    {
        "at 7.5 click AdOverlay/FullScreen/Card/Close", // the splash's app-open ad
        "at 14.5 click RewardCanvas/DailyReward_Panel/Window/Claim",
        "at 15 click RewardCanvas/Congrats_Panel/Window/Collect",
        "at 15.5 click ProfileCanvas/Avatar_Panel/Window/Avatar1",
        "at 16 click ProfileCanvas/Avatar_Panel/Window/Next",
        "at 16.5 click ProfileCanvas/Flag_Panel/Window/Save",
        "at 17 click AdOverlay/FullScreen/Card/Close",
        "at 20 click AdOverlay/FullScreen/Card/Close",
        "at 26.5 click Canvas/MainMenu_Panel/Play",
        "at 27 click AdOverlay/FullScreen/Card/Close",
        "at 30 click AdOverlay/FullScreen/Card/Close",
        "at 36.5 click Canvas/PlayerSelection_Panel/Next",
        "at 37 click Canvas/PlayerSelection_Panel/PlayerLock/Buy",
        "at 39.5 click Canvas/PlayerSelection_Panel/Prev", // the not-enough-coins panel is gone by now
        "at 40 click Canvas/PlayerSelection_Panel/PlayerUnlock/Select",
        "at 40.5 click Canvas/CarSelection_Panel/CarUnlock/Select",
        "at 41 click AdOverlay/FullScreen/Card/Close",
        "at 44 click AdOverlay/FullScreen/Card/Close",
        "at 50.5 click Canvas/Modes_Panel/FreeRoamCard/FreeRoam",
        "at 51 click AdOverlay/FullScreen/Card/Close",
        "at 54 click AdOverlay/FullScreen/Card/Close",
    };

    [Fact]
    public void With_no_arguments_the_game_runs_from_the_splash_through_the_menu_into_NewDrift()
    {
        File.WriteAllLines(P("play.txt"), IntoTheCity);
        var (code, _, err) = Cli.Run("--headless", "--seconds", "62", "--network", "online", "--prefs", P("p.db"),
            "--script", P("play.txt"), "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        Assert.Equal("NewDrift", r.GetProperty("scene").GetString());
        Assert.Equal(2, r.GetProperty("sceneIndex").GetInt32());
        var prefs = r.GetProperty("prefs");
        int Int(string key) => prefs.GetProperty(key).GetProperty("value").GetInt32();
        Assert.Equal(1, Int("OnTime"));
        Assert.Equal(1, Int("ProfilePic"));
        Assert.Equal(1, Int("RewardDay"));
        Assert.Equal(MainMenuScene.DailyCoins[0], Int("Score")); // too few coins for the second character
        Assert.Equal(0, Int("PlayerSelected"));
        Assert.Equal(0, Int("CarSelected"));
        var events = r.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(new[] { "Flag_Save", "Main_Menu_Play_Button", "Player_select_Button", "Select_Car_Button", "Karvel_mode_select" },
            events.Take(5));
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains("Coins not enought", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_city_after_the_menu_the_pause_key_reaches_its_button_beside_the_small_banners()
    {
        // The menu's two small banners stay on screen in the city; the top bar must not sit under them.
        File.WriteAllLines(P("play.txt"), IntoTheCity.Concat(new[]
        {
            "at 61 click AdOverlay/FullScreen/Card/Close",
            "at 62 key down Escape",
            "at 62.1 key up Escape",
        }));
        var (code, _, err) = Cli.Run("--headless", "--seconds", "63", "--network", "online", "--seed", "1", "--prefs", P("p.db"),
            "--script", P("play.txt"), "--report", P("r.json"));
        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        Assert.Equal("NewDrift", r.GetProperty("scene").GetString());
        var objects = r.GetProperty("objects").EnumerateArray().ToList();
        bool Active(string path) => objects.Any(o => o.GetProperty("path").GetString() == path && o.GetProperty("active").GetBoolean());
        Assert.True(Active("AdOverlay/Banner1") || Active("AdOverlay/Banner3"), "no small banner was on screen");
        Assert.True(Active("Panels/Pause_Panel"), "the pause panel did not open");
        Assert.Equal(0f, r.GetProperty("timeScale").GetSingle());
    }
}
