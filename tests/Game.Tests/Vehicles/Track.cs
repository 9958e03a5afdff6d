using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>Loads TestTrack headless and steps it at the physics rate.</summary>
static class Track
{
    public const float Dt = 0.02f;

    public static void Load()
    {
        Runtime.StartEmptyScene();
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        Assert.True(SceneManager.LoadNow(TestTrackScene.SceneName));
        Step(0.5f);
    }

    public static VehicleController Car(string name) =>
        Runtime.Roots.Single(r => r.Name == name).GetComponent<VehicleController>()!;

    /// <summary>Parks every other car and places this one, driven by a test's hand rather than the keyboard.</summary>
    public static VehicleController Take(string name, Vector3 position, float yaw = 0f, bool keyboard = false)
    {
        foreach (var r in Runtime.Roots.Where(r => r.GetComponent<VehicleController>() != null))
            TestTrackScene.Park(r);
        var car = Car(name);
        TestTrackScene.Drive(car.SceneObject);
        car.GetComponent<VehicleStandardInput>()!.Enabled = keyboard;
        var rb = car.cachedRigidbody;
        rb.MovePosition(position);
        rb.MoveRotation(VecX.Euler(0f, yaw, 0f));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        return car;
    }

    public static void Step(float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Frame();
    }

    public static void Frame()
    {
        Runtime.Frame(Dt);
        Runtime.EndFrame();
    }

    /// <summary>Steps until the condition holds or the time runs out; returns the seconds it took, or null.</summary>
    public static float? StepUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        for (float t = 0f; t < maxSeconds; t += Dt)
        {
            if (done()) return t;
            eachFrame?.Invoke();
            Frame();
        }
        return done() ? maxSeconds : null;
    }

    public static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
