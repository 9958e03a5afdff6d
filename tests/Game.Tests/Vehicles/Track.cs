using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Loads TestTrack headless and steps it at the physics rate.</summary>
sealed class Track
{
    Track() { }

    public const float Dt = 0.02f;

    public static void Load()
    {
        ResetProcess();
        Assert.True(SceneManager.LoadNow(TestTrackScene.SceneName));
        Step(0.5f);
    }

    public static VehicleController Car(string name) =>
        Runtime.Roots.Single(r => r.Name == name).GetComponent<VehicleController>()!;

    /// <summary>Parks every other car and places this one, unbraked, driven by a test's hand rather than the keyboard.</summary>
    public static VehicleController Take(string name, Vector3 position, float yaw = 0f, bool keyboard = false)
    {
        foreach (var r in Runtime.Roots.Where(r => r.GetComponent<VehicleController>() != null))
            CarCatalogue.Park(r);
        var car = Car(name);
        CarCatalogue.Drive(car.SceneObject);
        car.GetComponent<VehicleStandardInput>()!.Enabled = keyboard;
        // The car switcher leaves the cars it let go braked.
        car.brakeInput = 0f;
        var rb = car.cachedRigidbody;
        rb.MovePosition(position);
        rb.MoveRotation(VecX.Euler(0f, yaw, 0f));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        return car;
    }

    public static void Step(float seconds) => RunSeconds(seconds, Dt);

    public static void Frame() => RunFrame(Dt);

    /// <summary>Steps until the condition holds or the time runs out; returns the seconds it took, or null.</summary>
    public static float? StepUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null) =>
        RunUntil(done, maxSeconds, Dt, eachFrame);

    public static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
