using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// A coarse depth picture of the solid boxes in a camera's view (buildings), in which a box of the scene can be
/// tested before it is drawn: a city cell that lies wholly behind them is left out. Software GL pays for every
/// fragment it rasterises, also for those the depth test then throws away. Conservative: a cell is
/// hidden only where every coarse pixel it may touch lies wholly inside a box's outline and nearer than the cell
/// anywhere, so what is left out could not have shown.
/// </summary>
internal sealed class Occlusion
{
    internal const int Width = 64, Height = 36;

    /// <summary>A box's eight corners in world space, numbered by bits: x max = 1, y max = 2, z max = 4.</summary>
    internal readonly record struct Box(Vector3[] Corners, int Layer);

    // For each coarse pixel, a depth that nothing drawn behind the boxes can come nearer than.
    readonly float[] depth = new float[Width * Height];
    // At each corner of the coarse pixels round the box being drawn: the depth of its front, NaN outside its outline.
    readonly float[] cornerDepth = new float[(Width + 1) * (Height + 1)];
    readonly Vector3[] view = new Vector3[8];
    readonly Vector2[] screen = new Vector2[8];
    // Each corner is pushed at most once per pass of the hull, whatever rounding does to the turns: 8 + 7.
    readonly Vector2[] hull = new Vector2[15];
    readonly (Vector3 n, float k)[] fronts = new (Vector3, float)[6];
    Matrix4x4 toView;
    float tanX, tanY, near, far;
    bool any;

    static readonly int[][] Faces =
    {
        new[] { 0, 2, 4, 6 }, new[] { 1, 3, 5, 7 }, new[] { 0, 1, 4, 5 }, new[] { 2, 3, 6, 7 }, new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6, 7 },
    };

    /// <summary>Draws the boxes the camera renders into the coarse picture, as seen from the drawn pose.</summary>
    public void Begin(IReadOnlyList<Box> boxes, Vector3 eyeAt, Quaternion look, float fovDegrees, float aspect, float nearPlane, float farPlane, int cullingMask)
    {
        toView = Matrix4x4.CreateTranslation(-eyeAt) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(look));
        tanY = MathF.Tan(fovDegrees * MathF.PI / 360f);
        tanX = tanY * aspect;
        near = nearPlane;
        far = farPlane;
        Array.Fill(depth, float.PositiveInfinity);
        any = false;
        // By index: a foreach through the interface would box the list's enumerator every frame.
        for (int i = 0; i < boxes.Count; i++)
            if ((cullingMask & (1 << boxes[i].Layer)) != 0) Draw(boxes[i].Corners);
    }

    /// <summary>True when the box lies wholly behind the boxes drawn in <see cref="Begin"/>.</summary>
    public bool Hidden(Bounds box)
    {
        if (!any) return false;
        float zMin = float.PositiveInfinity;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        var min = box.Min; var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var v = ToView(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            // Reaching past the eye's plane, its outline on screen is unbounded.
            if (v.Z <= near) return false;
            zMin = MathF.Min(zMin, v.Z);
            var s = ToScreen(v);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        int i0 = Math.Max(0, (int)MathF.Floor(x0)), i1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) - 1);
        int j0 = Math.Max(0, (int)MathF.Floor(y0)), j1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) - 1);
        if (i0 > i1 || j0 > j1) return false;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (depth[j * Width + i] >= zMin) return false;
        return true;
    }

    Vector3 ToView(Vector3 world) => Vector3.Transform(world, toView);

    // Coarse pixels, x right and y up, the view's edges at 0 and Width (Height).
    Vector2 ToScreen(Vector3 v) => new((v.X / (v.Z * tanX) * 0.5f + 0.5f) * Width, (v.Y / (v.Z * tanY) * 0.5f + 0.5f) * Height);

    void Draw(Vector3[] corners)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = ToView(corners[i]);
            // Cut by the near or far plane, GL draws only part of it.
            if (v.Z <= near || v.Z >= far) return;
            view[i] = v;
            screen[i] = ToScreen(v);
        }
        float sx0 = float.PositiveInfinity, sy0 = float.PositiveInfinity, sx1 = float.NegativeInfinity, sy1 = float.NegativeInfinity;
        foreach (var q in screen)
        {
            sx0 = MathF.Min(sx0, q.X); sx1 = MathF.Max(sx1, q.X); sy0 = MathF.Min(sy0, q.Y); sy1 = MathF.Max(sy1, q.Y);
        }
        if (sx1 - sx0 < 1f || sy1 - sy0 < 1f || sx1 <= 0 || sy1 <= 0 || sx0 >= Width || sy0 >= Height) return;
        // The faces the eye sees, as planes n·p = k in view space (the eye at the origin, outside them: k < 0).
        var centre = Vector3.Zero;
        foreach (var v in view) centre += v;
        centre /= 8f;
        int count = 0;
        foreach (var f in Faces)
        {
            var n = Vector3.Cross(view[f[1]] - view[f[0]], view[f[2]] - view[f[0]]);
            if (n.LengthSquared() < 1e-12f) return;
            var mid = (view[f[0]] + view[f[1]] + view[f[2]] + view[f[3]]) / 4f;
            if (Vector3.Dot(n, mid - centre) < 0) n = -n;
            float k = Vector3.Dot(n, mid);
            if (k < 0) fronts[count++] = (n, k);
        }
        if (count == 0) return;
        int h = Hull();
        if (h < 3) return;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int i = 0; i < h; i++)
        {
            x0 = MathF.Min(x0, hull[i].X); x1 = MathF.Max(x1, hull[i].X); y0 = MathF.Min(y0, hull[i].Y); y1 = MathF.Max(y1, hull[i].Y);
        }
        // Pixels wholly inside the outline: their corners are grid points from the first whole one in.
        int gi0 = Math.Max(0, (int)MathF.Ceiling(x0)), gi1 = Math.Min(Width, (int)MathF.Floor(x1));
        int gj0 = Math.Max(0, (int)MathF.Ceiling(y0)), gj1 = Math.Min(Height, (int)MathF.Floor(y1));
        if (gi1 - gi0 < 1 || gj1 - gj0 < 1) return;
        const int stride = Width + 1;
        for (int gj = gj0; gj <= gj1; gj++)
            for (int gi = gi0; gi <= gi1; gi++)
            {
                var g = new Vector2(gi, gj);
                float z = float.NaN;
                if (Inside(g, h))
                {
                    // The eye's ray through the corner enters the box through the last front plane it crosses.
                    var ray = new Vector3((gi / (float)Width * 2f - 1f) * tanX, (gj / (float)Height * 2f - 1f) * tanY, 1f);
                    z = 0f;
                    for (int f = 0; f < count; f++)
                    {
                        float d = Vector3.Dot(fronts[f].n, ray);
                        z = d < 0 ? MathF.Max(z, fronts[f].k / d) : float.PositiveInfinity;
                    }
                }
                cornerDepth[gj * stride + gi] = z;
            }
        for (int j = gj0; j < gj1; j++)
            for (int i = gi0; i < gi1; i++)
            {
                int c = j * stride + i;
                // NaN (a corner outside) fails every comparison, so the pixel is left as it was.
                float z = MathF.Max(MathF.Max(cornerDepth[c], cornerDepth[c + 1]), MathF.Max(cornerDepth[c + stride], cornerDepth[c + stride + 1]));
                if (z < depth[j * Width + i])
                {
                    depth[j * Width + i] = z;
                    any = true;
                }
            }
    }

    /// <summary>The convex outline of the eight projected corners, counter-clockwise, into <see cref="hull"/>.</summary>
    int Hull()
    {
        var p = screen;
        for (int i = 1; i < 8; i++)
        {
            var v = p[i];
            int j = i - 1;
            for (; j >= 0 && (p[j].X > v.X || p[j].X == v.X && p[j].Y > v.Y); j--) p[j + 1] = p[j];
            p[j + 1] = v;
        }
        int k = 0;
        for (int i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        for (int i = 6, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        return k - 1;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    // Strictly inside, with a margin: a corner on the outline does not count.
    bool Inside(Vector2 g, int h)
    {
        for (int i = 0; i < h; i++)
            if (Cross(hull[i], hull[i + 1 == h ? 0 : i + 1], g) <= 1e-3f) return false;
        return true;
    }
}
