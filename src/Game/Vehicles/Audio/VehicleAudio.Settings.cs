/*
 * Holds the sources, clips and ranges from which VehicleAudio makes its sounds, one nested class
 * for each group. The classes have no logic: the audio methods read the fields on each call, so a
 * changed value counts from the next update. Paired minimum and maximum inputs are mapped onto the
 * pitch and volume ranges beside them. A looping source left null silences just its own sound.
 */
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

public sealed partial class VehicleAudio
{
    [DeepCopy]
    public sealed class Engine
    {
        public AudioSource? audioSource;
        public float idleRpm = 600f;
        public float idlePitch = 0.25f;
        public float idleVolume = 0.4f;
        public float maxRpm = 6000f;
        public float maxPitch = 1.5f;
        public float maxVolume = 0.6f;
        /// <summary>
        /// Added to the simulated speed for the loop's pitch and volume only; the gear is chosen
        /// without it.
        /// </summary>
        public float throttleRpmBoost = 500f;
        public float throttleVolumeBoost = 0.4f;
        /// <summary>
        /// Wheel rpm times this gives the speed fed to the gearbox: 100 wheel rpm become 1600.
        /// </summary>
        public float wheelsToEngineRatio = 16f;
        public int gears = 5;
        /// <summary>
        /// Second gear and up start at this speed and run to gearUpRpm, so it must lie below
        /// gearUpRpm.
        /// </summary>
        public float gearDownRpm = 2500f;
        public float gearUpRpm = 5000f;
        /// <summary>
        /// Smoothing rate per second after a change to a higher gear; at 5, a 0.02 s frame closes a
        /// tenth of the gap.
        /// </summary>
        public float gearUpRpmRate = 5f;
        public float gearDownRpmRate = 6f;
        public float volumeChangeRateUp = 48f;
        public float volumeChangeRateDown = 16f;
    }

    [DeepCopy]
    public sealed class EngineExtras
    {
        public AudioSource? turboAudioSource;
        public float turboMinRpm = 3500f;
        public float turboMaxRpm = 5500f;
        public float turboMinPitch = 0.8f;
        public float turboMaxPitch = 1.5f;
        public float turboMaxVolume = 1f;
        public bool turboRequiresThrottle = true;
        public AudioClip? turboDumpClip;
        public float turboDumpMinRpm = 5000f;
        public float turboDumpMinInterval = 2f;
        public float turboDumpMinThrottleTime = 0.3f;
        public float turboDumpVolume = 0.5f;
        public AudioSource? transmissionAudioSource;
        /// <summary>
        /// Sets where the transmission sound peaks: 6000 * 5 * 0.9 = 27000, which is 1687.5 wheel
        /// rpm times 16.
        /// </summary>
        public float transmissionMaxRatio = 0.9f;
        public float transmissionMinPitch = 0.2f;
        public float transmissionMaxPitch = 1.1f;
        public float transmissionMinVolume = 0.1f;
        public float transmissionMaxVolume = 0.2f;
    }

    [DeepCopy]
    public sealed class Wheels
    {
        public AudioSource? skidAudioSource;
        /// <summary>
        /// Slip range for one wheel; the ratios of the wheels are summed, so two wheels at 4.5
        /// already reach full volume.
        /// </summary>
        public float skidMinSlip = 2f;
        public float skidMaxSlip = 7f;
        public float skidMinPitch = 0.9f;
        // Lower than the minimum on purpose: a harder skid sounds lower.
        public float skidMaxPitch = 0.8f;
        public float skidMaxVolume = 0.75f;
        public AudioSource? offroadAudioSource;
        public float offroadMinSpeed = 1f;
        public float offroadMaxSpeed = 20f;
        public float offroadMinPitch = 0.3f;
        public float offroadMaxPitch = 2.5f;
        public float offroadMinVolume = 0.3f;
        public float offroadMaxVolume = 0.6f;
        public AudioClip? bumpAudioClip;
        /// <summary>
        /// Rise in a wheel's downforce within one fixed step; a rise of 10000 lies halfway and
        /// plays at volume 0.4.
        /// </summary>
        public float bumpMinForceDelta = 2000f;
        public float bumpMaxForceDelta = 18000f;
        public float bumpMinVolume = 0.2f;
        public float bumpMaxVolume = 0.6f;
    }

    [DeepCopy]
    public sealed class Impacts
    {
        public AudioClip? hardImpactAudioClip;
        public AudioClip? softImpactAudioClip;
        public float minSpeed = 0.1f;
        public float maxSpeed = 10f;
        public float minPitch = 0.3f;
        public float maxPitch = 0.6f;
        /// <summary>
        /// Largest offset either way; with these defaults the pitch stays at 0.1 or above, clear of
        /// the 0.01 limit in PlayOneTime.
        /// </summary>
        public float randomPitch = 0.2f;
        public float minVolume = 0.7f;
        public float maxVolume = 1f;
        public float randomVolume = 0.2f;
    }

    [DeepCopy]
    public sealed class Drags
    {
        public AudioSource? hardDragAudioSource;
        public AudioSource? softDragAudioSource;
        public float minSpeed = 2f;
        public float maxSpeed = 20f;
        public float minPitch = 0.6f;
        public float maxPitch = 0.8f;
        public float minVolume = 0.8f;
        public float maxVolume = 1f;
        public AudioClip? scratchAudioClip;
        public float scratchRandomThreshold = 0.02f;
        public float scratchMinSpeed = 2f;
        public float scratchMinInterval = 0.2f;
        public float scratchMinPitch = 0.7f;
        public float scratchMaxPitch = 1.1f;
        public float scratchMinVolume = 0.9f;
        public float scratchMaxVolume = 1f;
    }

    [DeepCopy]
    public sealed class Wind
    {
        public AudioSource? windAudioSource;
        public float minSpeed = 3f;
        public float maxSpeed = 30f;
        public float minPitch = 0.5f;
        public float maxPitch = 1f;
        public float maxVolume = 0.5f;
    }
}
