using System.Globalization;

namespace CityDrift.Engine;

/// <summary>The UI actions a script can perform; the UI toolkit provides them.</summary>
public interface IScriptUi
{
    bool Click(string path);
    bool Press(string path);
    bool Release(string path);
    bool Pointer(string phase, float x, float y);
}

public static class ScriptUi
{
    /// <summary>The UI toolkit's pointer actions; a test may put its own in place.</summary>
    public static IScriptUi? Current { get; set; } = new ToolkitUi();

    sealed class ToolkitUi : IScriptUi
    {
        public bool Click(string path) => UI.Click(path);
        public bool Press(string path) => UI.Press(path);
        public bool Release(string path) => UI.Release(path);
        public bool Pointer(string phase, float x, float y) => UI.Pointer(phase, x, y);
    }
}

/// <summary>One line of a script: at SECONDS COMMAND.</summary>
public sealed record ScriptStep(float At, int Line, string Verb, string[] Args, string Text)
{
    /// <summary>Steps that need the scene's objects; the others can run before the scene is built.</summary>
    public bool NeedsScene => Verb is "click" or "press" or "release" or "pointer" or "pause" or "resume" or "load" or "key";
}

public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A text file of timed steps, one a line: <c>at SECONDS COMMAND</c>, on unscaled time. Blank lines and lines
/// starting with # are ignored. Any bad line rejects the whole script before the run starts.
/// </summary>
public sealed class Script
{
    readonly List<ScriptStep> steps;
    int next;

    Script(List<ScriptStep> steps) => this.steps = steps;

    public IReadOnlyList<ScriptStep> Steps => steps;
    public bool Finished => next >= steps.Count;

    public static Script Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read script {path}: {e.Message}");
        }
        return Parse(lines, path);
    }

    public static Script Parse(IEnumerable<string> lines, string name = "script")
    {
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(line, n, name));
        }
        // Stable: steps of the same time keep their file order.
        return new Script(steps.OrderBy(s => s.At).ToList());
    }

    static ScriptStep ParseLine(string line, int n, string name)
    {
        ScriptException Bad(string why) => new($"{name}:{n}: {why}: {line}");
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0] != "at") throw Bad("expected 'at SECONDS COMMAND'");
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || float.IsInfinity(at))
            throw Bad("bad time");
        var verb = parts[2];
        var args = parts.Skip(3).ToArray();
        switch (verb)
        {
            case "click" or "press" or "release":
                if (args.Length != 1) throw Bad($"'{verb}' takes one object path");
                break;
            case "key":
                if (args.Length != 2 || (args[0] != "down" && args[0] != "up")) throw Bad("expected 'key down NAME' or 'key up NAME'");
                if (!TryKey(args[1], out _)) throw Bad($"unknown key '{args[1]}'");
                break;
            case "network":
                if (args.Length != 1 || (args[0] != "online" && args[0] != "offline")) throw Bad("expected 'network online' or 'network offline'");
                break;
            case "pause" or "resume":
                if (args.Length != 0) throw Bad($"'{verb}' takes no arguments");
                break;
            case "load":
                if (args.Length != 1) throw Bad("'load' takes one scene name");
                break;
            case "pref":
            {
                if (args.Length < 3 || args[0] != "set") throw Bad("expected 'pref set KEY int|float|string VALUE'");
                var type = args[2];
                var value = args.Length > 3 ? string.Join(' ', args.Skip(3)) : "";
                if (type == "int" && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw Bad("bad int value");
                if (type == "float" && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw Bad("bad float value");
                if (type is not ("int" or "float" or "string")) throw Bad($"unknown type '{type}'");
                if (type != "string" && args.Length != 4) throw Bad("expected one value");
                break;
            }
            case "pointer":
                if (args.Length != 3 || args[0] is not ("down" or "up" or "move")) throw Bad("expected 'pointer down|up|move X Y'");
                if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _) ||
                    !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw Bad("bad pointer position");
                break;
            default:
                if (ScriptVerbs.Check(verb, args) is { } why) throw Bad(why);
                break;
        }
        return new ScriptStep(at, n, verb, args, line);
    }

    public static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, false, out key) && !int.TryParse(name, out _) && Enum.IsDefined(key);

    /// <summary>Runs the steps due by <paramref name="time"/>; with <paramref name="sceneReady"/> false only those that need no scene.</summary>
    public void RunDue(float time, bool sceneReady)
    {
        while (next < steps.Count && steps[next].At <= time)
        {
            if (!sceneReady && steps[next].NeedsScene) return;
            Execute(steps[next]);
            next++;
        }
    }

    static void Execute(ScriptStep s)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (s.Verb)
        {
            case "click": Ui(s, u => u.Click(s.Args[0])); break;
            case "press": Ui(s, u => u.Press(s.Args[0])); break;
            case "release": Ui(s, u => u.Release(s.Args[0])); break;
            case "pointer":
                Ui(s, u => u.Pointer(s.Args[0], float.Parse(s.Args[1], inv), float.Parse(s.Args[2], inv)));
                break;
            case "key":
                TryKey(s.Args[1], out var k);
                Input.SimulateKey(k, s.Args[0] == "down");
                break;
            case "network":
                SetNetwork(s.Args[0] == "online");
                break;
            case "pause": Runtime.ApplicationPause(true); break;
            case "resume": Runtime.ApplicationPause(false); break;
            case "load": SceneManager.LoadScene(s.Args[0]); break;
            case "pref":
            {
                var key = s.Args[1];
                var value = string.Join(' ', s.Args.Skip(3));
                switch (s.Args[2])
                {
                    case "int": Prefs.SetInt(key, int.Parse(value, inv)); break;
                    case "float": Prefs.SetFloat(key, float.Parse(value, inv)); break;
                    default: Prefs.SetString(key, value); break;
                }
                break;
            }
            default: ScriptVerbs.Run(s.Verb, s.Args); break;
        }
    }

    static void Ui(ScriptStep s, Func<IScriptUi, bool> act)
    {
        if (ScriptUi.Current == null) { Log.Warning($"Script line {s.Line}: no UI to act on ({s.Text})"); return; }
        act(ScriptUi.Current);
    }

    public static void SetNetwork(bool online)
    {
        var r = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        switch (Platform.Network)
        {
            case DesktopNetwork d: d.Forced = r; break;
            case TestNetwork t: t.Reachability = r; break;
            default: Log.Warning("The network service cannot be switched by a script"); break;
        }
    }
}
