using System.Buffers;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrift.Engine;

/// <summary>
/// The Jitter world behind the physics components. Each physics step: bodies follow transform writes → wheel
/// colliders → summed forces become velocity changes → Jitter step → poses back to the transforms → trigger
/// enter/exit → collision enter/stay.
/// </summary>
internal sealed class PhysicsWorld : IEngineSystem, INarrowPhaseFilter
{
    static PhysicsWorld? instance;

    internal static PhysicsWorld Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new PhysicsWorld();
                Runtime.AddSystem(instance);
            }
            return instance;
        }
    }

    /// <summary>Sub-steps per 0.02 s step: 5 ms each, inside Jitter's advice of 1/60 s or less.</summary>
    internal const int SubSteps = 4;
    /// <summary>A contact point counts as touching up to this gap (Jitter keeps speculative contacts).</summary>
    const float TouchSlop = 0.01f;
    /// <summary>
    /// Jitter judges rest inside its step, where a resting body still carries the one step of gravity the contacts
    /// then take away (0.196 m/s): the linear threshold sits just above that.
    /// </summary>
    const float SleepSpeed = 0.25f;
    const float SleepSpin = 0.1f;
    /// <summary>Speed from which a body asking for continuous collision gets it.</summary>
    const float CcdSpeed = 10f;

    internal World world = null!;
    readonly Dictionary<ulong, Collider> owners = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<CharacterController> controllers = new();
    internal bool anyDirty;

    HashSet<(Collider trigger, Collider other)> triggerPairs = new(), nextTriggerPairs = new();
    HashSet<(Collider a, Collider b)> touching = new(), nextTouching = new();
    readonly Dictionary<(Collider, Collider), Vector3> enterVelocity = new();
    readonly List<IDynamicTreeProxy> queryHits = new();
    /// <summary>One contact's points while it is read; copied out only for a callback that receives them.</summary>
    readonly ContactPoint[] contactScratch = new ContactPoint[4];

    PhysicsWorld() => CreateWorld();

    /// <summary>A physics library world with the game's settings (the warm-up builds its throwaway one here too).</summary>
    internal static World NewWorld() => new()
    {
        SubstepCount = SubSteps,
        SolveMode = SolveMode.Deterministic,
        // Gravity is added with the other forces before each step (see Step).
        Gravity = JVector.Zero,
        AllowDeactivation = true,
        // A fast body caught by continuous collision closes the whole gap, so it touches what it hit and the
        // hit is reported (a margin would stop it a few millimetres short, with no contact and no impact).
        CcdRelaxationFactor = 1f,
        CcdIterations = 1,
    };

    void CreateWorld()
    {
        world = NewWorld();
        world.NarrowPhaseFilter = this;
        preRay = PreFilter;
        postRay = r => r.Lambda > 0f;
        preSweep = PreFilter;
        postSweep = r => r.Lambda > 0f;
    }

    // --- IEngineSystem --------------------------------------------------------------------------------------

    public void FixedStep(float dt) => Step(dt);

    // Character moves written outside the steps are jumps: check before the frame's steps and before drawing.
    public void BeginFrame() => SnapControllers();
    public void EndUpdate() => SnapControllers();

    void SnapControllers()
    {
        foreach (var cc in controllers) cc.SnapIfMoved();
    }

    public void Reset()
    {
        world.Dispose();
        owners.Clear();
        bodies.Clear();
        statics.Clear();
        foreach (var t in movedStatics) t.staticsMoved = false;
        movedStatics.Clear();
        controllers.Clear();
        triggerPairs.Clear();
        touching.Clear();
        enterVelocity.Clear();
        anyDirty = false;
        steps = 0;
        Physics.ResetSettings();
        CreateWorld();
    }

    // --- Registration ---------------------------------------------------------------------------------------

    internal void RememberShape(RigidBodyShape s, Collider c) => owners[s.ShapeId] = c;
    internal void ForgetShape(RigidBodyShape s) => owners.Remove(s.ShapeId);
    internal Collider? OwnerOf(IDynamicTreeProxy p) => p is RigidBodyShape s ? OwnerOf(s) : null;

    /// <summary>
    /// A body of a collider's own (a static one, a character's capsule) carries only that collider's shapes and names
    /// it in its tag: no lookup. The shapes of a rigid body's colliders are looked up.
    /// </summary>
    Collider? OwnerOf(RigidBodyShape s) => s.RigidBody?.Tag is Collider c ? c : owners.GetValueOrDefault(s.ShapeId);

    RigidBody NewBody(object tag, MotionType type)
    {
        var b = world.CreateRigidBody();
        b.Tag = tag;
        b.Damping = (0f, 0f);
        b.DeactivationThreshold = (SleepSpin, SleepSpeed);
        b.MotionType = type;
        b.BeginCollide += OnBeginCollide;
        return b;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var b = NewBody(rb, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        b.AffectedByGravity = false;
        b.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        rb.body = b;
        rb.colliders = new List<Collider>();
        rb.wheels = new List<WheelCollider>();
        bodies.Add(rb);
        ReattachBelow(rb.SceneObject);
        rb.Rebuild(this);
        var pose = (rb.Position, rb.Rotation);
        rb.prevPosition = rb.currPosition = pose.Item1;
        rb.prevRotation = rb.currRotation = pose.Item2;
        rb.Transform.drawnPose = rb;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var mine = rb.colliders!.Concat(rb.wheels!.Cast<Collider>()).ToList();
        foreach (var c in mine) Detach(c);
        foreach (var s in b.Shapes) ForgetShape(s);
        world.Remove(b);
        rb.body = null;
        bodies.Remove(rb);
        if (rb.Transform.drawnPose == rb) rb.Transform.drawnPose = null;
        // What was on this body goes to a body further up, or becomes static.
        foreach (var c in mine)
            if (c.Enabled && c.IsAlive && c.SceneObject.ActiveInHierarchy) Attach(c);
    }

    void ReattachBelow(SceneObject o)
    {
        foreach (var c in o.GetComponentsInChildren<Collider>(true))
            if (c.attached && c is not CharacterController) { Detach(c); Attach(c); }
    }

    static Rigidbody? BodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    internal void Attach(Collider c)
    {
        if (c.attached || !c.Enabled || !c.IsAlive || !c.SceneObject.ActiveInHierarchy) return;
        c.attached = true;
        switch (c)
        {
            case WheelCollider w:
                c.body = BodyFor(c);
                if (c.body != null) { c.body.wheels!.Add(w); c.body.sprungDirty = true; }
                return;
            case CharacterController cc:
                c.body = null;
                c.ownBody = NewBody(cc, MotionType.Kinematic);
                c.ownBody.AffectedByGravity = false;
                BuildOwnShapes(c);
                controllers.Add(cc);
                cc.PlaceBody();
                cc.Transform.drawnPose = cc;
                cc.SnapIfMoved();
                return;
        }
        var rb = BodyFor(c);
        if (rb != null)
        {
            c.body = rb;
            rb.colliders!.Add(c);
            rb.MarkShapesDirty();
            return;
        }
        c.body = null;
        c.ownBody = NewBody(c, MotionType.Static);
        BuildOwnShapes(c);
        PlaceStatic(c);
        statics.Add(c);
        c.inStatics = true;
        CountStatic(c.Transform, +1);
    }

    // Static colliders are placed again only below the transforms whose pose was written: looking at every one of
    // them each step cost a town of buildings more than the rest of the headless frame.
    readonly List<Transform> movedStatics = new();

    static void CountStatic(Transform at, int n)
    {
        for (var t = at; t != null; t = t.parent) t.staticsBelow += n;
    }

    /// <summary>A pose was written on a transform with static colliders at or below it.</summary>
    internal static void StaticsMoved(Transform t)
    {
        if (instance == null) return;
        t.staticsMoved = true;
        instance.movedStatics.Add(t);
    }

    void PlaceMoved(Transform t)
    {
        foreach (var comp in t.SceneObject.components)
            if (comp is Collider { inStatics: true } c && c.Transform.HierarchyVersion != c.ownVersion) PlaceStatic(c);
        foreach (var child in t.children)
            if (child.staticsBelow > 0) PlaceMoved(child);
    }

    internal void Detach(Collider c)
    {
        if (!c.attached) return;
        c.attached = false;
        DropPairs(c);
        if (c is WheelCollider w)
        {
            if (c.body?.wheels != null) { c.body.wheels.Remove(w); c.body.sprungDirty = true; }
            w.ClearHit();
        }
        else if (c.body != null)
        {
            c.body.colliders?.Remove(c);
            c.body.MarkShapesDirty();
            if (c.shapes != null) foreach (var s in c.shapes) ForgetShape(s);
        }
        else if (c.ownBody != null)
        {
            foreach (var s in c.ownBody.Shapes) ForgetShape(s);
            world.Remove(c.ownBody);
            c.ownBody = null;
            if (c is CharacterController cc)
            {
                controllers.Remove(cc);
                if (cc.Transform.drawnPose == cc) cc.Transform.drawnPose = null;
            }
            else
            {
                statics.Remove(c);
                c.inStatics = false;
                CountStatic(c.Transform, -1);
            }
        }
        c.body = null;
        c.shapes = null;
    }

    /// <summary>Switched off or gone: the collider's pairs end without an exit.</summary>
    void DropPairs(Collider c)
    {
        triggerPairs.RemoveWhere(p => p.trigger == c || p.other == c);
        touching.RemoveWhere(p => p.a == c || p.b == c);
    }

    void BuildOwnShapes(Collider c)
    {
        var b = c.ownBody!;
        foreach (var s in b.Shapes) ForgetShape(s);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var list = new List<RigidBodyShape>();
        c.BuildShapes(list, Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale, false);
        foreach (var s in list)
        {
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            RememberShape(s, c);
        }
        c.shapes = list;
    }

    internal void RebuildStatic(Collider c)
    {
        if (c.ownBody == null) return;
        BuildOwnShapes(c);
        if (c is CharacterController cc) cc.PlaceBody();
        else PlaceStatic(c);
    }

    void PlaceStatic(Collider c)
    {
        var t = c.Transform;
        c.ownBody!.Orientation = Conv.J(t.Rotation);
        c.ownBody.Position = Conv.J(t.Position);
        c.ownVersion = t.HierarchyVersion;
    }

    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        var v = rb.body.Velocity;
        var w = rb.body.AngularVelocity;
        rb.Rebuild(this);
        rb.body.Velocity = v;
        rb.body.AngularVelocity = w;
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (rb.body == null) { rb.Transform.SetPositionAndRotation(position, rotation); return; }
        rb.Transform.SetPositionAndRotation(position, rotation);
        rb.body.Orientation = Conv.J(rotation);
        rb.body.Position = Conv.J(rb.ComWorld(position, rotation));
        rb.syncedVersion = rb.Transform.HierarchyVersion;
        rb.placements++;
        // A jump, not a motion: nothing to draw in between.
        rb.prevPosition = rb.currPosition = position;
        rb.prevRotation = rb.currRotation = rotation;
    }

    // --- The step -------------------------------------------------------------------------------------------

    /// <summary>Rebuilds changed bodies and follows transforms that were written since the last step.</summary>
    internal void Sync()
    {
        if (anyDirty)
        {
            anyDirty = false;
            foreach (var rb in bodies)
                if (rb.shapesDirty) RebuildBody(rb);
        }
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            if (t.HierarchyVersion == rb.syncedVersion) continue;
            var rot = t.Rotation;
            rb.body!.Orientation = Conv.J(rot);
            rb.body.Position = Conv.J(rb.ComWorld(t.Position, rot));
            rb.syncedVersion = t.HierarchyVersion;
            rb.placements++;
            rb.prevPosition = rb.currPosition = t.Position;
            rb.prevRotation = rb.currRotation = rot;
        }
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var t = movedStatics[i];
            t.staticsMoved = false;
            PlaceMoved(t);
        }
        movedStatics.Clear();
        foreach (var cc in controllers) cc.PlaceBody();
    }

    void Step(float dt)
    {
        if (dt <= 0f) return;
        steps++;
        Sync();

        foreach (var rb in bodies)
        {
            if (rb.wheels!.Count == 0) continue;
            if (rb.sprungDirty) WheelCollider.ShareSprungMass(rb);
            foreach (var w in rb.wheels) w.Simulate(dt);
        }

        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.IsKinematic)
            {
                if (!rb.hasMoveTarget) continue;
                // Reach the target within this step so that what is in the way is pushed.
                var targetCom = rb.ComWorld(rb.movePosition, rb.moveRotation);
                b.Velocity = Conv.J((targetCom - Conv.V(b.Position)) / dt);
                var dq = rb.moveRotation * Quaternion.Inverse(Conv.Q(b.Orientation));
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(MathX.Clamp(dq.W, -1f, 1f));
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                b.AngularVelocity = axis.LengthSquared() > 1e-12f ? Conv.J(Vector3.Normalize(axis) * (angle / dt)) : JVector.Zero;
                rb.hasMoveTarget = false;
                rb.kinematicMoved = true;
                continue;
            }
            // Gravity joins the other forces here, so that a body held by forces that balance it reads at rest.
            if (rb.UseGravity && b.IsActive) rb.dv += Physics.Gravity * dt;
            if (b.IsActive)
            {
                // Straight into the body's data: the property setters would restart its rest timer every step.
                ref var d = ref b.Data;
                d.Velocity = Conv.J(Conv.V(d.Velocity) + rb.dv);
                d.AngularVelocity = Conv.J(rb.ClampSpin(Conv.V(d.AngularVelocity) + rb.dw));
            }
            else if (rb.wakeRequested || rb.dv.LengthSquared() > SleepSpeed * SleepSpeed || rb.dw.LengthSquared() > SleepSpin * SleepSpin)
            {
                // A push smaller than that (a car's tyres holding it on a slope) leaves a sleeping body asleep.
                b.SetActivationState(true);
                b.Velocity = Conv.J(Conv.V(b.Velocity) + rb.dv);
                b.AngularVelocity = Conv.J(rb.ClampSpin(Conv.V(b.AngularVelocity) + rb.dw));
            }
            rb.dv = rb.dw = Vector3.Zero;
            rb.wakeRequested = false;
        }

        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.CushionedImpacts && !rb.IsKinematic && b.IsActive) LookAhead(rb, dt);
            rb.preStepVelocity = Conv.V(b.Velocity);
            // Slower than this a body moves under 0.2 m a step and the ordinary contacts meet it in time.
            bool ccd = rb.CollisionDetection == CollisionDetectionMode.Continuous && rb.preStepVelocity.LengthSquared() > CcdSpeed * CcdSpeed;
            if (b.EnableCcd != ccd) b.EnableCcd = ccd;
        }
        world.Step(dt, false);

        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.kinematicMoved)
            {
                rb.kinematicMoved = false;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                b.Orientation = Conv.J(rb.moveRotation);
                b.Position = Conv.J(rb.ComWorld(rb.movePosition, rb.moveRotation));
            }
            else if (!b.IsActive)
            {
                // Asleep: Jitter may have parked it with the gravity of this step still in its velocity.
                ref var d = ref b.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                rb.prevPosition = rb.currPosition;
                rb.prevRotation = rb.currRotation;
                continue;
            }
            else if (!rb.IsKinematic)
            {
                var w = Conv.V(b.AngularVelocity);
                var cw = rb.ClampSpin(w);
                if (cw != w) b.AngularVelocity = Conv.J(cw);
            }
            var pos = rb.BodyOrigin();
            var rot = Conv.Q(b.Orientation);
            rb.Transform.SetPositionAndRotation(pos, rot);
            rb.syncedVersion = rb.Transform.HierarchyVersion;
            rb.prevPosition = rb.currPosition;
            rb.prevRotation = rb.currRotation;
            rb.currPosition = pos;
            rb.currRotation = rot;
        }

        foreach (var cc in controllers) cc.RecordStepPose();

        UpdateTriggers();
        UpdateCollisions();
    }

    // --- Cushioned hits ------------------------------------------------------------------------------------

    /// <summary>A cushioned body halves its closing speed a step before a hit while it is above this.</summary>
    const float CushionSpeed = 10f;
    /// <summary>The most a body met by a wall at a slant leaves it at, m/s.</summary>
    const float SlantLeave = 2.5f;
    /// <summary>Steps within which a hit off to one side is cushioned only once.</summary>
    const int CushionOnce = 10;
    /// <summary>Physics steps so far, to tell one approach from the next.</summary>
    int steps;
    /// <summary>How far ahead, in steps, a cushioned body looks for what it will hit.</summary>
    const float CushionSteps = 2f;
    /// <summary>How far, in metres, the faces of a hit are pressed together to find the patch they share.</summary>
    const float ManifoldPress = 0.01f;
    /// <summary>How far short of the faces meeting, in metres, a step may end with the hit still landed in it.</summary>
    const float LandSlack = 0.01f;

    /// <summary>
    /// Looks two steps ahead along the motion for something fixed that the body will hit (see
    /// <see cref="Rigidbody.CushionedImpacts"/>): cushions the approach, and lands a hit due within this step.
    /// </summary>
    void LookAhead(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var v = b.Velocity;
        if (v.LengthSquared() < 1f) return;
        float horizon = CushionSteps * dt;
        var up = Up;
        float first = float.PositiveInfinity, closing = 0f, bounce = 0f;
        JVector normal = default, at = default, otherVelocity = default;
        Collider? hitOwn = null, hitOther = null;
        foreach (var s in b.Shapes)
        {
            if (!owners.TryGetValue(s.ShapeId, out var own) || !own.IsLive || own.IsTrigger) continue;
            int mask = Physics.GetLayerCollisionMask(own.SceneObject.Layer);
            var box = Collider.TightBox(s);
            var reach = v * horizon;
            var swept = JBoundingBox.CreateMerged(in box, new JBoundingBox(box.Min + reach, box.Max + reach));
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, in swept);
            foreach (var p in queryHits)
            {
                if (p is not RigidBodyShape os || os.RigidBody == b || os.RigidBody.MotionType == MotionType.Dynamic) continue;
                if (!owners.TryGetValue(os.ShapeId, out var o) || !o.IsLive || o.IsTrigger || (mask & (1 << o.SceneObject.Layer)) == 0) continue;
                var ob = os.RigidBody;
                var ov = ob.Velocity;
                if (!NarrowPhase.Sweep(in s, in os, b.Orientation, ob.Orientation, b.Position, ob.Position, in v, in ov,
                        out var pa, out var pb, out var n, out float toi)) continue;
                // Already touching: the contacts deal with it; so they do with floors and ceilings.
                if (!(toi > 0f) || toi > horizon || toi >= first || MathF.Abs(Vector3.Dot(Conv.V(n), up)) > 0.7f) continue;
                float u = JVector.Dot(v - ov, n);
                if (u < 1f) continue;
                first = toi;
                closing = u;
                normal = n;
                otherVelocity = ov;
                hitOwn = own;
                hitOther = o;
                // Where the faces meet when they touch, as an offset from the centre of mass: the middle of the patch
                // they share. Built with the faces pressed a little together: exactly touching, the builder keeps
                // whichever points the rounding leaves in (often only the sweep's own, at the obstacle's edge), and
                // it may give one point of the patch more than once, so the middle of their spread, not their mean.
                var posA = b.Position + v * toi;
                var posB = ob.Position + ov * toi;
                var press = n * ManifoldPress;
                var manifold = new CollisionManifold();
                manifold.BuildManifold(s, os, b.Orientation, ob.Orientation, posA + press, posB, pa + v * toi + press, pb + ov * toi, n);
                if (manifold.Count > 0)
                {
                    JVector lo = manifold.ManifoldA[0], hi = lo;
                    foreach (var m in manifold.ManifoldA)
                    {
                        lo = JVector.Min(lo, m);
                        hi = JVector.Max(hi, m);
                    }
                    at = (lo + hi) * 0.5f - (posA + press);
                }
                else at = pa + v * toi - posA;
                var ma = own.SharedMaterial ?? PhysicsMaterial.Default;
                var mo = o.SharedMaterial ?? PhysicsMaterial.Default;
                bounce = PhysicsMaterial.Combine(ma.Bounciness, mo.Bounciness, ma.BounceCombine, mo.BounceCombine);
            }
        }
        if (float.IsInfinity(first)) return;
        bool square = Square(rb, Conv.V(v), v.Length() * horizon, Vector3.Dot(Conv.V(at), up), out var across);
        // Square on, the faces meet across the whole width: the push goes through the middle and does not turn it.
        if (square) at -= Conv.J(across * Vector3.Dot(Conv.V(at), across));
        // A hit off to one side (a corner, a glancing blow) turns the body and sends it on: it is cushioned once,
        // a step before it lands, and keeps the rest of its speed for the turn; a square one all the way in.
        bool fresh = steps - rb.cushionedAt > CushionOnce;
        if (closing > CushionSpeed && (square || (first > dt && fresh)))
        {
            // The hit is reported at the speed the approach came in at, not at what the cushion left of it.
            if (fresh) rb.approach = Conv.V(v - otherVelocity);
            rb.cushionedAt = steps;
            // A corner met face on (not at a slant) is cushioned down to no less than the speed at which hits land
            // uncushioned, so that a 12 m/s hit does not land softer than a 10 m/s one. The push the cushion stands
            // for acts where the faces meet: its turn is kept for the landing, since taken through the middle it
            // left only the bounce to turn the body, and given before the touch it swung the nose into the face.
            bool corner = !square && closing >= 0.7f * (v - otherVelocity).Length();
            float keep = corner ? MathF.Max(0.5f, CushionSpeed / closing) : 0.5f;
            float taken = (1f - keep) * closing;
            ref var d = ref b.Data;
            d.Velocity -= normal * taken;
            rb.cushionTurn = corner ? taken * rb.Mass : 0f;
            first /= keep;
            closing *= keep;
        }
        if (!Due(first, closing, dt)) return;

        // The hit lands within this step: the body goes on to where the faces meet and leaves from there, and the
        // contacts of the step start from that.
        var pre = Conv.V(b.Velocity);
        b.Position += b.Velocity * first;
        // Met at a slant (under 45 degrees), the body is pushed off rather than thrown back: it leaves at no more
        // than a walking pace, or a tall car slid sideways over its tyres trips over them.
        float slant = closing / MathF.Max(1e-3f, (pre - Conv.V(otherVelocity)).Length());
        float leave = bounce * closing;
        if (slant < 0.7f) leave = MathF.Min(leave, SlantLeave);
        float turn = steps - rb.cushionedAt <= CushionOnce ? rb.cushionTurn : 0f;
        rb.cushionTurn = 0f;
        Bounce(rb, Conv.V(at), -Conv.V(normal), leave, turn);
        rb.hitReported = true;
        rb.hitOwn = hitOwn!;
        rb.hitOther = hitOther!;
        rb.hitPoint = Conv.V(b.Position + at);
        rb.hitNormal = -Conv.V(normal);
        rb.hitVelocity = steps - rb.cushionedAt <= CushionOnce ? rb.approach : pre - Conv.V(otherVelocity);
    }

    /// <summary>
    /// A hit lands within this step, or so little after it that it is landed now: left a fraction of a millimetre
    /// short, the next sweep reads the faces as touching and leaves the hit to Jitter's contact, which stops the
    /// body dead.
    /// </summary>
    static bool Due(float first, float closing, float dt) => first <= dt + LandSlack / closing;

    static Vector3 Up => Physics.Gravity == Vector3.Zero ? Vector3.UnitY : -Vector3.Normalize(Physics.Gravity);

    /// <summary>
    /// The body leaves what it hit at no less than the given speed, as a whole, and turns as the push where the
    /// faces met turns it (at the height of its centre of mass, so it does not tip). <paramref name="turn"/> is an
    /// impulse taken off before the touch whose turn is given here.
    /// </summary>
    static void Bounce(Rigidbody rb, Vector3 offset, Vector3 normal, float leave, float turn)
    {
        var b = rb.body!;
        var up = Up;
        var r = offset - up * Vector3.Dot(offset, up);
        var w = Conv.V(b.Velocity) + Vector3.Cross(Conv.V(b.AngularVelocity), r);
        float missing = leave - Vector3.Dot(w, normal);
        if (!(missing > 0f)) missing = 0f;
        float impulse = missing * rb.EffectiveMassAt(Conv.V(b.Position) + r, normal) + turn;
        if (!(impulse > 0f)) return;
        ref var d = ref b.Data;
        var vel = Conv.V(d.Velocity);
        float centre = Vector3.Dot(vel, normal);
        if (centre < leave) d.Velocity = Conv.J(vel + normal * (leave - centre));
        d.AngularVelocity = Conv.J(rb.ClampSpin(Conv.V(d.AngularVelocity) + rb.ApplyInverseInertia(Vector3.Cross(r, normal * impulse))));
    }

    /// <summary>
    /// A square hit meets the body across its width: rays along the motion from either side of it (at the height
    /// where the faces meet, at 60 % of its half width) both find something fixed, at nearly the same distance.
    /// A corner or a wall met at an angle answers one ray only, or the two far apart. At the height of the centre
    /// of mass instead, a low car's rays pass under a parked car's raised body as soon as its nose dips.
    /// </summary>
    bool Square(Rigidbody rb, Vector3 velocity, float reach, float height, out Vector3 side)
    {
        var b = rb.body!;
        var up = Up;
        var dir = velocity - up * Vector3.Dot(velocity, up);
        side = Vector3.Zero;
        if (!(dir.LengthSquared() > 1e-6f)) return true;
        dir = Vector3.Normalize(dir);
        side = Vector3.Normalize(Vector3.Cross(dir, up));
        var q = Conv.Q(b.Orientation);
        var from = Conv.V(b.Position) + up * height;
        float half = 0f, ahead = 0f;
        foreach (var s in b.Shapes)
        {
            s.SupportMap(Conv.J(Vector3.Transform(side, Quaternion.Inverse(q))), out var p);
            half = MathF.Max(half, Vector3.Dot(Vector3.Transform(Conv.V(p), q), side));
            s.SupportMap(Conv.J(Vector3.Transform(dir, Quaternion.Inverse(q))), out p);
            ahead = MathF.Max(ahead, Vector3.Dot(Vector3.Transform(Conv.V(p), q), dir));
        }
        int mask = -1;
        foreach (var c in rb.colliders!) { mask = Physics.GetLayerCollisionMask(c.SceneObject.Layer); break; }
        float far = ahead + reach + 0.5f;
        bool left = Raycast(from - side * (0.6f * half), dir, far, mask, false, rb, out var l);
        bool right = Raycast(from + side * (0.6f * half), dir, far, mask, false, rb, out var r);
        return left && right && MathF.Abs(l.Distance - r.Distance) < 0.25f;
    }

    // --- Contacts and triggers ------------------------------------------------------------------------------

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (OwnerOf(shapeA) is not { } a || OwnerOf(shapeB) is not { } b) return true;
        if (!a.IsLive || !b.IsLive) return false;
        if (!Physics.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (a.IsTrigger != b.IsTrigger && penetration >= 0f)
                nextTriggerPairs.Add(a.IsTrigger ? (a, b) : (b, a));
            return false;
        }
        if (a is CharacterController ca && ca.RidesOn(b)) return false;
        if (b is CharacterController cb && cb.RidesOn(a)) return false;
        return true;
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!owners.TryGetValue(cd.Key.Key1, out var a) || !owners.TryGetValue(cd.Key.Key2, out var b)) return;
        var ma = a.SharedMaterial ?? PhysicsMaterial.Default;
        var mb = b.SharedMaterial ?? PhysicsMaterial.Default;
        cd.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
        cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
        // Approach speed before the solver acts, for the enter callback: continuous collision may already have
        // stopped a fast body by the time the contact begins, so bodies of ours give their velocity before the step.
        enterVelocity[(a, b)] = ApproachVelocity(arbiter.Body1) - ApproachVelocity(arbiter.Body2);
    }

    static Vector3 ApproachVelocity(RigidBody b) => b.Tag is Rigidbody rb ? rb.preStepVelocity : Conv.V(b.Velocity);

    static bool AwakeDynamic(RigidBody? b) => b != null && b.MotionType == MotionType.Dynamic && b.IsActive;

    static RigidBody? JitterBodyOf(Collider c) => c.body?.body ?? c.ownBody;

    /// <summary>Kinematic bodies and character capsules are not tested by Jitter against static or kinematic ones: ask the tree.</summary>
    static bool Queried(RigidBody? b) => b != null && b.MotionType == MotionType.Kinematic;

    void UpdateTriggers()
    {
        // nextTriggerPairs already holds what Jitter's narrow phase saw during the step.
        foreach (var rb in bodies)
            if (rb.IsKinematic && rb.colliders != null)
                foreach (var c in rb.colliders) QueryTriggers(c);
        foreach (var cc in controllers) QueryTriggers(cc);

        // Sleeping bodies are not tested: what they overlapped, they still overlap.
        foreach (var p in triggerPairs)
        {
            var bt = JitterBodyOf(p.trigger);
            var bo = JitterBodyOf(p.other);
            if (AwakeDynamic(bt) || AwakeDynamic(bo) || Queried(bt) || Queried(bo)) continue;
            if (p.trigger.IsLive && p.other.IsLive) nextTriggerPairs.Add(p);
        }

        // Made only in a step that has an enter or an exit to send.
        List<(Collider trigger, Collider other, bool enter)>? events = null;
        foreach (var p in triggerPairs)
            if (!nextTriggerPairs.Contains(p)) (events ??= new()).Add((p.trigger, p.other, false));
        foreach (var p in nextTriggerPairs)
            if (!triggerPairs.Contains(p)) (events ??= new()).Add((p.trigger, p.other, true));
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        nextTriggerPairs.Clear();
        if (events == null) return;

        foreach (var (t, o, enter) in events)
        {
            // A side switched off by an earlier callback of this step gets nothing more.
            if (!t.IsLive || !o.IsLive) continue;
            if (enter)
            {
                Deliver(t, Hooks.TriggerEnter, o, null);
                if (o.IsLive && t.IsLive) Deliver(o, Hooks.TriggerEnter, t, null);
            }
            else
            {
                Deliver(t, Hooks.TriggerExit, o, null);
                if (o.IsLive && t.IsLive) Deliver(o, Hooks.TriggerExit, t, null);
            }
        }
    }

    void QueryTriggers(Collider c)
    {
        if (!c.IsLive || c.shapes == null) return;
        var bc = JitterBodyOf(c);
        if (bc == null) return;
        foreach (var s in c.shapes)
        {
            var box = s.WorldBoundingBox;
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, in box);
            foreach (var p in queryHits)
            {
                if (p is not RigidBodyShape os || os.RigidBody == bc) continue;
                if (!owners.TryGetValue(os.ShapeId, out var o) || !o.IsLive || o.IsTrigger == c.IsTrigger) continue;
                if (!Physics.LayersCollide(c.SceneObject.Layer, o.SceneObject.Layer)) continue;
                var pair = c.IsTrigger ? (c, o) : (o, c);
                if (nextTriggerPairs.Contains(pair)) continue;
                if (Overlaps(s, os)) nextTriggerPairs.Add(pair);
            }
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var qa = a.RigidBody.Orientation;
        var qb = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position;
        var pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void UpdateCollisions()
    {
        // Made only in a step that has a callback to send.
        List<(Collider self, Collider other, bool enter, Vector3 rel, ContactPoint[] pts, Vector3 impulse)>? events = null;
        var pts = contactScratch;
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0) continue;
            if (!owners.TryGetValue(cd.Key.Key1, out var a) || !owners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!a.IsLive || !b.IsLive) continue;
            var body1 = JitterBodyOf(a);
            if (body1 == null) continue;
            // Key1 is the smaller shape id; make a the collider of Jitter's body 1.
            if (!body1.Handle.Equals(cd.Body1)) (a, b) = (b, a);
            var p1 = Conv.V(cd.Body1.Data.Position);
            var p2 = Conv.V(cd.Body2.Data.Position);

            int n = 0;
            var impulse = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                // Low bits: valid now. A high bit alone: the solver used the contact this step and it broke as the
                // bodies moved, as continuous collision's contacts do when they stop a fast body: a hit if it pushed.
                bool valid = (cd.UsageMask & (1u << k)) != 0;
                if (!valid && (cd.UsageMask & (1u << (k + 4))) == 0) continue;
                ref var ct = ref Slot(ref cd, k);
                var w1 = p1 + Conv.V(ct.RelativePosition1);
                var w2 = p2 + Conv.V(ct.RelativePosition2);
                var nrm = Conv.V(ct.Normal);
                float sep = Vector3.Dot(w2 - w1, nrm);
                if (valid ? sep > TouchSlop : !(ct.Impulse > 0f)) continue;
                pts[n++] = new ContactPoint((w1 + w2) * 0.5f, -nrm, a, b, sep);
                impulse += nrm * ct.Impulse;
            }
            if (n == 0) continue;
            var key = (a, b);
            nextTouching.Add(key);
            bool enter = !touching.Contains(key);
            bool wantA = Hooks.Wants(a, enter ? Hooks.CollisionEnter : Hooks.CollisionStay);
            bool wantB = Hooks.Wants(b, enter ? Hooks.CollisionEnter : Hooks.CollisionStay);
            if (!wantA && !wantB) continue;
            var rel = enter && enterVelocity.TryGetValue(key, out var ev) ? ev
                    : Conv.V(cd.Body1.Data.Velocity) - Conv.V(cd.Body2.Data.Velocity);
            events ??= new();
            if (wantA) events.Add((a, b, enter, rel, pts.AsSpan(0, n).ToArray(), -impulse));
            if (wantB)
            {
                var flipped = new ContactPoint[n];
                for (int k = 0; k < n; k++) flipped[k] = new ContactPoint(pts[k].Point, -pts[k].Normal, b, a, pts[k].Separation);
                events.Add((b, a, enter, -rel, flipped, impulse));
            }
        }
        // Hits the look-ahead landed itself: the body left before the step's contacts saw it touch.
        foreach (var rb in bodies)
        {
            if (!rb.hitReported) continue;
            rb.hitReported = false;
            var (own, other) = (rb.hitOwn!, rb.hitOther!);
            rb.hitOwn = rb.hitOther = null;
            if (!own.IsLive || !other.IsLive || nextTouching.Contains((own, other)) || nextTouching.Contains((other, own))) continue;
            nextTouching.Add((own, other));
            bool enter = !touching.Contains((own, other)) && !touching.Contains((other, own));
            var pt = new ContactPoint(rb.hitPoint, rb.hitNormal, own, other, 0f);
            if (Hooks.Wants(own, enter ? Hooks.CollisionEnter : Hooks.CollisionStay))
                (events ??= new()).Add((own, other, enter, rb.hitVelocity, new[] { pt }, Vector3.Zero));
            if (Hooks.Wants(other, enter ? Hooks.CollisionEnter : Hooks.CollisionStay))
                (events ??= new()).Add((other, own, enter, -rb.hitVelocity, new[] { new ContactPoint(pt.Point, -pt.Normal, other, own, 0f) }, Vector3.Zero));
        }
        // Points of colliders that may go away are not kept past the step.
        Array.Clear(pts);
        // Sleeping pairs keep touching without stay calls, so waking up sends no second enter.
        foreach (var p in touching)
            if (!nextTouching.Contains(p) && p.a.IsLive && p.b.IsLive &&
                !AwakeDynamic(JitterBodyOf(p.a)) && !AwakeDynamic(JitterBodyOf(p.b)))
                nextTouching.Add(p);
        (touching, nextTouching) = (nextTouching, touching);
        nextTouching.Clear();
        enterVelocity.Clear();
        if (events == null) return;

        foreach (var (self, other, enter, rel, points, imp) in events)
        {
            if (!self.IsLive || !other.IsLive) continue;
            var col = new Collision(self, other, rel, points, imp);
            Deliver(self, enter ? Hooks.CollisionEnter : Hooks.CollisionStay, other, col);
        }
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Calls the behaviours on the collider's object and, when different, on its rigid body's object.</summary>
    static void Deliver(Collider c, int hook, Collider other, Collision? col)
    {
        var o1 = c.SceneObject;
        var o2 = c.AttachedRigidbody?.SceneObject;
        DeliverTo(o1, hook, other, col);
        if (o2 != null && o2 != o1) DeliverTo(o2, hook, other, col);
    }

    static void DeliverTo(SceneObject o, int hook, Collider other, Collision? col)
    {
        if (!o.ActiveInHierarchy) return;
        // The components there now: a callback may add or remove some. A pooled copy, as cars in contact get a
        // stay call every step.
        int n = o.components.Count;
        var present = ArrayPool<Component>.Shared.Rent(n);
        o.components.CopyTo(present);
        try
        {
            for (int i = 0; i < n; i++)
                if (present[i] is Behaviour b && b.IsActiveAndEnabled && Hooks.Overrides(b.GetType(), hook)) Call(b, hook, other, col);
        }
        finally { ArrayPool<Component>.Shared.Return(present, clearArray: true); }
    }

    static void Call(Behaviour b, int hook, Collider other, Collision? col)
    {
        try
        {
            switch (hook)
            {
                case Hooks.TriggerEnter: b.OnTriggerEnter(other); break;
                case Hooks.TriggerExit: b.OnTriggerExit(other); break;
                case Hooks.CollisionEnter: b.OnCollisionEnter(col!); break;
                default: b.OnCollisionStay(col!); break;
            }
        }
        catch (Exception e) { b.Failed(e, HookNames[hook]); }
    }

    static readonly string[] HookNames = { "OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay" };

    /// <summary>Which behaviour types override which physics callbacks, found once per type.</summary>
    static class Hooks
    {
        public const int TriggerEnter = 0, TriggerExit = 1, CollisionEnter = 2, CollisionStay = 3;
        static readonly Dictionary<Type, int> masks = new();

        public static bool Overrides(Type t, int hook)
        {
            if (!masks.TryGetValue(t, out int m))
            {
                m = 0;
                for (int i = 0; i < HookNames.Length; i++)
                {
                    var mi = t.GetMethod(HookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                        new[] { i < 2 ? typeof(Collider) : typeof(Collision) });
                    if (mi != null && mi.DeclaringType != typeof(Behaviour)) m |= 1 << i;
                }
                masks[t] = m;
            }
            return (m & (1 << hook)) != 0;
        }

        public static bool Wants(Collider c, int hook) =>
            WantsObject(c.SceneObject, hook) || (c.AttachedRigidbody is { } rb && rb.SceneObject != c.SceneObject && WantsObject(rb.SceneObject, hook));

        static bool WantsObject(SceneObject o, int hook)
        {
            foreach (var comp in o.components)
                if (comp is Behaviour b && Overrides(b.GetType(), hook)) return true;
            return false;
        }
    }

    // --- Casts ----------------------------------------------------------------------------------------------

    int castMask;
    bool castTriggers;
    RigidBody? castIgnore;
    CharacterController? castSelf;
    DynamicTree.RayCastFilterPre preRay = null!;
    DynamicTree.RayCastFilterPost postRay = null!;
    DynamicTree.SweepCastFilterPre preSweep = null!;
    DynamicTree.SweepCastFilterPost postSweep = null!;

    bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        // The caster's own body first: a wheel's ray meets it at every cast.
        if (castIgnore != null && s.RigidBody == castIgnore) return false;
        if (OwnerOf(s) is not { } c || !c.IsLive) return false;
        if ((castMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !castTriggers) return false;
        if (castSelf != null && (c == castSelf || castSelf.RidesOn(c))) return false;
        return true;
    }

    void BeforeCast()
    {
        if (Time.InFixedStep) { if (anyDirty) Sync(); }
        else Sync();
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        BeforeCast();
        castMask = mask; castTriggers = triggers; castIgnore = ignore?.body; castSelf = null;
        var dir = direction / len;
        bool found = world.DynamicTree.RayCast(Conv.J(origin), Conv.J(dir), maxDistance, preRay, postRay, out var proxy, out var normal, out var lambda);
        castIgnore = null;
        if (!found || proxy == null || OwnerOf(proxy) is not { } c) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = Conv.V(normal), Distance = lambda, Collider = c };
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(len)) return false;
        BeforeCast();
        castMask = mask; castTriggers = triggers; castIgnore = ignore?.body; castSelf = null;
        var dir = Conv.J(direction / len);
        var pos = Conv.J(origin);
        bool found = world.DynamicTree.SweepCastSphere(radius, in pos, in dir, maxDistance, preSweep, postSweep,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        castIgnore = null;
        if (!found || proxy == null || OwnerOf(proxy) is not { } c) return false;
        hit = new RaycastHit { Point = Conv.V(pointB), Normal = -Conv.V(normal), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Sweeps an upright capsule for a character; its own capsule and the body it rides on are passed through.</summary>
    internal bool SweepCapsule(CharacterController self, float radius, float halfLength, Vector3 center, Vector3 dir, float distance,
        out float hitDistance, out Vector3 normal, out Collider? other)
    {
        castMask = Physics.GetLayerCollisionMask(self.SceneObject.Layer);
        castTriggers = false; castIgnore = null; castSelf = self;
        var q = JQuaternion.Identity;
        var pos = Conv.J(center);
        var d = Conv.J(dir);
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in pos, in d, distance, preSweep, postSweep,
            out var proxy, out _, out _, out var n, out var lambda);
        castSelf = null;
        hitDistance = lambda;
        normal = -Conv.V(n);
        other = found && proxy != null ? OwnerOf(proxy) : null;
        return found && other != null;
    }

    /// <summary>Pushes an upright capsule out of the solid colliders it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(CharacterController self, CapsuleShape capsule, Vector3 center)
    {
        var total = Vector3.Zero;
        int mask = Physics.GetLayerCollisionMask(self.SceneObject.Layer);
        for (int iter = 0; iter < 4; iter++)
        {
            var c = Conv.J(center + total);
            var q = JQuaternion.Identity;
            capsule.CalculateBoundingBox(in q, in c, out var box);
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, in box);
            var push = Vector3.Zero;
            float deepest = 0f;
            foreach (var p in queryHits)
            {
                if (p is not RigidBodyShape s || !owners.TryGetValue(s.ShapeId, out var o) || !o.IsLive || o.IsTrigger) continue;
                if (o == self || self.RidesOn(o) || (mask & (1 << o.SceneObject.Layer)) == 0) continue;
                var qb = s.RigidBody.Orientation;
                var pb = s.RigidBody.Position;
                var cap = capsule;
                if (!NarrowPhase.Collision(in cap, in s, in q, in qb, in c, in pb, out _, out _, out var n, out var pen)) continue;
                if (pen <= 1e-5f || pen <= deepest) continue;
                deepest = pen;
                push = -Conv.V(n) * (pen + 1e-4f);
            }
            if (deepest <= 0f) break;
            total += push;
        }
        return total;
    }
}
