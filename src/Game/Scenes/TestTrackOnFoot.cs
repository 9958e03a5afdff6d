using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;
using CityDrift.Game.Character;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Scenes;

/// <summary>
/// The on-foot corner of "TestTrack": a walkable yard with steps, a ramp, walls and a low roof, the walking
/// character with its swipe camera, the on-screen joystick and hold buttons, and the minimap. A key switches the
/// track between driving the car and walking, standing in for getting in and out.
/// </summary>
public static class TestTrackOnFoot
{
    /// <summary>Centre of the yard: a corner of the asphalt that no car test drives through.</summary>
    public static readonly Vector3 Yard = new(-75f, 0f, 150f);
    /// <summary>A little above the ground: a capsule placed exactly touching it starts stuck in it.</summary>
    public static readonly Vector3 PlayerStart = Yard + new Vector3(0f, 0.05f, -5f);
    /// <summary>The low roof: its underside is this high, 0.4 metres over the character's head.</summary>
    public const float CeilingUnderside = 2.2f;
    public static readonly Vector3 CeilingCentre = Yard + new Vector3(0f, CeilingUnderside + 0.15f, -1.5f);
    public const float StepRise = 0.25f, StepDepth = 0.6f;
    public const int StepCount = 4;
    public const float RampAngle = 15f;

    public const float CharacterHeight = Walker.Height, CharacterRadius = Walker.Radius;
    /// <summary>The layer only the minimap camera draws.</summary>
    public const int MinimapLayer = 9;
    public const KeyCode SwitchKey = OnFootSwitch.DefaultKey;

    public const string PlayerName = "Player", RigName = "OnFootCamera", MinimapName = "MinimapCamera", ControlsName = "OnFootControls";

    /// <summary>Adds the on-foot set to the track. <paramref name="car"/> and <paramref name="carCamera"/> are what driving uses.</summary>
    public static OnFootSwitch AddOnFoot(SceneObject car, SceneObject carCamera, bool walking = false)
    {
        BuildYard();
        var player = BuildCharacter();
        var rig = BuildRig(player.Transform);
        var (controls, joystick, jump, run) = BuildControls();
        var tpc = player.GetComponent<ThirdPersonController>()!;
        tpc.joystick = joystick;
        tpc.Jump = jump;
        tpc.Run = run;
        tpc.camera = rig.GetComponentInChildren<Camera>(includeInactive: true);
        var minimap = BuildMinimap(player.Transform);

        var sw = new SceneObject("OnFootSwitch").AddComponent<OnFootSwitch>();
        sw.car = car;
        sw.carCamera = carCamera;
        sw.character = tpc;
        sw.rig = rig;
        sw.controls = controls;
        sw.minimap = minimap;
        sw.SetWalking(walking);
        return sw;
    }

    static void BuildYard()
    {
        var concrete = new Material(new Color(0.72f, 0.7f, 0.66f), name: "YardConcrete");
        var brick = new Material(new Color(0.62f, 0.33f, 0.26f), name: "Brick");
        var roof = new Material(new Color(0.3f, 0.42f, 0.5f), name: "Roof");
        var yard = new SceneObject("Yard").Transform;

        // Steps up to a platform as high as the top of the ramp.
        float top = StepRise * StepCount;
        for (int i = 0; i < StepCount; i++)
        {
            float h = StepRise * (i + 1);
            Block("Step" + i, yard, Yard + new Vector3(-3f, h / 2f, 2f + StepDepth * (i + 0.5f)), new Vector3(3f, h, StepDepth), Quaternion.Identity, concrete);
        }
        float platformZ = 2f + StepDepth * StepCount;
        Block("Platform", yard, Yard + new Vector3(0f, top / 2f, platformZ + 1.5f), new Vector3(9f, top, 3f), Quaternion.Identity, concrete);

        // The ramp climbs along +z to the platform's edge.
        float length = top / MathF.Sin(RampAngle * MathX.Deg2Rad);
        var rot = VecX.Euler(-RampAngle, 0f, 0f);
        var up = Vector3.Transform(VecX.Up, rot);
        float run = top / MathF.Tan(RampAngle * MathX.Deg2Rad);
        var mid = Yard + new Vector3(3f, top / 2f, platformZ - run / 2f);
        Block("Ramp", yard, mid - up * 0.15f, new Vector3(3f, 0.3f, length), rot, concrete);

        Block("WallBack", yard, Yard + new Vector3(0f, 1.25f, platformZ + 3.25f), new Vector3(13f, 2.5f, 0.5f), Quaternion.Identity, brick);
        Block("WallLeft", yard, Yard + new Vector3(-6.25f, 1.25f, -2f), new Vector3(0.5f, 2.5f, 14f), Quaternion.Identity, brick);
        Block("WallRight", yard, Yard + new Vector3(6.25f, 1.25f, -2f), new Vector3(0.5f, 2.5f, 14f), Quaternion.Identity, brick);

        // A low roof over the way to the steps, on two posts at its back, open toward the start.
        Block("LowCeiling", yard, CeilingCentre, new Vector3(4f, 0.3f, 4f), Quaternion.Identity, roof);
        for (int s = -1; s <= 1; s += 2)
            Block("Post" + (s < 0 ? "L" : "R"), yard, new Vector3(CeilingCentre.X + s * 1.85f, CeilingUnderside / 2f, CeilingCentre.Z + 1.85f),
                new Vector3(0.3f, CeilingUnderside, 0.3f), Quaternion.Identity, brick);
    }

    static void Block(string name, Transform parent, Vector3 centre, Vector3 size, Quaternion rotation, Material look)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.Material = look;
        r.Static = true;
        o.AddComponent<BoxCollider>().Size = size;
    }

    static SceneObject BuildCharacter()
    {
        var player = Walker.Build(PlayerName, PlayerStart).SceneObject;
        CharacterFigure.Build(player.Transform, new Color(0.9f, 0.45f, 0.1f), new Color(0.15f, 0.2f, 0.35f), new Color(0.87f, 0.68f, 0.55f));
        CharacterFigure.MinimapMarker(player.Transform, MinimapLayer, new Color(1f, 0.85f, 0.1f));
        return player;
    }

    /// <summary>The swipe camera: a pivot over the character with the camera behind and above it, looking down a little.</summary>
    static SceneObject BuildRig(Transform player)
    {
        var rig = new SceneObject(RigName);
        rig.Transform.Position = player.Position + new Vector3(0f, 1.6f, 0f);
        var mcc = rig.AddComponent<MobileCameraController>();
        mcc.player = player;
        var camObj = new SceneObject("Camera", rig.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = new Vector3(0f, 0.9f, -4.2f);
        camObj.Transform.LocalRotation = VecX.Euler(14f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.CullingMask = ~(1 << MinimapLayer);
        return rig;
    }

    static SceneObject BuildMinimap(Transform player)
    {
        var o = new SceneObject(MinimapName);
        o.Transform.Position = new Vector3(player.Position.X, 40f, player.Position.Z);
        o.Transform.Rotation = VecX.Euler(90f, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.Rect = new Rect(0.78f, 0.45f, 0.2f, 0.36f);
        cam.Depth = 1f;
        cam.Fog = false;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        o.AddComponent<MinimapFollow>().target = player;
        return o;
    }

    static (SceneObject canvas, FixedJoystick joystick, ButtonPressed jump, ButtonPressed run) BuildControls()
    {
        var canvas = Canvas.Create(ControlsName, 5);
        var disc = Sprite.Disc("JoystickDisc", 128);
        var ring = UI.CreateImage(canvas.Transform, "Joystick", Vector2.Zero, new Vector2(110f, 110f), new Vector2(340f, 340f),
            new Color(1f, 1f, 1f, 0.28f), disc);
        var knob = UI.CreateImage(ring.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f),
            new Color(1f, 1f, 1f, 0.75f), disc);
        knob.RaycastTarget = false;
        var joystick = ring.SceneObject.AddComponent<FixedJoystick>();
        joystick.Handle = knob.Rect;
        // W/A/S/D push the stick: a key presses one of eight invisible spots on its rim.
        var keys = new SceneObject("Keys", canvas.Transform).AddComponent<NewDriftKeys>();
        keys.joystickKeys = Enumerable.Range(0, 8).Select(i =>
        {
            float a = i * MathF.PI / 4f;
            return UI.CreateImage(ring.Transform, "Key" + i, new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * 168f,
                new Vector2(4f, 4f), Color.White.WithAlpha(0f)).SceneObject;
        }).ToArray();

        ButtonPressed Hold(string name, string label, Vector2 at, float size, Color color)
        {
            var img = UI.CreateImage(canvas.Transform, name, new Vector2(1f, 0f), at, new Vector2(size, size), color, disc);
            var text = UI.CreateLabel(img.Transform, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, 60f));
            text.Alignment = TextAnchor.MiddleCenter;
            text.FontSize = 40f;
            return img.SceneObject.AddComponent<ButtonPressed>();
        }

        var jump = Hold("Jump", "JUMP", new Vector2(-110f, 110f), 200f, new Color(0.2f, 0.6f, 0.95f, 0.7f));
        var run = Hold("Run", "RUN", new Vector2(-360f, 90f), 170f, new Color(0.95f, 0.5f, 0.15f, 0.7f));
        // On a desktop the hold buttons also answer to keys.
        OnScreenKeys.Bind(KeyCode.Space, jump.SceneObject);
        OnScreenKeys.Bind(KeyCode.LeftShift, run.SceneObject);
        NewDriftScene.KeyBadge(ring.SceneObject, "WASD");
        NewDriftScene.KeyBadge(jump.SceneObject, "Space");
        NewDriftScene.KeyBadge(run.SceneObject, "Shift");
        return (canvas.SceneObject, joystick, jump, run);
    }
}
