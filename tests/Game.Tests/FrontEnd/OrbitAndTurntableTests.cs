/*
 * Checks the two ways of viewing a car in the garage: a camera that orbits a target and a
 * turntable that the player spins. Both are driven without a scene, by adding the component to a
 * bare object, feeding pointer events and stepping frames. A pointer event takes effect only when
 * a frame runs, so the tests step at least one frame between an event and its check.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.FrontEnd;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

public class OrbitAndTurntableTests
{
    /// <summary>
    /// Sixty of these frames count as one second, which is how the 5 degrees a second below become
    /// a yaw of 5.
    /// </summary>
    static void Frames(int n)
    {
        TestHost.RunFrames(n, Front.Dt);
    }

    /// <summary>
    /// The process is reset first so that a stopped clock or held pointer from another test cannot
    /// leak in. Target and bounds are set before the first frame runs the component.
    /// </summary>
    static CameraOrbitGarage Orbit(Vector3 min, Vector3 max)
    {
        TestHost.ResetProcess();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1f, 1f, 2f);
        var orbit = new SceneObject("Cam").AddComponent<CameraOrbitGarage>();
        orbit.target = target.Transform;
        orbit.minBounds = min;
        orbit.maxBounds = max;
        return orbit;
    }

    [Fact]
    public void The_camera_circles_5_degrees_a_second_at_5_metres_looking_at_the_target_and_stops_with_time()
    {
        // The box reaches far beyond the orbit's 5 metres, so clamping cannot disturb the
        // distance.
        var orbit = Orbit(new Vector3(-100f), new Vector3(100f));
        Frames(60);
        Assert.Equal(5f, orbit.rotationY, 1);
        var t = orbit.Transform;
        var target = orbit.target!.Position;
        Assert.Equal(5f, Vector3.Distance(t.Position, target), 3);
        Assert.True(t.Position.Y > target.Y); // tilted 25 degrees above it
        // A dot product of 1 between two unit vectors means that they point the same way.
        Assert.Equal(1f, Vector3.Dot(t.Forward, Vector3.Normalize(target - t.Position)), 3);

        Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(5f, orbit.rotationY, 1);
    }

    [Fact]
    public void A_drag_turns_and_tilts_within_the_limits_even_with_time_stopped()
    {
        var orbit = Orbit(new Vector3(-100f), new Vector3(100f));
        Frames(1);
        Time.TimeScale = 0f;
        UI.Pointer("up", 500, 500); // the pointer arrives before the press
        Frames(1);
        // With time stopped the camera no longer turns by itself, so any change from this yaw
        // comes from the drag: 100 pixels give 20 + 50 = 70 degrees.
        float yaw = orbit.rotationY;
        UI.Pointer("down", 500, 500);
        Frames(1);
        UI.Pointer("move", 600, 500); // 100 pixels right
        Frames(1);
        // The emulated touch (0.2 degrees a pixel) and the held mouse (axis 0.1 a pixel, times 5) both turn it.
        Assert.Equal(yaw + 100f * 0.2f + 100f * 0.1f * 5f, orbit.rotationY, 2);
        UI.Pointer("move", 600, -4000); // far down the screen: the tilt stops at its upper limit
        Frames(1);
        // The tilt is held between 10 and 45 degrees, and the limits are hit exactly, so no
        // tolerance is needed.
        Assert.Equal(45f, orbit.rotationX);
        UI.Pointer("move", 600, 9000);
        Frames(1);
        Assert.Equal(10f, orbit.rotationX);
        UI.Pointer("up", 600, 9000);
        Frames(1);
    }

    [Fact]
    public void The_box_clamps_only_the_axis_that_leaves_it()
    {
        var orbit = Orbit(new Vector3(-100f, 2.5f, -100f), new Vector3(100f, 3f, 100f));
        Frames(1);
        var p = orbit.Transform.Position;
        Assert.Equal(3f, p.Y); // 1 + 5 sin 25 = 3.11, held at 3
        // Z keeps its unclamped value, 2 - 4.53 = -2.53. The loose tolerance covers the small turn
        // made in the one frame.
        Assert.Equal(2f - 5f * MathF.Cos(25f * MathX.Deg2Rad), p.Z, 1);
    }

    [Fact]
    public void Without_a_target_the_camera_reports_it_and_switches_itself_off()
    {
        TestHost.ResetProcess();
        using var log = Log.Capture();
        var orbit = new SceneObject("Cam").AddComponent<CameraOrbitGarage>();
        Frames(2);
        Assert.Contains("Error: CameraOrbitGarage: No target assigned!", log.Lines);
        Assert.False(orbit.Enabled);
    }

    [Fact]
    public void A_sideways_drag_spins_the_turntable_against_its_direction_and_a_still_press_does_nothing()
    {
        TestHost.ResetProcess();
        var table = new SceneObject("Table").AddComponent<PlayerRotate>();
        UI.Pointer("up", 800, 500);
        Frames(1);
        UI.Pointer("down", 800, 500);
        Frames(1);
        UI.Pointer("move", 800, 500); // held still
        // Several frames pass with the button held, so a turn applied per frame without any
        // movement would add up and show.
        Frames(3);
        Assert.Equal(0f, VecX.ToEuler(table.Transform.Rotation).Y, 3);
        UI.Pointer("move", 900, 500);
        Frames(1);
        Assert.True(table.isDragging);
        // 100 pixels to the right turn the table by -20 degrees, 0.2 a pixel. DeltaAngle is used
        // because the same heading can be reported as 340.
        Assert.Equal(-20f, MathX.DeltaAngle(0f, VecX.ToEuler(table.Transform.Rotation).Y), 2);
        UI.Pointer("up", 900, 500);
        Frames(1);
        Assert.False(table.isDragging);
        // Once released, a further 300 pixels must leave the angle at -20.
        UI.Pointer("move", 1200, 500);
        Frames(1);
        Assert.Equal(-20f, MathX.DeltaAngle(0f, VecX.ToEuler(table.Transform.Rotation).Y), 2);
    }
}
