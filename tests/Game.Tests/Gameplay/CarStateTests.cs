/*
 * Runs a single car, built by Pickups.Build, through parking, fuel, nitro flames and ramp drops.
 * Calls go mostly to f.Pick, and the effects are read from the car's body, from the panels and
 * buttons on f.Gm and from the global time scale. The fuel tests depend on an exact number of
 * burns, and the ramp test on running totals of time, so adding a frame or a step in the middle
 * shifts the results after it.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Gameplay.Pickups;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Parked and driven, the fuel tank, the nitro flames and dropped ramps.</summary>
public class CarStateTests
{
    [Fact]
    public void Parking_freezes_the_car_where_it_stopped_and_driving_again_shows_the_chosen_driver()
    {
        var f = Build();
        Prefs.SetInt("PlayerSelected", 1);
        f.Place(0f, 15f);
        f.Step(1f);
        f.Pick.ExitCar();
        f.Pick.ExitCar(); // a second park sets the same state
        // The position is noted only after parking, so the 2 seconds that follow must not move the
        // car by as much as a millimetre.
        var parkedAt = f.Body.Position;
        f.Step(2f);

        Assert.True(f.Body.IsKinematic);
        Assert.True(Vector3.Distance(parkedAt, f.Body.Position) < 1e-3f, $"parked car moved {F(Vector3.Distance(parkedAt, f.Body.Position))} m");
        Assert.False(f.Car.Enabled);
        Assert.False(f.Car.GetComponent<VehicleAudio>()!.Enabled);
        Assert.True(f.EnterTrigger.ActiveSelf);
        Assert.False(f.Pick.MapIndicator!.ActiveSelf);
        Assert.All(f.Pick.SitPlayer, s => Assert.False(s!.ActiveSelf));

        f.Pick.DriveCar();
        f.Car.throttleInput = 1f;
        f.Step(1f);
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.Car.speed > 1f, $"driven car only reached {F(f.Car.speed)} m/s");
        Assert.True(f.Car.GetComponent<VehicleAudio>()!.Enabled);
        Assert.False(f.EnterTrigger.ActiveSelf);
        Assert.True(f.Pick.MapIndicator!.ActiveSelf);
        // PlayerSelected is 1, so only the second seated figure appears.
        Assert.Equal(new[] { false, true }, f.Pick.SitPlayer.Select(s => s!.ActiveSelf));

        // A character index with no seated figure shows none rather than failing.
        Prefs.SetInt("PlayerSelected", 5);
        f.Pick.DriveCar();
        Assert.All(f.Pick.SitPlayer, s => Assert.False(s!.ActiveSelf));
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void Full_tank_burns_2000_frames_then_shows_the_empty_panel_at_time_scale_point_2_each_held_frame()
    {
        var f = Build();
        using var log = Log.Capture();
        // Calling the check directly, without frames, makes the number of burns exact. A full tank
        // is 1 and a burn takes 0.0005, so 2000 burns use it up; float rounding leaves the level a
        // hair below zero.
        for (int i = 0; i < 2000; i++) f.Pick.FuelCeck();
        Assert.True(f.Pick.FuelValue is < 0f and > -1e-4f, $"level after 2000 burns {f.Pick.FuelValue}");
        Assert.False(f.Gm.FuelFill_Panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        float empty = f.Pick.FuelValue;
        // The level is tested before burning, so the 2000th call still burns and only this next
        // one finds the tank empty. It shows the panel, slows time and leaves the level alone.
        f.Pick.FuelCeck();
        Assert.True(f.Gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(empty, f.Pick.FuelValue);

        // Another writer of the time scale is overridden by the next held frame.
        Time.TimeScale = 1f;
        f.Pick.FuelCeck();
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(2, log.Lines.Count(l => l == "Empty Fuel"));

        // Exactly 0 burns once more.
        f.Pick.FuelValue = 0f;
        // Empty means below zero, not zero itself, so this call takes the level from 0 to -0.0005.
        f.Pick.FuelCeck();
        Assert.Equal(-0.0005f, f.Pick.FuelValue);
    }

    [Fact]
    public void Held_pedal_empties_the_tank_in_2000_frames_and_the_panel_holds_the_game_at_point_2_until_refuelled()
    {
        var f = Build();
        f.Car.throttleInput = 1f;
        f.Gm.FuelConsume(true);
        // With consumption switched on, a frame makes one burn. The tank runs out on frame 2000,
        // and the panel follows on the frame after it.
        for (int i = 0; i < 2000; i++) Frame();
        Assert.False(f.Gm.FuelFill_Panel!.ActiveSelf);
        Assert.True(f.Pick.FuelValue < 0f);
        Frame();
        Assert.True(f.Gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        // The empty tank slows the game but does not stop the car.
        Assert.True(f.Car.speed > 5f, $"car at {F(f.Car.speed)} m/s on an empty tank");

        // Letting go of the pedal ends the burning but neither hides the panel nor restores the
        // time scale.
        f.Gm.FuelConsume(false);
        f.Step(1f);
        Assert.True(f.Gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);

        // Getting out and back in keeps the level.
        f.Pick.ExitCar();
        f.Pick.DriveCar();
        Assert.True(f.Pick.FuelValue < 0f);
        // Refuelling is the step that undoes the hold: it fills the tank to 1, sets time back to
        // normal speed and closes the panel.
        f.Gm.FuelFillin();
        Assert.Equal(1f, f.Pick.FuelValue);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Gm.FuelFill_Panel.ActiveSelf);
    }

    [Fact]
    public void Flames_switch_on_and_play_then_off_and_pause_even_without_a_press()
    {
        var f = Build();
        var flames = new[] { Off("FlameL", f.Car.Transform), Off("FlameR", f.Car.Transform) };
        foreach (var fl in flames) fl.AddComponent<ParticleSystem>();
        f.Pick.NitroParticles = flames;

        // Switching off comes first on purpose: flames that never played must simply stay hidden.
        f.Pick.NitroParticle_Off();
        Assert.All(flames, fl => Assert.False(fl.ActiveSelf));
        f.Pick.NitroParticle_On();
        Assert.All(flames, fl => Assert.True(fl.ActiveSelf && fl.GetComponent<ParticleSystem>()!.IsPlaying));
        f.Step(0.2f);
        f.Pick.NitroParticle_Off();
        // The particle systems end up paused, not merely hidden with their objects.
        Assert.All(flames, fl => Assert.True(!fl.ActiveSelf && fl.GetComponent<ParticleSystem>()!.IsPaused));
    }

    [Fact]
    public void Ramp_stands_where_dropped_for_5_seconds_with_the_button_hidden_and_two_ramps_keep_their_own_time()
    {
        var f = Build();
        using var log = Log.Capture();
        // With neither prefab nor drop point set, the call only warns, and the button has to stay
        // visible because no ramp was placed.
        f.Pick.PlaceRamp();
        Assert.Contains("Warning: RampPrefab or CarTransform not assigned!", log.Lines);
        Assert.True(f.Gm.RampButon!.ActiveSelf);

        var template = SceneObject.CreateTemplate("Ramp");
        template.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 6f);
        f.Pick.rampPrefab = template;
        // The drop point hangs below the car, 12 units along its local Z. Being a child, it is not
        // counted by Ramps, which looks at root objects.
        var drop = new SceneObject("RampPoint", f.Car.Transform);
        drop.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        f.Pick.carTransform = drop.Transform;
        var where = drop.Transform.Position;

        f.Pick.PlaceRamp();
        Assert.False(f.Gm.RampButon.ActiveSelf);
        f.Step(3f);
        f.Pick.PlaceRamp();
        var first = Ramps();
        Assert.Equal(2, first.Length);
        // A ramp without a parent stays in place when the car drives on.
        Assert.Null(first[0].Transform.Parent);
        Assert.True(Vector3.Distance(where, first[0].Transform.Position) < 1e-4f);

        // The first ramp was placed at 0 and the second at 3 seconds. Now 5.04 seconds have
        // passed, so only the first has expired; the next step reaches 8.04 and takes the second.
        f.Step(2.04f);
        Assert.Single(Ramps());
        Assert.True(f.Gm.RampButon.ActiveSelf, "the first ramp's routine shows the button again");
        f.Step(3f);
        Assert.Empty(Ramps());
    }

    /// <summary>
    /// The button's name begins with "Ramp" as well, so it is excluded by name.
    /// </summary>
    static SceneObject[] Ramps() =>
        Runtime.Roots.Where(r => r.Name.StartsWith("Ramp") && r.Name != "RampButon").ToArray();
}
