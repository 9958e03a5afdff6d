using System.Numerics;

namespace CityDrift.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, a transform, components and children.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool isDestroyed;
    /// <summary>The scene the object's root belongs to; null for templates.</summary>
    internal Scene? scene;
    internal int serial;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    int layer;
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, Runtime.CurrentScene) { }

    SceneObject(string name, Transform? parent, Scene? sceneForRoot)
    {
        Name = name;
        serial = Runtime.NextSerial();
        Transform = new Transform { owner = this };
        components.Add(Transform);
        if (parent != null)
        {
            Transform.parent = parent;
            parent.children.Add(Transform);
            scene = null;
            layer = parent.SceneObject.layer;
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
        }
        else
        {
            scene = sceneForRoot;
            scene?.roots.Add(this);
            activeInHierarchy = scene != null;
        }
    }

    /// <summary>Creates an object outside every scene, to be copied by <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => isDestroyed;
    public bool IsTemplate => Transform.Root.SceneObject.scene == null;
    public Scene? Scene => Transform.Root.SceneObject.scene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; callbacks run for every object whose active-in-hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelf == value) return;
        activeSelf = value;
        Runtime.RefreshActive(this);
    }

    // --- Components -----------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        if (c.owner != null) throw new InvalidOperationException("Component already attached");
        c.owner = this;
        components.Add(c);
        Runtime.ComponentAdded(c);
        return c;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.children)
        {
            var o = ch.SceneObject;
            if (!includeInactive && !o.activeSelf) continue;
            var r = o.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var ch in o.Transform.children) Collect(ch.SceneObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy && !o.IsTemplate) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // --- Finding --------------------------------------------------------------------------------------------

    /// <summary>Every live component of a type in the loaded scenes (active objects only unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.AllRoots())
            Collect(root, list, includeInactive);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first active object with the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in Runtime.AllRoots()) Walk(root, o => { if (o.activeInHierarchy && o.Tag == tag) list.Add(o); });
        return list.ToArray();
    }

    /// <summary>An active object by name, or by a path from a root ("Canvas/MainPanel/Play").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var t = FindByPath(nameOrPath);
            return t != null && t.activeInHierarchy ? t : null;
        }
        SceneObject? found = null;
        foreach (var root in Runtime.AllRoots())
        {
            Walk(root, o => { if (found == null && o.activeInHierarchy && o.Name == nameOrPath) found = o; });
            if (found != null) break;
        }
        return found;
    }

    /// <summary>An object by its path of names from a scene root, active or not.</summary>
    public static SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in Runtime.AllRoots())
        {
            if (root.Name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var t = root.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal static void Walk(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (int i = 0; i < o.Transform.children.Count; i++) Walk(o.Transform.children[i].SceneObject, visit);
    }

    // --- Life and death -------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children now.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.isDestroyed) return;
        Runtime.DestroyObject(o);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(SceneObject? o, float delay)
    {
        if (o == null) return;
        if (delay <= 0f) Destroy(o);
        else Runtime.DestroyLater(o, null, delay);
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null) return;
        if (c is Transform t) { Destroy(t.SceneObject, delay); return; }
        if (delay <= 0f) Runtime.DestroyComponent(c);
        else if (c.owner != null) Runtime.DestroyLater(c.owner, c, delay);
    }

    /// <summary>Keeps a root object (the root of the given one) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject o) => Runtime.KeepAcrossLoads(o.Transform.Root.SceneObject);

    /// <summary>Copies an object with its children and components; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(template, parent, null, null, worldPositionStays);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation, false);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(template.SceneObject, parent);
        int idx = template.SceneObject.components.IndexOf(template);
        return (T)clone.components[idx];
    }

    internal static void OnReparented(Transform t, Transform? oldParent)
    {
        var o = t.SceneObject;
        if (t.parent == null)
        {
            // Became a root: it joins the scene its old root was in.
            o.scene = oldParent?.Root.SceneObject.scene ?? Runtime.CurrentScene;
            o.scene?.roots.Add(o);
        }
        else if (oldParent == null)
        {
            o.scene?.roots.Remove(o);
            o.scene = null;
        }
        Runtime.RefreshActive(o);
    }

    public override string ToString() => Name;
}

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    public string Name { get; }
    public int BuildIndex { get; }
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public override string ToString() => Name;
}
