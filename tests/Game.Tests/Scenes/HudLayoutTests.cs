using CityDrift.Engine;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

/// <summary>The city's HUD at window sizes from the smallest up, with every control that can show at one time.</summary>
public sealed class HudLayoutTests : IDisposable
{
    // The tests after this one see the usual 1920x1080 frame.
    public void Dispose() => new HeadlessBackend().Open(out _);

    static void Sound(int w, int h, string state, params string[] mustShow)
    {
        var faults = HudLayout.Faults(System.Text.Json.JsonDocument.Parse(Report.Build()).RootElement, w, h, mustShow);
        Assert.True(faults.Count == 0, $"{w}x{h} {state}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(700, 393)]
    [InlineData(640, 360)]
    [InlineData(800, 600)]   // a window made 4:3 by hand
    [InlineData(640, 1000)]  // tall and narrow
    [InlineData(2560, 360)]  // a wide strip
    public void Every_control_shows_inside_the_window_clear_of_the_others_with_readable_key_badges(int w, int h)
    {
        new HeadlessBackend(60, w, h).Open(out _);
        var city = City.Load();
        var gm = city.Gm;
        city.Step(0.5f);
        Sound(w, h, "on foot", HudLayout.OnFoot);
        city.WalkToCar();
        Sound(w, h, "by the car", "DoorEnter", "Joystick");
        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
        Sound(w, h, "driving", HudLayout.Driving);

        // All that a drift mission, a drift, a speed gate, the nitro hint and the notice of a save that cannot be
        // written add to the driving HUD, at once (the drift mark is on only while the car slides, the notice only
        // while the save fails, so no frame runs in between).
        foreach (var name in new[] { "Timer", "DriftBox", "DriftIcon", "SpeedPanel", "NitroHint", "SaveNotice/Panel" }) TestHost.Find("HUD/" + name).SetActive(true);
        Sound(w, h, "in a drift mission", "Timer", "DriftBox", "DriftIcon", "SpeedPanel", "NitroHint", "SaveNotice");

        gm.ChangeControls(1);
        City.Frame();
        TestHost.Find("HUD/SaveNotice/Panel").SetActive(true);
        Sound(w, h, "steering with the wheel", "SteeringWheel", "SaveNotice");
    }
}
