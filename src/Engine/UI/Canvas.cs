using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// The root of a screen UI. The canvas is laid out at a reference resolution of 1920x1080 and scaled to the
/// window keeping its aspect: the shorter fit decides the scale, and the canvas grows along the other side.
/// Canvas pixels have the origin at the bottom left; every UI object's world position is in canvas pixels.
/// </summary>
public sealed class Canvas : EngineComponent
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    static Vector2 lastSize = ReferenceResolution;
    static float lastScale = 1f;

    /// <summary>Canvases draw from the lowest order up; the highest takes the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas pixels per screen pixel's inverse: screen = canvas × scale.</summary>
    public static float Scale => MathF.Min(Screen.Width / ReferenceResolution.X, Screen.Height / ReferenceResolution.Y) is var s && s > 0 ? s : 1f;

    /// <summary>The canvas size in canvas pixels (1920x1080 at that aspect, wider or taller otherwise).</summary>
    public static Vector2 CanvasSize => new(Screen.Width / Scale, Screen.Height / Scale);

    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    internal static readonly List<Canvas> live = new();

    /// <summary>Live canvases, lowest sort order first.</summary>
    internal static IEnumerable<Canvas> InDrawOrder => live.OrderBy(c => c.SortOrder);

    public RectTransform Rect => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Makes a canvas root object covering the screen.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.Zero; rt.Pivot = Vector2.Zero;
        o.Transform.LocalPosition = Vector3.Zero;
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    private protected override void OnLive() => live.Add(this);
    private protected override void OnStopped() => live.Remove(this);

    /// <summary>The screen changed size: children keep their places against their anchors.</summary>
    internal static void RefreshSize()
    {
        // A window resized at the same shape keeps the canvas size but not its scale.
        if (Scale != lastScale)
        {
            lastScale = Scale;
            MinScreenHeight.FitAll();
        }
        var now = CanvasSize;
        if (now == lastSize) return;
        var old = lastSize;
        lastSize = now;
        foreach (var c in live.ToArray()) c.Rect.ChildrenResized(old, now);
    }

    internal static void ResetAll()
    {
        live.Clear();
        lastSize = CanvasSize;
        lastScale = Scale;
        MinScreenHeight.ResetAll();
    }
}
