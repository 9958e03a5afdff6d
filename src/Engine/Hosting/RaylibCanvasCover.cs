using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// Finds, among a frame's UI graphics in drawing order, the last one that hides the whole screen: an image
/// of full opacity (a solid colour, or a sprite with no transparent pixel), unrotated, unfilled, covering every
/// pixel. Everything drawn before it, the 3D view included, would be shaded only to be painted over.
/// </summary>
internal sealed class CanvasCover
{
    readonly Dictionary<Sprite, bool> opaqueSprites = new(ReferenceEqualityComparer.Instance);

    /// <summary>The index of the covering graphic, or -1.</summary>
    public int Find(List<Graphic> graphics, float canvasScale, int screenW, int screenH)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
            if (graphics[i] is Image img && Covers(img, canvasScale, screenW, screenH)) return i;
        return -1;
    }

    bool Covers(Image img, float canvasScale, int screenW, int screenH)
    {
        if (img.DrawColor.A < 0.999f) return false;
        if (img.Type == ImageType.Filled && img.FillAmount < 1f) return false;
        if (!Opaque(img.Sprite)) return false;
        var t = img.Transform;
        var xAxis = Vector3.Transform(Vector3.UnitX, t.Rotation);
        if (MathF.Abs(xAxis.Y) > 1e-4f) return false;
        var r = img.Rect.LocalRect;
        var ls = t.LossyScale;
        var p = t.Position;
        // Canvas units, origin bottom left: the rectangle's corners.
        float x0 = p.X + r.X * ls.X, x1 = p.X + r.XMax * ls.X, y0 = p.Y + r.Y * ls.Y, y1 = p.Y + r.YMax * ls.Y;
        float left = MathF.Min(x0, x1) * canvasScale, right = MathF.Max(x0, x1) * canvasScale;
        float bottom = MathF.Min(y0, y1) * canvasScale, top = MathF.Max(y0, y1) * canvasScale;
        return left <= 0.5f && bottom <= 0.5f && right >= screenW - 0.5f && top >= screenH - 0.5f;
    }

    bool Opaque(Sprite? s)
    {
        if (s == null || ReferenceEquals(s, Sprite.White)) return true;
        if (s.Pixels == null) return false;
        if (!opaqueSprites.TryGetValue(s, out var opaque))
            opaqueSprites[s] = opaque = s.Pixels.All(c => c.A >= 0.999f);
        return opaque;
    }
}
