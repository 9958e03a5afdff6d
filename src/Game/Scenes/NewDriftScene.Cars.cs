using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;
using CityDrift.Game.Character;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>The walking characters, the drivable cars (the garage's four, the parked ones, the offered ones) and the cameras.</summary>
public static partial class NewDriftScene
{
    /// <summary>Only the minimap camera draws this layer.</summary>
    public const int MinimapLayer = 9;
    public const float CharacterHeight = Walker.Height, CharacterRadius = Walker.Radius;

    /// <summary>Where play starts: the character a few steps from the chosen car, parked by the kerb.</summary>
    public static readonly Vector3 PlayerStart = new(-1.5f, 0.05f, 2f);
    public static readonly Vector3 GarageCarSpot = new(4f, 0f, 8f);

    /// <summary>
    /// A selectable character, whole: name and colours (shirt, trousers, skin), and how the garage sells it (price,
    /// and the stat bars from 0 to 1 it shows beside it).
    /// </summary>
    public sealed record CharacterLook(string Name, Color Shirt, Color Trousers, Color Skin,
        int Price, float TopSpeed, float Grip, float Brake, float Acceleration);

    /// <summary>The characters in the order the garage lists them (the stored "PlayerSelected" is an index into it).</summary>
    public static readonly CharacterLook[] Characters =
    {
        new("Alex", new Color(0.9f, 0.45f, 0.1f), new Color(0.15f, 0.2f, 0.35f), new Color(0.87f, 0.68f, 0.55f),
            Price: 0, TopSpeed: 0.6f, Grip: 0.55f, Brake: 0.5f, Acceleration: 0.45f),
        new("Sam", new Color(0.2f, 0.62f, 0.3f), new Color(0.3f, 0.25f, 0.2f), new Color(0.55f, 0.38f, 0.26f),
            Price: 1500, TopSpeed: 0.75f, Grip: 0.7f, Brake: 0.65f, Acceleration: 0.6f),
        new("Kim", new Color(0.55f, 0.3f, 0.75f), new Color(0.12f, 0.12f, 0.14f), new Color(0.95f, 0.8f, 0.68f),
            Price: 3000, TopSpeed: 0.9f, Grip: 0.85f, Brake: 0.85f, Acceleration: 0.8f),
    };

    /// <summary>The cars the offer panels show, one per panel.</summary>
    public static readonly CarSpec[] OfferCars =
    {
        CarCatalogue.Sports with { Name = "OfferSports", Paint = new Color(0.1f, 0.1f, 0.12f) },
        CarCatalogue.Drift with { Name = "OfferDrift", Paint = new Color(0.9f, 0.3f, 0.6f) },
        CarCatalogue.Suv with { Name = "OfferSUV", Paint = new Color(0.85f, 0.85f, 0.88f) },
    };

    /// <summary>Cars parked around the city that the distance activator switches on near the player; standing on the road (y 0).</summary>
    public static readonly (CarSpec model, Vector3 at, float yaw)[] ParkedCars =
    {
        (CarCatalogue.Sedan with { Name = "ParkedSedan", Paint = new Color(0.7f, 0.12f, 0.12f) }, new Vector3(-4f, 0f, 30f), 180f),
        (CarCatalogue.Suv with { Name = "ParkedSUV", Paint = new Color(0.2f, 0.25f, 0.3f) }, new Vector3(40f, 0f, 4f), 90f),
        (CarCatalogue.Drift with { Name = "ParkedDrift", Paint = new Color(0.3f, 0.8f, 0.9f) }, new Vector3(-114f, 0f, -84f), 0f), // on the plaza, clear of the drift mission's line
        (CarCatalogue.Sedan with { Name = "ParkedTaxi", Paint = new Color(0.95f, 0.8f, 0.1f) }, new Vector3(124f, 0f, 96f), 0f),
        (CarCatalogue.Sports with { Name = "ParkedSports", Paint = new Color(0.95f, 0.95f, 0.95f) }, new Vector3(-132f, 0f, 150f), 180f),
        (CarCatalogue.Suv with { Name = "ParkedVan", Paint = new Color(0.45f, 0.3f, 0.2f) }, new Vector3(60f, 0f, -170f), 0f),
    };

    sealed class Cast
    {
        public SceneObject[] People = Array.Empty<SceneObject>();
        public SceneObject[] Garage = Array.Empty<SceneObject>();
        public SceneObject[] Parked = Array.Empty<SceneObject>();
        public SceneObject[] Offered = Array.Empty<SceneObject>();
        public SceneObject CharacterCamera = null!, CarCamera = null!, Minimap = null!;
        public Camera FootCamera = null!;
    }

    static Cast BuildCast(Hud hud)
    {
        var cast = new Cast();
        cast.CharacterCamera = BuildFootRig(out cast.FootCamera);
        cast.People = Characters.Select((c, i) => BuildCharacter(c, hud, cast.FootCamera)).ToArray();

        var ramp = RampShape("Ramp", 6f, 1.1f, 4f, template: true);
        CarCatalogue.AddGroundEffects();
        cast.Garage = CarCatalogue.Garage.Select((k, i) => BuildDrivable(k.Model with { Name = "Car" + i + k.Model.Name }, GarageCarSpot, 0f, ramp)).ToArray();
        cast.Parked = ParkedCars.Select(p => BuildDrivable(p.model, p.at, p.yaw, ramp)).ToArray();
        cast.Offered = OfferCars.Select((s, i) => BuildDrivable(s, GarageCarSpot + new Vector3(0f, 0f, 12f + 8f * i), 0f, ramp)).ToArray();
        foreach (var c in cast.Offered) c.SetActive(false);

        cast.CarCamera = BuildCarCamera();
        cast.Minimap = BuildMinimap();
        return cast;
    }

    static SceneObject BuildCharacter(CharacterLook look, Hud hud, Camera footCamera)
    {
        // Facing the car by the kerb.
        var tpc = Walker.Build(look.Name, PlayerStart, yaw: 40f);
        var player = tpc.SceneObject;
        tpc.joystick = hud.Joystick;
        tpc.Jump = hud.Jump;
        tpc.Run = hud.Run;
        tpc.camera = footCamera;
        player.AddComponent<TriggerObjects>();
        CharacterFigure.Build(player.Transform, look.Shirt, look.Trousers, look.Skin);
        CharacterFigure.MinimapMarker(player.Transform, MinimapLayer, new Color(1f, 0.85f, 0.1f));
        return player;
    }

    /// <summary>The swipe camera: a pivot over the character with the camera behind and above it.</summary>
    static SceneObject BuildFootRig(out Camera camera)
    {
        var rig = new SceneObject("CharacterCamera");
        rig.Transform.Position = PlayerStart + new Vector3(0f, 1.6f, 0f);
        rig.AddComponent<MobileCameraController>().initialRotX = 40f;
        var camObj = new SceneObject("Camera", rig.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = new Vector3(0f, 0.9f, -4.6f);
        camObj.Transform.LocalRotation = VecX.Euler(12f, 0f, 0f);
        camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.CullingMask = ~(1 << MinimapLayer);
        camObj.AddComponent<AudioListener>();
        return rig;
    }

    static SceneObject BuildCarCamera()
    {
        var o = new SceneObject("CarCamera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = GarageCarSpot + new Vector3(0f, 3f, -7f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.CullingMask = ~(1 << MinimapLayer);
        o.AddComponent<AudioListener>();
        var rig = o.AddComponent<VehicleCameraController>();
        rig.mode = VehicleCameraController.Mode.AttachTo;
        // Authored on foot: the car camera waits switched off.
        o.SetActive(false);
        return o;
    }

    static SceneObject BuildMinimap()
    {
        var o = new SceneObject("MinimapCamera");
        o.Transform.Position = new Vector3(PlayerStart.X, 90f, PlayerStart.Z);
        o.Transform.Rotation = VecX.Euler(90f, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        // Its viewport is the HUD's minimap frame (ViewportFromRect), placed before the first draw.
        cam.Depth = 1f;
        cam.Fog = false;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        // The map creeps along under the player: a new picture every third frame is enough.
        cam.RedrawEvery = 3;
        o.AddComponent<MinimapFollow>();
        return o;
    }

    /// <summary>
    /// One drivable car: the shared car assembly, then what the gameplay needs of it: the entry trigger, the seat,
    /// the map marker, one seated figure per character, the nitro flames, the ramp and its drop point. Parked.
    /// </summary>
    static SceneObject BuildDrivable(CarSpec model, Vector3 at, float yaw, SceneObject rampTemplate)
    {
        var vc = CarCatalogue.BuildCar(model, at, yaw);
        CarCatalogue.AddCarExtras(vc, driven: false);
        var car = vc.SceneObject;
        // The reset button resets the car; a key on every parked car would reset them all.
        car.GetComponent<VehicleStandardInput>()!.resetVehicleKey = KeyCode.None;
        car.AddComponent<VehicleNitro>();
        car.AddComponent<AirStraightFall>().wheelColliders = vc.wheels.Select(w => w.wheelCollider).ToArray();
        var size = model.BodySize;

        var pick = car.AddComponent<PickCar>();
        var trigger = new SceneObject("EnterTrigger", car.Transform);
        trigger.Tag = "hitCar";
        trigger.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X + 3f, 2.4f, size.Z + 1.5f);
        pick.EnterTrigger = trigger;

        // The seat is kept switched off: the character parented to it drops out of the world until it gets out.
        var sit = new SceneObject("Sit", car.Transform);
        sit.Transform.LocalPosition = new Vector3(-0.38f, 0.6f, -0.1f);
        sit.SetActive(false);
        pick.Sit = sit;

        var marker = CharacterFigure.MinimapMarker(car.Transform, MinimapLayer, new Color(0.2f, 0.9f, 1f));
        marker.Name = "MapIndicator";
        marker.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        marker.Transform.LocalScale = new Vector3(2.5f, 1f, 2.5f);
        marker.SetActive(false);
        pick.MapIndicator = marker;

        pick.SitPlayer = Characters.Select((c, i) => SeatedFigure(car.Transform, model, c, i)).ToArray();
        pick.NitroParticles = new[] { Flame(car.Transform, -0.4f, size), Flame(car.Transform, 0.4f, size) };
        pick.rampPrefab = rampTemplate;
        var drop = new SceneObject("RampPoint", car.Transform);
        drop.Transform.LocalPosition = new Vector3(0f, -0.1f, size.Z / 2f + 3f);
        pick.carTransform = drop.Transform;

        pick.ExitCar();
        return car;
    }

    static SceneObject? SeatedFigure(Transform car, CarSpec model, CharacterLook look, int i)
    {
        var o = new SceneObject("Driver" + i, car);
        var (hipY, scale) = SeatFit(model);
        o.Transform.LocalPosition = new Vector3(-0.38f, hipY - CharacterFigure.HipHeight * scale, -0.15f);
        o.Transform.LocalScale = new Vector3(scale, scale, scale);
        var pose = CharacterFigure.Build(o.Transform, look.Shirt, look.Trousers, look.Skin);
        // Seated: legs forward, the pose held.
        pose.Enabled = false;
        pose.leftLeg!.LocalRotation = VecX.Euler(-90f, 0f, 0f);
        pose.rightLeg!.LocalRotation = VecX.Euler(-90f, 0f, 0f);
        pose.leftArm!.LocalRotation = VecX.Euler(-60f, 0f, 0f);
        pose.rightArm!.LocalRotation = VecX.Euler(-60f, 0f, 0f);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Hip height and scale of a seated figure whose head stays under the roof: on a cushion above the floor, sunk
    /// lower in a low car, and a little smaller where even that is not enough.
    /// </summary>
    internal static (float hipY, float scale) SeatFit(CarSpec model)
    {
        const float Headroom = 0.06f, Cushion = 0.28f, LowestCushion = 0.12f;
        float seatedHeight = CharacterFigure.TorsoLength + 0.06f + 2f * CharacterFigure.HeadRadius;
        float scale = 0.85f;
        float top = model.RoofHeight - Headroom;
        float hip = MathF.Min(model.FloorHeight + Cushion, top - seatedHeight * scale);
        if (hip < model.FloorHeight + LowestCushion)
        {
            hip = model.FloorHeight + LowestCushion;
            scale = (top - hip) / seatedHeight;
        }
        return (hip, scale);
    }

    static SceneObject? Flame(Transform car, float x, Vector3 size)
    {
        var o = new SceneObject(x < 0 ? "NitroFlameL" : "NitroFlameR", car);
        o.Transform.LocalPosition = new Vector3(x, 0.45f, -size.Z / 2f - 0.1f);
        // Emitting backwards out of the exhaust.
        o.Transform.LocalRotation = VecX.Euler(0f, 180f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 60f;
        ps.StartLifetime = 0.25f;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.35f;
        ps.EndSizeScale = 0.3f;
        ps.ConeAngle = 8f;
        ps.MaxParticles = 40;
        ps.StartColor = new Color(0.35f, 0.65f, 1f, 0.9f);
        o.SetActive(false);
        return o;
    }
}
