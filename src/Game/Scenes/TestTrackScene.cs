using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Scenes;

/// <summary>
/// "TestTrack": a test drive of the car physics. Flat asphalt, a grass field with its own grip and drag, a ramp, a
/// 10-degree slope and a few walls; four cars of different tuning. The sedan is driven from the keyboard.
/// </summary>
public static class TestTrackScene
{
    public const string SceneName = "TestTrack";

    // Layout, in metres: a long straight for top speeds. Asphalt covers x < GrassStartX, grass x >= GrassStartX; both tops at y = 0.
    public const float GrassStartX = 80f;
    public const float SlopeAngle = 10f;
    public static readonly Vector3 SlopeCenter = new(-62f, 0f, 60f);
    public const float SlopeLength = 60f;
    public static readonly Vector3 RampPosition = new(-20f, 0f, 70f);

    /// <summary>What makes one car drive the way it does.</summary>
    public sealed record CarSpec(string Name, Color Paint)
    {
        public float Mass = 1300f;
        public Vector3 BodySize = new(1.8f, 0.7f, 4.4f);
        public float CabinLength = 2.3f, CabinHeight = 0.55f;
        public float HalfTrack = 0.78f, FrontAxle = 1.35f, RearAxle = -1.35f;
        public float WheelRadius = 0.33f, WheelWidth = 0.24f;
        public float SuspensionDistance = 0.2f, Spring = 35000f, Damper = 3500f;
        public bool FrontDrive, RearDrive = true, RearHandbrake = true;
        public bool Calipers;
        public Action<VehicleController> Tune = _ => { };

        /// <summary>Height of the wheel centres (and the wheel colliders) above the car's origin at rest.</summary>
        public float WheelCenterHeight => WheelRadius + SuspensionDistance * 0.5f;
        /// <summary>Bottom of the drawn body.</summary>
        public float FloorHeight => WheelCenterHeight + 0.05f - 0.15f;
        /// <summary>Top of the drawn cabin.</summary>
        public float RoofHeight => FloorHeight + BodySize.Y + CabinHeight;
    }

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
            c.tireFriction = 1.15f;
            c.maxBrakeForce = 5500f;
            c.brakeBalance = 0.7f;
            c.antiRoll = 0.3f;
            c.aeroDrag = 0.4f;
            c.aeroDownforce = 0.5f;
            c.maxSteerAngle = 35f;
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
            c.tireFriction = 1.2f;
            c.maxBrakeForce = 10000f;
            c.brakeBalance = 0.65f;
            c.antiRoll = 0.45f;
            c.aeroDrag = 0.6f;
            c.aeroDownforce = 0.3f;
            c.maxSteerAngle = 32f;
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
            c.maxDriveSlip = 8f;
            c.driveForceToMaxSlip = 700f;
            c.tireFriction = 1.15f;
            c.tireFrictionBalance = 0.52f;
            c.handlingBias = 0.5f;
            c.maxBrakeForce = 5200f;
            c.brakeBalance = 0.65f;
            c.maxHandbrakeSlip = 12f;
            c.maxSteerAngle = 45f;
            c.steeringLimit = true;
            c.steeringLimitRatio = 0.8f;
            c.steeringAssistRatio = 0.35f;
            c.antiRoll = 0.35f;
            c.aeroDrag = 0.35f;
            // Downforce over the rear axle: planted at speed, loose at drifting pace.
            c.aeroDownforce = 1.1f;
            c.aeroBalance = 0.15f;
        },
    };

    public static readonly CarSpec[] Cars = { Sedan, Sports, Suv, Drift };

    public static void Build()
    {
        var asphaltPm = new PhysicsMaterial("Asphalt");
        var grassPm = new PhysicsMaterial("Grass");

        var gmm = new SceneObject("GroundMaterials").AddComponent<GroundMaterialManager>();
        gmm.groundMaterials = new[]
        {
            new GroundMaterial { physicMaterial = asphaltPm, grip = 1f, drag = 0.02f, surfaceType = GroundMaterial.SurfaceType.Hard },
            new GroundMaterial { physicMaterial = grassPm, grip = 0.7f, drag = 0.8f, surfaceType = GroundMaterial.SurfaceType.Soft },
        };

        var asphalt = new Material(new Color(0.3f, 0.31f, 0.33f), name: "Asphalt");
        var grass = new Material(new Color(0.3f, 0.55f, 0.22f), name: "Grass");
        var concrete = new Material(new Color(0.7f, 0.68f, 0.64f), name: "Concrete");
        var stripe = new Material(new Color(0.95f, 0.95f, 0.9f), name: "Stripe");

        var ground = new SceneObject("Ground").Transform;
        Slab("Asphalt", ground, new Vector3(-10f, -0.5f, 500f), new Vector3(180f, 1f, 1200f), Quaternion.Identity, asphalt, asphaltPm);
        Slab("Grass", ground, new Vector3(GrassStartX + 50f, -0.5f, 500f), new Vector3(100f, 1f, 1200f), Quaternion.Identity, grass, grassPm);
        for (int i = 0; i < 58; i++)
            Visual("Stripe" + i, ground, new Vector3(0f, 0.01f, -60f + i * 20f), new Vector3(0.2f, 0.02f, 8f), stripe);

        // The slope climbs along +z; its low edge meets the ground.
        var slopeRot = VecX.Euler(-SlopeAngle, 0f, 0f);
        var slopeUp = Vector3.Transform(VecX.Up, slopeRot);
        Slab("Slope", ground, SlopeCenter + new Vector3(0f, SlopeLength / 2f * MathF.Sin(SlopeAngle * MathX.Deg2Rad), 0f) - slopeUp * 0.5f,
            new Vector3(16f, 1f, SlopeLength), slopeRot, concrete, asphaltPm);

        const float rampAngle = 14f;
        var rampRot = VecX.Euler(-rampAngle, 0f, 0f);
        var rampUp = Vector3.Transform(VecX.Up, rampRot);
        const float rampLength = 9f;
        Slab("Ramp", ground, RampPosition + new Vector3(0f, rampLength / 2f * MathF.Sin(rampAngle * MathX.Deg2Rad), 0f) - rampUp * 0.5f,
            new Vector3(6f, 1f, rampLength), rampRot, concrete, asphaltPm);

        var walls = new SceneObject("Walls").Transform;
        Slab("North", walls, new Vector3(40f, 1.5f, 1100f), new Vector3(280f, 3f, 1f), Quaternion.Identity, concrete, null);
        Slab("South", walls, new Vector3(40f, 1.5f, -100f), new Vector3(280f, 3f, 1f), Quaternion.Identity, concrete, null);
        Slab("West", walls, new Vector3(-100f, 1.5f, 500f), new Vector3(1f, 3f, 1200f), Quaternion.Identity, concrete, null);
        Slab("East", walls, new Vector3(180f, 1.5f, 500f), new Vector3(1f, 3f, 1200f), Quaternion.Identity, concrete, null);
        Slab("Barrier", walls, new Vector3(25f, 1f, 130f), new Vector3(14f, 2f, 1f), Quaternion.Identity, concrete, null);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = VecX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        BuildHud();

        var sedan = BuildCar(Sedan, new Vector3(0f, 0.1f, 0f), 0f);
        BuildCar(Sports, new Vector3(-6f, 0.1f, 0f), 0f);
        BuildCar(Suv, new Vector3(6f, 0.1f, 0f), 0f);
        BuildCar(Drift, new Vector3(12f, 0.1f, 0f), 0f);
        foreach (var car in Runtime.Roots.Where(r => r.GetComponent<VehicleController>() != null && r != sedan.SceneObject))
            Park(car);
        Drive(sedan.SceneObject);

        var cam = new SceneObject("ChaseCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<ChaseCamera>().target = sedan.Transform;
        TestTrackExtras.AddVehicleExtras(sedan, cam);
        TestTrackOnFoot.AddOnFoot(sedan.SceneObject, cam);
    }

    static GameManager BuildHud()
    {
        var canvas = Canvas.Create("HUD");
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.Mobile_Input = false;

        var coins = Label(canvas, "Coins", new Vector2(1860, 1040), TextAnchor.UpperRight, "0");
        coins.SceneObject.AddComponent<Count2Target>();
        gm.Coins = coins;

        var icon = Label(canvas, "DriftIcon", new Vector2(960, 1000), TextAnchor.UpperCenter, "DRIFT").SceneObject;
        icon.SetActive(false);
        gm.DritfIcon = icon;
        gm.driftText = Label(canvas, "DriftText", new Vector2(960, 930), TextAnchor.UpperCenter, "");
        // Under the coins: the telemetry table takes the top left.
        gm.totalDriftText = Label(canvas, "TotalDriftText", new Vector2(1860, 980), TextAnchor.UpperRight, "0");

        var missionDrifts = Label(canvas, "MissionDriftText", new Vector2(1860, 920), TextAnchor.UpperRight, "");
        gm.Missions = new[] { new GameManager.Mission { IsDriftLevel = true, DriftText = missionDrifts } };
        gm.CurrentMission = 0;
        return gm;
    }

    static Text Label(Canvas canvas, string name, Vector2 at, TextAnchor anchor, string text)
    {
        var o = new SceneObject(name, canvas.Transform);
        o.AddComponent<RectTransform>().Set(Vector2.Zero, at, new Vector2(500, 60),
            anchor == TextAnchor.UpperRight ? new Vector2(1, 1) : anchor == TextAnchor.UpperCenter ? new Vector2(0.5f, 1) : new Vector2(0, 1));
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 44f;
        t.Alignment = anchor;
        return t;
    }

    static void Slab(string name, Transform parent, Vector3 center, Vector3 size, Quaternion rotation, Material look, PhysicsMaterial? physics)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = center;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CarMeshes.Box(size);
        r.Material = look;
        r.Static = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.SharedMaterial = physics;
    }

    static void Visual(string name, Transform parent, Vector3 center, Vector3 size, Material look)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = center;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CarMeshes.Box(size);
        r.Material = look;
        r.Static = true;
    }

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

        // Body colliders start above the wheel centres so the wheels' own rays never meet them.
        float wheelY = model.WheelCenterHeight;
        float bodyBottom = wheelY + 0.05f;
        var size = model.BodySize;
        var col = new SceneObject("Collider", car.Transform).AddComponent<BoxCollider>();
        col.Size = new Vector3(size.X, size.Y + 0.1f, size.Z);
        col.Center = new Vector3(0f, bodyBottom + (size.Y + 0.1f) / 2f, 0f);
        var cabinCol = new SceneObject("CabinCollider", car.Transform).AddComponent<BoxCollider>();
        cabinCol.Size = new Vector3(size.X * 0.86f, model.CabinHeight, model.CabinLength);
        cabinCol.Center = new Vector3(0f, bodyBottom + size.Y + 0.1f + model.CabinHeight / 2f, -size.Z * 0.06f);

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

            var wt = CarMeshes.Wheel(label, wheelsRoot, local, model.WheelRadius, model.WheelWidth, tyre, hub,
                CarMeshes.OutboardOffset(x, model.WheelWidth, size));
            Transform? caliper = model.Calipers
                ? CarMeshes.Caliper("Caliper" + label, wheelsRoot, local, model.WheelRadius, model.WheelWidth, x < 0, caliperMat)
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
}
