using CityDrift.Engine;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Character;

/// <summary>
/// The walking character: the on-screen joystick and hold buttons in mobile mode, the keyboard otherwise; walks,
/// sprints, crouches and jumps relative to the main camera, and drives the figure's animation parameters.
/// </summary>
public sealed class ThirdPersonController : OnFootController
{
    public const string MissingAnimatorWarning =
        "Hey buddy, you don't have the Animator component in your player. Without it, the animations won't work.";

    /// <summary>Scene data; nothing reads it.</summary>
    public Camera? camera;
    public bool Mobile;
    public FixedJoystick? joystick;
    public ButtonPressed? Jump;
    public ButtonPressed? Run;
    public Animator? animator;
    public CharacterController? cc;

    protected override CharacterController? Body => cc;

    protected override void Start()
    {
        cc = GetComponent<CharacterController>();
        animator = GetComponent<Animator>();
        if (animator == null) Log.Warning(MissingAnimatorWarning);
        HasBody();
        if (Mobile && (joystick == null || Jump == null || Run == null))
            Log.Error($"ThirdPersonController on '{Name}' is in mobile mode but lacks its joystick or hold buttons");
    }

    protected override void Update()
    {
        if (Mobile)
        {
            // A missing on-screen control reads as released.
            inputHorizontal = joystick.Alive() ? joystick!.Horizontal : 0f;
            inputVertical = joystick.Alive() ? joystick!.Vertical : 0f;
            inputJump = Jump.Alive() && Jump!.Ispressed;
            inputSprint = Run.Alive() && Run!.Ispressed;
        }
        else ReadKeyboardAxes();
        ReadCrouchKeys();
        // Without an animation controller no parameter is set and sprint never starts.
        AfterInput(animator.Alive(), animator);
    }
}
