/*
 * Builds a complete but small gameplay scene and gives tests the verbs to play it. `Build` resets
 * the process, sets up connectivity and fake ads, calls `Compose` for the objects, applies the
 * test's own changes and then runs the start-up frame. `Compose` can also be used alone as a scene
 * builder, which lets a reload create a second scene in the same process. Afterwards tests act
 * through `GetIn`, `DriveTo` and the `GameManager`, advance time with `Frame`, `Real` or `Scaled`,
 * and read results from the score, ad calls and events.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using CityDrift.Game.Tests.Ads;
using static CityDrift.Game.Tests.TestHost;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>
/// A small gameplay scene built the way the real one is authored (on foot, panels and phone off): three walkers,
/// two cars to choose from, two offered cars, three missions, the whole set of HUD objects the controller drives,
/// the ad facade and a coin effect, on flat ground, run headless.
/// </summary>
sealed class Play
{
    public const float Dt = 0.02f;
    public static readonly Vector3 SpawnA = new(0f, 0.1f, 0f);
    /// <summary>
    /// The three starts lie 40 metres apart in x. Mission triggers are 8 wide, so those of one
    /// mission stay clear of the next one's.
    /// </summary>
    public static readonly Vector3 Mission0Start = new(0f, 0.1f, 200f);
    public static readonly Vector3 Mission1Start = new(-40f, 0.1f, 200f);
    public static readonly Vector3 Mission2Start = new(40f, 0.1f, 200f);

    public GameManager Gm = null!;
    /// <summary>
    /// Stays null when the scene is built without ads; `Requests` then reports 0, but direct use in
    /// a test needs a null check.
    /// </summary>
    public FakeAdsManager? Ads;
    public SceneObject[] Walkers = null!, Cars = null!, OfferCars = null!;
    public Sprite[] Pictures = null!;
    public CoinsManager CoinFx = null!;

    public SceneObject CarA => Cars[0];
    public GameManager.Mission Mission(int i) => Gm.Missions[i];

    /// <summary>Builds the scene; with <paramref name="firstFrame"/> it also runs the first frame (the start-up).</summary>
    public static Play Build(bool online = true, bool withAds = true, Action<Play>? configure = null, bool firstFrame = true)
    {
        // The reset comes first, because anything created or set before it could be lost or could
        // mix with what the last test left behind.
        ResetProcess("NewDrift");
        SetOnline(online);
        var p = new Play();
        if (withAds)
        {
            p.Ads = FakeAdsManager.Create();
            // Every slot starts out ready, so a test about a missing ad has to switch that slot
            // off itself.
            p.Ads.GamePlayNewReady = p.Ads.InterstitialReady = p.Ads.RewardedReady = true;
        }
        Compose(p);
        // Runs between composing and the first frame: the objects exist and can be changed, and
        // the start-up has not yet read them or the preferences.
        configure?.Invoke(p);
        if (firstFrame) p.Frame();
        return p;
    }

    public static void Compose(Play p)
    {
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top is y = 0. It covers z from -200 to
        // 400, which takes in the mission starts at 200 and their finish lines at 260.
        ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 600f);

        new SceneObject("AdsControl").AddComponent<AdsControl>();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        p.Gm = gm;
        gm.Mobile_Input = true;

        p.Walkers = new[] { Obj("Walker0"), Obj("Walker1"), Obj("Walker2") };
        gm.PersonPlayers = p.Walkers;
        p.Cars = new[] { Car("CarA", SpawnA, 3), Car("CarB", new Vector3(20f, 0.1f, 0f), 3) };
        gm.Players = p.Cars;
        p.OfferCars = new[] { Car("Offer0", new Vector3(-60f, 0.1f, -60f), 3), Car("Offer1", new Vector3(60f, 0.1f, -60f), 3) };
        // The offered cars are built in full and then hidden; accepting an offer activates one of
        // them in place of the driven car.
        foreach (var c in p.OfferCars) c.SetActive(false);
        gm.OfferPanelCars = p.OfferCars;
        // Panel and car arrays have the same length, since an offer's index picks from both.
        gm.OfferPanel = new[] { Off("OfferPanel0"), Off("OfferPanel1") };

        var activator = new SceneObject("DistanceActivator").AddComponent<DistanceActivator>();
        gm._distanceActivator = activator;

        var carCamera = Off("CarCamera");
        // The controller is added while its object is inactive, matching a start on foot with the
        // character camera on.
        gm._vehicleCameraController = carCamera.AddComponent<VehicleCameraController>();
        gm.CarCamera = carCamera;
        gm.CharacterCamera = Obj("CharacterCamera");
        gm.CharacterCamera.AddComponent<MobileCameraController>();
        gm.CharacterControls = Obj("CharacterControls");
        gm.CarControls = Off("CarControls");
        gm.DoorEnter = Off("DoorEnter");
        gm.DoorExit = Off("DoorExit");
        gm.Nitrohand = Off("Nitrohand");

        gm.nitroAd_Text = Label("NitroAdText", "");
        var coins = Label("Coins", "0");
        // `Count2Target` shares the object with the coin text, so it can be found from `gm.Coins`.
        coins.SceneObject.AddComponent<Count2Target>();
        gm.Coins = coins;
        gm.DritfIcon = Off("DriftIcon");
        gm.driftText = Label("DriftText", "");
        gm.totalDriftText = Label("TotalDriftText", "0");

        gm.Pause_Panel = Off("Pause_Panel");
        gm.FuelFill_Panel = Off("FuelFill_Panel");
        gm.MissionComplete_Panel = Off("MissionComplete_Panel");
        gm.MissionFailed_Panel = Off("MissionFailed_Panel");
        gm.WaterFailed_Panel = Off("WaterFailed_Panel");
        gm.Loading_Panel = Off("Loading_Panel");
        gm.RampButon = Obj("RampButon");
        gm.FuelFill = Obj("FuelFill");
        var gauge = gm.FuelFill.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillAmount = 0.5f; // the scene's own value until a car is reached
        gm.Track1_img = Off("Track1_img");
        gm.Track2_img = Off("Track2_img");
        gm.SteerControls = Obj("SteerControls");
        gm.SteeringWheel = Obj("SteeringWheel");
        gm.LeftRightControls = Obj("LeftRightControls");
        gm.Leftbtn = Obj("Leftbtn");
        gm.Rightbtn = Obj("Rightbtn");

        gm.mobile = Off("Phone");
        // Must remain the phone's first child, because tests find the mission picture with
        // `GetChild(0)`.
        new SceneObject("Picture", gm.mobile.Transform).AddComponent<Image>();
        // One picture per mission, in the same order as `gm.Missions`, so a mission's index also
        // selects its picture.
        p.Pictures = new[] { Sprite.Disc("Mission0"), Sprite.Disc("Mission1"), Sprite.Disc("Mission2") };
        gm.mobile_sprite = p.Pictures;
        gm.TimeLeft = Label("TimeLeft", "");
        // The label is hidden through its object, since `Label` returns an active one and the
        // countdown must not show before the phone rings.
        gm.TimeLeft.SceneObject.SetActive(false);

        // The three missions differ on purpose: one with checkpoints, one that needs drifts, and
        // one with a limit of just 5 seconds and neither. A negative `drifts` means that the
        // mission is not a drift level.
        gm.Missions = new[]
        {
            Mission("Mission0", Mission0Start, 60, drifts: -1, checkpoints: 2),
            Mission("Mission1", Mission1Start, 30, drifts: 2, checkpoints: 0),
            Mission("Mission2", Mission2Start, 5, drifts: -1, checkpoints: 0),
        };
        gm.SaveSpawn = Obj("SaveSpawn").Transform;
        gm.Speed = Off("Speed");
        gm.SpeedText = Label("SpeedText", "");
        gm.RewardText = Label("RewardText", "");

        gm.Setting_Panel = Off("Setting_Panel");
        gm.SoundSlider = Obj("SoundSlider").AddComponent<Slider>();
        gm.Graphicsbtn = new[] { Choice("Graphics0"), Choice("Graphics1"), Choice("Graphics2") };
        gm.Controlsbtn = new[] { Choice("Controls0"), Choice("Controls1") };
        gm.Button_Sound = Sound("ButtonSound", 0.05f, loop: false);
        gm.Track1_Sound = Sound("Track1", 2f, loop: true);
        gm.Track2_Sound = Sound("Track2", 2f, loop: true);

        var fx = new SceneObject("CoinsManager").AddComponent<CoinsManager>();
        fx.coinsPrefab = SceneObject.CreateTemplate("Coin");
        fx.coinParent = Obj("CoinLayer").Transform;
        fx.coinStart = Obj("CoinStart").Transform;
        fx.coinEnd = Obj("CoinEnd").Transform;
        // Placed away from `coinStart`, which stays at the origin, so the coins have a distance to
        // travel.
        fx.coinEnd.Position = new Vector3(800f, 500f, 0f);
        fx.moveDuration = 0.5f;
        fx.coinAmount = 5;
        fx.totalDelay = 1f;
        p.CoinFx = fx;
    }

    /// <summary>
    /// Builds one mission with its panel, level, timer and triggers, switched off as they are
    /// before the mission begins. `seconds` is the time limit; `drifts` and `checkpoints` choose
    /// the optional parts.
    /// </summary>
    static GameManager.Mission Mission(string name, Vector3 start, int seconds, int drifts, int checkpoints)
    {
        var level = Off(name + "Level");
        var panel = Off(name + "Instructions");
        var label = new SceneObject(name + "InstructionText", panel.Transform).AddComponent<Text>();
        // The typing effect sits on the text object inside the inactive panel, and its continue
        // button starts hidden.
        var typing = label.SceneObject.AddComponent<Typing>();
        typing.text = label;
        typing.timeBtwChars = 0.05f;
        typing.Continuebtn = Off(name + "Continue", panel.Transform);
        var spawn = Obj(name + "Spawn").Transform;
        spawn.Position = start;
        var timer = Off(name + "Timer");
        var m = new GameManager.Mission
        {
            Instruction_Panel = panel,
            Instruction_Text = label,
            Instruction_Msg = "Reach the flag",
            MissionLevel = level,
            FinisLine = Trigger(name + "Finish", "Finish", start + new Vector3(0f, 0f, 60f), level.Transform),
            Timer = timer,
            TimerText = new SceneObject(name + "TimerText", timer.Transform).AddComponent<Text>(),
            TimeLimit = seconds,
            LevelSpawn = spawn,
        };
        // Switched off on its own as well as through the inactive level, so activating the level
        // does not by itself open the finish.
        m.FinisLine.SetActive(false);
        // Checkpoints stand 20 metres apart from the start: two of them lie at 20 and 40, ahead of
        // the finish at 60. A count of 0 gives null rather than an empty array, hence the null
        // check on the next step.
        m.CheckPoints = checkpoints > 0
            ? Enumerable.Range(0, checkpoints)
                .Select(i => Trigger($"{name}Check{i}", "CheckPoint", start + new Vector3(0f, 0f, 20f * (i + 1)), level.Transform))
                .ToArray()
            : null;
        if (m.CheckPoints != null) foreach (var c in m.CheckPoints) c.SetActive(false);
        // Zero still counts as a drift level, one with nothing required; only a negative number
        // leaves the drift objects unset.
        if (drifts >= 0)
        {
            m.IsDriftLevel = true;
            m.RequiredDrift = drifts;
            m.DriftBox = Off(name + "DriftBox");
            m.DriftText = new SceneObject(name + "DriftText", m.DriftBox.Transform).AddComponent<Text>();
            m.RequiredText = new SceneObject(name + "RequiredText", m.DriftBox.Transform).AddComponent<Text>();
        }
        return m;
    }

    /// <summary>
    /// Builds a parked car that can be entered, with its `PickCar` references filled in. `figures`
    /// is the number of hidden driver figures; the scene uses 3, one for each walker.
    /// </summary>
    static SceneObject Car(string name, Vector3 at, int figures)
    {
        var vc = CarCatalogue.BuildCar(CarCatalogue.Sedan, at, 0f, name);
        var car = vc.SceneObject;
        car.AddComponent<VehicleAudio>();
        var pick = car.AddComponent<PickCar>();
        pick.EnterTrigger = Obj("EnterTrigger", car.Transform);
        pick.MapIndicator = Off("MapIndicator", car.Transform);
        var sit = new SceneObject("Sit", car.Transform);
        // The seat is offset from the car's centre; the walker is parented to this object while
        // driving.
        sit.Transform.LocalPosition = new Vector3(-0.4f, 0.6f, 0f);
        pick.Sit = sit;
        pick.SitPlayer = Enumerable.Range(0, figures).Select(i => (SceneObject?)Off("Driver" + i, car.Transform)).ToArray();
        var flame = Off("Flame", car.Transform);
        flame.AddComponent<ParticleSystem>();
        pick.NitroParticles = new SceneObject?[] { flame };
        pick.rampPrefab = SceneObject.CreateTemplate("Ramp");
        pick.carTransform = Obj("RampPoint", car.Transform).Transform;
        CarCatalogue.Park(car);
        // Set after `Park`, so the input component ends up enabled whatever parking did to it.
        car.GetComponent<VehicleStandardInput>()!.Enabled = true;
        return car;
    }

    // --- Scene pieces ---------------------------------------------------------------------------------------

    public static SceneObject Obj(string name, Transform? parent = null) => new(name, parent);

    public static SceneObject Off(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    static Text Label(string name, string text)
    {
        var t = Obj(name).AddComponent<Text>();
        t.Value = text;
        return t;
    }

    static AudioSource Sound(string name, float seconds, bool loop)
    {
        var a = Obj(name).AddComponent<AudioSource>();
        a.Clip = AudioClip.Generate(name, seconds, t => MathF.Sin(t * 2000f) * 0.1f);
        a.Loop = loop;
        return a;
    }

    static SceneObject Choice(string name)
    {
        var b = Obj(name);
        // The mark is the button's first and only child here, which is where `Mark` looks for it.
        Off(name + "Mark", b.Transform);
        return b;
    }

    static SceneObject Trigger(string name, string tag, Vector3 at, Transform parent)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        // Sets the world position after parenting, so `at` is a point in the scene and not an
        // offset. The lift is half the box's height of 3: for a start at y = 0.1 the box spans 0.1
        // to 3.1.
        o.Transform.Position = at + new Vector3(0f, 1.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(8f, 3f, 2f);
        c.IsTrigger = true;
        return o;
    }

    public static bool Mark(SceneObject button) => button.Transform.GetChild(0).SceneObject.ActiveSelf;

    // --- Driving the scene ---------------------------------------------------------------------------------

    public void Frame(float dt = Dt) => RunFrame(dt);

    /// <summary>Steps frames of <paramref name="dt"/> host seconds until that many host seconds have passed.</summary>
    public void Real(float seconds, float dt = Dt) => RunSeconds(seconds, dt);

    /// <summary>Steps until that many scaled seconds have passed.</summary>
    public void Scaled(float seconds, float dt = Dt) => RunScaled(seconds, dt);

    /// <summary>The character walks up to car A and gets in.</summary>
    public void GetIn(SceneObject? car = null)
    {
        // Does what walking up to the car would have done, naming the car and showing the enter
        // button, before `ActiveCar` acts on them. Passing no car means car A.
        Gm.Trigger_Car = car ?? CarA;
        Gm.DoorEnter!.SetActive(true);
        Gm.ActiveCar();
    }

    /// <summary>Puts the driven car's body at a point, as if it had driven there.</summary>
    public void DriveTo(Vector3 point)
    {
        var rb = Gm.Trigger_Car!.GetComponent<Rigidbody>()!;
        // Moves the physics body rather than the transform and takes away its speed, so the car
        // does not coast on from the new point. Two frames follow to let the move reach the rest
        // of the scene. A car must already be set in `Gm.Trigger_Car`.
        rb.MovePosition(point);
        rb.Velocity = Vector3.Zero;
        Frame();
        Frame();
    }

    public int Score => Prefs.GetInt("Score", 0);
    /// <summary>
    /// Names are compared whole, so counting "LoadInterstitial" leaves out
    /// "LoadInterstitial_GamePlayNew".
    /// </summary>
    public int Requests(string call) => Ads?.Calls.Count(c => c == call) ?? 0;
    /// <summary>
    /// Returns one entry per matching event, so the length of the array tells how often it was
    /// sent.
    /// </summary>
    public string[] Events(string name) => Analytics.Sent.Where(e => e == name).ToArray();
}
