namespace CityDrift.Engine;

/// <summary>
/// An engine-made component with an enabled switch. It is "live" while enabled on an active object; the
/// engine's lists of cameras, renderers, sources and emitters hold exactly the live ones.
/// </summary>
public abstract class EngineComponent : Component
{
    bool enabled = true;
    [NotCopied] bool live;

    public bool Enabled
    {
        get => enabled;
        set { enabled = value; Refresh(); }
    }

    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal override void EngineActivated() => Refresh();
    internal override void EngineDeactivated() => Refresh();
    internal override void EngineDestroyed()
    {
        if (live) { live = false; OnStopped(); }
        OnDestroyed();
    }

    void Refresh()
    {
        bool now = enabled && !destroyed && owner != null && owner.ActiveInHierarchy && !Runtime.Suspended;
        if (now == live) return;
        live = now;
        if (now) OnLive(); else OnStopped();
    }

    /// <summary>Became enabled on an active object.</summary>
    private protected virtual void OnLive() { }
    /// <summary>Disabled, switched off or destroyed.</summary>
    private protected virtual void OnStopped() { }
    private protected virtual void OnDestroyed() { }
}
