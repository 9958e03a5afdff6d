using CityDrift.Engine;
namespace CityDrift.Game.Vehicles;

/// <summary>
/// What a car's components read from the game they are driven in, and what they tell it: the one way from the car
/// to the gameplay controller, so the car knows nothing of it. A scene without one (the test track) leaves
/// <see cref="DrivingGame.Current"/> empty and the car drives from the keyboard with nothing to report to.
/// </summary>
public interface IDrivingGame
{
    /// <summary>Drive from the on-screen controls instead of the keyboard axes.</summary>
    bool MobileInput { get; }
    /// <summary>The steering-wheel scheme is active: steer from the wheel's axis, not the left and right buttons.</summary>
    bool WheelSteering { get; }
    /// <summary>The nitro control is held.</summary>
    bool NitroHeld { get; }
    void AddScore(int coins);
    void ShowDriftIcon(bool on);
    /// <summary>The drift angle as the HUD shows it.</summary>
    void ShowDriftAngle(string text);
    /// <summary>The drift count, on the HUD and in a drift mission's box.</summary>
    void ShowDriftCount(string count);
}

/// <summary>The game the cars are driven in; the last gameplay controller to wake.</summary>
public static class DrivingGame
{
    public static IDrivingGame? Current { get; set; }
    static DrivingGame() => StaticState.Register(() => Current = null, typeof(DrivingGame));
}
