using System.Globalization;

namespace CityDrift.Engine;

/// <summary>The UI actions a script can perform; the UI toolkit provides them.</summary>
public interface IScriptUi
{
    bool Click(string path);
    bool Press(string path);
    bool Release(string path);
    bool Pointer(string phase, float x, float y);
    bool Type(string path, string text);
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
        public bool Type(string path, string text) => UI.Type(path, text);
    }
}

/// <summary>One line of a script: at SECONDS COMMAND. <paramref name="Value"/> is the free text of the verbs that take one.</summary>
public sealed record ScriptStep(float At, int Line, string Verb, string[] Args, string Text, string? Value = null)
{
    /// <summary>Steps that need the scene's objects; the others can run before the scene is built.</summary>
    public bool NeedsScene => Verb is "click" or "press" or "release" or "pointer" or "pause" or "resume" or "load" or "key" or "type";
}

public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A text file of timed steps, one a line: <c>at SECONDS COMMAND</c>, on unscaled time. Blank lines and lines
/// starting with # are ignored. Any bad line rejects the whole script before the run starts. A word in double
/// quotes keeps its spaces (<c>\"</c> and <c>\\</c> inside stand for a quote and a backslash).
/// </summary>
public sealed class Script
{
    /// <summary>Longest script file read: far more than any hand-written script, far less than what could harm.</summary>
    public const long MaxBytes = 1 << 20;
    /// <summary>Latest step time and longest clock jump, in seconds (about 11 days; 100 years).</summary>
    public const float MaxTime = 1e6f;
    public const double MaxClockJump = 100 * 365.25 * 86400;
    /// <summary>Farthest pointer position, in canvas pixels either way.</summary>
    public const float MaxPointer = 1e6f;
    /// <summary>Most characters of a bad line quoted in its error.</summary>
    public const int QuoteLimit = 200;

    readonly List<ScriptStep> steps;
    int next;

    Script(List<ScriptStep> steps) => this.steps = steps;

    public IReadOnlyList<ScriptStep> Steps => steps;
    public bool Finished => next >= steps.Count;

    public static Script Load(string path)
    {
        string text;
        try { text = ReadRegularFile(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"cannot read script {path}: {e.Message}");
        }
        if (text.Contains('\0')) throw new ScriptException($"cannot read script {path}: it is not a text file");
        return Parse(text.Split('\n'), path);
    }

    /// <summary>
    /// Reads a whole text file, refusing anything but a regular file (a device or a pipe could be read forever or
    /// block) and anything longer than <paramref name="maxBytes"/>.
    /// </summary>
    public static string ReadRegularFile(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (!File.Exists(path)) throw new FileNotFoundException("no such file");
        if (FileKind.IsRegular(path) == false) throw new IOException("it is not a regular file");
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(4096, f.Length + 1))];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KB");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int got = f.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        if (n > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KB");
        // A leading byte-order mark is how some editors save UTF-8; it is not part of the text.
        int start = n >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return new System.Text.UTF8Encoding(false).GetString(buffer, start, n - start);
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

    /// <summary>
    /// A value as an error line shows it: at most its first <paramref name="limit"/> characters (whole ones: a pair
    /// or a combining mark stays with its letter), and every control character written as \xHH, so a huge value is
    /// not echoed whole and an escape sequence in it cannot act on the terminal.
    /// </summary>
    public static string Quote(string text, int limit = QuoteLimit)
    {
        var sb = new System.Text.StringBuilder();
        var rest = text.AsSpan();
        for (int n = 0; rest.Length > 0; n++)
        {
            if (n == limit) return sb.Append("...").ToString();
            int len = StringInfo.GetNextTextElementLength(rest);
            foreach (var ch in rest[..len])
                if (char.IsControl(ch)) sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)ch:X2}");
                else sb.Append(ch);
            rest = rest[len..];
        }
        return sb.ToString();
    }

    static ScriptStep ParseLine(string line, int n, string name)
    {
        ScriptException Bad(string why) => new($"{name}:{n}: {why}: {Quote(line)}");
        var words = Words.Split(line, out var quoteError, out int errorAt);
        // A verb's free text runs as written to the end of the line, so quotes inside it (JSON) are its own; the
        // quoting rules hold only up to where it starts, or for a free text that is one quoted word.
        if (quoteError != null && FreeTextStart(words) is { } free && !words[free].Quoted && errorAt > words[free].Start)
            quoteError = null;
        if (quoteError != null) throw Bad(quoteError);
        var parts = words.Select(w => w.Text).ToArray();
        if (parts.Length < 3 || parts[0] != "at") throw Bad("expected 'at SECONDS COMMAND'");
        if (!TryNumber(parts[1], out var atD) || atD < 0 || atD > MaxTime)
            throw Bad(string.Create(CultureInfo.InvariantCulture, $"bad time (a number of seconds from 0 to {MaxTime:0})"));
        float at = (float)atD;
        var verb = parts[2];
        var args = parts.Skip(3).ToArray();
        string? value = null;
        // The free text of a verb that takes one: everything from word i on as written, or one quoted word.
        string Rest(int i)
        {
            var w = words[3 + i];
            if (!w.Quoted) return line[w.Start..];
            if (3 + i != words.Count - 1) throw Bad("nothing may follow the closing quote");
            return w.Text;
        }
        switch (verb)
        {
            case "click" or "press" or "release":
                if (args.Length != 1) throw Bad($"'{verb}' takes one object path");
                break;
            case "type":
                if (args.Length < 2) throw Bad("expected 'type PATH TEXT'");
                value = Rest(1);
                break;
            case "key":
                if (args.Length != 2 || (args[0] != "down" && args[0] != "up")) throw Bad("expected 'key down NAME' or 'key up NAME'");
                if (!TryKey(args[1], out _)) throw Bad($"unknown key '{Quote(args[1])}'");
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
            case "clock":
                if (args.Length != 1) throw Bad("expected 'clock +SECONDS' or 'clock YYYY-MM-DDTHH:MM:SS'");
                if (args[0].StartsWith('+'))
                {
                    if (!TryNumber(args[0][1..], out var by) || by < 0 || by > MaxClockJump)
                        throw Bad("bad clock jump (a number of seconds from 0 to 100 years)");
                }
                else if (!GameClock.TryParse(args[0], out _)) throw Bad("bad clock time (YYYY-MM-DDTHH:MM:SS)");
                break;
            case "pref":
            {
                if (args.Length < 3 || args[0] != "set") throw Bad("expected 'pref set KEY int|float|string VALUE'");
                var type = args[2];
                if (type is not ("int" or "float" or "string")) throw Bad($"unknown type '{Quote(type)}'");
                if (type == "string") { value = args.Length > 3 ? Rest(3) : ""; break; }
                if (args.Length != 4) throw Bad("expected one value");
                value = args[3];
                if (type == "int" && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw Bad("bad int value");
                if (type == "float" && !(float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)))
                    throw Bad("bad float value (a finite number)");
                break;
            }
            case "pointer":
                if (args.Length != 3 || args[0] is not ("down" or "up" or "move")) throw Bad("expected 'pointer down|up|move X Y'");
                if (!TryNumber(args[1], out var x) || !TryNumber(args[2], out var y) || Math.Abs(x) > MaxPointer || Math.Abs(y) > MaxPointer)
                    throw Bad("bad pointer position");
                break;
            default:
                if (!ScriptVerbs.Known(verb)) throw Bad($"unknown command '{Quote(verb)}'");
                // What follows the verb's first word is its value, spaces kept, as for 'pref set'.
                value = args.Length > 1 ? Rest(1) : null;
                if (ScriptVerbs.Check(verb, args, value) is { } why) throw Bad(why);
                break;
        }
        return new ScriptStep(at, n, verb, args, line, value);
    }

    /// <summary>The word where the free text of the line's verb starts, if the line has one.</summary>
    static int? FreeTextStart(List<Words.Word> words)
    {
        if (words.Count < 3) return null;
        string verb = words[2].Text;
        int at = verb switch
        {
            "pref" => words.Count > 5 && words[5].Text == "string" ? 6 : -1,
            "type" => 4,
            _ => ScriptVerbs.Known(verb) ? 4 : -1,
        };
        return at >= 0 && at < words.Count ? at : null;
    }

    /// <summary>A finite number in the invariant culture (NaN and infinities are not numbers here).</summary>
    static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && (float)v is var f && float.IsFinite(f);

    public static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, false, out key) && !int.TryParse(name, out _) && Enum.IsDefined(key);

    /// <summary>Runs the steps due by <paramref name="time"/>; with <paramref name="sceneReady"/> false only those that need no scene.</summary>
    public void RunDue(float time, bool sceneReady)
    {
        while (next < steps.Count && steps[next].At <= time)
        {
            if (!sceneReady && steps[next].NeedsScene) return;
            var s = steps[next++];
            try { Execute(s); }
            catch (Exception e) { Log.Exception(e, $"Script line {s.Line}"); }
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
            case "type": Ui(s, u => u.Type(s.Args[0], s.Value ?? "")); break;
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
            case "clock": SetClock(s.Args[0]); break;
            case "pref":
            {
                var key = s.Args[1];
                var value = s.Value ?? "";
                switch (s.Args[2])
                {
                    case "int": Prefs.SetInt(key, int.Parse(value, inv)); break;
                    case "float": Prefs.SetFloat(key, float.Parse(value, inv)); break;
                    default: Prefs.SetString(key, value); break;
                }
                break;
            }
            default: ScriptVerbs.Run(s.Verb, s.Args, s.Value); break;
        }
    }

    static void Ui(ScriptStep s, Func<IScriptUi, bool> act)
    {
        if (ScriptUi.Current == null) { Log.Warning($"Script line {s.Line}: no UI to act on ({s.Text})"); return; }
        act(ScriptUi.Current);
    }

    /// <summary>Moves the local clock: <c>+SECONDS</c> forward, or to a local time.</summary>
    public static void SetClock(string arg)
    {
        var inv = CultureInfo.InvariantCulture;
        bool by = arg.StartsWith('+');
        var span = by ? TimeSpan.FromSeconds(double.Parse(arg[1..], NumberStyles.Float, inv)) : TimeSpan.Zero;
        GameClock.TryParse(arg, out var to);
        switch (Platform.Clock)
        {
            case GameClock g: if (by) g.JumpBy(span); else g.JumpTo(to); break;
            case TestClock t: t.Now = by ? t.Now + span : to; break;
            default: Log.Warning("The clock cannot be moved by a script"); return;
        }
        Log.Info("Clock set to " + Platform.Clock.Now.ToString(GameClock.Format, inv));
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

/// <summary>Splits a script line into words; a word that starts with a double quote runs to the closing quote.</summary>
static class Words
{
    public readonly record struct Word(string Text, int Start, bool Quoted);

    public static List<Word> Split(string line, out string? error, out int errorAt)
    {
        var words = new List<Word>();
        error = null;
        errorAt = -1;
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            int start = i;
            if (line[i] != '"')
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                words.Add(new Word(line[start..i], start, false));
                continue;
            }
            var sb = new System.Text.StringBuilder();
            i++;
            bool closed = false;
            while (i < line.Length)
            {
                char c = line[i++];
                if (c == '"') { closed = true; break; }
                if (c == '\\' && i < line.Length && line[i] is '"' or '\\') c = line[i++];
                sb.Append(c);
            }
            if (!closed) { error = "a quoted word has no closing quote"; errorAt = start; return words; }
            if (i < line.Length && !char.IsWhiteSpace(line[i])) { error = "a closing quote must end the word"; errorAt = start; return words; }
            words.Add(new Word(sb.ToString(), start, true));
        }
        return words;
    }
}
