using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Something the cameras draw: a mesh with one material per sub-mesh.</summary>
public class MeshRenderer : EngineComponent
{
    Material?[] materials = { new Material() };
    Mesh? mesh;
    bool isStatic;

    /// <summary>Bumped when what the renderer draws changes other than by moving (mesh, materials, flags).</summary>
    internal int ContentVersion { get; private set; }

    public Mesh? Mesh { get => mesh; set { mesh = value; ContentVersion++; } }

    /// <summary>
    /// Static renderers never move: the backend merges them into a few large meshes. Moving one anyway is
    /// noticed, at the cost of rebuilding its batch.
    /// </summary>
    public bool Static { get => isStatic; set { isStatic = value; ContentVersion++; } }

    public bool CastShadows { get; set; } = true;

    /// <summary>The material array (a copy); assign a new array to replace it.</summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set { materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); ContentVersion++; }
    }

    public int MaterialCount => materials.Length;

    /// <summary>The first material.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetMaterial(0, value);
    }

    public Material? GetMaterial(int index) => index >= 0 && index < materials.Length ? materials[index] : null;

    /// <summary>Replaces the material at <paramref name="index"/>, growing the array when needed.</summary>
    public void SetMaterial(int index, Material? m)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= materials.Length) Array.Resize(ref materials, index + 1);
        materials[index] = m;
        ContentVersion++;
    }

    /// <summary>Destroys the material at an index; the slot then draws nothing.</summary>
    public void DestroyMaterial(int index)
    {
        var m = GetMaterial(index);
        if (m == null) return;
        Material.Destroy(m);
        materials[index] = null;
        ContentVersion++;
    }

    internal Material?[] MaterialsRef => materials;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds Bounds => mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(Transform.LocalToWorld);

    private protected override void OnLive() => Scene3D.renderers.Add(this);
    private protected override void OnStopped() => Scene3D.renderers.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // Each copy owns its array; the materials themselves stay shared.
        materials = (Material?[])materials.Clone();
    }
}

/// <summary>Scene-wide drawing settings: the sun's companion ambient light and distance fog.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public static bool Fog { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.66f, 0.74f, 0.84f);
    /// <summary>Linear fog: clear up to the start distance, fully fogged at the end distance.</summary>
    public static float FogStartDistance { get; set; } = 60f;
    public static float FogEndDistance { get; set; } = 400f;

    internal static void Reset()
    {
        AmbientLight = new(0.42f, 0.45f, 0.52f);
        Fog = true;
        FogColor = new(0.66f, 0.74f, 0.84f);
        FogStartDistance = 60f;
        FogEndDistance = 400f;
    }
}

/// <summary>The sun: one directional light shining along its transform's forward direction.</summary>
public sealed class Light : EngineComponent
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The light the scene is lit by: the first live one.</summary>
    public static Light? Sun => Scene3D.lights.Count > 0 ? Scene3D.lights[0] : null;

    private protected override void OnLive() => Scene3D.lights.Add(this);
    private protected override void OnStopped() => Scene3D.lights.Remove(this);
}

/// <summary>What the cameras look at: the live renderers, lights, cameras and emitters.</summary>
internal static class Scene3D
{
    internal static readonly List<MeshRenderer> renderers = new();
    internal static readonly List<Light> lights = new();
    internal static readonly List<Camera> cameras = new();
    internal static readonly List<ParticleSystem> particles = new();

    internal static void Reset()
    {
        renderers.Clear(); lights.Clear(); cameras.Clear(); particles.Clear();
        RenderSettings.Reset();
    }
}
