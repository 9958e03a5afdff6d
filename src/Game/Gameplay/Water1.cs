using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>Marks water in scene data; water is recognised by its "Water" tag alone.</summary>
public sealed class Water1 : Behaviour
{
}
