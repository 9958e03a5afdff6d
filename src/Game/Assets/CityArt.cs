using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// The city's look made in code: facade colours, window bands for building blocks, trees, street marks and the
/// materials they share. Meshes are cached by size, so a reload of the scene builds nothing twice.
/// </summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class CityArt
{
    /// <summary>Facade paints, picked per building.</summary>
    public static readonly Color[] Facades =
    {
        new(0.78f, 0.72f, 0.62f), new(0.62f, 0.35f, 0.28f), new(0.55f, 0.6f, 0.66f), new(0.85f, 0.82f, 0.74f),
        new(0.42f, 0.47f, 0.55f), new(0.7f, 0.55f, 0.4f), new(0.5f, 0.56f, 0.45f), new(0.9f, 0.76f, 0.5f),
        new(0.36f, 0.38f, 0.42f), new(0.74f, 0.62f, 0.66f),
    };

    static readonly Dictionary<string, Material> materials = new();
    static readonly Dictionary<Vector3, Mesh> windows = new();
    static readonly Dictionary<Vector3, Mesh> boxes = new();

    /// <summary>One shared material per name; the first call fixes its colour.</summary>
    public static Material Mat(string name, Color color, bool lit = true)
    {
        if (!materials.TryGetValue(name, out var m) || m.Destroyed) materials[name] = m = new Material(color, lit, name);
        return m;
    }

    public static Material Facade(int i) => Mat("Facade" + (i % Facades.Length), Facades[i % Facades.Length]);
    public static Material Glass => Mat("Windows", new Color(0.16f, 0.22f, 0.3f));
    public static Material Roof => Mat("Roof", new Color(0.28f, 0.28f, 0.3f));
    public static Material Asphalt => Mat("Asphalt", new Color(0.25f, 0.26f, 0.28f));
    public static Material Grass => Mat("Grass", new Color(0.3f, 0.55f, 0.22f));
    public static Material Pavement => Mat("Pavement", new Color(0.62f, 0.6f, 0.57f));
    public static Material Stripe => Mat("Stripe", new Color(0.95f, 0.93f, 0.85f), lit: false);
    public static Material Water => Mat("Water", new Color(0.15f, 0.4f, 0.62f));
    public static Material Concrete => Mat("Concrete", new Color(0.7f, 0.68f, 0.64f));
    public static Material Bark => Mat("Bark", new Color(0.36f, 0.25f, 0.16f));
    public static Material Leaves => Mat("Leaves", new Color(0.2f, 0.45f, 0.18f));

    public static Mesh Box(Vector3 size)
    {
        if (!boxes.TryGetValue(size, out var m)) boxes[size] = m = Primitives.Box(size);
        return m;
    }

    /// <summary>
    /// Dark window bands on the four sides of a block of <paramref name="size"/> centred at the origin, one band a
    /// floor of 3.2 metres, standing a few centimetres proud of the walls. The ground floor and the roof edge stay plain.
    /// </summary>
    public static Mesh Windows(Vector3 size)
    {
        if (windows.TryGetValue(size, out var cached)) return cached;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        var h = size / 2f;
        const float floor = 3.2f, band = 1.4f, proud = 0.04f;
        int floors = Math.Max(0, (int)((size.Y - 2f) / floor));
        for (int f = 1; f < floors; f++)
        {
            float y0 = -h.Y + f * floor + 0.9f, y1 = y0 + band;
            if (y1 > h.Y - 0.5f) break;
            Quad(new Vector3(0, 0, h.Z + proud), Vector3.UnitX, h.X - 0.6f, y0, y1, Vector3.UnitZ);
            Quad(new Vector3(0, 0, -h.Z - proud), -Vector3.UnitX, h.X - 0.6f, y0, y1, -Vector3.UnitZ);
            Quad(new Vector3(h.X + proud, 0, 0), -Vector3.UnitZ, h.Z - 0.6f, y0, y1, Vector3.UnitX);
            Quad(new Vector3(-h.X - proud, 0, 0), Vector3.UnitZ, h.Z - 0.6f, y0, y1, -Vector3.UnitX);
        }

        // A band facing `normal`, spanning ±half along `side`.
        void Quad(Vector3 centre, Vector3 side, float half, float y0, float y1, Vector3 normal)
        {
            int i = v.Count;
            v.Add(centre + side * -half + Vector3.UnitY * y0);
            v.Add(centre + side * half + Vector3.UnitY * y0);
            v.Add(centre + side * half + Vector3.UnitY * y1);
            v.Add(centre + side * -half + Vector3.UnitY * y1);
            for (int k = 0; k < 4; k++) n.Add(normal);
            Tri(i, i + 1, i + 2, normal);
            Tri(i, i + 2, i + 3, normal);
        }

        // Wound to face the way the normal points.
        void Tri(int a, int b, int c, Vector3 normal)
        {
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), normal) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        var mesh = new Mesh("Windows") { Vertices = v.ToArray(), Normals = n.ToArray(), UV = new Vector2[v.Count] };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        windows[size] = mesh;
        return mesh;
    }

    static Mesh? trunk, canopy;
    public static Mesh Trunk => trunk ??= Primitives.Cylinder(0.18f, 2.4f, 8);
    public static Mesh Canopy => canopy ??= Primitives.Sphere(1.6f, 6, 10);
}
