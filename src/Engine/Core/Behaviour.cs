using System.Collections;
using System.Reflection;

namespace CityDrift.Engine;

/// <summary>A scripted component: the engine calls its overridden callbacks at fixed moments of the frame.</summary>
public abstract class Behaviour : Component
{
    [NotCopied] internal bool awoken, started, startQueued, enabledCalled;
    bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || destroyed || !owner.ActiveInHierarchy || Runtime.Suspended) return;
            if (value) Runtime.EnableBehaviour(this);
            else Runtime.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner != null && owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    // 2D physics does not exist in this game; declared so scene code may override them.
    protected internal virtual void OnCollisionEnter2D(object collision) { }
    protected internal virtual void OnCollisionExit2D(object collision) { }

    internal void CallAwake() => Guard(Awake, nameof(Awake));
    internal void CallOnEnable() => Guard(OnEnable, nameof(OnEnable));
    internal void CallOnDisable() => Guard(OnDisable, nameof(OnDisable));
    internal void CallStart() => Guard(Start, nameof(Start));
    // The per-frame calls each in their own try, not through Guard: a delegate per call per frame is garbage.
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Failed(e, nameof(Update)); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Failed(e, nameof(LateUpdate)); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Failed(e, nameof(FixedUpdate)); } }
    internal void CallOnDestroy() => Guard(OnDestroy, nameof(OnDestroy));
    internal void CallOnGUI() { try { OnGUI(); } catch (Exception e) { Failed(e, nameof(OnGUI)); } }

    internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Failed(e, what); }
    }

    internal void Failed(Exception e, string what) => Log.Exception(e, $"{GetType().Name}.{what} on '{owner?.Name}'");

    // --- Routines -------------------------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now. On an inactive object nothing starts.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the named operation of this component (no parameters, or one).</summary>
    public Routine StartRoutine(string operation, object? argument = null)
    {
        var m = Reflect.Find(GetType(), operation, argument != null ? 1 : 0);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Routine '{operation}' not found on {GetType().Name}");
            return Routine.Ended;
        }
        IEnumerator e;
        try { e = (IEnumerator)m.Invoke(this, argument != null ? new[] { argument } : null)!; }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{GetType().Name}.{operation}"); return Routine.Ended; }
        return Routines.Start(this, e, operation);
    }

    /// <summary>Stops a routine; harmless when it has already ended or is null.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopRoutine(string operation) => Routines.StopByName(this, operation);
    public void StopAllRoutines() => Routines.StopAll(this);

    // --- Delayed calls by operation name --------------------------------------------------------------------

    public void Invoke(string operation, float delay) => Invokes.Add(this, operation, delay, -1f);
    public void InvokeRepeating(string operation, float delay, float rate) => Invokes.Add(this, operation, delay, rate);
    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(string operation) => Invokes.Cancel(this, operation);
    public bool IsInvoking(string operation) => Invokes.IsInvoking(this, operation);
    public bool IsInvoking() => Invokes.IsInvoking(this, null);

    // --- Overrides, found once per type so the frame loop only visits what needs it ------------------------

    internal static CallbackMask MaskOf(Type t) => Reflect.Mask(t);

    /// <summary>The type's declared place in each callback list (<see cref="UpdateOrderAttribute"/>), 0 when it declares none.</summary>
    internal static int OrderOf(Type t) => Reflect.Order(t);
}

/// <summary>
/// Where a behaviour runs in each frame's and each physics step's callbacks: lower orders first, 0 by default.
/// Between behaviours of one order, the one enabled first runs first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

[Flags]
internal enum CallbackMask
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, OnGUI = 8, Pause = 16,
}

internal static class Reflect
{
    static readonly Dictionary<Type, CallbackMask> masks = new();
    static readonly Dictionary<(Type, string, int), MethodInfo?> methods = new();
    static readonly Dictionary<Type, int> orders = new();
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    internal static CallbackMask Mask(Type t)
    {
        lock (masks)
        {
            if (masks.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, "Update")) m |= CallbackMask.Update;
            if (Overrides(t, "LateUpdate")) m |= CallbackMask.LateUpdate;
            if (Overrides(t, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, "OnGUI")) m |= CallbackMask.OnGUI;
            if (Overrides(t, "OnApplicationPause", typeof(bool))) m |= CallbackMask.Pause;
            masks[t] = m;
            return m;
        }
    }

    internal static int Order(Type t)
    {
        lock (orders)
        {
            if (!orders.TryGetValue(t, out var o))
                orders[t] = o = t.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
            return o;
        }
    }

    static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var mi = t.GetMethod(name, All, parameters);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }

    internal static MethodInfo? Find(Type t, string name, int parameterCount)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name, parameterCount), out var m)) return m;
            m = null;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
                m = ty.GetMethods(All | BindingFlags.DeclaredOnly)
                      .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == parameterCount);
            methods[(t, name, parameterCount)] = m;
            return m;
        }
    }
}
