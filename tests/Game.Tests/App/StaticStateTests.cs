using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using CityDrift.Engine;
using CityDrift.Services;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>
/// Every static that keeps state from one frame to the next is put back by <see cref="StaticState.ResetAll"/>: the
/// registry does not find statics itself, so these checks walk the game's, the stand-ins' and the engine's types and
/// fail on one that holds state and is neither registered nor marked as kept.
/// </summary>
public sealed class StaticStateTests : IDisposable
{
    public StaticStateTests() => TestHost.ResetProcess();
    public void Dispose() => TestHost.ResetProcess();

    static readonly Assembly[] Ours =
    {
        typeof(Runtime).Assembly, typeof(StandIns).Assembly, typeof(CityDrift.Game.Gameplay.GameManager).Assembly,
    };

    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static bool Kept(MemberInfo m)
    {
        for (var t = m as Type ?? m.DeclaringType; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(KeptAcrossRunsAttribute), false)) return true;
        return m.IsDefined(typeof(KeptAcrossRunsAttribute), false);
    }

    static bool KeptField(FieldInfo f)
    {
        if (Kept(f)) return true;
        // An auto-property's backing field: the mark sits on the property.
        if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            var p = f.DeclaringType!.GetProperty(f.Name[1..f.Name.IndexOf('>')], Statics);
            return p != null && Kept(p);
        }
        return false;
    }

    static bool MutableCollection(Type t) =>
        !t.IsArray && (typeof(ICollection).IsAssignableFrom(t) || t == typeof(StringBuilder)
                       || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
                       || (t.IsGenericType && t.GetGenericTypeDefinition().Name.StartsWith("ConcurrentQueue", StringComparison.Ordinal)));

    /// <summary>The statics of a type that can hold a run's state: writable fields and collections.</summary>
    static IEnumerable<FieldInfo> StateFields(Type t) =>
        t.GetFields(Statics).Where(f => !f.IsLiteral && !f.Name.Contains("<>", StringComparison.Ordinal)
                                        && (!f.IsInitOnly || MutableCollection(f.FieldType)) && !KeptField(f));

    /// <summary>Closed forms of the generic types: a generic class's statics live once per type it is made with.</summary>
    static IEnumerable<Type> Concrete(IEnumerable<Type> types)
    {
        var all = types.ToList();
        foreach (var t in all)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.Contains('<')) continue;
            if (!t.ContainsGenericParameters) { yield return t; continue; }
            foreach (var d in all)
                for (var b = d.BaseType; b != null; b = b.BaseType)
                    if (b.IsGenericType && b.GetGenericTypeDefinition() == t && !b.ContainsGenericParameters) yield return b;
        }
    }

    /// <summary>"Type.field" of every static that holds state with no reset registered for its type.</summary>
    public static List<string> Unregistered(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (var t in Concrete(types))
        {
            var fields = StateFields(t).ToList();
            if (fields.Count == 0) continue;
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            if (!StaticState.Covers(t) && !StaticState.Kept(t)) found.AddRange(fields.Select(f => t.Name + "." + f.Name));
        }
        return found;
    }

    /// <summary>
    /// "Type.field" of every writable static of a registered type that a reset leaves changed: each is set off its
    /// value after a reset (a flag flipped, a number moved on, a reference cleared or an empty one set) and must come back.
    /// </summary>
    public static List<string> NotPutBack(IEnumerable<Type> types)
    {
        var fields = Concrete(types).Where(t => StateFields(t).Any()).ToList()
            .Where(t => { RuntimeHelpers.RunClassConstructor(t.TypeHandle); return StaticState.Covers(t) && !StaticState.Kept(t); })
            .SelectMany(StateFields).Where(f => !f.IsInitOnly).ToList();
        StaticState.ResetAll();
        var clean = fields.Select(f => f.GetValue(null)).ToList();
        for (int i = 0; i < fields.Count; i++)
            if (Dirty(fields[i].FieldType, clean[i]) is { } dirty) fields[i].SetValue(null, dirty);
        try { StaticState.ResetAll(); }
        catch
        {
            for (int i = 0; i < fields.Count; i++) fields[i].SetValue(null, clean[i]);
            throw;
        }
        var found = new List<string>();
        for (int i = 0; i < fields.Count; i++)
        {
            var now = fields[i].GetValue(null);
            bool same = fields[i].FieldType.IsValueType ? Equals(now, clean[i]) : (now == null) == (clean[i] == null);
            if (!same) found.Add(fields[i].DeclaringType!.Name + "." + fields[i].Name);
        }
        return found;
    }

    static object? Dirty(Type t, object? clean) => clean switch
    {
        bool b => !b,
        int n => n + 1,
        float x => x + 1f,
        double x => x + 1.0,
        Enum e => Enum.ToObject(t, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
        null when t == typeof(string) => "set",
        // A component made without its constructor: an Instance left set. (Other objects a reset may call into.)
        null when typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
            => RuntimeHelpers.GetUninitializedObject(t),
        _ => null,
    };

    [Fact]
    public void Every_static_that_holds_state_has_a_registered_reset()
    {
        var found = Unregistered(Ours.SelectMany(a => a.GetTypes()));
        Assert.True(found.Count == 0, "no reset registered for: " + string.Join(", ", found));
    }

    [Fact]
    public void Every_registered_reset_puts_back_each_writable_static()
    {
        // The engine's too: its frame loop's reset must reach each static of the types it answers for.
        var found = NotPutBack(Ours.SelectMany(a => a.GetTypes()));
        Assert.True(found.Count == 0, "left changed by the reset: " + string.Join(", ", found));
    }

    // A game class as someone might write it: one static nobody registered, one registered and one forgotten.
    static class Unlisted { public static int visits; public static void Visit() => visits++; }
    sealed class HalfReset
    {
        public static bool Shown, Seen;
        static HalfReset() => StaticState.Register(() => Shown = false, typeof(HalfReset));
        public static void Show() => Shown = Seen = true;
    }

    [Fact]
    public void A_new_static_without_a_reset_is_named()
    {
        Assert.Equal(new[] { "Unlisted.visits" }, Unregistered(new[] { typeof(Unlisted), typeof(HalfReset) }));
        Assert.Equal(new[] { "HalfReset.Seen" }, NotPutBack(new[] { typeof(Unlisted), typeof(HalfReset) }));
    }
}
