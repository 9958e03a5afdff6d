/*
 * Plays the city through simulated keys and checks what the player would see: the car state, the
 * on-screen controls, the stored score and the time scale. Each test loads its own city, lets it
 * settle, then presses keys with City.Key or City.Tap and steps time until the result is due. A
 * key set down stays down until it is set up again, so the order of those calls decides which
 * inputs overlap. Settings that shape the scene are written to Prefs in the callback given to
 * City.Load.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Character;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>A new player at the keyboard: walk to the car, get in, drive, steer, brake, get out, pause.</summary>
public class KeyTests
{
    [Fact]
    public void Walk_to_the_car_get_in_drive_and_get_out_with_the_keys()
    {
        var city = City.Load();
        var gm = city.Gm;
        city.Step(0.5f);
        // The start is kept so that the walk can be told apart from a character who was already
        // standing in the car's trigger.
        var start = city.Person.Transform.Position;

        city.WalkToCar();
        Assert.True(City.Flat(city.Person.Transform.Position - start) > 2f, "the character did not walk");
        Assert.Same(city.Car, gm.Trigger_Car);

        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
        Assert.True(gm.DoorExit!.ActiveSelf);
        Assert.False(gm.CharacterControls!.ActiveSelf);
        Assert.False(gm.CharacterCamera!.ActiveSelf);
        Assert.True(gm.CarCamera!.ActiveSelf);
        Assert.True(gm.Ismobile);
        // The character becomes a child of the seat and goes inactive, so the car carries it along
        // until F is tapped again.
        Assert.Same(city.Car.GetComponent<PickCar>()!.Sit!.Transform, city.Person.Transform.Parent);
        Assert.False(city.Person.ActiveInHierarchy);
        Assert.False(city.Car.GetComponent<Rigidbody>()!.IsKinematic);

        // W is the throttle, and it burns fuel.
        var carStart = city.Car.Transform.Position;
        // W stays down through the steering and handbrake checks below, so those keys are tested
        // together with the throttle.
        City.Key(KeyCode.W, true);
        city.Step(3f);
        var fuel = gm.FuelFill!.GetComponent<Image>()!;
        Assert.True(city.Vehicle.speed > 5f, $"speed {city.Vehicle.speed} after 3 s of W");
        Assert.True(city.Car.GetComponent<PickCar>()!.FuelValue < 1f);
        Assert.True(fuel.FillAmount < 1f);

        // D steers right in the button scheme; space holds the handbrake.
        City.Key(KeyCode.D, true);
        city.Step(0.3f);
        // The input component is checked as well as the vehicle, which shows that the key arrived
        // as a press of the right button and not only as a steering value.
        var input = city.Car.GetComponent<VehicleStandardInput>()!;
        Assert.True(input.rightPressed);
        Assert.True(city.Vehicle.steerInput > 0f);
        City.Key(KeyCode.D, false);
        City.Key(KeyCode.Space, true);
        city.Step(0.1f);
        Assert.True(input.handbrakePressed);
        City.Key(KeyCode.Space, false);
        City.Key(KeyCode.W, false);
        city.Step(0.1f);
        // Releasing W must end both the throttle press and the fuel use; the 0.1 s step gives the
        // release time to reach them.
        Assert.False(input.throttlePressed);
        Assert.False(gm.IsFuelConsume);

        // S brakes the car to a stop.
        City.Key(KeyCode.S, true);
        Assert.True(city.StepUntil(() => city.Vehicle.speed < 0.5f, 8f), "S did not stop the car");
        City.Key(KeyCode.S, false);
        city.Step(0.5f);
        // Distance is measured from where the car stood before W went down, so it covers the drive
        // and the braking together.
        Assert.True(City.Flat(city.Car.Transform.Position - carStart) > 10f);

        // F again gets out: the character stands by the car where it was carried.
        City.Tap(KeyCode.F);
        Assert.False(city.Driving);
        Assert.True(gm.CharacterControls.ActiveSelf);
        Assert.True(city.Person.ActiveInHierarchy);
        // A null parent shows that the character was detached from the seat; otherwise it would go
        // on moving with the car.
        Assert.Null(city.Person.Transform.Parent);
        Assert.True(City.Flat(city.Person.Transform.Position - city.Car.Transform.Position) < 5f);
        // The parked car is kinematic again, the reverse of the check made after getting in.
        Assert.True(city.Car.GetComponent<Rigidbody>()!.IsKinematic);
        city.Step(0.2f);
        // Standing in the parked car's trigger again, the get-in button is back.
        Assert.True(gm.DoorEnter!.ActiveSelf);
        Assert.Same(city.Car, gm.Trigger_Car);
    }

    [Fact]
    public void A_handbrake_turn_at_speed_shows_the_drift_icon_and_pays_the_drift()
    {
        // The drift car, third in the garage.
        var city = City.Load(() => Prefs.SetInt("CarSelected", 2));
        var gm = city.Gm;
        city.Step(0.5f);
        city.WalkToCar();
        City.Tap(KeyCode.F);
        City.Key(KeyCode.W, true);
        city.Step(4f);
        // Score and drift count are read after the run-up and before the turn, so the checks at
        // the end measure only what follows.
        int score = Prefs.GetInt("Score");
        int drifts = city.Vehicle.totalDrifts;
        City.Key(KeyCode.D, true);
        City.Key(KeyCode.Space, true);
        var rb = city.Car.GetComponent<Rigidbody>()!;
        // W is still held here, so the car is under throttle, steering and handbrake at once. The
        // long message gives speed, velocity and heading, which tell a car that was too slow from
        // one that did not slide.
        Assert.True(city.StepUntil(() => gm.DritfIcon!.ActiveSelf, 2f),
            $"no drift with the handbrake pulled in a turn: speed {city.Vehicle.speed}, velocity {rb.Velocity}, forward {city.Car.Transform.Forward}, at {city.Car.Transform.Position}");
        Assert.EndsWith("°", gm.driftText!.Value);
        City.Key(KeyCode.D, false);
        City.Key(KeyCode.Space, false);
        City.Key(KeyCode.W, false);
        // The drift is counted once it is over, so the turn keys are let go and S slows the car
        // while the test waits for the count to rise.
        City.Key(KeyCode.S, true);
        Assert.True(city.StepUntil(() => city.Vehicle.totalDrifts > drifts, 6f), "the drift was never paid");
        City.Key(KeyCode.S, false);
        // The payment is checked as a lower bound of 10 because its exact size depends on how the
        // drift went.
        Assert.True(Prefs.GetInt("Score") >= score + 10);
        Assert.Equal(city.Vehicle.totalDrifts.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.totalDriftText!.Value);
    }

    [Fact]
    public void On_foot_shift_runs_and_space_jumps_through_the_hold_buttons()
    {
        var city = City.Load();
        city.Step(0.5f);
        var tpc = city.Person.GetComponent<ThirdPersonController>()!;
        City.Key(KeyCode.LeftShift, true);
        City.Key(KeyCode.Space, true);
        // One frame is enough for a key to reach the hold buttons, both when pressed and when
        // released.
        City.Frame();
        Assert.True(tpc.Run!.Ispressed);
        Assert.True(tpc.Jump!.Ispressed);
        City.Key(KeyCode.LeftShift, false);
        City.Key(KeyCode.Space, false);
        City.Frame();
        Assert.False(tpc.Run.Ispressed);
        Assert.False(tpc.Jump.Ispressed);

        // W/A/S/D push the joystick their way, relative to the screen.
        City.Key(KeyCode.A, true);
        City.Frame();
        Assert.True(tpc.joystick!.Horizontal < -0.9f, $"A gave {tpc.joystick.Horizontal}");
        City.Key(KeyCode.W, true);
        City.Frame();
        // The limit drops from 0.9 to 0.5 because two keys share the stick: a diagonal of length 1
        // has only about 0.71 on each axis.
        Assert.True(tpc.joystick.Horizontal < -0.5f && tpc.joystick.Vertical > 0.5f, $"A+W gave {tpc.joystick.Direction}");
        City.Key(KeyCode.A, false);
        City.Key(KeyCode.W, false);
        City.Frame();
        // The comparison is exact, so the stick must return fully to the centre, with no
        // remainder.
        Assert.Equal(Vector2.Zero, tpc.joystick.Direction);
    }

    [Fact]
    public void In_the_wheel_scheme_the_steering_keys_turn_the_wheel_and_steer()
    {
        // Controls = 1 selects the wheel scheme and has to be stored before the scene reads it;
        // GameManager.Steer below confirms that it was taken up.
        var city = City.Load(() => Prefs.SetInt("Controls", 1));
        var gm = city.Gm;
        city.Step(0.5f);
        Assert.True(GameManager.Steer);
        city.WalkToCar();
        City.Tap(KeyCode.F);
        Assert.True(gm.SteeringWheel!.ActiveInHierarchy);
        Assert.False(gm.Leftbtn!.ActiveInHierarchy);

        City.Key(KeyCode.W, true);
        city.Step(1.5f);
        City.Key(KeyCode.A, true);
        city.Step(0.5f);
        Assert.True(city.Vehicle.steerInput < -0.5f, $"steer {city.Vehicle.steerInput} with A held");
        // Steering is strongly left while the left button is not pressed, so the value must have
        // come through the wheel.
        Assert.False(city.Car.GetComponent<VehicleStandardInput>()!.leftPressed);
        Assert.NotEqual(Quaternion.Identity, gm.SteeringWheel.Transform.LocalRotation);
        City.Key(KeyCode.A, false);
        City.Key(KeyCode.W, false);
        city.Step(0.5f);
        // Half a second after A is released the wheel must be back at exactly no rotation.
        Assert.Equal(Quaternion.Identity, gm.SteeringWheel.Transform.LocalRotation);
    }

    [Fact]
    public void Esc_pauses_and_F_does_nothing_under_the_pause_panel()
    {
        var city = City.Load();
        var gm = city.Gm;
        city.Step(0.5f);
        // The character is walked to the car first, so F would have an effect if the pause panel
        // did not hold it back.
        city.WalkToCar();
        City.Tap(KeyCode.Escape);
        Assert.True(gm.Pause_Panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        City.Tap(KeyCode.F);
        Assert.False(city.Driving);

        City.Tap(KeyCode.Escape); // a second Esc resumes
        Assert.False(gm.Pause_Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // The same key at the same spot now works, which proves that the panel blocked it before
        // and not the distance to the car.
        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
    }

    [Fact]
    public void Every_control_a_key_presses_shows_that_key()
    {
        var city = City.Load();
        City.Frame();
        // A missing link anywhere in the chain turns into a text with the control's path, so the
        // comparison fails and names the control.
        string Badge(SceneObject control) =>
            control.Transform.Find("Key/Text")?.SceneObject.GetComponent<Text>()?.Value ?? $"no badge on {control.Transform.Path}";
        // Every hold control bound to a key names it.
        foreach (var (key, control) in OnScreenKeys.Bindings)
        {
            // Most keys are shown by their enum name, so KeyCode.W gives "W"; both shift keys
            // share one badge.
            string name = key switch { KeyCode.Space => "Space", KeyCode.LeftShift or KeyCode.RightShift => "Shift", _ => key.ToString() };
            // Without this skip an arrow key would be expected as "LeftArrow", which cannot match
            // a badge that shows a letter.
            if (key is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow) continue; // the letter is shown
            Assert.Equal(name, Badge(control));
        }
        var gm = city.Gm;
        // These badges are compared with literal texts, independently of the bindings table.
        Assert.Equal("F", Badge(gm.DoorEnter!));
        Assert.Equal("F", Badge(gm.DoorExit!));
        Assert.Equal("Esc", Badge(SceneObject.FindByPath($"{NewDriftScene.HudName}/PauseButton")!));
        Assert.Equal("Esc", Badge(SceneObject.FindByPath($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Resume")!));
        Assert.Equal("Space", Badge(SceneObject.FindByPath($"{NewDriftScene.HudName}/CarControls/HandBrake")!));
        Assert.Equal("N", Badge(SceneObject.FindByPath($"{NewDriftScene.HudName}/CarControls/Nitro")!));
    }
}
