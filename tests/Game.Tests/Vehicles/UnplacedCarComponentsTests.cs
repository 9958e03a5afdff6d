using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The car components that no scene places, put on the test track's cars by hand.</summary>
public class UnplacedCarComponentsTests
{
    [Theory]
    [InlineData(90f, 270f, 35f, 1f)]      // exactly behind: +180, a full turn to the right
    [InlineData(10f, 0f, 40f, 0.25f)]
    [InlineData(-170f, 170f, 40f, 0.5f)]  // across the ±180 seam: 20 degrees to the right
    [InlineData(45f, 45f, 0f, 0f)]        // no steering lock: steers nothing instead of NaN
    public void Follow_heading_adds_its_turn_to_what_the_standard_input_wrote(float heading, float yaw, float lockAngle, float steer)
    {
        Load();
        var car = Take(CarCatalogue.Sedan.Name, new Vector3(-40f, 0.2f, -80f), yaw, keyboard: true);
        car.cachedRigidbody.IsKinematic = true;
        car.maxSteerAngle = lockAngle;
        var follow = car.SceneObject.AddComponent<FollowHeading>();
        // Without a lock, aim exactly where the car points, as a yaw read back carries rounding: 0 / 0.
        follow.heading = lockAngle == 0f ? car.Transform.EulerAngles.Y : heading;
        // The standard input writes the keyboard's straight ahead first in each step; the heading adds to it.
        for (int i = 0; i < 3; i++)
        {
            Frame();
            Assert.True(MathF.Abs(car.steerInput - steer) < 1e-3f, $"step {i}: steer {car.steerInput}, want {steer} (car yaw {car.Transform.EulerAngles.Y})");
        }
    }

    [Fact]
    public void The_empty_mobile_input_changes_nothing_on_a_driven_car()
    {
        Vector3 DriveFor2s(bool withEmpty)
        {
            Load();
            var car = Take(CarCatalogue.Sedan.Name, new Vector3(-40f, 0.2f, -80f));
            if (withEmpty) car.SceneObject.AddComponent<MobileVehicleInput>();
            car.throttleInput = 1f;
            car.steerInput = 0.3f;
            Step(2f);
            return car.Transform.Position;
        }
        Assert.Equal(DriveFor2s(false), DriveFor2s(true));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 6f, 0f)]
    [InlineData(3f, 0f, 4f, 3.6f, 0f, 4.8f)]  // normalised first: 6 m/s along (0.6, 0, 0.8)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]      // no direction: no kick, and no NaN
    public void The_impulse_key_kicks_the_body_by_its_speed_along_the_direction(float dx, float dy, float dz, float vx, float vy, float vz)
    {
        TestHost.ResetProcess();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 50f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var kick = box.AddComponent<RigidbodyImpulse>();
        kick.direction = new Vector3(dx, dy, dz);
        Frame();
        Input.SimulateKey(kick.key, true);
        Frame();
        Input.SimulateKey(kick.key, false);
        Frame();
        var want = new Vector3(vx, vy, vz);
        Assert.True(Vector3.Distance(rb.Velocity, want) < 1e-3f, $"velocity {rb.Velocity}, want {want}");
    }

    [Theory]
    [InlineData(1f, 0f)]    // always straight ahead; never forward, so from rest it reverses
    [InlineData(0f, 0.8f)]  // the defaults' throttle, always a random steer
    public void Random_input_moves_the_controls_no_faster_than_its_rates(float straight, float forward)
    {
        Load();
        Rand.Seed(7);
        var car = Take(CarCatalogue.Sports.Name, new Vector3(-40f, 0.2f, -80f));
        var random = car.SceneObject.AddComponent<VehicleRandomInput>();
        random.steerStraightRandom = straight;
        random.throttleForwardRandom = forward;
        float steer = 0f, throttle = 0f;
        bool steered = false;
        for (int i = 0; i < 150; i++)
        {
            Frame();
            Assert.True(MathF.Abs(car.steerInput - steer) <= random.steerChangeRate * Dt + 1e-5f, $"steer jumped {steer} -> {car.steerInput}");
            Assert.True(MathF.Abs(car.throttleInput - throttle) <= random.throttleChangeRate * Dt + 1e-5f, $"throttle jumped {throttle} -> {car.throttleInput}");
            Assert.True(car.handbrakeInput == 0f && car.brakeInput is >= 0f and <= 1f);
            steer = car.steerInput;
            throttle = car.throttleInput;
            steered |= steer != 0f;
            if (straight == 1f) Assert.Equal(0f, steer);
            if (forward == 0f) Assert.True(throttle <= 0f && car.brakeInput == 0f, $"throttle {throttle}, brake {car.brakeInput} from rest");
        }
        Assert.Equal(straight < 1f, steered);
    }
}
