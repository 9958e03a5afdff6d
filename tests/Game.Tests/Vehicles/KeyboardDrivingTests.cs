/*
 * Holds and releases simulated keys on the sedan and checks the speeds and distances that follow
 * against the car's own settings. Each run loads the track anew, and StepUntil advances it until a
 * condition holds or the time is up, returning null in the latter case. Keys stay down until
 * released, so each test lets go of its key before its closing checks. The braking test works out
 * its expected distance from the car's tyre and brake figures.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The sedan driven from the keyboard on TestTrack: acceleration, top speeds, braking, grass.</summary>
public class KeyboardDrivingTests
{
    [Fact]
    public void Full_throttle_reaches_20_in_plausible_time_and_never_passes_top_speed()
    {
        Load();
        var car = Car("Sedan");
        float max = 0f;
        Input.SimulateKey(KeyCode.W, true);
        float? t20 = StepUntil(() => car.speed >= 20f, 30f, () => max = MathF.Max(max, car.speed));
        // W is still down, so these 25 s carry the run on from 20 m/s toward top speed.
        StepUntil(() => false, 25f, () => max = MathF.Max(max, car.speed));
        Input.SimulateKey(KeyCode.W, false);

        // A null time, when 20 m/s is never reached, fails this pattern as well.
        Assert.True(t20 is > 4f and < 14f, $"0-20 m/s took {(t20 is { } t ? F(t) : "never")} s; expected 4..14 s");
        Assert.True(max <= car.maxSpeedForward, $"top speed {F(max)} m/s over maxSpeedForward {F(car.maxSpeedForward)}");
        // Air drag holds the tuned sedan near 40 m/s after this run, below its 50 m/s cap.
        Assert.True(max > 0.75f * car.maxSpeedForward, $"top speed {F(max)} m/s, far below {F(car.maxSpeedForward)}");
    }

    [Fact]
    public void Brake_held_at_rest_reverses_but_stays_under_reverse_top_speed()
    {
        Load();
        var car = Car("Sedan");
        // Speed is negative in reverse, so the lowest value is the fastest. If the car never backs
        // up this stays 0 and the lower bound below fails.
        float min = 0f;
        Input.SimulateKey(KeyCode.S, true);
        StepUntil(() => false, 25f, () => min = MathF.Min(min, car.speed));
        // Read while S is still down, since releasing the key would change the input.
        float throttle = car.throttleInput;
        Input.SimulateKey(KeyCode.S, false);

        Assert.Equal(-1f, throttle);
        Assert.True(-min <= car.maxSpeedReverse, $"reverse speed {F(-min)} m/s over maxSpeedReverse {F(car.maxSpeedReverse)}");
        Assert.True(-min > 0.8f * car.maxSpeedReverse, $"reverse speed only {F(-min)} m/s");
    }

    [Fact]
    public void Full_brake_from_25_stops_near_the_friction_or_brake_force_distance()
    {
        Load();
        var car = Car("Sedan");
        Input.SimulateKey(KeyCode.W, true);
        Assert.NotNull(StepUntil(() => car.speed >= 25f, 40f));
        Input.SimulateKey(KeyCode.W, false);
        Input.SimulateKey(KeyCode.S, true);

        // The real speed at the switch to braking is used, as the car may be slightly over 25 m/s
        // when the wait ends.
        float v0 = car.speed;
        var p0 = car.cachedRigidbody.Position;
        float? t = StepUntil(() => car.speed <= 0.1f, 20f);
        float distance = Vector3.Distance(p0, car.cachedRigidbody.Position);
        Input.SimulateKey(KeyCode.S, false);

        float mass = car.cachedRigidbody.Mass;
        float mu = car.tireFriction; // asphalt grip 1
        float g = 9.81f;
        // Each braked wheel's share blends a front and a rear factor by its position ratio. A
        // balance of 0.5 gives both factors 1; at 0.7 a wheel with ratio 1 keeps 1 and one with
        // ratio 0 gets 0.6.
        float brakeForce = car.wheelData.Sum(w => w.wheel.brake ? car.maxBrakeForce *
            (w.positionRatio * MathX.Clamp01(2f * car.brakeBalance) + (1f - w.positionRatio) * MathX.Clamp01(2f * (1f - car.brakeBalance))) : 0f);
        // Stopping distance is v²/2a with a = mu·g; 25 m/s with mu 1 gives about 31.9 m.
        float friction = v0 * v0 / (2f * mu * g);
        float brakeLimit = v0 * v0 / (2f * brakeForce / mass);
        // The weaker of grip and brakes sets the deceleration, and the weaker one has the longer
        // distance.
        float expected = MathF.Max(friction, brakeLimit);
        string figures = $"stopped from {F(v0)} m/s in {F(distance)} m ({(t is { } s ? F(s) : "never")} s); " +
                         $"friction distance {F(friction)} m, brake-force distance {F(brakeLimit)} m";
        Assert.True(t != null && MathF.Abs(distance - expected) <= 0.25f * expected, figures);
    }

    [Fact]
    public void Same_throttle_on_grass_gives_less_speed_than_on_asphalt()
    {
        // Both runs share the z position, heading and key timing; only the x position, and with it
        // the ground, differs.
        float SpeedAfter(Vector3 start)
        {
            Load();
            var car = Take("Sedan", start, 0f, keyboard: true);
            Step(0.5f);
            Input.SimulateKey(KeyCode.W, true);
            Step(6f);
            Input.SimulateKey(KeyCode.W, false);
            var gm = car.wheelData[0].groundMaterial;
            Assert.NotNull(gm);
            return car.speed;
        }

        float asphalt = SpeedAfter(new Vector3(40f, 0.2f, -80f));
        float grass = SpeedAfter(new Vector3(TestTrackScene.GrassStartX + 30f, 0.2f, -80f));
        Assert.True(grass < 0.9f * asphalt, $"after 6 s full throttle: asphalt {F(asphalt)} m/s, grass {F(grass)} m/s");
    }
}
