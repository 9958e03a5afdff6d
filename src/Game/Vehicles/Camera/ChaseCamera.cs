/*
 * Eases the camera each LateUpdate toward a point behind and above the target, then turns it
 * straight at the target without smoothing.
 */
using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>A plain camera that trails the car; the vehicle camera replaces it later.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f, height = 2.6f, lookHeight = 1f, smoothing = 6f;

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var t = target!;
        var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        // A target pointing straight up or down has no level heading, and normalising a zero
        // vector gives NaN, so the camera's own forward is used.
        if (flat.LengthSquared() < 1e-4f) flat = Transform.Forward;
        var want = t.Position - Vector3.Normalize(flat) * distance + VecX.Up * height;
        float k = 1f - MathF.Exp(-smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(t.Position + VecX.Up * lookHeight);
    }
}
