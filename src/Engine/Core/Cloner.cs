/*
 * Builds a copy in two passes. CopyTree first creates the objects and components, entering each
 * source and its copy in a map keyed by reference; RemapFields then sends the copies' reference
 * fields through Remap, which needs the full map because a field may point at something copied
 * later. OnCloned follows once the fields are remapped, then the pose, then waking. The map lives
 * for one Clone call; only the reflection lookups are static.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace CityDrift.Engine;

/// <summary>
/// Copies an object tree. Fields are copied member by member; references to objects and components inside the
/// template point into the copy; [DeepCopy] records, arrays and lists are copied deeply; [NotCopied]
/// fields start at their default; everything else (meshes, clips, delegates) is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// DeclaredOnly fits the walk in FieldsOf: each base type is asked for its own fields, which
    /// also finds private ones that a query on the derived type would not return.
    /// </summary>
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    internal static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays)
    {
        if (template.IsDestroyed) throw new InvalidOperationException("Cannot copy a destroyed object");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CopyTree(template, parent, map, true);
        // Loops over a snapshot because Remap adds arrays, lists and records to the map meanwhile,
        // and adding to a dictionary ends its enumeration with an exception.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Transform)
                RemapFields(dc, map);
        // A second loop, so that OnCloned may look at other copied components and find their
        // fields already remapped. One that throws is logged and the rest still run.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Transform)
            {
                try { dc.OnCloned(sc); }
                catch (Exception e) { Log.Exception(e, $"{dc.GetType().Name}.OnCloned"); }
            }

        var t = clone.Transform;
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        else if (worldStays && parent != null)
        {
            t.Position = template.Transform.Position;
            t.Rotation = template.Transform.Rotation;
        }
        if (!Runtime.Suspended) Runtime.WakeTree(clone);
        return clone;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var o = new SceneObject(isRoot ? src.Name + "(Clone)" : src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        o.activeSelf = src.activeSelf;
        var p = o.Transform.parent;
        // CopyTree goes from parent to child, so the parent's flag is already final here. An
        // object with no parent counts as active only when it has a scene.
        o.activeInHierarchy = o.activeSelf && (p == null ? o.scene != null : p.SceneObject.activeInHierarchy);
        o.Transform.CopyLocalFrom(src.Transform);
        map[src] = o;
        // The new object brings its own Transform, so this one is paired by hand; without the
        // entry, copied fields would still point at the template's Transform.
        map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Runs no constructor and takes over each field as it stands, so lists and references
            // are still the template's until RemapFields, and the owner is until it is set below.
            var copy = (Component)MemberwiseCloneOf(c);
            ResetEngineState(copy);
            copy.owner = o;
            o.components.Add(copy);
            map[c] = copy;
        }
        foreach (var ch in src.Transform.children) CopyTree(ch.SceneObject, o.Transform, map, false);
        return o;
    }

    static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object MemberwiseCloneOf(object o) => memberwise.Invoke(o, null)!;

    /// <summary>
    /// The member-wise copy brings these flags over from a template that may already be running;
    /// left set, the copy would pass for one already woken and started.
    /// </summary>
    static void ResetEngineState(Component c)
    {
        c.destroyed = false;
        if (c is Behaviour b) { b.awoken = b.started = b.startQueued = b.enabledCalled = false; }
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
                foreach (var fi in ty.GetFields(Fields))
                    if (!fi.IsInitOnly || !fi.FieldType.IsValueType) list.Add(fi);
            f = list.Where(fi => fi.Name != nameof(Component.owner) || fi.DeclaringType != typeof(Component)).ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            // CopyTree has already set these engine fields. Going on would clear owner, which is
            // marked [NotCopied], and detach the copy.
            if (f.DeclaringType == typeof(Component) || f.DeclaringType == typeof(Behaviour)) continue;
            if (f.IsDefined(typeof(NotCopiedAttribute), false))
            {
                // Field initializers do not run again: an int declared with = 5 becomes 0, and a
                // list declared with = new() becomes null.
                if (!f.IsInitOnly) f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            if (f.FieldType.IsValueType) continue;
            var v = f.GetValue(target);
            var nv = Remap(v, map, 0);
            if (!ReferenceEquals(v, nv) && !f.IsInitOnly) f.SetValue(target, nv);
        }
    }

    /// <summary>
    /// Gives the value the copy should hold: the mapped partner, a new deep copy, or v itself when
    /// it is shared. Depth counts nested arrays and lists, and starts again at 0 inside a
    /// [DeepCopy] record; past 16, values are returned as they are.
    /// </summary>
    static object? Remap(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null || depth > 16) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case string: return v;
            case SceneObject or Component: return v; // outside the template: shared
            case Delegate: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Such elements hold no references to remap, so one block copy is enough and no
                // element is boxed.
                if (et.IsPrimitive || et.IsEnum || (et.IsValueType && et.Namespace == "System.Numerics")) return arr.Clone();
                var copy = (Array)arr.Clone();
                // Entered before the elements are visited, so an array that contains itself finds
                // its copy instead of recursing. Two fields sharing one array also share one copy.
                // The list and record cases below do the same.
                map[v] = copy;
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, depth + 1), i);
                return copy;
            }
            // Matches List<T> itself only; a class derived from it goes on to the [DeepCopy] test,
            // as do other collections.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                map[v] = copy;
                foreach (var item in list) copy.Add(Remap(item, map, depth + 1));
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        // The attribute is not looked up on base types, so a subclass of a [DeepCopy] record must
        // carry it too or it is shared.
        if (type.IsDefined(typeof(DeepCopyAttribute), false))
        {
            var copy = MemberwiseCloneOf(v);
            map[v] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return v;
    }
}

/// <summary>A record a copied component holds is copied with it, not shared with the template.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class DeepCopyAttribute : Attribute { }

/// <summary>A field that a copy of its component does not take over: it starts at its default (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
