using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Vehicles.CarCatalogue;

namespace CityDrift.Game.Scenes;

/// <summary>
/// Fits out TestTrack's cars: the catalogue's extras on every car and effects on every ground, the telemetry table on
/// the driven one (Y shows and hides it, Shift+Y switches its columns), and the car camera.
/// </summary>
public static class TestTrackExtras
{
    public static void AddVehicleExtras(VehicleController driven, SceneObject cameraObject)
    {
        AddGroundEffects();
        foreach (var root in Runtime.Roots)
            if (root.GetComponent<VehicleController>() is { } car) AddCarExtras(car, car == driven);

        driven.SceneObject.AddComponent<VehicleTelemetry>().target = driven;

        if (cameraObject.GetComponent<AudioListener>() == null) cameraObject.AddComponent<AudioListener>();
        var rig = cameraObject.AddComponent<VehicleCameraController>();
        rig.target = driven.Transform;
        rig.mode = VehicleCameraController.Mode.SmoothFollow;
    }
}
