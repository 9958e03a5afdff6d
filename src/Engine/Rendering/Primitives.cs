/*
 * Builds simple meshes in code, each centred on its own origin. A shape method fills a fresh
 * Builder with vertices and triangles, then Done passes the lists to Mesh.Build; the shorter
 * overloads and Sphere only forward to a fuller method. Vertices must be added before the
 * triangles that index them, and their normals must be right, because Tri picks the winding from
 * the normals rather than from the order of its arguments. Flat faces therefore get vertices of
 * their own, while curved surfaces carry radial normals. No state is kept between calls.
 */
using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Procedural meshes, centred on the origin, unit sized unless told otherwise.</summary>
public static class Primitives
{
    sealed class Builder
    {
        /// <summary>
        /// Parallel lists: index i in V, N and UV describes one vertex, so they must grow together,
        /// which Vert ensures. T holds three such indices per triangle.
        /// </summary>
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        /// <summary>
        /// Returns the new vertex's index. Equal positions are not merged, which lets two faces
        /// meet at a corner with different normals.
        /// </summary>
        public int Vert(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); UV.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle, winding it so it faces the way its vertex normals point.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product gives the side the triangle faces as ordered; if that opposes the
            // summed normals, b and c swap. With a at the origin, b = (1,0,0), c = (0,0,1) and
            // normals up, f is (0,-1,0), the dot is -3, and a, c, b is stored.
            var f = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(f, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// Corners must run around the edge, in either direction, because the split follows the a-c
        /// diagonal; a crossed order would fold the face over itself. The texture's corners follow
        /// a, b, c, d.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i0 = Vert(a, n, new(0, 0)), i1 = Vert(b, n, new(1, 0)), i2 = Vert(c, n, new(1, 1)), i3 = Vert(d, n, new(0, 1));
            Tri(i0, i1, i2); Tri(i0, i2, i3);
        }

        public Mesh Done(string name) => Mesh.Build(name, V, N, UV, T);
    }

    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Turns corner signs into positions: for size (2,4,6), P(1,-1,1) is (1,-2,3).
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        var box = b.Done("Box");
        // Marks only this plain form; the gridded overload leaves its own mesh unmarked, though
        // the plain box attached to it carries the mark.
        box.SolidBox = true;
        return box;
    }

    /// <summary>
    /// A box whose faces are grids of squares no wider than <paramref name="cell"/>: the same shape as
    /// <see cref="Box(Vector3)"/>, with vertices enough inside each face for it to bend smoothly when they move.
    /// Each face keeps its own vertices, so the edges stay sharp. Until it is bent it is drawn as the plain box.
    /// </summary>
    public static Mesh Box(Vector3 size, float cell)
    {
        // Written as a negation so that NaN is refused too; cell <= 0 would let it through.
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "cell must be above zero");
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: its normal and the two axes across it (the builder winds the triangles outward).
        foreach (var (n, u, v) in new[]
                 {
                     (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
                     (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
                     (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
                 })
        {
            float lu = MathF.Abs(Vector3.Dot(size, u)), lv = MathF.Abs(Vector3.Dot(size, v));
            // A length of 1 with cell 0.3 gives 3.33, so 4 squares of 0.25. The small subtraction
            // keeps a rounding error such as 3.00001 from adding a fourth square, and the minimum
            // of 1 keeps a zero length from dividing by zero below.
            int nu = Math.Max(1, (int)MathF.Ceiling(lu / cell - 1e-4f)), nv = Math.Max(1, (int)MathF.Ceiling(lv / cell - 1e-4f));
            var centre = n * MathF.Abs(Vector3.Dot(h, n));
            // Earlier faces already fill the builder, so this face's indices start here.
            int first = b.V.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    float fu = (float)i / nu, fv = (float)j / nv;
                    b.Vert(centre + u * (lu * (fu - 0.5f)) + v * (lv * (fv - 0.5f)), n, new Vector2(fu, fv));
                }
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    // A row holds nu + 1 vertices, so the one across the next row is nu + 1
                    // further on. With nu = 4, j = 1, i = 2 the square's corners are first + 7, 8,
                    // 13 and 12.
                    int a = first + j * (nu + 1) + i;
                    b.Tri(a, a + 1, a + nu + 2);
                    b.Tri(a, a + nu + 2, a + nu + 1);
                }
        }
        var panels = b.Done("PanelBox");
        // Flat, unbent faces look the same drawn as two triangles each.
        panels.Plain = Box(size);
        return panels;
    }

    /// <summary>A flat square in the x-z plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder();
        float x = width / 2, z = depth / 2;
        b.Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY);
        return b.Done("Plane");
    }

    /// <summary>Upright cylinder of the given radius and height, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        // Fewer than three sides enclose no volume, so smaller counts are raised.
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height / 2;
        for (int i = 0; i < segments; i++)
        {
            // The last a1 is a full turn rather than 0, and its u below is 1, so the texture does
            // not run backwards across the seam.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Side normals point straight out and match the neighbouring segment's along the
            // shared edge, so shading runs smoothly around.
            int s0 = b.Vert(d0 * radius + new Vector3(0, -hy, 0), d0, new((float)i / segments, 0));
            int s1 = b.Vert(d1 * radius + new Vector3(0, -hy, 0), d1, new((float)(i + 1) / segments, 0));
            int s2 = b.Vert(d1 * radius + new Vector3(0, hy, 0), d1, new((float)(i + 1) / segments, 1));
            int s3 = b.Vert(d0 * radius + new Vector3(0, hy, 0), d0, new((float)i / segments, 1));
            b.Tri(s0, s1, s2); b.Tri(s0, s2, s3);
            foreach (var y in new[] { hy, -hy })
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                // Caps use separate vertices with vertical normals, which keeps the rim sharp.
                // Halving d and adding 0.5 maps the rim onto a circle inside the texture.
                int c = b.Vert(new(0, y, 0), n, new(0.5f, 0.5f));
                int e0 = b.Vert(d0 * radius + new Vector3(0, y, 0), n, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
                int e1 = b.Vert(d1 * radius + new Vector3(0, y, 0), n, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
                // The same order serves both caps: it already faces up, and Tri swaps it for the
                // lower one.
                b.Tri(c, e0, e1);
            }
        }
        return b.Done("Cylinder");
    }

    /// <summary>
    /// A height of twice the radius makes half zero in Capsule, leaving no middle band.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 24) => Capsule(radius, radius * 2, rings, segments, "Sphere");

    /// <summary>Upright capsule: a cylinder of <paramref name="height"/> overall with hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 12, int segments = 24) =>
        Capsule(radius, height, rings, segments, "Capsule");

    static Mesh Capsule(float radius, float height, int rings, int segments, string name)
    {
        // Odd counts round up, 5 to 6, so that row rings / 2 lies exactly on the equator.
        rings = Math.Max(2, rings + rings % 2);
        segments = Math.Max(3, segments);
        // Radius 0.5 and height 2 give 0.5, putting the poles at y = 1 and -1. A height below
        // twice the radius gives 0, hence a full sphere taller than asked.
        float half = MathF.Max(0, height / 2 - radius);
        var b = new Builder();
        // The extra column repeats the first one's positions with u = 1, closing the texture at
        // the seam.
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            float offset = r < rings / 2 ? half : r > rings / 2 ? -half : 0;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                // Has length 1, so it serves as the normal and, times the radius, as the position.
                var n = new Vector3(ring * MathF.Sin(th), y, ring * MathF.Cos(th));
                grid[r, s] = b.Vert(n * radius + new Vector3(0, offset, 0), n, new((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = grid[r, s], c = grid[r, s + 1], d = grid[r + 1, s], e = grid[r + 1, s + 1];
                // At either pole a whole row shares one point, so one triangle of each square
                // there would have no area and is left out. With 12 rings and 24 segments, 528
                // triangles remain.
                if (r > 0) b.Tri(a, c, e);
                if (r < rings - 1) b.Tri(a, e, d);
            }
        if (half > 0)
        {
            // The straight middle band between the two hemispheres.
            for (int s = 0; s < segments; s++)
            {
                float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments;
                var d0 = new Vector3(MathF.Sin(t0), 0, MathF.Cos(t0)); var d1 = new Vector3(MathF.Sin(t1), 0, MathF.Cos(t1));
                int i0 = b.Vert(d0 * radius + new Vector3(0, -half, 0), d0, default);
                int i1 = b.Vert(d1 * radius + new Vector3(0, -half, 0), d1, default);
                int i2 = b.Vert(d1 * radius + new Vector3(0, half, 0), d1, default);
                int i3 = b.Vert(d0 * radius + new Vector3(0, half, 0), d0, default);
                b.Tri(i0, i1, i2); b.Tri(i0, i2, i3);
            }
        }
        return b.Done(name);
    }

    /// <summary>A ramp: full height at the back (-z), zero at the front (+z), in a unit box.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        // Perpendicular to the slope's direction (0, -size.Y, size.Z). For size (1,3,4) it is (0,
        // 0.8, 0.6).
        var slope = Vector3.Normalize(new Vector3(0, size.Z, size.Y));
        b.Quad(P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, -1), slope);
        foreach (var sx in new[] { -1f, 1f })
        {
            var n = new Vector3(sx, 0, 0);
            // The sides are triangles, as the height reaches zero at the front; there is no front
            // face for the same reason.
            int a = b.Vert(P(sx, -1, -1), n, new(0, 0)), c = b.Vert(P(sx, 1, -1), n, new(0, 1)), d = b.Vert(P(sx, -1, 1), n, new(1, 0));
            b.Tri(a, c, d);
        }
        return b.Done("Wedge");
    }

    public static Mesh Wedge() => Wedge(Vector3.One);

    /// <summary>A flat ring in the x-z plane facing up.</summary>
    public static Mesh Ring(float innerRadius = 0.4f, float outerRadius = 0.5f, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Each segment is a flat quad carrying the whole texture, so the image repeats around
            // the ring. The edges are straight between corners, so more segments give a rounder
            // outline.
            b.Quad(d0 * innerRadius, d0 * outerRadius, d1 * outerRadius, d1 * innerRadius, Vector3.UnitY);
        }
        return b.Done("Ring");
    }
}
