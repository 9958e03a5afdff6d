using CityDrift.Engine;

namespace CityDrift.Game.Scenes;

/// <summary>The game's scenes: the build order (boot, menu, gameplay), then the test scenes.</summary>
public static class GameScenes
{
    /// <summary>Registers what is not registered yet, so calling it again is harmless.</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(BootScene.SceneName)) SceneManager.AddToBuildOrder(BootScene.SceneName, BootScene.Build);
        if (!SceneManager.Exists(MainMenuScene.SceneName)) SceneManager.AddToBuildOrder(MainMenuScene.SceneName, MainMenuScene.Build);
        if (!SceneManager.Exists(NewDriftScene.SceneName)) SceneManager.AddToBuildOrder(NewDriftScene.SceneName, NewDriftScene.Build);
        if (!SceneManager.Exists("Demo")) SceneManager.AddTestScene("Demo", DemoScene.Build);
        if (!SceneManager.Exists(TestTrackScene.SceneName)) SceneManager.AddTestScene(TestTrackScene.SceneName, TestTrackScene.Build);
    }
}
