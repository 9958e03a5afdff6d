using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>
/// What the walking character's two controllers share: the tuning, the per-frame state, the crouch keys, the jump
/// start, the head check and the physics-step movement relative to the main camera.
/// </summary>
public abstract class OnFootController : Behaviour
{
    public const KeyCode CrouchKey = KeyCode.LeftControl;
    public const KeyCode CrouchPadKey = KeyCode.JoystickButton1;

    /// <summary>Walking speed at full input, metres per second.</summary>
    public float velocity = 5f;
    /// <summary>Speed added while sprinting, metres per second.</summary>
    public float sprintAdittion = 3.5f;
    /// <summary>Upward speed at the start of a jump, metres per second.</summary>
    public float jumpForce = 18f;
    /// <summary>Length of the jump's rising phase, seconds.</summary>
    public float jumpTime = 0.85f;
    /// <summary>Constant fall speed, metres per second; it does not build up.</summary>
    public float gravity = 9.8f;
    public float jumpElapsedTime;
    public bool isJumping;
    public bool isSprinting;
    public bool isCrouching;
    public float inputHorizontal;
    public float inputVertical;
    public bool inputJump;
    public bool inputCrouch;
    public bool inputSprint;

    /// <summary>The physics character controller this component moves; found on its own object.</summary>
    protected abstract CharacterController? Body { get; }

    bool missingBodyLogged;

    protected bool HasBody()
    {
        if (Body.Alive()) return true;
        if (!missingBodyLogged) Log.Error($"{GetType().Name} on '{Name}' needs a CharacterController on the same object");
        missingBodyLogged = true;
        return false;
    }

    /// <summary>The crouch toggle; read from the keys whatever the input mode.</summary>
    protected void ReadCrouchKeys()
    {
        inputCrouch = KeyMap.Down(this, CrouchKey, "crouch") | KeyMap.Down(this, CrouchPadKey, "crouch");
        if (inputCrouch) isCrouching = !isCrouching;
    }

    /// <summary>The keyboard's named axes; only a full press of "Jump" or "Fire3" counts.</summary>
    protected void ReadKeyboardAxes()
    {
        inputHorizontal = KeyMap.Axis(this, "Horizontal", "walk");
        inputVertical = KeyMap.Axis(this, "Vertical", "walk");
        inputJump = KeyMap.Axis(this, "Jump", "jump") == 1f;
        inputSprint = KeyMap.Axis(this, "Fire3", "sprint") == 1f;
    }

    /// <summary>
    /// The frame's work after the input: the pose parameters (and the sprint flag with them) when
    /// <paramref name="refreshPose"/>, the jump start and the head check.
    /// </summary>
    protected void AfterInput(bool refreshPose, Animator? anim)
    {
        if (!HasBody()) return;
        var cc = Body!;
        if (refreshPose)
        {
            if (cc.IsGrounded)
            {
                anim?.SetBool("crouch", isCrouching);
                // Speed in all three axes is what running means.
                bool fast = cc.Velocity.Length() > 0.9f;
                anim?.SetBool("run", fast);
                isSprinting = fast && inputSprint;
                anim?.SetBool("sprint", isSprinting);
            }
            anim?.SetBool("air", !cc.IsGrounded);
        }
        // A held jump input starts a new jump on every grounded frame.
        if (inputJump && cc.IsGrounded) isJumping = true;
        HeadHittingDetect(cc);
    }

    /// <summary>Ends the jump when something is just above the head; runs every frame, jumping or not.</summary>
    protected void HeadHittingDetect(CharacterController cc)
    {
        var origin = Transform.TransformPoint(cc.Center);
        if (Physics.Raycast(origin, VecX.Up, 0.5f * 1.1f * cc.Height))
        {
            isJumping = false;
            jumpElapsedTime = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (!HasBody()) return;
        float dt = Time.DeltaTime;
        var move = StepMotion(dt, out var heading);
        if (heading is { } h) Transform.Rotation = VecX.Slerp(Transform.Rotation, h, 0.15f);
        Body!.Move(move);
    }

    /// <summary>
    /// One physics step's displacement, and the heading to turn toward when there was horizontal input. Advances
    /// the jump clock.
    /// </summary>
    protected Vector3 StepMotion(float dt, out Quaternion? heading)
    {
        float change = isCrouching ? -0.5f * velocity : isSprinting ? sprintAdittion : 0f;
        float speed = velocity + change;
        float dX = inputHorizontal * speed * dt;
        float dZ = inputVertical * speed * dt;

        float dY = 0f;
        if (isJumping)
        {
            float u = MathX.Clamp(jumpElapsedTime / jumpTime, 0f, 1f);
            float h = 3f * u * u - 2f * u * u * u;
            float up = jumpForce * (1f - h) + 0.3f * jumpForce * h;
            dY = up * dt;
            jumpElapsedTime += dt;
            if (jumpElapsedTime >= jumpTime)
            {
                isJumping = false;
                jumpElapsedTime = 0f;
            }
        }
        dY -= gravity * dt;

        var cam = Camera.Main;
        var forward = cam != null ? Flat(cam.Transform.Forward) : Vector3.Zero;
        var right = cam != null ? Flat(cam.Transform.Right) : Vector3.Zero;
        var horizontal = forward * dZ + right * dX;

        heading = dX != 0f || dZ != 0f ? VecX.Euler(0f, VecX.Heading(horizontal.X, horizontal.Z), 0f) : null;
        return horizontal + new Vector3(0f, dY, 0f);
    }

    static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized();
}
