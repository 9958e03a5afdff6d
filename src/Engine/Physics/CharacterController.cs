using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrift.Engine;

/// <summary>Where the last move touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A walking capsule, always upright, moved only by <see cref="Move"/>: it slides along what it hits, climbs
/// slopes up to <see cref="SlopeLimit"/> and steps up to <see cref="StepOffset"/>. It is a kinematic capsule in the
/// world, so it sets off triggers and dynamic bodies bump into it. Under a moving rigid body (seated in a car) it is
/// carried by its transform, never joins that body, and its moves pass through that body's colliders.
/// </summary>
public sealed class CharacterController : Collider, IDrawnPose
{
    float height = 2f, radius = 0.5f;
    const float Gap = 0.005f;

    public float Height { get => height; set { if (height != value) { height = MathF.Max(0f, value); ShapeChanged(); } } }
    public float Radius { get => radius; set { if (radius != value) { radius = MathF.Max(0.001f, value); ShapeChanged(); } } }
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Highest ledge climbed without jumping, metres.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>How far below the capsule the ground still counts as touched.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    public float MinMoveDistance { get; set; }

    /// <summary>Touched the ground during the last move.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>The motion of the last move after collisions, per second.</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    [NotCopied] CapsuleShape? probe;

    /// <summary>Moves come in physics steps: with <see cref="RigidbodyInterpolation.Interpolate"/> it is drawn between them.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    // Local poses at the ends of the last two physics steps, and the transform version that matches the last one.
    [NotCopied] Vector3 prevLocal, currLocal;
    [NotCopied] Quaternion prevLocalRot = Quaternion.Identity, currLocalRot = Quaternion.Identity;
    [NotCopied] int poseVersion = int.MinValue;

    /// <summary>End of a physics step: the pose this step left becomes the newest one to draw toward.</summary>
    internal void RecordStepPose()
    {
        var t = Transform;
        prevLocal = currLocal;
        prevLocalRot = currLocalRot;
        currLocal = t.LocalPosition;
        currLocalRot = t.LocalRotation;
        poseVersion = t.Version;
    }

    /// <summary>Outside the steps: a pose written by the game is a jump, so both recorded poses take it.</summary>
    internal void SnapIfMoved()
    {
        var t = Transform;
        if (t.Version == poseVersion) return;
        prevLocal = currLocal = t.LocalPosition;
        prevLocalRot = currLocalRot = t.LocalRotation;
        poseVersion = t.Version;
    }

    bool IDrawnPose.DrawnLocalPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Interpolation == RigidbodyInterpolation.None || Transform.Version != poseVersion) return false;
        float a = Rigidbody.StepFraction();
        position = Vector3.Lerp(prevLocal, currLocal, a);
        rotation = Quaternion.Slerp(prevLocalRot, currLocalRot, a);
        return true;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale, bool dynamic) =>
        into.Add(new CapsuleShape(radius, HalfLength * 2f));

    float HalfLength => MathF.Max(0f, height * 0.5f - radius);

    Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Puts the world capsule where the transform says (it is carried by parents between moves).</summary>
    internal void PlaceBody()
    {
        if (ownBody == null) return;
        ownBody.Position = Conv.J(WorldCenter);
    }

    /// <summary>True for colliders of a rigid body this controller sits below (the car it is seated in).</summary>
    internal bool RidesOn(Collider other)
    {
        var rb = other.AttachedRigidbody;
        return rb != null && Transform.IsChildOf(rb.Transform);
    }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;
        var world = PhysicsWorld.Instance;
        if (world.anyDirty) world.Sync();
        probe ??= new CapsuleShape(radius, HalfLength * 2f);
        if (probe.Radius != radius || probe.Length != HalfLength * 2f) probe = new CapsuleShape(radius, HalfLength * 2f);

        var start = WorldCenter;
        var pos = start + world.Depenetrate(this, probe, start);
        var flags = CollisionFlags.None;
        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance) motion = Vector3.Zero;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(0f, motion.Y), down = MathF.Max(0f, -motion.Y);
        bool tryStep = IsGrounded && StepOffset > 0f && horizontal.LengthSquared() > 1e-12f;

        var result = Attempt(pos, horizontal, up, down, tryStep ? StepOffset : 0f, out flags, out var groundNormal);
        // Stepping may not put the character on a slope it could not walk up.
        if (tryStep && (flags & CollisionFlags.Below) != 0 && !Walkable(groundNormal) && result.Y > pos.Y + 1e-3f)
            result = Attempt(pos, horizontal, up, down, 0f, out flags, out _);

        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        float dt = Time.DeltaTime;
        var moved = result - start;
        if (dt > 0f) Velocity = moved / dt;
        Transform.Position += moved;
        PlaceBody();
        return flags;
    }

    bool Walkable(Vector3 n) => n.Y >= MathF.Cos(SlopeLimit * MathX.Deg2Rad) - 1e-4f;

    Vector3 Attempt(Vector3 pos, Vector3 horizontal, float up, float down, float step, out CollisionFlags flags, out Vector3 groundNormal)
    {
        flags = CollisionFlags.None;
        groundNormal = Vector3.Zero;
        // Up: the climb of this move plus the step height.
        float rise = up + step;
        if (rise > 0f)
        {
            float got = Sweep(pos, Vector3.UnitY, rise, out var n, out bool hitUp);
            pos += Vector3.UnitY * got;
            if (hitUp && n.Y < -0.1f) flags |= CollisionFlags.Above;
            step = MathF.Min(step, got);
        }

        // Across, sliding along walls and up walkable slopes.
        var remaining = horizontal;
        for (int i = 0; i < 4 && remaining.LengthSquared() > 1e-12f; i++)
        {
            float len = remaining.Length();
            var dir = remaining / len;
            float got = Sweep(pos, dir, len, out var n, out bool hit);
            pos += dir * got;
            if (!hit) break;
            var left = dir * (len - got);
            if (n.Y > 0.1f && Walkable(n)) { }
            else
            {
                if (n.Y < -0.1f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                // Too steep (or a ceiling): push back only sideways, never up.
                n = new Vector3(n.X, 0f, n.Z);
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            float into = Vector3.Dot(left, n);
            remaining = into < 0f ? left - n * into : left;
        }

        // Down: gravity of this move plus the step taken, then look a skin width further for ground.
        float fall = down + step;
        float reach = fall + MathF.Max(SkinWidth, Gap * 2f);
        float d = Sweep(pos, -Vector3.UnitY, reach, out var gn, out bool ground);
        if (ground && gn.Y > 0.05f)
        {
            pos -= Vector3.UnitY * d;
            flags |= CollisionFlags.Below;
            groundNormal = gn;
        }
        else pos -= Vector3.UnitY * MathF.Min(d, fall);
        return pos;
    }

    /// <summary>How far the capsule can go (keeping a small gap); reports the surface normal when blocked.</summary>
    float Sweep(Vector3 from, Vector3 dir, float distance, out Vector3 normal, out bool hit)
    {
        hit = PhysicsWorld.Instance.SweepCapsule(this, radius, HalfLength, from, dir, distance + Gap, out float at, out normal, out _);
        if (!hit) return distance;
        return MathX.Clamp(at - Gap, 0f, distance);
    }
}
