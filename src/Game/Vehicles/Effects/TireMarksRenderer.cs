/*
 * Turns the successive contact points of tyres into ribbons of quads. A caller passes each point
 * to AddMark along with the index the previous call returned; that index links the points into a
 * trail, and AddSegment writes one quad between each linked pair. Points and quads live in two
 * rings whose counters keep growing and are wrapped by modulo only on access. LateUpdate then
 * fades the oldest quads and hands the arrays to the mesh, at most once a frame and only after a
 * change. OnEnable must run first, since it allocates both rings.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// Skid marks of one ground for every car on it: a ring buffer of mark points and quads in one world-space
/// mesh. When the buffer is full the oldest quads are reused; the oldest part fades out.
/// </summary>
public sealed class TireMarksRenderer : Behaviour
{
    public enum Mode { PressureAndSkid = 0, PressureOnly = 1 }

    /// <summary>The backend draws a mesh with 16-bit indices: 4 vertices a segment.</summary>
    public const int MaxDrawableMarks = 65536 / 4;

    public Mode mode = Mode.PressureAndSkid;
    [Range(0f, 1f)] public float pressureBoost;
    public int maxMarks = 1024;
    public float minDistance = 0.1f;
    public float groundOffset = 0.02f;
    public float textureOffsetY = 0.05f;
    [Range(0f, 1f)] public float fadeOutRange = 0.5f;
    public Material? material;

    /// <summary>
    /// A point of a trail. The edges posl and posr and the tangent need a direction, so they are
    /// filled only when the point is linked to another.
    /// </summary>
    public struct MarkPoint
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        /// <summary>
        /// Negative on a point that starts a trail; AddMark tests this to give that point its edges
        /// later.
        /// </summary>
        public int lastIndex;
    }

    int m_markCount;
    int m_markArraySize;
    MarkPoint[] m_markPoints = Array.Empty<MarkPoint>();
    readonly CommonTools.BiasLerpContext m_biasCtx = new();
    bool m_segmentsUpdated;
    int m_segmentCount;
    int m_segmentArraySize;
    Mesh? m_mesh;
    Vector3[] m_vertices = Array.Empty<Vector3>();
    Vector3[] m_normals = Array.Empty<Vector3>();
    Vector4[] m_tangents = Array.Empty<Vector4>();
    Color[] m_colors = Array.Empty<Color>();
    Vector2[] m_uvs = Array.Empty<Vector2>();
    int[] m_triangles = Array.Empty<int>();
    /// <summary>
    /// Unfaded intensities of each segment, X at its first point and Y at its second. LateUpdate
    /// scales from these, so repeated fading does not compound.
    /// </summary>
    Vector2[] m_values = Array.Empty<Vector2>();

    /// <summary>Mark points added since the last clear (not wrapped).</summary>
    public int markCount => m_markCount;
    /// <summary>Segments added since the last clear (not wrapped).</summary>
    public int segmentCount => m_segmentCount;
    public int segmentArraySize => m_segmentArraySize;
    public Mesh? mesh => m_mesh;

    protected override void OnEnable()
    {
        // Vertices are written in world space, so the object must sit at the origin unrotated or
        // the marks would be displaced.
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var renderer = GetComponent<MeshRenderer>();
        // A renderer already on the object keeps its own material and shadow setting.
        if (renderer == null)
        {
            renderer = SceneObject.AddComponent<MeshRenderer>();
            renderer.CastShadows = false;
            renderer.Material = material;
        }

        // The limits come before the allocations, because every array size below derives from
        // maxMarks.
        if (maxMarks < 10) maxMarks = 10;
        if (maxMarks > MaxDrawableMarks)
        {
            Log.Warning($"{Name}: maxMarks {maxMarks} is more than one mesh can draw; using {MaxDrawableMarks}");
            maxMarks = MaxDrawableMarks;
        }
        // Twice the segments, because a point that starts a trail takes a slot without adding a
        // segment.
        m_markArraySize = maxMarks * 2;
        m_markPoints = new MarkPoint[m_markArraySize];
        m_segmentArraySize = maxMarks;
        m_vertices = new Vector3[maxMarks * 4];
        m_normals = new Vector3[maxMarks * 4];
        m_tangents = new Vector4[maxMarks * 4];
        m_colors = new Color[maxMarks * 4];
        m_uvs = new Vector2[maxMarks * 4];
        m_triangles = new int[maxMarks * 6];
        m_values = new Vector2[maxMarks];
        m_markCount = m_segmentCount = 0;

        // The indices never change: reusing a quad only rewrites its four vertices. Quad 1 has v =
        // 4 and t = 6, giving triangles 4, 6, 5 and 6, 7, 5.
        for (int i = 0; i < maxMarks; i++)
        {
            int v = i * 4, t = i * 6;
            m_triangles[t] = v; m_triangles[t + 1] = v + 2; m_triangles[t + 2] = v + 1;
            m_triangles[t + 3] = v + 2; m_triangles[t + 4] = v + 3; m_triangles[t + 5] = v + 1;
        }
        WriteTextureCoordinates();

        m_mesh = new Mesh("Tire marks") { Dynamic = true };
        m_mesh.Vertices = m_vertices;
        m_mesh.Normals = m_normals;
        m_mesh.Tangents = m_tangents;
        m_mesh.Colors = m_colors;
        m_mesh.UV = m_uvs;
        m_mesh.Triangles = m_triangles;
        renderer.Mesh = m_mesh;
    }

    /// <summary>Configuration edited: new texture coordinates, uploaded with the next change.</summary>
    public void OnValidate()
    {
        if (m_mesh == null) return;
        WriteTextureCoordinates();
        // Assigned here because LateUpdate does not pass on texture coordinates.
        m_mesh.UV = m_uvs;
        m_segmentsUpdated = true;
    }

    void WriteTextureCoordinates()
    {
        for (int i = 0; i < m_segmentArraySize; i++)
        {
            int v = i * 4;
            m_uvs[v] = new Vector2(0f, textureOffsetY);
            m_uvs[v + 1] = new Vector2(1f, textureOffsetY);
            m_uvs[v + 2] = new Vector2(0f, 1f - textureOffsetY);
            m_uvs[v + 3] = new Vector2(1f, 1f - textureOffsetY);
        }
    }

    /// <summary>Adds a mark point; returns the index to pass back next time, or -1 when the trail ends.</summary>
    public int AddMark(Vector3 pos, Vector3 normal, float pressureRatio, float skidRatio, float width, int lastIndex)
    {
        // The array is empty until the first OnEnable, and the modulo below would divide by zero.
        if (!IsActiveAndEnabled || m_markPoints.Length == 0) return -1;

        // The bias runs from 0.5 at no boost to 1 at full boost; a pressureBoost of 0.5 gives
        // 0.75.
        float intensity = CommonTools.BiasedLerp(pressureRatio, 0.5f + pressureBoost * 0.5f, m_biasCtx);
        if (mode == Mode.PressureAndSkid) intensity *= skidRatio;
        if (intensity > 1f) intensity = 1f;
        // Written as a negation so that NaN ends the trail too.
        if (!(intensity > 0f)) return -1;

        var p = pos + normal * groundOffset;
        // The previous point must still be in the ring. With 2048 slots and a count of 3000, index
        // 952 shares its slot with the point about to be written, so 953 is the oldest usable one.
        bool linked = lastIndex >= 0 && lastIndex > m_markCount - m_markArraySize && lastIndex < m_markCount;
        // Too close to the previous point: nothing is added and the trail continues from the same
        // index. Squared lengths avoid a square root.
        if (linked && Vector3.DistanceSquared(p, m_markPoints[lastIndex % m_markArraySize].pos) < minDistance * minDistance)
            return lastIndex;

        ref var m = ref m_markPoints[m_markCount % m_markArraySize];
        m.pos = p;
        m.normal = normal;
        m.intensity = intensity;
        m.lastIndex = lastIndex;

        if (linked)
        {
            ref var previous = ref m_markPoints[lastIndex % m_markArraySize];
            // Sideways direction on the ground, perpendicular to both the travel and the normal;
            // half the width to each side gives the edges.
            var t = Vector3.Cross(p - previous.pos, normal).Normalized();
            float half = width * 0.5f;
            m.tangent = new Vector4(t, 1f);
            m.posl = p + t * half;
            m.posr = p - t * half;
            // The start of a trail had no direction when it was added, so it borrows that of its
            // second point. This must precede AddSegment, which reads its edges.
            if (previous.lastIndex < 0)
            {
                previous.tangent = m.tangent;
                previous.posl = previous.pos + t * half;
                previous.posr = previous.pos - t * half;
            }
            AddSegment(previous, m);
        }
        return m_markCount++;
    }

    /// <summary>
    /// Writes the quad into the next slot, over the oldest one once the ring is full. Corners 0 and
    /// 1 belong to the first point, 2 and 3 to the second.
    /// </summary>
    void AddSegment(in MarkPoint first, in MarkPoint second)
    {
        int s = m_segmentCount % m_segmentArraySize;
        int v = s * 4;
        m_vertices[v] = first.posl;
        m_vertices[v + 1] = first.posr;
        m_vertices[v + 2] = second.posl;
        m_vertices[v + 3] = second.posr;
        m_normals[v] = m_normals[v + 1] = first.normal;
        m_normals[v + 2] = m_normals[v + 3] = second.normal;
        m_tangents[v] = m_tangents[v + 1] = first.tangent;
        m_tangents[v + 2] = m_tangents[v + 3] = second.tangent;
        m_colors[v] = m_colors[v + 1] = new Color(0f, 0f, 0f, first.intensity);
        m_colors[v + 2] = m_colors[v + 3] = new Color(0f, 0f, 0f, second.intensity);
        m_values[s] = new Vector2(first.intensity, second.intensity);

        // The part of the mesh not yet filled collapses onto the first mark, so it draws nothing.
        if (m_segmentCount == 0)
            for (int i = 4; i < m_vertices.Length; i++) m_vertices[i] = m_vertices[0];

        m_segmentCount++;
        m_segmentsUpdated = true;
    }

    protected override void LateUpdate()
    {
        if (!m_segmentsUpdated || m_mesh == null) return;
        m_segmentsUpdated = false;

        // Number of segments in the fade: 0.5 of 1024 gives 512. Below one there is no fade and
        // the colours stay as AddSegment wrote them.
        int n = (int)(fadeOutRange * m_segmentArraySize);
        if (n >= 1)
        {
            // Oldest first: once the ring has wrapped the oldest segment is the next one to be overwritten.
            int oldest = m_segmentCount <= m_segmentArraySize ? 0 : m_segmentCount % m_segmentArraySize;
            // Free slots count as already faded. With 1000 of 1024 used, k starts at 24, so the
            // oldest segment begins at 24/512 of its intensity; with 512 or fewer used, nothing
            // fades.
            int k = MathX.Max(0, m_segmentArraySize - m_segmentCount);
            for (int i = 0; k < n; i++, k++)
            {
                int s = (oldest + i) % m_segmentArraySize;
                int v = s * 4;
                float a0 = (float)k / n * m_values[s].X;
                float a1 = 1f / n + (float)k / n * m_values[s].Y;
                m_colors[v] = m_colors[v + 1] = new Color(0f, 0f, 0f, a0);
                m_colors[v + 2] = m_colors[v + 3] = new Color(0f, 0f, 0f, a1);
            }
        }
        m_mesh.Vertices = m_vertices;
        m_mesh.Normals = m_normals;
        m_mesh.Tangents = m_tangents;
        m_mesh.Colors = m_colors;
        m_mesh.RecalculateBounds();
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        if (!IsActiveAndEnabled || m_mesh == null) return;
        m_markCount = m_segmentCount = 0;
        // With all vertices at one point the quads have no area and draw nothing.
        Array.Clear(m_vertices);
        m_mesh.Vertices = m_vertices;
        m_mesh.RecalculateBounds();
    }

    /// <summary>Alpha of the four corners of ring slot <paramref name="slot"/> as last written (tests, tools).</summary>
    public Color GetSegmentColor(int slot, int corner) => m_colors[slot * 4 + corner];
    public Vector3 GetSegmentVertex(int slot, int corner) => m_vertices[slot * 4 + corner];
}
