using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>A placeholder that scene data may put on a car; it does nothing.</summary>
public sealed class MobileVehicleInput : Behaviour
{
    protected override void Start() { }
    protected override void Update() { }
}
