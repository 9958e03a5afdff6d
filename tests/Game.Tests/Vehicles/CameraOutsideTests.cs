using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The car camera, in each of its modes, through a spin and a crash: never inside the car's body.</summary>
public class CameraOutsideTests
{
    /// <summary>How far the camera's near plane stays clear of the body (negative: inside it), against the car as drawn.</summary>
    static float Clearance(VehicleController car, CarSpec model, Vector3 camera, float near)
    {
        var t = car.Transform;
        var local = Vector3.Transform(camera - t.DrawnPosition, Quaternion.Inverse(t.DrawnRotation));
        float height = model.BodySize.Y + model.CabinHeight;
        var centre = new Vector3(0f, model.FloorHeight + height / 2f, 0f);
        var half = new Vector3(model.BodySize.X / 2f, height / 2f, model.BodySize.Z / 2f);
        var d = Vector3.Abs(local - centre) - half;
        float outside = Vector3.Max(d, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f);
        return outside + inside - near;
    }

    public static IEnumerable<object[]> Cases() =>
        from mode in Enum.GetValues<VehicleCameraController.Mode>()
        from crash in new[] { false, true }
        select new object[] { mode, crash };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_camera_stays_outside_the_car_through_a_spin_and_a_crash(VehicleCameraController.Mode mode, bool crash)
    {
        // The drift car in the city, where buildings pull the chase camera in toward the car.
        var city = Gameplay.City.InTheCar(() => Prefs.SetInt("CarSelected", 2));
        var model = CarCatalogue.Drift;
        var car = city.Vehicle;
        var rb = car.cachedRigidbody;
        var rig = city.Gm.CarCamera!.GetComponent<VehicleCameraController>()!;
        var cam = rig.GetComponentInChildren<Camera>()!;
        // By a building near the start: a spin on the street beside its west face, a crash square into its south face.
        var b = Runtime.Roots.Single(r => r.Name == "Blocks").Transform.Find("Block_0_0")!.GetChild(1);
        var half = b.GetComponent<BoxCollider>()!.Size / 2f;
        float yaw = 0f;
        rb.MovePosition(crash ? new Vector3(b.Position.X, 0f, b.Position.Z - half.Z - 25f) : new Vector3(b.Position.X - half.X - 5f, 0f, b.Position.Z - half.Z - 20f));
        rb.MoveRotation(VecX.Euler(0f, yaw, 0f));
        rb.AngularVelocity = Vector3.Zero;
        city.Step(0.5f);
        rb.Velocity = Vector3.Transform(VecX.Forward, VecX.Euler(0f, yaw, 0f)) * (crash ? 30f : 20f);
        city.Step(0.3f);
        rig.mode = mode;
        float worst = float.MaxValue, turned = 0f, slowest = float.MaxValue;
        float heading0 = VecX.Heading(car.Transform.Forward.X, car.Transform.Forward.Z);
        void Watch()
        {
            Gameplay.City.Frame();
            worst = MathF.Min(worst, Clearance(car, model, rig.Transform.Position, cam.NearClipPlane));
            turned = MathF.Max(turned, MathF.Abs(MathX.DeltaAngle(heading0, VecX.Heading(car.Transform.Forward.X, car.Transform.Forward.Z))));
            slowest = MathF.Min(slowest, rb.Velocity.Length());
        }
        if (!crash)
        {
            // A handbrake flick at 20 m/s with a yaw kick, as a clipped car gets, then every key let go: the car
            // spins round (a flick alone no longer spins it: it comes back straight).
            rb.AngularVelocity = new Vector3(0f, -6f, 0f);
            Gameplay.City.Key(KeyCode.Space, true);
            Gameplay.City.Key(KeyCode.A, true);
            for (int i = 0; i < 24; i++) Watch();
            Gameplay.City.Key(KeyCode.Space, false);
            Gameplay.City.Key(KeyCode.A, false);
        }
        for (int i = 0; i < 240; i++) Watch();
        Assert.True(crash ? slowest < 10f : turned > 90f, $"{mode}: the car did not {(crash ? "crash" : "spin")} (turned {turned:0}°, slowest {slowest:0.#} m/s)");
        Assert.True(worst > 0f, $"{mode}, {(crash ? "a crash" : "a spin")}: the camera came {-worst:0.##} m inside the body (near plane included)");
    }
}
