using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace CityDrift.Engine;

/// <summary>
/// Draws a frame through Raylib: the cameras in depth order, the UI canvases, then the immediate-mode GUI.
/// The scene is in the game's frame (z forward); everything is mirrored in z once here, on the way to GL.
/// Static renderers are merged into a few large meshes, because draw calls are what software GL pays for.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    Shader shader;
    int locLightDir, locLightColor, locAmbient, locFogColor, locFogRange, locViewPos, locLit;
    int locMvp, locModel, locNormal, locColor;
    RaylibFonts? fonts;
    Texture2D white, disc;
    readonly Dictionary<Sprite, Texture2D> sprites = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly StaticBatches batches = new();
    readonly TextLayout text = new();
    int frame;
    bool ready;

    sealed class GpuMesh
    {
        public int Version = -1;
        public RMesh[] Parts = Array.Empty<RMesh>();
        public int[][] Sources = Array.Empty<int[]>();
        /// <summary>All triangles of each indexed part of a dynamic mesh, empty ones included.</summary>
        public ushort[]?[] Triangles = Array.Empty<ushort[]?>();
        public int Shape = -1;
        public int LastUsed;
    }

    /// <summary>Called with true before the cameras draw and with false after them (the bench counts pixels there).</summary>
    internal static Action<bool>? CameraPass;

    /// <summary>When set, hears every 2D draw of the frame as it is made (the bench replays a frame's HUD from it).</summary>
    internal static IDrawRecorder? Recorder;

    void Init()
    {
        ready = true;
        shader = RL.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        locLightDir = RL.GetShaderLocation(shader, "lightDir");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambient");
        locFogColor = RL.GetShaderLocation(shader, "fogColor");
        locFogRange = RL.GetShaderLocation(shader, "fogRange");
        locViewPos = RL.GetShaderLocation(shader, "viewPos");
        locLit = RL.GetShaderLocation(shader, "lit");
        locMvp = RL.GetShaderLocation(shader, "mvp");
        locModel = RL.GetShaderLocation(shader, "matModel");
        locNormal = RL.GetShaderLocation(shader, "matNormal");
        locColor = RL.GetShaderLocation(shader, "colDiffuse");
        fonts = new RaylibFonts();
        var img = RL.GenImageColor(1, 1, RColor.White);
        white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        disc = TextureOf(Sprite.Disc("ParticleDisc", 64));
    }

    public void Render(IBackend backend)
    {
        if (!ready) Init();
        frame++;
        var cams = InOrder(Scene3D.cameras, cameraOrder, c => c.Depth);
        CopyKept();
        batches.Refresh(this);
        GatherMoving();
        int cover = GatherCanvases();
        CameraPass?.Invoke(true);
        // Under a UI layer that hides the whole screen (a loading panel) the 3D view would not be seen.
        // The kept pictures that are due are drawn before the window's own picture is begun: drawn between its
        // views, each would cut the window's drawing in two, and software GL pays for every piece.
        for (int i = 0; i < cams.Count && cover < 0; i++)
            if (cams[i].RedrawEvery > 1) RedrawKept(cams[i], i);
        RL.ClearBackground(cams.Count > 0 ? ToR(cams[0].BackgroundColor) : new RColor(30, 30, 36, 255));
        for (int i = 0; i < cams.Count && cover < 0; i++)
        {
            if (cams[i].RedrawEvery > 1) ShowKept(cams[i]);
            else DrawCamera(cams[i], i, PixelsOf(cams[i]));
        }
        CameraPass?.Invoke(false);
        DrawCanvases(Math.Max(cover, 0));
        DrawGui(Gui.RunPass());
        DebugDraw.MarkDrawn();
        PruneMeshes();
    }

    // --- 3D -----------------------------------------------------------------------------------------------

    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world matrix of the game's frame as Raylib wants it: mirrored, and in its column order.</summary>
    static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    internal static RColor ToR(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    // The moving renderers with their world matrix and box, worked out once a frame for all cameras: a world
    // pose is rebuilt through every parent on each read.
    readonly List<(MeshRenderer r, Matrix4x4 world, Bounds bounds)> moving = new();

    void GatherMoving()
    {
        moving.Clear();
        foreach (var r in Scene3D.renderers)
        {
            if (r.Static || r.Mesh == null) continue;
            var world = r.Transform.DrawnLocalToWorld;
            moving.Add((r, world, r.Mesh.Bounds.Transformed(world)));
        }
    }

    // Per camera slot, so that no buffer is rewritten while an earlier camera's draws still read it.
    readonly List<List<MergedParts>> merged = new();
    Action<bool>? setLit;

    List<MergedParts> MergedFor(int slot)
    {
        while (merged.Count <= slot) merged.Add(new List<MergedParts>());
        return merged[slot];
    }

    static (int x, int y, int w, int h) PixelsOf(Camera cam)
    {
        var pr = cam.PixelRect;
        return ((int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), (int)MathF.Round(pr.Width), (int)MathF.Round(pr.Height));
    }

    /// <summary>
    /// The kept picture of a camera that redraws only now and then, and the frame it was drawn in. Software GL
    /// takes about a millisecond a frame to sample a texture that a framebuffer draws into, even for one pixel of
    /// it, so the picture is copied into a plain texture and that one is shown. The copy waits for the start of
    /// the next frame: made at once, it would wait for GL to finish the whole view drawn before it.
    /// </summary>
    sealed class KeptPicture
    {
        public RenderTexture2D Target;
        public Texture2D Plain;
        /// <summary>The plain texture holds a picture; <see cref="Pending"/>: the target holds a newer one.</summary>
        public bool Copied, Pending;
        public bool Drawn;
        public int DrawnAt;

        public Texture2D Shown => Copied ? Plain : Target.Texture;

        public void Unload()
        {
            if (Target.Id != 0) RL.UnloadRenderTexture(Target);
            if (Plain.Id != 0) RL.UnloadTexture(Plain);
            Target = default;
            Plain = default;
        }
    }

    readonly Dictionary<Camera, KeptPicture> kept = new(ReferenceEqualityComparer.Instance);

    void CopyKept()
    {
        foreach (var k in kept.Values)
        {
            if (!k.Pending) continue;
            k.Pending = false;
            k.Copied = RaylibGl.CopyInto(k.Plain, k.Target, k.Plain.Width, k.Plain.Height);
        }
    }

    /// <summary>Draws the camera into its kept picture when that is due.</summary>
    void RedrawKept(Camera cam, int slot)
    {
        var (x, y, w, h) = PixelsOf(cam);
        if (w <= 0 || h <= 0) return;
        if (!kept.TryGetValue(cam, out var k)) kept[cam] = k = new KeptPicture();
        if (k.Target.Id == 0 || k.Target.Texture.Width != w || k.Target.Texture.Height != h)
        {
            k.Unload();
            k.Target = RL.LoadRenderTexture(w, h);
            const PixelFormat rgba = PixelFormat.UncompressedR8G8B8A8;
            k.Plain = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, rgba, 1), Width = w, Height = h, Mipmaps = 1, Format = rgba };
            // The new plain texture holds nothing yet: the first picture is copied at once.
            k.Drawn = k.Copied = k.Pending = false;
        }
        if (!k.Drawn || frame - k.DrawnAt >= cam.RedrawEvery)
        {
            k.Drawn = true;
            k.DrawnAt = frame;
            RL.BeginTextureMode(k.Target);
            DrawCamera(cam, slot, (0, 0, w, h), intoPicture: true);
            RL.EndTextureMode();
            if (k.Copied) k.Pending = true;
            else k.Copied = k.Plain.Id != 0 && RaylibGl.CopyInto(k.Plain, k.Target, w, h);
        }
    }

    /// <summary>Shows the camera's kept picture in its rectangle.</summary>
    void ShowKept(Camera cam)
    {
        var (x, y, w, h) = PixelsOf(cam);
        if (w <= 0 || h <= 0 || !kept.TryGetValue(cam, out var k) || k.Target.Id == 0) return;
        // A picture's rows run bottom up: drawn flipped. Opaque, so without blending.
        Rlgl.DisableColorBlend();
        var shownAt = new Rectangle(x, RL.GetRenderHeight() - y - h, w, h);
        Recorder?.Picture(k.Shown, new Rectangle(0, 0, w, -h), shownAt);
        RL.DrawTexturePro(k.Shown, new Rectangle(0, 0, w, -h), shownAt, Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawCamera(Camera cam, int slot, (int x, int y, int w, int h) px, bool intoPicture = false)
    {
        bool first = slot == 0;
        var (x, y, w, h) = px;
        if (w <= 0 || h <= 0) return;
        var t = cam.Transform;
        var eye = t.DrawnPosition;
        var look = t.DrawnRotation;
        var pos = M(eye);
        var c3 = new Camera3D(pos, M(eye + Vector3.Transform(VecX.Forward, look)), M(Vector3.Transform(VecX.Up, look)), cam.FieldOfView, CameraProjection.Perspective);

        RL.BeginMode3D(c3);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, (double)w / h, cam.NearClipPlane, cam.FarClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        bool fullScreen = !intoPicture && x == 0 && y == 0 && w == RL.GetRenderWidth() && h == RL.GetRenderHeight();
        // A view of the whole window needs no scissor: with one, software GL clips every triangle that crosses
        // the window's edge against it as well.
        if (!fullScreen)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        if ((cam.ClearFlags == CameraClear.Color || intoPicture) && !(first && fullScreen))
        {
            var bg = cam.BackgroundColor;
            Rlgl.ClearColor((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), 255);
            Rlgl.ClearScreenBuffers();
        }

        SetFrameUniforms(cam, pos);
        BeginMeshes();
        var view = new ViewVolume(cam);
        batches.Draw(this, cam, view, eye, look, (float)w / h);
        transparent.Clear();
        var pool = MergedFor(slot);
        foreach (var mp in pool) mp.Clear();
        int used = 0;
        foreach (var (r, world, bounds) in moving)
        {
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0 || !view.Contains(bounds) || batches.Hides(cam, bounds)) continue;
            var gpu = Upload(r.Mesh!.Drawn);
            var mats = r.MaterialsRef;
            for (int i = 0; i < gpu.Parts.Length && i < mats.Length; i++)
            {
                var m = mats[i];
                if (m == null || m.Destroyed) continue;
                if (m.Transparent) { transparent.Add((r, i, Vector3.DistanceSquared(r.Transform.Position, t.Position), transparent.Count)); continue; }
                var part = gpu.Parts[i];
                if (part.VertexCount == 0 || part.TriangleCount == 0) continue;
                if (!MergedParts.Mergeable(part)) { DrawPart(part, world, m); continue; }
                if (used == 0 || !pool[used - 1].Fits(part))
                {
                    if (used == pool.Count) pool.Add(new MergedParts());
                    used++;
                }
                pool[used - 1].Add(part, ToRaylib(world), ToR(m.Color), m.Lit);
            }
        }
        if (used > 0)
        {
            SetColor(RColor.White);
            if (!identityModel) SetModel(Matrix4x4.Identity);
            identityModel = true;
            setLit ??= SetLit;
            for (int k = 0; k < used; k++) pool[k].Draw(setLit);
        }
        transparent.Sort(FarthestFirst);
        foreach (var (r, i, _, _) in transparent)
            DrawPart(Upload(r.Mesh!.Drawn).Parts[i], r.Transform.DrawnLocalToWorld, r.MaterialsRef[i]!);
        EndMeshes();

        DrawParticles(c3);
        foreach (var l in DebugDraw.lines) RL.DrawLine3D(M(l.A), M(l.B), ToR(l.Color));
        Rlgl.DrawRenderBatchActive();
        RL.EndMode3D();
        Rlgl.DisableScissorTest();
        if (!intoPicture) Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    readonly List<(MeshRenderer r, int part, float dist, int seq)> transparent = new();
    // Equal distances (the parts of one renderer) keep their scene order.
    static readonly Comparison<(MeshRenderer r, int part, float dist, int seq)> FarthestFirst =
        (a, b) => a.dist != b.dist ? b.dist.CompareTo(a.dist) : a.seq.CompareTo(b.seq);

    void SetFrameUniforms(Camera cam, Vector3 eye)
    {
        var sun = Light.Sun;
        var dir = sun != null ? Vector3.Normalize(M(sun.Direction)) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        var lc = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientLight;
        var fog = RenderSettings.FogColor;
        bool fogOn = RenderSettings.Fog && cam.Fog;
        var range = fogOn ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locLightColor, lc, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locFogRange, range, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, locViewPos, eye, ShaderUniformDataType.Vec3);
    }

    // Meshes are drawn with the lit shader bound once per camera and only the uniforms that changed set per
    // draw: software GL pays for every program and texture switch that a general mesh draw makes.
    Matrix4x4 viewProj;
    bool identityModel;
    float lastLit;
    RColor lastColor;

    void BeginMeshes()
    {
        // Raylib's matrices, in its order: its MatrixMultiply(a, b) is b * a here.
        viewProj = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader.Id);
        identityModel = false;
        lastLit = float.NaN;
        lastColor = new RColor(0, 0, 0, 0);
        SetColor(RColor.White);
    }

    void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    void SetLit(bool lit)
    {
        float v = lit ? 1f : 0f;
        if (v == lastLit) return;
        lastLit = v;
        Rlgl.SetUniform(locLit, &v, (int)ShaderUniformDataType.Float, 1);
    }

    void SetColor(RColor c)
    {
        if (c.R == lastColor.R && c.G == lastColor.G && c.B == lastColor.B && c.A == lastColor.A) return;
        lastColor = c;
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(locColor, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    void SetModel(Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inv);
        Rlgl.SetUniformMatrix(locModel, model);
        Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Transpose(inv));
        Rlgl.SetUniformMatrix(locMvp, viewProj * model);
    }

    static void Submit(RMesh part)
    {
        Rlgl.EnableVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
    }

    internal void DrawPart(RMesh part, Matrix4x4 world, Material m)
    {
        if (part.VertexCount == 0 || part.TriangleCount == 0) return;
        SetLit(m.Lit);
        SetColor(ToR(m.Color));
        SetModel(ToRaylib(world));
        identityModel = false;
        Submit(part);
    }

    /// <summary>Draws <paramref name="count"/> indices of a static batch's part from <paramref name="start"/>.</summary>
    internal void DrawBatch(RMesh part, bool lit, int start, int count)
    {
        SetLit(lit);
        SetColor(RColor.White);
        if (!identityModel) SetModel(Matrix4x4.Identity);
        identityModel = true;
        if (part.Indices == null) { Submit(part); return; }
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.DrawVertexArrayElements(start, count, null);
    }

    readonly List<(float dist, ParticleSystem ps, int index)> particleOrder = new();

    // Farthest first and without depth writes, so soft puffs blend over each other instead of cutting square holes.
    void DrawParticles(Camera3D c3)
    {
        if (Scene3D.particles.Count == 0) return;
        particleOrder.Clear();
        foreach (var ps in Scene3D.particles)
            for (int i = 0; i < ps.ParticleCount; i++)
                particleOrder.Add((Vector3.DistanceSquared(M(ps.DrawnAt(ps.Particles[i], ps.Look(ps.Particles[i]).size)), c3.Position), ps, i));
        if (particleOrder.Count == 0) return;
        particleOrder.Sort((a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, ps, i) in particleOrder)
        {
            var q = ps.Particles[i];
            var (col, size) = ps.Look(q);
            var tex = ps.Sprite != null ? TextureOf(ps.Sprite) : disc;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            RL.DrawBillboardPro(c3, tex, src, M(ps.DrawnAt(q, size)), c3.Up, new Vector2(size, size), new Vector2(size / 2, size / 2), q.Rotation, ToR(col));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    GpuMesh Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g)) meshes[mesh] = g = new GpuMesh();
        g.LastUsed = frame;
        if (g.Version == mesh.Version) return g;
        if (mesh.Dynamic && g.Shape == mesh.ShapeVersion && g.Parts.Length == mesh.SubMeshCount)
        {
            // Same triangles and vertex count: rewrite the buffers in place instead of making new ones.
            for (int s = 0; s < g.Parts.Length; s++)
                if (g.Parts[s].VertexCount > 0) g.Parts[s] = Rewrite(g.Parts[s], g.Sources[s], g.Triangles[s], mesh.VerticesRef, mesh.NormalsRef, mesh.ColorsRef, mesh.UVRef);
            g.Version = mesh.Version;
            return g;
        }
        foreach (var p in g.Parts) RL.UnloadMesh(p);
        g.Parts = new RMesh[mesh.SubMeshCount];
        g.Sources = new int[mesh.SubMeshCount][];
        g.Triangles = new ushort[]?[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var part = BuildMesh(mesh.VerticesRef, mesh.NormalsRef, mesh.ColorsRef, mesh.UVRef, mesh.SubMeshRef(s), Matrix4x4.Identity, null, mesh.Dynamic, out g.Sources[s]);
            if (mesh.Dynamic && part.Indices != null)
            {
                g.Triangles[s] = part.IndicesAs<ushort>().ToArray();
                part = DropEmpty(part, g.Triangles[s]!);
            }
            g.Parts[s] = part;
        }
        g.Version = mesh.Version;
        g.Shape = mesh.ShapeVersion;
        return g;
    }

    static RMesh Rewrite(RMesh part, int[] source, ushort[]? triangles, Vector3[] v, Vector3[] n, Color[] colors, Vector2[] uv)
    {
        FillVertices(part, source, v, n, colors, uv, Matrix4x4.Identity, Matrix4x4.Identity, null);
        int vc = part.VertexCount;
        RL.UpdateMeshBuffer(part, 0, part.Vertices, vc * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(part, 1, part.TexCoords, vc * sizeof(Vector2), 0);
        RL.UpdateMeshBuffer(part, 2, part.Normals, vc * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(part, 3, part.Colors, vc * 4, 0);
        return triangles != null ? DropEmpty(part, triangles) : part;
    }

    /// <summary>
    /// Leaves out of the part's index buffer the triangles whose corners are one point: they cover no pixel, and
    /// a skid-mark ring keeps its unused quads collapsed that way until the car gets there.
    /// </summary>
    static RMesh DropEmpty(RMesh part, ushort[] triangles)
    {
        var pv = part.VerticesAs<Vector3>();
        ushort* pi = part.Indices;
        int kept = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            ushort a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (pv[a] == pv[b] && pv[a] == pv[c]) continue;
            pi[kept] = a; pi[kept + 1] = b; pi[kept + 2] = c;
            kept += 3;
        }
        part.TriangleCount = kept / 3;
        if (kept > 0) RL.UpdateMeshBuffer(part, 6, part.Indices, kept * sizeof(ushort), 0);
        return part;
    }

    void PruneMeshes()
    {
        if (frame % 300 != 0) return;
        foreach (var (cam, k) in kept.ToArray())
            if (!Scene3D.cameras.Contains(cam) || cam.RedrawEvery <= 1)
            {
                k.Unload();
                kept.Remove(cam);
            }
        foreach (var (mesh, g) in meshes.ToArray())
            if (frame - g.LastUsed > 300)
            {
                foreach (var p in g.Parts) RL.UnloadMesh(p);
                meshes.Remove(mesh);
            }
    }

    /// <summary>
    /// A GL mesh from the game's arrays: only the vertices the triangles use, moved by <paramref name="world"/>,
    /// mirrored in z, with the winding turned so front faces stay front after the mirror.
    /// </summary>
    internal static RMesh BuildMesh(Vector3[] v, Vector3[] n, Color[] colors, Vector2[] uv, int[] tris, Matrix4x4 world, Color? tint, bool dynamic)
        => BuildMesh(v, n, colors, uv, tris, world, tint, dynamic, out _);

    /// <param name="source">For each GL vertex, the game vertex it was made from (to rewrite it in place later).</param>
    internal static RMesh BuildMesh(Vector3[] v, Vector3[] n, Color[] colors, Vector2[] uv, int[] tris, Matrix4x4 world, Color? tint, bool dynamic, out int[] source)
    {
        var map = new int[v.Length];
        Array.Fill(map, -1);
        int used = 0;
        foreach (var i in tris)
            if (map[i] < 0) map[i] = used++;
        bool indexed = used <= ushort.MaxValue;
        int vc = indexed ? used : tris.Length;
        var mesh = new RMesh(vc, tris.Length / 3);
        source = Array.Empty<int>();
        if (vc == 0) return mesh;
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords();
        if (indexed) mesh.AllocIndices();
        if (indexed)
        {
            source = new int[used];
            for (int i = 0; i < v.Length; i++) if (map[i] >= 0) source[map[i]] = i;
            var pi = mesh.IndicesAs<ushort>();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                pi[i] = (ushort)map[tris[i]]; pi[i + 1] = (ushort)map[tris[i + 2]]; pi[i + 2] = (ushort)map[tris[i + 1]];
            }
        }
        else
        {
            source = new int[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3) { source[i] = tris[i]; source[i + 1] = tris[i + 2]; source[i + 2] = tris[i + 1]; }
        }
        Matrix4x4.Invert(world, out var inv);
        FillVertices(mesh, source, v, n, colors, uv, world, Matrix4x4.Transpose(inv), tint);
        RL.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Writes the GL mesh's vertex arrays from the game's arrays, moved by <paramref name="world"/> and mirrored in z.</summary>
    static void FillVertices(RMesh mesh, int[] source, Vector3[] v, Vector3[] n, Color[] colors, Vector2[] uv, Matrix4x4 world, Matrix4x4 nm, Color? tint)
    {
        var pv = mesh.VerticesAs<Vector3>(); var pn = mesh.NormalsAs<Vector3>(); var pc = mesh.ColorsAs<RColor>(); var pt = mesh.TexCoordsAs<Vector2>();
        for (int dst = 0; dst < source.Length; dst++)
        {
            int src = source[dst];
            pv[dst] = M(Vector3.Transform(v[src], world));
            var nn = src < n.Length ? Vector3.TransformNormal(n[src], nm) : Vector3.UnitY;
            pn[dst] = M(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            var c = tint ?? Color.White;
            if (src < colors.Length) c *= colors[src];
            pc[dst] = ToR(c);
            pt[dst] = src < uv.Length ? uv[src] : Vector2.Zero;
        }
    }

    // --- UI -----------------------------------------------------------------------------------------------

    // The frame's UI graphics in drawing order, gathered before the cameras draw.
    readonly List<Graphic> graphics = new();
    readonly CanvasCover canvasCover = new();
    Action<Graphic>? gather;

    /// <summary>Gathers the UI to draw; returns the index of the last graphic that hides the whole screen, or -1.</summary>
    int GatherCanvases()
    {
        graphics.Clear();
        gather ??= graphics.Add;
        foreach (var canvas in InOrder(Canvas.live, canvasOrder, c => c.SortOrder))
            EventSystem.Walk(canvas.SceneObject, gather);
        canvasScale = Canvas.Scale;
        screenH = RL.GetScreenHeight();
        return canvasCover.Find(graphics, canvasScale, RL.GetScreenWidth(), screenH);
    }

    /// <summary>Draws the gathered UI from <paramref name="first"/> on: what lies under a covering layer is left out.</summary>
    void DrawCanvases(int first)
    {
        Rlgl.DisableBackfaceCulling();
        for (int i = first; i < graphics.Count; i++) DrawGraphic(graphics[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    float canvasScale;
    int screenH;

    void DrawGraphic(Graphic g)
    {
        switch (g)
        {
            case Image img: DrawImage(img, canvasScale, screenH); break;
            case Text t: DrawText(t, canvasScale, screenH); break;
        }
    }

    readonly List<Camera> cameraOrder = new();
    readonly List<Canvas> canvasOrder = new();

    /// <summary>The items sorted by a key into a list kept for it, equal keys in their first order (as a stable sort).</summary>
    static List<T> InOrder<T, K>(List<T> items, List<T> sorted, Func<T, K> key) where K : IComparable<K>
    {
        sorted.Clear();
        foreach (var item in items)
        {
            int at = sorted.Count;
            while (at > 0 && key(sorted[at - 1]).CompareTo(key(item)) > 0) at--;
            sorted.Insert(at, item);
        }
        return sorted;
    }

    /// <summary>Screen placement of a UI object: pivot in screen pixels (y down), rotation in degrees (clockwise), size scale.</summary>
    static (Vector2 pivot, float rot, Vector2 scale) Place(Transform t, float canvasScale, int screenH)
    {
        var p = t.Position;
        var xAxis = Vector3.Transform(Vector3.UnitX, t.Rotation);
        float rot = -MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        var ls = t.LossyScale;
        return (new Vector2(p.X * canvasScale, screenH - p.Y * canvasScale), rot, new Vector2(ls.X, ls.Y) * canvasScale);
    }

    Texture2D TextureOf(Sprite? s)
    {
        if (s == null || ReferenceEquals(s, Sprite.White)) return white;
        if (sprites.TryGetValue(s, out var tex)) return tex;
        if (s.Pixels != null)
        {
            // Converted here and handed over whole: a native call per pixel stalled the frame that first showed
            // a panel's pictures (0.6 ms for the five of the car controls).
            var pixels = new RColor[s.Width * s.Height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = ToR(s.Pixels[i]);
            fixed (RColor* data = pixels)
            {
                var img = new Raylib_cs.Image { Data = data, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        else tex = s.Path != null ? RL.LoadTexture(s.Path) : white;
        if (tex.Id == 0) tex = white;
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        sprites[s] = tex;
        return tex;
    }

    void DrawImage(Image img, float canvasScale, int screenH)
    {
        var col = img.DrawColor;
        if (col.A <= 0f) return;
        var (pivot, rot, sc) = Place(img.Transform, canvasScale, screenH);
        var r = img.Rect.LocalRect;
        var tex = TextureOf(img.Sprite);
        // Local rectangle, y down, relative to the pivot.
        float x0 = r.X, x1 = r.XMax, y0 = -r.YMax, y1 = -r.Y;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        float fill = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        if (fill <= 0f) return;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(img, tex, pivot, rot, sc, x0, y0, x1, y1, fill, ToR(col));
            return;
        }
        if (fill < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                if (img.FillOrigin == 1) { x0 = x1 - (x1 - x0) * fill; u0 = 1 - fill; }
                else { x1 = x0 + (x1 - x0) * fill; u1 = fill; }
            }
            else
            {
                if (img.FillOrigin == 1) { y1 = y0 + (y1 - y0) * fill; v1 = fill; }
                else { y0 = y1 - (y1 - y0) * fill; v0 = 1 - fill; }
            }
        }
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        var dst = new Rectangle(pivot.X, pivot.Y, (x1 - x0) * sc.X, (y1 - y0) * sc.Y);
        Recorder?.Quad(tex, src, dst, new Vector2(-x0 * sc.X, -y0 * sc.Y), rot, ToR(col));
        RL.DrawTexturePro(tex, src, dst, new Vector2(-x0 * sc.X, -y0 * sc.Y), rot, ToR(col));
    }

    static void DrawRadial(Image img, Texture2D tex, Vector2 pivot, float rot, Vector2 sc, float x0, float y0, float x1, float y1, float fill, RColor col)
    {
        // Angles measured on screen (y down), clockwise positive; origin 0 bottom, 1 right, 2 top, 3 left.
        float start = (img.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = 360f * fill * (img.FillClockwise ? 1f : -1f);
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        var angles = new List<float>();
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / 4f));
        for (int i = 0; i <= steps; i++) angles.Add(start + sweep * i / steps);
        float cr = MathF.Cos(rot * MathF.PI / 180f), sr = MathF.Sin(rot * MathF.PI / 180f);
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f, dx = MathF.Cos(a), dy = MathF.Sin(a);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return new Vector2(cx + dx * t, cy + dy * t);
        }
        void V(Vector2 l)
        {
            Rlgl.TexCoord2f((l.X - x0) / (x1 - x0), (l.Y - y0) / (y1 - y0));
            float sx = l.X * sc.X, sy = l.Y * sc.Y;
            Rlgl.Vertex2f(pivot.X + sx * cr - sy * sr, pivot.Y + sx * sr + sy * cr);
        }
        // Begin first: a new triangle batch starts on the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var c = new Vector2(cx, cy);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            // Split a slice at a rectangle corner so its outer edge stays on the border.
            float a = angles[i], b = angles[i + 1];
            var pa = Edge(a); var pb = Edge(b);
            float mid = (a + b) / 2;
            var pm = Edge(mid);
            V(c); V(pa); V(pm);
            V(c); V(pm); V(pb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(Text t, float canvasScale, int screenH)
    {
        if (string.IsNullOrEmpty(t.Value) || fonts == null) return;
        var col = t.DrawColor;
        if (col.A <= 0f) return;
        var (pivot, _, sc) = Place(t.Transform, canvasScale, screenH);
        var r = t.Rect.LocalRect;
        var font = t.Bold ? fonts.Bold : fonts.Regular;
        float size = t.FontSize * sc.Y;
        if (size < 1f) return;
        float boxW = r.Width * sc.X, boxH = r.Height * sc.Y;
        var lines = text.Lines(t, font, t.Value, size, t.Wrap ? boxW : float.PositiveInfinity);
        float lineH = size * t.LineSpacing;
        float totalH = lineH * lines.Count;
        float left = pivot.X + r.X * sc.X, top = pivot.Y - r.YMax * sc.Y;
        int h = (int)t.Alignment % 3, v = (int)t.Alignment / 3;
        float y = v switch { 0 => top, 1 => top + (boxH - totalH) / 2, _ => top + boxH - totalH };
        var rc = ToR(col);
        foreach (var (line, width) in lines)
        {
            float x = h switch { 0 => left, 1 => left + (boxW - width) / 2, _ => left + boxW - width };
            Recorder?.Text(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, rc);
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, rc);
            y += lineH;
        }
    }

    void DrawGui(IReadOnlyList<Gui.Command> cmds)
    {
        if (fonts == null) return;
        foreach (var c in cmds)
        {
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            if (c.IsBox)
            {
                Recorder?.Quad(white, new Rectangle(0, 0, 1, 1), rect, Vector2.Zero, 0f, ToR(Gui.BoxColor));
                RL.DrawRectangleRec(rect, ToR(Gui.BoxColor));
            }
            if (c.Text.Length == 0) continue;
            var lines = text.Lines(fonts.Regular, c.Text, c.FontSize, float.PositiveInfinity);
            float y = c.IsBox ? c.Rect.Y + 2 : c.Rect.Y;
            foreach (var (line, width) in lines)
            {
                float x = c.IsBox ? c.Rect.X + (c.Rect.Width - width) / 2 : c.Rect.X;
                Recorder?.Text(fonts.Regular, line, new Vector2(x, y), c.FontSize, ToR(c.Color));
                RL.DrawTextEx(fonts.Regular, line, new Vector2(x, y), c.FontSize, 0f, ToR(c.Color));
                y += c.FontSize;
            }
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        foreach (var g in meshes.Values) foreach (var p in g.Parts) RL.UnloadMesh(p);
        meshes.Clear();
        batches.Dispose();
        foreach (var pool in merged) foreach (var mp in pool) mp.Dispose();
        foreach (var k in kept.Values) k.Unload();
        kept.Clear();
        merged.Clear();
        foreach (var t in sprites.Values) if (t.Id != white.Id) RL.UnloadTexture(t);
        sprites.Clear();
        RL.UnloadTexture(white);
        fonts?.Dispose();
        RL.UnloadShader(shader);
    }
}

/// <summary>
/// Hears the 2D draws of a frame: blended textured quads (images, boxes), lines of text, and the opaque kept
/// pictures of cameras that redraw now and then. Radial fills, drawn as fans, are not told.
/// </summary>
internal interface IDrawRecorder
{
    void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint);
    void Text(Font font, string line, Vector2 at, float size, RColor tint);
    void Picture(Texture2D picture, Rectangle source, Rectangle dest);
}

/// <summary>Lines of a label, broken at spaces to fit a width; kept while the text and size stay the same.</summary>
internal sealed class TextLayout
{
    readonly Dictionary<(string, float, float, uint), List<(string, float)>> cache = new();

    sealed class Kept
    {
        public (string, float, float, uint) Key;
        public List<(string, float)> Lines = null!;
    }

    // A label keeps only the layout of its latest text, and lets it go with the label: a counter or a clock that
    // changes its text all the time would otherwise fill the shared cache with layouts that live until it is
    // cleared, long enough to be kept by the runtime's older generations.
    readonly ConditionalWeakTable<Text, Kept> labels = new();

    public List<(string line, float width)> Lines(Text label, Font font, string s, float size, float maxWidth)
    {
        var key = (s, size, maxWidth, font.Texture.Id);
        var kept = labels.GetOrCreateValue(label);
        if (kept.Lines == null || kept.Key != key)
        {
            kept.Key = key;
            kept.Lines = Layout(font, s, size, maxWidth);
        }
        return kept.Lines;
    }

    public List<(string line, float width)> Lines(Font font, string s, float size, float maxWidth)
    {
        var key = (s, size, maxWidth, font.Texture.Id);
        if (cache.TryGetValue(key, out var hit)) return hit;
        if (cache.Count > 2000) cache.Clear();
        return cache[key] = Layout(font, s, size, maxWidth);
    }

    static List<(string, float)> Layout(Font font, string s, float size, float maxWidth)
    {
        var result = new List<(string, float)>();
        foreach (var para in s.Replace("\r\n", "\n").Split('\n'))
        {
            var words = para.Split(' ');
            string cur = "";
            foreach (var w in words)
            {
                var tryLine = cur.Length == 0 ? w : cur + " " + w;
                if (cur.Length > 0 && Width(font, tryLine, size) > maxWidth)
                {
                    result.Add((cur, Width(font, cur, size)));
                    cur = w;
                }
                else cur = tryLine;
            }
            result.Add((cur, Width(font, cur, size)));
        }
        return result;
    }

    static float Width(Font font, string s, float size) => s.Length == 0 ? 0 : RL.MeasureTextEx(font, s, size, 0f).X;
}
