using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// The game's cars: the four specs every scene draws on, the builder that makes a drivable car of one, and what
/// a car and its ground carry besides their physics (camera view, sound, tyre marks and smoke, damage).
/// </summary>
public static class CarCatalogue
{
    /// <summary>Rear drive, forgiving: steering assist on, a touch of understeer from a front-heavy balance.</summary>
    public static readonly CarSpec Sedan = new("Sedan", new Color(0.16f, 0.32f, 0.62f))
    {
        Tune = c =>
        {
            c.centerOfMassPosition = 0.55f;
            c.centerOfMassHeightOffset = 0.15f;
            c.maxSpeedForward = 50f;
            c.maxSpeedReverse = 12f;
            c.driveBalance = 0f;
            c.maxDriveForce = 2900f;
            c.forceCurveShape = 0.65f;
            c.tireFriction = 1.05f;
            c.maxBrakeForce = 5500f;
            c.brakeBalance = 0.7f;
            c.antiRoll = 0.3f;
            c.aeroDrag = 0.4f;
            c.aeroDownforce = 0.5f;
            c.maxSteerAngle = 35f;
            // More grip at the rear and a firm counter-steer: a slide let go of straightens out.
            c.tireFrictionBalance = 0.45f;
            c.steeringAssistRatio = 0.9f;
            // At speed the lock shrinks to what the grip can use: a full key press turns without scrubbing the fronts.
            c.steeringLimit = true;
            c.steeringLimitRatio = 0.9f;
        },
    };

    /// <summary>Rear drive, low and stiff, much power kept at speed, high grip, aids on.</summary>
    public static readonly CarSpec Sports = new("Sports", new Color(0.8f, 0.1f, 0.08f))
    {
        Mass = 1250f,
        BodySize = new Vector3(1.9f, 0.55f, 4.4f),
        CabinLength = 1.9f, CabinHeight = 0.45f,
        HalfTrack = 0.82f, FrontAxle = 1.4f, RearAxle = -1.3f,
        WheelRadius = 0.34f, WheelWidth = 0.28f,
        SuspensionDistance = 0.12f, Spring = 60000f, Damper = 5000f,
        Calipers = true,
        Tune = c =>
        {
            c.centerOfMassPosition = 0.48f;
            c.centerOfMassHeightOffset = 0.02f;
            c.maxSpeedForward = 70f;
            c.driveBalance = 0f;
            c.maxDriveForce = 5200f;
            c.forceCurveShape = 0.72f;
            c.tireFriction = 1.35f;
            c.tireFrictionBalance = 0.45f;
            c.maxBrakeForce = 6500f;
            c.brakeBalance = 0.68f;
            c.antiRoll = 0.5f;
            c.aeroDrag = 0.35f;
            c.aeroDownforce = 1.6f;
            c.maxSteerAngle = 30f;
            c.steeringLimit = true;
            c.steeringLimitRatio = 0.4f;
            c.steeringAssistRatio = 0.9f;
            c.tractionControl = true;
            c.tractionControlRatio = 0.5f;
            c.brakeAssist = true;
            c.brakeAssistRatio = 0.6f;
        },
    };

    /// <summary>All-wheel drive, heavy, tall: long soft springs, lower grip, a high centre of mass.</summary>
    public static readonly CarSpec Suv = new("SUV", new Color(0.25f, 0.4f, 0.22f))
    {
        Mass = 2100f,
        BodySize = new Vector3(1.95f, 0.95f, 4.7f),
        CabinLength = 2.9f, CabinHeight = 0.7f,
        HalfTrack = 0.84f, FrontAxle = 1.45f, RearAxle = -1.4f,
        WheelRadius = 0.4f, WheelWidth = 0.28f,
        SuspensionDistance = 0.3f, Spring = 45000f, Damper = 5500f,
        FrontDrive = true,
        Tune = c =>
        {
            c.centerOfMassPosition = 0.52f;
            c.centerOfMassHeightOffset = 0.35f;
            c.maxSpeedForward = 46f;
            c.maxSpeedReverse = 10f;
            c.driveBalance = 0.45f;
            c.maxDriveForce = 2500f;
            c.forceCurveShape = 0.6f;
            // Tall tyres on a heavy body: less grip than the sedan.
            c.tireFriction = 1.1f;
            c.maxBrakeForce = 10000f;
            c.brakeBalance = 0.65f;
            c.antiRoll = 0.45f;
            c.aeroDrag = 0.6f;
            c.aeroDownforce = 0.3f;
            c.maxSteerAngle = 32f;
            c.tireFrictionBalance = 0.43f;
            c.steeringAssistRatio = 0.95f;
            c.steeringLimit = true;
            c.steeringLimitRatio = 0.9f;
        },
    };

    /// <summary>Rear drive, light, strong, grippier at the front, a wide lock and a strong handbrake.</summary>
    public static readonly CarSpec Drift = new("DriftCar", new Color(0.95f, 0.75f, 0.1f))
    {
        Mass = 1150f,
        BodySize = new Vector3(1.75f, 0.6f, 4.2f),
        CabinLength = 2.0f, CabinHeight = 0.5f,
        HalfTrack = 0.76f, FrontAxle = 1.3f, RearAxle = -1.25f,
        SuspensionDistance = 0.15f, Spring = 45000f, Damper = 4000f,
        Calipers = true,
        Tune = c =>
        {
            c.centerOfMassPosition = 0.5f;
            c.centerOfMassHeightOffset = 0.08f;
            c.maxSpeedForward = 52f;
            c.driveBalance = 0f;
            c.maxDriveForce = 5000f;
            c.forceCurveShape = 0.5f;
            c.maxDriveSlip = 7f;
            c.driveForceToMaxSlip = 1000f;
            c.tireFriction = 1.15f;
            // A touch more grip at the rear and less turn-in from the front: a plain throttle turn holds, and a
            // slide needs the handbrake or a flick and then the throttle to stay sideways.
            c.tireFrictionBalance = 0.485f;
            c.handlingBias = 0.44f;
            c.maxBrakeForce = 5200f;
            c.brakeBalance = 0.65f;
            c.maxHandbrakeSlip = 12f;
            c.maxSteerAngle = 45f;
            c.steeringLimit = true;
            c.steeringLimitRatio = 0.56f;
            c.steeringAssistRatio = 0.8f;
            c.antiRoll = 0.35f;
            c.aeroDrag = 0.35f;
            // Downforce over the rear axle: planted at speed, loose at drifting pace.
            c.aeroDownforce = 1.1f;
            c.aeroBalance = 0.15f;
        },
    };

    public static readonly CarSpec[] Cars = { Sedan, Sports, Suv, Drift };

    /// <summary>
    /// The cars the garage sells and the city drives, in the garage's order (the stored "CarSelected" is an index
    /// into it): the everyday sedan first, the sports car last. Stats are the garage's bars, 0 to 1.
    /// </summary>
    public static readonly CarKind[] Garage =
    {
        new(Sedan, "Civic Motors", Price: 0, TopSpeed: 0.45f, Grip: 0.55f, Brake: 0.55f, Acceleration: 0.45f),
        new(Suv, "Ridge Works", Price: 2000, TopSpeed: 0.4f, Grip: 0.5f, Brake: 0.75f, Acceleration: 0.4f),
        new(Drift, "Slide Garage", Price: 4000, TopSpeed: 0.65f, Grip: 0.6f, Brake: 0.6f, Acceleration: 0.7f),
        new(Sports, "Apex Racing", Price: 6000, TopSpeed: 0.95f, Grip: 0.85f, Brake: 0.8f, Acceleration: 0.9f),
    };

    /// <summary>
    /// The bodywork against walls, buildings and other cars: it bounces back off what it hits, and slides along
    /// it rather than gripping it (the lower friction of the pair and the higher bounce win).
    /// </summary>
    public static readonly PhysicsMaterial BodyPhysics = new("CarBody")
    {
        DynamicFriction = 0.15f,
        StaticFriction = 0.15f,
        Bounciness = 0.45f,
        FrictionCombine = PhysicsMaterialCombine.Minimum,
        BounceCombine = PhysicsMaterialCombine.Maximum,
    };

    /// <summary>Builds a car at the root of the scene: body, colliders, wheel colliders, visual wheels and its controller.</summary>
    public static VehicleController BuildCar(CarSpec model, Vector3 position, float yaw, string? name = null)
    {
        var car = new SceneObject(name ?? model.Name);
        car.Tag = "hitCar";
        car.Transform.Position = position;
        car.Transform.Rotation = VecX.Euler(0f, yaw, 0f);

        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = model.Mass;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        // Nitro reaches 50 m/s, a metre a physics step: contacts are found along the motion.
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        // A crash scrubs speed over a few steps and bounces off, instead of stopping dead at the wall.
        rb.CushionedImpacts = true;

        // Body colliders start above the wheel centres so the wheels' own rays never meet them.
        float wheelY = model.WheelCenterHeight;
        float bodyBottom = wheelY + 0.05f;
        var size = model.BodySize;
        var col = new SceneObject("Collider", car.Transform).AddComponent<BoxCollider>();
        col.Size = new Vector3(size.X, size.Y + 0.1f, size.Z);
        col.Center = new Vector3(0f, bodyBottom + (size.Y + 0.1f) / 2f, 0f);
        col.SharedMaterial = BodyPhysics;
        var cabinCol = new SceneObject("CabinCollider", car.Transform).AddComponent<BoxCollider>();
        cabinCol.Size = new Vector3(size.X * 0.86f, model.CabinHeight, model.CabinLength);
        cabinCol.Center = new Vector3(0f, bodyBottom + size.Y + 0.1f + model.CabinHeight / 2f, -size.Z * 0.06f);
        cabinCol.SharedMaterial = BodyPhysics;

        var paint = new Material(model.Paint, name: model.Name + "Paint");
        var glass = new Material(new Color(0.12f, 0.16f, 0.2f), name: "Glass");
        var trim = new Material(new Color(0.08f, 0.08f, 0.08f), name: "Trim");
        var tyre = new Material(new Color(0.06f, 0.06f, 0.06f), name: "Tyre");
        var hub = new Material(new Color(0.7f, 0.7f, 0.72f), name: "Hub");
        var caliperMat = new Material(new Color(0.85f, 0.15f, 0.1f), name: "Caliper");

        var visual = new SceneObject("Visual", car.Transform).Transform;
        visual.LocalPosition = new Vector3(0f, model.FloorHeight, 0f);
        CarMeshes.Body(visual, size, model.CabinLength, model.CabinHeight, paint, glass, trim);

        var collidersRoot = new SceneObject("WheelColliders", car.Transform).Transform;
        var wheelsRoot = new SceneObject("Wheels", car.Transform).Transform;
        var list = new List<VehicleController.Wheel>();
        foreach (var (label, x, z, front) in new[]
                 {
                     ("FL", -model.HalfTrack, model.FrontAxle, true), ("FR", model.HalfTrack, model.FrontAxle, true),
                     ("RL", -model.HalfTrack, model.RearAxle, false), ("RR", model.HalfTrack, model.RearAxle, false),
                 })
        {
            var local = new Vector3(x, wheelY, z);
            var wo = new SceneObject("Wheel" + label, collidersRoot);
            wo.Transform.LocalPosition = local;
            var wc = wo.AddComponent<WheelCollider>();
            wc.Radius = model.WheelRadius;
            wc.SuspensionDistance = model.SuspensionDistance;
            wc.SuspensionSpring = new JointSpring { Spring = model.Spring, Damper = model.Damper, TargetPosition = 0.5f };

            // Drawn where the wheel rests on its springs (half its travel down), so a parked car, whose wheels are
            // not placed, stands on its tyres.
            var rest = local - new Vector3(0f, model.SuspensionDistance * 0.5f, 0f);
            var wt = CarMeshes.Wheel(label, wheelsRoot, rest, model.WheelRadius, model.WheelWidth, tyre, hub,
                CarMeshes.OutboardOffset(x, model.WheelWidth, size));
            Transform? caliper = model.Calipers
                ? CarMeshes.Caliper("Caliper" + label, wheelsRoot, rest, model.WheelRadius, model.WheelWidth, x < 0, caliperMat)
                : null;
            list.Add(new VehicleController.Wheel
            {
                wheelCollider = wc,
                wheelTransform = wt,
                caliperTransform = caliper,
                steer = front,
                drive = front ? model.FrontDrive : model.RearDrive,
                brake = true,
                handbrake = !front && model.RearHandbrake,
            });
        }

        var vc = car.AddComponent<VehicleController>();
        vc.wheels = list.ToArray();
        model.Tune(vc);
        car.AddComponent<VehicleStandardInput>().target = vc;
        return vc;
    }

    /// <summary>Stands a car still: no physics of its own, no keyboard.</summary>
    public static void Park(SceneObject car)
    {
        car.GetComponent<VehicleController>()!.Enabled = false;
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        var input = car.GetComponent<VehicleStandardInput>();
        if (input != null) input.Enabled = false;
    }

    /// <summary>Makes a car the one the keyboard drives.</summary>
    public static void Drive(SceneObject car)
    {
        car.GetComponent<Rigidbody>()!.IsKinematic = false;
        car.GetComponent<VehicleController>()!.Enabled = true;
        var input = car.GetComponent<VehicleStandardInput>();
        if (input != null) input.Enabled = true;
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

    /// <summary>What a car carries besides its physics: the driver's view, sound, tyre smoke and damage.</summary>
    internal static void AddCarExtras(VehicleController car, bool driven)
    {
        var o = car.SceneObject;
        var view = o.AddComponent<VehicleViewConfig>();
        // The attached view rides behind and above the car, looking over it: from the seat it saw only the
        // inside of the body through a mission's briefing and result panels. Far and high enough that the whole car
        // shows in the band under a centred panel, 15 to 28 degrees below the view's middle.
        var seat = new SceneObject("DriverView", car.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 4.5f, -11f);
        seat.Transform.LocalRotation = VecX.Euler(-2f, 0f, 0f);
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
        // A crumple, not spikes: the panels' vertices sit a third of a metre apart.
        damage.maxVertexFracture = 0.02f;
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
