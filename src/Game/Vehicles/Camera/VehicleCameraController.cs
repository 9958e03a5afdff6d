using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game;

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
            AdquireTarget();
            m_prevTarget = target;
        }
        ComputeTargetOffset();

        if (Input.GetKeyDown(changeCameraKey)) NextCameraMode();
        else
            for (int i = 0; i < m_cameraModes.Length; i++)
                if (m_cameraModes[i].hotKey != KeyCode.None && Input.GetKeyDown(m_cameraModes[i].hotKey)) mode = (Mode)i;

        if (mode != m_prevMode)
        {
            ModeAt(m_prevMode)?.OnDisable(m_transform, target, m_targetOffset);
            var next = Current;
            next?.OnEnable(m_transform, target, m_targetOffset);
            next?.Reset(m_transform, target, m_targetOffset);
            m_prevMode = mode;
        }

        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Current?.Update(m_transform, target, m_targetOffset, dt);
    }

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
