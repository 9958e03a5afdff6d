using System.Globalization;
using CityDrift.Engine;

namespace CityDrift.Game;

// Walking and driving: getting in and out, the drive buttons, fuel, nitro and the ramp.
public sealed partial class GameManager
{
    public void ActiveCar() { }
    public void InactiveCar() { }
    public void LeftButton(bool pressed) { }
    public void RightButton(bool pressed) { }
    public void RaceButton(bool pressed) { }
    public void BrakeButton(bool pressed) { }
    public void HandBrakeButton(bool pressed) { }
    public void ResteButton() { }
    public void CaneCAr() { }
    public void FuelConsume(bool pressed) { }
    public void FuelFillin() { }
    public void NitroButton(bool pressed) { }
    public void NitroAd() { }
    public void PlaceRamp() { }
}
