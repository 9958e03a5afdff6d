using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Assets;

/// <summary>
/// The walking character's figure made in code: legs, body, arms and head on pivots, with <see cref="FigurePose"/>
/// bending them by the animation parameters "crouch", "run", "sprint" and "air". The feet stand at the parent's
/// origin and the figure is 1.8 metres tall, facing +z.
/// </summary>
public static class CharacterFigure
{
    public const float HipHeight = 0.92f, LegLength = 0.9f, TorsoLength = 0.62f, ArmLength = 0.68f, HeadRadius = 0.15f;

    public static FigurePose Build(Transform parent, Color shirt, Color trousers, Color skin)
    {
        var shirtMat = new Material(shirt, name: "Shirt");
        var trouserMat = new Material(trousers, name: "Trousers");
        var skinMat = new Material(skin, name: "Skin");
        var shoeMat = new Material(new Color(0.12f, 0.1f, 0.09f), name: "Shoes");

        var root = new SceneObject("Figure", parent).Transform;
        var pose = root.SceneObject.AddComponent<FigurePose>();

        // Everything above the legs hangs from the hips, so crouching lowers it as one.
        var hips = Pivot("Hips", root, new Vector3(0f, HipHeight, 0f));
        var torso = Pivot("Torso", hips, Vector3.Zero);
        Piece("Body", torso, Primitives.Box(new Vector3(0.42f, TorsoLength, 0.24f)), shirtMat, new Vector3(0f, TorsoLength / 2f, 0f));
        Piece("Belt", torso, Primitives.Box(new Vector3(0.44f, 0.07f, 0.26f)), shoeMat, new Vector3(0f, 0.03f, 0f));
        var neck = Pivot("Neck", torso, new Vector3(0f, TorsoLength, 0f));
        Piece("Head", neck, Primitives.Sphere(HeadRadius, 10, 16), skinMat, new Vector3(0f, 0.06f + HeadRadius, 0f));
        // A nose shows which way the figure faces, from the camera and from the map.
        Piece("Nose", neck, Primitives.Box(new Vector3(0.05f, 0.05f, 0.06f)), skinMat, new Vector3(0f, 0.2f, HeadRadius + 0.01f));

        Transform Arm(string side, float x)
        {
            var shoulder = Pivot(side + "Arm", torso, new Vector3(x, TorsoLength - 0.06f, 0f));
            Piece(side + "Sleeve", shoulder, Primitives.Box(new Vector3(0.13f, ArmLength * 0.55f, 0.13f)), shirtMat, new Vector3(0f, -ArmLength * 0.275f, 0f));
            Piece(side + "Forearm", shoulder, Primitives.Box(new Vector3(0.1f, ArmLength * 0.45f, 0.1f)), skinMat, new Vector3(0f, -ArmLength * 0.775f, 0f));
            return shoulder;
        }

        Transform Leg(string side, float x)
        {
            var hip = Pivot(side + "Leg", hips, new Vector3(x, 0f, 0f));
            Piece(side + "Thigh", hip, Primitives.Box(new Vector3(0.16f, LegLength - 0.08f, 0.17f)), trouserMat, new Vector3(0f, -(LegLength - 0.08f) / 2f, 0f));
            Piece(side + "Shoe", hip, Primitives.Box(new Vector3(0.15f, 0.08f, 0.27f)), shoeMat, new Vector3(0f, -LegLength + 0.04f, 0.05f));
            return hip;
        }

        pose.hips = hips;
        pose.torso = torso;
        pose.leftArm = Arm("Left", -0.28f);
        pose.rightArm = Arm("Right", 0.28f);
        pose.leftLeg = Leg("Left", -0.11f);
        pose.rightLeg = Leg("Right", 0.11f);
        return pose;
    }

    /// <summary>A flat arrow over the character on <paramref name="layer"/>, for a map camera looking straight down.</summary>
    public static SceneObject MinimapMarker(Transform parent, int layer, Color color)
    {
        var o = new SceneObject("MinimapMarker", parent);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var mat = new Material(color, lit: false, name: "Marker");
        // The wedge's slope rises toward +z; laid flat and scaled it reads as a pointer from above.
        var body = Piece("Shaft", o.Transform, Primitives.Box(new Vector3(0.7f, 0.1f, 1.6f)), mat, new Vector3(0f, 0f, -0.3f));
        body.Layer = layer;
        var tip = Piece("Tip", o.Transform, Primitives.Box(new Vector3(0.5f, 0.1f, 0.5f)), mat, new Vector3(0f, 0f, 0.7f), VecX.Euler(0f, 45f, 0f));
        tip.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        tip.Layer = layer;
        return o;
    }

    static Transform Pivot(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    static SceneObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return o;
    }
}

/// <summary>
/// Bends the figure's pivots by the animation parameters on the character: a walking swing while "run", a longer,
/// quicker one leaning forward while "sprint", lowered hips and bent legs while "crouch", and tucked legs with
/// raised arms while "air". Each pose is eased toward, so changes are quick but not instant.
/// </summary>
public sealed class FigurePose : Behaviour
{
    public Transform? hips, torso, leftArm, rightArm, leftLeg, rightLeg;
    /// <summary>The parameters; found on the character above the figure when not set.</summary>
    public Animator? animator;
    /// <summary>Steps per second of the walking swing, and while sprinting.</summary>
    public float walkRate = 9f, sprintRate = 13f;
    /// <summary>How fast the pose follows a change of parameters, per second.</summary>
    public float blend = 12f;

    float phase, swing, lean, crouch, air;

    public float HipsDrop => crouch * 0.38f;

    protected override void Start() => animator ??= GetComponentInParent<Animator>();

    protected override void Update()
    {
        bool run = false, sprint = false, crouching = false, airborne = false;
        if (animator.Alive())
        {
            run = animator!.GetBool("run");
            sprint = animator.GetBool("sprint");
            crouching = animator.GetBool("crouch");
            airborne = animator.GetBool("air");
        }
        float dt = Time.DeltaTime;
        float k = 1f - MathF.Exp(-blend * dt);
        swing = MathX.LerpUnclamped(swing, airborne ? 0f : sprint ? 50f : run ? 30f : 0f, k);
        lean = MathX.LerpUnclamped(lean, sprint ? 14f : crouching ? 22f : 0f, k);
        crouch = MathX.LerpUnclamped(crouch, crouching ? 1f : 0f, k);
        air = MathX.LerpUnclamped(air, airborne ? 1f : 0f, k);
        if (run || sprint) phase += (sprint ? sprintRate : walkRate) * dt;

        float s = MathF.Sin(phase) * swing;
        // Crouching bends the legs forward as if at the knee and lowers everything they carry.
        float legBend = -crouch * 55f - air * 35f;
        Set(leftLeg, VecX.Euler(s + legBend, 0f, 0f));
        Set(rightLeg, VecX.Euler(-s + legBend, 0f, 0f));
        Set(leftArm, VecX.Euler(-s - air * 60f, 0f, -air * 40f));
        Set(rightArm, VecX.Euler(s - air * 60f, 0f, air * 40f));
        Set(torso, VecX.Euler(lean, 0f, 0f));
        if (hips.Alive()) hips!.LocalPosition = new Vector3(0f, CharacterFigure.HipHeight - HipsDrop, 0f);
    }

    static void Set(Transform? t, Quaternion q)
    {
        if (t.Alive()) t!.LocalRotation = q;
    }
}
