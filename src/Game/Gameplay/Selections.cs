using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>What the garage chose and the city plays: the character, the car and the mission, stored as indexes (0 until chosen).</summary>
public static class Selections
{
    /// <summary>The chosen character's index in the garage's list, <c>NewDriftScene.Characters</c>.</summary>
    public const string CharacterKey = "PlayerSelected";
    /// <summary>The chosen car's index in the garage's list, <c>CarCatalogue.Garage</c>.</summary>
    public const string CarKey = "CarSelected";
    /// <summary>The mission to play next, an index into the city's missions.</summary>
    public const string MissionKey = "PlayMission";
    public const int Default = 0;

    public static int Character => Prefs.GetInt(CharacterKey, Default);
    public static int Car => Prefs.GetInt(CarKey, Default);
    public static int Mission => Prefs.GetInt(MissionKey, Default);
}
