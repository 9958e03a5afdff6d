using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>The game's scenes: the build order, then the test scenes.</summary>
public static class GameScenes
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        SceneManager.AddToBuildOrder("Demo", DemoScene.Build);
        SceneManager.AddTestScene(TestTrackScene.SceneName, TestTrackScene.Build);
    }
}
