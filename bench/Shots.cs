using CityDrift.Engine;
using CityDrift.Game.Scenes;

namespace CityDrift.Bench;

/// <summary>
/// Pictures of the demo and of "NewDrift" after a fixed number of fixed-length frames, so that two builds can be
/// compared pixel by pixel (`--shots DIR`, under Xvfb at 1280x720).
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
