/*
 * Drives the loaded test track through simulated key presses and checks the cars, camera rig,
 * walker and time scale that result. Each test calls Load first, which resets the process, then
 * alternates key changes with Step or Frame, because a key takes effect only as frames run. A key
 * set with SimulateKey stays down until it is released, so the tests pair the two calls around the
 * time they want it held. Distances are measured on the ground plane by City.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Character;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The test track as a tester plays it: Tab through the four cars and drive each, and the tester's keys.</summary>
public class TestTrackToolsTests
{
    static void PressKey(KeyCode k) => TestHost.TapKey(k, Dt);

    /// <summary>
    /// Keeps the catalogue's order, which the tests rely on as the Tab order with the sedan at
    /// index 0.
    /// </summary>
    static VehicleController[] Cars() => CarCatalogue.Cars.Select(c => Car(c.Name)).ToArray();

    static Vector3[] Places(VehicleController[] cars) => cars.Select(c => c.Transform.Position).ToArray();

    [Fact]
    public void Tab_selects_each_car_in_turn_and_W_drives_only_the_selected_one()
    {
        Load();
        var cars = Cars();
        var manager = SceneObject.FindObjectOfType<VehicleManager>()!;
        var rig = SceneObject.FindObjectOfType<VehicleCameraController>()!;
        Assert.Same(cars[0], manager.currentVehicle);

        // From the sedan the start gives, Tab runs sports car, SUV, drift car and back to the sedan.
        for (int n = 1; n <= cars.Length; n++)
        {
            PressKey(KeyCode.Tab);
            // The remainder wraps the last press back to the start: with four cars, n = 1, 2, 3, 4
            // picks indices 1, 2, 3, 0.
            var chosen = cars[n % cars.Length];
            Assert.Same(chosen, manager.currentVehicle);
            Assert.Same(chosen.Transform, rig.target);
            // Taken again on each round, so the distances cover this drive alone and not what
            // earlier rounds added.
            var before = Places(cars);
            Input.SimulateKey(KeyCode.W, true);
            Step(2f);
            // W has to be up before the braking below, or the car would get throttle and brake
            // together.
            Input.SimulateKey(KeyCode.W, false);
            var moved = Places(cars).Select((p, i) => City(p - before[i])).ToArray();
            for (int i = 0; i < cars.Length; i++)
                if (cars[i] == chosen) Assert.True(moved[i] > 3f, $"{chosen.Name} moved only {F(moved[i])} m under W");
                else Assert.True(moved[i] < 0.3f, $"{cars[i].Name} moved {F(moved[i])} m while {chosen.Name} was chosen");
            // Braked to a stop, the next car in line stays clear.
            Input.SimulateKey(KeyCode.S, true);
            // The result is not asserted: a car still rolling after 6 s does not fail here, but
            // its drift could show up in the next round's 0.3 m limit.
            StepUntil(() => chosen.speed < 0.5f, 6f);
            Input.SimulateKey(KeyCode.S, false);
        }

        // The loop ended on the sedan at index 0, so PageUp steps backwards past the start to the
        // last car, and PageDown wraps forward again.
        PressKey(KeyCode.PageUp);
        Assert.Same(cars[^1], manager.currentVehicle);
        PressKey(KeyCode.PageDown);
        Assert.Same(cars[0], manager.currentVehicle);
    }

    [Fact]
    public void Alt_and_Return_is_the_windows_full_screen_key_and_leaves_the_car_going_where_Return_alone_resets_it()
    {
        Load();
        var sedan = Car("Sedan");
        Input.SimulateKey(KeyCode.W, true);
        Step(2f);
        // Alt goes down before Return and comes up after it, so no frame sees Return held by
        // itself, which would reset the car.
        Input.SimulateKey(KeyCode.LeftAlt, true);
        Input.SimulateKey(KeyCode.Return, true);
        Frame();
        Step(0.3f); // still held: neither a press nor a held key for the game
        Input.SimulateKey(KeyCode.Return, false);
        Input.SimulateKey(KeyCode.LeftAlt, false);
        Frame();
        // W is still held here, so a car that was not reset has kept accelerating and is well
        // above 5 m/s.
        float speed = sedan.speed;
        Assert.True(speed > 5f, $"Alt+Enter stopped the car: {F(speed)} m/s");

        // W stays down through the reset as well. The speed is read within a few frames, before
        // the throttle can bring it back to 1 m/s.
        PressKey(KeyCode.Return);
        Frame();
        Assert.True(sedan.speed < 1f, $"Return alone did not reset the car: {F(sedan.speed)} m/s");
        Input.SimulateKey(KeyCode.W, false);
    }

    /// <summary>
    /// Brings angles that differ by whole turns to the same value, so -105° and 255° compare as
    /// equal.
    /// </summary>
    static float Mathf360(float a) => VecX.Wrap360(a);

    /// <summary>
    /// Ground distance: height is dropped, so a car settling on its springs or a walker's change of
    /// level does not count as movement.
    /// </summary>
    static float City(Vector3 d) => new Vector2(d.X, d.Z).Length();

    [Fact]
    public void Walking_and_back_keeps_the_chosen_car_and_the_yard_walks_on_W_with_its_key_badges()
    {
        Load();
        var cars = Cars();
        // Three presses from the sedan pass the sports car and the SUV and stop at the drift car.
        PressKey(KeyCode.Tab);
        PressKey(KeyCode.Tab);
        PressKey(KeyCode.Tab);
        var drift = Car("DriftCar");
        Assert.Same(drift, SceneObject.FindObjectOfType<VehicleManager>()!.currentVehicle);

        PressKey(TestTrackOnFoot.SwitchKey);
        var sw = SceneObject.FindObjectOfType<OnFootSwitch>()!;
        Assert.True(sw.walking);
        Assert.True(drift.cachedRigidbody.IsKinematic, "the car left behind is not parked");
        // Tab does nothing on foot.
        PressKey(KeyCode.Tab);
        // Checked while walking, since a Tab that got through would have moved the choice on to
        // the sedan.
        Assert.Same(drift, SceneObject.FindObjectOfType<VehicleManager>()!.currentVehicle);

        var joystick = TestHost.Find($"{TestTrackOnFoot.ControlsName}/Joystick");
        Assert.Equal("WASD", joystick.Transform.Find("Key/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("Space", TestHost.Find($"{TestTrackOnFoot.ControlsName}/Jump/Key/Text").GetComponent<Text>()!.Value);
        var walker = sw.character!.Transform;
        var at = walker.Position;
        Input.SimulateKey(KeyCode.W, true);
        Step(2f);
        Input.SimulateKey(KeyCode.W, false);
        Assert.True(City(walker.Position - at) > 2f, $"W moved the character {F(City(walker.Position - at))} m");

        PressKey(TestTrackOnFoot.SwitchKey);
        Assert.False(sw.walking);
        // Measured from where the car stands after the switch back, so the 3 m must come from this
        // drive. It also shows that the parked body was released again.
        var start = drift.Transform.Position;
        Input.SimulateKey(KeyCode.W, true);
        Step(2f);
        Input.SimulateKey(KeyCode.W, false);
        Assert.True(City(drift.Transform.Position - start) > 3f, "back from walking, W does not drive the drift car");
    }

    [Fact]
    public void The_testers_keys_freeze_kick_slow_and_leave_and_the_car_shows_its_brakes_and_steering()
    {
        Load();
        var sedan = Car("Sedan");
        var body = sedan.cachedRigidbody;
        var fx = sedan.GetComponent<VehicleVisualEffects>()!;

        // Steering right turns the wheel clockwise, 210° at full lock; the brake lights come on with the brake.
        Input.SimulateKey(KeyCode.D, true);
        Step(0.5f);
        // Wheel and road wheels are read while D is still held, because both would turn back once
        // it is released.
        float turned = fx.steeringWheel!.LocalEulerAngles.Z, lockShare = sedan.steerAngle / sedan.maxSteerAngle;
        Input.SimulateKey(KeyCode.D, false);
        // The expected angle scales with the lock reached: at 0.8 of full lock it is -168°, which
        // wraps to 192°. Requiring more than half lock keeps a wheel that barely moved from
        // passing.
        Assert.True(lockShare > 0.5f && MathF.Abs(Mathf360(turned) - Mathf360(-210f * lockShare)) < 1f,
            $"the wheel stands at {F(turned)}° at {F(lockShare)} of full lock");
        // S brakes a car rolling forward (and reverses one at rest).
        Input.SimulateKey(KeyCode.W, true);
        Step(1.5f);
        Input.SimulateKey(KeyCode.W, false);
        Input.SimulateKey(KeyCode.S, true);
        Step(0.2f);
        Assert.Same(fx.brakesOnMaterial, fx.brakesRenderer!.Material);
        // S is let go as soon as the car has almost stopped, because holding it longer would drive
        // the car backwards.
        StepUntil(() => sedan.speed < 0.3f, 5f);
        Input.SimulateKey(KeyCode.S, false);
        Step(0.2f);
        Assert.Same(fx.brakesOffMaterial, fx.brakesRenderer.Material);

        PressKey(KeyCode.E);
        Frame();
        Assert.True(body.Velocity.Y > 4f, $"E kicked the car up at only {F(body.Velocity.Y)} m/s");
        PressKey(KeyCode.P);
        // Recorded after the freeze, while the kick from E would still be carrying a free body.
        // Half a second without a millimetre of movement therefore shows that the motion is really
        // held.
        var held = sedan.Transform.Position;
        Step(0.5f);
        Assert.True(body.IsKinematic && Vector3.Distance(held, sedan.Transform.Position) < 1e-3f, "P did not freeze the car");
        PressKey(KeyCode.P);
        Assert.False(body.IsKinematic);

        PressKey(KeyCode.T);
        Assert.Equal(0.3f, Time.TimeScale);
        PressKey(KeyCode.T);
        Assert.Equal(1f, Time.TimeScale);
        // Comes last because it leaves the track's scene, and the sedan and its components belong
        // to that scene.
        PressKey(TestTrackExtras.FirstSceneKey);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
    }
}
