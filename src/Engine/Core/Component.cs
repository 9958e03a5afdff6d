namespace CityDrift.Engine;

/// <summary>Base of everything that sits on a scene object.</summary>
public abstract class Component
{
    [NotCopied] internal SceneObject? owner;
    [NotCopied] internal bool destroyed;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>False once the component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && !owner.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component has been copied from a template, before it wakes.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Engine hook: the object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroyed() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

public static class Liveness
{
    /// <summary>True for a non-null object or component that has not been destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
}
