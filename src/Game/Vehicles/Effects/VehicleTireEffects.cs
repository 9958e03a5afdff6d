/*
 * Reads the car's wheel data each frame and passes every wheel's contact to the marks renderer and
 * the particle emitter of the ground under it. Those two are shared, so what belongs to a single
 * wheel, its trail index, emission time and accumulated slip, is kept here in one TireFxData per
 * wheel. The values they return must be stored and passed back on the next call, and are dropped
 * when the wheel changes ground.
 */
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Leaves skid marks and throws smoke or dust from the car's tyres, into the ground's renderer and emitter.</summary>
public sealed class VehicleTireEffects : Behaviour
{
    public float tireWidth = 0.2f;
    public float minSlip = 1f;
    public float maxSlip = 5f;
    // Tire marks
    [Range(0f, 2f)] public float intensity = 1f;
    public float updateInterval = 0.02f;
    // Smoke
    public float minIntensityTime = 0.5f;
    public float maxIntensityTime = 6f;
    public float limitIntensityTime = 10f;

    VehicleController? m_vehicle;
    TireFxData[] m_fxData = Array.Empty<TireFxData>();

    public sealed class TireFxData
    {
        public TireMarksRenderer? lastRenderer;
        public int lastMarksIndex = -1;
        public float marksDelta;
        public TireParticleEmitter? lastEmitter;
        public float lastParticleTime = -1f;
        /// <summary>
        /// Seconds of slip built up by this tyre; it rises while slipping, falls otherwise, and
        /// sets how thick the smoke is.
        /// </summary>
        public float slipTime;
    }

    protected override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>();
        if (m_vehicle == null)
        {
            Log.Warning($"{Name}: VehicleTireEffects needs a VehicleController on the same object");
            return;
        }
        m_vehicle.computeExtendedTireData = true;
    }

    protected override void Update()
    {
        if (m_vehicle == null || m_vehicle.paused) return;
        var wheels = m_vehicle.wheelData;
        // A changed wheel count starts all trails and slip times anew.
        if (m_fxData.Length != wheels.Length)
        {
            m_fxData = new TireFxData[wheels.Length];
            for (int i = 0; i < m_fxData.Length; i++) m_fxData[i] = new TireFxData();
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            UpdateTireMarks(wheels[i], m_fxData[i]);
            UpdateTireParticles(wheels[i], m_fxData[i]);
        }
    }

    void UpdateTireMarks(WheelData wd, TireFxData fx)
    {
        float frameTime = Time.DeltaTime;
        // Spaces out the marks of a running trail. At 0.01 s a frame and an interval of 0.02, two
        // frames only add time and the third places a mark. A wheel off the ground skips the wait
        // so its trail ends at once.
        if (fx.lastMarksIndex != -1 && wd.grounded && fx.marksDelta < updateInterval)
        {
            fx.marksDelta += frameTime;
            return;
        }
        float dt = fx.marksDelta != 0f ? fx.marksDelta : frameTime;
        fx.marksDelta = 0f;

        // No marks on moving objects.
        if (!wd.grounded || GroundBody(wd) != null)
        {
            fx.lastMarksIndex = -1;
            return;
        }

        var renderer = wd.groundMaterial?.marksRenderer as TireMarksRenderer;
        // An index is valid only in the ring that issued it, so another renderer needs a new
        // trail.
        if (renderer != fx.lastRenderer)
        {
            fx.lastRenderer = renderer;
            fx.lastMarksIndex = -1;
        }
        if (renderer == null) return;

        // Halved, so at intensity 1 full pressure needs a downforceRatio of 2.
        float pressure = MathX.Clamp01(intensity * wd.downforceRatio * 0.5f);
        float skid = MathX.InverseLerp(minSlip, maxSlip, wd.combinedTireSlip);
        // Removes the collider's sideways offset and moves the point ahead by the distance covered
        // in dt.
        var position = wd.rayHit.Point - wd.transform.Right * wd.collider.Center.X + wd.velocity * dt;
        fx.lastMarksIndex = renderer.AddMark(position, wd.rayHit.Normal, pressure, skid, tireWidth, fx.lastMarksIndex);
    }

    void UpdateTireParticles(WheelData wd, TireFxData fx)
    {
        float frameTime = Time.DeltaTime;
        if (!wd.grounded)
        {
            fx.lastParticleTime = -1f;
            fx.slipTime = MathX.Max(fx.slipTime - frameTime, 0f);
            return;
        }

        var emitter = wd.groundMaterial?.particleEmitter as TireParticleEmitter;
        if (emitter != fx.lastEmitter)
        {
            fx.lastEmitter = emitter;
            fx.lastParticleTime = -1f;
        }
        if (emitter == null)
        {
            fx.slipTime = MathX.Max(fx.slipTime - frameTime, 0f);
            return;
        }

        float pressure = MathX.Clamp01(wd.downforceRatio);
        float s = MathX.InverseLerp(minSlip, maxSlip, wd.combinedTireSlip);
        // Full slip under full pressure adds real time, half slip half of it. Without slip, or
        // with an emitter in the velocity mode, the time runs down.
        float t = emitter.mode == TireParticleEmitter.Mode.PressureAndSkid && s > 0f
            ? fx.slipTime + s * pressure * frameTime
            : fx.slipTime - frameTime;
        // The cap lies above maxIntensityTime, so smoke stays full for a while after slipping
        // stops: from 10 down to 6 takes 4 s.
        fx.slipTime = MathX.Clamp(t, 0f, limitIntensityTime);
        // None up to 0.5 s, half at 3.25 s, full from 6 s.
        float smoke = MathX.InverseLerp(minIntensityTime, maxIntensityTime, fx.slipTime);

        // Lifted by half the tyre width, then scattered within a sphere of that radius.
        var position = wd.rayHit.Point + wd.transform.Up * tireWidth * 0.5f + Rand.InsideUnitSphere * tireWidth;
        var tireVelocity = wd.transform.Forward * wd.tireSlip.Y;
        fx.lastParticleTime = emitter.EmitParticle(position, wd.velocity, tireVelocity, pressure, s * smoke, fx.lastParticleTime);
    }

    /// <summary>
    /// Null for ground without a rigid body, the only kind that takes marks.
    /// </summary>
    static Rigidbody? GroundBody(WheelData wd) => wd.hit.Collider?.AttachedRigidbody;
}
