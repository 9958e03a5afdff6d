/*
 * Places the rig on a sphere round the target from two angles and a distance, driven by input
 * axes. Initialize seeds them, Reset only looks up the vehicle used for collision casts, and
 * Update eases the rotation first, then derives the position from it. The angles therefore survive
 * a reset or a change of view.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Orbits the car with the mouse; the wheel zooms.</summary>
[DeepCopy]
public sealed class CameraMouseOrbit : CameraMode
{
    public float distance = 10f;
    public float minVerticalAngle = -20f;
    public float maxVerticalAngle = 80f;
    public float horizontalSpeed = 5f;
    public float verticalSpeed = 2.5f;
    public float orbitDamping = 4f;
    public float minDistance = 5f;
    public float maxDistance = 50f;
    public float distanceSpeed = 10f;
    public float distanceDamping = 4f;
    public string horizontalAxis = "Mouse X";
    public string verticalAxis = "Mouse Y";
    public string distanceAxis = "Mouse ScrollWheel";

    VehicleController? m_vehicle;
    Camera? m_camera;
    float m_orbitX;
    float m_orbitY;
    float m_orbitDistance;

    public override void SetViewConfig(VehicleViewConfig? viewConfig)
    {
        if (viewConfig == null) return;
        minDistance = viewConfig.viewMinDistance;
        distance = viewConfig.viewDistance;
        // Used as a pitch in degrees: at 0 the goal angle never puts the camera below the aim
        // point.
        minVerticalAngle = viewConfig.viewMinHeight;
    }

    public override void Initialize(Transform self)
    {
        m_camera = FindCamera(self);
        m_orbitDistance = distance;
        var e = self.EulerAngles;
        m_orbitX = e.Y;
        // Can read 350 for a pitch of -10; Update makes it signed before clamping, or it would
        // jump to maxVerticalAngle.
        m_orbitY = e.X;
    }

    public override void Reset(Transform self, Transform? target, Vector3 targetOffset)
    {
        if (!target.Alive()) return;
        m_vehicle = target!.GetComponent<VehicleController>();
    }

    public override void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime)
    {
        if (!target.Alive()) return;
        m_orbitX += GetInputForAxis(horizontalAxis) * horizontalSpeed;
        m_orbitY -= GetInputForAxis(verticalAxis) * verticalSpeed;
        distance -= GetInputForAxis(distanceAxis) * distanceSpeed;

        // The pitch is read back in [0, 360); the limits are signed.
        m_orbitY = MathX.Clamp(Signed(m_orbitY), minVerticalAngle, maxVerticalAngle);
        distance = MathX.Clamp(distance, minDistance, maxDistance);
        m_orbitDistance = MathX.Lerp(m_orbitDistance, distance, Damp(distanceDamping, deltaTime));

        self.Rotation = VecX.Slerp(self.Rotation, VecX.Euler(m_orbitY, m_orbitX, 0f), Damp(orbitDamping, deltaTime));
        // Taken from the eased rotation, not the goal angles, so the rig looks straight along the
        // line to the aim even while it is still turning.
        var back = Vector3.Transform(-VecX.Forward, self.Rotation);
        var aim = target!.DrawnPosition + targetOffset;

        var ctl = controller;
        Vector3 p;
        if (m_vehicle.Alive() && ctl != null && ctl.cameraCollisions)
        {
            if (m_camera.Alive())
            {
                float r = NearPlaneRadius(m_camera!, 0.05f);
                // The result serves as the distance along back for this frame only;
                // m_orbitDistance keeps its value, so a collision does not alter the zoom.
                p = aim + back * m_vehicle!.SphereRaycastOthers(aim, back, r, m_orbitDistance - m_camera!.NearClipPlane, ctl.collisionMask);
            }
            else p = m_vehicle!.RaycastOthers(aim, aim + back * m_orbitDistance, ctl.collisionMask);
        }
        else p = aim + back * m_orbitDistance;
        self.Position = p;
    }
}
