using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Glues the camera to a point of the car, normally the driver's seat.</summary>
[DeepCopy]
public sealed class CameraAttachTo : CameraMode
{
    public Transform? attachTarget;

    public override void SetViewConfig(VehicleViewConfig? viewConfig) => attachTarget = viewConfig?.driverView;

    public override void Update(Transform self, Transform? target, Vector3 targetOffset, float deltaTime)
    {
        var reference = attachTarget.Alive() ? attachTarget : target;
        if (!reference.Alive()) return;
        self.SetPositionAndRotation(reference!.DrawnPosition, reference.DrawnRotation);
    }
}
