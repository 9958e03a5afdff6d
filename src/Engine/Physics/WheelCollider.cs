using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrift.Engine;

/// <summary>Spring rate (N/m), damper (N s/m) and target position (0 fully extended, 1 fully compressed).</summary>
[DeepCopy]
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>A tyre friction curve. Stored for the game: the wheels here produce no friction of their own.</summary>
[DeepCopy]
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve Forward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve Sideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
}

/// <summary>The ground under a wheel in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction in the ground plane (the wheel's forward turned by the steer angle).</summary>
    public Vector3 ForwardDir;
    /// <summary>Right of the rolling direction, in the ground plane.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force this step (N), never negative.</summary>
    public float Force;
    public Collider Collider;
}

/// <summary>
/// A ray-cast wheel on a child of a rigid body. The centre is the wheel's centre at full compression. Each physics
/// step it looks down its suspension (from the top of the tyre there, along the object's down axis, to the bottom of
/// the tyre at full extension) and pushes its body up at the contact with
/// sprung mass × g + spring × (compression − target position × suspension distance) + damper × compression speed,
/// and the ground's dynamic body down by as much. With the target position set to the sprung weight over the spring
/// rate, the wheel rests at compression = sprung weight / spring rate. Pressed past full compression the tyre acts as
/// a solid stop.
/// </summary>
public sealed class WheelCollider : Collider
{
    float radius = 0.5f, suspensionDistance = 0.3f;

    public float Radius { get => radius; set => radius = MathF.Max(0f, value); }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(0f, value); }
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    public float Mass { get; set; } = 20f;
    /// <summary>Drive torque; any value but 0 keeps the body awake.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Steering angle in degrees about the object's up axis.</summary>
    public float SteerAngle { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.Forward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.Sideways;

    /// <summary>This wheel's share of its body's mass, by wheel position about the centre of mass.</summary>
    public float SprungMass => sprungMass;
    public bool IsGrounded => grounded;
    /// <summary>Suspension compression in metres, 0 fully extended.</summary>
    public float Compression => compression;

    [NotCopied] internal float sprungMass;
    [NotCopied] bool grounded;
    [NotCopied] WheelHit hit;
    [NotCopied] float compression;

    internal override bool JoinsBody => false;
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic) { }

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>World pose of the wheel's centre on its suspension, turned by the steer angle.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * (suspensionDistance - (grounded ? compression : 0f));
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
    }

    /// <summary>Stored on the body; one suspension pass runs per physics step at every speed.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) =>
        AttachedRigidbody?.SetSubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold);

    internal void ClearHit()
    {
        grounded = false;
        hit = default;
        compression = 0f;
    }

    internal void Simulate(float dt)
    {
        var rb = body;
        if (rb?.body == null || !IsLive) { ClearHit(); return; }
        // A drive torque keeps the body awake; without one the body may sleep, and the last contact holds meanwhile.
        if (MotorTorque != 0f) rb.WakeUp();
        else if (rb.IsSleeping) return;

        var t = Transform;
        // The object's rotation once: each of its axes below would otherwise walk up the parents again.
        var rot = t.Rotation;
        var up = Vector3.Transform(VecX.Up, rot);
        // The cast starts at the top of the tyre at full compression: a wheel pushed past its travel (a hard
        // landing, a kerb) still meets the ground rather than starting its ray inside it.
        var origin = t.TransformPoint(Center) + up * radius;
        float reach = suspensionDistance + radius;
        if (!PhysicsWorld.Instance.Raycast(origin, -up, reach + radius, Physics.GetLayerCollisionMask(SceneObject.Layer), false, rb, out var h))
        {
            ClearHit();
            return;
        }

        float depth = reach + radius - h.Distance;
        float x = MathX.Clamp(depth, 0f, suspensionDistance);
        var ground = h.Collider.AttachedRigidbody;
        var rel = rb.GetPointVelocity(h.Point) - (ground != null ? ground.GetPointVelocity(h.Point) : Vector3.Zero);
        // The suspension closes as fast as the wheel approaches the ground surface: a tilted car running along flat
        // ground has speed along its own up axis without compressing anything.
        float rate = -Vector3.Dot(rel, h.Normal);
        var s = SuspensionSpring;
        float g = Physics.Gravity.Length();
        float force = sprungMass * g + s.Spring * (x - MathX.Clamp01(s.TargetPosition) * suspensionDistance) + s.Damper * rate;
        if (!(force > 0f)) force = 0f;
        if (depth > suspensionDistance && !rb.IsKinematic) force += BumpStop(rb, h.Point, up, h.Normal, rate, depth - suspensionDistance, force, dt);

        if (!rb.IsKinematic && force > 0f)
        {
            rb.AddInternalForceAtPosition(up * force, h.Point);
            if (ground != null && ground != rb && !ground.IsKinematic) ground.AddInternalForceAtPosition(-up * force, h.Point);
        }

        var forward = Vector3.Transform(VecX.Forward, rot);
        // Straight ahead needs no turn: its sine and cosine cost more than the rest of the wheel's frame.
        if (SteerAngle != 0f) forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        var side = Vector3.Cross(h.Normal, forward);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Transform(VecX.Right, rot);
        grounded = true;
        compression = x;
        hit = new WheelHit
        {
            Point = h.Point,
            Normal = h.Normal,
            ForwardDir = Vector3.Normalize(Vector3.Cross(side, h.Normal)),
            SidewaysDir = side,
            Force = force,
            Collider = h.Collider,
        };
    }

    /// <summary>
    /// Past full compression the tyre is solid: the extra force that stops the wheel's point closing on the ground
    /// within this step (after gravity and the suspension force) and lifts it back out of the overlap. A spring
    /// alone cannot hold a landing from a few metres, and the body would come down on its belly.
    /// </summary>
    float BumpStop(Rigidbody rb, Vector3 point, Vector3 up, Vector3 normal, float rate, float overlap, float force, float dt)
    {
        // Wheels landing together each stop their own share; one landing alone stops what its point can move.
        float m = rb.EffectiveMassAt(point, up);
        if (sprungMass > 0f) m = MathX.Min(m, sprungMass);
        float closing = rate - Vector3.Dot(Physics.Gravity, normal) * dt;
        float push = MathX.Min(overlap * BumpStopRecovery / dt, BumpStopMaxPush);
        float impulse = m * (closing + push) - force * dt;
        return impulse > 0f ? impulse / dt : 0f;
    }

    /// <summary>Share of the overlap past full compression undone per step, and the speed cap on that.</summary>
    const float BumpStopRecovery = 0.2f, BumpStopMaxPush = 1f;

    /// <summary>
    /// Shares the body's mass out over its wheels so that the shares balance about the centre of mass (the
    /// smallest such shares; equal on a symmetric car).
    /// </summary>
    internal static void ShareSprungMass(Rigidbody rb)
    {
        rb.sprungDirty = false;
        var wheels = rb.wheels!;
        int n = wheels.Count;
        if (n == 0) return;
        var t = rb.Transform;
        var com = rb.CenterOfMass * t.LossyScale;
        var inv = Quaternion.Inverse(t.Rotation);
        var xs = new float[n];
        var zs = new float[n];
        for (int i = 0; i < n; i++)
        {
            var wt = wheels[i].Transform;
            var p = Vector3.Transform(wt.TransformPoint(wheels[i].Center) - t.Position, inv) - com;
            xs[i] = p.X;
            zs[i] = p.Z;
        }
        var m = Solve(xs, zs, rb.Mass);
        for (int i = 0; i < n; i++) wheels[i].sprungMass = m[i];
    }

    static float[] Solve(float[] xs, float[] zs, float mass)
    {
        int n = xs.Length;
        var result = new float[n];
        // Minimum-norm shares: m = Aᵀ λ with A = [1; x; z] and A Aᵀ λ = (M, 0, 0).
        double s1 = n, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            sx += xs[i]; sz += zs[i];
            sxx += xs[i] * (double)xs[i]; szz += zs[i] * (double)zs[i]; sxz += xs[i] * (double)zs[i];
        }
        double det = s1 * (sxx * szz - sxz * sxz) - sx * (sx * szz - sxz * sz) + sz * (sx * sxz - sxx * sz);
        double l0, lx, lz;
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, s1 * sxx * szz))
        {
            // First column of the inverse, times M.
            l0 = (sxx * szz - sxz * sxz) / det * mass;
            lx = -(sx * szz - sxz * sz) / det * mass;
            lz = (sx * sxz - sxx * sz) / det * mass;
        }
        else
        {
            // Wheels on one line (or one wheel): balance along the line only.
            bool alongZ = szz - sz * sz / n >= sxx - sx * sx / n;
            double sa = alongZ ? sz : sx, saa = alongZ ? szz : sxx;
            double d2 = s1 * saa - sa * sa;
            if (d2 > 1e-9)
            {
                l0 = saa / d2 * mass;
                double la = -sa / d2 * mass;
                lx = alongZ ? 0 : la;
                lz = alongZ ? la : 0;
            }
            else { l0 = mass / n; lx = lz = 0; }
        }
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            result[i] = (float)Math.Max(0.0, l0 + lx * xs[i] + lz * zs[i]);
            sum += result[i];
        }
        if (sum <= 0) Array.Fill(result, mass / n);
        else if (Math.Abs(sum - mass) > 1e-6 * mass)
            for (int i = 0; i < n; i++) result[i] = (float)(result[i] * mass / sum);
        return result;
    }
}
