/*
 * Samples either the button flags or the keyboard axes in each physics step, reduces them to
 * steer, throttle, brake and handbrake, and writes all four to the target controller. Throttle can
 * leave here negative, which is how reverse is requested. The reset key is polled per frame
 * instead and latched in a flag that the physics step consumes after writing the inputs. Without a
 * target, both loops do nothing.
 */
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Turns the player's controls into the car's four inputs; one brake control also reverses at low speed.</summary>
[UpdateOrder(Order)]
public sealed class VehicleStandardInput : Behaviour
{
    /// <summary>Before the car's controller, so a control reaches the wheels in the physics step that reads it.</summary>
    public const int Order = -100;

    public enum ThrottleAndBrakeInput { SingleAxis = 0, SeparateAxes = 1 }

    public VehicleController? target;
    /// <summary>
    /// When false, the brake control only brakes, and reversing on the keyboard needs a Control key
    /// held.
    /// </summary>
    public bool continuousForwardAndReverse = true;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    public string handbrakeAxis = "Jump";
    public KeyCode resetVehicleKey = KeyCode.Return;
    /// <summary>A reset is asked for the next physics step.</summary>
    public bool m_doReset;
    /// <summary>Read the on-screen buttons instead of the keyboard; taken from the game on the first frame.</summary>
    public bool Mobile_Input;

    // Button Inputs
    public bool leftPressed;
    public bool rightPressed;
    public bool throttlePressed;
    public bool brakePressed;
    public bool handbrakePressed;

    /// <summary>
    /// The button setters store a level, not a press: a control stays on until the matching call
    /// with false.
    /// </summary>
    public void SetLeft(bool pressed) => leftPressed = pressed;
    public void SetRight(bool pressed) => rightPressed = pressed;
    public void SetThrottle(bool pressed) => throttlePressed = pressed;
    public void SetBrake(bool pressed) => brakePressed = pressed;
    public void SetHandbrake(bool pressed) => handbrakePressed = pressed;

    protected override void OnEnable()
    {
        // Only an empty target is filled in, so one assigned beforehand is kept.
        if (target == null) target = GetComponent<VehicleController>();
    }

    protected override void Start()
    {
        // Copied once; with no current game the field keeps the value it already had.
        if (DrivingGame.Current is { } game) Mobile_Input = game.MobileInput;
    }

    protected override void Update()
    {
        // Latched because a frame may contain no physics step; several presses before the next
        // step give one reset.
        if (target != null && KeyMap.Down(this, resetVehicleKey, "reset the car")) m_doReset = true;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;

        float steer, throttle, brake, handbrake;
        if (Mobile_Input)
        {
            throttle = throttlePressed ? 1f : 0f;
            brake = brakePressed ? 1f : 0f;
            handbrake = handbrakePressed ? 1f : 0f;
            // Left and right held together cancel out to 0.
            steer = DrivingGame.Current is { WheelSteering: true } ? OnScreenInput.GetAxis("Horizontal") : (rightPressed ? 1f : 0f) + (leftPressed ? -1f : 0f);
            steer = MathX.Clamp(steer, -1f, 1f);
        }
        else
        {
            steer = MathX.Clamp(KeyMap.Axis(this, steerAxis, "steer"), -1f, 1f);
            handbrake = MathX.Clamp01(KeyMap.Axis(this, handbrakeAxis, "handbrake"));
            if (throttleAndBrakeInput == ThrottleAndBrakeInput.SingleAxis)
            {
                // The sign splits the axis, so -0.7 gives throttle 0 and brake 0.7, never both at
                // once.
                float a = KeyMap.Axis(this, throttleAndBrakeAxis, "throttle and brake");
                throttle = MathX.Clamp01(a);
                brake = MathX.Clamp01(-a);
            }
            else
            {
                throttle = MathX.Clamp01(KeyMap.Axis(this, throttleAxis, "throttle"));
                brake = MathX.Clamp01(KeyMap.Axis(this, brakeAxis, "brake"));
            }
        }

        float v = target.speed;
        // Above 0.1 forward the readings pass unchanged. Otherwise brake is tested first and wins
        // over throttle: at speed 0, brake 0.6 becomes throttle -0.6 with no braking. Throttle
        // while rolling back faster than 0.1 brakes until the car has nearly stopped, then drives
        // forward.
        if (continuousForwardAndReverse)
        {
            if (v > 0.1f) { }
            else if (brake > 0.1f) { throttle = -brake; brake = 0f; }
            else if (throttle > 0.1f && v < -0.1f) { brake = throttle; throttle = 0f; }
            else if (throttle > 0.1f) brake = 0f;
            else { throttle = 0f; brake = 0f; }
        }
        else if (!Mobile_Input && (KeyMap.Held(this, KeyCode.LeftControl, "reverse") | KeyMap.Held(this, KeyCode.RightControl, "reverse")))
        {
            // The throttle reading is discarded here; only the brake control drives the car
            // backwards.
            throttle = -brake;
            brake = 0f;
        }

        target.steerInput = steer;
        target.throttleInput = throttle;
        target.brakeInput = brake;
        target.handbrakeInput = handbrake;

        if (m_doReset)
        {
            m_doReset = false;
            target.ResetVehicle();
        }
    }
}
