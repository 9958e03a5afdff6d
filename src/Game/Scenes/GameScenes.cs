using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>The game's scenes, registered once at start.</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneManager.AddTestScene(TestTrackScene.SceneName, TestTrackScene.Build);
    }
}
