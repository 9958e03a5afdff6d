using System.Reflection;

namespace CityDrift.Engine;

/// <summary>
/// A call that scene data binds to a control: an operation of a component, by name, with an optional int
/// argument. It is copied with its object, the target pointing into the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public string Operation = "";
    public int? Argument;

    internal void Invoke(object? eventArgument)
    {
        if (Target == null || !Target.IsAlive)
        {
            Log.Warning($"UI call '{Operation}': its target is missing");
            return;
        }
        var type = Target.GetType();
        MethodInfo? m = null;
        object?[]? args = null;
        if (Argument is { } a && (m = Reflect.Find(type, Operation, 1)) != null) args = new object?[] { a };
        else if (eventArgument != null && (m = Reflect.Find(type, Operation, 1)) != null) args = new[] { eventArgument };
        else m = Reflect.Find(type, Operation, 0);
        if (m == null)
        {
            Log.Error($"UI call '{Operation}' not found on {type.Name}");
            return;
        }
        try { m.Invoke(Target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{type.Name}.{Operation}"); }
        catch (ArgumentException e) { Log.Exception(e, $"{type.Name}.{Operation}"); }
    }
}

/// <summary>A list of listeners: scene-data calls first, in order, then the ones added from code.</summary>
[Serializable]
public class UIEvent
{
    public List<PersistentCall> Calls = new();
    [NonSerialized] List<Action>? listeners;

    public void AddListener(Action a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => Calls.Count + (listeners?.Count ?? 0);

    /// <summary>Binds an operation of a component by name, optionally with an int argument.</summary>
    public void AddCall(Component target, string operation, int? argument = null) =>
        Calls.Add(new PersistentCall { Target = target, Operation = operation, Argument = argument });

    public void Invoke()
    {
        foreach (var c in Calls.ToArray()) c.Invoke(null);
        if (listeners == null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>A listener list whose listeners receive a value (a slider's value, a field's text).</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> Calls = new();
    [NonSerialized] List<Action<T>>? listeners;

    public void AddListener(Action<T> a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => Calls.Count + (listeners?.Count ?? 0);

    /// <summary>Binds an operation by name: it receives the event's value when it takes one argument.</summary>
    public void AddCall(Component target, string operation, int? argument = null) =>
        Calls.Add(new PersistentCall { Target = target, Operation = operation, Argument = argument });

    public void Invoke(T value)
    {
        foreach (var c in Calls.ToArray()) c.Invoke(value);
        if (listeners == null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}
