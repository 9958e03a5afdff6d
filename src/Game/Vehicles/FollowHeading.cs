using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>Steers a car toward a fixed compass heading, on top of the steering it already has.</summary>
// After the standard input, which overwrites the steering that this adds to; before the controller.
[UpdateOrder(VehicleStandardInput.Order + 1)]
public sealed class FollowHeading : Behaviour
{
    [Range(-180f, 180f)] public float heading;
    VehicleController? m_vehicle;

    protected override void OnEnable() => m_vehicle = GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (m_vehicle == null) return;
        float d = heading - Transform.EulerAngles.Y;
        d = MathX.Clamp(d - 360f * MathF.Floor(d / 360f), 0f, 360f);
        if (d > 180f) d -= 360f;
        float add = MathX.Clamp(d / m_vehicle.maxSteerAngle, -1f, 1f);
        // A zero steering lock gives 0 / 0: steer nothing rather than feed NaN to the car.
        if (!float.IsNaN(add)) m_vehicle.steerInput += add;
    }
}
