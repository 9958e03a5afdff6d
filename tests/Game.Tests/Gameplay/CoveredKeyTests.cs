using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Keys press the on-screen controls as a finger would: not through a panel that covers them.</summary>
public class CoveredKeyTests
{
    /// <summary>Holds W and N for 60 s under whatever panel is open: nothing may change, and each key says once why.</summary>
    static void HoldUnderPanel(City city, string panel)
    {
        var gm = city.Gm;
        var pick = gm.Trigger_Car!.GetComponent<PickCar>()!;
        float fuel = pick.FuelValue, scale = Time.TimeScale;
        using var log = Log.Capture();
        City.Key(KeyCode.W, true);
        City.Key(KeyCode.N, true);
        city.Step(60f);
        Assert.Equal(fuel, pick.FuelValue);
        Assert.Equal(scale, Time.TimeScale);
        Assert.False(GameManager.Nitro);
        Assert.All(pick.NitroParticles, p => Assert.False(p!.ActiveSelf));
        Assert.True(log.Lines.Count == 2, string.Join("\n", log.Lines.Take(5)));
        Assert.All(log.Lines, l => Assert.Contains($"covered by '{NewDriftScene.PanelsName}/{panel}", l));
        City.Key(KeyCode.W, false);
        City.Key(KeyCode.N, false);
        City.Frame();
    }

    [Fact]
    public void Under_the_pause_panel_W_and_N_change_nothing_and_a_hold_from_before_goes_on_until_released()
    {
        var city = City.InTheCar();
        var gm = city.Gm;
        City.Tap(KeyCode.Escape);
        Assert.True(gm.Pause_Panel!.ActiveSelf);
        HoldUnderPanel(city, "Pause_Panel");

        // Nitro held before the pause: the finger stays on the button under the panel until it lets go.
        Assert.True(UI.Click($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Resume"));
        City.Frame();
        City.Key(KeyCode.N, true);
        City.Frame();
        Assert.True(GameManager.Nitro);
        City.Tap(KeyCode.Escape);
        City.Key(KeyCode.N, true);
        city.Step(1f);
        Assert.True(gm.Pause_Panel.ActiveSelf);
        Assert.True(GameManager.Nitro);
        City.Key(KeyCode.N, false);
        City.Frame();
        Assert.False(GameManager.Nitro);
    }

    [Fact]
    public void Under_the_empty_fuel_panel_W_and_N_change_nothing()
    {
        var city = City.InTheCar();
        var gm = city.Gm;
        // Throttle on the spot with the handbrake until the tank runs dry; that hold went on as the panel came.
        City.Key(KeyCode.Space, true);
        City.Key(KeyCode.W, true);
        Assert.True(city.StepUntil(() => gm.FuelFill_Panel!.ActiveSelf, 40f), "the tank never ran dry");
        City.Key(KeyCode.W, false);
        City.Key(KeyCode.Space, false);
        City.Frame();
        HoldUnderPanel(city, "FuelFill_Panel");
    }

    [Fact]
    public void On_foot_a_refused_joystick_key_logs_once_per_press()
    {
        var city = City.Load();
        city.Step(0.5f);
        City.Tap(KeyCode.Escape);
        Assert.True(city.Gm.Pause_Panel!.ActiveSelf);
        var start = city.Person.Transform.Position;
        using var log = Log.Capture();
        for (int press = 0; press < 2; press++)
        {
            City.Key(KeyCode.W, true);
            city.Step(3f);
            City.Key(KeyCode.W, false);
            City.Frame();
        }
        Assert.Equal(2, log.Lines.Count(l => l.Contains("covered by", StringComparison.Ordinal)));
        Assert.Equal(start, city.Person.Transform.Position);
    }

    [Fact]
    public void In_the_wheel_scheme_a_steering_key_pressed_under_a_panel_does_not_steer()
    {
        var city = City.InTheCar(() => Prefs.SetInt("Controls", 1));
        var gm = city.Gm;
        Assert.True(GameManager.Steer);
        City.Tap(KeyCode.Escape);
        using var log = Log.Capture();
        City.Key(KeyCode.A, true);
        city.Step(1f);
        Assert.Equal(0f, OnScreenInput.GetAxis("Horizontal"));
        Assert.Equal(System.Numerics.Quaternion.Identity, gm.SteeringWheel!.Transform.LocalRotation);
        Assert.Single(log.Lines, l => l.Contains("covered by", StringComparison.Ordinal));

        // Let go and pressed again once the panel is gone, the key steers.
        City.Key(KeyCode.A, false);
        City.Frame();
        Assert.True(UI.Click($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Resume"));
        City.Key(KeyCode.A, true);
        city.Step(0.5f);
        Assert.True(OnScreenInput.GetAxis("Horizontal") < -0.5f);
        City.Key(KeyCode.A, false);
    }
}
