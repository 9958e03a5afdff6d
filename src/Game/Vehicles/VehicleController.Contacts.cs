/*
 * Handles what touches the car and where its wheel models are drawn. Collision callbacks pass to
 * ProcessContacts, which sorts contacts into impacts, summed until UpdateImpactReport averages
 * them and calls onImpact, and scrapes, which UpdateDragState smooths at once. Positions and
 * velocities are kept in the car's local space so that they stay valid while it moves.
 * UpdateTransform places the wheel and caliper models from the suspension state or a ray. The
 * casting helpers move the car's colliders to another layer for the length of one query, and the
 * collider tools fit wheel colliders to the models.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

// Collisions turned into impact and scrape data, visual wheels, and casts that skip the car itself.
public sealed partial class VehicleController
{
    Collider[] m_colliders = Array.Empty<Collider>();
    /// <summary>
    /// Runs parallel to m_colliders: entry i holds the layer collider i's object had before a cast.
    /// </summary>
    int[] m_colLayers = Array.Empty<int>();
    /// <summary>
    /// The m_sumImpact fields gather samples between two reports, and UpdateImpactReport clears
    /// them together.
    /// </summary>
    int m_sumImpactCount;
    Vector3 m_sumImpactPosition;
    Vector3 m_sumImpactVelocity;
    int m_sumImpactHardness;
    float m_lastImpactTime;
    Vector3 m_localDragPosition;
    Vector3 m_localDragVelocity;
    int m_localDragHardness;
    /// <summary>
    /// UpdateWheelSleep reads this to keep the wheels awake for 0.2 s after a strong hit.
    /// </summary>
    float m_lastStrongImpactTime;
    /// <summary>
    /// Remembers the last material looked up, so the manager is asked again only when the material
    /// changes.
    /// </summary>
    PhysicsMaterial? m_lastImpactedMaterial;
    GroundMaterial? m_impactedGroundMaterial;

    /// <summary>
    /// Hardness is a vote count of which only the sign matters; a zero, from a tie or an unknown
    /// ground, counts as hard.
    /// </summary>
    public bool isHardImpact => m_sumImpactHardness >= 0;
    public bool isHardDrag => m_localDragHardness >= 0;
    /// <summary>
    /// An average only while onImpact runs. Between reports this and the velocity hold running
    /// sums, and after a report they are zero.
    /// </summary>
    public Vector3 localImpactPosition => m_sumImpactPosition;
    public Vector3 localImpactVelocity => m_sumImpactVelocity;
    public Vector3 localDragPosition => m_localDragPosition;
    public Vector3 localDragVelocity => m_localDragVelocity;

    const int IgnoreRaycastLayer = 2;

    void FindColliders()
    {
        var all = GetComponentsInChildren<Collider>(true);
        // Triggers and wheel colliders are left out, so a cast through the helpers below does not
        // move their layers.
        m_colliders = all.Where(c => !c.IsTrigger && c is not WheelCollider).ToArray();
        m_colLayers = new int[m_colliders.Length];
    }

    /// <summary>
    /// Must be paired with EnableCollidersRaycast: a second call in between would save the
    /// temporary layer as the one to restore.
    /// </summary>
    void DisableCollidersRaycast()
    {
        for (int i = 0; i < m_colliders.Length; i++)
        {
            var o = m_colliders[i].SceneObject;
            m_colLayers[i] = o.Layer;
            o.Layer = IgnoreRaycastLayer;
        }
    }

    void EnableCollidersRaycast()
    {
        for (int i = 0; i < m_colliders.Length; i++)
            m_colliders[i].SceneObject.Layer = m_colLayers[i];
    }

    /// <summary>The first hit on the segment, skipping this car and triggers; <paramref name="to"/> when nothing is hit.</summary>
    public Vector3 RaycastOthers(Vector3 from, Vector3 to, int layerMask)
    {
        // The car is skipped only if layerMask leaves out layer 2, where its colliders now sit.
        // The finally block brings the layers back even when the query throws.
        DisableCollidersRaycast();
        try
        {
            return Physics.Linecast(from, to, out var hit, layerMask, QueryTriggerInteraction.Ignore) ? hit.Point : to;
        }
        finally { EnableCollidersRaycast(); }
    }

    /// <summary>How far a sphere travels along the direction before it hits something else than this car.</summary>
    public float SphereRaycastOthers(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask)
    {
        DisableCollidersRaycast();
        try
        {
            // With no hit the full maxDistance is returned, so a caller cannot tell a clear path
            // from a hit at its very end.
            return Physics.SphereCast(origin, radius, direction, out var hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore)
                ? hit.Distance : maxDistance;
        }
        finally { EnableCollidersRaycast(); }
    }

    // --- Collisions -------------------------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision)
    {
        // Recorded even when processContacts is off, because wheel sleep depends on it.
        if (collision.RelativeVelocity.Length() > 4f) m_lastStrongImpactTime = Time.Elapsed;
        if (processContacts) ProcessContacts(collision, true);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (processContacts) ProcessContacts(collision, false);
    }

    /// <summary>
    /// Sorts each contact by its speed along the normal. With a threshold of 0.6, -2 is an impact,
    /// 0.1 is a scrape, and 1 means the bodies are parting and is ignored. forceImpact is true only
    /// for a new collision.
    /// </summary>
    void ProcessContacts(Collision col, bool forceImpact)
    {
        int impactCount = 0, dragCount = 0, impactHardness = 0, dragHardness = 0;
        Vector3 impactPoint = Vector3.Zero, impactVelocity = Vector3.Zero, dragPoint = Vector3.Zero, dragVelocity = Vector3.Zero;
        var otherBody = col.Rigidbody;
        // A fast enough new collision counts all its contacts as impacts, even glancing ones.
        // Comparing squares saves a square root.
        bool forced = forceImpact && col.RelativeVelocity.LengthSquared() > impactMinSpeed * impactMinSpeed;

        foreach (var contact in col.Contacts)
        {
            var material = col.Collider?.SharedMaterial;
            if (material != m_lastImpactedMaterial && m_groundMaterialManager != null)
            {
                m_lastImpactedMaterial = material;
                m_impactedGroundMaterial = m_groundMaterialManager.GetGroundMaterial(material);
            }
            // Two hard contacts and one soft one give 1 + 1 - 1 = 1, which is hard overall.
            int hardness = m_impactedGroundMaterial == null ? 0
                : m_impactedGroundMaterial.surfaceType == GroundMaterial.SurfaceType.Hard ? 1 : -1;

            var v = m_rigidbody.GetPointVelocity(contact.Point);
            // Against a moving body only the relative velocity counts, so driving along with
            // another car is no impact.
            if (otherBody != null) v -= otherBody.GetPointVelocity(contact.Point);
            float n = Vector3.Dot(v, contact.Normal);

            if (n < -impactThreeshold || forced)
            {
                impactCount++;
                impactPoint += contact.Point;
                // This is the same for each contact of the collision, so the average below gives
                // it back unchanged, whereas scrapes sum the velocity at each point.
                impactVelocity += col.RelativeVelocity;
                impactHardness += hardness;
                if (showCollisionGizmos) DebugDraw.Line(contact.Point, contact.Point + CommonTools.Lin2Log(v), Color.Red);
            }
            else if (n < impactThreeshold)
            {
                dragCount++;
                dragPoint += contact.Point;
                dragVelocity += v;
                dragHardness += hardness;
                if (showCollisionGizmos) DebugDraw.Line(contact.Point, contact.Point + CommonTools.Lin2Log(v), Color.Cyan);
            }
            if (showCollisionGizmos) DebugDraw.Line(contact.Point, contact.Point + CommonTools.Lin2Log(contact.Normal * 0.25f), Color.Yellow);
        }

        if (impactCount > 0)
        {
            // Each call adds one averaged sample, so a collision with many contact points weighs
            // no more than one with a single point.
            float inv = 1f / impactCount;
            m_sumImpactCount++;
            m_sumImpactPosition += m_transform.InverseTransformPoint(impactPoint * inv);
            m_sumImpactVelocity += m_transform.InverseTransformDirection(impactVelocity * inv);
            m_sumImpactHardness += impactHardness;
        }
        if (dragCount > 0)
        {
            float inv = 1f / dragCount;
            UpdateDragState(m_transform.InverseTransformPoint(dragPoint * inv),
                m_transform.InverseTransformDirection(dragVelocity * inv), dragHardness);
        }
    }

    /// <summary>End of the physics step: report what hit the car since the last report.</summary>
    void UpdateImpactReport()
    {
        // Impacts that arrive too early are not lost; they keep adding to the sums until the
        // interval has passed.
        if (Time.Elapsed - m_lastImpactTime < impactInterval || m_sumImpactCount < 1) return;

        float inv = 1f / m_sumImpactCount;
        // The sums become averages in place, before onImpact, because handlers read them through
        // the localImpact properties.
        m_sumImpactPosition *= inv;
        m_sumImpactVelocity *= inv;
        if (onImpact != null)
        {
            // Tells handlers, which get no argument, which car was hit; it is valid only during
            // the call.
            current = this;
            try { onImpact(); }
            finally { current = null; }
        }
        if (showCollisionGizmos)
        {
            var p = m_transform.TransformPoint(m_sumImpactPosition);
            DebugDraw.Line(p, p + CommonTools.Lin2Log(m_transform.TransformDirection(m_sumImpactVelocity)), Color.Red, 0.2f);
        }

        m_sumImpactCount = 0;
        m_sumImpactPosition = Vector3.Zero;
        m_sumImpactVelocity = Vector3.Zero;
        m_sumImpactHardness = 0;
        // Shifting the stored time varies the next wait: an interval of 0.2 s with a randomness of
        // 0.4 gives 0.12 to 0.28 s.
        m_lastImpactTime = Time.Elapsed + impactInterval * Rand.Range(-impactIntervalRandom, impactIntervalRandom);
    }

    void UpdateDragState(Vector3 dragPosition, Vector3 dragVelocity, int dragHardness)
    {
        float dt = Time.DeltaTime;
        if (dragVelocity.LengthSquared() > 0.001f)
        {
            // A 0.02 s step moves the position 20 % and the velocity 40 % of the way. The clamp
            // keeps a long step from overshooting.
            m_localDragPosition = Vector3.Lerp(m_localDragPosition, dragPosition, MathX.Clamp01(dt * 10f));
            m_localDragVelocity = Vector3.Lerp(m_localDragVelocity, dragVelocity, MathX.Clamp01(dt * 20f));
            m_localDragHardness = dragHardness;
        }
        else
        {
            // Without real sliding only the velocity fades; the position and hardness stay at the
            // last scrape.
            m_localDragVelocity = Vector3.Lerp(m_localDragVelocity, Vector3.Zero, MathX.Clamp01(dt * 10f));
        }

        if (showCollisionGizmos && m_localDragVelocity.LengthSquared() > 0.001f)
        {
            var p = m_transform.TransformPoint(m_localDragPosition);
            DebugDraw.Line(p, p + CommonTools.Lin2Log(m_transform.TransformDirection(m_localDragVelocity)), Color.Cyan, 0.05f);
        }
    }

    // --- Visual wheels ----------------------------------------------------------------------------------------

    void UpdateTransform(WheelData wd, float deltaTime)
    {
        var wheel = wd.wheel;
        if (wheel.wheelTransform == null && wheel.caliperTransform == null)
        {
            // With no models to place, rayHit still receives the contact point and normal.
            wd.rayHit.Point = wd.hit.Point;
            wd.rayHit.Normal = wd.hit.Normal;
            return;
        }

        var wc = wd.collider;
        if (!wc.Enabled || !wc.SceneObject.ActiveInHierarchy)
        {
            wheel.caliperTransform?.SceneObject.SetActive(false);
            wheel.wheelTransform?.SceneObject.SetActive(false);
            return;
        }

        const float TwoPi = MathF.PI * 2f;
        float spin = wd.angularPosition + (invertVisualWheelSpinDirection ? -1f : 1f) * wd.angularVelocity * deltaTime;
        // Wraps the angle into one turn, also for backward spin: -0.5 becomes about 5.78. The
        // check below catches a tiny negative angle that rounds up to a full turn.
        spin -= TwoPi * MathF.Floor(spin / TwoPi);
        wd.angularPosition = spin >= TwoPi ? 0f : spin;

        var up = wd.transform.Up;
        // Distance from the wheel's transform down to the centre of the visual wheel.
        float t;
        if (wheelPositionMode == PositionMode.Fast)
        {
            t = FastWheelDistance(wd);
        }
        else
        {
            float length = wc.SuspensionDistance + wc.Radius;
            if (Physics.Raycast(wd.origin, -up, out wd.rayHit, length, ~(1 << IgnoreRaycastLayer), QueryTriggerInteraction.Ignore))
            {
                var hitCollider = wd.rayHit.Collider;
                // The ray may hit something the wheel collider itself passes through; the
                // suspension state then decides, so the model does not climb onto it.
                if (hitCollider != null && Physics.GetIgnoreLayerCollision(hitCollider.SceneObject.Layer, wc.SceneObject.Layer))
                    t = FastWheelDistance(wd);
                else
                    t = wd.rayHit.Distance - 0.95f * wc.Radius;
            }
            else
            {
                // Full droop. It equals the hit formula at the ray's greatest length, so the wheel
                // does not jump when it loses the ground.
                t = wc.SuspensionDistance + wc.Radius * 0.05f;
            }
        }

        var center = wd.transform.Position - up * t;
        float spinDegrees = wd.angularPosition * MathX.Rad2Deg;

        if (wheel.caliperTransform != null)
        {
            wheel.caliperTransform.SceneObject.SetActive(true);
            wheel.caliperTransform.Position = center;
            // The caliper steers with the wheel but does not spin.
            wheel.caliperTransform.Rotation = wd.transform.Rotation * VecX.Euler(0f, wd.steerAngle, 0f);
        }

        if (wheel.wheelTransform != null)
        {
            wheel.wheelTransform.SceneObject.SetActive(true);
            if (wd.isWheelChildOfCaliper)
            {
                // Position and steering come from the parent caliper, so only the spin is set;
                // adding the steer angle here would apply it twice.
                wheel.wheelTransform.LocalRotation = VecX.Euler(spinDegrees, 0f, 0f);
            }
            else
            {
                wheel.wheelTransform.Position = center;
                wheel.wheelTransform.Rotation = wd.transform.Rotation * VecX.Euler(spinDegrees, wd.steerAngle, 0f);
            }
        }
    }

    /// <summary>Visual wheel distance from the suspension state alone; sinks the wheel 5 % of its radius.</summary>
    static float FastWheelDistance(WheelData wd)
    {
        wd.rayHit.Point = wd.hit.Point;
        wd.rayHit.Normal = wd.hit.Normal;
        // Compression 1 leaves only the 5 % sink and compression 0 adds the whole travel: 0.2 m at
        // 0.25 with radius 0.4 gives 0.15 + 0.02 = 0.17.
        return wd.collider.SuspensionDistance * (1f - wd.suspensionCompression) + wd.collider.Radius * 0.05f;
    }

    // --- Editor tools -----------------------------------------------------------------------------------------

    /// <summary>Fits each wheel collider to its visual wheel.</summary>
    public void AdjustWheelColliders()
    {
        foreach (var w in wheels)
            if (w?.wheelCollider != null) AdjustColliderToWheelMesh(w.wheelCollider, w.wheelTransform);
    }

    /// <summary>Places a wheel collider at its visual wheel and takes the radius from the wheel's meshes.</summary>
    public static void AdjustColliderToWheelMesh(WheelCollider wheelCollider, Transform? wheelTransform)
    {
        if (wheelTransform == null)
        {
            Log.Error(wheelCollider.Name + ": A Wheel transform is required");
            return;
        }
        var t = wheelCollider.Transform;
        // Raised by half the suspension travel, so that the modelled wheel position lies at
        // mid-travel.
        t.Position = wheelTransform.Position + wheelTransform.Up * wheelCollider.SuspensionDistance * 0.5f;
        t.Rotation = wheelTransform.Rotation;

        var renderers = wheelTransform.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Mesh != null).ToArray();
        if (renderers.Length == 0)
        {
            // The collider has already been moved at this point; only its radius stays as it was.
            Log.Warning(wheelTransform.Name + ": Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
            return;
        }
        var bounds = GetScaledBounds(renderers[0]);
        for (int i = 1; i < renderers.Length; i++) bounds.Encapsulate(GetScaledBounds(renderers[i]));
        // X is taken as the axle, so a round wheel has equal Y and Z extents. A difference above
        // 0.01 only warns, and the Y extent is used anyway.
        if (MathF.Abs(bounds.Extents.Y - bounds.Extents.Z) > 0.01f)
            Log.Warning(wheelTransform.Name + ": The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
        wheelCollider.Radius = bounds.Extents.Y;
    }

    static Bounds GetScaledBounds(MeshRenderer renderer)
    {
        // The caller has filtered out renderers without a mesh, which the null-forgiving access
        // needs.
        var b = renderer.Mesh!.Bounds;
        var scale = renderer.Transform.LossyScale;
        return new Bounds(b.Center * scale, b.Size * scale);
    }
}
