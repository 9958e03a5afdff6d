namespace CityDrift.Engine;

/// <summary>
/// The game's keys, read through one map so that a key doing two things at once shows. Each read names its reader
/// and what the key does there; the keys bound to on-screen controls count as read by their control while it shows.
/// A key read in one frame for two things, or by two kinds of reader, is a clash: logged once and kept for the
/// tests.
/// A frame is the state the game is in, so a key may do one thing on foot and another while driving.
/// </summary>
public static class KeyMap
{
    // By key code, which stays small (the joystick buttons end near 330): a read is an array store, not a lookup.
    static readonly (int frame, object? reader, string? action)[] uses = new (int, object?, string?)[512];
    static readonly Dictionary<string, KeyCode[]> axisKeys = new();
    static readonly List<string> clashes = new();

    /// <summary>The key went down this frame.</summary>
    public static bool Down(object reader, KeyCode key, string action)
    {
        Note(reader, key, action);
        return Input.GetKeyDown(key);
    }

    /// <summary>The key is held.</summary>
    public static bool Held(object reader, KeyCode key, string action)
    {
        Note(reader, key, action);
        return Input.GetKey(key);
    }

    /// <summary>A named axis of <see cref="Input"/>, each of its keys read for this.</summary>
    public static float Axis(object reader, string axis, string action)
    {
        if (!axisKeys.TryGetValue(axis, out var keys)) axisKeys[axis] = keys = Input.AxisKeys(axis).ToArray();
        foreach (var k in keys) Note(reader, k, action);
        return Input.GetAxis(axis);
    }

    internal const string Press = "press";

    /// <summary>What the key did in the last frame that read it, or null when no frame has: reader and use.</summary>
    public static string? UseOf(KeyCode key) => Slot(key) is int i && uses[i].reader is { } r ? $"{Name(r)} {uses[i].action}" : null;

    /// <summary>The frame that last read the key, or -1.</summary>
    public static int LastReadFrame(KeyCode key) => Slot(key) is int i && uses[i].reader != null ? uses[i].frame : -1;

    static int? Slot(KeyCode key) => (uint)key < (uint)uses.Length ? (int)key : null;

    /// <summary>Every clash seen since the last reset, one line each.</summary>
    public static IReadOnlyList<string> Clashes => clashes;

    internal static void Note(object reader, KeyCode key, string action)
    {
        if (key == KeyCode.None || Slot(key) is not int i) return; // None: a tool with its key switched off
        int frame = Time.FrameCount;
        var was = uses[i];
        if (was.reader != null && was.frame == frame)
        {
            // One tool on several objects (every car's pause) answers its key as one thing.
            if (was.action == action && (ReferenceEquals(was.reader, reader) || was.reader.GetType() == reader.GetType())) return;
            string clash = $"key {key} does two things at once: {Name(was.reader)} {was.action}, {Name(reader)} {action}";
            if (!clashes.Contains(clash))
            {
                clashes.Add(clash);
                Log.Warning(clash);
            }
            return;
        }
        uses[i] = (frame, reader, action);
    }

    static string Name(object reader) => reader switch
    {
        Component c when c.owner != null => $"{c.Transform.Path} ({c.GetType().Name})",
        SceneObject o => o.Transform.Path,
        _ => reader.ToString() ?? "?",
    };

    internal static void Reset()
    {
        Array.Clear(uses);
        clashes.Clear();
    }
}
