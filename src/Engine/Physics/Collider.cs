using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrift.Engine;

/// <summary>
/// Base of the physics shapes on an object. A collider joins the nearest active rigid body on its object or above
/// it; without one it is static and sits where its transform is. Switching it off (or its object) removes it from
/// the world at once.
/// </summary>
public abstract class Collider : Component
{
    bool enabled = true;
    bool isTrigger;
    Vector3 center;
    PhysicsMaterial? material;

    [NotCopied] internal bool attached;
    [NotCopied] internal Rigidbody? body;
    /// <summary>The Jitter body of a collider that has no rigid body (static, or a character's own capsule).</summary>
    [NotCopied] internal Jitter2.Dynamics.RigidBody? ownBody;
    [NotCopied] internal List<RigidBodyShape>? shapes;
    [NotCopied] internal int ownVersion = int.MinValue;
    /// <summary>In the physics world's list of static colliders, and counted in its transforms' <see cref="Transform.staticsBelow"/>.</summary>
    [NotCopied] internal bool inStatics;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || destroyed) return;
            if (value && owner.ActiveInHierarchy) PhysicsWorld.Instance.Attach(this);
            else if (!value) PhysicsWorld.Instance.Detach(this);
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The shared physics material; null means the default material.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => attached ? body : null;

    /// <summary>True while the collider takes part in the simulation.</summary>
    internal bool IsLive => attached && enabled && !destroyed && owner != null && owner.ActiveInHierarchy;

    /// <summary>World-space bounds of the shapes, or a point at the transform when none.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (shapes == null || shapes.Count == 0) { var p = Transform.Position; return (p, p); }
            var b = TightBox(shapes[0]);
            for (int i = 1; i < shapes.Count; i++) { var o = TightBox(shapes[i]); b = JBoundingBox.CreateMerged(in b, in o); }
            return (Conv.V(b.Min), Conv.V(b.Max));
        }
    }

    // The broad phase's box of a fast body with continuous collision also covers the step's motion: not its bounds.
    internal static JBoundingBox TightBox(RigidBodyShape s)
    {
        if (s.RigidBody is not { } b) return s.WorldBoundingBox;
        var q = b.Orientation;
        var p = b.Position;
        s.CalculateBoundingBox(in q, in p, out var box);
        return box;
    }

    internal override void EngineActivated() { if (enabled) PhysicsWorld.Instance.Attach(this); }
    internal override void EngineDeactivated() => PhysicsWorld.Instance.Detach(this);
    internal override void EngineDestroyed() => PhysicsWorld.Instance.Detach(this);

    /// <summary>The geometry changed: rebuild the shapes where they live.</summary>
    protected void ShapeChanged()
    {
        if (!attached) return;
        if (body != null) body.MarkShapesDirty();
        else PhysicsWorld.Instance.RebuildStatic(this);
    }

    /// <summary>
    /// Jitter shapes for this collider; <paramref name="map"/> takes a point of the collider's object space (scaled)
    /// into the body's frame, <paramref name="rotation"/> is the object's rotation in that frame.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic);

    /// <summary>Wheels and character controllers are not plain shapes of a body.</summary>
    internal virtual bool JoinsBody => true;

    internal static RigidBodyShape Place(RigidBodyShape raw, Vector3 position, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
            return position == Vector3.Zero ? raw : new TransformedShape(raw, Conv.J(position));
        return new TransformedShape(raw, Conv.J(position), Conv.M(rotation));
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var s = Vector3.Max(Abs(size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var a = Abs(scale);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new SphereShape(r), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

/// <summary>A capsule along its object's x (0), y (1, the default) or z (2) axis; <see cref="Height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public float Radius { get => radius; set { if (radius != value) { radius = value; ShapeChanged(); } } }
    public float Height { get => height; set { if (height != value) { height = value; ShapeChanged(); } } }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (x), 1 (y) or 2 (z)");
            if (direction != value) { direction = value; ShapeChanged(); }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var a = Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * across);
        float cyl = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        // Jitter's capsule lies along y: turn it onto the chosen axis.
        var axis = direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
                 : direction == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)
                 : Quaternion.Identity;
        into.Add(Place(new CapsuleShape(r, cyl), offset + Vector3.Transform(Center * scale, rotation), rotation * axis));
    }
}

/// <summary>Collision geometry as plain arrays: vertices and three indices per triangle.</summary>
public sealed record PhysicsMesh(Vector3[] Vertices, int[] Triangles)
{
    public int TriangleCount => Triangles.Length / 3;
}

/// <summary>
/// A triangle mesh. Static (or on a kinematic body) it collides triangle by triangle; on a dynamic body, or with
/// <see cref="Convex"/> set, it collides as the convex hull of its vertices. The mesh may be replaced at run time.
/// </summary>
public sealed class MeshCollider : Collider
{
    PhysicsMesh? mesh;
    bool convex;
    [NotCopied] bool warnedConcave;

    public PhysicsMesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    public bool Convex { get => convex; set { if (convex != value) { convex = value; ShapeChanged(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = Conv.J(offset + Vector3.Transform((mesh.Vertices[i] + Center) * scale, rotation));
        if (convex || dynamic)
        {
            if (dynamic && !convex && !warnedConcave)
            {
                warnedConcave = true;
                Log.Warning($"Mesh collider on '{Name}' moves with a dynamic body: it collides as its convex hull");
            }
            if (verts.Length < 4) return;
            into.Add(new PointCloudShape(verts));
            return;
        }
        if (mesh.Triangles.Length < 3) return;
        int n = mesh.Triangles.Length - mesh.Triangles.Length % 3;
        foreach (int t in mesh.Triangles.AsSpan(0, n))
            if ((uint)t >= (uint)verts.Length) throw new ArgumentException($"Mesh of '{Name}' has a triangle index out of range: {t}");
        var tm = new TriangleMesh(verts, mesh.Triangles.AsSpan(0, n), true);
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
    }
}

/// <summary>How two materials' values are combined for one contact pair.</summary>
public enum PhysicsMaterialCombine { Average = 0, Minimum = 2, Multiply = 1, Maximum = 3 }

/// <summary>Friction and bounce of a surface; shared by reference between colliders.</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterial(string name = "") => Name = name;

    internal static readonly PhysicsMaterial Default = new("Default");

    /// <summary>The pair's rule is the stronger of the two (Maximum over Multiply over Minimum over Average).</summary>
    internal static float Combine(float a, float b, PhysicsMaterialCombine ra, PhysicsMaterialCombine rb)
    {
        static int Rank(PhysicsMaterialCombine c) => c switch
        {
            PhysicsMaterialCombine.Maximum => 3,
            PhysicsMaterialCombine.Multiply => 2,
            PhysicsMaterialCombine.Minimum => 1,
            _ => 0,
        };
        var rule = Rank(ra) >= Rank(rb) ? ra : rb;
        return rule switch
        {
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => Name;
}

/// <summary>One point of a contact: where, and the normal pointing from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>What a collision callback receives, seen from the receiving collider.</summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts;

    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Collider ThisCollider { get; }
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's material (the default one when it has none).</summary>
    public PhysicsMaterial Material => Collider.SharedMaterial ?? PhysicsMaterial.Default;
    /// <summary>Velocity of this side relative to the other at first contact (enter) or now (stay).</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>Total impulse of the contact in the last step.</summary>
    public Vector3 Impulse { get; }
    public int ContactCount => contacts.Length;
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public ContactPoint GetContact(int index) => contacts[index];
}

/// <summary>The result of a cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}

internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));
}
