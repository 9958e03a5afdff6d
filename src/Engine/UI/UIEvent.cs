using System.Reflection;

namespace CityDrift.Engine;

/// <summary>
/// A call that scene data binds to a control: an operation of a component, by name, with an optional int
/// argument. It is copied with its object, the target pointing into the copy.
/// </summary>
[DeepCopy]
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
        var (m, args) = Choose(type, eventArgument != null ? eventArgument.GetType() : null, eventArgument);
        if (m == null)
        {
            Log.Error($"UI call '{Operation}' not found on {type.Name}");
            return;
        }
        try { m.Invoke(Target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{type.Name}.{Operation}"); }
        catch (ArgumentException e) { Log.Exception(e, $"{type.Name}.{Operation}"); }
    }

    /// <summary>
    /// The method a press would run, and its arguments: the bound int when the operation takes one, else the
    /// event's value when it takes one, else the operation without parameters.
    /// </summary>
    (MethodInfo? method, object?[]? args) Choose(Type type, Type? eventType, object? eventArgument)
    {
        if (Argument is { } a && Reflect.Find(type, Operation, 1) is { } withInt) return (withInt, new object?[] { a });
        if (eventType != null && Reflect.Find(type, Operation, 1) is { } withValue) return (withValue, new[] { eventArgument });
        return (Reflect.Find(type, Operation, 0), null);
    }

    /// <summary>
    /// Why this call would not run as bound when its event carries a value of <paramref name="eventType"/> (null
    /// for a plain click), or null when it would: a missing target, no such operation, or a parameter that the
    /// value does not fit. A bound int with no one-parameter operation to take it counts as a fault too.
    /// </summary>
    public string? Problem(Type? eventType)
    {
        if (Target == null || !Target.IsAlive) return $"'{Operation}': its target is missing";
        var type = Target.GetType();
        var (m, _) = Choose(type, eventType, null);
        if (m == null) return $"{type.Name}.{Operation} does not exist";
        var ps = m.GetParameters();
        if (Argument != null && ps.Length == 0) return $"{type.Name}.{Operation} takes no argument, but {Argument} is bound";
        var given = Argument != null ? typeof(int) : eventType;
        if (ps.Length == 1 && given != null && !ps[0].ParameterType.IsAssignableFrom(given))
            return $"{type.Name}.{Operation} takes {ps[0].ParameterType.Name}, not {given.Name}";
        return null;
    }
}

/// <summary>Something that holds calls bound by scene data.</summary>
public interface IBoundCalls
{
    IReadOnlyList<PersistentCall> BoundCalls { get; }

    /// <summary>One line per bound call that would not run as bound; empty when all resolve.</summary>
    IEnumerable<string> Unresolved();
}

/// <summary>A list of listeners: scene-data calls first, in order, then the ones added from code.</summary>
[DeepCopy]
public class UIEvent : IBoundCalls
{
    public List<PersistentCall> Calls = new();
    [NotCopied] List<Action>? listeners;

    public void AddListener(Action a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => Calls.Count + (listeners?.Count ?? 0);

    /// <summary>Binds an operation of a component by name, optionally with an int argument.</summary>
    public void AddCall(Component target, string operation, int? argument = null) =>
        Calls.Add(new PersistentCall { Target = target, Operation = operation, Argument = argument });

    public IReadOnlyList<PersistentCall> BoundCalls => Calls;
    public IEnumerable<string> Unresolved() => Calls.Select(c => c.Problem(null)).OfType<string>();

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
[DeepCopy]
public class UIEvent<T> : IBoundCalls
{
    public List<PersistentCall> Calls = new();
    [NotCopied] List<Action<T>>? listeners;

    public void AddListener(Action<T> a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => Calls.Count + (listeners?.Count ?? 0);

    /// <summary>Binds an operation by name: it receives the event's value when it takes one argument.</summary>
    public void AddCall(Component target, string operation, int? argument = null) =>
        Calls.Add(new PersistentCall { Target = target, Operation = operation, Argument = argument });

    public IReadOnlyList<PersistentCall> BoundCalls => Calls;
    public IEnumerable<string> Unresolved() => Calls.Select(c => c.Problem(typeof(T))).OfType<string>();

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
