/*
 * Builds a Jitter2 world of a floor, 500 blocks, a chosen number of cars and one walker, and times
 * how long a fixed 0.02 s step of it takes. MedianStep is the way in: it builds a city, runs
 * unmeasured steps, then times each further call of Step. A step first works out the wheel and
 * drive pushes of the cars into dv and dw, then adds them with gravity to the velocities, moves
 * the walker by its own sweeps, and lets the world step. That order matters, because the world is
 * given bodies with its own gravity switched off and so moves them only by what was written
 * before.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrift.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrift.Bench;

/// <summary>
/// The physics benchmark's city written straight against Jitter2, as a program without our engine would: the same
/// floor and blocks, the same cars (box body, centre of mass, four ray-cast wheels with the same spring, damper and
/// stop, the same push along the lane) and the same walker (a kinematic capsule pushed out, swept across and down).
/// What it leaves out is our layer's own work: components, callbacks, transforms, pose copies, contact reports.
/// </summary>
internal sealed class RawJitterCity
{
    const float Dt = 0.02f;
    const float Gravity = 9.81f;
    const float MaxSpin = 7f;
    /// <summary>
    /// Target is a fraction of Travel: the spring term is zero at 0.35 * 0.25 = 0.0875 m of
    /// compression, where the sprung weight alone sets the force.
    /// </summary>
    const float WheelRadius = 0.35f, Travel = 0.25f, Spring = 35000f, Damper = 4500f, Target = 0.35f;
    static readonly Vector3 ComLocal = new(0, 0.3f, 0);
    static readonly Vector3[] WheelLocal = { new(-0.8f, 0.3f, 1.3f), new(0.8f, 0.3f, 1.3f), new(-0.8f, 0.3f, -1.3f), new(0.8f, 0.3f, -1.3f) };

    readonly World world;
    readonly RigidBody[] cars;
    readonly float[] sprung;
    /// <summary>
    /// Velocity changes gathered during a step, indexed like cars. Step applies and zeroes them, so
    /// pushes from several wheels, and from other cars standing on this one, add up.
    /// </summary>
    readonly Vector3[] dv, dw;
    readonly RigidBody walker;
    readonly CapsuleShape walkerShape = new(0.5f, 1f);
    float walkAngle;
    bool grounded;
    /// <summary>
    /// The car whose wheels are being cast; pre reads it at each call, so one delegate serves all
    /// cars and a wheel never hits its own body.
    /// </summary>
    RigidBody? skip;
    readonly DynamicTree.RayCastFilterPre pre;
    readonly DynamicTree.RayCastFilterPost post = r => r.Lambda > 0f;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost = r => r.Lambda > 0f;
    readonly List<IDynamicTreeProxy> near = new();

    public RawJitterCity(int carCount)
    {
        world = PhysicsWorld.NewWorld();
        pre = p => p is RigidBodyShape s && s.RigidBody != skip;
        sweepPre = p => p is RigidBodyShape s && s.RigidBody != walker;

        Static(new Vector3(0, -0.5f, 0), new BoxShape(1000, 1, 1000));
        // The fixed seed gives the same block heights for each city built, so runs stay
        // comparable.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            float h = 4 + (float)rng.NextDouble() * 20;
            // 25 columns by 20 rows, 25 m apart. Half the height as centre puts each foot at y =
            // 0, the floor's top.
            Static(new Vector3(-300 + (i % 25) * 25f, h / 2, -100 + (i / 25) * 25f), new BoxShape(12, h, 12));
        }

        cars = new RigidBody[carCount];
        sprung = new float[carCount];
        dv = new Vector3[carCount];
        dw = new Vector3[carCount];
        for (int i = 0; i < carCount; i++)
        {
            var b = NewBody(MotionType.Dynamic);
            // The box sits 0.5 m above the car's origin and the centre of mass 0.3 m: 0.2 m above the body's origin.
            var shape = new TransformedShape(new BoxShape(1.8f, 0.8f, 4.2f), new JVector(0, 0.2f, 0));
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.CalculateMassInertia(out var inertia, out _, out float m);
            // Scaling by 1200 / m keeps the shape's own spread of mass while bringing it to 1200
            // kg. Push, DriveCar and sprung repeat that 1200, so they must change together.
            b.SetMassInertia(JSymmetricMatrix.Multiply(in inertia, 1200f / m), 1200f, false);
            // Rows of 40: car 41 starts at x = -285, z = -368. MeanLaneProgress repeats the z
            // formula to find how far each car has come.
            var origin = new Vector3(-300 + (i % 40) * 15f, 0.8f, -380 + (i / 40) * 12f);
            b.Position = Conv.J(origin + ComLocal);
            cars[i] = b;
            // Four wheels placed symmetrically about the centre of mass share the weight equally.
            sprung[i] = 1200f / 4f;
        }

        walker = NewBody(MotionType.Kinematic);
        walker.AddShape(new CapsuleShape(0.5f, 1f), MassInertiaUpdateMode.Preserve);
        walker.Position = new JVector(0, 1.1f, -395);
    }

    RigidBody NewBody(MotionType type)
    {
        var b = world.CreateRigidBody();
        b.Damping = (0f, 0f);
        b.DeactivationThreshold = (0.1f, 0.25f);
        // Step adds gravity to the cars by hand, and Walk does the walker's falling, so the world
        // must not add it again.
        b.AffectedByGravity = false;
        b.MotionType = type;
        return b;
    }

    void Static(Vector3 at, RigidBodyShape shape)
    {
        var b = NewBody(MotionType.Static);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.Position = Conv.J(at);
    }

    /// <summary>Mean distance the cars have covered along their lanes (to check the two programs drive alike).</summary>
    public float MeanLaneProgress()
    {
        double sum = 0;
        for (int i = 0; i < cars.Length; i++) sum += cars[i].Position.Z - (-380 + (i / 40) * 12f);
        return cars.Length == 0 ? 0f : (float)(sum / cars.Length);
    }

    public void Step()
    {
        // All cars are worked out before any velocity changes, so each reads the others' speeds as
        // they stood at the start of the step.
        for (int i = 0; i < cars.Length; i++) DriveCar(i);
        for (int i = 0; i < cars.Length; i++)
        {
            var b = cars[i];
            ref var d = ref b.Data;
            d.Velocity = Conv.J(Conv.V(d.Velocity) + dv[i] + new Vector3(0, -Gravity * Dt, 0));
            d.AngularVelocity = Conv.J(ClampSpin(Conv.V(d.AngularVelocity) + dw[i]));
            dv[i] = dw[i] = Vector3.Zero;
        }
        Walk();
        world.Step(Dt, false);
        // The world's step can add spin through contacts, so the limit is applied again; the body
        // is written only when the clamp changed something.
        for (int i = 0; i < cars.Length; i++)
        {
            var b = cars[i];
            var w = Conv.V(b.AngularVelocity);
            var cw = ClampSpin(w);
            if (cw != w) b.AngularVelocity = Conv.J(cw);
        }
    }

    static Vector3 ClampSpin(Vector3 w)
    {
        float l = w.Length();
        return l > MaxSpin ? w * (MaxSpin / l) : w;
    }

    void DriveCar(int i)
    {
        var b = cars[i];
        // The drive keeps the car awake.
        b.SetActivationState(true);
        var q = Conv.Q(b.Orientation);
        var com = Conv.V(b.Position);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var origin = com - Vector3.Transform(ComLocal, q);
        float reach = Travel + WheelRadius;
        skip = b;
        foreach (var local in WheelLocal)
        {
            // The ray starts one wheel radius above the wheel's mount, hence the extra WheelRadius
            // in its length: 0.95 m in all. A hit at 0.8625 m gives a depth of 0.0875 m, the
            // spring's neutral point.
            var from = origin + Vector3.Transform(local, q) + up * WheelRadius;
            if (!world.DynamicTree.RayCast(Conv.J(from), Conv.J(-up), reach + WheelRadius, pre, post, out var proxy, out var jn, out float lambda))
                continue;
            var point = from - up * lambda;
            var normal = Conv.V(jn);
            float depth = reach + WheelRadius - lambda;
            float x = Math.Clamp(depth, 0f, Travel);
            // Only a dynamic body counts as moving ground and gets the opposite push; anything
            // else is taken as standing still.
            var ground = proxy is RigidBodyShape gs && gs.RigidBody.MotionType == MotionType.Dynamic ? gs.RigidBody : null;
            var rel = PointVelocity(b, point) - (ground != null ? PointVelocity(ground, point) : Vector3.Zero);
            float rate = -Vector3.Dot(rel, normal);
            float force = sprung[i] * Gravity + Spring * (x - Target * Travel) + Damper * rate;
            // A wheel can push but not pull; written this way round, the test also turns NaN into
            // 0.
            if (!(force > 0f)) force = 0f;
            if (depth > Travel)
            {
                // Past full travel the tyre is a solid stop.
                var rn = Vector3.Cross(point - com, up);
                // k is the inverse of the mass felt at the contact along up, turning included; the
                // stop uses at most the wheel's 300 kg share.
                float k = 1f / 1200f + Vector3.Dot(rn, InverseInertia(b, rn));
                float mass = MathF.Min(1f / k, sprung[i]);
                float closing = rate + Gravity * normal.Y * Dt;
                // Takes back a fifth of the excess depth per step, up to 1 m/s: 0.05 m too deep
                // gives 0.5 m/s.
                float push = MathF.Min((depth - Travel) * 0.2f / Dt, 1f);
                // What the spring and damper already give this step is subtracted, so the total
                // comes to mass * (closing + push) and is not counted twice.
                float impulse = mass * (closing + push) - force * Dt;
                if (impulse > 0f) force += impulse / Dt;
            }
            if (force <= 0f) continue;
            Push(i, up * force * Dt, point);
            if (ground != null)
            {
                int j = Array.IndexOf(cars, ground);
                if (j >= 0) Push(j, -up * force * Dt, point);
            }
        }
        skip = null;
        // Below 5 m/s forward, 4000 N for 0.02 s adds about 0.067 m/s a step. Acting 0.3 m under
        // the centre of mass, it also tips the nose up.
        if (Vector3.Dot(Conv.V(b.Velocity), forward) < 5f)
            Push(i, forward * 4000f * Dt, com - up * 0.3f);
    }

    void Push(int i, Vector3 impulse, Vector3 at)
    {
        var b = cars[i];
        dv[i] += impulse / 1200f;
        dw[i] += InverseInertia(b, Vector3.Cross(at - Conv.V(b.Position), impulse));
    }

    static Vector3 InverseInertia(RigidBody b, Vector3 v)
    {
        var j = Conv.J(v);
        var inv = b.Data.InverseInertiaWorld;
        return Conv.V(JVector.Transform(in j, in inv));
    }

    static Vector3 PointVelocity(RigidBody b, Vector3 p) =>
        Conv.V(b.Velocity) + Vector3.Cross(Conv.V(b.AngularVelocity), p - Conv.V(b.Position));

    /// <summary>The walker's move: out of any overlap, up by a step's height, across along its circle, then down.</summary>
    void Walk()
    {
        // 0.01 rad a step at 5 m/s makes a circle of 10 m radius, closed in about 628 steps.
        walkAngle += Dt * 0.5f;
        var dir = new Vector3(MathF.Sin(walkAngle), 0, MathF.Cos(walkAngle));
        var pos = Conv.V(walker.Position);
        // Overlap is cleared first because sweepPost refuses hits at lambda 0, so a sweep begun
        // inside a shape could miss it.
        pos += PushOut(pos);
        float rise = grounded ? Sweep(pos, Vector3.UnitY, 0.3f, out _) : 0f;
        pos += Vector3.UnitY * rise;
        pos += dir * Sweep(pos, dir, 5f * Dt, out _);
        float fall = 9.8f * Dt + rise;
        // Probes 0.08 m beyond the fall. Ground found there is snapped to, which keeps the walker
        // down on small drops; otherwise it descends by fall only. The result decides whether the
        // next step may rise.
        float down = Sweep(pos, -Vector3.UnitY, fall + 0.08f, out grounded);
        pos -= Vector3.UnitY * (grounded ? down : MathF.Min(down, fall));
        walker.Position = Conv.J(pos);
    }

    /// <summary>
    /// Returns the free distance, keeping a 5 mm gap: it looks 5 mm further and stops 5 mm short,
    /// so a hit at 0.1 m gives 0.095 m.
    /// </summary>
    float Sweep(Vector3 from, Vector3 dir, float distance, out bool hit)
    {
        var q = JQuaternion.Identity;
        var p = Conv.J(from);
        var d = Conv.J(dir);
        hit = world.DynamicTree.SweepCastCapsule(0.5f, 0.5f, in q, in p, in d, distance + 0.005f, sweepPre, sweepPost,
                out _, out _, out _, out _, out float lambda);
        if (!hit) return distance;
        return Math.Clamp(lambda - 0.005f, 0f, distance);
    }

    /// <summary>
    /// Answers only the deepest overlap, with 0.1 mm to spare, and returns zero when nothing
    /// overlaps; shallower ones are left for later steps.
    /// </summary>
    Vector3 PushOut(Vector3 center)
    {
        var q = JQuaternion.Identity;
        var c = Conv.J(center);
        walkerShape.CalculateBoundingBox(in q, in c, out var box);
        near.Clear();
        world.DynamicTree.Query(near, in box);
        var push = Vector3.Zero;
        float deepest = 0f;
        foreach (var p in near)
        {
            if (p is not RigidBodyShape s || s.RigidBody == walker) continue;
            var qb = s.RigidBody.Orientation;
            var pb = s.RigidBody.Position;
            var cap = walkerShape;
            if (!NarrowPhase.Collision(in cap, in s, in q, in qb, in c, in pb, out _, out _, out var n, out float pen)) continue;
            if (pen <= 1e-5f || pen <= deepest) continue;
            deepest = pen;
            push = -Conv.V(n) * (pen + 1e-4f);
        }
        return push;
    }

    /// <summary>Median step time over <paramref name="steps"/> steps after <paramref name="settle"/> unmeasured ones.</summary>
    public static double MedianStep(int cars, int settle, int steps, out float progress)
    {
        var city = new RawJitterCity(cars);
        for (int i = 0; i < settle; i++) city.Step();
        var times = new double[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            city.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        progress = city.MeanLaneProgress();
        city.world.Dispose();
        Array.Sort(times);
        // With an even count this is the upper of the two middle times: 4 steps give the third
        // smallest. steps must be at least 1.
        return times[times.Length / 2];
    }
}
