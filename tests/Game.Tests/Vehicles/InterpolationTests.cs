/*
 * Drives the sedan at frame rates from 30 to 240 fps and compares the drawn pose with the stepped
 * physics pose. Drive loads the track and attaches a StepDriver, which applies a plan of throttle
 * and steering in each physics step; Frames then runs the rendered frames and calls a sampler
 * after each. One test looks for frames where the picture stands still, the other for a follow
 * camera whose heading depends on the frame rate.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>What is drawn between the 50 Hz physics steps: the car and the cameras that follow it, at any frame rate.</summary>
public class InterpolationTests
{
    /// <summary>Sets the car's inputs in the physics step from the step clock, so every frame rate drives alike.</summary>
    sealed class StepDriver : Behaviour
    {
        public VehicleController car = null!;
        /// <summary>
        /// The default coasts straight ahead. Drive replaces it and sets the car before any frame
        /// runs, so FixedUpdate does not meet a null car.
        /// </summary>
        public Func<float, (float throttle, float steer)> plan = _ => (0f, 0f);

        protected override void FixedUpdate()
        {
            var (throttle, steer) = plan(Time.FixedElapsed);
            car.throttleInput = throttle;
            car.steerInput = steer;
            car.brakeInput = 0f;
        }
    }

    /// <summary>
    /// The plan is built from the car, so it can react to the car's state, as the speed governor
    /// does, or ignore it and use only the step time.
    /// </summary>
    static VehicleController Drive(Func<VehicleController, Func<float, (float, float)>> plan)
    {
        Load();
        var car = Take("Sedan", new Vector3(0f, 0.2f, -80f));
        var driver = car.SceneObject.AddComponent<StepDriver>();
        driver.car = car;
        driver.plan = plan(car);
        return car;
    }

    static void Frames(float fps, float seconds, Action? each = null)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 8 s at 144
        // fps is 1152 frames.
        int n = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < n; i++)
        {
            TestHost.RunFrame(1f / fps);
            each?.Invoke();
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void The_drawn_car_moves_on_every_frame_at_a_steady_20_metres_a_second(float fps)
    {
        // Hold 20 m/s with a plain speed governor.
        var car = Drive(c => _ => (c.speed < 20f ? 1f : 0.05f, 0f));
        Frames(fps, 8f);
        Assert.InRange(car.speed, 19f, 21f);

        var t = car.Transform;
        var wheel = car.wheels[0].wheelTransform!;
        var last = t.DrawnPosition;
        var lastWheel = wheel.DrawnPosition;
        var lastStepped = t.Position;
        int frames = 0, still = 0, wheelStill = 0, steppedStill = 0;
        Frames(fps, 2f, () =>
        {
            frames++;
            var p = t.DrawnPosition;
            var w = wheel.DrawnPosition;
            // At 20 m/s and 240 fps a frame covers about 83 mm, so 0.1 mm clearly separates
            // standing still from moving.
            if (Vector3.Distance(p, last) < 1e-4f) still++;
            if (Vector3.Distance(w, lastWheel) < 1e-4f) wheelStill++;
            // This count only goes into the message. At 240 fps with 50 steps a second, most
            // frames have no step, so the stepped pose is expected to stand still.
            if (Vector3.Distance(t.Position, lastStepped) < 1e-4f) steppedStill++;
            // Never further from the stepped pose than one step of travel.
            Assert.True(Vector3.Distance(p, t.Position) < 21f * Dt + 0.01f, $"drawn {F(Vector3.Distance(p, t.Position))} m off the stepped pose");
            last = p;
            lastWheel = w;
            lastStepped = t.Position;
        });
        Assert.True(still == 0 && wheelStill == 0,
            $"at {fps} fps the drawn car stood still on {still} and its wheel on {wheelStill} of {frames} frames " +
            $"(the stepped pose on {steppedStill})");
    }

    static float CameraYawAfterDrive(float fps)
    {
        // Three seconds straight, two with half steering, then one straight again, which ends the
        // 6 s run.
        var car = Drive(_ => t => t < 3f ? (1f, 0f) : t < 5f ? (0.6f, 0.5f) : (0.6f, 0f));
        var rig = SceneObject.FindObjectOfType<VehicleCameraController>()!;
        rig.target = car.Transform;
        rig.mode = VehicleCameraController.Mode.SmoothFollow;
        Frames(fps, 6f);
        return rig.Transform.EulerAngles.Y;
    }

    [Fact]
    public void The_follow_camera_turns_alike_at_every_frame_rate()
    {
        var yaws = new[] { 30f, 60f, 144f, 240f }.Select(f => (fps: f, yaw: CameraYawAfterDrive(f))).ToArray();
        // Yaws are compared as signed differences from the first one, so headings of 359° and 1°
        // count as 2° apart, not 358°.
        float spread = yaws.Max(y => MathX.DeltaAngle(yaws[0].yaw, y.yaw)) - yaws.Min(y => MathX.DeltaAngle(yaws[0].yaw, y.yaw));
        Assert.True(spread < 2f, "camera yaw after the same drive: " + string.Join(", ", yaws.Select(y => $"{F(y.yaw)}° at {y.fps} fps")));
    }
}
