namespace CityDrift.Engine;

/// <summary>
/// Script commands that other parts of the game add: each checks its arguments when the script is read (the
/// reason, or null when they are fine) and acts when its step is due.
/// </summary>
public static class ScriptVerbs
{
    static readonly Dictionary<string, (Func<string[], string?> check, Action<string[]> run)> verbs = new(StringComparer.Ordinal);

    public static void Add(string verb, Func<string[], string?> check, Action<string[]> run)
    {
        lock (verbs) verbs[verb] = (check, run);
    }

    public static bool Known(string verb)
    {
        lock (verbs) return verbs.ContainsKey(verb);
    }

    /// <summary>Why the arguments are refused, or null.</summary>
    public static string? Check(string verb, string[] args)
    {
        lock (verbs) return verbs.TryGetValue(verb, out var v) ? v.check(args) : $"unknown command '{verb}'";
    }

    public static void Run(string verb, string[] args)
    {
        Action<string[]>? run;
        lock (verbs) run = verbs.TryGetValue(verb, out var v) ? v.run : null;
        run?.Invoke(args);
    }
}
