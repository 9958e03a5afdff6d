/*
 * Keeps a smoothed heading and height of its own and rebuilds the rig's position from them each
 * frame, at a set distance behind that heading. Reset starts the smoothing from the rig's present
 * place, Snap from the settled one. Update measures velocity from two successive aim points, so
 * Reset has to run before it and after a change of target.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Chase view: behind the car's direction of motion, at a height, turning and rising smoothly.</summary>
[DeepCopy]
public sealed class CameraSmoothFollow : CameraMode
{
    public float distance = 10f;
    public float height = 5f;
    public float viewHeightRatio = 0.5f;
    public bool lookBehind;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool followVelocity = true;
    public float velocityDamping = 5f;

    VehicleController? m_vehicle;
    Camera? m_camera;
    Vector3 m_smoothLastPos;
    Vector3 m_smoothVelocity;
    float m_smoothTargetAngle;
    float m_selfRotationAngle;
    float m_selfHeight;

    public override void SetViewConfig(VehicleViewConfig? viewConfig)
    {
        if (viewConfig == null) return;
        distance = viewConfig.viewDistance;
        height = viewConfig.viewHeight;
        rotationDamping = viewConfig.viewDamping;
    }

    public override void Initialize(Transform self) => m_camera = FindCamera(self);

    public override void Reset(Transform self, Transform? target, Vector3 targetOffset)
    {
        if (!target.Alive()) return;
        m_vehicle = target!.GetComponent<VehicleController>();
        m_smoothLastPos = target.DrawnPosition + targetOffset;
        m_smoothVelocity = target.DrawnForward * 2f;
        m_smoothTargetAngle = VecX.ToEuler(target.DrawnRotation).Y;
        m_selfRotationAngle = self.EulerAngles.Y;
        m_selfHeight = self.Position.Y;
    }

    internal override void Snap(Transform self, Transform? target, Vector3 targetOffset)
    {
        if (!target.Alive()) return;
        Reset(self, target, targetOffset);
        // Reset has just stored the present aim point, so the Update that follows in the same
        // frame measures no motion and keeps this heading.
        m_selfRotationAngle = m_smoothTargetAngle;
        m_selfHeight = m_smoothLastPos.Y + height;
    }

    public override void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime)
    {
        if (!target.Alive()) return;
        var aim = target!.DrawnPosition + targetOffset;

        // With time stopped there is no motion to measure: keep the last direction.
        var v = Vector3.Zero;
        if (deltaTime > 0f)
        {
            var d = (aim - m_smoothLastPos) / deltaTime;
            v = new Vector3(d.X, 0f, d.Z);
            // Reversed motion puts the camera ahead of the moving car, looking back at it.
            if (lookBehind) v = -v;
        }
        // Stored even with time stopped, so a move made meanwhile is not counted as speed later.
        m_smoothLastPos = aim;

        // Below 1 m/s the last heading holds, so tiny movements of a standing car do not swing the
        // view.
        if (v.Length() > 1f)
        {
            m_smoothVelocity = Vector3.Lerp(m_smoothVelocity, v, Damp(velocityDamping, deltaTime));
            m_smoothTargetAngle = VecX.Heading(m_smoothVelocity.X, m_smoothVelocity.Z);
        }
        if (!followVelocity) m_smoothTargetAngle = VecX.ToEuler(target.DrawnRotation).Y;

        // Takes the short way round: from 350 to 10 the difference is 20, and rate 3 over 1/60 s
        // closes about 5% of it, or 1 degree.
        m_selfRotationAngle += AngleDelta(m_selfRotationAngle, m_smoothTargetAngle) * Damp(rotationDamping, deltaTime);
        m_selfHeight = MathX.Lerp(m_selfHeight, aim.Y + height, Damp(heightDamping, deltaTime));

        var h = Vector3.Transform(VecX.Forward, VecX.Euler(0f, m_selfRotationAngle, 0f));
        var p = new Vector3(aim.X - h.X * distance, m_selfHeight, aim.Z - h.Z * distance);
        var look = aim + new Vector3(0f, height * viewHeightRatio, 0f);

        var ctl = controller;
        if (m_vehicle.Alive() && ctl != null && ctl.cameraCollisions)
        {
            if (m_camera.Alive())
            {
                // Cast from the point looked at, not from the aim point below it, so the check
                // follows the line of sight.
                var span = p - look;
                var n = span.Normalized();
                float r = NearPlaneRadius(m_camera!, 0.1f);
                p = look + n * m_vehicle!.SphereRaycastOthers(look, n, r, span.Length() - m_camera!.NearClipPlane, ctl.collisionMask);
            }
            else p = m_vehicle!.RaycastOthers(look, p, ctl.collisionMask);
        }

        self.Position = p;
        self.LookAt(look, VecX.Up);
    }
}
