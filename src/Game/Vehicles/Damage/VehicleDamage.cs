/*
 * Turns the vehicle's impact events into lasting dents and undoes them over time. Enabling gives
 * the renderers their own meshes, then records undamaged vertices, weld tables and part poses,
 * indexed like the public arrays. Each impact reaches ProcessImpact through onImpact and moves
 * meshes, colliders and nodes away from those records, which also cap the displacement. While a
 * repair runs, Update walks meshes and nodes back a step per frame; the colliders jump back once
 * the rest has arrived. Disabling restores the shapes at once, so the next enabling records
 * undamaged ones again.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// Dents the car where it hits something: pushes mesh and collider vertices and chosen parts along the impact,
/// and repairs them gradually on a key or a call. Each car dents its own copy of its meshes.
/// </summary>
public sealed class VehicleDamage : Behaviour
{
    /// <summary>
    /// Fill meshes, colliders and nodes before the component is enabled. Impacts and repairs look
    /// up the recorded shapes by the same index without a bounds check, so an array must not grow
    /// while enabled. Null entries are skipped.
    /// </summary>
    public MeshRenderer[] meshes = Array.Empty<MeshRenderer>();
    public MeshCollider[] colliders = Array.Empty<MeshCollider>();
    public Transform[] nodes = Array.Empty<Transform>();
    /// <summary>
    /// Impacts at or below this speed leave no dent.
    /// </summary>
    public float minVelocity = 1f;
    public float multiplier = 1f;
    /// <summary>
    /// Reach of a dent around the contact point, measured in each mesh's or collider's local space
    /// but in world space for nodes. At 0 nothing is in range.
    /// </summary>
    public float damageRadius = 1f;
    public float maxDisplacement = 0.5f;
    /// <summary>
    /// Length of the random push added to each vertex or node in range, whatever the strength of
    /// the impact.
    /// </summary>
    public float maxVertexFracture = 0.1f;
    /// <summary>
    /// Nodes closer than this also twist. The test sits inside the damageRadius test, so a value
    /// above damageRadius adds nothing.
    /// </summary>
    public float nodeDamageRadius = 0.5f;
    public float maxNodeRotation = 14f;
    /// <summary>
    /// Twist in degrees for a node right at the contact point; it fades linearly to 0 at
    /// damageRadius.
    /// </summary>
    public float nodeRotationRate = 10f;
    /// <summary>
    /// Metres per second a vertex or node moves back during a repair. At 0 a damaged car stays in
    /// the repairing state.
    /// </summary>
    public float vertexRepairRate = 0.1f;
    public bool enableRepairKey = true;
    public KeyCode repairKey = KeyCode.R;

    /// <summary>
    /// How near counts as repaired: a distance for vertices and nodes, and also the angle limit for
    /// node rotations.
    /// </summary>
    const float RepairTolerance = 0.002f;

    VehicleController? m_vehicle;
    /// <summary>
    /// The undamaged shapes in local space. Dents are capped against them and repairs aim at them,
    /// so nothing may write into these arrays after OnEnable.
    /// </summary>
    Vector3[][] m_originalMeshes = Array.Empty<Vector3[]>();
    Vector3[][] m_originalColliders = Array.Empty<Vector3[]>();
    int[][] m_meshWelds = Array.Empty<int[]>();
    // The meshes' current vertices, worked on in place: a dent or a repair step copies them in, allocating nothing.
    Vector3[][] m_meshShapes = Array.Empty<Vector3[]>();
    int[][] m_colliderWelds = Array.Empty<int[]>();
    Vector3[] m_originalNodePositions = Array.Empty<Vector3>();
    Quaternion[] m_originalNodeRotations = Array.Empty<Quaternion>();
    bool m_repairing;
    float m_meshDamage;
    float m_colliderDamage;
    float m_nodeDamage;
    // Joined once; a disabled component stays on the list (it restores the car and ignores impacts then).
    VehicleController? m_impactSubscribed;
    bool m_ownMeshes;

    public bool isRepairing => m_repairing;
    public float meshDamage => m_meshDamage;
    public float colliderDamage => m_colliderDamage;
    public float nodeDamage => m_nodeDamage;

    /// <summary>
    /// Only raises the flag; the work happens in Update over the following frames. An impact
    /// meanwhile still dents, and the repair carries on from the new shape.
    /// </summary>
    public void Repair() => m_repairing = true;

    protected override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>();
        if (m_vehicle != null)
        {
            m_vehicle.processContacts = true;
            // Without this check each re-enabling would add the handler again, and one hit would
            // dent the car several times.
            if (m_impactSubscribed != m_vehicle)
            {
                m_vehicle.onImpact += ProcessImpact;
                m_impactSubscribed = m_vehicle;
            }
        }
        else Log.Warning($"{Name}: VehicleDamage needs a VehicleController on the same object");

        // Has to come before the loop below, which marks meshes as dynamic and records their
        // vertices: both must concern this car's copies.
        TakeOwnMeshes();
        m_originalMeshes = new Vector3[meshes.Length][];
        m_meshWelds = new int[meshes.Length][];
        m_meshShapes = new Vector3[meshes.Length][];
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i]?.Mesh;
            if (mesh == null)
            {
                // Empty entries keep the indexes aligned with the meshes array. Should a mesh turn
                // up here later, the vertex count checks pass over it.
                m_originalMeshes[i] = m_meshShapes[i] = Array.Empty<Vector3>();
                m_meshWelds[i] = Array.Empty<int>();
                continue;
            }
            mesh.Dynamic = true;
            m_originalMeshes[i] = mesh.Vertices;
            m_meshShapes[i] = mesh.Vertices;
            m_meshWelds[i] = Welds(m_originalMeshes[i]);
        }
        m_originalColliders = new Vector3[colliders.Length][];
        m_colliderWelds = new int[colliders.Length][];
        for (int i = 0; i < colliders.Length; i++)
        {
            var mesh = colliders[i]?.SharedMesh;
            // Cloned so that the record stays independent of the collision mesh's own array.
            m_originalColliders[i] = mesh == null ? Array.Empty<Vector3>() : (Vector3[])mesh.Vertices.Clone();
            m_colliderWelds[i] = Welds(m_originalColliders[i]);
        }
        m_originalNodePositions = new Vector3[nodes.Length];
        m_originalNodeRotations = new Quaternion[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i] == null) continue;
            m_originalNodePositions[i] = nodes[i].LocalPosition;
            m_originalNodeRotations[i] = nodes[i].LocalRotation;
        }
        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
    }

    /// <summary>Cars copied from one template share their meshes; each dents a copy of its own. Collision meshes are replaced, never changed in place.</summary>
    void TakeOwnMeshes()
    {
        // Copies once in the component's life; later enablings keep using the same copies.
        if (m_ownMeshes) return;
        m_ownMeshes = true;
        foreach (var r in meshes)
            if (r?.Mesh != null) r.Mesh = CopyMesh(r.Mesh);
    }

    /// <summary>
    /// For each vertex, the first vertex at the same undamaged place (to a tenth of a millimetre). Faces that meet
    /// at a sharp edge each keep their own vertices there; pushed apart, they would open the surface.
    /// </summary>
    public static int[] Welds(Vector3[] vertices)
    {
        // Maps a rounded position to the first index seen there, so welds[i] is i itself or a
        // smaller index. DeformVertices relies on that order.
        var first = new Dictionary<(int, int, int), int>(vertices.Length);
        var welds = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            // Example: x of 0.50001 and 0.50003 become 5000.1 and 5000.3, both rounding to 5000,
            // so they weld. 0.50004 and 0.50006 round to 5000 and 5001 and stay apart, although
            // they are just as close.
            var p = vertices[i] * 10000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            welds[i] = first.TryAdd(key, i) ? i : first[key];
        }
        return welds;
    }

    static Mesh CopyMesh(Mesh source)
    {
        var copy = new Mesh(source.Name) { Dynamic = true };
        copy.Vertices = source.Vertices;
        copy.Normals = source.Normals;
        copy.Colors = source.Colors;
        copy.UV = source.UV;
        copy.SubMeshCount = source.SubMeshCount;
        for (int i = 0; i < source.SubMeshCount; i++) copy.SetTriangles(source.GetTriangles(i), i);
        copy.RecalculateBounds();
        copy.Plain = source.Plain;
        return copy;
    }

    protected override void OnDisable()
    {
        // The second bound covers public arrays that have grown since the records were made, and a
        // component with no records yet.
        for (int i = 0; i < meshes.Length && i < m_originalMeshes.Length; i++)
            RestoreMesh(meshes[i]?.Mesh, m_originalMeshes[i], m_meshShapes[i]);
        for (int i = 0; i < nodes.Length && i < m_originalNodePositions.Length; i++)
            if (nodes[i] != null) nodes[i].SetLocalPositionAndRotation(m_originalNodePositions[i], m_originalNodeRotations[i]);
        RestoreColliders();
        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
    }

    protected override void Update()
    {
        if (enableRepairKey && KeyMap.Down(this, repairKey, "repair the car")) m_repairing = true;
        ProcessRepair();
    }

    public void ProcessImpact()
    {
        // The handler stays subscribed while the component is disabled, so it has to turn such
        // impacts away itself.
        if (m_vehicle == null || !IsActiveAndEnabled) return;
        var v = m_vehicle.localImpactVelocity;
        // Written as a negated comparison so that a NaN velocity is rejected too.
        if (!(v.LengthSquared() > minVelocity * minVelocity)) return;
        var t = m_vehicle.cachedTransform;
        // Turns impact speed into a world space push: speed 10 with multiplier 1 gives 0.2 at the
        // contact point, before the random part.
        var d = t.TransformDirection(v) * multiplier * 0.02f;
        // With a multiplier of 0 the random spread alone would still crumple the car; this stops
        // it.
        if (d == Vector3.Zero) return;
        var p = t.TransformPoint(m_vehicle.localImpactPosition);

        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i]?.Mesh is { } mesh)
                m_meshDamage += DeformMesh(mesh, m_originalMeshes[i], m_meshShapes[i], m_meshWelds[i], meshes[i].Transform, p, d);
        m_colliderDamage = DeformColliders(p, d);
        // Nodes take half the push that the vertices get.
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i] != null)
                m_nodeDamage += DeformNode(nodes[i], m_originalNodePositions[i], m_originalNodeRotations[i], p, d * 0.5f);
    }

    // --- Deformation -----------------------------------------------------------------------------------------

    float DeformMesh(Mesh mesh, Vector3[] undamaged, Vector3[] vertices, int[] welds, Transform localTransform, Vector3 contactPoint, Vector3 contactVelocity)
    {
        // The records fit only the mesh they were taken from; if its vertex count has changed, it
        // is left alone and adds no damage.
        if (mesh.VertexCount != undamaged.Length || vertices.Length != undamaged.Length) return 0f;
        float damage = DeformLocal(vertices, undamaged, welds, localTransform, contactPoint, contactVelocity);
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return damage;
    }

    /// <summary>
    /// Moves the contact into the part's local space, where the vertices and their undamaged places
    /// are held.
    /// </summary>
    float DeformLocal(Vector3[] vertices, Vector3[] undamaged, int[] welds, Transform localTransform, Vector3 contactPoint, Vector3 contactVelocity) =>
        DeformVertices(vertices, undamaged, localTransform.InverseTransformPoint(contactPoint),
            localTransform.InverseTransformDirection(contactVelocity), damageRadius, maxDisplacement, maxVertexFracture, welds);

    /// <summary>
    /// Pushes the vertices within <paramref name="radius"/> of <paramref name="c"/> along <paramref name="v"/>,
    /// more near the centre, with a random spread, never farther than <paramref name="maxDisplacement"/> from
    /// their undamaged place. A vertex welded to an earlier one (<see cref="Welds"/>) takes that one's place, so
    /// the surface stays closed. Returns the mean length of the pushes (0 when no vertex was in range).
    /// </summary>
    public static float DeformVertices(Vector3[] vertices, Vector3[] undamaged, Vector3 c, Vector3 v, float radius,
        float maxDisplacement, float maxVertexFracture, int[]? welds = null)
    {
        float sum = 0f;
        int count = 0;
        float r2 = radius * radius;
        for (int i = 0; i < vertices.Length; i++)
        {
            // The earlier vertex has already been handled in this pass, so its final place is
            // copied, random part included. Welded copies do not count towards the mean.
            if (welds != null && welds[i] != i)
            {
                vertices[i] = vertices[welds[i]];
                continue;
            }
            float d2 = Vector3.DistanceSquared(vertices[i], c);
            // Also keeps a radius of 0 away from the division below, since no squared distance is
            // less than 0.
            if (!(d2 < r2)) continue;
            float dist = MathF.Sqrt(d2);
            // Example: with radius 1, a vertex 0.25 from the centre gets 0.75 of v, plus a random
            // vector of length maxVertexFracture.
            var push = v * ((radius - dist) / radius) + Rand.OnUnitSphere * maxVertexFracture;
            vertices[i] += push;
            // The cap applies to the total offset over all impacts, not to this push alone.
            var off = vertices[i] - undamaged[i];
            if (off.LengthSquared() > maxDisplacement * maxDisplacement)
                vertices[i] = undamaged[i] + off.Normalized() * maxDisplacement;
            // Counts the push before the cap, so a vertex already at its limit still adds damage.
            sum += push.Length();
            count++;
        }
        return count > 0 ? sum / count : 0f;
    }

    float DeformColliders(Vector3 contactPoint, Vector3 impactVelocity)
    {
        if (colliders.Length == 0) return 0f;
        var body = m_vehicle?.cachedRigidbody;
        // Read before any shape is replaced, so that it can be put back after the loop.
        var centerOfMass = body?.CenterOfMass ?? Vector3.Zero;
        float damage = 0f;
        for (int i = 0; i < colliders.Length; i++)
        {
            var source = colliders[i]?.SharedMesh;
            if (source == null || source.Vertices.Length != m_originalColliders[i].Length) continue;
            // Works on a clone because other cars may hold the same collision mesh.
            var vertices = (Vector3[])source.Vertices.Clone();
            damage += DeformLocal(vertices, m_originalColliders[i], m_colliderWelds[i], colliders[i].Transform, contactPoint, impactVelocity);
            colliders[i].SharedMesh = new PhysicsMesh(vertices, source.Triangles);
        }
        // A new collision shape would move the centre of mass; the car keeps its own.
        if (body != null) body.CenterOfMass = centerOfMass;
        return damage;
    }

    float DeformNode(Transform node, Vector3 undamagedLocalPos, Quaternion undamagedLocalRot, Vector3 contactPoint, Vector3 contactVelocity)
    {
        float dist = Vector3.Distance(contactPoint, node.Position);
        // 1 at the contact point, 0 at the edge and negative beyond it, so it is used only inside
        // the range check.
        float k = (damageRadius - dist) / damageRadius;
        float damage = 0f;
        if (dist < damageRadius)
        {
            var push = contactVelocity * k + Rand.OnUnitSphere * maxVertexFracture;
            node.Position += push;
            var off = node.LocalPosition - undamagedLocalPos;
            if (off.LengthSquared() > maxDisplacement * maxDisplacement)
                node.LocalPosition = undamagedLocalPos + off.Normalized() * maxDisplacement;
            damage += push.Length();

            if (dist < nodeDamageRadius)
            {
                // Angles above 180 become negative, 350 turning into -10, so a small turn either
                // side of zero stays a small number.
                var before = Signed(node.LocalEulerAngles);
                var twist = Rand.OnUnitSphere * k * nodeRotationRate;
                var after = before + twist;
                // Limits each axis relative to the angle before this impact. With the defaults a
                // twist is at most 10 degrees, so the limit of 14 does not come into play.
                after = Vector3.Clamp(after, before - new Vector3(maxNodeRotation), before + new Vector3(maxNodeRotation));
                node.LocalEulerAngles = after;
                // Brings degrees to a scale that can be added to the push length: a twist of 9
                // degrees adds 0.2.
                damage += twist.Length() / 45f;
            }
        }
        return damage;
    }

    static Vector3 Signed(Vector3 e) => new(S(e.X), S(e.Y), S(e.Z));
    static float S(float a) => a > 180f ? a - 360f : a;

    // --- Repair ----------------------------------------------------------------------------------------------

    void ProcessRepair()
    {
        if (!m_repairing) return;
        // At the default rate a vertex displaced by 0.5 needs about 5 seconds to return, whatever
        // the frame rate.
        float step = vertexRepairRate * Time.DeltaTime;
        bool done = true;
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i]?.Mesh is { } mesh)
                done &= RepairMesh(mesh, m_originalMeshes[i], m_meshShapes[i], step, RepairTolerance);
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i] != null)
                done &= RepairNode(nodes[i], m_originalNodePositions[i], m_originalNodeRotations[i], step, RepairTolerance);
        if (!done) return;

        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
        // Nodes within the tolerance are set exactly to their recorded pose; mesh vertices keep
        // whatever small remainder is left.
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i] != null) nodes[i].SetLocalPositionAndRotation(m_originalNodePositions[i], m_originalNodeRotations[i]);
        RestoreColliders();
    }

    static bool RepairMesh(Mesh mesh, Vector3[] undamaged, Vector3[] vertices, float maxStep, float tolerance)
    {
        // Reports done for a mesh that no longer matches its record, or the repair could never
        // finish.
        if (mesh.VertexCount != undamaged.Length || vertices.Length != undamaged.Length) return true;
        bool done = RepairVertices(vertices, undamaged, maxStep, tolerance);
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return done;
    }

    /// <summary>Moves each vertex back by at most <paramref name="maxStep"/>; true when all are within the tolerance.</summary>
    public static bool RepairVertices(Vector3[] vertices, Vector3[] undamaged, float maxStep, float tolerance)
    {
        bool done = true;
        float tol2 = tolerance * tolerance;
        for (int i = 0; i < vertices.Length; i++)
        {
            // MoveTowards stops at the target, so a step longer than the remaining distance does
            // not overshoot.
            vertices[i] = VecX.MoveTowards(vertices[i], undamaged[i], maxStep);
            if (Vector3.DistanceSquared(vertices[i], undamaged[i]) > tol2) done = false;
        }
        return done;
    }

    static bool RepairNode(Transform node, Vector3 position, Quaternion rotation, float maxStep, float tolerance)
    {
        var p = VecX.MoveTowards(node.LocalPosition, position, maxStep);
        // The angle step is tied to the distance step: at the default rate, 50 × 0.1 gives 5 per
        // second.
        var r = VecX.RotateTowards(node.LocalRotation, rotation, 50f * maxStep);
        node.SetLocalPositionAndRotation(p, r);
        return Vector3.Distance(p, position) <= tolerance && VecX.Angle(r, rotation) <= tolerance;
    }

    static void RestoreMesh(Mesh? mesh, Vector3[] undamaged, Vector3[] vertices)
    {
        if (mesh == null || mesh.VertexCount != undamaged.Length || vertices.Length != undamaged.Length) return;
        // The working array must return to the undamaged shape as well, or the next dent would
        // start from the old one.
        Array.Copy(undamaged, vertices, undamaged.Length);
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    void RestoreColliders()
    {
        for (int i = 0; i < colliders.Length && i < m_originalColliders.Length; i++)
        {
            var source = colliders[i]?.SharedMesh;
            if (source == null || source.Vertices.Length != m_originalColliders[i].Length) continue;
            // Builds the new shape from a clone, so the record is not shared with the physics
            // mesh.
            colliders[i].SharedMesh = new PhysicsMesh((Vector3[])m_originalColliders[i].Clone(), source.Triangles);
        }
    }
}
