using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>
/// One way of placing the car camera. The controller owns one of each kind and drives the current one after
/// every frame.
/// </summary>
[DeepCopy]
public abstract class CameraMode
{
    public KeyCode hotKey = KeyCode.None;
    [NotCopied] public VehicleCameraController? controller;

    public virtual void SetViewConfig(VehicleViewConfig? viewConfig) { }
    public virtual void Initialize(Transform self) { }
    public virtual void OnEnable(Transform self, Transform? target, Vector3 targetOffset) { }
    public virtual void Reset(Transform self, Transform? target, Vector3 targetOffset) { }
    public virtual void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime) { }
    public virtual void OnDisable(Transform self, Transform? target, Vector3 targetOffset) { }
    /// <summary>The game itself put the target somewhere new: take the settled place at once, with no sweep.</summary>
    internal virtual void Snap(Transform self, Transform? target, Vector3 targetOffset) { }

    /// <summary>0 for a missing axis name, otherwise the axis value.</summary>
    public static float GetInputForAxis(string? axisName) =>
        string.IsNullOrEmpty(axisName) ? 0f : Input.GetAxis(axisName);

    /// <summary>
    /// Share of the way to close in one frame for a smoothing rate per second: the same path whatever the frame
    /// rate, where rate × dt would close more per second in long frames than in short ones.
    /// </summary>
    internal static float Damp(float rate, float deltaTime) =>
        rate <= 0f || deltaTime <= 0f ? 0f : 1f - MathF.Exp(-rate * deltaTime);

    /// <summary>b - a wrapped into (-180, 180].</summary>
    internal static float AngleDelta(float a, float b) => MathX.DeltaAngle(a, b);

    /// <summary>The horizontal part of a direction, normalised; zero when too short.</summary>
    internal static Vector3 Flattened(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized();

    /// <summary>A pitch read back from a rotation in [0, 360) turned into (-180, 180].</summary>
    internal static float Signed(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>The camera on the rig itself, or the first one below it.</summary>
    internal static Camera? FindCamera(Transform self) =>
        self.GetComponent<Camera>() ?? self.GetComponentInChildren<Camera>(true);

    /// <summary>Near-plane half height plus a margin: the sphere that keeps the near plane out of walls.</summary>
    internal static float NearPlaneRadius(Camera camera, float margin) =>
        camera.NearClipPlane * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) + margin;

    /// <summary>Moves the near plane between its saved value and the one at the narrowest view.</summary>
    internal static void AdjustNearPlane(Camera camera, float minFov, float maxFov, float savedNear, float nearAtMinFov)
    {
        float t = minFov == maxFov ? 0f : MathX.Clamp01((camera.FieldOfView - maxFov) / (minFov - maxFov));
        camera.NearClipPlane = MathX.Lerp(savedNear, nearAtMinFov, t);
    }
}
