using System.Numerics;

namespace CityDrift.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    int version;
    /// <summary>Set by physics on objects whose drawn pose runs between physics steps.</summary>
    internal IDrawnPose? drawnPose;

    /// <summary>Bumped on every write of this transform's own pose; physics uses it to notice moves.</summary>
    public int Version => version;

    /// <summary>Static colliders on this object and below it: a pose written here moves them, and physics is told.</summary>
    internal int staticsBelow;
    /// <summary>Physics has been told of a write here and not yet looked.</summary>
    internal bool staticsMoved;

    void Moved()
    {
        version++;
        if (staticsBelow > 0 && !staticsMoved) PhysicsWorld.StaticsMoved(this);
    }

    /// <summary>Sum of the versions of this transform and its parents: changes whenever the world pose may have.</summary>
    public int HierarchyVersion
    {
        get
        {
            int v = 0;
            for (var t = this; t != null; t = t.parent) v = unchecked(v * 31 + t.version);
            return v;
        }
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Moved(); }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World Euler angles (pitch, yaw, roll) in degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => VecX.ToEuler(Rotation);
        set => Rotation = VecX.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => VecX.ToEuler(localRotation);
        set => LocalRotation = VecX.Euler(value);
    }

    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(VecX.Forward, Rotation);
        set => Rotation = VecX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(VecX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(VecX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = localPosition + Vector3.Transform(localScale * p, localRotation);
        return parent == null ? v : parent.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (parent != null) p = parent.InverseTransformPoint(p);
        var v = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Direction including scale.</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var r = Vector3.Transform(localScale * v, localRotation);
        return parent == null ? r : parent.TransformVector(r);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        if (parent != null) v = parent.InverseTransformVector(v);
        var r = Vector3.Transform(v, Quaternion.Inverse(localRotation));
        return new Vector3(Div(r.X, localScale.X), Div(r.Y, localScale.Y), Div(r.Z, localScale.Z));
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? m : m * parent.LocalToWorld;
        }
    }

    // --- The pose to draw -------------------------------------------------------------------------------------
    // Physics and game logic see the stepped pose above; what is drawn and what the cameras follow is the pose
    // interpolated between the last two physics steps, for every object and its children.

    void DrawnLocal(out Vector3 p, out Quaternion q)
    {
        if (drawnPose == null || !drawnPose.DrawnLocalPose(out p, out q))
        {
            p = localPosition;
            q = localRotation;
        }
    }

    /// <summary>World matrix to draw with: as <see cref="LocalToWorld"/>, with interpolated physics poses.</summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            DrawnLocal(out var p, out var q);
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            return parent == null ? m : m * parent.DrawnLocalToWorld;
        }
    }

    /// <summary>World position to draw and to follow with a camera.</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            DrawnLocal(out var p, out _);
            return parent == null ? p : parent.DrawnTransformPoint(p);
        }
    }

    /// <summary>World rotation to draw and to follow with a camera.</summary>
    public Quaternion DrawnRotation
    {
        get
        {
            DrawnLocal(out _, out var q);
            return parent == null ? q : Quaternion.Normalize(parent.DrawnRotation * q);
        }
    }

    public Vector3 DrawnForward => Vector3.Transform(VecX.Forward, DrawnRotation);

    public Vector3 DrawnTransformPoint(Vector3 v)
    {
        DrawnLocal(out var p, out var q);
        var w = p + Vector3.Transform(localScale * v, q);
        return parent == null ? w : parent.DrawnTransformPoint(w);
    }

    public Vector3 DrawnTransformDirection(Vector3 d) => Vector3.Transform(d, DrawnRotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = VecX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (worldSpace) Rotation = VecX.AngleAxis(degrees, axis) * Rotation;
        else LocalRotation = localRotation * VecX.AngleAxis(degrees, axis);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VecX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = VecX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents, keeping the world pose unless <paramref name="worldPositionStays"/> is false.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) { Log.Warning($"Cannot parent '{Name}' under its own child"); return; }

        Vector3 wp = Position, ws = LossyScale;
        Quaternion wr = Rotation;
        var old = parent;
        old?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (staticsBelow != 0)
        {
            for (var t = old; t != null; t = t.parent) t.staticsBelow -= staticsBelow;
            for (var t = newParent; t != null; t = t.parent) t.staticsBelow += staticsBelow;
        }
        if (worldPositionStays)
        {
            LocalRotation = newParent == null ? wr : Quaternion.Inverse(newParent.Rotation) * wr;
            LocalPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        else Moved();
        SceneObject.OnReparented(this, old);
    }

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Path of object names from the scene root, for example "Canvas/MainPanel/Play".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    internal void CopyLocalFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        Moved();
    }
}

/// <summary>Gives the local pose an object is drawn at between physics steps; false draws the stepped pose.</summary>
internal interface IDrawnPose
{
    bool DrawnLocalPose(out Vector3 position, out Quaternion rotation);
}
