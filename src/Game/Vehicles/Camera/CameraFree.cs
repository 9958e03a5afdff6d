/*
 * Turns and moves the rig from input axes alone, without using the target. OnEnable takes the
 * starting angles from the rig and lets the base class save position and lens. Update then changes
 * goal values and eases the rig and lens toward them through Damp, and the base's OnDisable gives
 * the saved lens back.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>A free-look camera that ignores the car.</summary>
[DeepCopy]
public sealed class CameraFree : LensCameraMode
{
    public float minVerticalAngle = -60f;
    public float maxVerticalAngle = 60f;
    public float horizontalSpeed = 4f;
    public float verticalSpeed = 2f;
    public float damping = 4f;
    public bool adjustFov = true;
    public float minFov = 10f;
    public float maxFov = 60f;
    public float fovSpeed = 20f;
    public float fovDamping = 4f;
    public bool adjustNearPlane;
    public float nearPlaneAtMinFov = 1.5f;
    public string horizontalAxis = "Mouse X";
    public string verticalAxis = "Mouse Y";
    public string fovAxis = "Mouse ScrollWheel";
    public bool enableMovement;
    public float movementSpeed = 2f;
    public float movementDamping = 5f;
    public string forwardAxis = "";
    public string sidewaysAxis = "";
    public string upwardsAxis = "";

    float m_horizontal;
    /// <summary>
    /// Positive is up, opposite to the Euler pitch, hence the minus signs: a rig read at 350 is -10
    /// signed and starts this at 10.
    /// </summary>
    float m_vertical;

    public override void OnEnable(Transform self, Transform? target, Vector3 targetOffset)
    {
        var e = self.EulerAngles;
        m_horizontal = e.Y;
        // Read back in [0, 360); a camera tilted up would otherwise start far outside the limits.
        m_vertical = -Signed(e.X);
        base.OnEnable(self, target, targetOffset);
    }

    public override void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime)
    {
        m_horizontal += GetInputForAxis(horizontalAxis) * horizontalSpeed;
        m_vertical = MathX.Clamp(m_vertical + GetInputForAxis(verticalAxis) * verticalSpeed, minVerticalAngle, maxVerticalAngle);

        // With enableMovement off this still eases the rig to the position saved in OnEnable, so
        // it holds its place.
        MoveByAxes(self, deltaTime, enableMovement, movementSpeed, movementDamping, forwardAxis, sidewaysAxis, upwardsAxis);
        self.Rotation = VecX.Slerp(self.Rotation, VecX.Euler(-m_vertical, m_horizontal, 0f), Damp(damping, deltaTime));

        if (!m_camera.Alive()) return;
        var cam = m_camera!;
        m_fov = MathX.Clamp(m_fov - GetInputForAxis(fovAxis) * fovSpeed, minFov, maxFov);
        if (adjustFov) cam.FieldOfView = MathX.Lerp(cam.FieldOfView, m_fov, Damp(fovDamping, deltaTime));
        // Works from the eased field of view, not the goal: with limits 10 and 60, a view of 35
        // sets the near plane halfway.
        if (adjustNearPlane) AdjustNearPlane(cam, minFov, maxFov, m_savedNearPlane, nearPlaneAtMinFov);
    }
}
