using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>The gameplay scene's controller. Only the members the cars read so far; the rest comes with the scene.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The gameplay controller; the last one to wake wins.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Cars copy this on their first frame: drive from the on-screen controls.</summary>
    public bool Mobile_Input;

    /// <summary>The nitro button is held.</summary>
    public static bool Nitro;

    /// <summary>The coin balance label; carries the animated counter.</summary>
    public Text? Coins;
    public SceneObject? DritfIcon;
    public Text? driftText;
    public Text? totalDriftText;

    /// <summary>The steering-wheel scheme is active.</summary>
    public static bool Steer;

    public Mission[] Missions = Array.Empty<Mission>();
    public int CurrentMission;

    /// <summary>One mission of the scene.</summary>
    [Serializable]
    public sealed class Mission
    {
        public bool IsDriftLevel;
        public Text? DriftText;
    }

    /// <summary>The mission the index names, or null when the index is out of the list.</summary>
    public Mission? CurrentMissionRecord =>
        CurrentMission >= 0 && CurrentMission < Missions.Length ? Missions[CurrentMission] : null;

    protected override void Awake() => Instance = this;

    /// <summary>Credits coins: the animated counter first, then the stored balance.</summary>
    public void AddScore(int value)
    {
        var counter = Coins.Alive() ? Coins!.GetComponent<Count2Target>() : null;
        counter?.AddValue(value);
        Prefs.SetInt("Score", Prefs.GetInt("Score", 0) + value);
    }
}
