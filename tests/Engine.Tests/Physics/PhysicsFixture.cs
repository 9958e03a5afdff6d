/*
 * Builds the floors, boxes and bodies that the physics tests share, and moves the engine's global
 * Runtime on in steps of Dt. A test starts an empty scene first, since the builders take no scene
 * argument, then creates objects, calls Steps and reads the results. A PhysicsProbe added to an
 * object gathers callback counts and a log while the steps run.
 */
using System.Numerics;

namespace CityDrift.Engine.PhysicsTests;

/// <summary>Small scene builders and a fixed-step clock for the physics tests.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>
    /// One pass is a whole frame, Frame and then EndFrame, so Steps(50) covers one simulated
    /// second. With n at zero or below nothing runs.
    /// </summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(Dt);
            Runtime.EndFrame();
        }
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static SceneObject Floor(float size = 100f)
    {
        var o = new SceneObject("Floor");
        // The collider is 1 m thick around this centre, so -0.5 puts its top at 0.
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return o;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static Rigidbody Body(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The invariant culture keeps failure messages alike on machines with other decimal signs; 1/3
    /// prints as 0.33333.
    /// </summary>
    public static string F(float v) => v.ToString("0.#####", System.Globalization.CultureInfo.InvariantCulture);
    public static string F(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class PhysicsProbe : Behaviour
{
    public int Enters, Exits, CollisionEnters, CollisionStays;
    public readonly List<string> Log = new();
    /// <summary>
    /// Null until the first contact, then overwritten by enter and stay alike, so it holds the
    /// latest one.
    /// </summary>
    public Collision? LastCollision;

    protected internal override void OnTriggerEnter(Collider other) { Enters++; Log.Add("enter " + other.Tag); }
    protected internal override void OnTriggerExit(Collider other) { Exits++; Log.Add("exit " + other.Tag); }
    protected internal override void OnCollisionEnter(Collision c) { CollisionEnters++; LastCollision = c; }
    protected internal override void OnCollisionStay(Collision c) { CollisionStays++; LastCollision = c; }
}
