/*
 * Lets cars fall from a height or leap off the ramp, then checks that they end up standing on four
 * wheels with the body clear of the ground. The Watch wraps the frame step: every frame run
 * through it updates the lowest body height and the air time, and frames run by other means go
 * unrecorded. Its final check combines those records with the car's present state.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>A car that comes down hard lands on its tyres and drives on, rather than sinking onto its belly.</summary>
public class LandingTests
{
    /// <summary>How the landing went: the body's lowest point on the way, and the car a few seconds later.</summary>
    sealed class Watch(VehicleController car)
    {
        readonly Collider[] body = car.SceneObject.GetComponentsInChildren<BoxCollider>().ToArray<Collider>();
        /// <summary>
        /// Starts at the largest float so that the first watched frame sets it.
        /// </summary>
        public float LowestBody = float.MaxValue;
        public float AirTime;

        public int Grounded => car.wheels.Count(w => w.wheelCollider!.IsGrounded);

        public void Frame()
        {
            // The class name is needed here: a plain Frame() would call this method again without
            // end.
            Track.Frame();
            LowestBody = MathF.Min(LowestBody, body.Min(c => c.Bounds.min.Y));
            if (Grounded == 0) AirTime += Dt;
        }

        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += Dt) Frame();
        }

        public void AssertOnItsWheels(string what)
        {
            var rb = car.cachedRigidbody;
            float bodyNow = body.Min(c => c.Bounds.min.Y);
            // An up.y above 0.99 allows a tilt of about 8°. The last two conditions differ: one is
            // the body's height now, the other its lowest point during the whole watch.
            Assert.True(Grounded == 4 && car.Transform.Up.Y > 0.99f && bodyNow > 0.3f && LowestBody > 0f,
                $"{what}: {Grounded} wheels grounded, up.y {F(car.Transform.Up.Y)}, car at y {F(rb.Position.Y)}, " +
                $"body bottom now {F(bodyNow)} m, lowest during the landing {F(LowestBody)} m");
        }
    }

    [Theory]
    [InlineData("Sedan", 1f)]
    [InlineData("Sedan", 3f)]
    [InlineData("Sedan", 6f)]
    [InlineData("Sedan", 10f)]
    [InlineData("Sports", 10f)]
    [InlineData("SUV", 10f)]
    [InlineData("DriftCar", 10f)]
    public void Car_dropped_onto_the_asphalt_lands_on_its_wheels(string name, float height)
    {
        Load();
        var car = Take(name, new Vector3(-40f, height, -60f));
        var watch = new Watch(car);
        watch.Run(4f);
        watch.AssertOnItsWheels($"{name} dropped from {F(height)} m");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(25f)]
    public void Car_jumping_off_the_ramp_lands_and_drives_on(float speed)
    {
        Load();
        var car = Take("Sedan", TestTrackScene.RampPosition + new Vector3(0f, 0.1f, -30f));
        Step(0.5f);
        car.cachedRigidbody.Velocity = car.Transform.Forward * speed;
        // Created after settling, so the short drop at the start is not recorded.
        var watch = new Watch(car);
        for (float t = 0f; t < 6f; t += Dt)
        {
            // Throttle only makes up lost speed, and is set anew before each frame.
            car.throttleInput = car.speed < speed ? 1f : 0f;
            watch.Frame();
        }
        // Without real air time the landing checks would prove nothing.
        Assert.True(watch.AirTime > 0.5f, $"at {F(speed)} m/s the car was in the air only {F(watch.AirTime)} s");
        watch.AssertOnItsWheels($"after the jump at {F(speed)} m/s");
        Assert.True(car.speed > speed * 0.8f, $"the car rolls on at {F(car.speed)} m/s after a jump at {F(speed)} m/s");
    }
}
