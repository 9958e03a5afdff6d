/*
 * Moves the rig by axes, turns it toward the target and sets the field of view, in that order,
 * since direction and distance are both measured from the new position. Saving and restoring the
 * lens is left to the base class. Without a live target the rotation stays and the wheel changes
 * the view directly.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>A fixed camera that turns to watch the car and can zoom to keep it framed.</summary>
[DeepCopy]
public sealed class CameraLookAt : LensCameraMode
{
    public float damping = 6f;
    public float minFov = 10f;
    public float maxFov = 60f;
    public float fovSpeed = 20f;
    public float fovDamping = 4f;
    public string fovAxis = "Mouse ScrollWheel";
    public bool autoFov;
    public float targetRadius = 5f;
    public float targetRadiusSpeed = 5f;
    public bool adjustNearPlane;
    public float nearPlaneAtMinFov = 1.5f;
    public bool enableMovement;
    public float movementSpeed = 2f;
    public float movementDamping = 5f;
    public string forwardAxis = "";
    public string sidewaysAxis = "";
    public string verticalAxis = "";

    public override void SetViewConfig(VehicleViewConfig? viewConfig)
    {
        if (viewConfig != null) targetRadius = viewConfig.targetDiameter;
    }

    public override void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime)
    {
        MoveByAxes(self, deltaTime, enableMovement, movementSpeed, movementDamping, forwardAxis, sidewaysAxis, verticalAxis);

        bool hasTarget = target.Alive();
        if (hasTarget)
        {
            var r = VecX.LookRotation(target!.DrawnPosition + targetOffset - self.Position, VecX.Up);
            // Damp gives 0 for a zero rate, which would freeze the rotation; here zero damping
            // means turning at once.
            if (damping > 0f) r = VecX.Slerp(self.Rotation, r, Damp(damping, deltaTime));
            self.Rotation = r;
        }

        if (!m_camera.Alive()) return;
        var cam = m_camera!;
        if (autoFov && hasTarget)
        {
            targetRadius = MathX.Max(0f, targetRadius - GetInputForAxis(fovAxis) * targetRadiusSpeed);
            // The angle targetRadius spans at this distance: 5 at 20 m gives about 14 degrees. The
            // wheel changes the radius instead, because m_fov is recomputed here.
            m_fov = MathF.Atan2(targetRadius, Vector3.Distance(self.Position, target!.DrawnPosition)) * MathX.Rad2Deg;
        }
        else m_fov -= GetInputForAxis(fovAxis) * fovSpeed;
        // Clamping the goal itself keeps the wheel from winding it up past the limits.
        m_fov = MathX.Clamp(m_fov, minFov, maxFov);
        cam.FieldOfView = MathX.Lerp(cam.FieldOfView, m_fov, Damp(fovDamping, deltaTime));

        if (adjustNearPlane) AdjustNearPlane(cam, minFov, maxFov, m_savedNearPlane, nearPlaneAtMinFov);
    }
}
