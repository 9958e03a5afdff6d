/*
 * Builds a small world by hand, since these components are not part of a loaded scene, and drives
 * it with simulated keys and pointer positions. Field must run first in each test, because it
 * resets the process and then adds the ground and the main camera; Walker and the follow cameras
 * are placed on top of that. The tests compare distances walked and camera angles with the
 * components' own settings, and use a captured log to check that a missing part is reported once
 * and not on each frame.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Character;
using Xunit;

namespace CityDrift.Game.Tests.Character;

/// <summary>
/// The keyboard-only walking character and the two desktop follow cameras, which no scene places: each on a bare
/// field with a main camera looking north.
/// </summary>
public class DesktopCopiesTests
{
    /// <summary>
    /// Seconds per frame, so a second is 50 frames.
    /// </summary>
    const float Dt = 0.02f;

    static void Field()
    {
        TestHost.ResetProcess();
        var ground = new SceneObject("Ground");
        // The box is 1 m thick and centred half a metre down, which puts its top at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 2f, -5f);
        cam.AddComponent<Camera>();
    }

    static SceneObject Walker(string tag = "Untagged")
    {
        var o = new SceneObject("Walker") { Tag = tag };
        o.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var cc = o.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        // Half the height, so the capsule's bottom is at the object's origin and the position is
        // that of the feet. The walker starts 5 cm above the ground.
        cc.Center = new Vector3(0f, 0.9f, 0f);
        return o;
    }

    static void Step(float seconds) => TestHost.RunSeconds(seconds, Dt);

    [Fact]
    public void The_keyboard_walker_without_an_animator_says_so_once_and_still_walks_and_sprints()
    {
        Field();
        // Capture starts before the component is added, so a message from its first frames is not
        // missed.
        using var log = Log.Capture();
        var walker = Walker();
        var tpc = walker.AddComponent<CommentedThirdPersonController>();
        Input.SimulateKey(KeyCode.W, true);
        // The first second is a run-up and is not measured. The camera looks north, so W moves the
        // walker along z and the difference in z is the distance.
        Step(1f);
        float z = walker.Transform.Position.Z;
        Step(1f);
        float walk = walker.Transform.Position.Z - z;
        Input.SimulateKey(KeyCode.LeftShift, true);
        // Half a second to get up to sprint speed before the next measured second.
        Step(0.5f);
        z = walker.Transform.Position.Z;
        Step(1f);
        float sprint = walker.Transform.Position.Z - z;
        Input.SimulateKey(KeyCode.W, false);
        Input.SimulateKey(KeyCode.LeftShift, false);

        // The walker has run for 3.5 seconds, about 175 frames, so a message repeated each frame
        // would fail here.
        Assert.Single(log.Lines, l => l.Contains("needs an Animator", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.True(MathF.Abs(walk - tpc.velocity) < 0.1f, $"walked {walk:0.###} m in a second, want {tpc.velocity}");
        Assert.True(tpc.isSprinting && MathF.Abs(sprint - (tpc.velocity + tpc.sprintAdittion)) < 0.1f,
            $"sprinted {sprint:0.###} m in a second (sprinting {tpc.isSprinting}), want {tpc.velocity + tpc.sprintAdittion}");
    }

    [Theory]
    [InlineData(false, 0f)]  // the plain camera orbits only while the right mouse button is held
    [InlineData(true, 20f)]  // the commented copy orbits with the mouse alone: 40 pixels × 0.1 × sensitivity 5
    public void A_desktop_camera_rides_over_the_player_and_orbits_as_its_kind_says(bool commented, float yaw)
    {
        Field();
        var player = Walker(CommentedCameraController.PlayerTag);
        var o = new SceneObject("FollowCamera");
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        FollowCamera cam = commented ? o.AddComponent<CommentedCameraController>() : o.AddComponent<CameraController>();
        // The plain camera is handed its player; the other one finds it by the tag given to
        // Walker.
        if (!commented) cam.player = player.Transform;
        // This first position is the baseline. Without it, the later move to 540 could not be
        // counted on as 40 pixels.
        Input.SimulatePointer(new Vector2(500f, 500f), false);
        Step(0.1f);
        player.Transform.Position = new Vector3(4f, 0f, 7f);
        Input.SimulatePointer(new Vector2(540f, 500f), false);
        Step(Dt);

        // The camera keeps its 3 m of height over the player and copies x and z at once, with no
        // easing: the player has only just been moved, one step earlier.
        Assert.Equal(new Vector3(4f, 3f, 7f), o.Transform.Position);
        Assert.Equal(yaw, cam.mouseX, 3);
        // The camera that orbits with the mouse alone locks and hides the cursor; the one that
        // waits for a button leaves it free and visible.
        Assert.Equal(commented ? CursorLockMode.Locked : CursorLockMode.None, Cursor.LockState);
        Assert.Equal(!commented, Cursor.Visible);
    }

    [Fact]
    public void A_desktop_camera_with_no_player_says_so_once_and_keeps_running()
    {
        Field();
        using var log = Log.Capture();
        // No object carries the "Player" tag, so the commented copy finds none.
        var o = new SceneObject("FollowCamera");
        var cam = o.AddComponent<CommentedCameraController>();
        Input.SimulatePointer(new Vector2(500f, 500f), false);
        Step(0.1f);
        Input.SimulatePointer(new Vector2(540f, 500f), false);
        Step(0.5f);
        Assert.Single(log.Lines, l => l.Contains("has no player to follow", StringComparison.Ordinal));
        // The mouse still turns the camera by 40 × 0.1 × 5 = 20 degrees, so having no player stops
        // the following but not the orbit.
        Assert.Equal(20f, cam.mouseX, 3);
    }
}
