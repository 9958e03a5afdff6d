namespace CityDrift.Game.Vehicles;

/// <summary>
/// One car kind, whole: its model and tuning (<see cref="Model"/>), and how the garage sells it (maker, price, the
/// stat bars from 0 to 1). The garage, the city and the test fixtures all read this one record.
/// </summary>
public sealed record CarKind(CarSpec Model, string Maker, int Price, float TopSpeed, float Grip, float Brake, float Acceleration)
{
    /// <summary>
    /// The preference set to 1 when the car is bought: the car's name ("Sedan", "SUV", "DriftCar", "Sports"), as
    /// players' stores already hold it. A free car needs none.
    /// </summary>
    public string UnlockKey => Model.Name;
}
