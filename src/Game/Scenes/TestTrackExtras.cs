using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Scenes;

/// <summary>
/// What TestTrack's cars carry besides their physics: the car camera, sound, tyre marks and smoke, damage and the
/// telemetry table (Y shows and hides it, Shift+Y switches its columns).
/// </summary>
public static class TestTrackExtras
{
    public static void AddVehicleExtras(VehicleController driven, SceneObject cameraObject)
    {
        AddGroundEffects();
        foreach (var root in Runtime.Roots)
            if (root.GetComponent<VehicleController>() is { } car) AddCarExtras(car, car == driven);

        driven.SceneObject.AddComponent<VehicleTelemetry>().target = driven;

        // The car camera takes over from the plain chase camera.
        if (cameraObject.GetComponent<ChaseCamera>() is { } chase) chase.Enabled = false;
        if (cameraObject.GetComponent<AudioListener>() == null) cameraObject.AddComponent<AudioListener>();
        var rig = cameraObject.AddComponent<VehicleCameraController>();
        rig.target = driven.Transform;
        rig.mode = VehicleCameraController.Mode.SmoothFollow;
    }

    /// <summary>One marks renderer and one emitter per ground: dark marks and white smoke on asphalt, brown ruts and dust on grass.</summary>
    internal static void AddGroundEffects()
    {
        var manager = SceneObject.FindObjectOfType<GroundMaterialManager>();
        if (manager == null) return;
        foreach (var gm in manager.groundMaterials)
        {
            bool soft = gm.surfaceType == GroundMaterial.SurfaceType.Soft;
            string name = gm.physicMaterial?.Name ?? "Ground";

            var marks = new SceneObject(name + "TireMarks");
            var renderer = marks.AddComponent<MeshRenderer>();
            renderer.CastShadows = false;
            renderer.Material = new Material(soft ? new Color(0.2f, 0.14f, 0.08f, 0.6f) : new Color(0.02f, 0.02f, 0.02f, 0.85f),
                lit: false, name: name + "Marks");
            var tmr = marks.AddComponent<TireMarksRenderer>();
            tmr.material = renderer.Material;
            if (soft) tmr.mode = TireMarksRenderer.Mode.PressureOnly;
            gm.marksRenderer = tmr;

            var fx = new SceneObject(name + "TireSmoke");
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Gravity = soft ? new Vector3(0f, -1.5f, 0f) : new Vector3(0f, 0.4f, 0f);
            // Soft round puffs that billow out and fade to nothing.
            ps.Sprite = ParticleSystem.SoftPuff;
            ps.FadeIn = 0.08f;
            ps.RiseWithSize = 0.45f;
            ps.EndSizeScale = soft ? 2.5f : 3.5f;
            ps.MaxParticles = 2000;
            var emitter = fx.AddComponent<TireParticleEmitter>();
            if (soft)
            {
                emitter.mode = TireParticleEmitter.Mode.PressureAndVelocity;
                emitter.maxLifetime = 3f;
                emitter.Color1 = new Color(0.55f, 0.44f, 0.3f, 0.55f);
                emitter.Color2 = new Color(0.42f, 0.33f, 0.22f, 0.55f);
                emitter.randomColor = true;
            }
            else
            {
                emitter.emissionRate = 20f;
                emitter.maxLifetime = 4f;
                emitter.Color1 = new Color(0.93f, 0.93f, 0.93f, 0.45f);
                emitter.Color2 = new Color(0.75f, 0.75f, 0.77f, 0.45f);
                emitter.randomColor = true;
            }
            gm.particleEmitter = emitter;
        }
    }

    internal static void AddCarExtras(VehicleController car, bool driven)
    {
        var o = car.SceneObject;
        var view = o.AddComponent<VehicleViewConfig>();
        // The attached view rides behind and above the car, looking over it: from the seat it saw only the
        // inside of the body through a mission's briefing and result panels.
        var seat = new SceneObject("DriverView", car.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 3.4f, -6.5f);
        seat.Transform.LocalRotation = VecX.Euler(2f, 0f, 0f);
        view.driverView = seat.Transform;

        var audio = o.AddComponent<VehicleAudio>();
        audio.engine.audioSource = Loop(car, "EngineSound", VehicleSounds.Engine, new Vector3(0f, 0.6f, 1.6f));
        audio.engineExtras.turboAudioSource = Loop(car, "TurboSound", VehicleSounds.Turbo, new Vector3(0f, 0.6f, 1.4f));
        audio.engineExtras.transmissionAudioSource = Loop(car, "TransmissionSound", VehicleSounds.Transmission, new Vector3(0f, 0.4f, 0f));
        audio.engineExtras.turboDumpClip = VehicleSounds.TurboDump;
        audio.wheels.skidAudioSource = Loop(car, "SkidSound", VehicleSounds.Skid, new Vector3(0f, 0.2f, 0f));
        audio.wheels.offroadAudioSource = Loop(car, "OffroadSound", VehicleSounds.Offroad, new Vector3(0f, 0.2f, 0f));
        audio.wheels.bumpAudioClip = VehicleSounds.Bump;
        audio.impacts.hardImpactAudioClip = VehicleSounds.HardImpact;
        audio.impacts.softImpactAudioClip = VehicleSounds.SoftImpact;
        audio.drags.hardDragAudioSource = Loop(car, "HardScrapeSound", VehicleSounds.HardScrape, new Vector3(0f, 0.5f, 0f));
        audio.drags.softDragAudioSource = Loop(car, "SoftScrapeSound", VehicleSounds.SoftScrape, new Vector3(0f, 0.5f, 0f));
        audio.drags.scratchAudioClip = VehicleSounds.Scratch;
        audio.wind.windAudioSource = Loop(car, "WindSound", VehicleSounds.Wind, new Vector3(0f, 1.2f, 0f));
        // Silent while parked; entering the car switches it on.
        audio.Enabled = driven;

        // Smoke builds up within a short slide on the test drive.
        var tires = o.AddComponent<VehicleTireEffects>();
        tires.minIntensityTime = 0.1f;
        tires.maxIntensityTime = 1.5f;

        var damage = o.AddComponent<VehicleDamage>();
        var body = car.Transform.Find("Visual");
        damage.meshes = body != null ? body.GetComponentsInChildren<MeshRenderer>() : Array.Empty<MeshRenderer>();
        damage.enableRepairKey = driven;
    }

    static AudioSource Loop(VehicleController car, string name, AudioClip clip, Vector3 localPosition)
    {
        var o = new SceneObject(name, car.Transform);
        o.Transform.LocalPosition = localPosition;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.SpatialBlend = 1f;
        s.DopplerLevel = 0f;
        return s;
    }
}
