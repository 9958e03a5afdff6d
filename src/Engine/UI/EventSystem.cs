using System.Numerics;

namespace CityDrift.Engine;

/// <summary>What a pointer handler learns: which pointer, where (canvas pixels), and how it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the press went to.</summary>
    public SceneObject? Pressed { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>
/// Sends pointer presses to the UI. A press goes to the topmost visible graphic that catches the pointer,
/// then up its parents to the first object with a handler. The release goes to the object that took the
/// press, even when the pointer has left it or it has been hidden; a click follows when the pointer is
/// released over the same control. Every pointer (the mouse, a key bound to a hold button, a scripted press)
/// is tracked on its own, so several can be held at once.
/// </summary>
public static class EventSystem
{
    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public SceneObject? Press, Drag, Click;
    }

    static readonly Dictionary<int, PointerState> pointers = new();
    static bool mouseWasDown;

    public const int MousePointerId = -1;

    /// <summary>The control with the keyboard focus (an input field being edited).</summary>
    public static Selectable? Selected { get; private set; }

    // --- Queries ----------------------------------------------------------------------------------------

    /// <summary>The topmost graphic under a canvas point that catches the pointer, or none.</summary>
    public static Graphic? Raycast(Vector2 canvasPoint)
    {
        Graphic? hit = null;
        foreach (var canvas in Canvas.InDrawOrder)
            Walk(canvas.SceneObject, g =>
            {
                if (g.RaycastTarget && g.Rect.Contains(canvasPoint)) hit = g; // later in draw order is on top
            });
        return hit;
    }

    /// <summary>Visits the visible graphics under an object in drawing order.</summary>
    internal static void Walk(SceneObject o, Action<Graphic> visit)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) visit(g);
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].SceneObject, visit);
    }

    /// <summary>True when the mouse is over a UI element that catches the pointer.</summary>
    public static bool IsPointerOverUI() => Raycast(Canvas.ScreenToCanvas(new Vector2(Input.MousePosition.X, Input.MousePosition.Y))) != null;

    /// <summary>True when the finger (a touch's finger id) is over a UI element; false for a finger that is not down.</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        foreach (var t in Input.Touches)
            if (t.FingerId == fingerId) return Raycast(Canvas.ScreenToCanvas(t.Position)) != null;
        return false;
    }

    // --- Pointer events ---------------------------------------------------------------------------------

    static T? HandlerObject<T>(SceneObject? from, out SceneObject? owner) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T && Usable(c)) { owner = t.SceneObject; return c as T; }
        }
        owner = null;
        return null;
    }

    static bool Usable(Component c) => c switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        EngineComponent e => e.IsActiveAndEnabled,
        _ => c.IsAlive,
    };

    static void Each<T>(SceneObject? o, Action<T> call, bool evenHidden = false) where T : class
    {
        if (o == null) return;
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T h) continue;
            if (!evenHidden && !Usable(c)) continue;
            if (evenHidden && !c.IsAlive) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} pointer handler on '{o.Name}'"); }
        }
    }

    /// <summary>A pointer went down at a canvas point: the press goes to what lies there.</summary>
    internal static void PointerDown(int id, Vector2 canvasPoint) => PressAt(id, canvasPoint, Raycast(canvasPoint)?.SceneObject);

    /// <summary>A pointer goes down on an object directly (scripted presses and bound keys).</summary>
    internal static void PressAt(int id, Vector2 canvasPoint, SceneObject? hitObject)
    {
        if (pointers.ContainsKey(id)) PointerUp(id, canvasPoint);
        var p = new PointerState();
        p.Data.PointerId = id;
        p.Data.Position = p.Data.PressPosition = canvasPoint;
        HandlerObject<IPointerDownHandler>(hitObject, out var down);
        HandlerObject<IPointerClickHandler>(hitObject, out var click);
        HandlerObject<IDragHandler>(hitObject, out var drag);
        p.Press = down ?? click;
        p.Click = click;
        p.Drag = drag;
        p.Data.Pressed = p.Press;
        pointers[id] = p;

        var sel = hitObject == null ? null : HandlerObject<Selectable>(hitObject, out _);
        if (sel != Selected) Select(sel);
        Each<IPointerDownHandler>(p.Press, h => h.OnPointerDown(p.Data));
    }

    internal static void PointerMove(int id, Vector2 canvasPoint)
    {
        if (!pointers.TryGetValue(id, out var p)) return;
        p.Data.Delta = canvasPoint - p.Data.Position;
        p.Data.Position = canvasPoint;
        if (p.Data.Delta != Vector2.Zero && p.Drag != null && p.Drag.ActiveInHierarchy)
            Each<IDragHandler>(p.Drag, h => h.OnDrag(p.Data));
    }

    /// <summary>
    /// The pointer came up. The release reaches the pressed object even if it is hidden now; the click only
    /// when the pointer is still over the same (visible) control. <paramref name="overPress"/> forces the
    /// answer for scripted clicks.
    /// </summary>
    internal static void PointerUp(int id, Vector2 canvasPoint, bool? overPress = null)
    {
        if (!pointers.Remove(id, out var p)) return;
        p.Data.Delta = canvasPoint - p.Data.Position;
        p.Data.Position = canvasPoint;
        Each<IPointerUpHandler>(p.Press, h => h.OnPointerUp(p.Data), evenHidden: true);
        if (p.Click == null || !p.Click.ActiveInHierarchy) return;
        bool over = overPress ?? (HandlerObject<IPointerClickHandler>(Raycast(canvasPoint)?.SceneObject, out var now) != null && now == p.Click);
        if (over) Each<IPointerClickHandler>(p.Click, h => h.OnPointerClick(p.Data));
    }

    internal static bool IsDown(int id) => pointers.ContainsKey(id);

    /// <summary>Gives the keyboard focus to a control (or none); the one that had it loses it first.</summary>
    public static void Select(Selectable? s)
    {
        if (Selected == s) return;
        var old = Selected;
        Selected = s;
        old?.OnDeselected();
        s?.OnSelected();
    }

    // --- Frame ------------------------------------------------------------------------------------------

    /// <summary>Start of the frame, after input: the mouse's primary button and the bound keys become pointer events.</summary>
    internal static void BeginFrame()
    {
        Canvas.RefreshSize();
        var mouse = Canvas.ScreenToCanvas(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        bool down = Input.GetMouseButton(0);
        if (down && !mouseWasDown) PointerDown(MousePointerId, mouse);
        else if (down) PointerMove(MousePointerId, mouse);
        else if (mouseWasDown) PointerUp(MousePointerId, mouse);
        mouseWasDown = down;
        OnScreenKeys.BeginFrame();
        if (Selected is InputField f) f.ProcessTyping();
    }

    /// <summary>While the game is in the background, the mouse reaches only the platform's screen; keys press nothing.</summary>
    internal static void BackgroundFrame()
    {
        Canvas.RefreshSize();
        var mouse = Canvas.ScreenToCanvas(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        bool down = Input.GetMouseButton(0);
        if (down && !mouseWasDown)
        {
            var hit = Raycast(mouse)?.SceneObject;
            var screen = Runtime.Foreground;
            PressAt(MousePointerId, mouse, hit != null && screen != null && hit.Transform.IsChildOf(screen.Transform) ? hit : null);
        }
        else if (down) PointerMove(MousePointerId, mouse);
        else if (mouseWasDown) PointerUp(MousePointerId, mouse);
        mouseWasDown = down;
    }

    internal static void Reset()
    {
        pointers.Clear();
        mouseWasDown = false;
        Selected = null;
    }
}
