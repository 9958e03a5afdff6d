/*
 * Builds the menu scene's showroom and the screens for browsing it. BuildShowroom lays out the
 * room, turns the gameplay characters and the catalogue cars into models that each carry a
 * CarInfo, and hands both arrays and both orbit cameras to the MenuManager. BuildGarageScreens
 * then makes the driver, car and mode pages and stores their panels, bars and labels in that same
 * manager. The manager is the shared state and must exist first; the buttons here only name its
 * handlers. The arrays keep the order of NewDriftScene.Characters and CarCatalogue.Garage, so
 * reordering those lists reorders the garage.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Scenes.FrontEndWidgets;
using CityDrift.Game.Assets;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>
/// The garage of "MainMenu": the showroom with its turntable, the character and car models in gameplay's order with
/// their prices and stats, the two orbit cameras, the twin selection screens and the mode panel.
/// </summary>
public static partial class MainMenuScene
{
    public const string TurntableName = "Turntable";
    /// <summary>
    /// Limits handed to both orbit cameras. The walls are centred 15 from the middle and are 10
    /// high, so 14 and 9 lie about a metre inside them, and 0.4 lies just above the floor.
    /// </summary>
    static readonly Vector3 GarageMin = new(-14f, 0.4f, -14f), GarageMax = new(14f, 9f, 14f);

    /// <summary>
    /// Needs only the manager, no canvas. Models and cameras are created active and then switched
    /// off down to one starting state: the first character and CamPlayer on, all else on the
    /// turntable and CamCar off.
    /// </summary>
    static void BuildShowroom(MenuManager mm)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.46f, 0.55f);
        RenderSettings.Fog = false;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = VecX.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var floorMat = new Material(new Color(0.2f, 0.21f, 0.25f), name: "ShowroomFloor");
        var wallMat = new Material(new Color(0.3f, 0.32f, 0.38f), name: "ShowroomWall");
        // Unlit, so the wall strips and the ring round the stand keep this colour whatever the
        // sun's direction or the ambient light.
        var stripMat = new Material(new Color(0.55f, 0.85f, 1f), lit: false, name: "LightStrip");
        var standMat = new Material(new Color(0.55f, 0.57f, 0.62f), name: "Stand");
        var room = new SceneObject("Showroom").Transform;
        CarMeshes.Part("Floor", room, CarMeshes.Box(new Vector3(30f, 0.2f, 30f)), floorMat, new Vector3(0f, -0.1f, 0f));
        CarMeshes.Part("BackWall", room, CarMeshes.Box(new Vector3(30f, 10f, 0.4f)), wallMat, new Vector3(0f, 5f, 15f));
        CarMeshes.Part("LeftWall", room, CarMeshes.Box(new Vector3(0.4f, 10f, 30f)), wallMat, new Vector3(-15f, 5f, 0f));
        CarMeshes.Part("RightWall", room, CarMeshes.Box(new Vector3(0.4f, 10f, 30f)), wallMat, new Vector3(15f, 5f, 0f));
        CarMeshes.Part("FrontWall", room, CarMeshes.Box(new Vector3(30f, 10f, 0.4f)), wallMat, new Vector3(0f, 5f, -15f));
        // The strips hang at heights 2.5, 4.7 and 6.9. At z 14.75 and 0.1 deep they reach back to
        // 14.8, the inner face of the 0.4 thick back wall, so they sit on it without being buried.
        for (int i = 0; i < 3; i++)
            CarMeshes.Part("Strip" + i, room, CarMeshes.Box(new Vector3(26f, 0.15f, 0.1f)), stripMat, new Vector3(0f, 2.5f + i * 2.2f, 14.75f));
        CarMeshes.Part("Stand", room, Primitives.Cylinder(3.2f, 0.2f, 40), standMat, new Vector3(0f, 0f, 0f));
        CarMeshes.Part("StandRing", room, Primitives.Cylinder(3.35f, 0.12f, 40), stripMat, new Vector3(0f, -0.02f, 0f));

        // The turntable is an object of its own, apart from the room and its stand. Characters,
        // cars and both focus points are its children, so whatever moves this transform carries
        // them along while the stand stays put.
        var table = new SceneObject(TurntableName);
        table.Transform.Position = new Vector3(0f, 0.1f, 0f);
        table.AddComponent<PlayerRotate>();

        var people = new SceneObject("Characters", table.Transform).Transform;
        // ToArray runs the lazy Select here, once. Passing the bare query on would build a fresh
        // set of models each time it was enumerated.
        mm.Players = NewDriftScene.Characters.Select(look =>
        {
            var o = new SceneObject(look.Name, people);
            // The half turn points the figure's local +z towards -z, the side on which OrbitCamera
            // places the camera.
            o.Transform.LocalRotation = VecX.Euler(0f, 180f, 0f);
            CharacterFigure.Build(o.Transform, look.Shirt, look.Trousers, look.Skin);
            return Info(o, "City Drift", look.Name, look.Price, look.TopSpeed, look.Grip, look.Brake, look.Acceleration);
        }).ToArray();

        var cars = new SceneObject("Cars", table.Transform).Transform;
        // The scene object is named after the model, while CarInfo.CarName receives the UnlockKey.
        // The two strings have different sources, so one can't be used to look up the other.
        mm.Cars = CarCatalogue.Garage.Select(kind =>
        {
            var o = new SceneObject(kind.Model.Name, cars);
            o.Transform.LocalRotation = VecX.Euler(0f, 150f, 0f);
            CarModel(o.Transform, kind.Model);
            return Info(o, kind.Maker, kind.UnlockKey, kind.Price, kind.TopSpeed, kind.Grip, kind.Brake, kind.Acceleration);
        }).ToArray();
        // Authored with the first character on the stand behind the menu and every car away.
        foreach (var p in mm.Players.Skip(1)) p.SceneObject.SetActive(false);
        // Unlike the characters, no car is skipped: a car left on would stand in the same spot as
        // the first character.
        foreach (var c in mm.Cars) c.SceneObject.SetActive(false);

        // The focus points must have their position before OrbitCamera is called, because it reads
        // the target's world position at once. With the table at 0.1, the player focus ends up at
        // height 1.15 and the car focus at 0.85.
        var playerFocus = new SceneObject("PlayerFocus", table.Transform);
        playerFocus.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var carFocus = new SceneObject("CarFocus", table.Transform);
        carFocus.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        mm.CamPlayer = OrbitCamera("CamPlayer", playerFocus.Transform, 4.6f, 12f, 5f, 35f);
        mm.CamCar = OrbitCamera("CamCar", carFocus.Transform, 7.5f, 18f, 8f, 40f);
        // Both cameras carry the main camera tag and an AudioListener, so only one may be active
        // at a time. The menu starts on the character.
        mm.CamCar.SetActive(false);
    }

    /// <summary>
    /// Characters and cars share this one record, so the manager reads price, lock and the four
    /// stats in the same way for both. Characters get a fixed maker name.
    /// </summary>
    static CarInfo Info(SceneObject model, string maker, string name, int price, float topSpeed, float grip, float brake, float accel)
    {
        var info = model.AddComponent<CarInfo>();
        info.CarCompany = maker;
        info.CarName = name;
        info.CarPrice = price;
        // A price of 0 starts unlocked and any price above 0 starts locked. Only the price decides
        // here; no saved purchase is consulted.
        info.CarLock = price > 0;
        info.TopSpeed = topSpeed;
        info.Grip = grip;
        info.Break = brake;
        info.Acceleration = accel;
        return info;
    }

    /// <summary>A car to look at: gameplay's body and wheels for the same car, resting on the stand, with no physics.</summary>
    static void CarModel(Transform parent, CarSpec model)
    {
        // Materials are made anew for each car, so changing one car's paint leaves the others as
        // they were.
        var paint = new Material(model.Paint, name: model.Name + "Paint");
        var glass = new Material(new Color(0.12f, 0.16f, 0.2f), name: "Glass");
        var trim = new Material(new Color(0.08f, 0.08f, 0.08f), name: "Trim");
        var tyre = new Material(new Color(0.06f, 0.06f, 0.06f), name: "Tyre");
        var hub = new Material(new Color(0.7f, 0.7f, 0.72f), name: "Hub");
        var visual = new SceneObject("Visual", parent).Transform;
        // The body's origin sits 0.05 below hub height: a wheel radius of 0.35 would put it at
        // 0.30. Wheels hang from a sibling object, so this drop doesn't sink them.
        visual.LocalPosition = new Vector3(0f, model.WheelRadius - 0.05f, 0f);
        CarMeshes.Body(visual, model.BodySize, model.CabinLength, model.CabinHeight, paint, glass, trim);
        // Each hub is placed one wheel radius up, so the tyre just touches the stand whatever its
        // size. Left and right are minus and plus HalfTrack, and the axles give z.
        var wheels = new SceneObject("Wheels", parent).Transform;
        foreach (var (label, x, z) in new[]
                 {
                     ("FL", -model.HalfTrack, model.FrontAxle), ("FR", model.HalfTrack, model.FrontAxle),
                     ("RL", -model.HalfTrack, model.RearAxle), ("RR", model.HalfTrack, model.RearAxle),
                 })
            CarMeshes.Wheel(label, wheels, new Vector3(x, model.WheelRadius, z), model.WheelRadius, model.WheelWidth, tyre, hub);
    }

    /// <summary>
    /// The starting place is the target plus a step of the given distance along -z, raised by the
    /// tilt. For the player camera, 4.6 at 12 degrees gives about 0.96 up and 4.50 back, so the eye
    /// is near (0, 2.11, -4.50). The starting tilt should lie between the two tilt limits, as 12
    /// does between 5 and 35.
    /// </summary>
    static SceneObject OrbitCamera(string name, Transform target, float distance, float tilt, float minTilt, float maxTilt)
    {
        var o = new SceneObject(name);
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = new Color(0.1f, 0.11f, 0.15f);
        cam.Fog = false;
        o.AddComponent<AudioListener>();
        var orbit = o.AddComponent<CameraOrbitGarage>();
        orbit.target = target;
        orbit.distance = distance;
        // The same tilt is used for the first placement below, so that the orbit component's own
        // angle and the first picture agree.
        orbit.rotationX = tilt;
        orbit.minVerticalAngle = minTilt;
        orbit.maxVerticalAngle = maxTilt;
        orbit.minBounds = GarageMin;
        orbit.maxBounds = GarageMax;
        // Place it before the first frame, so the first drawn picture already looks at the model.
        o.Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), VecX.Euler(tilt, 0f, 0f));
        // Must follow the placement, since the direction is worked out from where the camera
        // stands now.
        o.Transform.LookAt(target.Position);
        return o;
    }

    /// <summary>
    /// Creates the three pages hidden and fills the manager's fields for them. GarageScreen is
    /// shared by drivers and cars, so its out values are copied into two separate sets of fields
    /// here.
    /// </summary>
    static void BuildGarageScreens(Transform menu, MenuManager mm)
    {
        // The bars come back in caption order: pBars[0] is the bar under STAMINA. Moving a caption
        // without moving the assignment below would put figures under the wrong heading.
        var p = GarageScreen(menu, "PlayerSelection_Panel", "CHOOSE YOUR DRIVER", mm, player: true,
            new[] { "STAMINA", "ABILITY", "REACTION TIME", "SKILL LEVEL" }, out var pBars, out var pLock, out var pUnlock, out var pNotEnough,
            out var pPrice, out var pCoins);
        mm.PlayerSelection_Panel = p;
        (mm.Stamina_fill, mm.Ability_fill, mm.ReactionTime_fill, mm.SkillLevel_fill) = (pBars[0], pBars[1], pBars[2], pBars[3]);
        (mm.PlayerLock, mm.PlayerUnlock, mm.CoinsNotEnough, mm.PlayerPriceText, mm.Player_Coins_text) = (pLock, pUnlock, pNotEnough, pPrice, pCoins);

        // Same contract as the driver's screen: the caption order here has to match the order of
        // the four car fills.
        var c = GarageScreen(menu, "CarSelection_Panel", "CHOOSE YOUR CAR", mm, player: false,
            new[] { "TOP SPEED", "GRIP", "BRAKE", "ACCELERATION" }, out var cBars, out var cLock, out var cUnlock, out var cNotEnough,
            out var cPrice, out var cCoins);
        mm.CarSelection_Panel = c;
        (mm.TopSpeed_fill, mm.Grip_fill, mm.Break_fill, mm.Acceleration_fill) = (cBars[0], cBars[1], cBars[2], cBars[3]);
        (mm.CarLock, mm.CarUnlock, mm.CarCoinsNotEnough, mm.CarPriceText, mm.Car_Coins_text) = (cLock, cUnlock, cNotEnough, cPrice, cCoins);

        // A dimmed page and not a Window, because the card, the coins and the back button are
        // placed against the whole screen.
        var modes = Page(menu, "Modes_Panel", Dim, on: false).Transform;
        Label(modes, "Title", "SELECT MODE", new(0.5f, 1), new(0, -120), new(1000, 110), 80).Bold = true;
        mm.Mode_Coins_text = Coins(modes, "Mode_Coins_text", new(1, 1), new(-40, -120));
        var card = Img(modes, "FreeRoamCard", new(0.5f, 0.5f), new(0, -20), new(620, 520), Dark, HudSprites.Panel).Transform;
        Label(card, "Name", "FREE ROAM", new(0.5f, 1), new(0, -50), new(560, 90), 64, color: Gold).Bold = true;
        Label(card, "Text", "Drive the whole city, drift for coins and take the phone's missions.", new(0.5f, 0.5f), new(0, 20),
            new(540, 160), 36);
        Btn(card, "FreeRoam", "START", new(0.5f, 0), new(0, 50), new(360, 110), Green, mm, nameof(MenuManager.KarvelMode));
        Btn(modes, "Back", "BACK", new(0, 1), new(40, -120), new(220, 90), Blue, mm, nameof(MenuManager.Back_To_CarSelection));
        mm.Modes_Panel = modes.SceneObject;
    }

    /// <summary>One garage screen: title, arrows, stats, price, the buy group (locked), the select group (unlocked).</summary>
    static SceneObject GarageScreen(Transform menu, string name, string title, MenuManager mm, bool player, string[] captions,
        out Image[] bars, out SceneObject locked, out SceneObject unlocked, out SceneObject notEnough, out Text price, out Text coins)
    {
        var page = Page(menu, name, on: false).Transform;
        Label(page, "Title", title, new(0.5f, 1), new(0, -110), new(1100, 100), 72).Bold = true;
        // This label's name depends on the page name, while the other choices in this method
        // follow the player flag. The two arguments must therefore agree, and renaming the
        // driver's panel means changing this test too.
        coins = Coins(page, name == "PlayerSelection_Panel" ? "Player_Coins_text" : "Car_Coins_text", new(1, 1), new(-40, -120));
        var back = Btn(page, "Back", "BACK", new(0, 1), new(40, -120), new(220, 90), Blue, mm,
            player ? nameof(MenuManager.Back_To_MainMenu) : nameof(MenuManager.Back_To_PlayerSelection));
        // Back on the main menu the stand shows the character on show again, as it did before Play.
        if (player) back.OnClick.AddCall(mm, nameof(MenuManager.Initialize_Player));
        // Btn gives every button the rounded face, so the arrow sprite has to be set after the
        // call. The label stays empty because the arrow says it all.
        var prev = Btn(page, "Prev", "", new(0.5f, 0.5f), new(-420, 60), new(120, 120), Grey, mm,
            player ? nameof(MenuManager.PrevPlayer) : nameof(MenuManager.PrevCar));
        ((Image)prev.TargetGraphic!).Sprite = HudSprites.Arrow(false);
        var next = Btn(page, "Next", "", new(0.5f, 0.5f), new(420, 60), new(120, 120), Grey, mm,
            player ? nameof(MenuManager.NextPlayer) : nameof(MenuManager.NextCar));
        ((Image)next.TargetGraphic!).Sprite = HudSprites.Arrow(true);

        var stats = Img(page, "Stats", new(0, 0), new(40, 40), new(640, 330), Dark, HudSprites.Panel).Transform;
        // One colour for each bar. A fifth caption would index past the end of this array and
        // throw.
        var colors = new[] { new Color(0.3f, 0.8f, 0.4f), new Color(0.3f, 0.65f, 1f), new Color(1f, 0.6f, 0.2f), new Color(0.9f, 0.3f, 0.5f) };
        // Rows start at -30, -102, -174 and -246, which fits four into the 330 high panel. ToArray
        // builds the bars now, in caption order.
        bars = captions.Select((caption, i) => Bar(stats, "Bar" + i, caption, new(30, -30 - i * 72), colors[i])).ToArray();

        // Neither this buy group nor the select group below is switched off here; choosing between
        // them is left to the code that holds the two references.
        locked = Group(page, player ? "PlayerLock" : "CarLock", new(0.5f, 0), new(120, 50), new(620, 130));
        Img(locked.Transform, "LockIcon", new(0, 0.5f), new(0, 0), new(100, 100), Gold, MenuArt.Lock).RaycastTarget = false;
        var buy = Btn(locked.Transform, "Buy", "", new(1, 0.5f), new(0, 0), new(480, 120), Gold.WithAlpha(0.95f), mm,
            player ? nameof(MenuManager.BuyPlayer) : nameof(MenuManager.BuyCar));
        buy.SceneObject.Transform.Find("Text")!.GetComponent<Text>()!.Value = "";
        // The icon ignores presses, so one aimed at the coin still reaches the buy button beneath
        // it.
        Img(buy.Transform, "Coin", new(0, 0.5f), new(30, 0), new(70, 70), Color.White, HudSprites.Coin).RaycastTarget = false;
        Label(buy.Transform, "Caption", "BUY", new(0, 0.5f), new(120, 0), new(140, 100), 48, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.1f)).Bold = true;
        // The price label sits inside the buy button, so it disappears together with the locked
        // group. The "0" is only a starting text.
        price = Label(buy.Transform, player ? "PlayerPriceText" : "CarPriceText", "0", new(1, 0.5f), new(-30, 0), new(200, 100), 52,
            TextAnchor.MiddleRight, new Color(0.1f, 0.1f, 0.1f));
        price.Bold = true;

        unlocked = Group(page, player ? "PlayerUnlock" : "CarUnlock", new(0.5f, 0), new(0, 50), new(480, 130));
        Btn(unlocked.Transform, "Select", "SELECT", new(0.5f, 0.5f), Vector2.Zero, new(480, 120), Green, mm,
            player ? nameof(MenuManager.SelectPlayer) : nameof(MenuManager.SelectCar));

        // A child of this garage page, so it can't show once the page is hidden. It has no button
        // of its own, so closing it is also up to the holder of notEnough.
        var w = Window(page, player ? "CoinsNotEnough" : "CarCoinsNotEnough", new(820, 320));
        Label(w, "Title", "NOT ENOUGH COINS", new(0.5f, 1), new(0, -60), new(760, 90), 60, color: Red.WithAlpha(1f)).Bold = true;
        Label(w, "Text", "Drift, collect coins or watch a video in the shop.", new(0.5f, 0), new(0, 70), new(760, 70), 36);
        // Hands out the dimmer page and not the inner box: switching only the box off would leave
        // the dimmer covering the screen.
        notEnough = PageOf(w);
        return page.SceneObject;
    }
}
