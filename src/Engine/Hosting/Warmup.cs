using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrift.Engine;

/// <summary>
/// Code the ahead-of-time images cannot hold (generic collections over the physics library's structs, its
/// vectorised contact code), compiled on a worker thread while the first scene builds: otherwise the first
/// crash of a run compiles it inside a physics step, a stall the player sees. A throwaway physics world with
/// a box thrown against a wall, and the engine's collision bookkeeping on stand-in keys; nothing of it is kept.
/// </summary>
internal static class Warmup
{
    static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var thread = new Thread(Run) { IsBackground = true, Name = "Warmup", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Run()
    {
        try
        {
            Crash();
            Bookkeeping();
        }
        catch (Exception e)
        {
            // Only time is lost: the code compiles again where it is first needed.
            Log.Warning($"Warm-up stopped: {e.Message}");
        }
    }

    static void Crash()
    {
        // The game's world settings, continuous collision included: a crash above its speed sweeps the car first.
        var world = PhysicsWorld.NewWorld();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(20f, 6f, 1f));
        wall.Position = new JVector(0f, 3f, 6f);
        wall.MotionType = MotionType.Static;
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new TransformedShape(new BoxShape(1.8f, 0.8f, 4.2f), new JVector(0f, 0.2f, 0f)));
        box.Position = new JVector(0f, 0.6f, 0f);
        box.Velocity = new JVector(0.5f, 0f, 14f);
        box.AngularVelocity = new JVector(0f, 0.3f, 0f);
        box.EnableCcd = true;
        int touches = 0;
        box.BeginCollide += a =>
        {
            ref var cd = ref a.Handle.Data;
            for (int i = 0; i < 4; i++)
                if ((cd.UsageMask & (1 << i)) != 0) touches++;
        };
        for (int i = 0; i < 60; i++) world.Step(0.02f, false);
        // A body put somewhere else (a car the player gets into is placed on the street) leaves its place in
        // the broad phase and finds new neighbours there.
        box.Position = new JVector(30f, 0.6f, 0f);
        box.Velocity = JVector.Zero;
        world.Step(0.02f, false);
        box.Position = new JVector(0f, 0.6f, 5f);
        world.Step(0.02f, false);
        // A pile of bodies, so that the contact store outgrows its first size as in a crash among many parts.
        for (int k = 0; k < 40; k++)
        {
            var part = world.CreateRigidBody();
            part.AddShape(new BoxShape(0.5f));
            part.Position = new JVector(-8f + k % 8 * 0.45f, 0.3f + k / 8 * 0.45f, -8f);
        }
        for (int i = 0; i < 10; i++) world.Step(0.02f, false);
        GC.KeepAlive(touches);
    }

    // The engine's collision and clean-up records, on shared-code instantiations of the same shapes.
    static void Bookkeeping()
    {
        object a = new(), b = new();
        var pairs = new HashSet<(object, object)> { (a, b) };
        pairs.Contains((b, a));
        var enter = new Dictionary<(object, object), Vector3> { [(a, b)] = Vector3.One };
        enter.TryGetValue((a, b), out _);
        enter.Remove((a, b));
        var due = new List<(double, object, object?)> { (1.0, a, null), (2.0, b, a) };
        due = due.Where(d => d.Item1 > 1.5).ToList();
        foreach (var d in due) GC.KeepAlive(d.Item2);
        var contacts = new List<(object, object, bool, Vector3, object, Vector3)> { (a, b, true, Vector3.Zero, a, Vector3.UnitY) };
        GC.KeepAlive(contacts);
        var hit = new ContactPoint[4];
        Array.Resize(ref hit, 1);
        IEnumerable<ContactPoint> points = hit;
        foreach (var p in points) GC.KeepAlive(p);
        foreach (var v in new List<Vector3> { Vector3.One }) GC.KeepAlive(v);
        // An event with two listeners, and the preferences outgrowing their table (the first crash stores one more).
        Action both = () => { };
        both += () => { };
        both();
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        for (int i = 0; i < 40; i++) prefs["k" + i] = default;
        GC.KeepAlive(string.CompareOrdinal("Player", "Plaza"));
    }
}
