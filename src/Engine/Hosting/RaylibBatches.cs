using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace CityDrift.Engine;

/// <summary>
/// The static renderers merged into a few world-space meshes per (lit, layer), their colours baked into the
/// vertices. Each batch covers one cell of the ground, so that a camera draws the cells near it first (the
/// depth test then skips shading what lies behind) and none outside its view. Renderers wider than a cell
/// (ground, long streets) go into batches drawn after the cells, in scene order: they fill much of the
/// screen and are mostly hidden behind what stands on them. Opaque batches are drawn without blending, which
/// software GL otherwise pays for on every pixel. Rebuilt only when a static renderer comes, goes, moves or
/// changes its mesh or materials. Transparent materials are drawn one by one.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    sealed class Batch
    {
        public bool Lit;
        public int Layer;
        public Bounds Bounds;
        public bool Wide;
        /// <summary>Every vertex alpha is full, so blending would change nothing.</summary>
        public bool Opaque = true;
        public List<RMesh> Parts = new();
    }

    const float CellSize = 60f;
    readonly List<Batch> batches = new();
    long signature = long.MinValue;

    public int DrawCount => batches.Sum(b => b.Parts.Count);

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

    public void Refresh(RaylibRenderer renderer)
    {
        long sig = Signature();
        if (sig == signature) return;
        signature = sig;
        Dispose();
        var groups = new Dictionary<(bool lit, int layer, bool wide, int cx, int cz), List<(MeshRenderer r, int sub, Material m)>>();
        foreach (var r in Scene3D.renderers)
        {
            if (!r.Static || r.Mesh == null) continue;
            var mats = r.MaterialsRef;
            for (int s = 0; s < r.Mesh.SubMeshCount && s < mats.Length; s++)
            {
                var m = mats[s];
                if (m == null || m.Destroyed || m.Transparent) continue;
                var c = r.Bounds.Center;
                var size = r.Bounds.Size;
                bool wide = size.X > CellSize || size.Z > CellSize;
                var key = wide
                    ? (m.Lit, r.SceneObject.Layer, true, 0, 0)
                    : (m.Lit, r.SceneObject.Layer, false, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
                list.Add((r, s, m));
            }
        }
        foreach (var ((lit, layer, wide, _, _), items) in groups)
        {
            var b = new Batch { Lit = lit, Layer = layer, Wide = wide, Bounds = items[0].r.Bounds };
            foreach (var it in items) b.Bounds.Encapsulate(it.r.Bounds);
            var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var uv = new List<Vector2>(); var t = new List<int>();
            void Flush()
            {
                if (t.Count == 0) return;
                b.Parts.Add(RaylibRenderer.BuildMesh(v.ToArray(), n.ToArray(), c.ToArray(), uv.ToArray(), t.ToArray(), Matrix4x4.Identity, null, false));
                v.Clear(); n.Clear(); c.Clear(); uv.Clear(); t.Clear();
            }
            foreach (var (r, sub, m) in items)
            {
                var mesh = r.Mesh!;
                var tris = mesh.SubMeshRef(sub);
                var verts = mesh.VerticesRef;
                if (v.Count + verts.Length > ushort.MaxValue) Flush();
                var world = r.Transform.LocalToWorld;
                Matrix4x4.Invert(world, out var inv);
                var nm = Matrix4x4.Transpose(inv);
                int baseIndex = v.Count;
                var norms = mesh.NormalsRef; var cols = mesh.ColorsRef; var uvs = mesh.UVRef;
                for (int i = 0; i < verts.Length; i++)
                {
                    v.Add(Vector3.Transform(verts[i], world));
                    var nn = i < norms.Length ? Vector3.TransformNormal(norms[i], nm) : Vector3.UnitY;
                    n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
                    var col = i < cols.Length ? cols[i] * m.Color : m.Color;
                    if (RaylibRenderer.ToR(col).A != 255) b.Opaque = false;
                    c.Add(col);
                    uv.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
                }
                foreach (var i in tris) t.Add(baseIndex + i);
            }
            Flush();
            batches.Add(b);
        }
    }

    readonly List<(Batch b, float d, int seq)> visible = new();
    // Wide batches after all cells, among themselves in scene order.
    static readonly Comparison<(Batch b, float d, int seq)> NearestFirst = (x, y) =>
        x.b.Wide != y.b.Wide ? x.b.Wide.CompareTo(y.b.Wide) : x.b.Wide ? x.seq.CompareTo(y.seq) : x.d.CompareTo(y.d);

    public void Draw(RaylibRenderer renderer, Camera cam, in ViewVolume view)
    {
        var eye = view.Eye;
        visible.Clear();
        foreach (var b in batches)
        {
            if ((cam.CullingMask & (1 << b.Layer)) == 0 || !view.Contains(b.Bounds)) continue;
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
            foreach (var p in b.Parts) renderer.DrawBatch(p, b.Lit);
        }
        if (!blending) Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var b in batches) foreach (var p in b.Parts) RL.UnloadMesh(p);
        batches.Clear();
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
