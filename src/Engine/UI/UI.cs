using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// Scripted pointer actions on UI objects by path (the run script's click, press, release and pointer
/// commands), and small builders for UI objects. A scripted action on a missing or hidden object, or on one
/// that something else covers (an open panel), does nothing and writes a log line.
/// </summary>
public static class UI
{
    static readonly Dictionary<string, int> scriptedPresses = new(StringComparer.Ordinal);
    static int nextPointer = 100;

    /// <summary>Centre of an object's rectangle in canvas pixels (its position when it has no rectangle).</summary>
    public static Vector2 CentreOf(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt != null) return rt.WorldRect.Center;
        var p = o.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    static SceneObject? Target(string command, string path)
    {
        var o = SceneObject.FindByPath(path);
        if (o == null) { Log.Warning($"{command} {path}: no such object"); return null; }
        if (!o.ActiveInHierarchy) { Log.Warning($"{command} {path}: the object is hidden"); return null; }
        if (CoveredBy(o) is { } hit)
        {
            Log.Warning($"{command} {path}: covered by '{hit.Transform.Path}'");
            return null;
        }
        return o;
    }

    /// <summary>What a finger on the object's centre would touch instead of it (an open panel), or none.</summary>
    internal static Graphic? CoveredBy(SceneObject o)
    {
        var hit = EventSystem.Raycast(CentreOf(o));
        return hit != null && !hit.Transform.IsChildOf(o.Transform) ? hit : null;
    }

    static SceneObject PressTarget(SceneObject o)
    {
        // A press on an object goes to what the pointer would hit at its centre (the object or one of its children).
        var hit = EventSystem.Raycast(CentreOf(o));
        return hit != null ? hit.SceneObject : o;
    }

    /// <summary>Presses and releases the object at its centre: handlers see pointer down, pointer up and the click.</summary>
    public static bool Click(string path)
    {
        var o = Target("click", path);
        if (o == null) return false;
        if (o.GetComponent<Selectable>() is { } s && !s.Interactable)
            Log.Info($"click {path}: not interactable");
        Tap(o);
        return true;
    }

    /// <summary>A press and release at the object's centre, the release over it.</summary>
    static void Tap(SceneObject o)
    {
        int id = nextPointer++;
        var c = CentreOf(o);
        EventSystem.PressAt(id, c, PressTarget(o));
        EventSystem.PointerUp(id, c, overPress: true);
    }

    /// <summary>Presses the object and holds it until <see cref="Release"/>.</summary>
    public static bool Press(string path)
    {
        var o = Target("press", path);
        if (o == null) return false;
        if (scriptedPresses.Remove(path, out var old)) EventSystem.PointerUp(old, CentreOf(o), overPress: false);
        int id = nextPointer++;
        scriptedPresses[path] = id;
        EventSystem.PressAt(id, CentreOf(o), PressTarget(o));
        return true;
    }

    /// <summary>Releases a press made by <see cref="Press"/>; the release reaches the control even if it is hidden now.</summary>
    public static bool Release(string path)
    {
        if (!scriptedPresses.Remove(path, out var id))
        {
            Log.Warning($"release {path}: not pressed");
            return false;
        }
        var o = SceneObject.FindByPath(path);
        // Released away from the control: a held button reports its release but no click.
        EventSystem.PointerUp(id, o != null ? CentreOf(o) : Vector2.Zero, overPress: false);
        return true;
    }

    /// <summary>
    /// Types into an input field as a player would: a tap on the field gives it the keyboard, the text arrives as
    /// keystrokes (so the field's character limit and content type apply) and Return ends the edit.
    /// </summary>
    public static bool Type(string path, string text)
    {
        var o = Target("type", path);
        if (o == null) return false;
        if (o.GetComponent<InputField>() is not { } field) { Log.Warning($"type {path}: not an input field"); return false; }
        if (!field.IsInteractable) { Log.Info($"type {path}: not interactable"); return false; }
        Tap(o);
        if (EventSystem.Selected != field) { Log.Warning($"type {path}: the field did not take the keyboard"); return false; }
        Input.SimulateTyping(text + "\n");
        return true;
    }

    /// <summary>
    /// Moves the simulated pointer in canvas pixels ("down", "up" or "move"). It acts like the mouse from the
    /// next frame: on the UI, on the mouse buttons and position, and as touch 0.
    /// </summary>
    public static bool Pointer(string phase, float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            Log.Warning($"pointer {phase}: the position is not a number");
            return false;
        }
        var screen = Canvas.CanvasToScreen(new Vector2(x, y));
        switch (phase)
        {
            case "down": Input.SimulatePointer(screen, true); return true;
            case "up": Input.SimulatePointer(screen, false); return true;
            case "move": Input.SimulatePointer(screen, Input.SimulatedButton); return true;
            default:
                Log.Warning($"pointer {phase}: expected down, up or move");
                return false;
        }
    }

    internal static void Reset()
    {
        scriptedPresses.Clear();
        nextPointer = 100;
    }

    // --- Builders ---------------------------------------------------------------------------------------

    static SceneObject Child(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchor, position, size);
        return o;
    }

    /// <summary>An image at an anchor of its parent (anchor and pivot at the same spot).</summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Child(parent, name, anchor, position, size).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A full-size panel over its parent that catches every press aimed at what lies behind it.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().StretchFull();
        var img = o.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text CreateLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Child(parent, name, anchor, position, size).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button with a background image and a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = CreateImage(parent, name, anchor, position, size, color ?? new Color(0.2f, 0.45f, 0.85f));
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var t = CreateLabel(img.Transform, "Text", label, Vector2.One * 0.5f, Vector2.Zero, size, MathF.Min(40f, size.Y * 0.5f));
        t.Rect.StretchFull();
        return b;
    }

    /// <summary>A horizontal slider: background, a fill that follows the value, and a knob.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f)
    {
        var bg = CreateImage(parent, name, anchor, position, size, new Color(0.15f, 0.15f, 0.2f, 0.9f));
        var fill = CreateImage(bg.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.75f, 0.35f));
        fill.Rect.Stretch(Vector2.Zero, new Vector2(0, 1));
        var knob = CreateImage(bg.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.2f, size.Y * 1.2f), Color.White, Sprite.Disc());
        knob.Rect.Pivot = new Vector2(0.5f, 0.5f);
        knob.Rect.AnchoredPosition = Vector2.Zero;
        var s = bg.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = knob;
        s.FillRect = fill.Rect;
        s.HandleRect = knob.Rect;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(min);
        return s;
    }

    /// <summary>An input field with a "Text" label and a "Placeholder" label.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bg = CreateImage(parent, name, anchor, position, size, new Color(1, 1, 1, 0.95f));
        float fs = size.Y * 0.5f;
        var ph = CreateLabel(bg.Transform, "Placeholder", placeholder, Vector2.One * 0.5f, Vector2.Zero, size, fs, TextAnchor.MiddleLeft, new Color(0.4f, 0.4f, 0.45f, 0.8f));
        ph.Rect.Stretch(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        var tx = CreateLabel(bg.Transform, "Text", "", Vector2.One * 0.5f, Vector2.Zero, size, fs, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.12f));
        tx.Rect.Stretch(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        var f = bg.SceneObject.AddComponent<InputField>();
        f.TextComponent = tx;
        f.Placeholder = ph;
        return f;
    }
}
