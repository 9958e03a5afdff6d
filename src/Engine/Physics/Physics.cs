using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Whether a cast sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>Layer 2: casts skip it unless the mask names it.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    static readonly uint[] collides = NewMatrix();
    static Vector3 gravity = DefaultGravity;

    static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    public static Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Whether casts that pass <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            collides[layer1] &= ~(1u << layer2);
            collides[layer2] &= ~(1u << layer1);
        }
        else
        {
            collides[layer1] |= 1u << layer2;
            collides[layer2] |= 1u << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)collides[layer]);
    }

    internal static bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    static void CheckLayer(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), "Layers are 0..31");
    }

    internal static void ResetSettings()
    {
        Array.Fill(collides, uint.MaxValue);
        gravity = DefaultGravity;
        QueriesHitTriggers = true;
    }

    // --- Casts ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>. A collider that holds the origin is
    /// not hit; <paramref name="ignore"/> names one rigid body whose colliders are passed through.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        PhysicsWorld.Instance.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), ignore, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var d = end - start;
        float len = d.Length();
        if (len <= 0f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, layerMask, triggers, ignore);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        Linecast(start, end, out _, layerMask, triggers, ignore);

    /// <summary>
    /// Sweeps a sphere; the hit distance is how far its centre travelled. Colliders the sphere overlaps at the
    /// start are not reported.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        PhysicsWorld.Instance.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(triggers), ignore, out hit);

    static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };
}
