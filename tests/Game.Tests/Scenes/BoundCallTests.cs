using System.Reflection;
using CityDrift.Engine;
using CityDrift.Game;

namespace CityDrift.Game.Tests.Scenes;

public class BoundCallTests
{
    /// <summary>Every scene the game can load: the build order, then the test scenes.</summary>
    public static TheoryData<string> AllScenes()
    {
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        var data = new TheoryData<string>();
        foreach (var name in SceneManager.BuildOrder.Concat(SceneManager.TestScenes)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_call_a_scene_binds_to_a_control_resolves(string scene)
    {
        Runtime.StartEmptyScene("Start");
        Prefs.Store = new PreferenceStore();
        Platform.UseTestServices();
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        Assert.True(SceneManager.LoadNow(scene));
        // The first frames build what the scene's components make at start.
        for (int i = 0; i < 3; i++)
        {
            Runtime.Frame(1f / 60f);
            Runtime.EndFrame();
        }

        int bound = 0;
        var faults = new List<string>();
        foreach (var root in Runtime.Roots)
            foreach (var o in Tree(root))
                foreach (var c in o.Components)
                    foreach (var (field, calls) in BoundCallsOf(c))
                    {
                        bound += calls.BoundCalls.Count;
                        faults.AddRange(calls.Unresolved().Select(p => $"{o.Transform.Path} {c.GetType().Name}.{field}: {p}"));
                    }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The walk must see the bindings it checks: the city's HUD and the menu bind dozens.
        if (scene == NewDriftScene.SceneName || scene == MainMenuScene.SceneName) Assert.True(bound >= 30, $"only {bound} bound calls seen");
    }

    static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Tree(o.Transform.GetChild(i).SceneObject)) yield return d;
    }

    /// <summary>The call lists a component holds in its fields, whatever control or behaviour it is.</summary>
    static IEnumerable<(string field, IBoundCalls calls)> BoundCallsOf(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                if (v is IBoundCalls one) yield return (f.Name, one);
                else if (v is IEnumerable<IBoundCalls> many)
                    foreach (var (x, i) in many.Select((x, i) => (x, i))) yield return ($"{f.Name}[{i}]", x);
            }
    }
}
