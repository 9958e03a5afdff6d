using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Vehicles.CarCatalogue;
using CityDrift.Game.Assets;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>
/// "TestTrack": a test drive of the car physics. Flat asphalt, a grass field with its own grip and drag, a ramp, a
/// 10-degree slope and a few walls; four cars of different tuning, switched with Tab, PageDown and PageUp. The
/// track starts in the sedan; see <see cref="TestTrackExtras"/> for the tester's keys.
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

    public static void Build()
    {
        // A car's bodywork slides along what it hits, but not along the ground: on its side or roof it scrapes to a stop.
        var asphaltPm = new PhysicsMaterial("Asphalt") { FrictionCombine = PhysicsMaterialCombine.Maximum };
        var grassPm = new PhysicsMaterial("Grass") { FrictionCombine = PhysicsMaterialCombine.Maximum };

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

        // Every car kind, side by side in the switcher's order: Tab runs sedan, sports car, SUV, drift car (the
        // sedan in the middle, the sports car to its left, the rest to its right, 6 m apart).
        var cars = Cars.Select((model, i) => BuildCar(model, new Vector3(i == 1 ? -6f : 6f * Math.Max(i - 1, 0), 0.1f, 0f), 0f)).ToArray();
        foreach (var car in cars) Drive(car.SceneObject);

        var cam = new SceneObject("ChaseCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var switcher = TestTrackExtras.AddVehicleExtras(cars, cam);
        TestTrackOnFoot.AddOnFoot(cars[0].SceneObject, cam).vehicles = switcher;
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
        // The angle hides with the icon when the drift ends.
        gm.driftText = Label(icon.Transform, "DriftText", new Vector2(250, -10), TextAnchor.UpperCenter, "");
        // Under the coins: the telemetry table takes the top left.
        gm.totalDriftText = Label(canvas, "TotalDriftText", new Vector2(1860, 980), TextAnchor.UpperRight, "0");

        var missionDrifts = Label(canvas, "MissionDriftText", new Vector2(1860, 920), TextAnchor.UpperRight, "");
        // What the three numbers are, to their left.
        foreach (var (name, y, text) in new[] { ("CoinsCaption", 1040f, "coins"), ("TotalDriftCaption", 980f, "drifts"), ("MissionDriftCaption", 920f, "drifts this run") })
        {
            var caption = Label(canvas, name, new Vector2(1650, y), TextAnchor.UpperRight, text);
            caption.FontSize = 32f;
            caption.Color = new Color(0.8f, 0.82f, 0.86f);
        }
        var hint = Label(canvas, "SwitchHint", new Vector2(960, 70), TextAnchor.UpperCenter, "Tab / PageDown: next car    PageUp: previous car    F: walk");
        hint.FontSize = 28f;
        hint.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1100, 50);
        gm.Missions = new[] { new GameManager.Mission { IsDriftLevel = true, DriftText = missionDrifts } };
        gm.CurrentMission = 0;
        return gm;
    }

    static Text Label(Canvas canvas, string name, Vector2 at, TextAnchor anchor, string text) => Label(canvas.Transform, name, at, anchor, text);

    static Text Label(Transform parent, string name, Vector2 at, TextAnchor anchor, string text)
    {
        var o = new SceneObject(name, parent);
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
}
