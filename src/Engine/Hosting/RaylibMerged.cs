using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace CityDrift.Engine;

/// <summary>
/// The small moving opaque parts a camera sees (cars, wheels, people), moved to world space on the CPU and drawn
/// from one buffer in a few draws. Software GL pays far more for a draw and its uniform changes than for the
/// few dozen vertices of a part. Parts keep their order; a run ends where the lit flag changes.
/// </summary>
internal sealed unsafe class MergedParts : IDisposable
{
    const int MaxVertices = ushort.MaxValue;
    const int MaxIndices = MaxVertices * 6;
    // Raylib's buffer slots of a mesh: positions, texture coordinates, normals, colours, indices.
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    RMesh mesh;
    bool loaded;
    int vertices, indices;
    readonly List<(int start, int count, bool lit)> runs = new();

    /// <summary>Whether a part can go into a merged buffer at all; the others are drawn alone.</summary>
    public static bool Mergeable(RMesh part) =>
        part.Indices != null && part.VertexCount <= MaxVertices && part.TriangleCount * 3 <= MaxIndices;

    /// <summary>Whether a part fits in what is left of this buffer.</summary>
    public bool Fits(RMesh part) => vertices + part.VertexCount <= MaxVertices && indices + part.TriangleCount * 3 <= MaxIndices;

    public void Clear()
    {
        vertices = indices = 0;
        runs.Clear();
    }

    /// <summary>Appends a part; <paramref name="model"/> is the matrix the shader would have been given.</summary>
    public void Add(RMesh part, Matrix4x4 model, RColor tint, bool lit)
    {
        if (!loaded) Load();
        // The shader computes model * v with model in Raylib's order: the transpose here.
        var toWorld = Matrix4x4.Transpose(model);
        Matrix4x4.Invert(toWorld, out var inv);
        var toNormal = Matrix4x4.Transpose(inv);
        int vc = part.VertexCount, ic = part.TriangleCount * 3;
        var sv = part.VerticesAs<Vector3>(); var sn = part.NormalsAs<Vector3>(); var sc = part.ColorsAs<RColor>(); var st = part.TexCoordsAs<Vector2>();
        var si = part.IndicesAs<ushort>();
        var dv = mesh.VerticesAs<Vector3>(); var dn = mesh.NormalsAs<Vector3>(); var dc = mesh.ColorsAs<RColor>(); var dt = mesh.TexCoordsAs<Vector2>();
        var di = mesh.IndicesAs<ushort>();
        int b = vertices;
        for (int i = 0; i < vc; i++)
        {
            dv[b + i] = Vector3.Transform(sv[i], toWorld);
            var n = Vector3.TransformNormal(sn[i], toNormal);
            dn[b + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            var c = sc[i];
            // The vertex colour times the material colour, as the shader multiplies them.
            dc[b + i] = new RColor(Mul(c.R, tint.R), Mul(c.G, tint.G), Mul(c.B, tint.B), Mul(c.A, tint.A));
            dt[b + i] = st[i];
        }
        for (int i = 0; i < ic; i++) di[indices + i] = (ushort)(si[i] + b);
        if (runs.Count > 0 && runs[^1].lit == lit) runs[^1] = (runs[^1].start, runs[^1].count + ic, lit);
        else runs.Add((indices, ic, lit));
        vertices += vc;
        indices += ic;
    }

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>Uploads what was added and draws it; the lit shader is bound with an identity model.</summary>
    public void Draw(Action<bool> setLit)
    {
        if (indices == 0) return;
        RL.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, vertices * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, vertices * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, vertices * 4, 0);
        RL.UpdateMeshBuffer(mesh, TexCoordBuffer, mesh.TexCoords, vertices * sizeof(Vector2), 0);
        RL.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indices * sizeof(ushort), 0);
        Rlgl.EnableVertexArray(mesh.VaoId);
        foreach (var (start, count, lit) in runs)
        {
            setLit(lit);
            Rlgl.DrawVertexArrayElements(start, count, null);
        }
    }

    void Load()
    {
        loaded = true;
        mesh = new RMesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
        RL.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        RL.UnloadMesh(mesh);
        Clear();
    }
}
