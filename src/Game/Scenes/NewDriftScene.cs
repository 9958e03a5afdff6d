/*
 * Assembles the gameplay scene and hands it to the GameManager. Build creates the controller
 * first, then the city, HUD, cast and missions, each step using what earlier ones returned, and
 * Wire copies the results into the controller's fields. Only then can ClampStoredIndexes and
 * CheckLists run, since both read the lists Wire has filled: the first mends stored selections,
 * the second reports broken rules as text. BuildCoinEffect and BuildKeys connect further
 * components to the HUD.
 */
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Assets;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>
/// "NewDrift", the gameplay scene: the city, the characters and cars, the HUD and the missions, wired to the gameplay
/// controller. Authored on foot. At load it checks its lists against the stored indexes and clamps any index that
/// has no entry, with a log line, so that a stale preference cannot break the start-up.
/// </summary>
public static partial class NewDriftScene
{
    public const string SceneName = "NewDrift";
    /// <summary>The city's layout repeats from this seed.</summary>
    public const int LayoutSeed = 7;

    public static void Build()
    {
        // The facade first: its first frame checks the preloaded interstitial before the controller's shows it.
        new SceneObject("AdsControl").AddComponent<AdsControl>();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.Mobile_Input = true;

        // A Random with a fixed seed gives the same sequence on each run. Changing the seed, or
        // the number or order of draws made from it, changes what follows in the city, while the
        // missions' gates and spawns are fixed coordinates that do not move with it.
        var city = BuildCity(new Random(LayoutSeed));
        var hud = BuildHud(gm);
        var cast = BuildCast(hud);
        var missions = BuildMissions(hud, gm);
        // Has to follow the four builders, whose results it passes on, and precede the clamping
        // and checking below, which read list lengths from the controller.
        Wire(gm, hud, cast, city, missions);
        BuildCoinEffect(hud);
        BuildKeys(hud);
        hud.MinimapFrame.AddComponent<ViewportFromRect>().Target = cast.Minimap.GetComponent<Camera>();
        AdsUiSceneParts.AddToGameplay(cast.CharacterCamera.GetComponentInChildren<Camera>()); // the camera that renders at the start

        // Must come before the minimap line at the end, which uses the stored character as an
        // index into PersonPlayers.
        ClampStoredIndexes(gm);
        // Broken rules are logged and not thrown, so the build carries on and a single start can
        // name several of them.
        foreach (var problem in CheckLists(gm)) Log.Error("NewDrift: " + problem);
        // The minimap follows the character the start-up will choose.
        cast.Minimap.GetComponent<MinimapFollow>()!.target = gm.PersonPlayers[Selections.Character].Transform;
    }

    /// <summary>
    /// Mostly plain reference copies, whose order does not matter. What it creates itself is the
    /// distance activator, the SaveSpawn transform and the three audio sources. A new controller
    /// field that needs a scene object is filled here, and a matching rule belongs in CheckLists.
    /// </summary>
    static void Wire(GameManager gm, Hud hud, Cast cast, City city, GameManager.Mission[] missions)
    {
        gm.PersonPlayers = cast.People;
        var activator = new SceneObject("DistanceActivator").AddComponent<DistanceActivator>();
        activator.Cars = cast.Parked;
        // ToArray takes a snapshot, so a gate added to the city's collection after this point
        // would not reach the activator.
        activator.CheckpointSpeed = city.Gates.ToArray();
        gm._distanceActivator = activator;
        // Despite the name, Players holds the cars and is indexed by the stored car; the people on
        // foot are in PersonPlayers, indexed by the stored character.
        gm.Players = cast.Garage;
        gm._vehicleCameraController = cast.CarCamera.GetComponent<VehicleCameraController>();
        gm.CarControls = hud.CarControls;
        gm.CarCamera = cast.CarCamera;
        gm.CharacterControls = hud.CharacterControls;
        gm.CharacterCamera = cast.CharacterCamera;
        gm.DoorEnter = hud.DoorEnter;
        gm.DoorExit = hud.DoorExit;
        gm.Nitrohand = hud.NitroHint;
        gm.nitroAd_Text = hud.NitroAdText;
        gm.Coins = hud.Coins;
        gm.DritfIcon = hud.DriftIcon;
        gm.driftText = hud.DriftText;
        gm.totalDriftText = hud.TotalDriftText;
        gm.Pause_Panel = hud.Pause;
        gm.FuelFill_Panel = hud.FuelPanel;
        gm.MissionComplete_Panel = hud.Complete;
        gm.MissionFailed_Panel = hud.Failed;
        gm.WaterFailed_Panel = hud.Water;
        gm.Loading_Panel = hud.Loading;
        gm.RampButon = hud.RampButton;
        gm.FuelFill = hud.FuelGauge;
        gm.Track1_img = hud.Track1Mark;
        gm.Track2_img = hud.Track2Mark;
        gm.SteerControls = hud.SteerControls;
        gm.SteeringWheel = hud.Wheel;
        gm.LeftRightControls = hud.LeftRightControls;
        gm.Leftbtn = hud.Left;
        gm.Rightbtn = hud.Right;
        gm.mobile = hud.Phone;
        // One picture per mission, made from the mission's index, so three missions ask for
        // pictures 0, 1 and 2. The list therefore grows with MissionLayouts, and
        // HudSprites.MissionPicture must be able to serve each new index.
        gm.mobile_sprite = Enumerable.Range(0, missions.Length).Select(HudSprites.MissionPicture).ToArray();
        gm.TimeLeft = hud.TimeLeft;
        gm.OfferPanel = hud.Offers;
        gm.OfferPanelCars = cast.Offered;
        gm.Missions = missions;
        gm.SaveSpawn = new SceneObject("SaveSpawn").Transform;
        gm.Speed = hud.SpeedPanel;
        gm.SpeedText = hud.SpeedText;
        gm.RewardText = hud.RewardText;
        gm.Setting_Panel = hud.Settings;
        gm.SoundSlider = hud.Volume;
        gm.Graphicsbtn = hud.Graphics;
        gm.Controlsbtn = hud.Controls;

        var sounds = gm.SceneObject;
        gm.Button_Sound = Source(sounds, "ButtonSound", HudSounds.Click, loop: false);
        gm.Track1_Sound = Source(sounds, "Track1", MusicLoops.TrackOne, loop: true);
        gm.Track2_Sound = Source(sounds, "Track2", MusicLoops.TrackTwo, loop: true);
    }

    /// <summary>
    /// Puts each sound on a named child object of its own, so that several sources can belong to
    /// one owner and each keeps its own clip and loop setting. It only prepares the source and does
    /// not start it.
    /// </summary>
    static AudioSource Source(SceneObject owner, string name, AudioClip clip, bool loop)
    {
        var s = new SceneObject(name, owner.Transform).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    static void BuildCoinEffect(Hud hud)
    {
        var coins = new SceneObject("CoinsManager");
        var cm = coins.AddComponent<CoinsManager>();
        var template = SceneObject.CreateTemplate("FlyingCoin");
        template.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(70, 70));
        var img = template.AddComponent<Image>();
        img.Sprite = HudSprites.Coin;
        // The coins are decoration drawn over the HUD; as raycast targets they could catch presses
        // meant for the buttons beneath them.
        img.RaycastTarget = false;
        cm.coinsPrefab = template;
        cm.coinParent = hud.CoinLayer;
        cm.coinStart = hud.CoinStart;
        cm.coinEnd = hud.CoinEnd;
        cm.PickSound = Source(coins, "PickSound", HudSounds.CoinPick, loop: false);
        cm.TextSound = Source(coins, "TextSound", HudSounds.CoinCount, loop: false);
        cm.moveDuration = 0.7f;
        cm.moveEase = Ease.InOutSine;
        cm.coinAmount = 6;
        cm.totalDelay = 0.4f;
    }

    static void BuildKeys(Hud hud)
    {
        var keys = new SceneObject("Keys").AddComponent<NewDriftKeys>();
        keys.race = hud.Race;
        keys.brake = hud.Brake;
        keys.handbrake = hud.Handbrake;
        keys.left = hud.Left;
        keys.right = hud.Right;
        keys.nitro = hud.Nitro;
        // The HUD keeps jump and run as components, while the key binder wants the objects that
        // carry them. The wheel below goes the other way, from object to its SteeringWheel
        // component.
        keys.jump = hud.Jump.SceneObject;
        keys.run = hud.Run.SceneObject;
        keys.doorEnter = hud.DoorEnter;
        keys.doorExit = hud.DoorExit;
        keys.pause = hud.PauseButton;
        keys.resume = hud.ResumeButton;
        keys.carControls = hud.CarControls;
        keys.joystickKeys = hud.JoystickKeys;
        keys.wheel = hud.Wheel.GetComponent<SteeringWheel>();
        // Called last, once the references above are filled in.
        keys.BindKeys();
    }

    /// <summary>
    /// The stored indexes the start-up reads: one without an entry in its list is logged and clamped into the list
    /// (and stored so), so that the start-up, the seated figure and the phone all see the same valid entry.
    /// </summary>
    public static void ClampStoredIndexes(GameManager gm)
    {
        Clamp(Selections.CharacterKey, gm.PersonPlayers.Length, "characters");
        Clamp(Selections.CarKey, gm.Players.Length, "cars");
        Clamp(Selections.MissionKey, gm.Missions.Length, "missions");
        // Absent keys take their defaults in the restore; only a stored value out of range is mended.
        if (Prefs.HasKey(GameSettings.GraphicsKey)) Clamp(GameSettings.GraphicsKey, gm.Graphicsbtn.Length, "graphics choices");
        // CheckLists expects exactly two control schemes, so the valid values are 0 and 1, and a
        // stored 2 becomes 1.
        if (Prefs.HasKey(GameSettings.ControlsKey)) Clamp(GameSettings.ControlsKey, gm.Controlsbtn.Length, "control schemes");
    }

    /// <summary>
    /// Brings one stored index into the range 0 to count - 1 and writes only when it has to. An
    /// absent key reads as 0, which is valid for any list with entries, so it is left absent.
    /// </summary>
    static void Clamp(string key, int count, string what)
    {
        int stored = Prefs.GetInt(key, 0);
        // The empty list must leave here: Math.Clamp throws when its upper bound, then -1, is
        // below its lower bound of 0.
        if (count <= 0 || (stored >= 0 && stored < count)) return;
        // With three missions a stored 5 becomes 2 and a stored -1 becomes 0.
        int fixedValue = Math.Clamp(stored, 0, count - 1);
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"NewDrift: stored \"{key}\" {stored} is out of range (the scene has {count} {what}); using {fixedValue}"));
        // Writing the value back means that later readers of the key get the mended index without
        // a check of their own.
        Prefs.SetInt(key, fixedValue);
    }

    /// <summary>The list and reference invariants the gameplay controller relies on; each broken one is named.</summary>
    public static List<string> CheckLists(GameManager gm)
    {
        var problems = new List<string>();
        // Both arguments are evaluated before the call, so an interpolated message is built even
        // when the rule holds or the object is null. That is why the messages use ?. on names, and
        // why the conditions test Alive() before they touch an object.
        void Need(bool ok, string what) { if (!ok) problems.Add(what); }

        Need(gm.PersonPlayers.Length > 0, "no characters");
        Need(gm.Players.Length > 0, "no cars");
        Need(gm.Missions.Length > 0, "no missions");
        Need(gm.Graphicsbtn.Length >= 3, "fewer than three graphics choices");
        Need(gm.Controlsbtn.Length == 2, "the control choices are not exactly two");
        // Surplus cars are accepted; a panel without a car is not. The phone pictures follow the
        // same rule against the missions.
        Need(gm.OfferPanelCars.Length >= gm.OfferPanel.Length, "fewer offered cars than offer panels");
        Need(gm.mobile_sprite.Length >= gm.Missions.Length, "fewer phone pictures than missions");
        foreach (var b in gm.Graphicsbtn.Concat(gm.Controlsbtn))
            Need(b.Alive() && b.Transform.ChildCount > 0, $"choice '{b?.Name}' has no selection mark");
        for (int i = 0; i < gm.Missions.Length; i++)
        {
            var m = gm.Missions[i];
            Need(m.TimeLimit > 0, $"mission {i} has no time limit");
            Need(m.Instruction_Text.Alive() && m.Instruction_Text!.GetComponent<Typing>() != null, $"mission {i}'s instructions have no typewriter");
            // One message covers four references, so a report of it means that at least one of
            // them is missing, not which one.
            Need(m.LevelSpawn.Alive() && m.MissionLevel.Alive() && m.FinisLine.Alive() && m.Timer.Alive(), $"mission {i} lacks its spawn, level, finish or timer");
        }
        Need(gm.Coins.Alive() && gm.Coins!.GetComponent<Count2Target>() != null, "the coin label has no counter");
        Need(gm.FuelFill.Alive() && gm.FuelFill!.GetComponent<Image>() != null, "the fuel gauge has no image");
        Need(gm.CharacterCamera.Alive() && gm.CharacterCamera!.GetComponent<MobileCameraController>() != null, "the character camera has no swipe controller");
        Need(gm.CarCamera.Alive() && gm.CarCamera!.GetComponent<VehicleCameraController>() != null, "the car camera has no vehicle camera");
        // Garage cars and offered cars go through the same test. The && chain stops at the first
        // missing part, so a car yields one message however many parts it lacks.
        foreach (var car in gm.Players.Concat(gm.OfferPanelCars))
            Need(car.Alive() && car.GetComponent<PickCar>() != null && car.GetComponent<VehicleStandardInput>() != null
                 && car.GetComponent<VehicleController>() != null && car.GetComponent<Rigidbody>() != null,
                $"car '{car?.Name}' lacks PickCar, VehicleStandardInput, VehicleController or its rigid body");

        // Authored on foot.
        Need(On(gm.CharacterControls) && On(gm.CharacterCamera), "the on-foot controls or camera are off");
        // These must exist and be switched off themselves. ActiveSelf is the object's own flag, so
        // a panel hidden only by an inactive parent still counts as on and is reported.
        foreach (var (o, name) in new[]
                 {
                     (gm.CarControls, "CarControls"), (gm.CarCamera, "CarCamera"), (gm.DoorEnter, "DoorEnter"), (gm.DoorExit, "DoorExit"),
                     (gm.Pause_Panel, "Pause_Panel"), (gm.FuelFill_Panel, "FuelFill_Panel"), (gm.MissionComplete_Panel, "MissionComplete_Panel"),
                     (gm.MissionFailed_Panel, "MissionFailed_Panel"), (gm.WaterFailed_Panel, "WaterFailed_Panel"), (gm.Loading_Panel, "Loading_Panel"),
                     (gm.Setting_Panel, "Setting_Panel"), (gm.mobile, "mobile"),
                 })
            Need(o.Alive() && !o!.ActiveSelf, $"{name} is missing or not authored off");
        // Either the registered instance or one found by searching the scene will do. Build adds
        // the facade before anything else, so it is there to be found.
        Need(AdsControl.Instance.Alive() || SceneObject.FindObjectOfType<AdsControl>() != null, "no ad facade");
        return problems;
    }

    /// <summary>
    /// A null reference gives false, because Alive is tested before ActiveSelf is read. Only the
    /// object's own flag counts, so an inactive parent goes unnoticed.
    /// </summary>
    static bool On(SceneObject? o) => o.Alive() && o!.ActiveSelf;
}
