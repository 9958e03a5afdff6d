using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// A camera mode that moves the rig by axes and changes the lens: it keeps the lens it found when enabled and
/// gives it back when disabled.
/// </summary>
[DeepCopy]
public abstract class LensCameraMode : CameraMode
{
    protected Camera? m_camera;
    protected Vector3 m_position;
    protected float m_fov;
    protected float m_savedFov;
    protected float m_savedNearPlane;

    public override void Initialize(Transform self) => m_camera = FindCamera(self);

    public override void OnEnable(Transform self, Transform? target, Vector3 targetOffset)
    {
        m_position = self.Position;
        if (!m_camera.Alive()) return;
        m_fov = m_savedFov = m_camera!.FieldOfView;
        m_savedNearPlane = m_camera.NearClipPlane;
    }

    public override void OnDisable(Transform self, Transform? target, Vector3 targetOffset)
    {
        if (!m_camera.Alive()) return;
        m_camera!.FieldOfView = m_savedFov;
        m_camera.NearClipPlane = m_savedNearPlane;
    }

    /// <summary>Moves the rig's goal by the three axes (when enabled) and eases the rig toward it.</summary>
    protected void MoveByAxes(Transform self, float deltaTime, bool enabled, float speed, float damping,
        string forwardAxis, string sidewaysAxis, string upAxis)
    {
        if (enabled)
        {
            float s = speed * deltaTime;
            m_position += Flattened(self.Forward) * s * GetInputForAxis(forwardAxis);
            m_position += self.Right * s * GetInputForAxis(sidewaysAxis);
            m_position += self.Up * s * GetInputForAxis(upAxis);
        }
        self.Position = VecX.Lerp(self.Position, m_position, Damp(damping, deltaTime));
    }
}
