using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// The physics model of one car. The wheel colliders give only suspension contact; the tyre forces are our own
/// and are applied to the rigid body at the contact points every physics step.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    public enum CenterOfMassMode { Transform = 0, Parametric = 1 }
    public enum BrakeMode { Slip = 0, Ratio = 1 }
    public enum UpdateRate { OnUpdate = 0, OnFixedUpdate = 1, Disabled = 2 }
    public enum PositionMode { Accurate = 0, Fast = 1 }

    /// <summary>Called when an impact is reported; the impact properties hold its data meanwhile.</summary>
    public delegate void OnImpact();

    /// <summary>One wheel of the car as scene data gives it.</summary>
    [DeepCopy]
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelTransform;
        public Transform? caliperTransform;
        public bool steer;
        public bool drive;
        public bool brake = true;
        public bool handbrake;
    }

    /// <summary>Where the wheels sit, car-local.</summary>
    public struct VehicleFrame
    {
        public float frontPosition;
        public float rearPosition;
        public float baseHeight;
        public float frontWidth;
        public float rearWidth;
        public float middlePoint;
    }

    public Wheel[] wheels = Array.Empty<Wheel>();

    // Center of Mass
    /// <summary>How the centre of mass is placed: from the two values below (Parametric, the default) or at a transform.</summary>
    public CenterOfMassMode centerOfMassMode = CenterOfMassMode.Parametric;
    /// <summary>Parametric centre of mass along the car, a ratio: 0 on the rear axle line, 1 on the front; default 0.5. Higher puts more weight on the front wheels.</summary>
    [Range(0.1f, 0.9f)] public float centerOfMassPosition = 0.5f;
    /// <summary>Parametric centre of mass height, metres above the wheels' base height; default 0. Higher rolls and tips the car more.</summary>
    [Range(-1f, 1f)] public float centerOfMassHeightOffset;
    /// <summary>Transform mode: the centre of mass is this object's position; none by default. Older scene data called it "centerOfMass".</summary>
    public Transform? centerOfMassTransform;

    // Vehicle Setup
    /// <summary>Top speed forward, m/s; default 27.78 (100 km/h). The drive force fades to nothing there. Older scene data called it "maxSpeed".</summary>
    public float maxSpeedForward = 27.78f;
    /// <summary>Top speed in reverse, m/s; default 12.</summary>
    public float maxSpeedReverse = 12f;
    /// <summary>Tyre friction coefficient, no unit; default 1. The most force a tyre gives is this times the ground's grip times the load on it.</summary>
    [Range(0f, 3f)] public float tireFriction = 1f;
    /// <summary>Braking share applied with no throttle or brake, 0 to 1; default 0.05. The car coasts down faster with more.</summary>
    [Range(0f, 1f)] public float rollingResistance = 0.05f;
    /// <summary>Raises the point where the sideways tyre force acts toward the centre of mass, 0 to 1; default 0.2. More leans the car less in turns.</summary>
    [Range(0f, 1f)] public float antiRoll = 0.2f;
    /// <summary>Steering lock, degrees; default 35. The steered wheels' angle at full steering input.</summary>
    [Range(0f, 89f)] public float maxSteerAngle = 35f;
    /// <summary>Aerodynamic drag coefficient, no unit; default 0. The drag grows with the square of the speed.</summary>
    [Range(0f, 4f)] public float aeroDrag;
    /// <summary>Aerodynamic downforce coefficient, no unit; default 1. More presses the tyres down, and so grip, as the speed grows.</summary>
    [Range(0f, 2f)] public float aeroDownforce = 1f;

    // Vehicle Balance
    /// <summary>Drive force split, 0 all to the rear wheels, 1 all to the front; default 0.5 (every driven wheel gets the full force).</summary>
    [Range(0f, 1f)] public float driveBalance = 0.5f;
    /// <summary>Brake force split, 0 all to the rear wheels, 1 all to the front; default 0.5.</summary>
    [Range(0f, 1f)] public float brakeBalance = 0.5f;
    /// <summary>Tyre friction split, 0.3 favours the rear wheels, 0.7 the front; default 0.5 (front and rear alike). More at the front turns in harder.</summary>
    [Range(0.3f, 0.7f)] public float tireFrictionBalance = 0.5f;
    /// <summary>Where the drag and downforce act, 0 on the rear axle line, 1 on the front; default 0.5.</summary>
    [Range(0f, 1f)] public float aeroBalance = 0.5f;
    /// <summary>Shifts the point where the steered wheels' sideways force acts, 0 to 1; default 0.5 (no shift). It trades understeer for oversteer.</summary>
    [Range(0f, 1f)] public float handlingBias = 0.5f;

    // Motor
    /// <summary>Drive force per driven wheel at full throttle, newtons; default 2000. More accelerates harder.</summary>
    public float maxDriveForce = 2000f;
    /// <summary>Shape of the drive force over speed, 0 to 1; default 0.5, a force that falls linearly from the full force at rest to 0 at top speed. Larger keeps more force at high speed, smaller less.</summary>
    [Range(0.0001f, 0.9999f)] public float forceCurveShape = 0.5f;
    /// <summary>Wheel slip at full wheelspin under drive, m/s; default 4.</summary>
    public float maxDriveSlip = 4f;
    /// <summary>Drive force beyond what the tyre holds that gives full wheelspin, newtons; default 1000. Less spins the wheels sooner.</summary>
    public float driveForceToMaxSlip = 1000f;

    // Brakes
    /// <summary>Brake force per braked wheel at full brake, newtons; default 3000.</summary>
    public float maxBrakeForce = 3000f;
    /// <summary>Brake force beyond what the tyre holds that locks the wheel fully, newtons; default 1000.</summary>
    public float brakeForceToMaxSlip = 1000f;
    /// <summary>How the brake's slip is limited: to a slip speed (Slip, the default) or a share of the wheel's speed (Ratio).</summary>
    public BrakeMode brakeMode = BrakeMode.Slip;
    /// <summary>Slip mode: the most slip the brake gives, m/s; default 2.</summary>
    public float maxBrakeSlip = 2f;
    /// <summary>Ratio mode: the most slip the brake gives, as a share of the wheel's speed; default 0.5.</summary>
    [Range(0f, 1f)] public float maxBrakeRatio = 0.5f;
    /// <summary>How the handbrake's slip is limited, as brakeMode; default Slip.</summary>
    public BrakeMode handbrakeMode = BrakeMode.Slip;
    /// <summary>Slip mode: the most slip the handbrake gives, m/s; default 10. More slides the rear further.</summary>
    public float maxHandbrakeSlip = 10f;
    /// <summary>Ratio mode: the most slip the handbrake gives, as a share of the wheel's speed; default 1.</summary>
    [Range(0f, 1f)] public float maxHandbrakeRatio = 1f;

    // Driving Aids
    /// <summary>Limits the driven wheels' spin; off by default. Older scene data called it "tcEnabled".</summary>
    public bool tractionControl;
    /// <summary>How strongly traction control limits the spin, 0 to 1; default 1. Older scene data called it "tcRatio".</summary>
    [Range(0f, 1f)] public float tractionControlRatio = 1f;
    /// <summary>Limits the wheels' lock under braking; off by default. Older scene data called it "absEnabled".</summary>
    public bool brakeAssist;
    /// <summary>How strongly the brake assist limits the lock, 0 to 1; default 1. Older scene data called it "absRatio".</summary>
    [Range(0f, 1f)] public float brakeAssistRatio = 1f;
    /// <summary>Narrows the steering lock as the speed grows; off by default. Older scene data called it "espEnabled".</summary>
    public bool steeringLimit;
    /// <summary>How much the steering limit narrows the lock, 0 to 1; default 0.5. Older scene data called it "espRatio".</summary>
    [Range(0f, 1f)] public float steeringLimitRatio = 0.5f;
    /// <summary>Counter-steers toward the direction of travel; on by default.</summary>
    public bool steeringAssist = true;
    /// <summary>How strongly the steering assist counter-steers, 0 to 1; default 0.5.</summary>
    [Range(0f, 1f)] public float steeringAssistRatio = 0.5f;

    /// <summary>Steering input, -1 full left to 1 full right; 0 at start. Written by the input components each physics step.</summary>
    [Range(-1f, 1f)] public float steerInput;
    /// <summary>Throttle, 0 to 1, negative for reverse; 0 at start.</summary>
    [Range(-1f, 1f)] public float throttleInput;
    /// <summary>Brake, 0 to 1; 0 at start.</summary>
    [Range(0f, 1f)] public float brakeInput;
    /// <summary>Handbrake, 0 to 1; 0 at start.</summary>
    [Range(0f, 1f)] public float handbrakeInput;

    // Visual Wheels
    /// <summary>When the visual wheels are placed: every frame (OnUpdate, the default), every physics step, or never.</summary>
    public UpdateRate wheelUpdateRate = UpdateRate.OnUpdate;
    /// <summary>How the visual wheels find the ground: Accurate (the default), or Fast, the cheaper placement that with the physics-step update rate happens inside the step.</summary>
    public PositionMode wheelPositionMode = PositionMode.Accurate;

    // Wheel Contact
    /// <summary>Contact speed below which a wheel may come to rest, m/s; default 0.2.</summary>
    [Range(0f, 0.5f)] public float sleepVelocity = 0.2f;
    /// <summary>Grip where no ground material applies, a multiplier of the tyre friction; default 1.</summary>
    public float defaultGroundGrip = 1f;
    /// <summary>Drag on the tyres where no ground material applies, no unit; default 0.</summary>
    public float defaultGroundDrag;

    // Optimization & Debug
    /// <summary>Skips re-reading this configuration every physics step, so changes made while driving are ignored; off by default.</summary>
    public bool disallowRuntimeChanges;
    /// <summary>Gives the wheel colliders the raw steering angle rather than one corrected for each wheel's place; off by default.</summary>
    public bool disableSteerAngleCorrection;
    /// <summary>Draws contact and impact debug lines; off by default. Older scene data called it "showContactGizmos".</summary>
    public bool showCollisionGizmos;

    // Set at run time by the sound, damage and tyre effects; not stored in scene data.
    [NotCopied] public bool processContacts;
    [NotCopied] public float impactThreeshold = 0.6f;
    [NotCopied] public float impactInterval = 0.2f;
    [NotCopied] public float impactIntervalRandom = 0.4f;
    [NotCopied] public float impactMinSpeed = 2f;
    [NotCopied] public bool computeExtendedTireData;
    [NotCopied] public OnImpact? onImpact;

    // Drift Settings
    /// <summary>Angle between where the car points and where it goes above which it is drifting, degrees; default 15.</summary>
    public float driftAngleThreshold = 15f;
    // Drift Stats
    public int totalDrifts;
    // Coin Settings
    /// <summary>Coins paid for each finished drift; default 10.</summary>
    public int coinReward = 10;
    public int totalCoins;

    /// <summary>Shown by the telemetry display.</summary>
    [NotCopied] public string debugText = "";

    /// <summary>The controller whose <see cref="onImpact"/> is running; null otherwise.</summary>
    public static VehicleController? current;
    static VehicleController() => StaticState.Register(() => current = null, typeof(VehicleController));
    public const float RpmToW = MathF.PI / 30f;
    public const float WToRpm = 30f / MathF.PI;

    Transform m_transform = null!;
    Rigidbody m_rigidbody = null!;
    GroundMaterialManager? m_groundMaterialManager;
    Rigidbody? m_referenceBody;
    Rigidbody? m_referenceCandidate;
    int m_referenceCandidateCount;
    WheelData[] m_wheelData = Array.Empty<WheelData>();
    float m_speed;
    float m_speedAngle;
    float m_steerAngle;
    bool m_usesHandbrake;
    readonly CommonTools.BiasLerpContext m_forceBiasCtx = new();
    VehicleFrame m_vehicleFrame;
    bool isDrifting;
    bool driftGiven;
    bool m_paused;
    bool m_singleFixedStep;
    bool m_singleUpdateStep;
    readonly WheelFrictionCurve m_colliderFriction = new() { Stiffness = 0f };

    public float speed => m_speed;
    public float speedAngle => m_speedAngle;
    public float steerAngle => m_steerAngle;
    public WheelData[] wheelData => m_wheelData;
    public Transform cachedTransform => m_transform;
    public Rigidbody cachedRigidbody => m_rigidbody;
    public bool invertVisualWheelSpinDirection { get; set; }

    public bool paused
    {
        get => m_paused;
        set
        {
            if (value == m_paused) return;
            m_paused = value;
            m_singleFixedStep = false;
            m_singleUpdateStep = false;
        }
    }

    /// <summary>While paused: one physics step and then one frame update.</summary>
    public void SingleStep()
    {
        if (m_paused && !m_singleFixedStep && !m_singleUpdateStep)
        {
            m_singleFixedStep = true;
            m_singleUpdateStep = true;
        }
    }

    // --- Enabling ---------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        m_transform = Transform;
        var rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            Log.Error("VehicleController on '" + Name + "' needs a Rigidbody on the same object. Component is disabled.");
            Enabled = false;
            return;
        }
        m_rigidbody = rb;
        m_groundMaterialManager = SceneObject.FindObjectOfType<GroundMaterialManager>();
        FindColliders();
        m_rigidbody.MaxAngularVelocity = 14f;
        m_rigidbody.MaxDepenetrationVelocity = 8f;

        if (wheels.Length == 0)
        {
            Log.Warning("The wheels property is empty. You must configure wheels and WheelColliders first. Component is disabled.");
            Enabled = false;
            return;
        }

        m_vehicleFrame = ComputeVehicleFrame();
        ConfigureCenterOfMass();
        m_usesHandbrake = false;

        m_wheelData = new WheelData[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel?.wheelCollider == null)
            {
                Log.Error("A WheelCollider is missing in the list of wheels for this vehicle: " + Name);
                m_wheelData = Array.Empty<WheelData>();
                Enabled = false;
                return;
            }

            if (wheel.wheelTransform != null && wheel.caliperTransform != null && wheel.caliperTransform.IsChildOf(wheel.wheelTransform))
            {
                Log.Warning(ToString() + ": caliper (" + wheel.caliperTransform.Name + ") should not be child of wheel (" +
                    wheel.wheelTransform.Name + ").\nVisual issues will surely appear. Either make wheel child of caliper, or put both at the same level (siblings).");
            }

            var wd = new WheelData
            {
                wheel = wheel,
                collider = wheel.wheelCollider,
                transform = wheel.wheelCollider.Transform,
                isWheelChildOfCaliper = wheel.wheelTransform != null && wheel.caliperTransform != null &&
                                        wheel.wheelTransform.IsChildOf(wheel.caliperTransform),
            };
            if (wheel.handbrake) m_usesHandbrake = true;
            UpdateWheelCollider(wd.collider);
            wd.forceDistance = GetWheelForceDistance(wd.collider);
            wd.positionRatio = LocalWheelCenter(wd.collider).Z < m_vehicleFrame.middlePoint ? 0f : 1f;
            m_wheelData[i] = wd;
        }

        foreach (var wd in m_wheelData)
        {
            SetupWheelCollider(wd.collider);
            UpdateWheelCollider(wd.collider);
            wd.collider.ConfigureVehicleSubsteps(1000f, 1, 1);
        }

        m_lastImpactedMaterial = new PhysicsMaterial();
    }

    /// <summary>A wheel collider's centre in car-local space.</summary>
    Vector3 LocalWheelCenter(WheelCollider wc) =>
        m_transform.InverseTransformPoint(wc.Transform.TransformPoint(wc.Center));

    VehicleFrame ComputeVehicleFrame()
    {
        var frame = new VehicleFrame();
        var pos = new List<Vector3>();
        foreach (var w in wheels)
            if (w?.wheelCollider != null) pos.Add(LocalWheelCenter(w.wheelCollider));
        if (pos.Count == 0) return frame;

        float mid = 0f, height = 0f;
        foreach (var p in pos) { mid += p.Z; height += p.Y; }
        mid /= pos.Count;
        frame.middlePoint = mid;
        frame.baseHeight = height / pos.Count;

        int nf = 0, nr = 0;
        float fz = 0, fx = 0, rz = 0, rx = 0;
        foreach (var p in pos)
        {
            if (p.Z >= mid) { fz += p.Z; fx += MathF.Abs(p.X); nf++; }
            else { rz += p.Z; rx += MathF.Abs(p.X); nr++; }
        }
        if (nf > 0) { frame.frontPosition = fz / nf; frame.frontWidth = fx / nf; }
        if (nr > 0) { frame.rearPosition = rz / nr; frame.rearWidth = rx / nr; }
        else { frame.rearPosition = frame.frontPosition; frame.rearWidth = frame.frontWidth; }
        return frame;
    }

    void ConfigureCenterOfMass()
    {
        Vector3 com;
        if (centerOfMassMode == CenterOfMassMode.Parametric)
        {
            com = new Vector3(0f, m_vehicleFrame.baseHeight + centerOfMassHeightOffset,
                m_vehicleFrame.rearPosition + (m_vehicleFrame.frontPosition - m_vehicleFrame.rearPosition) * MathX.Clamp01(centerOfMassPosition));
        }
        else
        {
            if (centerOfMassTransform == null) return;
            com = m_transform.InverseTransformPoint(centerOfMassTransform.Position);
        }
        if ((m_rigidbody.CenterOfMass - com).LengthSquared() >= 1e-10f) m_rigidbody.CenterOfMass = com;
    }

    /// <summary>Editor tool: turns the centre-of-mass transform into the parametric settings.</summary>
    public void FromTransformToParametricCoM()
    {
        if (centerOfMassTransform == null) return;
        m_transform = Transform;
        var frame = ComputeVehicleFrame();
        var p = m_transform.InverseTransformPoint(centerOfMassTransform.Position);
        centerOfMassPosition = frame.frontPosition == frame.rearPosition ? 0f
            : MathX.Clamp01((p.Z - frame.rearPosition) / (frame.frontPosition - frame.rearPosition));
        centerOfMassHeightOffset = p.Y - frame.baseHeight;
        centerOfMassMode = CenterOfMassMode.Parametric;
    }

    void SetupWheelCollider(WheelCollider wc)
    {
        // The collider gives contact only: its own friction is off, the tyre forces are ours.
        wc.ForwardFriction = m_colliderFriction;
        wc.SidewaysFriction = m_colliderFriction;
        wc.MotorTorque = 0.00001f;
    }

    /// <summary>Stiffens the spring so it can carry its share of the weight, and aims it at the static compression.</summary>
    void UpdateWheelCollider(WheelCollider wc)
    {
        if (!wc.Enabled) return;
        var spring = wc.SuspensionSpring;
        float weight = -(wc.SprungMass * Physics.Gravity.Y);
        spring.TargetPosition = MathX.Clamp01(weight / spring.Spring / wc.SuspensionDistance);
        spring.Spring = MathX.Max(spring.Spring, weight / wc.SuspensionDistance);
        wc.SuspensionSpring = spring;
    }

    float GetWheelForceDistance(WheelCollider wc) =>
        wc.Radius + (m_rigidbody.CenterOfMass.Y - m_transform.InverseTransformPoint(wc.Transform.Position).Y) +
        wc.SuspensionDistance * (1f - wc.SuspensionSpring.TargetPosition);

    // --- Physics step -----------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (m_paused)
        {
            if (!m_singleFixedStep) return;
            m_singleFixedStep = false;
        }
        if (m_wheelData.Length == 0) return;
        if (!disallowRuntimeChanges) ConfigureCenterOfMass();

        throttleInput = MathX.Clamp(throttleInput, -1f, 1f);
        brakeInput = MathX.Clamp01(brakeInput);
        handbrakeInput = MathX.Clamp01(handbrakeInput);

        if (m_referenceCandidateCount > m_wheelData.Length / 2) m_referenceBody = m_referenceCandidate;
        if (m_referenceBody != null && !m_referenceBody.Alive()) m_referenceBody = null;

        var v = m_rigidbody.Velocity;
        if (m_referenceBody != null) v -= m_referenceBody.Velocity;
        var forward = m_transform.Forward;
        m_speed = Vector3.Dot(v, forward);
        m_speedAngle = VecX.Angle(v, forward) * (Vector3.Dot(v, m_transform.Right) < 0f ? -1f : 1f);

        float referenceDownforce = computeExtendedTireData
            ? m_rigidbody.Mass * Physics.Gravity.Length() / m_wheelData.Length : 1f;

        m_referenceCandidateCount = 0;
        bool fastFixed = wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Fast;
        if (fastFixed) ComputeSteerAngle();

        int grounded = 0;
        foreach (var wd in m_wheelData)
        {
            if (!disallowRuntimeChanges) UpdateWheelCollider(wd.collider);
            if (fastFixed) UpdateSteering(wd);
            UpdateSuspension(wd);
            UpdateLocalFrame(wd);
            UpdateGroundMaterial(wd);
            ComputeTireForces(wd);
            ApplyTireForces(wd);
            UpdateWheelSleep(wd);
            if (fastFixed) UpdateTransform(wd, Time.DeltaTime);
            if (computeExtendedTireData) ComputeExtendedTireData(wd, referenceDownforce);
            if (wd.grounded) grounded++;
        }

        UpdateAerodynamics(grounded == 0);
        if (processContacts) UpdateImpactReport();
    }

    // --- Steering ---------------------------------------------------------------------------------------------

    void ComputeSteerAngle()
    {
        float forwardFactor = MathX.Clamp01((m_speed - 0.1f) / 2.9f);
        float angle = maxSteerAngle * steerInput;

        if (steeringLimit)
        {
            // 3 / 0 is +inf (full lock) and 3 / -0 is -inf (no lock beyond the slip angle): float rules decide.
            float s = MathX.Clamp01(3f / (forwardFactor * m_speed * steeringLimitRatio));
            float limit = MathX.Min(maxSteerAngle, MathX.Max(MathF.Asin(s) * MathX.Rad2Deg, MathF.Abs(m_speedAngle)));
            angle = MathX.Clamp(angle, -limit, limit);
        }

        float assist = steeringAssist
            ? m_speedAngle * steeringAssistRatio * forwardFactor * MathX.Clamp01(MathF.Abs(m_speedAngle) - 2f)
            : 0f;
        m_steerAngle = MathX.Clamp(angle + assist, -maxSteerAngle, maxSteerAngle);
    }

    void UpdateSteering(WheelData wd)
    {
        wd.steerAngle = !wd.wheel.steer ? 0f : wd.positionRatio >= 0.5f ? m_steerAngle : -m_steerAngle;
        wd.collider.SteerAngle = disableSteerAngleCorrection ? wd.steerAngle : FixSteerAngle(wd, wd.steerAngle);
    }

    /// <summary>The steering angle a tilted wheel collider needs to point at the angle measured in the car's frame.</summary>
    float FixSteerAngle(WheelData wd, float inputSteerAngle)
    {
        var rot = VecX.AngleAxis(inputSteerAngle, wd.transform.Up);
        var dir = VecX.ProjectOnPlane(Vector3.Transform(wd.transform.Forward, rot), m_transform.Up);
        float angle = VecX.Angle(dir, m_transform.Forward);
        return Vector3.Dot(dir, m_transform.Right) < 0f ? -angle : angle;
    }

    // --- Suspension and local frame ---------------------------------------------------------------------------

    void UpdateSuspension(WheelData wd)
    {
        var wc = wd.collider;
        wd.grounded = wc.GetGroundHit(out wd.hit);
        if (!wd.grounded) wd.hit = default;
        wd.origin = wc.Transform.TransformPoint(wc.Center);
        // The hit is from the last step: move it along with the car.
        wd.hit.Point += m_rigidbody.Velocity * Time.DeltaTime;

        if (wd.grounded)
        {
            var h = wc.Transform.InverseTransformPoint(wd.hit.Point);
            wd.suspensionCompression = 1f - ((-h.Y - wc.Radius) / wc.SuspensionDistance);
            if (wd.hit.Force < 0f) wd.hit.Force = 0f;
            wd.downforce = wd.hit.Force;
        }
        else
        {
            wd.suspensionCompression = 0f;
            wd.downforce = 0f;
        }
    }

    void UpdateLocalFrame(WheelData wd)
    {
        var wc = wd.collider;
        if (!wd.grounded)
        {
            wd.hit.Point = wd.origin - wd.transform.Up * (wc.SuspensionDistance + wc.Radius);
            wd.hit.Normal = wd.transform.Up;
            wd.hit.Collider = null!;
        }

        var w = m_rigidbody.GetPointVelocity(wd.hit.Point);
        var hitCollider = wd.hit.Collider;
        if (hitCollider != null)
        {
            var otherBody = hitCollider.AttachedRigidbody;
            if (otherBody != null) w -= otherBody.GetPointVelocity(wd.hit.Point);
            if (otherBody != m_referenceBody)
            {
                m_referenceCandidate = otherBody;
                m_referenceCandidateCount++;
            }
        }

        wd.velocity = VecX.ProjectOnPlane(w, wd.hit.Normal);
        wd.localVelocity = new Vector2(Vector3.Dot(wd.hit.SidewaysDir, wd.velocity), Vector3.Dot(wd.hit.ForwardDir, wd.velocity));

        if (!wd.grounded)
        {
            wd.localRigForce = Vector2.Zero;
            return;
        }

        // Below 1 m/s the tyre also holds against the slope, so a braked car stays put.
        float lowSpeed = MathX.Clamp01((1f - wd.velocity.LengthSquared()) / 0.75f);
        var slope = Vector2.Zero;
        if (lowSpeed > 0f)
        {
            var up = VecX.Up;
            float d = Vector3.Dot(up, wd.hit.Normal);
            var g = d > 0.000001f ? up * wd.hit.Force / d : up * 100000f;
            var onPlane = VecX.ProjectOnPlane(g, wd.hit.Normal);
            slope = lowSpeed * new Vector2(Vector3.Dot(onPlane, wd.hit.SidewaysDir), Vector3.Dot(onPlane, wd.hit.ForwardDir));
        }

        float mass = 0.5f * MathX.Clamp(wd.hit.Force / -Physics.Gravity.Y, 0f, wc.SprungMass);
        var hold = -wd.localVelocity * mass / Time.DeltaTime;
        wd.localRigForce = slope + hold;
    }

    void UpdateGroundMaterial(WheelData wd)
    {
        if (!wd.grounded) return;
        var m = wd.hit.Collider?.SharedMaterial;
        UpdateGroundMaterialCached(m, ref wd.lastPhysicsMaterial, ref wd.groundMaterial);
    }

    void UpdateGroundMaterialCached(PhysicsMaterial? colliderMaterial, ref PhysicsMaterial? cachedMaterial, ref GroundMaterial? groundMaterial)
    {
        if (m_groundMaterialManager == null || colliderMaterial == cachedMaterial) return;
        cachedMaterial = colliderMaterial;
        groundMaterial = m_groundMaterialManager.GetGroundMaterial(colliderMaterial);
    }

    // --- Aerodynamics -----------------------------------------------------------------------------------------

    void UpdateAerodynamics(bool airborne)
    {
        var v = m_rigidbody.Velocity;
        float sq = v.LengthSquared();
        float mag = MathF.Sqrt(sq);
        var dir = mag > 0.00001f ? v / mag : Vector3.Zero;
        var point = m_transform.TransformPoint(new Vector3(0f, m_rigidbody.CenterOfMass.Y,
            m_vehicleFrame.rearPosition + (m_vehicleFrame.frontPosition - m_vehicleFrame.rearPosition) * MathX.Clamp01(aeroBalance)));

        m_rigidbody.AddForceAtPosition(-aeroDrag * sq * dir, point);
        if (!airborne)
            m_rigidbody.AddForceAtPosition(-m_transform.Up * aeroDownforce * sq * Vector3.Dot(dir, m_transform.Forward), point);
    }

    // --- Frame ------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (m_paused)
        {
            if (m_singleFixedStep || !m_singleUpdateStep) return;
            m_singleUpdateStep = false;
        }
        if (m_wheelData.Length == 0) return;

        float dt = m_paused ? Time.FixedDeltaTime : Time.DeltaTime;
        bool place = wheelUpdateRate == UpdateRate.OnUpdate ||
                     (wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Accurate);
        if (place)
        {
            ComputeSteerAngle();
            bool moveAside = m_rigidbody.Interpolation != RigidbodyInterpolation.None && wheelPositionMode == PositionMode.Accurate;
            if (moveAside) DisableCollidersRaycast();
            try
            {
                foreach (var wd in m_wheelData)
                {
                    UpdateSteering(wd);
                    UpdateTransform(wd, dt);
                }
            }
            finally
            {
                if (moveAside) EnableCollidersRaycast();
            }
        }
        else if (wheelUpdateRate == UpdateRate.Disabled)
        {
            ComputeSteerAngle();
            foreach (var wd in m_wheelData) UpdateSteering(wd);
        }

        if (processContacts) UpdateDragState(Vector3.Zero, Vector3.Zero, m_localDragHardness);
        UpdateDriftUI();
        UpdateDriftTexts();
    }

    // --- Reset ------------------------------------------------------------------------------------------------

    /// <summary>Puts the car upright, 1.6 m higher, at rest, keeping its heading.</summary>
    public void ResetVehicle()
    {
        if (!m_rigidbody.Alive()) m_rigidbody = GetComponent<Rigidbody>()!;
        if (m_rigidbody == null) return;
        float yaw = Transform.LocalEulerAngles.Y;
        m_rigidbody.MoveRotation(VecX.Euler(0f, yaw, 0f));
        m_rigidbody.MovePosition(m_rigidbody.Position + VecX.Up * 1.6f);
        m_rigidbody.Velocity = Vector3.Zero;
        m_rigidbody.AngularVelocity = Vector3.Zero;
    }

    // --- Configuration ----------------------------------------------------------------------------------------

    /// <summary>Keeps edited values in their sound range.</summary>
    public void OnValidate()
    {
        maxDriveSlip = MathX.Max(maxDriveSlip, 0f);
        maxBrakeForce = MathX.Max(maxBrakeForce, 0f);
        maxBrakeSlip = MathX.Max(maxBrakeSlip, 0f);
        maxHandbrakeSlip = MathX.Max(maxHandbrakeSlip, 0f);
        maxDriveForce = MathX.Max(maxDriveForce, 0f);
        maxSpeedForward = MathX.Max(maxSpeedForward, 0f);
        maxSpeedReverse = MathX.Max(maxSpeedReverse, 0f);
        aeroDrag = MathX.Max(aeroDrag, 0f);
        driveForceToMaxSlip = MathX.Max(driveForceToMaxSlip, 1f);
        brakeForceToMaxSlip = MathX.Max(brakeForceToMaxSlip, 1f);
    }
}
