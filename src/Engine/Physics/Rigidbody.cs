using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrift.Engine;

/// <summary>How a force or torque is turned into a change of motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the physics step: mass counts.</summary>
    Force = 0,
    /// <summary>Metres per second squared over the physics step: mass does not count.</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds at once: mass counts.</summary>
    Impulse = 1,
    /// <summary>Metres per second at once: mass does not count.</summary>
    VelocityChange = 2,
}

public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }

/// <summary>How contacts are found: at the step's end pose only, or along the motion so fast bodies cannot pass through.</summary>
public enum CollisionDetectionMode { Discrete = 0, Continuous = 1 }

/// <summary>
/// A body moved by the physics. The transform holds the pose of the last physics step; writing the transform (or
/// a parent's) between steps moves the body there. Forces added before or during a step act in that step: they are
/// summed and applied as velocity changes just before the solver runs. The pose to draw between steps is
/// <see cref="InterpolatedPosition"/> / <see cref="InterpolatedRotation"/>.
/// </summary>
public sealed class Rigidbody : Component, IDrawnPose
{
    float mass = 1f;
    bool useGravity = true, isKinematic;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    Vector3 velocity, angularVelocity;
    float maxAngularVelocity = 7f;
    float maxDepenetrationVelocity = 10f;

    [NotCopied] internal RigidBody? body;
    [NotCopied] internal List<Collider>? colliders;
    [NotCopied] internal List<WheelCollider>? wheels;
    [NotCopied] internal bool shapesDirty, sprungDirty;
    [NotCopied] internal int syncedVersion;
    [NotCopied] internal Vector3 dv, dw;
    [NotCopied] internal bool hasMoveTarget;
    /// <summary>WakeUp was called since the last step.</summary>
    [NotCopied] internal bool wakeRequested;
    [NotCopied] internal Vector3 movePosition;
    [NotCopied] internal Quaternion moveRotation;
    [NotCopied] internal bool kinematicMoved;
    [NotCopied] internal Vector3 prevPosition, currPosition;
    /// <summary>Velocity going into the solver this step (the approach speed of a contact that begins in it).</summary>
    [NotCopied] internal Vector3 preStepVelocity;
    [NotCopied] internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;
    [NotCopied] internal float shapeMass;
    [NotCopied] internal Vector3 inertiaDiagonal = Vector3.One;
    [NotCopied] internal float subStepThreshold;
    [NotCopied] internal int subStepsBelow = 1, subStepsAbove = 1;

    public RigidbodyInterpolation Interpolation { get; set; }

    CollisionDetectionMode collisionDetection;

    /// <summary>
    /// Continuous: contacts are looked for along the step's motion, so a body at 50 m/s (a metre a step) meets a
    /// parked car at its face instead of ending the step deep inside it and being pushed out the short way, down.
    /// </summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (body != null) body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>
    /// Hits on what does not give way (static and kinematic colliders, not floors) are looked for a step or two
    /// ahead and landed here rather than by Jitter's contacts: closing fast on something square ahead, the body
    /// sheds half its closing speed a step (once only for a corner or a wall met at an angle, which it glances
    /// off); on the hit it goes on to where the faces meet and leaves at no less than the pair's bounce of its
    /// closing speed, turned by the push where the faces met. Jitter's own bounce is lost on the contacts that
    /// continuous collision finds, which also stop a fast body a little short, a bit at a time.
    /// </summary>
    public bool CushionedImpacts { get; set; }

    /// <summary>A hit the look-ahead landed this step, to report with the step's contacts.</summary>
    [NotCopied] internal bool hitReported;
    [NotCopied] internal Collider? hitOwn, hitOther;
    [NotCopied] internal Vector3 hitPoint, hitNormal, hitVelocity;
    [NotCopied] internal int cushionedAt = int.MinValue / 2;
    /// <summary>Relative velocity at the start of the cushioned approach.</summary>
    [NotCopied] internal Vector3 approach;
    /// <summary>The impulse the cushion took off a hit to one side, whose turn lands with the hit.</summary>
    [NotCopied] internal float cushionTurn;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Mass of '{SafeName}' must be a positive number"); return; }
            if (mass == value) return;
            mass = value;
            sprungDirty = true;
            if (body != null) UpdateMassProperties();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Kinematic bodies are moved by code only. Switching either way stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = angularVelocity = Vector3.Zero;
            dv = dw = Vector3.Zero;
            hasMoveTarget = false;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
            MarkShapesDirty(); // concave meshes collide differently on dynamic bodies
        }
    }

    /// <summary>Centre of mass in the object's local space. Computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMassSet = true;
            if (centerOfMass == value) return;
            centerOfMass = value;
            sprungDirty = true;
            if (body != null) PhysicsWorld.Instance.RebuildBody(this);
        }
    }

    public Vector3 WorldCenterOfMass => body != null ? Conv.V(body.Position) : Transform.TransformPoint(centerOfMass);

    public Vector3 Velocity
    {
        get => body != null ? Conv.V(body.Velocity) : velocity;
        set
        {
            if (isKinematic) return;
            velocity = value;
            if (body != null) body.Velocity = Conv.J(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => body != null ? Conv.V(body.AngularVelocity) : angularVelocity;
        set
        {
            if (isKinematic) return;
            angularVelocity = ClampSpin(value);
            if (body != null) body.AngularVelocity = Conv.J(angularVelocity);
        }
    }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>
    /// Stored for the game to read. Jitter's contact solver limits how fast overlaps are pushed apart with one global
    /// bias, so this per-body value is not applied separately.
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set => maxDepenetrationVelocity = MathF.Max(0f, value);
    }

    /// <summary>Pose of the body's object origin in the last physics step (the run report reads it).</summary>
    public Vector3 Position => body != null ? BodyOrigin() : Transform.Position;
    public Quaternion Rotation => body != null ? Conv.Q(body.Orientation) : Transform.Rotation;

    /// <summary>The pose to draw: between the last two steps by the frame's share of a step, or the step pose.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            if (body == null || Interpolation == RigidbodyInterpolation.None) return Position;
            float a = StepFraction();
            return Interpolation == RigidbodyInterpolation.Interpolate
                ? Vector3.Lerp(prevPosition, currPosition, a)
                : currPosition + (currPosition - prevPosition) * a;
        }
    }

    public Quaternion InterpolatedRotation
    {
        get
        {
            if (body == null || Interpolation == RigidbodyInterpolation.None) return Rotation;
            float a = StepFraction();
            return Interpolation == RigidbodyInterpolation.Interpolate
                ? Quaternion.Slerp(prevRotation, currRotation, a)
                : Quaternion.Slerp(prevRotation, currRotation, 1f + a);
        }
    }

    internal static float StepFraction()
    {
        double dt = Time.FixedDeltaTime;
        return dt <= 0 ? 1f : MathX.Clamp01((float)((Time.frameTime - Time.fixedTime) / dt));
    }

    bool IDrawnPose.DrawnLocalPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        // Moved by the game since the last step (a reset, a teleport): draw it where it was put.
        if (body == null || Interpolation == RigidbodyInterpolation.None || Transform.HierarchyVersion != syncedVersion) return false;
        position = InterpolatedPosition;
        rotation = InterpolatedRotation;
        if (Transform.Parent is { } p)
        {
            position = p.InverseTransformPoint(position);
            rotation = Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * rotation);
        }
        return true;
    }

    [NotCopied] internal int placements;

    /// <summary>
    /// How many times the game put the body somewhere itself (a write of its transform, a move of a dynamic body)
    /// rather than the physics moving it; a write not yet taken up by the physics counts already.
    /// </summary>
    public int Placements => placements + (body != null && Transform.HierarchyVersion != syncedVersion ? 1 : 0);

    public bool IsSleeping => body != null && !body.IsActive;
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes a sleeping body and restarts the rest timer of an awake one.</summary>
    public void WakeUp()
    {
        wakeRequested = true;
        body?.SetActivationState(true);
    }

    /// <summary>Stored for wheel colliders (this physics runs one wheel pass per step).</summary>
    internal void SetSubsteps(float threshold, int below, int above)
    {
        subStepThreshold = threshold;
        subStepsBelow = below;
        subStepsAbove = above;
    }

    // --- Forces ---------------------------------------------------------------------------------------------
    // Forces do not wake the body by themselves: an awake body sleeps once the forces on it balance and it stays
    // still, and a sleeping one wakes only when this step's forces would move it past the rest thresholds.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        dv += ToImpulse(force, mode) / mass;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        AddImpulseAt(ToImpulse(force, mode), position);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque)) return;
        float dt = Time.FixedDeltaTime;
        dw += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque * dt),
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: puts it there.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        if (!hasMoveTarget) moveRotation = Rotation;
        hasMoveTarget = true;
        if (!isKinematic) { PhysicsWorld.Instance.Teleport(this, position, moveRotation); hasMoveTarget = false; }
    }

    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        if (!hasMoveTarget) movePosition = Position;
        hasMoveTarget = true;
        if (!isKinematic) { PhysicsWorld.Instance.Teleport(this, movePosition, moveRotation); hasMoveTarget = false; }
    }

    /// <summary>Force at a point from the engine itself (wheels): acts this step and does not wake the body.</summary>
    internal void AddInternalForceAtPosition(Vector3 force, Vector3 position) =>
        AddImpulseAt(force * Time.FixedDeltaTime, position);

    void AddImpulseAt(Vector3 impulse, Vector3 position)
    {
        dv += impulse / mass;
        dw += ApplyInverseInertia(Vector3.Cross(position - WorldCenterOfMass, impulse));
    }

    /// <summary>Mass that an impulse along the unit direction at a world point meets, rotation included.</summary>
    internal float EffectiveMassAt(Vector3 point, Vector3 direction)
    {
        var rn = Vector3.Cross(point - WorldCenterOfMass, direction);
        float k = 1f / mass + Vector3.Dot(rn, ApplyInverseInertia(rn));
        return k > 0f ? 1f / k : mass;
    }

    Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * Time.FixedDeltaTime,
        ForceMode.Acceleration => f * (mass * Time.FixedDeltaTime),
        ForceMode.Impulse => f,
        _ => f * mass,
    };

    bool CanPush(Vector3 v)
    {
        if (isKinematic || !IsAlive || v == Vector3.Zero) return false;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            Log.Warning($"Ignored a force that is not a number on '{SafeName}'");
            return false;
        }
        return true;
    }

    internal Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        if (body == null)
            return new Vector3(angularImpulse.X / inertiaDiagonal.X, angularImpulse.Y / inertiaDiagonal.Y, angularImpulse.Z / inertiaDiagonal.Z);
        var j = Conv.J(angularImpulse);
        var inv = body.Data.InverseInertiaWorld;
        return Conv.V(JVector.Transform(in j, in inv));
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        float l = w.Length();
        return l > maxAngularVelocity && l > 0f ? w * (maxAngularVelocity / l) : w;
    }

    string SafeName => owner?.Name ?? "?";

    // --- Engine side ----------------------------------------------------------------------------------------

    internal override void EngineActivated() => PhysicsWorld.Instance.AddBody(this);
    internal override void EngineDeactivated() => PhysicsWorld.Instance.RemoveBody(this);
    internal override void EngineDestroyed() => PhysicsWorld.Instance.RemoveBody(this);

    internal void MarkShapesDirty()
    {
        shapesDirty = true;
        sprungDirty = true;
        PhysicsWorld.Instance.anyDirty = true;
    }

    internal Vector3 BodyOrigin()
    {
        var q = Conv.Q(body!.Orientation);
        return Conv.V(body.Position) - Vector3.Transform(centerOfMass * Transform.LossyScale, q);
    }

    internal Vector3 ComWorld(Vector3 origin, Quaternion rotation) =>
        origin + Vector3.Transform(centerOfMass * Transform.LossyScale, rotation);

    /// <summary>Rebuilds the Jitter shapes from the colliders, places the centre of mass and sets mass and inertia.</summary>
    internal void Rebuild(PhysicsWorld world)
    {
        var b = body!;
        shapesDirty = false;
        sprungDirty = true;
        foreach (var s in b.Shapes.ToArray()) world.ForgetShape(s);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = Transform;
        var rootPos = t.Position;
        var rootRot = t.Rotation;
        var inv = Quaternion.Inverse(rootRot);
        var rootScale = t.LossyScale;
        bool dynamic = !isKinematic;

        var live = new List<(Collider c, Vector3 offset, Quaternion rot, Vector3 scale)>();
        if (colliders != null)
            foreach (var c in colliders)
            {
                if (!c.IsLive || !c.JoinsBody) continue;
                var ct = c.Transform;
                live.Add((c, Vector3.Transform(ct.Position - rootPos, inv), Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale));
            }

        var list = new List<RigidBodyShape>();
        if (!centerOfMassSet)
        {
            // The centroid of the shapes, in the object's frame (metres, object axes).
            float total = 0f;
            var weighted = Vector3.Zero;
            foreach (var (c, offset, rot, scale) in live) c.BuildShapes(list, offset, rot, scale, dynamic);
            foreach (var s in list)
            {
                s.CalculateMassInertia(out _, out var com, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                total += m;
                weighted += Conv.V(com) * m;
            }
            var cm = total > 0f ? weighted / total : Vector3.Zero;
            centerOfMass = new Vector3(Div(cm.X, rootScale.X), Div(cm.Y, rootScale.Y), Div(cm.Z, rootScale.Z));
        }
        var com0 = centerOfMass * rootScale;

        // Jitter's body origin is the centre of mass: the shapes sit around it.
        var inertia = JSymmetricMatrix.Zero;
        float shapeSum = 0f;
        foreach (var (c, offset, rot, scale) in live)
        {
            list.Clear();
            c.BuildShapes(list, offset - com0, rot, scale, dynamic);
            c.shapes = new List<RigidBodyShape>(list);
            foreach (var placed in list)
            {
                b.AddShape(placed, MassInertiaUpdateMode.Preserve);
                world.RememberShape(placed, c);
                placed.CalculateMassInertia(out var ii, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(in inertia, in ii);
                shapeSum += m;
            }
        }
        shapeMass = shapeSum;
        UpdateMassProperties(inertia, shapeSum);

        b.Orientation = Conv.J(rootRot);
        b.Position = Conv.J(rootPos + Vector3.Transform(com0, rootRot));
        syncedVersion = t.HierarchyVersion;
    }

    JSymmetricMatrix lastShapeInertia;

    void UpdateMassProperties() => UpdateMassProperties(lastShapeInertia, shapeMass);

    void UpdateMassProperties(JSymmetricMatrix shapeInertia, float shapeSum)
    {
        lastShapeInertia = shapeInertia;
        JSymmetricMatrix inertia;
        if (shapeSum > 0f && shapeInertia.Determinant() > 1e-20f)
            inertia = JSymmetricMatrix.Multiply(in shapeInertia, mass / shapeSum);
        else
        {
            // No solid shapes: a ball of 0.5 m radius.
            float i = 0.4f * mass * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(i, i, i);
        }
        inertiaDiagonal = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        body!.SetMassInertia(in inertia, mass, false);
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
