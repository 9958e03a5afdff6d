/*
 * Drives a car, has the game move it through a mission start, a retry or a reset, and checks where
 * the camera ends up. The mission test hands each stage to Watch, which steps the city and asks
 * Where, every frame, for the camera's place in the car's frame. The reset test runs on the track
 * and compares headings instead.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Vehicles;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>When the game itself moves the car, the car camera is behind it at once, never inside it.</summary>
public class CameraSnapTests
{
    /// <summary>The camera in the car's frame, and whether that point lies inside the car's body.</summary>
    static (Vector3 local, bool inside) Where(Transform cam, VehicleController car)
    {
        var local = car.Transform.InverseTransformPoint(cam.Position);
        var model = CarCatalogue.Cars.Single(c => car.Name.EndsWith(c.Name, StringComparison.Ordinal));
        var half = model.BodySize / 2f;
        // The body box is widened by 0.2 m, and height has no lower limit, so a camera under the
        // floor counts as inside too.
        bool inside = MathF.Abs(local.X) < half.X + 0.2f && MathF.Abs(local.Z) < half.Z + 0.2f && local.Y < model.RoofHeight + 0.2f;
        return (local, inside);
    }

    static void Watch(City city, Transform cam, VehicleController car, float seconds, string what)
    {
        for (float t = 0f; t < seconds; t += City.Dt)
        {
            // The frame runs before the look, so the camera has one frame to follow a move made
            // just before the call.
            City.Frame();
            var (local, inside) = Where(cam, car);
            Assert.False(inside, $"{what}: after {t:0.00} s the camera is inside the car at {local}");
        }
        var (end, _) = Where(cam, car);
        // Forward is +Z in the car's frame, so Z below -4 means more than 4 m behind its origin.
        Assert.True(end.Z < -4f && end.Y > 1f, $"{what}: the camera ends at {end} in the car's frame, not behind it");
    }

    [Fact]
    public void A_mission_start_and_its_retry_put_the_camera_behind_the_car_through_the_briefing_and_after()
    {
        var city = City.Load();
        city.WalkToCar();
        City.Tap(KeyCode.F);
        City.Key(KeyCode.W, true);
        city.Step(2f);
        City.Key(KeyCode.W, false);
        var gm = city.Gm;
        var cam = gm.CarCamera!.Transform;
        var car = city.Vehicle;

        gm.AcceptMobile();
        Watch(city, cam, car, 3f, "the briefing");
        gm.Disable_InstructionsPanel();
        Watch(city, cam, car, 3f, "driving off");

        gm.MissionFail();
        Watch(city, cam, car, 1f, "the result panel");
        gm.FailRestartBtn();
        Watch(city, cam, car, 3f, "back to driving");
    }

    [Fact]
    public void A_reset_puts_the_follow_camera_behind_the_car_at_once()
    {
        Vehicles.Track.Load();
        var car = Vehicles.Track.Car("Sedan");
        var rig = SceneObject.FindObjectOfType<VehicleCameraController>()!;
        Input.SimulateKey(KeyCode.W, true);
        Vehicles.Track.Step(3f);
        Input.SimulateKey(KeyCode.W, false);
        // Turned round by hand, as if it had spun: the reset keeps the yaw and lifts it.
        car.cachedRigidbody.MoveRotation(VecX.Euler(0f, 150f, 0f));
        // Lets the turned pose take hold before the reset key goes down.
        Vehicles.Track.Step(0.1f);
        Input.SimulateKey(KeyCode.Return, true);
        Vehicles.Track.Frame();
        Input.SimulateKey(KeyCode.Return, false);
        Vehicles.Track.Step(0.1f);
        // Wrapped difference, so 359° and 1° are 2° apart. A camera still near the heading from
        // before the 150° turn fails the 5° limit.
        float off = MathF.Abs(MathX.DeltaAngle(rig.Transform.EulerAngles.Y, car.Transform.EulerAngles.Y));
        Assert.True(off < 5f, $"0.1 s after the reset the camera looks {off:0.#}° off the car's heading");
    }
}
