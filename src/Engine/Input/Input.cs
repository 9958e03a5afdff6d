using System.Numerics;
using System.Text;

namespace CityDrift.Engine;

/// <summary>
/// Keyboard, mouse, touches and named axes for the frame. The backend's device reports what the hardware holds;
/// scripts and tests add simulated keys and a simulated pointer. A key went down this frame if it is held now
/// and was not held in the previous frame. Mouse positions are in screen pixels with the origin at the bottom
/// left and y up.
/// </summary>
public static partial class Input
{
    static readonly HashSet<KeyCode> held = new(), prevHeld = new(), simulated = new(), device = new();
    static readonly StringBuilder typed = new(), simulatedTyping = new();
    static string inputString = "";

    /// <summary>The backend's hardware; none headless.</summary>
    internal static IInputDevice? Device { get; set; }

    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => held.Contains(k) && !prevHeld.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !held.Contains(k) && prevHeld.Contains(k);

    /// <summary>Alt+Enter went down this frame: the window's full-screen key.</summary>
    internal static bool AltEnterDown { get; private set; }
    // Return pressed with Alt belongs to the window until it is let go: the game sees it neither go down nor held,
    // so it does not also reset a car or end a text field's edit.
    static bool returnTaken;

    /// <summary>Characters typed this frame (backspace as '\b', return as '\n').</summary>
    public static string InputString => inputString;

    /// <summary>Holds or releases a key as if pressed on the keyboard (scripts, tests).</summary>
    public static void SimulateKey(KeyCode k, bool down)
    {
        if (down) simulated.Add(k);
        else simulated.Remove(k);
    }

    /// <summary>
    /// Called at the start of every frame, after the clock has moved and before input is read: the run script's
    /// steps act here, inside the frame they are due in, as a device's events would.
    /// </summary>
    public static Action? FrameStart { get; set; }

    /// <summary>Types text as if on the keyboard; it arrives in the next frame's <see cref="InputString"/>.</summary>
    public static void SimulateTyping(string text) => simulatedTyping.Append(text);

    // --- Mouse ----------------------------------------------------------------------------------------------

    static Vector2 mousePos, prevMousePos, mouseDelta, scroll;
    static readonly bool[] mouseHeld = new bool[7], mousePrev = new bool[7];
    static Vector2? simulatedMouse;
    static bool simulatedButton, simulatedPlaced;
    static bool firstMouseFrame = true;

    /// <summary>Mouse position in screen pixels, origin bottom left (z is 0).</summary>
    public static Vector3 MousePosition => new(mousePos, 0f);

    public static bool GetMouseButton(int button) => button is >= 0 and < 7 && mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 7 && mouseHeld[button] && !mousePrev[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 7 && !mouseHeld[button] && mousePrev[button];

    /// <summary>
    /// Moves the simulated pointer (screen pixels, origin bottom left) and holds or releases its primary button.
    /// Seen from the next frame on, by the mouse, the emulated touch and the UI.
    /// </summary>
    public static void SimulatePointer(Vector2 screenPosition, bool down)
    {
        simulatedMouse = screenPosition;
        simulatedButton = down;
    }

    internal static bool SimulatedButton => simulatedButton;

    // --- Frame ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the devices for the frame. Behind a platform screen (<paramref name="keys"/> false) only the pointer
    /// is read: the game sees the keys as they stand when it runs again, so a key pressed meanwhile goes down then.
    /// </summary>
    internal static void BeginFrame(bool keys = true)
    {
        if (keys)
        {
            prevHeld.Clear();
            prevHeld.UnionWith(held);
            held.Clear();
            held.UnionWith(simulated);
            device.Clear();
            Device?.CollectHeldKeys(device);
            held.UnionWith(device);
            TakeAltEnter();

            typed.Clear();
            Device?.CollectTypedText(typed);
            typed.Append(simulatedTyping);
            simulatedTyping.Clear();
            inputString = typed.ToString();
        }

        Screen.Refresh();

        Array.Copy(mouseHeld, mousePrev, mouseHeld.Length);
        for (int i = 0; i < mouseHeld.Length; i++) mouseHeld[i] = Device?.MouseButton(i) ?? false;
        prevMousePos = mousePos;
        if (simulatedMouse is { } sm)
        {
            // The first scripted pointer event places the pointer: a finger lands there, it does not drag from the corner.
            if (!simulatedPlaced) prevMousePos = sm;
            simulatedPlaced = true;
            mousePos = sm;
            mouseHeld[0] |= simulatedButton;
        }
        else if (Device != null) mousePos = Device.MousePosition;
        mouseDelta = Cursor.LockState == CursorLockMode.Locked && Device != null ? Device.MouseDelta : mousePos - prevMousePos;
        if (firstMouseFrame) { mouseDelta = Vector2.Zero; firstMouseFrame = false; }
        scroll = Device?.Scroll ?? Vector2.Zero;
        for (int i = 0; i < mouseHeld.Length; i++)
        {
            var k = KeyCode.Mouse0 + i;
            if (mouseHeld[i]) held.Add(k);
        }
        UpdateTouches();
        UpdateAxes(Time.UnscaledDeltaTime);
        Device?.ApplyCursor(Cursor.LockState, Cursor.Visible);
    }

    static void TakeAltEnter()
    {
        AltEnterDown = false;
        if (!held.Contains(KeyCode.Return)) { returnTaken = false; return; }
        if (!returnTaken && !prevHeld.Contains(KeyCode.Return) && (held.Contains(KeyCode.LeftAlt) || held.Contains(KeyCode.RightAlt)))
            returnTaken = AltEnterDown = true;
        if (returnTaken) held.Remove(KeyCode.Return);
    }

    internal static void Reset()
    {
        AltEnterDown = returnTaken = false;
        held.Clear(); prevHeld.Clear(); simulated.Clear(); device.Clear();
        typed.Clear(); simulatedTyping.Clear(); inputString = "";
        mousePos = prevMousePos = mouseDelta = scroll = Vector2.Zero;
        Array.Clear(mouseHeld); Array.Clear(mousePrev);
        simulatedMouse = null; simulatedButton = simulatedPlaced = false; firstMouseFrame = true;
        touches.Clear(); touchDown = false;
        foreach (var a in axes.Values) a.Value = 0f;
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    // --- Touches, emulated from the mouse's primary button ------------------------------------------------------

    static readonly List<Touch> touches = new();
    static bool touchDown;
    static Vector2 touchStart;

    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static Touch[] Touches => touches.ToArray();

    static void UpdateTouches()
    {
        touches.Clear();
        bool down = mouseHeld[0];
        if (down && !touchDown)
        {
            touchStart = mousePos;
            touches.Add(new Touch(0, mousePos, Vector2.Zero, TouchPhase.Began, touchStart));
        }
        else if (down)
            touches.Add(new Touch(0, mousePos, mouseDelta, mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, touchStart));
        else if (touchDown)
            touches.Add(new Touch(0, mousePos, mouseDelta, TouchPhase.Ended, touchStart));
        touchDown = down;
    }

    // --- Named axes -------------------------------------------------------------------------------------------

    sealed class Axis
    {
        public KeyCode[] Positive = Array.Empty<KeyCode>(), Negative = Array.Empty<KeyCode>();
        public int MouseAxis = -1; // 0 x, 1 y, 2 wheel
        public float Sensitivity = 3f, Gravity = 3f;
        public bool Snap;
        public float Raw, Value;
    }

    static readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = new() { Positive = new[] { KeyCode.D, KeyCode.RightArrow }, Negative = new[] { KeyCode.A, KeyCode.LeftArrow }, Snap = true },
        ["Vertical"] = new() { Positive = new[] { KeyCode.W, KeyCode.UpArrow }, Negative = new[] { KeyCode.S, KeyCode.DownArrow }, Snap = true },
        ["Jump"] = new() { Positive = new[] { KeyCode.Space }, Sensitivity = 1000f, Gravity = 1000f },
        ["Fire2"] = new() { Positive = new[] { KeyCode.LeftAlt, KeyCode.Mouse1 }, Sensitivity = 1000f, Gravity = 1000f },
        ["Fire3"] = new() { Positive = new[] { KeyCode.LeftShift, KeyCode.Mouse2 }, Sensitivity = 1000f, Gravity = 1000f },
        ["Mouse X"] = new() { MouseAxis = 0, Sensitivity = 0.1f },
        ["Mouse Y"] = new() { MouseAxis = 1, Sensitivity = 0.1f },
        ["Mouse ScrollWheel"] = new() { MouseAxis = 2, Sensitivity = 0.1f }, // 0.1 per wheel notch
    };

    public static IReadOnlyCollection<string> AxisNames => axes.Keys;

    /// <summary>A named axis, smoothed toward its keys (sensitivity and gravity of 3 per second). Unknown names give 0 and a log line.</summary>
    public static float GetAxis(string name) => Find(name)?.Value ?? 0f;

    /// <summary>A named axis with no smoothing: -1, 0 or 1 for keys, the movement for the mouse.</summary>
    public static float GetAxisRaw(string name) => Find(name)?.Raw ?? 0f;

    /// <summary>The keys that move a named axis.</summary>
    internal static IEnumerable<KeyCode> AxisKeys(string name) =>
        axes.TryGetValue(name, out var a) ? a.Positive.Concat(a.Negative) : Enumerable.Empty<KeyCode>();

    /// <summary>A key axis with no smoothing, leaving out some of its keys.</summary>
    internal static float GetAxisRawWithout(string name, IReadOnlySet<KeyCode> left)
    {
        if (Find(name) is not { } a) return 0f;
        bool Held(KeyCode k) => GetKey(k) && !left.Contains(k);
        return (a.Positive.Any(Held) ? 1f : 0f) - (a.Negative.Any(Held) ? 1f : 0f);
    }

    /// <summary>A button-like axis held ("Jump", "Fire2", "Fire3").</summary>
    public static bool GetButton(string name) => Find(name) is { } a && a.Positive.Any(GetKey);

    static readonly HashSet<string> warned = new();

    static Axis? Find(string name)
    {
        if (axes.TryGetValue(name, out var a)) return a;
        if (warned.Add(name)) Log.Error($"Input axis '{name}' is not set up");
        return null;
    }

    static void UpdateAxes(float dt)
    {
        foreach (var a in axes.Values)
        {
            if (a.MouseAxis >= 0)
            {
                float v = a.MouseAxis switch { 0 => mouseDelta.X, 1 => mouseDelta.Y, _ => scroll.Y };
                a.Raw = a.Value = v * a.Sensitivity;
                continue;
            }
            float target = (a.Positive.Any(GetKey) ? 1f : 0f) - (a.Negative.Any(GetKey) ? 1f : 0f);
            a.Raw = target;
            if (a.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(a.Value) && a.Value != 0f) a.Value = 0f;
            float rate = target != 0f ? a.Sensitivity : a.Gravity;
            a.Value = MoveTowards(a.Value, target, rate * dt);
        }
    }

    static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: position in pixels from the bottom left, its movement this frame, its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 StartPosition);

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The mouse cursor: locked to the window centre and hidden, or free.</summary>
public static class Cursor
{
    public static CursorLockMode LockState { get; set; }
    public static bool Visible { get; set; } = true;
}

/// <summary>The screen (the window, or the headless frame size).</summary>
public static class Screen
{
    static int width = 1920, height = 1080;

    public static int Width => width;
    public static int Height => height;

    /// <summary>Set by the backend when it opens and on every frame.</summary>
    internal static Func<(int w, int h)>? Source { get; set; }

    internal static void Refresh()
    {
        if (Source == null) return;
        var (w, h) = Source();
        if (w > 0 && h > 0) { width = w; height = h; }
    }

    internal static void SetSize(int w, int h) { width = w; height = h; }
}

/// <summary>What a backend's input hardware reports each frame.</summary>
public interface IInputDevice
{
    void CollectHeldKeys(ISet<KeyCode> into);
    /// <summary>Pixels, origin bottom left.</summary>
    Vector2 MousePosition => Vector2.Zero;
    /// <summary>Raw movement this frame, y up (used while the cursor is locked).</summary>
    Vector2 MouseDelta => Vector2.Zero;
    bool MouseButton(int button) => false;
    /// <summary>Wheel notches this frame (y is the usual wheel).</summary>
    Vector2 Scroll => Vector2.Zero;
    void CollectTypedText(StringBuilder into) { }
    void ApplyCursor(CursorLockMode lockMode, bool visible) { }
}

/// <summary>
/// Moves input forward at the start of every frame and runs the presentation layer's per-frame work
/// (UI pointers, tweens, particles, audio) at its moments in the frame.
/// </summary>
internal sealed class InputSystem : IEngineSystem
{
    public void BeginFrame()
    {
        try { Input.FrameStart?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "frame start"); }
        Input.BeginFrame();
        Presentation.BeginFrame();
    }

    /// <summary>Behind a platform screen the devices are still read, so the pointer can reach that screen.</summary>
    public void BackgroundFrame()
    {
        try { Input.FrameStart?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "frame start"); }
        Input.BeginFrame(keys: false);
        EventSystem.BackgroundFrame();
        Audio.Hush(); // the game is not heard while it stands in the background
    }

    public void AfterUpdate() => Presentation.AfterUpdate();
    public void EndUpdate() => Presentation.EndUpdate();
    public void SceneUnloading() => Presentation.SceneUnloading();

    public void Reset()
    {
        Input.Reset();
        KeyMap.Reset();
        Presentation.Reset();
    }
}
