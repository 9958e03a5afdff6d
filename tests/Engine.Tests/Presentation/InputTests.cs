/*
 * Checks the input layer without a window: the two key tables, keys and axes over time, the
 * pointer with its emulated touch, and the on-screen joystick and steering wheel. The tests that
 * run frames begin with Runtime.StartEmptyScene, feed in simulated keys or pointer events, advance
 * with Step and then read Input or the control. Input and Runtime are static, so what a test feeds
 * in is shared state and the order of its calls matters. Pointer tests also open a HeadlessBackend
 * first, which gives the screen its size.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

public sealed class InputTests
{
    /// <summary>
    /// Runs whole frames of 1/60 s, so Step(30) is half a second. Simulated input is read after a
    /// Step, and edges such as GetKeyDown hold for one frame, so an extra Step changes what the
    /// tests see.
    /// </summary>
    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Runtime.Frame(1f / 60f); Runtime.EndFrame(); }
    }

    // The keys the game's components name by code, and the keys behind the named axes.
    public static TheoryData<int> NamedKeyCodes => new()
    {
        114, 101, 112, 121, 13, 9, 280, 281, 304, 303, 306, 99, 110, 116, // R E P Y Return Tab PgUp PgDn LShift RShift LCtrl C N T
        97, 100, 119, 115, 273, 274, 275, 276, 32, 308, 27, 8,           // A D W S arrows Space LAlt Escape Backspace
    };

    [Theory]
    [MemberData(nameof(NamedKeyCodes))]
    public void Every_named_key_code_maps_to_a_raylib_key(int code)
    {
        var k = (KeyCode)code;
        Assert.True(Enum.IsDefined(k), $"{code} is not in the key table");
        Assert.True(RaylibKeys.Keyboard.ContainsKey(k), $"{k} ({code}) has no Raylib key");
    }

    [Fact]
    public void Joystick_button_codes_map_to_distinct_gamepad_buttons()
    {
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceRight, RaylibKeys.Gamepad[(KeyCode)331]);
        // Range(330, 17) covers codes 330 to 346. Two codes sharing a button would make the
        // distinct count smaller than 17.
        var mapped = Enumerable.Range(330, 17).Select(c => RaylibKeys.Gamepad[(KeyCode)c]).ToList();
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
    }

    [Fact]
    public void Keys_go_down_stay_held_and_go_up_across_frames()
    {
        Runtime.StartEmptyScene();
        Input.SimulateKey(KeyCode.R, true);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.R));
        Step();
        Assert.False(Input.GetKeyDown(KeyCode.R));
        Assert.True(Input.GetKey(KeyCode.R));
        Input.SimulateKey(KeyCode.R, false);
        Step();
        Assert.True(Input.GetKeyUp(KeyCode.R));
    }

    [Fact]
    public void Axes_are_raw_at_once_and_smoothed_over_time()
    {
        Runtime.StartEmptyScene();
        Input.SimulateKey(KeyCode.D, true);
        Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The smoothed axis climbs by 3 per second, so one frame gives 3/60 = 0.05. The 30 frames
        // that follow would take it to 1.55, and it stops at 1.
        Assert.Equal(3f / 60f, Input.GetAxis("Horizontal"), 4);
        Step(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // Reversing snaps through zero.
        Input.SimulateKey(KeyCode.D, false);
        // Both changes land in the same frame while the smoothed value is 1. Without the snap one
        // frame would only bring it down to 0.95, so a value below zero proves the snap.
        Input.SimulateKey(KeyCode.LeftArrow, true);
        Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetAxis("Horizontal") < 0f);
        Input.SimulateKey(KeyCode.LeftShift, true);
        Step();
        Assert.Equal(1f, Input.GetAxisRaw("Fire3"));
        Assert.True(Input.GetButton("Fire3"));

        using var log = Log.Capture();
        // An unknown axis name gives 0 and a log line instead of an exception. The capture has to
        // be open before the call.
        Assert.Equal(0f, Input.GetAxis("Nitro"));
        Assert.True(log.Contains("Input axis 'Nitro' is not set up"));
    }

    [Fact]
    public void Pointer_moves_the_mouse_bottom_left_origin_and_emulates_a_touch()
    {
        Runtime.StartEmptyScene();
        new HeadlessBackend(60, 1280, 720).Open(out _);
        Step(3);
        UI.Pointer("down", 960, 540); // canvas centre
        Step();
        // The pointer takes canvas units and MousePosition gives screen pixels. The canvas is
        // 1920x1080 here and the window 1280x720, so 960 and 540 are both scaled by 2/3.
        Assert.Equal(new Vector3(640, 360, 0), Input.MousePosition);
        // The first pointer event places the pointer: no jump from the corner counts as a drag.
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        Assert.Equal(0f, Input.GetAxisRaw("Mouse Y"));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        UI.Pointer("move", 1110, 540);
        Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The move of 150 canvas units is 100 pixels at that scale, and Mouse X reports a tenth of
        // the pixels, which is 10.
        Assert.Equal(new Vector2(100, 0), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(10f, Input.GetAxisRaw("Mouse X"), 4);
        UI.Pointer("up", 1110, 540);
        Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The Ended phase lasts one frame; the touch is gone from the count in the next.
        Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Joystick_gives_clamped_axes_and_zero_on_release_and_the_wheel_feeds_horizontal()
    {
        Runtime.StartEmptyScene();
        new HeadlessBackend().Open(out _);
        var canvas = Canvas.Create();
        var joy = UI.CreateImage(canvas.Transform, "Joy", Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200), Color.White)
            .SceneObject.AddComponent<FixedJoystick>();
        var wheel = UI.CreateImage(canvas.Transform, "Wheel", Vector2.Zero, new Vector2(1400, 300), new Vector2(300, 300), Color.White)
            .SceneObject.AddComponent<SteeringWheel>();
        // With centred pivots the positions given above are the centres. The wheel is 300 wide
        // around (1400, 300), so its top is at y 450 and its right edge at x 1550.
        joy.Rect.Pivot = wheel.Rect.Pivot = new Vector2(0.5f, 0.5f);
        Step();
        UI.Pointer("down", 300, 300);
        Step();
        UI.Pointer("move", 600, 300);
        Step();
        // The drag goes 300 to the right on a control 200 wide, so the axis is clamped to 1.
        Assert.Equal(1f, joy.Horizontal, 4);
        Assert.Equal(0f, joy.Vertical, 4);
        UI.Pointer("up", 600, 300);
        Step();
        Assert.Equal(Vector2.Zero, joy.Direction);

        // Drag from the wheel's top to its right: a quarter turn clockwise is steering right.
        UI.Pointer("down", 1400, 450);
        Step();
        UI.Pointer("move", 1550, 300);
        Step();
        // The axis is the turned angle over 200 degrees: a quarter turn gives 90 / 200 = 0.45.
        Assert.Equal(90f / 200f, OnScreenInput.GetAxis("Horizontal"), 3);
        UI.Pointer("up", 1550, 300);
        // The wheel gets a second of frames to come back to exactly zero.
        Step(60);
        Assert.Equal(0f, wheel.Value);
    }
}
