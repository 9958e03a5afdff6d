using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// The on-screen fixed joystick: press inside its ring and drag; the knob's offset from the centre, as a
/// fraction of the ring's radius (clamped to the unit circle), gives two axes in -1..1, zero when released.
/// </summary>
public sealed class FixedJoystick : UIComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NotCopied] Vector2 input;

    /// <summary>The knob; moved with the pointer.</summary>
    public RectTransform? Handle { get; set; }
    /// <summary>Offsets smaller than this (fraction of the radius) count as zero.</summary>
    public float DeadZone { get; set; }

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    public void OnPointerDown(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        var r = Rect.WorldRect;
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        if (radius <= 0) return;
        var v = (e.Position - r.Center) / radius;
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        input = v;
        if (Handle != null && Handle.IsAlive) Handle.AnchoredPosition = v * radius;
    }

    public void OnPointerUp(PointerEventData e)
    {
        input = Vector2.Zero;
        if (Handle != null && Handle.IsAlive) Handle.AnchoredPosition = Vector2.Zero;
    }

    private protected override void OnStopped() => input = Vector2.Zero;
}

/// <summary>
/// The virtual steering wheel: turn it by dragging around its centre, up to <see cref="MaximumAngle"/> either
/// way; released, it swings back to the centre. Its value (right positive, -1..1) feeds the on-screen
/// "Horizontal" axis.
/// </summary>
public sealed class SteeringWheel : UIComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NotCopied] float angle; // degrees, clockwise positive
    [NotCopied] float lastPointerAngle;
    [NotCopied] bool held;

    public string AxisName { get; set; } = "Horizontal";
    public float MaximumAngle { get; set; } = 200f;
    /// <summary>Degrees per second the wheel swings back when let go.</summary>
    public float ReturnSpeed { get; set; } = 350f;

    public float Angle => angle;
    public bool IsHeld => held;
    public float Value => MaximumAngle > 0 ? Math.Clamp(angle / MaximumAngle, -1f, 1f) : 0f;

    float PointerAngle(Vector2 p)
    {
        var d = p - Rect.WorldRect.Center;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!held) return;
        float a = PointerAngle(e.Position);
        float delta = a - lastPointerAngle;
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        lastPointerAngle = a;
        // Counter-clockwise on screen is a positive math angle; turning right is clockwise.
        angle = Math.Clamp(angle - delta, -MaximumAngle, MaximumAngle);
        Apply();
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    internal void Tick(float dt)
    {
        if (held || angle == 0f) return;
        float step = ReturnSpeed * dt;
        angle = MathF.Abs(angle) <= step ? 0f : angle - MathF.Sign(angle) * step;
        Apply();
    }

    void Apply() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);

    internal static readonly List<SteeringWheel> live = new();
    private protected override void OnLive() => live.Add(this);
    private protected override void OnStopped()
    {
        live.Remove(this);
        held = false;
        angle = 0f;
        if (owner != null && !destroyed) Apply();
    }
}

/// <summary>The on-screen input package: axes fed by on-screen controls, on top of the keyboard's.</summary>
public static class OnScreenInput
{
    // Axis keys pressed while a panel covered the wheel they turn: they count for nothing until let go.
    static readonly HashSet<KeyCode> refused = new();

    /// <summary>
    /// The named axis: the live steering wheels bound to it plus the keyboard axis of the same name (when there
    /// is one), clamped to -1..1. The keys stand in for a finger on the wheel, so a key pressed while the wheel is
    /// covered adds nothing.
    /// </summary>
    public static float GetAxis(string name)
    {
        float v = 0f;
        foreach (var w in SteeringWheel.live) if (w.AxisName == name) v += w.Value;
        if (Input.AxisNames.Contains(name)) v += refused.Count == 0 ? Input.GetAxis(name) : Input.GetAxisRawWithout(name, refused);
        return Math.Clamp(v, -1f, 1f);
    }

    internal static void BeginFrame()
    {
        refused.RemoveWhere(k => !Input.GetKey(k));
        foreach (var w in SteeringWheel.live)
        {
            if (!w.Visible) continue;
            foreach (var key in Input.AxisKeys(w.AxisName))
                if (Input.GetKeyDown(key) && UI.CoveredBy(w.SceneObject) is { } cover && refused.Add(key))
                    Log.Warning($"key {key} {w.Transform.Path}: covered by '{cover.Transform.Path}'");
        }
    }

    internal static void Reset() => refused.Clear();
}

/// <summary>
/// Keys bound to on-screen hold buttons, so a desktop player can hold several at once: a key going down is a
/// pointer press on the bound control, its release the pointer release. Each key is its own pointer, and keeps to
/// a finger's rule: pressed while something covers the control (an open panel), it presses nothing and says so
/// once; a hold that began before the panel came goes on until the key is released.
/// </summary>
public static class OnScreenKeys
{
    static readonly List<(KeyCode key, SceneObject control)> bindings = new();
    static readonly List<(KeyCode key, SceneObject control)> pass = new();
    const int PointerBase = 10000;

    /// <summary>
    /// Binds a key to a control. A key already bound to a live control is refused with an exception: two controls
    /// on one key would both be pressed, so a scene that does this fails while it is built. To move a key, unbind it.
    /// </summary>
    public static void Bind(KeyCode key, SceneObject control)
    {
        bindings.RemoveAll(b => b.control.IsDestroyed);
        foreach (var b in bindings)
            if (b.key == key)
                throw new InvalidOperationException($"key {key} is bound to {b.control.Transform.Path} already; it cannot also press {control.Transform.Path}");
        bindings.Add((key, control));
    }

    public static void Unbind(KeyCode key) => bindings.RemoveAll(b => b.key == key);
    public static void Clear()
    {
        bindings.Clear();
        OnScreenInput.Reset();
    }
    public static IReadOnlyList<(KeyCode key, SceneObject control)> Bindings => bindings;

    internal static void BeginFrame()
    {
        OnScreenInput.BeginFrame();
        // A reused copy: a press can bind or unbind keys; a fresh array each frame is garbage.
        pass.Clear();
        pass.AddRange(bindings);
        foreach (var (key, control) in pass)
        {
            int id = PointerBase + (int)key;
            var centre = control.IsDestroyed ? Vector2.Zero : UI.CentreOf(control);
            if (control.ActiveInHierarchy) KeyMap.Note(control, key, KeyMap.Press);
            if (Input.GetKeyDown(key) && control.ActiveInHierarchy)
            {
                if (UI.CoveredBy(control) is { } cover) Log.Warning($"key {key} {control.Transform.Path}: covered by '{cover.Transform.Path}'");
                else EventSystem.PressAt(id, centre, control);
            }
            else if (!Input.GetKey(key) && EventSystem.IsDown(id)) EventSystem.PointerUp(id, centre, overPress: false);
        }
        pass.Clear();
        bindings.RemoveAll(b => b.control.IsDestroyed);
    }
}
