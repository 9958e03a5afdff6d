/*
 * Measures how the on-foot character moves on the test track: direction, walking and sprinting
 * speed, jumping, crouching and the head check under a low roof. Each test loads the track through
 * Walk, works the on-screen joystick and buttons or taps a key, and runs fixed steps of Walk.Dt.
 * Speeds are taken only after a short run-up, so that starting or changing pace does not spoil the
 * figure. The animator's parameters are read next to the movement, since both have to agree.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Character.Walk;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Character;

public class WalkingTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]     // camera north, stick up: north
    [InlineData(90f, 0f, 1f)]    // camera east, stick up: east
    [InlineData(90f, 1f, 0f)]    // camera east, stick right: south
    [InlineData(-135f, 0f, 1f)]  // camera south-west, stick up: south-west
    public void Joystick_moves_the_character_in_the_cameras_frame(float cameraYaw, float stickX, float stickY)
    {
        var w = Load();
        w.Face(cameraYaw);
        w.Stick(new Vector2(stickX, stickY));
        // A short run-up; only the second after it is measured.
        w.Step(0.2f);
        var start = w.Position;
        w.Step(1f);
        var d = w.Position - start;

        // The stick's angle, clockwise from up, is added to the camera's yaw. Stick right is
        // Atan2(1, 0) = 90 degrees, so with the camera at 90 the character should head for 180,
        // south.
        float want = cameraYaw + MathF.Atan2(stickX, stickY) * MathX.Rad2Deg;
        float got = VecX.Heading(d.X, d.Z);
        float speed = new Vector2(d.X, d.Z).Length();
        // DeltaAngle compares around the circle, so a heading of 225 matches a wanted -135.
        Assert.True(MathF.Abs(MathX.DeltaAngle(got, want)) < 1f, $"moved along {got:0.#} degrees, camera frame says {want:0.#}; moved {F(d)}");
        Assert.True(MathF.Abs(speed - 5f) < 0.1f, $"walked {speed:0.###} m/s, not 5");
        // It turns toward where it goes by 15 % a step, so after a second it faces that way.
        float facing = VecX.Heading(w.Player.Transform.Forward.X, w.Player.Transform.Forward.Z);
        Assert.True(MathF.Abs(MathX.DeltaAngle(facing, want)) < 1f, $"faces {facing:0.#} degrees, moves along {want:0.#}");
    }

    [Fact]
    public void Sprint_is_faster_than_a_walk_and_only_once_moving()
    {
        var w = Load();
        // The button is held before the stick moves: it must not count as sprinting on its own,
        // but must take effect once the character walks, without a second press.
        w.Hold("Run", true);
        w.Step(0.3f);
        Assert.False(w.Player.isSprinting, "sprinting while standing still");
        Assert.False(w.Animator.GetBool("sprint"));

        w.Stick(new Vector2(0f, 1f));
        w.Step(0.2f);
        float sprint = w.MeasureSpeed(1f);
        Assert.True(w.Animator.GetBool("sprint") && w.Animator.GetBool("run"), "sprint/run parameters not set");
        w.Hold("Run", false);
        // Time to drop back to walking pace before the next measurement.
        w.Step(0.2f);
        float walk = w.MeasureSpeed(1f);
        Assert.True(MathF.Abs(sprint - 8.5f) < 0.1f && MathF.Abs(walk - 5f) < 0.1f, $"sprint {sprint:0.###} m/s, walk {walk:0.###} m/s; want 8.5 and 5");
        Assert.False(w.Animator.GetBool("sprint"));
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands()
    {
        var w = Load();
        float ground = w.Position.Y;
        w.Hold("Jump", true);
        // One frame with the button down is enough to start the jump; it is let go at once, so the
        // jump does not depend on holding it.
        Frame();
        w.Hold("Jump", false);
        Assert.True(w.Player.isJumping, "the jump did not start");

        float peak = ground, airTime = 0f;
        bool sawAir = false;
        float? endedAt = null;
        // The body can still count as grounded in the first frames, so the loop ends on landing
        // only after "air" has been seen. Four seconds is the limit if it never lands.
        for (float t = 0f; t < 4f && !(sawAir && w.Body.IsGrounded); t += Dt)
        {
            Frame();
            peak = MathF.Max(peak, w.Position.Y);
            if (!w.Body.IsGrounded) { airTime += Dt; sawAir |= w.Animator.GetBool("air"); }
            // Keeps only the first frame in which the jump is over. The frame just run ends at t +
            // Dt.
            if (endedAt == null && !w.Player.isJumping) endedAt = t + Dt;
        }
        Assert.True(sawAir, "\"air\" was never set");
        Assert.True(w.Body.IsGrounded && MathF.Abs(w.Position.Y - ground) < 0.02f, $"did not land: y {w.Position.Y:0.###}, ground {ground:0.###}");
        Assert.True(peak - ground > 2f, $"peak only {peak - ground:0.###} m above the ground");
        // The rise lasts the jump's 0.85 s; then the constant fall brings it down.
        Assert.True(endedAt is > 0.8f and < 0.9f, $"jump ended after {endedAt} s");
        // The timer must be back at zero, or the next jump would begin part of the way through.
        Assert.Equal(0f, w.Player.jumpElapsedTime);
        Assert.False(w.Animator.GetBool("air"));
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 2.5f)]   // sprint adds nothing while crouching
    public void Crouch_halves_the_walk_and_sets_its_parameter(bool sprintHeld, float expected)
    {
        var w = Load();
        // A tap toggles crouching and needs no holding, so the character stays down for the whole
        // measurement.
        w.Tap(KeyCode.LeftControl);
        Assert.True(w.Player.isCrouching, "left Control did not toggle crouch");
        if (sprintHeld) w.Hold("Run", true);
        w.Stick(new Vector2(0f, 1f));
        w.Step(0.2f);
        float speed = w.MeasureSpeed(1f);
        Assert.True(MathF.Abs(speed - expected) < 0.05f, $"crouched at {speed:0.###} m/s, want {expected}");
        Assert.True(w.Animator.GetBool("crouch"), "\"crouch\" not set");

        // The joystick button works the same toggle as left Control, so it ends the crouch that
        // the key began.
        w.Tap(KeyCode.JoystickButton1);
        // Sprint has to be let go first, or the character would do 8.5 m/s once upright and not
        // the 5 checked below.
        if (sprintHeld) w.Hold("Run", false);
        w.Step(0.2f);
        float after = w.MeasureSpeed(1f);
        Assert.True(MathF.Abs(after - 5f) < 0.1f && !w.Animator.GetBool("crouch"), $"after the second toggle {after:0.###} m/s, crouch {w.Animator.GetBool("crouch")}");
    }

    [Fact]
    public void The_head_check_ends_a_jump_under_the_low_ceiling()
    {
        var w = Load();
        var c = TestTrackOnFoot.CeilingCentre;
        // Place also checks that the character stands on the ground here, so the jump starts from
        // a known height.
        w.Place(new Vector3(c.X, 0.05f, c.Z));
        float ground = w.Position.Y;
        w.Hold("Jump", true);
        Frame();
        w.Hold("Jump", false);

        float peak = ground;
        int frames = 0;
        // The cap of 60 frames is 1.2 seconds, longer than a full jump of 0.85 (about 43 frames).
        // A jump the roof does not end therefore finishes by itself and fails the limit of 10
        // frames below.
        while (w.Player.isJumping && frames < 60) { Frame(); frames++; peak = MathF.Max(peak, w.Position.Y); }
        // The position is at the feet, so the character's height is added to get the top of the
        // head.
        float head = peak + TestTrackOnFoot.CharacterHeight;
        Assert.True(frames < 10, $"the jump ran {frames} frames under the roof");
        Assert.Equal(0f, w.Player.jumpElapsedTime);
        Assert.True(head <= TestTrackOnFoot.CeilingUnderside + 1e-3f, $"head reached {head:0.###} m, roof underside at {TestTrackOnFoot.CeilingUnderside}");

        // The next physics step falls at the constant speed: 9.8 m/s for one 0.02 s step.
        float y = w.Position.Y;
        // One step at constant speed is 9.8 × 0.02 = 0.196 m. A fall that built up speed from rest
        // would cover far less in its first step.
        Frame();
        float fell = y - w.Position.Y;
        Assert.True(MathF.Abs(fell - 9.8f * Dt) < 1e-3f, $"fell {fell:0.####} m in the next step, want {9.8f * Dt:0.####}");
    }
}
