using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>The car camera rig: follows <see cref="target"/> through one of five modes, after every frame.</summary>
public sealed class VehicleCameraController : Behaviour
{
    public enum Mode { AttachTo = 0, SmoothFollow = 1, MouseOrbit = 2, LookAt = 3, Free = 4 }

    public Mode mode = Mode.SmoothFollow;
    public Transform? target;
    public bool followCenterOfMass = true;
    public bool useUnscaledTime = true;
    public bool cameraCollisions = true;
    /// <summary>Every layer but the one ray casts skip.</summary>
    public int collisionMask = ~(1 << 2);
    public KeyCode changeCameraKey = KeyCode.C;
    public CameraAttachTo attachTo = new();
    public CameraSmoothFollow smoothFollow = new();
    public CameraMouseOrbit mouseOrbit = new();
    public CameraLookAt lookAt = new();
    public CameraFree free = new();

    Transform m_transform = null!;
    Mode m_prevMode;
    CameraMode[] m_cameraModes = Array.Empty<CameraMode>();
    Transform? m_prevTarget;
    Rigidbody? m_targetRigidbody;
    Vector3 m_localTargetOffset;
    Vector3 m_targetOffset;
    // The game's own moves of the target (a mission start, a reset, an offer's swap) put the camera behind it at once.
    Rigidbody? m_placedBody;
    int m_placements;
    Vector3 m_lastAim;
    bool m_snap;

    protected override void OnEnable()
    {
        m_transform = Transform;
        m_cameraModes = new CameraMode[] { attachTo, smoothFollow, mouseOrbit, lookAt, free };
        foreach (var m in m_cameraModes)
        {
            m.controller = this;
            m.Initialize(m_transform);
        }
        AdquireTarget();
        ComputeTargetOffset();
        m_prevTarget = target;
        var current = Current;
        current?.OnEnable(m_transform, target, m_targetOffset);
        current?.Reset(m_transform, target, m_targetOffset);
        m_prevMode = mode;
    }

    protected override void OnDisable() => Current?.OnDisable(m_transform, target, m_targetOffset);

    protected override void LateUpdate()
    {
        if (target != m_prevTarget)
        {
            // From one car straight to another (an offer's swap): no swing from the old one's place.
            if (m_prevTarget != null && target != null) m_snap = true;
            AdquireTarget();
            m_prevTarget = target;
        }
        ComputeTargetOffset();
        NoticePlacement();

        // Every key is read each frame, so the key map sees them all; the next-view key wins over a view's own.
        bool nextView = KeyMap.Down(this, changeCameraKey, "next camera view");
        for (int i = 0; i < m_cameraModes.Length; i++)
            if (m_cameraModes[i].hotKey != KeyCode.None && KeyMap.Down(this, m_cameraModes[i].hotKey, "a camera view") && !nextView) mode = (Mode)i;
        if (nextView) NextCameraMode();

        if (mode != m_prevMode)
        {
            ModeAt(m_prevMode)?.OnDisable(m_transform, target, m_targetOffset);
            var next = Current;
            next?.OnEnable(m_transform, target, m_targetOffset);
            next?.Reset(m_transform, target, m_targetOffset);
            m_prevMode = mode;
        }

        if (m_snap)
        {
            m_snap = false;
            Current?.Snap(m_transform, target, m_targetOffset);
        }
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Current?.Update(m_transform, target, m_targetOffset, dt);
    }

    /// <summary>A placement by the game that moved the target a metre or turned it 20° asks for a snap.</summary>
    void NoticePlacement()
    {
        if (!target.Alive()) return;
        if (target != m_placedTarget)
        {
            m_placedTarget = target;
            m_placedBody = target!.GetComponentInParent<Rigidbody>();
            m_placements = m_placedBody?.Placements ?? 0;
            m_lastAim = target.DrawnPosition;
            m_lastRotation = target.DrawnRotation;
            return;
        }
        if (m_placedBody == null) return;
        int placements = m_placedBody.Placements;
        if (placements == m_placements)
        {
            m_lastAim = target!.DrawnPosition;
            m_lastRotation = target.DrawnRotation;
            return;
        }
        m_placements = placements;
        var aim = target!.DrawnPosition;
        var rotation = target.DrawnRotation;
        float turn = MathF.Abs(MathX.DeltaAngle(VecX.ToEuler(m_lastRotation).Y, VecX.ToEuler(rotation).Y));
        if (Vector3.Distance(aim, m_lastAim) > 1f || turn > 20f) m_snap = true;
        m_lastAim = aim;
        m_lastRotation = rotation;
    }

    Transform? m_placedTarget;
    Quaternion m_lastRotation = Quaternion.Identity;

    public void NextCameraMode()
    {
        if (!IsActiveAndEnabled) return;
        int next = (int)mode + 1;
        mode = next >= m_cameraModes.Length ? 0 : (Mode)next;
    }

    public void ResetCamera()
    {
        if (IsActiveAndEnabled) Current?.Reset(m_transform, target, m_targetOffset);
    }

    public void SetViewConfig(VehicleViewConfig? viewConfig)
    {
        foreach (var m in m_cameraModes) m.SetViewConfig(viewConfig);
    }

    // A mode written outside the enumeration's range selects nothing rather than failing every frame.
    CameraMode? Current => ModeAt(mode);
    CameraMode? ModeAt(Mode m) => (int)m >= 0 && (int)m < m_cameraModes.Length ? m_cameraModes[(int)m] : null;

    void AdquireTarget()
    {
        if (target.Alive() && target!.GetComponent<VehicleViewConfig>() is { } config)
        {
            if (config.lookAtPoint.Alive()) target = config.lookAtPoint;
            SetViewConfig(config);
        }
        if (followCenterOfMass && target.Alive())
        {
            m_targetRigidbody = target!.GetComponent<Rigidbody>();
            if (m_targetRigidbody != null) m_localTargetOffset = m_targetRigidbody.CenterOfMass;
        }
        else m_targetRigidbody = null;
        ResetCamera();
    }

    void ComputeTargetOffset()
    {
        m_targetOffset = followCenterOfMass && m_targetRigidbody.Alive() && target.Alive()
            ? target!.DrawnTransformDirection(m_localTargetOffset)
            : Vector3.Zero;
    }
}
