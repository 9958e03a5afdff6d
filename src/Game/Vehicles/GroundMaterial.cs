using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Grip, drag and look of one kind of ground, identified by its physics material.</summary>
[DeepCopy]
public sealed class GroundMaterial
{
    public enum SurfaceType { Hard = 0, Soft = 1 }

    public PhysicsMaterial? physicMaterial;
    /// <summary>Multiplies the tyre friction.</summary>
    public float grip = 1f;
    /// <summary>Ground drag on the tyre.</summary>
    public float drag = 0.1f;
    // Filled by the tyre marks and smoke when a car carries them.
    public Component? marksRenderer;
    public Component? particleEmitter;
    public SurfaceType surfaceType = SurfaceType.Hard;
}

/// <summary>The scene's table of ground materials; cars find it when they are enabled.</summary>
public sealed class GroundMaterialManager : Behaviour
{
    public GroundMaterial[] groundMaterials = Array.Empty<GroundMaterial>();

    /// <summary>The first entry for this physics material; an entry without material matches a collider without one.</summary>
    public GroundMaterial? GetGroundMaterial(PhysicsMaterial? physicMaterial)
    {
        foreach (var gm in groundMaterials)
            if (gm != null && gm.physicMaterial == physicMaterial) return gm;
        return null;
    }
}
