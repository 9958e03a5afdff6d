/*
 * Checks by reflection that the calls a scene's components have bound can be resolved. EveryScene
 * loads the scene and lists its components, BoundCallsOf finds the call lists in their fields, and
 * the test counts the bindings and gathers the unresolved ones into one message.
 */
using System.Reflection;
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

public class BoundCallTests
{
    [Theory]
    [MemberData(nameof(EveryScene.Names), MemberType = typeof(EveryScene))]
    public void Every_call_a_scene_binds_to_a_control_resolves(string scene)
    {
        EveryScene.Load(scene);

        int bound = 0;
        var faults = new List<string>();
        foreach (var (o, c) in EveryScene.Components())
            foreach (var (field, calls) in BoundCallsOf(c))
            {
                bound += calls.BoundCalls.Count;
                faults.AddRange(calls.Unresolved().Select(p => $"{o.Transform.Path} {c.GetType().Name}.{field}: {p}"));
            }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The walk must see the bindings it checks: the city's HUD and the menu bind dozens.
        if (scene == NewDriftScene.SceneName || scene == MainMenuScene.SceneName) Assert.True(bound >= 30, $"only {bound} bound calls seen");
    }

    /// <summary>The call lists a component holds in its fields, whatever control or behaviour it is.</summary>
    static IEnumerable<(string field, IBoundCalls calls)> BoundCallsOf(Component c)
    {
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is read in turn; DeclaredOnly keeps an inherited field from being listed twice.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                // A field may hold one list or a sequence of them; a null field matches neither
                // and is passed over.
                if (v is IBoundCalls one) yield return (f.Name, one);
                else if (v is IEnumerable<IBoundCalls> many)
                    foreach (var (x, i) in many.Select((x, i) => (x, i))) yield return ($"{f.Name}[{i}]", x);
            }
    }
}
