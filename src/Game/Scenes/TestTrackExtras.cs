using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Vehicles.CarCatalogue;
using CityDrift.Game.Assets;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Scenes;

/// <summary>
/// Fits out TestTrack's cars and the tester's keys: the catalogue's extras on every car and effects on every ground;
/// on each car its telemetry table (Y shows and hides it, Shift+Y switches its columns), P to freeze it and let it go,
/// E to kick it upward, brake lights and a steering wheel seen through a clear cabin; the car switcher (Tab and
/// PageDown the next car, PageUp the previous one) with the car camera following the chosen car; T slow motion and
/// Backspace back to the first scene of the game.
/// </summary>
public static class TestTrackExtras
{
    public const KeyCode FirstSceneKey = KeyCode.Backspace;

    /// <summary>Returns the car switcher, with nothing chosen yet: the walk/drive switch chooses the first car.</summary>
    public static VehicleManager AddVehicleExtras(VehicleController[] cars, SceneObject cameraObject)
    {
        AddGroundEffects();
        foreach (var car in cars)
        {
            // Every car is ready to drive; the switcher hands the keyboard, the telemetry and the repair key to one.
            AddCarExtras(car, driven: true);
            car.SceneObject.AddComponent<VehicleTelemetry>().target = car;
            car.SceneObject.AddComponent<RigidbodyPause>();
            car.SceneObject.AddComponent<RigidbodyImpulse>();
            AddBrakeLightsAndWheel(car, Cars.First(s => s.Name == car.Name));
        }

        if (cameraObject.GetComponent<AudioListener>() == null) cameraObject.AddComponent<AudioListener>();
        var rig = cameraObject.AddComponent<VehicleCameraController>();
        rig.target = cars[0].Transform;
        rig.mode = VehicleCameraController.Mode.SmoothFollow;

        var manager = new SceneObject("VehicleManager").AddComponent<VehicleManager>();
        manager.vehicles = cars;
        manager.cameraController = rig;
        new SceneObject("SceneTools").AddComponent<SceneTools>().hotkeyReset = FirstSceneKey;
        return manager;
    }

    /// <summary>A red light bar across the tail, lit while braking, and a steering wheel at the driver's place under a see-through cabin.</summary>
    static void AddBrakeLightsAndWheel(VehicleController car, CarSpec model)
    {
        var visual = car.Transform.Find("Visual")!;
        var size = model.BodySize;
        var fx = car.SceneObject.AddComponent<VehicleVisualEffects>();
        var off = new Material(new Color(0.35f, 0.04f, 0.04f), lit: false, name: "BrakeLightOff");
        var bar = CarMeshes.Part("BrakeLights", visual, Primitives.Box(new Vector3(size.X * 0.7f, 0.1f, 0.04f)), off,
            new Vector3(0f, size.Y * 0.7f, -size.Z / 2f - 0.03f));
        fx.brakesRenderer = bar.GetComponent<MeshRenderer>();
        fx.brakesOffMaterial = off;
        fx.brakesOnMaterial = new Material(new Color(1f, 0.12f, 0.08f), lit: false, name: "BrakeLightOn");

        if (visual.Find("Cabin")?.GetComponent<MeshRenderer>() is { } cabin)
            cabin.Material = new Material(new Color(0.12f, 0.16f, 0.2f, 0.35f), name: "ClearGlass");
        // Its column along its own z, so that turning it about z spins it in its plane.
        var wheel = new SceneObject("SteeringWheel", visual);
        wheel.Transform.LocalPosition = new Vector3(-0.38f, size.Y + 0.2f, -size.Z * 0.06f + model.CabinLength / 2f - 0.45f);
        wheel.Transform.LocalRotation = VecX.Euler(-25f, 0f, 0f);
        var dark = new Material(new Color(0.12f, 0.12f, 0.13f), name: "WheelRim");
        CarMeshes.Part("Rim", wheel.Transform, Primitives.Cylinder(0.19f, 0.03f, 18), dark, Vector3.Zero, VecX.Euler(90f, 0f, 0f));
        CarMeshes.Part("Spoke", wheel.Transform, Primitives.Box(new Vector3(0.36f, 0.04f, 0.04f)), dark, new Vector3(0f, 0f, -0.02f));
        CarMeshes.Part("Mark", wheel.Transform, Primitives.Box(new Vector3(0.06f, 0.06f, 0.05f)),
            new Material(new Color(1f, 0.8f, 0.1f), lit: false, name: "WheelMark"), new Vector3(0f, 0.18f, -0.02f));
        fx.steeringWheel = wheel.Transform;
    }
}
