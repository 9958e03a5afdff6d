using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>Car bodies and wheels made in code: boxes and cylinders, shared between cars of the same size.</summary>
[KeptAcrossRuns("meshes, sounds and pictures made once in code; no run changes them")]
public static class CarMeshes
{
    static readonly Dictionary<(string, Vector3), Mesh> boxes = new();
    static readonly Dictionary<(float, float), Mesh> tyres = new();

    public static Mesh Box(Vector3 size)
    {
        if (!boxes.TryGetValue(("box", size), out var m)) boxes[("box", size)] = m = Primitives.Box(size);
        return m;
    }

    /// <summary>A body panel: a box with vertices across its faces, so a dent bends it rather than pulling a corner.</summary>
    public static Mesh Panel(Vector3 size)
    {
        if (!boxes.TryGetValue(("panel", size), out var m)) boxes[("panel", size)] = m = Primitives.Box(size, PanelCell);
        return m;
    }

    /// <summary>Grid spacing of the body panels: about a third of the usual dent radius, few enough vertices to draw cheaply.</summary>
    const float PanelCell = 0.35f;

    /// <summary>A tyre with its axis along x (the primitive stands upright, so it is laid on its side).</summary>
    public static Mesh Tyre(float radius, float width)
    {
        if (!tyres.TryGetValue((radius, width), out var m)) tyres[(radius, width)] = m = Primitives.Cylinder(radius, width, 18);
        return m;
    }

    /// <summary>A renderer on a child object, offset and turned within its parent.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>A lower body, a cabin, a bumper strip and two head lamps.</summary>
    public static void Body(Transform parent, Vector3 size, float cabinLength, float cabinHeight, Material paint, Material glass, Material trim)
    {
        Part("Body", parent, Panel(size), paint, new Vector3(0, size.Y / 2, 0));
        var cabin = new Vector3(size.X * 0.86f, cabinHeight, cabinLength);
        Part("Cabin", parent, Panel(cabin), glass, new Vector3(0, size.Y + cabinHeight / 2, -size.Z * 0.06f));
        Part("Bumper", parent, Panel(new Vector3(size.X * 1.02f, size.Y * 0.25f, size.Z * 1.02f)), trim, new Vector3(0, size.Y * 0.12f, 0));
        var lamp = Box(new Vector3(0.3f, 0.12f, 0.05f));
        var lampMat = new Material(new Color(1f, 0.95f, 0.7f), lit: false, name: "Lamp");
        Part("LampL", parent, lamp, lampMat, new Vector3(-size.X * 0.33f, size.Y * 0.65f, size.Z / 2 + 0.02f));
        Part("LampR", parent, lamp, lampMat, new Vector3(size.X * 0.33f, size.Y * 0.65f, size.Z / 2 + 0.02f));
    }

    /// <summary>
    /// A visual wheel: the object the controller spins and steers, with a tyre and a hub below it, drawn
    /// <paramref name="outboard"/> metres along x from the wheel's centre (clear of a body side it would otherwise
    /// share a face with).
    /// </summary>
    public static Transform Wheel(string name, Transform parent, Vector3 localPosition, float radius, float width, Material tyre, Material hub,
        float outboard = 0f)
    {
        var w = new SceneObject(name, parent);
        w.Transform.LocalPosition = localPosition;
        var side = VecX.Euler(0, 0, 90);
        var offset = new Vector3(outboard, 0f, 0f);
        Part("Tyre", w.Transform, Tyre(radius, width), tyre, offset, side);
        // The spoke shows the spin; it stays within the tyre's width.
        Part("Spoke", w.Transform, Box(new Vector3(width * 0.96f, radius * 1.4f, radius * 0.25f)), hub, offset);
        return w.Transform;
    }

    /// <summary>How far out a wheel at <paramref name="x"/> must be drawn for its outer face to clear the body's widest part.</summary>
    public static float OutboardOffset(float x, float width, Vector3 bodySize)
    {
        float clear = bodySize.X * 0.51f + 0.03f - (MathF.Abs(x) + width / 2f);
        return clear > 0f ? MathF.CopySign(clear, x) : 0f;
    }

    /// <summary>A brake caliper: a small block at the rear top of the wheel; it steers but does not spin.</summary>
    public static Transform Caliper(string name, Transform parent, Vector3 localPosition, float radius, float width, bool leftSide, Material material)
    {
        var c = new SceneObject(name, parent);
        c.Transform.LocalPosition = localPosition;
        float x = (leftSide ? 1f : -1f) * width * 0.3f;
        Part("Block", c.Transform, Box(new Vector3(width * 0.5f, radius * 0.35f, radius * 0.45f)), material,
            new Vector3(x, radius * 0.45f, -radius * 0.45f));
        return c.Transform;
    }
}
