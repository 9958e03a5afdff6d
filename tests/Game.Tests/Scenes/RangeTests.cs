/*
 * Compares fields that carry a RangeAttribute with their limits, first in newly created objects
 * and then in the components of each loaded scene. Ranged finds the fields and Outside returns a
 * message or null, so both tests drop the nulls and expect nothing to remain.
 */
using System.Reflection;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

/// <summary>A field's declared range holds its default and every value a scene gives it.</summary>
public class RangeTests
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static IEnumerable<(FieldInfo field, RangeAttribute range)> Ranged(Type t) =>
        t.GetFields(Fields).Select(f => (f, f.GetCustomAttribute<RangeAttribute>()!)).Where(x => x.Item2 != null);

    static string? Outside(FieldInfo f, RangeAttribute r, object owner)
    {
        // Whole numbers are compared as floats too. Both limits belong to the range: for [0, 1], 1
        // passes and 1.1 is reported.
        float v = Convert.ToSingle(f.GetValue(owner), System.Globalization.CultureInfo.InvariantCulture);
        return v >= r.Min && v <= r.Max ? null : $"{f.DeclaringType!.Name}.{f.Name} = {v}, outside [{r.Min}, {r.Max}]";
    }

    [Fact]
    public void Every_ranged_default_lies_in_its_range()
    {
        var types = new[] { typeof(GameManager).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && !t.ContainsGenericParameters && Ranged(t).Any())
            .ToArray();
        // Shows that the scan finds ranged types at all; with none, the check below would pass
        // emptily.
        Assert.Contains(typeof(VehicleController), types);
        var faults = types.SelectMany(t =>
        {
            // Runs the field initialisers and constructor without a scene, so a type with ranged
            // fields needs a constructor without parameters, which may be private.
            var fresh = Activator.CreateInstance(t, nonPublic: true)!;
            return Ranged(t).Select(x => Outside(x.field, x.range, fresh));
        }).OfType<string>();
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(EveryScene.Names), MemberType = typeof(EveryScene))]
    public void Every_ranged_value_a_scene_sets_lies_in_its_range(string scene)
    {
        EveryScene.Load(scene);
        var faults = EveryScene.Components()
            .SelectMany(x => Ranged(x.component.GetType()).Select(r => Outside(r.field, r.range, x.component) is { } p
                ? $"{x.obj.Transform.Path}: {p}" : null))
            .OfType<string>();
        Assert.Empty(faults);
    }
}
