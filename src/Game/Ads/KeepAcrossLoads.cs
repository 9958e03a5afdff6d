using CityDrift.Engine;

namespace CityDrift.Game.Ads;

/// <summary>Keeps its root object alive across scene loads from the moment it wakes.</summary>
public sealed class KeepAcrossLoads : Behaviour
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
}
