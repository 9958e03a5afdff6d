using System.Numerics;

namespace CityDrift.Engine;

/// <summary>
/// Triangles in the game's frame. Front faces wind clockwise seen from outside, so that
/// cross(b - a, c - a) points along the outward normal. Every change bumps <see cref="Version"/>;
/// the backend uploads a mesh again only when that moved.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector4[] tangents = Array.Empty<Vector4>();
    Color[] colors = Array.Empty<Color>();
    Vector2[] uv = Array.Empty<Vector2>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds bounds;

    public string Name { get; set; }
    public int Version { get; private set; }
    /// <summary>Bumped when the triangles or the number of vertices change; other changes can be rewritten in place.</summary>
    internal int ShapeVersion { get; private set; }
    /// <summary>Meshes that change often are uploaded to buffers that can be rewritten in place.</summary>
    public bool Dynamic { get; set; }

    public Mesh(string name = "Mesh") => Name = name;

    int solidAt = -1;

    /// <summary>A closed box that fills its bounds, until the mesh is changed: what lies behind it is hidden.</summary>
    internal bool SolidBox
    {
        get => solidAt == Version;
        set => solidAt = value ? Version : -1;
    }

    Mesh? plain;
    int plainAt = -1;

    /// <summary>
    /// A mesh of fewer triangles that draws the same picture (a panelled box's plain box), drawn in this one's
    /// place until this mesh is changed: software GL pays for every triangle, and a car's panels are there only
    /// to be bent.
    /// </summary>
    public Mesh? Plain
    {
        get => plainAt == Version ? plain : null;
        set { plain = value; plainAt = value == null ? -1 : Version; }
    }

    /// <summary>What the renderer draws of this mesh: its <see cref="Plain"/> stand-in while it holds.</summary>
    internal Mesh Drawn => Plain ?? this;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set { if (!CopyInto(ref vertices, value)) ShapeVersion++; Changed(); }
    }

    public int VertexCount => vertices.Length;

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { CopyInto(ref normals, value); Changed(); }
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set { CopyInto(ref tangents, value); Changed(); }
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set { CopyInto(ref colors, value); Changed(); }
    }

    public Vector2[] UV
    {
        get => (Vector2[])uv.Clone();
        set { CopyInto(ref uv, value); Changed(); }
    }

    /// <summary>All triangles of every sub-mesh, in order.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set { subMeshes.Clear(); subMeshes.Add(Checked(value)); ShapeVersion++; Changed(); }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh");
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            ShapeVersion++;
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh));
        subMeshes[subMesh] = Checked(triangles);
        ShapeVersion++;
        Changed();
    }

    int[] Checked(int[]? tris)
    {
        tris ??= Array.Empty<int>();
        if (tris.Length % 3 != 0) throw new ArgumentException("Triangle list length must be a multiple of 3");
        foreach (var i in tris)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices");
        return (int[])tris.Clone();
    }

    public Bounds Bounds { get => bounds; set { bounds = value; Version++; } }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>(); normals = Array.Empty<Vector3>(); tangents = Array.Empty<Vector4>();
        colors = Array.Empty<Color>(); uv = Array.Empty<Vector2>();
        subMeshes.Clear(); subMeshes.Add(Array.Empty<int>());
        bounds = default;
        ShapeVersion++;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; Version++; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        // A mesh bent every frame (a car's dent being repaired) keeps its array.
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]]; var b = vertices[tris[i + 1]]; var c = vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }

    void Changed()
    {
        Version++;
    }

    /// <summary>
    /// The mesh keeps its own copy. Meshes rewritten every frame (skid marks) pass arrays of the same length:
    /// copying into the array already held spares a large allocation, and the collections it brings, each
    /// time. False when the length changed.
    /// </summary>
    static bool CopyInto<T>(ref T[] own, T[]? value)
    {
        value ??= Array.Empty<T>();
        if (own.Length == value.Length)
        {
            Array.Copy(value, own, value.Length);
            return true;
        }
        own = (T[])value.Clone();
        return false;
    }

    // Direct views for the renderer, without copies.
    internal Vector3[] VerticesRef => vertices;
    internal Vector3[] NormalsRef => normals;
    internal Color[] ColorsRef => colors;
    internal Vector2[] UVRef => uv;
    internal int[] SubMeshRef(int i) => subMeshes[i];

    internal static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        m.subMeshes[0] = t.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
