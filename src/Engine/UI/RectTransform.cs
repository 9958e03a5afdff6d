using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// The rectangle of a UI object. Its transform's position is the pivot point, in canvas pixels relative to
/// the parent's pivot; the anchors fix that point to a spot of the parent's rectangle, so when the parent
/// changes size the object keeps its place relative to the anchors (and stretches between split anchors).
/// </summary>
public sealed class RectTransform : Component, IReportable
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => Change(() => anchorMin = value); }
    public Vector2 AnchorMax { get => anchorMax; set => Change(() => anchorMax = value); }
    public Vector2 Pivot { get => pivot; set => Change(() => pivot = value); }
    /// <summary>Size beyond what the anchors span (the full size when both anchors are one point).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Change(() => sizeDelta = value); }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentSize, ParentPivot);
        }
        set
        {
            var r = AnchorReference(ParentSize, ParentPivot) + value;
            Transform.LocalPosition = new Vector3(r, Transform.LocalPosition.Z);
        }
    }

    public Vector2 Size => SizeFor(ParentSize);
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size directly, whatever the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (anchorMax - anchorMin);

    /// <summary>The rectangle in local pixels around the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle in canvas pixels (the box around it if the object is rotated).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = LocalRect;
            var t = Transform;
            var a = t.TransformPoint(new Vector3(r.X, r.Y, 0));
            var b = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
            var c = t.TransformPoint(new Vector3(r.X, r.YMax, 0));
            var d = t.TransformPoint(new Vector3(r.XMax, r.Y, 0));
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the canvas point lies inside the (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var l = Transform.InverseTransformPoint(new Vector3(canvasPoint, 0));
        return LocalRect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>Its rectangle in canvas pixels: left, bottom, width, height.</summary>
    public void AddReportFields(IDictionary<string, object?> fields)
    {
        var r = WorldRect;
        fields["rect"] = new[] { r.X, r.Y, r.Width, r.Height };
    }

    /// <summary>Places the object: anchors and pivot at one spot, a size and an offset from the anchor.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivotPoint = null)
    {
        var (old, oldPivot) = (Size, pivot);
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        PlaceChildren(old, oldPivot);
        return this;
    }

    /// <summary>Stretches over the parent between the anchors, with edge insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(Vector2 min, Vector2 max, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var (old, oldPivot) = (Size, pivot);
        anchorMin = min; anchorMax = max;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        PlaceChildren(old, oldPivot);
        return this;
    }

    public RectTransform StretchFull() => Stretch(Vector2.Zero, Vector2.One);

    // --- Layout -----------------------------------------------------------------------------------------

    RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();
    Vector2 ParentSize => ParentRect?.Size ?? (GetComponent<Canvas>() != null ? Canvas.CanvasSize : Vector2.Zero);
    Vector2 ParentPivot => ParentRect?.pivot ?? Vector2.Zero;

    internal Vector2 SizeFor(Vector2 parentSize) =>
        GetComponent<Canvas>() != null && ParentRect == null ? Canvas.CanvasSize : parentSize * (anchorMax - anchorMin) + sizeDelta;

    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var min = -parentPivot * parentSize;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return min + parentSize * a;
    }

    /// <summary>Keeps the anchored position and the children's places across a change of anchors, pivot or size.</summary>
    void Change(Action set)
    {
        var ap = AnchoredPosition;
        var (old, oldPivot) = (Size, pivot);
        set();
        AnchoredPosition = ap;
        PlaceChildren(old, oldPivot);
    }

    /// <summary>
    /// This rectangle changed size or pivot (children's positions count from the pivot): move each child so it
    /// keeps its place against its anchors.
    /// </summary>
    void PlaceChildren(Vector2 oldSize, Vector2 oldPivot) => PlaceChildren(oldSize, oldPivot, Size);

    /// <summary>This rectangle changed size: move each child so it keeps its place against its anchors.</summary>
    internal void ChildrenResized(Vector2 oldSize, Vector2 newSize) => PlaceChildren(oldSize, pivot, newSize);

    void PlaceChildren(Vector2 oldSize, Vector2 oldPivot, Vector2 newSize)
    {
        if (oldSize == newSize && oldPivot == pivot) return;
        foreach (var ch in Transform.Children)
        {
            var rt = ch.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var oldRef = rt.AnchorReference(oldSize, oldPivot);
            var newRef = rt.AnchorReference(newSize, pivot);
            var lp = ch.LocalPosition;
            ch.LocalPosition = new Vector3(lp.X + newRef.X - oldRef.X, lp.Y + newRef.Y - oldRef.Y, lp.Z);
            rt.ChildrenResized(rt.SizeFor(oldSize), rt.SizeFor(newSize));
        }
    }
}
