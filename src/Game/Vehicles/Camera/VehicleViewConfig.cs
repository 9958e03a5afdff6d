using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>Per-car tuning of the car camera's modes.</summary>
public sealed class VehicleViewConfig : Behaviour
{
    public Transform? lookAtPoint;
    public Transform? driverView;
    public float viewDistance = 10f;
    public float viewHeight = 3.5f;
    public float viewDamping = 3f;
    public float viewMinDistance = 3.8f;
    public float viewMinHeight;
    /// <summary>Mean size of the car's box, measured when it wakes.</summary>
    public float targetDiameter { get; private set; }

    protected override void Awake()
    {
        var box = new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) box.Encapsulate(r.Bounds);
        var size = box.Size;
        targetDiameter = (size.X + size.Y + size.Z) / 3f;
    }
}
