using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>On a speed gate: when set, the distance activator never switches the gate on.</summary>
public sealed class Collectable : Behaviour
{
    public bool IsCollected;
}
