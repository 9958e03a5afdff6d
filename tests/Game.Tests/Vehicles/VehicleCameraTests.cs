using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The car camera on TestTrack: where it puts the view behind a moving car, and how walls pull it in.</summary>
public class VehicleCameraTests
{
    static VehicleCameraController Rig() => SceneObject.FindObjectOfType<VehicleCameraController>()!;

    // The camera follows the car where it is drawn, between physics steps.
    static Vector3 AimPoint(VehicleController car) =>
        car.Transform.DrawnPosition + car.Transform.DrawnTransformDirection(car.cachedRigidbody.CenterOfMass);

    static VehicleCameraController FollowFromHere(VehicleController car, VehicleCameraController.Mode mode)
    {
        var rig = Rig();
        rig.target = car.Transform;
        rig.mode = mode;
        // The car was just moved by hand: start the smoothing from where it now stands.
        Frame();
        rig.ResetCamera();
        return rig;
    }

    // With collisions on, the sphere is swept from the look point to the near plane short of the ideal place,
    // so even in the open the camera sits one near-plane distance in along that line.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Smooth_follow_sits_ten_metres_behind_the_motion_and_three_and_a_half_above(bool collisions)
    {
        Load();
        var car = Take("Sedan", new Vector3(-90f, 0.2f, -80f), yaw: 90f);
        var rig = FollowFromHere(car, VehicleCameraController.Mode.SmoothFollow);
        rig.cameraCollisions = collisions;
        car.throttleInput = 0.5f;
        Step(6f);

        var aim = AimPoint(car);
        var look = aim + new Vector3(0f, 1.75f, 0f);
        var v = car.cachedRigidbody.Velocity;
        var ideal = aim - Vector3.Normalize(new Vector3(v.X, 0f, v.Z)) * 10f + new Vector3(0f, 3.5f, 0f);
        if (collisions)
        {
            float near = rig.GetComponentInChildren<Camera>()!.NearClipPlane;
            ideal = look + Vector3.Normalize(ideal - look) * (Vector3.Distance(ideal, look) - near);
        }
        var cam = rig.Transform.Position;
        Assert.True(Vector3.Distance(cam, ideal) < 0.1f,
            $"at {F(v.Length())} m/s the camera is at {cam}, {F(Vector3.Distance(cam, ideal))} m from {ideal}; " +
            $"{F(new Vector2(aim.X - cam.X, aim.Z - cam.Z).Length())} m behind, {F(cam.Y - aim.Y)} m above the aim point");
        float lookError = VecX.Angle(rig.Transform.Forward, look - cam);
        Assert.True(lookError < 0.5f, $"view is {F(lookError)}° off the look point 1.75 m above the aim point");
    }

    [Fact]
    public void Attach_to_rides_exactly_on_the_driver_view_and_C_cycles_back_to_it()
    {
        Load();
        var car = Take("Sedan", new Vector3(0f, 0.2f, -80f));
        var rig = FollowFromHere(car, VehicleCameraController.Mode.AttachTo);
        car.throttleInput = 1f;
        car.steerInput = 0.5f;
        Step(3f);

        var seat = car.Transform.Find("DriverView")!;
        float gap = Vector3.Distance(rig.Transform.Position, seat.DrawnPosition);
        float turn = VecX.Angle(rig.Transform.Rotation, seat.DrawnRotation);
        Assert.True(gap < 1e-4f && turn < 0.01f, $"at {F(car.speed)} m/s the camera is {F(gap)} m and {F(turn)}° from the driver view");

        var seen = new List<VehicleCameraController.Mode>();
        for (int i = 0; i < 5; i++)
        {
            Input.SimulateKey(KeyCode.C, true);
            Frame();
            Input.SimulateKey(KeyCode.C, false);
            Frame();
            seen.Add(rig.mode);
        }
        Assert.Equal(new[] { VehicleCameraController.Mode.SmoothFollow, VehicleCameraController.Mode.MouseOrbit,
            VehicleCameraController.Mode.LookAt, VehicleCameraController.Mode.Free, VehicleCameraController.Mode.AttachTo }, seen);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        Load();
        var car = Take("Sedan", new Vector3(0f, 0.2f, -60f));
        var wall = new SceneObject("TestWall");
        wall.Transform.Position = new Vector3(0f, 2f, -66f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 6f, 0.5f);
        var rig = FollowFromHere(car, VehicleCameraController.Mode.SmoothFollow);
        Step(4f);

        float face = -66f + 0.25f;
        var cam = rig.Transform.Position;
        var camera = rig.GetComponentInChildren<Camera>()!;
        float radius = camera.NearClipPlane * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) + 0.1f;
        var look = AimPoint(car) + new Vector3(0f, 1.75f, 0f);
        Assert.True(cam.Z > face, $"camera at z {F(cam.Z)} is behind the wall face at {F(face)}");
        // The swept sphere stops where it touches the wall; the camera sits at its centre.
        float expectedZ = face + radius;
        Assert.True(MathF.Abs(cam.Z - expectedZ) < 0.05f,
            $"camera at z {F(cam.Z)}, sphere of radius {F(radius)} touching the wall would be at {F(expectedZ)}");
        Assert.True(Vector3.Distance(cam, look) < 7f, $"camera {F(Vector3.Distance(cam, look))} m from the look point");
    }
}
