using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Lines drawn in the world for a while (one frame when the duration is 0), for diagnostics.</summary>
public static class DebugDraw
{
    internal struct DebugLine { public Vector3 A, B; public Color Color; public float Remaining; public bool Drawn; }
    internal static readonly List<DebugLine> lines = new();

    public static void Line(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        lines.Add(new DebugLine { A = start, B = end, Color = color, Remaining = duration });

    public static void Ray(Vector3 start, Vector3 direction, Color color, float duration = 0f) => Line(start, start + direction, color, duration);

    /// <summary>The lines to draw this frame.</summary>
    public static int Count => lines.Count;

    /// <summary>End of game logic: lines whose time ran out (and one-frame lines already drawn) go.</summary>
    internal static void Update(float dt)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines);
        for (int i = 0; i < span.Length; i++) span[i].Remaining -= dt;
        lines.RemoveAll(l => l.Remaining < 0f && l.Drawn);
    }

    /// <summary>The frame was drawn: every line has been seen once.</summary>
    internal static void MarkDrawn()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines);
        for (int i = 0; i < span.Length; i++) span[i].Drawn = true;
    }

    internal static void Reset() => lines.Clear();
}

/// <summary>
/// The immediate-mode GUI: boxes and labels placed in top-left pixel coordinates of the screen, valid while
/// the GUI pass (OnGUI) runs. What the pass drew stays readable until the next pass.
/// </summary>
public static class Gui
{
    public readonly record struct Command(bool IsBox, Rect Rect, string Text, int FontSize, Color Color);

    static readonly List<Command> building = new();
    static List<Command> lastFrame = new();

    public static int FontSize { get; set; } = 14;
    public static Color Color { get; set; } = Color.White;
    public static Color BoxColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    public static void Box(Rect rect, string text = "") => building.Add(new Command(true, rect, text ?? "", FontSize, Color));
    public static void Label(Rect rect, string text) => building.Add(new Command(false, rect, text ?? "", FontSize, Color));

    /// <summary>What the last finished GUI pass drew, in order.</summary>
    public static IReadOnlyList<Command> LastFrame => lastFrame;

    /// <summary>Runs the behaviours' GUI pass and keeps what it drew.</summary>
    internal static IReadOnlyList<Command> RunPass()
    {
        building.Clear();
        FontSize = 14;
        Color = Color.White;
        Runtime.RunGui();
        // A new list only for what was drawn: a held one stays as it was, and a pass that drew nothing costs nothing.
        if (building.Count > 0 || lastFrame.Count > 0) lastFrame = new List<Command>(building);
        return lastFrame;
    }

    internal static void Reset()
    {
        building.Clear();
        lastFrame = new();
        FontSize = 14;
        Color = Color.White;
    }
}
