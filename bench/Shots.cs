using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;

namespace CityDrift.Bench;

/// <summary>
/// Pictures of the demo and of "NewDrift" after a fixed number of fixed-length frames, on foot and then at each
/// second of a drive, so that two builds can be compared pixel by pixel (`--shots DIR`, under Xvfb at 1280x720).
/// </summary>
public static class Shots
{
    const float Dt = 1f / 60f;

    public static int Take(string dir)
    {
        if (!Display.Reachable(out var reason))
        {
            Console.Error.WriteLine($"shots: {reason}");
            return 1;
        }
        Directory.CreateDirectory(dir);
        using var backend = new RaylibBackend(0);
        if (!backend.Open(out var error))
        {
            Console.Error.WriteLine($"shots: {error}");
            return 1;
        }
        Runtime.StartEmptyScene("Shots");
        Demos.BuildCityBlockDemo();
        Frames(backend, 120);
        bool ok = backend.SaveScreenshot(Path.Combine(dir, "demo.png"));

        Runtime.StartEmptyScene("Shots");
        Prefs.Store = new PreferenceStore();
        GameScenes.Register();
        SceneManager.LoadNow(NewDriftScene.SceneName);
        Frames(backend, 120);
        ok &= backend.SaveScreenshot(Path.Combine(dir, "newdrift.png"));
        // Then in the car, weaving down the first street: the chase camera's views of the city and its cars.
        var gm = GameManager.Instance!;
        gm.Trigger_Car = gm.Players[gm.index];
        gm.ActiveCar();
        gm.RaceButton(true);
        for (int k = 1; k <= 3; k++)
        {
            gm.RightButton(k % 2 == 1);
            gm.LeftButton(k % 2 == 0);
            Frames(backend, 60);
            ok &= backend.SaveScreenshot(Path.Combine(dir, $"newdrift-driving-{k}.png"));
        }
        Runtime.Reset();
        return ok ? 0 : 1;
    }

    static void Frames(IBackend backend, int n)
    {
        for (int i = 0; i < n; i++)
        {
            backend.BeginFrame();
            Runtime.Frame(Dt);
            backend.Render();
            Runtime.EndFrame();
        }
    }
}
