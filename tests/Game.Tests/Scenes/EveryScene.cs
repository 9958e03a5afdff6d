using CityDrift.Engine;
using CityDrift.Game.Scenes;
using static CityDrift.Game.Tests.TestHost;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

/// <summary>Loads each scene the game can load, headless, and walks every component in it, switched on or off.</summary>
sealed class EveryScene
{
    /// <summary>The build order, then the test scenes.</summary>
    public static TheoryData<string> Names()
    {
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        var data = new TheoryData<string>();
        foreach (var name in SceneManager.BuildOrder.Concat(SceneManager.TestScenes)) data.Add(name);
        return data;
    }

    /// <summary>Loads the scene on an empty store and runs its first frames, so what its components make at start is there too.</summary>
    public static void Load(string scene)
    {
        ResetProcess("Start");
        Assert.True(SceneManager.LoadNow(scene));
        RunFrames(3, 1f / 60f);
    }

    /// <summary>Every component of the loaded scenes and the objects kept across loads, with its object.</summary>
    public static IEnumerable<(SceneObject obj, Component component)> Components() =>
        Runtime.Roots.SelectMany(Tree).SelectMany(o => o.Components.Select(c => (o, c)));

    static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Tree(o.Transform.GetChild(i).SceneObject)) yield return d;
    }
}
