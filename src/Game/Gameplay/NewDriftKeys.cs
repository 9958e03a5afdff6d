using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>
/// Desktop keys for the on-screen controls. Held controls go through the UI toolkit's key bindings (W/up throttle,
/// S/down brake, A/D or left/right the steer buttons, N nitro, shift run; space the handbrake while driving and jump
/// on foot). W/A/S/D push the joystick on foot; in the wheel scheme the steering keys turn the wheel, which steers
/// through its axis. F presses the get-in or get-out button, Esc the pause button or, on the pause panel, the resume button, when they show.
/// </summary>
public sealed class NewDriftKeys : Behaviour
{
    public SceneObject? race, brake, handbrake, left, right, nitro, jump, run;
    public SceneObject? doorEnter, doorExit, pause, resume, carControls;
    /// <summary>The joystick's rim spots, clockwise from straight up.</summary>
    public SceneObject[] joystickKeys = Array.Empty<SceneObject>();
    public SteeringWheel? wheel;

    public static readonly KeyCode GetInOut = KeyCode.F, PauseKey = KeyCode.Escape;
    const string Joystick = "push the joystick";

    string? pushed, refused;
    SceneObject? spaceControl;

    /// <summary>The held controls' keys; the scene binds them while it is built, so a key bound twice stops the build.</summary>
    public void BindKeys()
    {
        Bind(race, KeyCode.W, KeyCode.UpArrow);
        Bind(brake, KeyCode.S, KeyCode.DownArrow);
        Bind(left, KeyCode.A, KeyCode.LeftArrow);
        Bind(right, KeyCode.D, KeyCode.RightArrow);
        Bind(nitro, KeyCode.N);
        Bind(run, KeyCode.LeftShift, KeyCode.RightShift);
    }

    protected override void Start() => BindSpace();

    static void Bind(SceneObject? control, params KeyCode[] keys)
    {
        if (control == null) return;
        foreach (var k in keys) OnScreenKeys.Bind(k, control);
    }

    /// <summary>Space is the handbrake while the driving controls show and the jump button otherwise.</summary>
    void BindSpace()
    {
        var want = carControls.Alive() && carControls!.ActiveInHierarchy ? handbrake : jump;
        if (want == spaceControl || want == null) return;
        spaceControl = want;
        // Space moves between two controls with the state, the one place a key is bound anew.
        OnScreenKeys.Unbind(KeyCode.Space);
        OnScreenKeys.Bind(KeyCode.Space, want);
    }

    protected override void Update()
    {
        BindSpace();
        // A copy that only walks (the test track's yard) has no doors or pause: their keys are someone else's there.
        if ((doorEnter != null || doorExit != null) && KeyMap.Down(this, GetInOut, "get in or out"))
        {
            if (Showing(doorEnter)) UI.Click(doorEnter!.Transform.Path);
            else if (Showing(doorExit)) UI.Click(doorExit!.Transform.Path);
        }
        if ((pause != null || resume != null) && KeyMap.Down(this, PauseKey, "pause or resume"))
        {
            // Esc pauses, and on the pause panel it resumes.
            if (Showing(resume)) UI.Click(resume!.Transform.Path);
            else if (Showing(pause)) UI.Click(pause!.Transform.Path);
        }
        PushJoystick();
        TurnWheel();
    }

    static bool Showing(SceneObject? o) => o.Alive() && o!.ActiveInHierarchy;

    /// <summary>Holds the joystick at the rim spot that W/A/S/D point to, and lets go when they are released or it hides.</summary>
    void PushJoystick()
    {
        var d = Vector2.Zero;
        // Read only while the joystick shows: driving, the same keys press the car's controls.
        bool shown = joystickKeys.Length == 8 && Showing(joystickKeys[0]);
        if (shown)
        {
            if (KeyMap.Held(this, KeyCode.W, Joystick)) d.Y += 1f;
            if (KeyMap.Held(this, KeyCode.S, Joystick)) d.Y -= 1f;
            if (KeyMap.Held(this, KeyCode.D, Joystick)) d.X += 1f;
            if (KeyMap.Held(this, KeyCode.A, Joystick)) d.X -= 1f;
        }
        string? want = null;
        if (d != Vector2.Zero && shown)
        {
            int i = (int)MathF.Round(MathF.Atan2(d.X, d.Y) / (MathF.PI / 4f));
            want = joystickKeys[(i + 8) % 8].Transform.Path;
        }
        // A press refused under a panel waits for the keys to change, as a finger resting on the panel would.
        if (want == null) refused = null;
        if (want == pushed || (want != null && want == refused)) return;
        if (pushed != null) UI.Release(pushed);
        pushed = want != null && UI.Press(want) ? want : null;
        refused = pushed == null ? want : null;
    }

    /// <summary>While a steering key is held in the wheel scheme, the wheel on screen turns with the axis it feeds.</summary>
    void TurnWheel()
    {
        if (!wheel.Alive() || !wheel!.Visible || wheel.IsHeld || wheel.Angle != 0f) return;
        float axis = OnScreenInput.GetAxis(wheel.AxisName);
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -axis * wheel.MaximumAngle * MathX.Deg2Rad);
    }

    protected override void OnDisable()
    {
        if (pushed != null) UI.Release(pushed);
        pushed = refused = null;
    }
}
