/*
 * Turns the state of the VehicleController on the same object into looping and one-shot sounds.
 * Update drives the loops: the engine step runs first because it sets the gear, wheel speed and
 * engine speed that the turbo and transmission step reads, and the previous gear and throttle are
 * stored last so that changes can be seen in the next frame. FixedUpdate watches wheel load for
 * bumps, and the controller's onImpact event triggers impact sounds. Loops go through the shared
 * Process methods, which start them on demand, while one-shots get a short-lived object from
 * PlayOneTime.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// The car's sound: an engine that follows the driven wheels through a simulated gearbox, turbo, transmission,
/// tyres, bumps, scrapes, impacts and wind. It only reads the controller beside it.
/// </summary>
public sealed partial class VehicleAudio : Behaviour
{
    public AudioSource? audioClipTemplate;
    public Engine engine = new();
    public EngineExtras engineExtras = new();
    public Wheels wheels = new();
    public Impacts impacts = new();
    public Drags drags = new();
    public Wind wind = new();

    /// <summary>
    /// The change rates for skid, off-road and turbo are per second: rate times frame time, capped
    /// at 1, is the share of the gap closed in a frame.
    /// </summary>
    [NotCopied] public float skidRatioChangeRate = 40f;
    [NotCopied] public float offroadSpeedChangeRate = 20f;
    [NotCopied] public float offroadCutoutSpeed = 0.02f;
    [NotCopied] public float dragCutoutSpeed = 0.01f;
    [NotCopied] public float turboRatioChangeRate = 8f;
    /// <summary>
    /// Limit in rpm per second, not a share of the gap: wheels that spin up at once to 800 rpm are
    /// followed over two seconds.
    /// </summary>
    [NotCopied] public float wheelsRpmChangeRateLimit = 400f;

    VehicleController? m_vehicle;
    float m_engineRpm;
    float m_engineThrottleRpm;
    /// <summary>
    /// Smoothing rate now in use; it changes only when the gear does and holds until the next
    /// change.
    /// </summary>
    float m_engineRpmDamp;
    float m_wheelsRpm;
    int m_gear;
    int m_lastGear;
    float m_skidRatio;
    float m_offroadSpeed;
    float m_lastScratchTime;
    float m_turboRatio;
    float m_lastTurboDumpTime;
    float m_lastThrottleInput;
    /// <summary>
    /// Last moment the throttle was seen below 0.2, recorded only while a dump clip is set, its
    /// interval has passed and the revs are high enough.
    /// </summary>
    float m_lastThrottlePressedTime;
    WheelAudioData[] m_audioData = Array.Empty<WheelAudioData>();
    // The impact list is joined once, however often the car is entered and left.
    VehicleController? m_impactSubscribed;

    /// <summary>-1 reverse, 0 standing, 1 and up forward.</summary>
    public int simulatedGear => m_gear;
    /// <summary>Engine speed without the throttle boost.</summary>
    public float simulatedEngineRpm => m_engineRpm;

    /// <summary>
    /// Memory for one wheel between fixed steps, at the same index as the controller's wheelData.
    /// </summary>
    public struct WheelAudioData
    {
        public float lastDownforce;
        public float lastWheelBumpTime;
    }

    /// <summary>
    /// Finds the controller and prepares the simulation. Without a controller m_vehicle stays null,
    /// and the update methods then return at once.
    /// </summary>
    protected override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>();
        if (m_vehicle == null)
        {
            Log.Warning($"{Name}: VehicleAudio needs a VehicleController on the same object");
            return;
        }
        m_vehicle.processContacts = true;
        m_vehicle.computeExtendedTireData = true;
        if (m_impactSubscribed != m_vehicle)
        {
            m_vehicle.onImpact += DoImpactAudio;
            m_impactSubscribed = m_vehicle;
        }
        // Written back into the settings, since SimulateGearbox takes the gear count as it finds
        // it.
        if (engine.gears <= 1) engine.gears = 2;
        m_engineRpmDamp = engine.gearUpRpmRate;
        // The wheel speed starts again from standing and climbs at the limited rate, even if the
        // car is already rolling.
        m_wheelsRpm = 0f;
    }

    protected override void OnDisable() => StopAllAudioSources();

    protected override void Update()
    {
        if (m_vehicle == null) return;
        // Loops are stopped rather than muted; StartLooping plays them again in the first update
        // after the pause.
        if (m_vehicle.paused)
        {
            StopAllAudioSources();
            return;
        }
        DoEngineAudio();
        DoEngineExtraAudio();
        DoBodyDragAudio();
        DoWindAudio();
        DoTireAudio();
        // Must follow the sound steps: the turbo dump compares these with the current values to
        // find an upshift or a lifted throttle.
        m_lastGear = m_gear;
        m_lastThrottleInput = m_vehicle.throttleInput;
    }

    protected override void FixedUpdate()
    {
        if (m_vehicle == null) return;
        var wd = m_vehicle.wheelData;
        // Sized here rather than in OnEnable, so a change in the number of wheels is picked up;
        // the memory then starts from zero.
        if (m_audioData.Length != wd.Length) m_audioData = new WheelAudioData[wd.Length];
        if (m_vehicle.paused || wheels.bumpAudioClip == null) return;
        float now = Time.FixedElapsed;
        for (int i = 0; i < wd.Length; i++)
        {
            // A reference into the array is needed because the element is a struct; writes to a
            // plain local would be lost.
            ref var ad = ref m_audioData[i];
            // Only a rise counts, so a wheel that is unloading makes no bump. The load is stored
            // in each step, heard or not, which keeps the difference to a single step. The 0.03 s
            // gap stops one hit from sounding in several steps running.
            float delta = wd[i].downforce - ad.lastDownforce;
            ad.lastDownforce = wd[i].downforce;
            if (delta > wheels.bumpMinForceDelta && now - ad.lastWheelBumpTime > 0.03f)
            {
                float volume = MathX.Lerp(wheels.bumpMinVolume, wheels.bumpMaxVolume,
                    MathX.InverseLerp(wheels.bumpMinForceDelta, wheels.bumpMaxForceDelta, delta));
                PlayOneTime(wheels.bumpAudioClip, wd[i].transform.Position, volume);
                ad.lastWheelBumpTime = now;
            }
        }
    }

    // --- Engine ----------------------------------------------------------------------------------------------

    void DoEngineAudio()
    {
        // Averages the driven wheels, runs the result through the gearbox and smooths it. With no
        // driven wheel the loop stops, and gear and engine speed keep their last values.
        var vehicle = m_vehicle!;
        float sum = 0f;
        int count = 0;
        foreach (var wd in vehicle.wheelData)
            if (wd.wheel.drive) { sum += wd.angularVelocity; count++; }
        if (count == 0)
        {
            StopAudio(engine.audioSource);
            return;
        }
        float dt = Time.DeltaTime;
        // Radians per second become degrees per second, and 6 degrees per second is 1 rpm: 50
        // rad/s gives about 477 rpm.
        float targetWheelsRpm = sum / count * 57.29578f / 6f;
        m_wheelsRpm = MathX.MoveTowards(m_wheelsRpm, targetWheelsRpm, wheelsRpmChangeRateLimit * dt);

        float rpm = SimulateGearbox(m_wheelsRpm, engine, out m_gear);

        // The rate follows the direction of the shift, so the fall in revs after an upshift and
        // the rise after a downshift can differ in speed.
        if (m_gear != m_lastGear) m_engineRpmDamp = m_gear > m_lastGear ? engine.gearUpRpmRate : engine.gearDownRpmRate;
        // Capped at 1 so that a long frame lands on the target instead of shooting past it.
        float k = MathX.Clamp01(m_engineRpmDamp * dt);
        m_engineRpm = MathX.Lerp(m_engineRpm, rpm, k);
        // Kept apart from m_engineRpm so that the boost reaches the sound but not
        // simulatedEngineRpm or the turbo thresholds.
        m_engineThrottleRpm = MathX.Lerp(m_engineThrottleRpm, vehicle.throttleInput * engine.throttleRpmBoost, k);

        var source = engine.audioSource;
        // Checked only after the simulation has advanced, because the turbo and transmission
        // sounds need its results even without an engine source.
        if (source == null) return;
        float q = MathX.InverseLerp(engine.idleRpm, engine.maxRpm, m_engineRpm + m_engineThrottleRpm);
        ProcessContinuousAudioPitch(source, q, engine.idlePitch, engine.maxPitch);
        ProcessVolume(source, engine.idleVolume + q * (engine.maxVolume - engine.idleVolume) +
            MathF.Abs(vehicle.throttleInput) * engine.throttleVolumeBoost, engine.volumeChangeRateUp, engine.volumeChangeRateDown);
    }

    /// <summary>
    /// The gear and engine speed a gearbox would give for this wheel speed: first gear up to the change-up
    /// speed, then each gear from the change-down to the change-up speed, and the top gear rising to the limit.
    /// </summary>
    public static float SimulateGearbox(float wheelsRpm, Engine e, out int gear)
    {
        // With the default settings, 300 wheel rpm give 4800; first gear ends at 5000 - 600 =
        // 4400, so x is 400, the gear is 2 and the result is 2500 + 400 = 2900.
        float engineRpm = wheelsRpm * e.wheelsToEngineRatio;
        float rpm;
        // Below 1 wheel rpm either way counts as standing, so tiny movements don't flip between
        // first and reverse.
        if (MathF.Abs(wheelsRpm) < 1f)
        {
            gear = 0;
            rpm = MathF.Abs(engineRpm) + e.idleRpm;
        }
        else if (engineRpm < 0f)
        {
            // Reverse has no shifts: the speed rises from idle until the final clamp holds it at
            // maxRpm.
            gear = -1;
            rpm = MathF.Abs(engineRpm) + e.idleRpm;
        }
        else if (engineRpm < e.gearUpRpm - e.idleRpm)
        {
            gear = 1;
            rpm = engineRpm + e.idleRpm;
        }
        else
        {
            float span = e.gearUpRpm - e.gearDownRpm;
            // Distance beyond the end of first gear; each further span of it is one more gear.
            float x = engineRpm - (e.gearUpRpm - e.idleRpm);
            // A zero span would put every speed in one gear; treat it as the top gear.
            gear = span > 0f ? 2 + (int)(x / span) : int.MaxValue;
            if (gear > e.gears)
            {
                gear = e.gears;
                // Takes off the spans used by the gears from second up to the one below the top,
                // so the speed runs on without a jump. By default, at 900 wheel rpm x is 10000 and
                // the result 2500 + 10000 - 7500 = 5000, after which it climbs to maxRpm instead
                // of shifting.
                rpm = e.gearDownRpm + x - span * (e.gears - 2);
            }
            else rpm = e.gearDownRpm + MathX.Clamp(x - span * MathF.Floor(x / span), 0f, span);
        }
        return MathX.Clamp(rpm, 10f, e.maxRpm);
    }

    /// <summary>
    /// Runs after DoEngineAudio, so m_gear is this frame's gear while m_lastGear is still the
    /// previous one.
    /// </summary>
    void DoEngineExtraAudio()
    {
        var vehicle = m_vehicle!;
        var x = engineExtras;
        float dt = Time.DeltaTime;
        float now = Time.Elapsed;
        float throttle = vehicle.throttleInput;

        float t = MathX.InverseLerp(x.turboMinRpm, x.turboMaxRpm, m_engineRpm);
        if (x.turboRequiresThrottle) t *= MathX.Clamp01(throttle);
        m_turboRatio = MathX.Lerp(m_turboRatio, t, MathX.Clamp01(turboRatioChangeRate * dt));
        ProcessContinuousAudio(x.turboAudioSource, m_turboRatio, x.turboMinPitch, x.turboMaxPitch, 0f, x.turboMaxVolume);

        if (x.turboDumpClip != null && now - m_lastTurboDumpTime > x.turboDumpMinInterval && m_engineRpm > x.turboDumpMinRpm)
        {
            // Moving off from standing into first is not an upshift, hence the test for a gear
            // above 0.
            bool upShift = m_lastGear > 0 && m_gear > m_lastGear;
            // With time stopped there is no rate of change to measure.
            bool lift = throttle < 0.5f && dt > 0f && (throttle - m_lastThrottleInput) / dt < -20f;
            // Copied before the update below: lifting off usually takes the throttle under 0.2 in
            // this very frame, and the fresh time would make the throttle look unpressed and
            // suppress the dump.
            float pressedSince = m_lastThrottlePressedTime;
            if (throttle < 0.2f) m_lastThrottlePressedTime = now;
            if ((upShift || lift) && now - pressedSince > x.turboDumpMinThrottleTime)
            {
                var at = x.turboAudioSource != null ? x.turboAudioSource.Transform.Position : vehicle.cachedTransform.Position;
                PlayOneTime(x.turboDumpClip, at, x.turboDumpVolume);
                m_lastTurboDumpTime = now;
            }
        }

        // Uses wheel speed rather than engine speed, so the pitch climbs steadily through the gear
        // changes; 843.75 wheel rpm give half by default.
        ProcessContinuousAudio(x.transmissionAudioSource,
            MathF.Abs(m_wheelsRpm * engine.wheelsToEngineRatio) / (engine.maxRpm * engine.gears * x.transmissionMaxRatio),
            x.transmissionMinPitch, x.transmissionMaxPitch, x.transmissionMinVolume, x.transmissionMaxVolume);
    }

    // --- Body, wind, tyres -----------------------------------------------------------------------------------

    void DoBodyDragAudio()
    {
        var vehicle = m_vehicle!;
        float s = vehicle.localDragVelocity.Length();
        bool hard = vehicle.isHardDrag;
        // Just one of the two loops gets the drag speed; the other gets 0, which is under the
        // cutout and stops it.
        ProcessSpeedBasedAudio(drags.hardDragAudioSource, hard ? s : 0f, dragCutoutSpeed, drags.minSpeed, drags.maxSpeed,
            0f, drags.minPitch, drags.maxPitch, drags.minVolume, drags.maxVolume);
        ProcessSpeedBasedAudio(drags.softDragAudioSource, hard ? 0f : s, dragCutoutSpeed, drags.minSpeed, drags.maxSpeed,
            0f, drags.minPitch, drags.maxPitch, drags.minVolume, drags.maxVolume);

        float now = Time.Elapsed;
        // A fresh random draw in each update, made only on a hard surface above the minimum speed,
        // scatters the scratches; the interval keeps them from piling up.
        if (drags.scratchAudioClip != null && s > drags.scratchMinSpeed && hard && Rand.Value < drags.scratchRandomThreshold &&
            now - m_lastScratchTime > drags.scratchMinInterval)
        {
            float volume = Rand.Range(drags.scratchMinVolume, drags.scratchMaxVolume);
            float pitch = Rand.Range(drags.scratchMinPitch, drags.scratchMaxPitch);
            PlayOneTime(drags.scratchAudioClip, vehicle.cachedTransform.TransformPoint(vehicle.localDragPosition), volume, pitch);
            m_lastScratchTime = now;
        }
    }

    void DoWindAudio()
    {
        if (wind == null) return;
        float speed = m_vehicle!.cachedRigidbody.Velocity.Length();
        ProcessContinuousAudio(wind.windAudioSource, MathX.InverseLerp(wind.minSpeed, wind.maxSpeed, speed), wind.minPitch, wind.maxPitch, 0f, wind.maxVolume);
    }

    void DoTireAudio()
    {
        float skidSum = 0f, offroadSum = 0f;
        int offroadCount = 0;
        foreach (var wd in m_vehicle!.wheelData)
        {
            // Soft ground rolls, other ground skids. A wheel without a ground material fails this
            // pattern and is counted by its slip.
            if (wd.groundMaterial is { surfaceType: GroundMaterial.SurfaceType.Soft })
            {
                if (wd.grounded)
                {
                    offroadSum += wd.velocity.Length() + MathF.Abs(wd.tireSlip.Y);
                    offroadCount++;
                }
            }
            else skidSum += MathX.InverseLerp(wheels.skidMinSlip, wheels.skidMaxSlip, wd.combinedTireSlip);
        }
        float dt = Time.DeltaTime;
        // The sum may pass 1, as with three wheels at half slip; ProcessContinuousAudio clamps it,
        // while the smoothed value keeps the excess.
        m_skidRatio = MathX.Lerp(m_skidRatio, skidSum, MathX.Clamp01(skidRatioChangeRate * dt));
        ProcessContinuousAudio(wheels.skidAudioSource, m_skidRatio, wheels.skidMinPitch, wheels.skidMaxPitch, 0f, wheels.skidMaxVolume);

        // One wheel on soft ground isn't enough. The target then drops to 0, and the smoothed
        // speed fades until it passes the cutout and the loop stops.
        float offroadSpeed = offroadCount >= 2 ? offroadSum / offroadCount : 0f;
        m_offroadSpeed = MathX.Lerp(m_offroadSpeed, offroadSpeed, MathX.Clamp01(offroadSpeedChangeRate * dt));
        ProcessSpeedBasedAudio(wheels.offroadAudioSource, m_offroadSpeed, offroadCutoutSpeed, wheels.offroadMinSpeed,
            wheels.offroadMaxSpeed, 0f, wheels.offroadMinPitch, wheels.offroadMaxPitch, wheels.offroadMinVolume, wheels.offroadMaxVolume);
    }

    /// <summary>
    /// Called through the controller's onImpact; it reads the impact's speed, position and hardness
    /// from the controller.
    /// </summary>
    public void DoImpactAudio()
    {
        if (m_vehicle == null || (impacts.hardImpactAudioClip == null && impacts.softImpactAudioClip == null)) return;
        float s = m_vehicle.localImpactVelocity.Length();
        if (s <= impacts.minSpeed) return;
        float t = MathX.InverseLerp(impacts.minSpeed, impacts.maxSpeed, s);
        // A soft impact without a soft clip falls back to the hard one; a hard impact without a
        // hard clip stays silent.
        var clip = impacts.softImpactAudioClip != null && !m_vehicle.isHardImpact ? impacts.softImpactAudioClip : impacts.hardImpactAudioClip;
        if (clip == null) return;
        float volume = MathX.Lerp(impacts.minVolume, impacts.maxVolume, t) + Rand.Range(-impacts.randomVolume, impacts.randomVolume);
        float pitch = MathX.Lerp(impacts.minPitch, impacts.maxPitch, t) + Rand.Range(-impacts.randomPitch, impacts.randomPitch);
        PlayOneTime(clip, m_vehicle.cachedTransform.TransformPoint(m_vehicle.localImpactPosition), volume, pitch);
    }

    // --- Shared sound operations -----------------------------------------------------------------------------

    static void StartLooping(AudioSource audio)
    {
        // Play is called only on a stopped source, since this runs in each update and would
        // otherwise restart the clip every time.
        if (!audio.IsPlaying && audio.IsActiveAndEnabled) audio.Play();
        audio.Loop = true;
    }

    public void ProcessContinuousAudio(AudioSource? audio, float ratio, float minPitch, float maxPitch, float minVolume, float maxVolume)
    {
        if (audio == null) return;
        float t = MathX.Clamp01(ratio);
        audio.Pitch = MathX.Lerp(minPitch, maxPitch, t);
        audio.Volume = MathX.Lerp(minVolume, maxVolume, t);
        StartLooping(audio);
    }

    /// <summary>
    /// Leaves the volume alone, so that the engine can ease it separately through ProcessVolume.
    /// </summary>
    public void ProcessContinuousAudioPitch(AudioSource? audio, float ratio, float minPitch, float maxPitch)
    {
        if (audio == null) return;
        audio.Pitch = MathX.Lerp(minPitch, maxPitch, MathX.Clamp01(ratio));
        StartLooping(audio);
    }

    public void ProcessVolume(AudioSource? audio, float volume, float changeRateUp, float changeRateDown)
    {
        if (audio == null) return;
        // Separate rates let the sound swell quickly and die away more slowly: at 60 frames per
        // second, 48 closes 0.8 of the gap in a frame and 16 about 0.27.
        float rate = audio.Volume < volume ? changeRateUp : changeRateDown;
        audio.Volume = MathX.Lerp(audio.Volume, volume, MathX.Clamp01(Time.DeltaTime * rate));
    }

    /// <summary>
    /// Works in three bands: stopped below the cutout, fading in up to minSpeed, then the full
    /// range. The bands meet at minPitch and minVolume, so there is no step. With the off-road
    /// defaults, speed 0.51 lies halfway through the fade and gives pitch 0.15 and volume 0.15.
    /// </summary>
    public void ProcessSpeedBasedAudio(AudioSource? audio, float speed, float cutoutSpeed, float minSpeed, float maxSpeed,
        float cutoutPitch, float minPitch, float maxPitch, float minVolume, float maxVolume)
    {
        if (audio == null) return;
        if (speed < cutoutSpeed)
        {
            if (audio.IsPlaying) audio.Stop();
            return;
        }
        if (speed < minSpeed)
        {
            float t = MathX.InverseLerp(cutoutSpeed, minSpeed, speed);
            audio.Pitch = MathX.Lerp(cutoutPitch, minPitch, t);
            audio.Volume = MathX.Lerp(0f, minVolume, t);
        }
        else
        {
            float t = MathX.InverseLerp(minSpeed, maxSpeed, speed);
            audio.Pitch = MathX.Lerp(minPitch, maxPitch, t);
            audio.Volume = MathX.Lerp(minVolume, maxVolume, t);
        }
        StartLooping(audio);
    }

    public void PlayOneTime(AudioClip? clip, Vector3 position, float volume, float pitch = 1f)
    {
        // The lower limit on pitch also protects the division that sets the object's lifetime at
        // the end.
        if (clip == null || volume < 0.01f || pitch < 0.01f) return;
        SceneObject obj;
        if (audioClipTemplate != null)
        {
            // The copy sits beside the template, under the same parent, and keeps the template's
            // other source settings.
            obj = SceneObject.Instantiate(audioClipTemplate.SceneObject, position, Quaternion.Identity, audioClipTemplate.Transform.Parent);
        }
        else
        {
            obj = new SceneObject("One shot audio", Transform);
            obj.Transform.Position = position;
        }
        var source = obj.GetComponent<AudioSource>();
        if (source == null)
        {
            source = obj.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
        }
        if (source.IsActiveAndEnabled)
        {
            source.Clip = clip;
            source.Volume = volume;
            source.Pitch = pitch;
            source.DopplerLevel = 0f;
            source.Play();
        }
        // Runs even if the source couldn't play, so no object is left behind. Pitch stretches the
        // lifetime: a 2 s clip at pitch 0.5 needs 4 s.
        SceneObject.Destroy(obj, clip.Length / pitch);
    }

    public static void StopAudio(AudioSource? audio)
    {
        if (audio != null) audio.Stop();
    }

    /// <summary>
    /// Reaches the looping sources only; one-shots already started play out on their own objects.
    /// </summary>
    public void StopAllAudioSources()
    {
        StopAudio(engine.audioSource);
        StopAudio(engineExtras.turboAudioSource);
        StopAudio(engineExtras.transmissionAudioSource);
        StopAudio(wheels.skidAudioSource);
        StopAudio(wheels.offroadAudioSource);
        StopAudio(drags.hardDragAudioSource);
        StopAudio(drags.softDragAudioSource);
        StopAudio(wind?.windAudioSource);
    }
}
