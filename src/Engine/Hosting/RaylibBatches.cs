using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace CityDrift.Engine;

/// <summary>
/// The static renderers merged into a few world-space meshes per (lit, layer), their colours baked into the
/// vertices. Each batch covers one cell of the ground, so that a camera draws the cells near it first (the
/// depth test then skips shading what lies behind) and none outside its view. Renderers wider than a cell
/// (ground, long streets, walls) are cut along the cell lines and each piece goes to the end of its cell's
/// batch, after the cell's flat renderers, which come after those standing on them: ground fills much of the
/// screen and is mostly hidden behind what stands on it, and a piece out of view is not drawn at all. Opaque
/// batches are drawn without blending, which software GL otherwise pays for on every pixel. Each renderer keeps
/// its range of the batch's triangles: one hidden behind the buildings in front of it is left out of the draw,
/// since software GL pays for every triangle it rasterises, also where the depth test then throws it all away.
/// Rebuilt only when a static renderer comes, goes, moves or changes its mesh or materials. Transparent materials
/// are drawn one by one.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    sealed class Batch
    {
        public bool Lit;
        public int Layer;
        public Bounds Bounds;
        /// <summary>Pieces of wide renderers from cells where nothing else stands: drawn after all the cells.</summary>
        public bool Outskirts;
        /// <summary>Every vertex alpha is full, so blending would change nothing.</summary>
        public bool Opaque = true;
        public List<RMesh> Parts = new();
        /// <summary>Where each renderer's triangles lie in <see cref="Parts"/>, in drawing order.</summary>
        public List<Item> Items = new();
    }

    /// <summary>
    /// A run of triangles in one part of a batch: a whole renderer, tested against the buildings in front of it,
    /// or the pieces of wide renderers, always drawn.
    /// </summary>
    internal readonly record struct Item(int Part, int Start, int Count, Bounds Bounds, bool Tested);

    /// <summary>A corner of a triangle in world space, with what the shader reads of it.</summary>
    internal readonly record struct Corner(Vector3 P, Vector3 N, Color C, Vector2 UV);

    /// <summary>What goes into one cell: whole renderers first, then the pieces of wide ones.</summary>
    sealed class Cell
    {
        public readonly List<(MeshRenderer r, int sub, Material m)> Items = new();
        public readonly List<Corner> Pieces = new();
    }

    internal const float CellSize = 60f;
    const float FlatHeight = 0.5f, ThinStrip = 0.1f;
    readonly List<Batch> batches = new();
    readonly List<Occlusion.Box> solids = new();
    readonly Occlusion occlusion = new();
    // Made once: a method group passed per batch would allocate a delegate each time.
    readonly Func<Bounds, bool> isHidden;
    long signature = long.MinValue;

    public StaticBatches() => isHidden = occlusion.Hidden;

    static long Signature()
    {
        long h = 17;
        foreach (var r in Scene3D.renderers)
        {
            if (!r.Static) continue;
            h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
            h = h * 31 + r.ContentVersion;
            h = h * 31 + r.Transform.HierarchyVersion;
            h = h * 31 + r.SceneObject.Layer;
            h = h * 31 + (r.Mesh?.Version ?? -1);
            foreach (var m in r.MaterialsRef) h = h * 31 + (m == null ? 0 : m.Version + (m.Destroyed ? 7 : 0));
        }
        return h;
    }

    static (int, int) CellOf(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));

    public void Refresh(RaylibRenderer renderer)
    {
        long sig = Signature();
        if (sig == signature) return;
        signature = sig;
        Dispose();
        var cells = new Dictionary<(bool lit, int layer, int cx, int cz), Cell>();
        Cell CellFor(bool lit, int layer, (int x, int z) c)
        {
            if (!cells.TryGetValue((lit, layer, c.x, c.z), out var cell)) cells[(lit, layer, c.x, c.z)] = cell = new Cell();
            return cell;
        }
        var triangle = new List<Corner>(3);
        var pieces = new List<List<Corner>>();
        foreach (var r in Scene3D.renderers)
        {
            if (!r.Static || r.Mesh == null) continue;
            var mats = r.MaterialsRef;
            var bounds = r.Bounds;
            if (Solid(r)) solids.Add(new Occlusion.Box(BoxCorners(r), r.SceneObject.Layer));
            bool wide = bounds.Size.X > CellSize || bounds.Size.Z > CellSize;
            for (int s = 0; s < r.Mesh.SubMeshCount && s < mats.Length; s++)
            {
                var m = mats[s];
                if (m == null || m.Destroyed || m.Transparent) continue;
                if (!wide)
                {
                    CellFor(m.Lit, r.SceneObject.Layer, CellOf(bounds.Center.X, bounds.Center.Z)).Items.Add((r, s, m));
                    continue;
                }
                var mesh = r.Mesh.Drawn;
                var world = r.Transform.LocalToWorld;
                var nm = NormalMatrix(world);
                var tris = mesh.SubMeshRef(s);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    triangle.Clear();
                    for (int k = 0; k < 3; k++) triangle.Add(WorldCorner(mesh, tris[i + k], world, nm, m.Color));
                    pieces.Clear();
                    if (KeptWhole(triangle)) pieces.Add(new List<Corner>(triangle));
                    else CellCut.Cut(triangle, CellSize, pieces);
                    foreach (var piece in pieces)
                    {
                        var centre = Vector3.Zero;
                        foreach (var c in piece) centre += c.P;
                        centre /= piece.Count;
                        var into = CellFor(m.Lit, r.SceneObject.Layer, CellOf(centre.X, centre.Z)).Pieces;
                        // As a fan of triangles.
                        for (int k = 1; k + 1 < piece.Count; k++) { into.Add(piece[0]); into.Add(piece[k]); into.Add(piece[k + 1]); }
                    }
                }
            }
        }
        // Cells holding only ground (round the edge of a city) share one batch each (lit, layer), drawn after
        // the cells: a draw costs software GL more than the hidden pixels that culling them one by one saves.
        var outskirts = new Dictionary<(bool lit, int layer), Cell>();
        foreach (var ((lit, layer, cx, cz), cell) in cells.ToList())
        {
            if (cell.Items.Count > 0) continue;
            if (!outskirts.TryGetValue((lit, layer), out var o)) outskirts[(lit, layer)] = o = new Cell();
            o.Pieces.AddRange(cell.Pieces);
            cells.Remove((lit, layer, cx, cz));
        }
        var all = cells.Select(c => (c.Key.lit, c.Key.layer, outskirt: false, cell: c.Value))
            .Concat(outskirts.Select(c => (c.Key.lit, c.Key.layer, outskirt: true, cell: c.Value)));
        foreach (var (lit, layer, outskirt, cell) in all)
        {
            var b = new Batch { Lit = lit, Layer = layer, Outskirts = outskirt };
            bool first = true;
            void Grow(Bounds box)
            {
                if (first) b.Bounds = box;
                else b.Bounds.Encapsulate(box);
                first = false;
            }
            var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var uv = new List<Vector2>(); var t = new List<int>();
            void Flush()
            {
                if (t.Count == 0) return;
                b.Parts.Add(RaylibRenderer.BuildMesh(v.ToArray(), n.ToArray(), c.ToArray(), uv.ToArray(), t.ToArray(), Matrix4x4.Identity, null, false));
                v.Clear(); n.Clear(); c.Clear(); uv.Clear(); t.Clear();
            }
            void Add(in Corner k)
            {
                if (RaylibRenderer.ToR(k.C).A != 255) b.Opaque = false;
                v.Add(k.P); n.Add(k.N); c.Add(k.C); uv.Add(k.UV);
            }
            // Flat things (pavements, markings) after what stands on them, so their hidden parts fail the depth test
            // instead of being shaded and then covered.
            foreach (var (r, sub, m) in cell.Items.OrderBy(it => it.r.Bounds.Size.Y < FlatHeight ? 1 : 0))
            {
                Grow(r.Bounds);
                var mesh = r.Mesh!.Drawn;
                var tris = mesh.SubMeshRef(sub);
                if (v.Count + mesh.VerticesRef.Length > ushort.MaxValue) Flush();
                var world = r.Transform.LocalToWorld;
                var nm = NormalMatrix(world);
                int baseIndex = v.Count;
                b.Items.Add(new Item(b.Parts.Count, t.Count, tris.Length, r.Bounds, true));
                for (int i = 0; i < mesh.VerticesRef.Length; i++) Add(WorldCorner(mesh, i, world, nm, m.Color));
                foreach (var i in tris) t.Add(baseIndex + i);
            }
            // Pieces that meet share their corners: the cuts put the same corner on both sides of a line.
            var shared = new Dictionary<Corner, int>();
            int piecesFrom = t.Count;
            void EndPieces()
            {
                if (t.Count > piecesFrom) b.Items.Add(new Item(b.Parts.Count, piecesFrom, t.Count - piecesFrom, default, false));
            }
            for (int i = 0; i + 2 < cell.Pieces.Count; i += 3)
            {
                if (v.Count + 3 > ushort.MaxValue) { EndPieces(); Flush(); shared.Clear(); piecesFrom = 0; }
                for (int k = 0; k < 3; k++)
                {
                    var corner = cell.Pieces[i + k];
                    if (!shared.TryGetValue(corner, out int index))
                    {
                        Grow(new Bounds(corner.P, Vector3.Zero));
                        shared[corner] = index = v.Count;
                        Add(corner);
                    }
                    t.Add(index);
                }
            }
            EndPieces();
            Flush();
            batches.Add(b);
        }
    }

    const int IdleFrames = 8;

    // Thinner than this, a box hides too little to be worth drawing into the coarse picture (pavements, slabs).
    const float SolidThickness = 1f;

    /// <summary>An opaque box that GL draws whole, with depth, in these batches: it hides what lies behind it.</summary>
    internal static bool Solid(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (!mesh.SolidBox || mesh.SubMeshCount != 1) return false;
        var size = mesh.Bounds.Size * Abs(r.Transform.LossyScale);
        if (size.X < SolidThickness || size.Y < SolidThickness || size.Z < SolidThickness) return false;
        var mats = r.MaterialsRef;
        if (mats.Length == 0 || mats[0] is not { Destroyed: false, Transparent: false } m || RaylibRenderer.ToR(m.Color).A != 255) return false;
        foreach (var c in mesh.ColorsRef) if (RaylibRenderer.ToR(c).A != 255) return false;
        return true;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    static Vector3[] BoxCorners(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        var world = r.Transform.LocalToWorld;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), world);
        return corners;
    }

    /// <summary>
    /// Faces turned down (the undersides of slabs) and thin upright strips (kerb edges) are not worth cutting:
    /// seen from above they cover no pixel or a line at most, and every piece costs software GL vertex work.
    /// </summary>
    static bool KeptWhole(List<Corner> t)
    {
        var n = Vector3.Cross(t[1].P - t[0].P, t[2].P - t[0].P);
        if (n.LengthSquared() == 0) return true;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, t[0].N) < 0) n = -n;
        if (n.Y < -0.5f) return true;
        float lo = MathF.Min(t[0].P.Y, MathF.Min(t[1].P.Y, t[2].P.Y)), hi = MathF.Max(t[0].P.Y, MathF.Max(t[1].P.Y, t[2].P.Y));
        return MathF.Abs(n.Y) < 0.5f && hi - lo < ThinStrip;
    }

    static Matrix4x4 NormalMatrix(Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out var inv);
        return Matrix4x4.Transpose(inv);
    }

    static Corner WorldCorner(Mesh mesh, int i, Matrix4x4 world, Matrix4x4 nm, Color tint)
    {
        var norms = mesh.NormalsRef; var cols = mesh.ColorsRef; var uvs = mesh.UVRef;
        var nn = i < norms.Length ? Vector3.TransformNormal(norms[i], nm) : Vector3.UnitY;
        return new Corner(
            Vector3.Transform(mesh.VerticesRef[i], world),
            nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY,
            i < cols.Length ? cols[i] * tint : tint,
            i < uvs.Length ? uvs[i] : Vector2.Zero);
    }

    readonly List<(Batch b, float d, int seq)> visible = new();
    // The outskirts after the cells; equal distances (the cells round the eye) keep their order.
    static readonly Comparison<(Batch b, float d, int seq)> NearestFirst = (x, y) =>
        x.b.Outskirts != y.b.Outskirts ? x.b.Outskirts.CompareTo(y.b.Outskirts)
        : x.d != y.d ? x.d.CompareTo(y.d) : x.seq.CompareTo(y.seq);

    /// <param name="drawnEye">The pose and aspect GL draws with, which the hidden test must match.</param>
    public void Draw(RaylibRenderer renderer, Camera cam, in ViewVolume view, Vector3 drawnEye, Quaternion drawnLook, float aspect)
    {
        var eye = view.Eye;
        visible.Clear();
        // A view where nothing was hidden (a map from above) waits a few frames before it looks again.
        bool looking = cam.OcclusionIdle <= 0 && solids.Count > 0;
        if (looking) occlusion.Begin(solids, drawnEye, drawnLook, cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane, cam.CullingMask);
        else if (cam.OcclusionIdle > 0) cam.OcclusionIdle--;
        lookedFor = looking ? cam : null;
        int hidden = 0;
        foreach (var b in batches)
        {
            if ((cam.CullingMask & (1 << b.Layer)) == 0 || !view.Contains(b.Bounds)) continue;
            if (looking && occlusion.Hidden(b.Bounds)) { hidden++; continue; }
            var c = Vector3.Clamp(eye, b.Bounds.Min, b.Bounds.Max);
            visible.Add((b, Vector3.DistanceSquared(c, eye), visible.Count));
        }
        visible.Sort(NearestFirst);
        bool blending = true;
        foreach (var (b, _, _) in visible)
        {
            if (b.Opaque == blending)
            {
                // Draws go straight to GL here, so the state can be switched without flushing Raylib's batch.
                blending = !b.Opaque;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            if (!looking)
            {
                foreach (var p in b.Parts) renderer.DrawBatch(p, b.Lit, 0, p.TriangleCount * 3);
                continue;
            }
            runs.Clear();
            hidden += Runs(b.Items, isHidden, runs);
            foreach (var (part, start, count) in runs) renderer.DrawBatch(b.Parts[part], b.Lit, start, count);
        }
        if (!blending) Rlgl.EnableColorBlend();
        if (looking && hidden == 0) cam.OcclusionIdle = IdleFrames;
    }

    readonly List<(int part, int start, int count)> runs = new();
    Camera? lookedFor;

    /// <summary>
    /// True when a box lies wholly behind the buildings as the camera last drawn sees them: a moving thing there
    /// (a parked car round the corner) could not show either.
    /// </summary>
    public bool Hides(Camera cam, Bounds box) => lookedFor == cam && occlusion.Hidden(box);

    /// <summary>
    /// The ranges of triangles to draw: the items not hidden, neighbours in one part joined into one range.
    /// Returns how many items were left out.
    /// </summary>
    internal static int Runs(List<Item> items, Func<Bounds, bool> hidden, List<(int part, int start, int count)> into)
    {
        int left = 0;
        foreach (var it in items)
        {
            if (it.Tested && hidden(it.Bounds)) { left++; continue; }
            if (into.Count > 0 && into[^1] is var last && last.part == it.Part && last.start + last.count == it.Start)
                into[^1] = (last.part, last.start, last.count + it.Count);
            else into.Add((it.Part, it.Start, it.Count));
        }
        return left;
    }

    public void Dispose()
    {
        foreach (var b in batches) foreach (var p in b.Parts) RL.UnloadMesh(p);
        batches.Clear();
        solids.Clear();
    }
}

/// <summary>Cuts polygons along the lines x = k·size and z = k·size, so that no piece crosses a cell.</summary>
internal static class CellCut
{
    public static void Cut(List<StaticBatches.Corner> polygon, float size, List<List<StaticBatches.Corner>> pieces)
    {
        pieces.Add(new List<StaticBatches.Corner>(polygon));
        CutAlong(pieces, size, 0);
        CutAlong(pieces, size, 2);
    }

    static float Along(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    static void CutAlong(List<List<StaticBatches.Corner>> pieces, float size, int axis)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var poly = pieces[i];
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var c in poly) { lo = MathF.Min(lo, Along(c.P, axis)); hi = MathF.Max(hi, Along(c.P, axis)); }
            float line = (MathF.Floor(lo / size) + 1) * size;
            if (line >= hi) continue;
            // The part below crosses no other line; the part above is cut again when the loop comes to it.
            var (below, above) = Split(poly, line, axis);
            if (above.Count >= 3) pieces.Add(above);
            if (below.Count >= 3) pieces[i] = below;
            else pieces.RemoveAt(i--);
        }
    }

    static (List<StaticBatches.Corner> below, List<StaticBatches.Corner> above) Split(List<StaticBatches.Corner> poly, float line, int axis)
    {
        var below = new List<StaticBatches.Corner>(poly.Count + 1);
        var above = new List<StaticBatches.Corner>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = Along(a.P, axis) - line, db = Along(b.P, axis) - line;
            if (da <= 0) below.Add(a);
            if (da >= 0) above.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                var cut = Cross(a, b, line, axis);
                below.Add(cut);
                above.Add(cut);
            }
        }
        return (below, above);
    }

    /// <summary>
    /// The point of an edge on the line. Worked out from the edge's lower end whichever way the edge is walked,
    /// so the two triangles on one edge get the very same point and no crack opens between them.
    /// </summary>
    static StaticBatches.Corner Cross(StaticBatches.Corner a, StaticBatches.Corner b, float line, int axis)
    {
        if (Along(a.P, axis) > Along(b.P, axis)) (a, b) = (b, a);
        float t = (line - Along(a.P, axis)) / (Along(b.P, axis) - Along(a.P, axis));
        var p = Vector3.Lerp(a.P, b.P, t);
        if (axis == 0) p.X = line; else p.Z = line;
        var n = Vector3.Lerp(a.N, b.N, t);
        return new StaticBatches.Corner(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
            Color.Lerp(a.C, b.C, t), Vector2.Lerp(a.UV, b.UV, t));
    }
}

/// <summary>
/// A camera's view for culling, read once: the camera's world pose walks its parents on every read, and a
/// frame tests hundreds of boxes of eight corners each.
/// </summary>
internal readonly struct ViewVolume
{
    readonly Quaternion inverse;
    readonly float tan, aspect, near, far;
    public Vector3 Eye { get; }

    public ViewVolume(Camera cam)
    {
        Eye = cam.Transform.Position;
        inverse = Quaternion.Inverse(cam.Transform.Rotation);
        tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        aspect = cam.Aspect;
        near = cam.NearClipPlane;
        far = cam.FarClipPlane;
    }

    /// <summary>The same as <see cref="Camera.WorldToViewportPoint"/>.</summary>
    Vector3 ToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Eye, inverse);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ny = local.Y / (z * tan), nx = local.X / (z * tan * aspect);
        return new Vector3(0.5f + nx * 0.5f, 0.5f + ny * 0.5f, local.Z);
    }

    /// <summary>False when the box lies wholly outside one side of the view.</summary>
    public bool Contains(Bounds box)
    {
        bool allLeft = true, allRight = true, allBelow = true, allAbove = true, allBehind = true, allFar = true;
        var min = box.Min; var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = ToViewport(p);
            if (v.Z > near)
            {
                allBehind = false;
                if (v.X >= 0) allLeft = false;
                if (v.X <= 1) allRight = false;
                if (v.Y >= 0) allBelow = false;
                if (v.Y <= 1) allAbove = false;
            }
            else
            {
                // A corner behind the eye flips the projection: do not cull on the sides.
                allLeft = allRight = allBelow = allAbove = false;
            }
            if (v.Z < far) allFar = false;
        }
        return !(allBehind || allFar || allLeft || allRight || allBelow || allAbove);
    }
}
