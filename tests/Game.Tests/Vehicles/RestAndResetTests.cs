/*
 * Checks that cars stay put when braked on a slope or left to roll out, and that the Return key
 * rights an overturned one. The tests share a pattern: place the car, step until it has settled,
 * note its pose, then step on and compare. The settling time matters, because movement from the
 * initial drop would otherwise be counted in the result.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Cars that should stand still do, and a reset puts a car back on its wheels.</summary>
public class RestAndResetTests
{
    [Theory]
    [InlineData("Sedan", 0f)]
    [InlineData("Sports", 0f)]
    [InlineData("SUV", 0f)]
    [InlineData("DriftCar", 0f)]
    [InlineData("Sedan", 180f)]
    [InlineData("Sports", 180f)]
    [InlineData("SUV", 180f)]
    [InlineData("DriftCar", 180f)]
    public void Braked_car_on_the_slope_creeps_under_a_centimetre_in_ten_seconds(string name, float yaw)
    {
        Load();
        // Middle of the 10-degree slope, facing up (yaw 0) or down (180).
        float rise = MathF.Tan(TestTrackScene.SlopeAngle * MathX.Deg2Rad) * (TestTrackScene.SlopeLength / 2f);
        var start = TestTrackScene.SlopeCenter + new Vector3(0f, rise + 0.2f, 0f);
        var car = Take(name, start, yaw);
        car.brakeInput = 1f;
        Step(3f);
        var p0 = car.cachedRigidbody.Position;
        Step(10f);
        float creep = Vector3.Distance(p0, car.cachedRigidbody.Position);
        Assert.True(creep < 0.01f, $"{name} crept {F(creep * 100f)} cm in 10 s on the slope (facing {yaw}°)");
    }

    [Fact]
    public void Car_left_rolling_on_the_flat_comes_to_rest()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -60f));
        Step(1f);
        var rb = car.cachedRigidbody;
        rb.Velocity = car.Transform.Forward * 6f;
        Step(20f);
        var p0 = rb.Position;
        Step(3f);
        float drift = Vector3.Distance(p0, rb.Position);
        // A body may be at rest without being asleep, so under 1 mm in 3 s also passes.
        Assert.True(rb.IsSleeping || drift < 0.001f,
            $"20 s after rolling off at 6 m/s: awake at {F(car.speed)} m/s, moved {F(drift * 1000f)} mm in the next 3 s");
    }

    [Fact]
    public void Reset_key_sets_an_upside_down_car_upright_at_rest_and_higher()
    {
        Load();
        var car = Car("Sedan");
        var rb = car.cachedRigidbody;
        // A roll of 180° puts the car on its roof, and the odd heading of 37° shows later whether
        // the reset keeps it. The lift gives the body room to turn over.
        rb.MoveRotation(VecX.Euler(0f, 37f, 180f));
        rb.MovePosition(rb.Position + new Vector3(0f, 1.5f, 0f));
        Step(3f);
        Assert.True(car.Transform.Up.Y < -0.9f, $"the car should lie on its roof first, up.y = {F(car.Transform.Up.Y)}");
        float y0 = rb.Position.Y;

        Input.SimulateKey(KeyCode.Return, true);
        Frame();
        Input.SimulateKey(KeyCode.Return, false);
        Frame();
        // The pose is read before the next 3 s, while the car is still raised; afterwards it has
        // dropped back onto its wheels.
        float yAfter = rb.Position.Y;
        float upAfter = car.Transform.Up.Y;
        float yaw = car.Transform.EulerAngles.Y;
        Step(3f);

        Assert.True(upAfter > 0.999f, $"after the reset up.y = {F(upAfter)}");
        Assert.True(yAfter > y0 + 1.3f, $"reset lifted the car from {F(y0)} to {F(yAfter)} m");
        // DeltaAngle compares headings across the 0°/360° wrap.
        Assert.True(MathF.Abs(MathX.DeltaAngle(yaw, 37f)) < 1f, $"heading after reset {F(yaw)}°, expected 37°");
        Assert.True(car.Transform.Up.Y > 0.99f, $"after landing up.y = {F(car.Transform.Up.Y)}");
    }
}
