using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>What makes one car drive the way it does.</summary>
public sealed record CarSpec(string Name, Color Paint)
{
    public float Mass = 1300f;
    public Vector3 BodySize = new(1.8f, 0.7f, 4.4f);
    public float CabinLength = 2.3f, CabinHeight = 0.55f;
    public float HalfTrack = 0.78f, FrontAxle = 1.35f, RearAxle = -1.35f;
    public float WheelRadius = 0.33f, WheelWidth = 0.24f;
    public float SuspensionDistance = 0.2f, Spring = 35000f, Damper = 3500f;
    public bool FrontDrive, RearDrive = true, RearHandbrake = true;
    public bool Calipers;
    public Action<VehicleController> Tune = _ => { };

    /// <summary>Height of the wheel centres (and the wheel colliders) above the car's origin at rest.</summary>
    public float WheelCenterHeight => WheelRadius + SuspensionDistance * 0.5f;
    /// <summary>Bottom of the drawn body.</summary>
    public float FloorHeight => WheelCenterHeight + 0.05f - 0.15f;
    /// <summary>Top of the drawn cabin.</summary>
    public float RoofHeight => FloorHeight + BodySize.Y + CabinHeight;
}
