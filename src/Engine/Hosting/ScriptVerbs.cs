namespace CityDrift.Engine;

/// <summary>
/// Script commands that other parts of the game add: each checks its arguments when the script is read (the
/// reason, or null when they are fine) and acts when its step is due. Each gets its words and its value: the text
/// after its first word as written (spaces kept; one quoted word without its quotes), or null.
/// </summary>
public static class ScriptVerbs
{
    static readonly Dictionary<string, (Func<string[], string?, string?> check, Action<string[], string?> run)> verbs = new(StringComparer.Ordinal);

    public static void Add(string verb, Func<string[], string?, string?> check, Action<string[], string?> run)
    {
        lock (verbs) verbs[verb] = (check, run);
    }

    public static bool Known(string verb)
    {
        lock (verbs) return verbs.ContainsKey(verb);
    }

    /// <summary>Why the arguments are refused, or null.</summary>
    public static string? Check(string verb, string[] args, string? value)
    {
        lock (verbs) return verbs.TryGetValue(verb, out var v) ? v.check(args, value) : $"unknown command '{verb}'";
    }

    public static void Run(string verb, string[] args, string? value)
    {
        Action<string[], string?>? run;
        lock (verbs) run = verbs.TryGetValue(verb, out var v) ? v.run : null;
        run?.Invoke(args, value);
    }
}
