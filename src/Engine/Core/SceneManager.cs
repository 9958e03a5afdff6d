namespace CityDrift.Engine;

/// <summary>The scenes the game knows: the build order (index 0 first) and test scenes by name.</summary>
public static class SceneManager
{
    internal sealed record Entry(string Name, int Index, Action Build);

    static readonly List<Entry> build = new();
    static readonly Dictionary<string, Entry> tests = new();
    internal static (Entry entry, bool reload)? pending;

    /// <summary>Appends a scene to the build order.</summary>
    public static void AddToBuildOrder(string name, Action builder)
    {
        if (build.Any(e => e.Name == name)) throw new InvalidOperationException($"Scene '{name}' is already registered");
        build.Add(new Entry(name, build.Count, builder));
    }

    /// <summary>Registers a scene outside the build order; its index reads -1.</summary>
    public static void AddTestScene(string name, Action builder) => tests[name] = new Entry(name, -1, builder);

    public static int BuildCount => build.Count;
    public static IEnumerable<string> BuildOrder => build.Select(e => e.Name);
    public static IEnumerable<string> TestScenes => tests.Keys;
    public static bool Exists(string name) => build.Any(e => e.Name == name) || tests.ContainsKey(name);

    public static Scene? ActiveScene => Runtime.ActiveScene;
    public static string ActiveSceneName => Runtime.ActiveScene?.Name ?? "";
    public static int ActiveSceneIndex => Runtime.ActiveScene?.BuildIndex ?? -1;

    /// <summary>Asks for a load at the end of this frame; an unknown name is refused with a log line.</summary>
    public static bool LoadScene(string name)
    {
        var e = build.FirstOrDefault(x => x.Name == name) ?? tests.GetValueOrDefault(name);
        if (e == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded: it is neither in the build order nor a test scene");
            return false;
        }
        pending = (e, true);
        return true;
    }

    public static bool LoadScene(int index)
    {
        if (index < 0 || index >= build.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded: the build order has {build.Count} scenes");
            return false;
        }
        pending = (build[index], true);
        return true;
    }

    /// <summary>Builds the named scene now, replacing the active one (used by the host at start).</summary>
    public static bool LoadNow(string name)
    {
        if (!LoadScene(name)) return false;
        Runtime.PerformPendingLoad();
        return true;
    }

    public static bool LoadNow(int index)
    {
        if (!LoadScene(index)) return false;
        Runtime.PerformPendingLoad();
        return true;
    }

    internal static (string name, int index, Action build)? TakePending()
    {
        if (pending is not { } p) return null;
        pending = null;
        return (p.entry.Name, p.entry.Index, p.entry.Build);
    }

    /// <summary>Forgets every registered scene (tests).</summary>
    public static void ClearRegistrations()
    {
        build.Clear();
        tests.Clear();
        pending = null;
    }
}
