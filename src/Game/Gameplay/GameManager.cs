using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Ads;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Gameplay;

/// <summary>
/// The gameplay scene's controller: the HUD, the character and car lists, the play state, settings and music.
/// Walking and driving, missions, the offers and pause live in the other parts of this class.
/// </summary>
public sealed partial class GameManager : Behaviour, IDrivingGame
{
    /// <summary>The gameplay controller; the last one to wake wins.</summary>
    public static GameManager? Instance { get; private set; }
    static GameManager() => StaticState.Register(() => { Instance = null; Nitro = Steer = false; }, typeof(GameManager));

    /// <summary>Cars copy this on their first frame: drive from the on-screen controls.</summary>
    public bool Mobile_Input;
    public SceneObject[] PersonPlayers = Array.Empty<SceneObject>();
    public int PersonPlayersIndex;
    public SceneObject? Person;
    /// <summary>Measures from the character on foot and from the car while driving.</summary>
    public DistanceActivator? _distanceActivator;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    public int index;
    public VehicleCameraController? _vehicleCameraController;
    public SceneObject? CarControls;
    public SceneObject? CarCamera;
    public SceneObject? CharacterControls;
    public SceneObject? CharacterCamera;
    public SceneObject? DoorEnter;
    public SceneObject? DoorExit;

    /// <summary>The nitro button is held.</summary>
    public static bool Nitro;

    public SceneObject? Nitrohand;
    public int nitroAd = 5;
    public Text? nitroAd_Text;
    /// <summary>The coin balance label; carries the animated counter.</summary>
    public Text? Coins;
    public SceneObject? DritfIcon;
    public Text? driftText;
    public Text? totalDriftText;
    /// <summary>The car the character stands at or drives.</summary>
    public SceneObject? Trigger_Car;
    public SceneObject? Pause_Panel;
    public SceneObject? FuelFill_Panel;
    public SceneObject? MissionComplete_Panel;
    public SceneObject? MissionFailed_Panel;
    public SceneObject? WaterFailed_Panel;
    public SceneObject? Loading_Panel;
    public SceneObject? RampButon;
    public SceneObject? FuelFill;
    public SceneObject? Track1_img;
    public SceneObject? Track2_img;
    public bool IsFuelConsume;
    public SceneObject? SteerControls;
    public SceneObject? SteeringWheel;
    public SceneObject? LeftRightControls;
    public SceneObject? Leftbtn;
    public SceneObject? Rightbtn;

    /// <summary>The steering-wheel scheme is active.</summary>
    public static bool Steer;

    /// <summary>The player is in a car, as the offer cycle sees it.</summary>
    public bool Ismobile;
    public SceneObject? mobile;
    public Sprite[] mobile_sprite = Array.Empty<Sprite>();
    public Text? TimeLeft;
    public SceneObject[] OfferPanel = Array.Empty<SceneObject>();
    public SceneObject[] OfferPanelCars = Array.Empty<SceneObject>();
    /// <summary>The next offer: false the phone, true a car offer panel.</summary>
    public bool ShowOfferPanel;
    public bool IsplayingMission;
    public Mission[] Missions = Array.Empty<Mission>();
    public int CurrentMission;
    /// <summary>A stored car pose: written by the offers, restored by mission results.</summary>
    public Transform? SaveSpawn;
    public SceneObject? Speed;
    public Text? SpeedText;
    public Text? RewardText;
    public SceneObject? Setting_Panel;
    public Slider? SoundSlider;
    public SceneObject[] Graphicsbtn = Array.Empty<SceneObject>();
    public SceneObject[] Controlsbtn = Array.Empty<SceneObject>();
    public AudioSource? Button_Sound;
    public AudioSource? Track1_Sound;
    public AudioSource? Track2_Sound;
    Routine? timerRoutine;
    int RandomNum;

    /// <summary>The mission the index names, or null when the index is out of the list.</summary>
    public Mission? CurrentMissionRecord =>
        CurrentMission >= 0 && CurrentMission < Missions.Length ? Missions[CurrentMission] : null;

    protected override void Awake() => DrivingGame.Current = Instance = this;

    bool IDrivingGame.MobileInput => Mobile_Input;
    bool IDrivingGame.WheelSteering => Steer;
    bool IDrivingGame.NitroHeld => Nitro;
    void IDrivingGame.ShowDriftIcon(bool on) { if (DritfIcon.Alive()) DritfIcon!.SetActive(on); }
    void IDrivingGame.ShowDriftAngle(string text) { if (driftText.Alive()) driftText!.Value = text; }

    void IDrivingGame.ShowDriftCount(string count)
    {
        if (totalDriftText.Alive()) totalDriftText!.Value = count;
        var mission = CurrentMissionRecord;
        if (mission != null && mission.IsDriftLevel && mission.DriftText.Alive()) mission.DriftText!.Value = count;
    }

    protected override void Start()
    {
        CurrentMission = Selections.Mission;
        index = Selections.Car;
        PersonPlayersIndex = Selections.Character;

        foreach (var p in PersonPlayers) Show(p, false);
        Person = Entry(PersonPlayers, PersonPlayersIndex, "PersonPlayers", Selections.CharacterKey);
        Show(Person, true);
        var onFootCamera = CharacterCamera.Alive() ? CharacterCamera!.GetComponent<MobileCameraController>() : null;
        if (onFootCamera != null) onFootCamera.player = Person?.Transform;

        // The chosen car stands parked until the character walks up to it.
        foreach (var car in Players) Show(car, false);
        Show(Entry(Players, index, "Players", Selections.CarKey), true);

        switch (GameSettings.Controls)
        {
            case GameSettings.ButtonScheme: Steer = false; ButtonControls(); break;
            case GameSettings.WheelScheme: Steer = true; SteeringControls(); break;
        }
        IsFuelConsume = false;
        BackSound_One();
        Ismobile = false;
        ShowOfferPanel = false;
        IsplayingMission = false;
        SetActivatorPlayer(Person?.Transform);
        SetText(nitroAd_Text, Num(nitroAd));
        // Applies the control scheme a second time: two interstitial requests and two events on the first frame.
        InitSetting();
    }

    protected override void Update()
    {
        var fuelCar = Trigger_Car.Alive() ? Trigger_Car!.GetComponent<PickCar>() : null;
        if (fuelCar != null)
        {
            // The gauge shows the level before this frame's burn.
            var gauge = FuelFill.Alive() ? FuelFill!.GetComponent<Image>() : null;
            if (gauge != null) gauge.FillAmount = fuelCar.FuelValue;
            if (IsFuelConsume) fuelCar.FuelCeck();
        }
        SetText(Coins, Num(CoinBalance.Coins));
    }

    /// <summary>Credits coins: the animated counter first, then the stored balance.</summary>
    public void AddScore(int value)
    {
        var counter = Coins.Alive() ? Coins!.GetComponent<Count2Target>() : null;
        counter?.AddValue(value);
        CoinBalance.Credit(value);
    }

    // --- Control schemes ---------------------------------------------------------------------------------

    public void ButtonControls()
    {
        GameSettings.StoreControls(GameSettings.ButtonScheme);
        Show(SteerControls, true);
        Show(LeftRightControls, false);
        Show(SteeringWheel, false);
        Show(Leftbtn, true);
        Show(Rightbtn, true);
        Steer = false;
        Ads?.SowInterstialGamePlayNew();
        GameAnalytics.Event("Left_Right_Controls");
    }

    public void SteeringControls()
    {
        GameSettings.StoreControls(GameSettings.WheelScheme);
        Show(SteerControls, false);
        Show(LeftRightControls, true);
        Show(SteeringWheel, true);
        Show(Leftbtn, false);
        Show(Rightbtn, false);
        Steer = true;
        Ads?.SowInterstialGamePlayNew();
        GameAnalytics.Event("Car_controls_change");
    }

    // --- Settings ----------------------------------------------------------------------------------------

    public void InitSetting() => GameSettings.Restore(SoundSlider, SetVolume, ChangeGraphics, ChangeControls);

    /// <summary>Only stored and marked; nothing applies a rendering setting.</summary>
    public void ChangeGraphics(int index)
    {
        GameSettings.StoreGraphics(index);
        MarkChoice(Graphicsbtn, index);
        Play_Button_Sound();
    }

    public void ChangeControls(int index)
    {
        GameSettings.StoreControls(index);
        MarkChoice(Controlsbtn, index);
        if (index == GameSettings.WheelScheme) SteeringControls();
        else if (index == GameSettings.ButtonScheme) ButtonControls();
        Play_Button_Sound();
    }

    public void ChangeVolume()
    {
        if (!SoundSlider.Alive()) return;
        GameSettings.StoreVolume(SoundSlider!.Value);
        SetVolume(SoundSlider.Value);
    }

    public void OpenSetting()
    {
        InitSetting();
        Show(Setting_Panel, true);
        Play_Button_Sound();
    }

    public void CloseSetting()
    {
        Show(Setting_Panel, false);
        Play_Button_Sound();
    }

    public void Play_Button_Sound()
    {
        if (Button_Sound.Alive()) Button_Sound!.Play();
    }

    // --- Music -------------------------------------------------------------------------------------------

    public void BackSound_One()
    {
        Show(Track1_img, true);
        Show(Track2_img, false);
        if (Track1_Sound.Alive()) Track1_Sound!.Play();
        if (Track2_Sound.Alive()) Track2_Sound!.Pause();
    }

    public void BackSound_Two()
    {
        Show(Track1_img, false);
        Show(Track2_img, true);
        if (Track1_Sound.Alive()) Track1_Sound!.Pause();
        if (Track2_Sound.Alive()) Track2_Sound!.Play();
    }

    void SetVolume(float volume)
    {
        if (Track1_Sound.Alive()) Track1_Sound!.Volume = volume;
        if (Track2_Sound.Alive()) Track2_Sound!.Volume = volume;
    }

    // --- Small helpers -----------------------------------------------------------------------------------

    /// <summary>The scene's ad facade, or null when it has none.</summary>
    static AdsControl? Ads => AdsControl.Instance.Alive() ? AdsControl.Instance : null;

    void SetActivatorPlayer(Transform? player)
    {
        if (_distanceActivator.Alive()) _distanceActivator!.player = player;
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o.Alive()) o!.SetActive(on);
    }

    static void SetText(Text? label, string value)
    {
        if (label.Alive()) label!.Value = value;
    }

    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Every mark of the list off, in list order, then the chosen one on; a mark is a button's first child. A scene
    /// without the list (the test track) has nothing to mark.
    /// </summary>
    static void MarkChoice(SceneObject[] buttons, int choice)
    {
        foreach (var b in buttons) Show(FirstChild(b), false);
        if (choice >= 0 && choice < buttons.Length) Show(FirstChild(buttons[choice]), true);
        else if (buttons.Length > 0) Log.Warning($"Choice {Num(choice)} has no button (the list has {Num(buttons.Length)})");
    }

    static SceneObject? FirstChild(SceneObject? o) =>
        o.Alive() && o!.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject : null;

    /// <summary>The list entry a stored index names; an index outside a filled list is logged and names nothing.</summary>
    static T? Entry<T>(T[] list, int i, string listName, string indexName) where T : class
    {
        if (i >= 0 && i < list.Length) return list[i];
        if (list.Length == 0) return null; // a scene without that list (the test track)
        Log.Error($"{indexName} {Num(i)} has no entry in {listName} (length {Num(list.Length)})");
        return null;
    }
}
