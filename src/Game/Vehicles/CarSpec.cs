using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Vehicles;

/// <summary>What makes one car drive the way it does.</summary>
public sealed record CarSpec(string Name, Color Paint)
{
    /// <summary>The body's mass, kg; default 1300. Heavier accelerates, brakes and turns slower for the same forces.</summary>
    public float Mass = 1300f;
    /// <summary>The lower body box, metres wide, high and long; default 1.8 × 0.7 × 4.4. Its collider and the drawn panels follow it.</summary>
    public Vector3 BodySize = new(1.8f, 0.7f, 4.4f);
    /// <summary>The cabin on top of the body, metres long and high; default 2.3 and 0.55. It has a collider of its own.</summary>
    public float CabinLength = 2.3f, CabinHeight = 0.55f;
    /// <summary>
    /// Where the wheels sit, metres from the car's origin: half the track (left to right), the front and the rear
    /// axle along the car; default 0.78, 1.35 and -1.35. A wider track leans less; a longer wheelbase turns wider.
    /// </summary>
    public float HalfTrack = 0.78f, FrontAxle = 1.35f, RearAxle = -1.35f;
    /// <summary>The tyres, metres; default radius 0.33, width 0.24.</summary>
    public float WheelRadius = 0.33f, WheelWidth = 0.24f;
    /// <summary>
    /// The suspension: travel in metres (default 0.2), spring rate in N/m (default 35000) and damper in N s/m (default
    /// 3500). A stiffer spring rides higher and rolls less; more damper settles bumps sooner.
    /// </summary>
    public float SuspensionDistance = 0.2f, Spring = 35000f, Damper = 3500f;
    /// <summary>Which axles the motor drives (default the rear only) and whether the handbrake holds the rear wheels (default on).</summary>
    public bool FrontDrive, RearDrive = true, RearHandbrake = true;
    /// <summary>Draws red brake calipers at the wheels; off by default. Looks only.</summary>
    public bool Calipers;
    /// <summary>Sets the controller's tuning (<see cref="VehicleController"/>'s fields) on each car built from this record; by default nothing.</summary>
    public Action<VehicleController> Tune = _ => { };

    /// <summary>Height of the wheel centres (and the wheel colliders) above the car's origin at rest.</summary>
    public float WheelCenterHeight => WheelRadius + SuspensionDistance * 0.5f;
    /// <summary>Bottom of the drawn body.</summary>
    public float FloorHeight => WheelCenterHeight + 0.05f - 0.15f;
    /// <summary>Top of the drawn cabin.</summary>
    public float RoofHeight => FloorHeight + BodySize.Y + CabinHeight;
}
