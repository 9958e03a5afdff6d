using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// The gameplay scene's controller: the HUD, the character and car lists, the play state, settings and music.
/// Walking and driving, missions, the offers and pause live in the other parts of this class.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The gameplay controller; the last one to wake wins.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Cars copy this on their first frame: drive from the on-screen controls.</summary>
    public bool Mobile_Input;
    public SceneObject[] PersonPlayers = Array.Empty<SceneObject>();
    public int PersonPlayersIndex;
    public SceneObject? Person;
    // _distanceActivator: declared once its component exists.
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

    protected override void Awake() => Instance = this;

    protected override void Start() { }

    protected override void Update() { }

    /// <summary>Credits coins: the animated counter first, then the stored balance.</summary>
    public void AddScore(int value)
    {
        var counter = Coins.Alive() ? Coins!.GetComponent<Count2Target>() : null;
        counter?.AddValue(value);
        Prefs.SetInt("Score", Prefs.GetInt("Score", 0) + value);
    }

    public void ButtonControls() { }
    public void SteeringControls() { }
    public void InitSetting() { }
    public void ChangeGraphics(int index) { }
    public void ChangeControls(int index) { }
    public void ChangeVolume() { }
    public void OpenSetting() { }
    public void CloseSetting() { }
    public void Play_Button_Sound() { }
    public void BackSound_One() { }
    public void BackSound_Two() { }
}
