using CityDrift.Engine;
using CityDrift.Game.Vehicles;

namespace CityDrift.Game.Gameplay;

// Walking and driving: getting in and out, the drive buttons, fuel, nitro and the ramp.
public sealed partial class GameManager
{
    public void ActiveCar()
    {
        var car = CarOf(Trigger_Car);
        if (car == null)
        {
            Log.Warning("No car to get into");
            return;
        }
        car.DriveCar();
        SwitchToDriving(car);
        Ismobile = true;
        StartRoutine(MobileActive());
        Ads?.SowInterstialGamePlayNew();
        GameAnalytics.Event("Car_Door_Active");
    }

    public void InactiveCar()
    {
        var car = CarOf(Trigger_Car);
        if (car == null)
        {
            Log.Warning("No car to get out of");
            return;
        }
        car.ExitCar();
        if (_vehicleCameraController.Alive()) _vehicleCameraController!.target = null;
        SetActivatorPlayer(Person.Alive() ? Person!.Transform : null);
        Show(DoorExit, false);
        Show(CarControls, false);
        Show(CarCamera, false);
        SetCameraMode(VehicleCameraController.Mode.AttachTo);
        Show(CharacterControls, true);
        Show(CharacterCamera, true);
        // The character stands where the car carried it.
        if (Person.Alive()) Person!.Transform.SetParent(null, true);
        Ismobile = false;
        // Ends the offer cycle, and with it any mission countdown or loading wait.
        StopAllRoutines();
        Ads?.SowInterstialGamePlayNew();
        GameAnalytics.Event("Car_door_Inactive");
    }

    /// <summary>Camera, HUD and seat for driving <paramref name="car"/>.</summary>
    void SwitchToDriving(PickCar car)
    {
        var t = car.Transform;
        if (_vehicleCameraController.Alive()) _vehicleCameraController!.target = t;
        SetActivatorPlayer(t);
        Show(DoorEnter, false);
        Show(CarControls, true);
        Show(CarCamera, true);
        SetCameraMode(VehicleCameraController.Mode.SmoothFollow);
        Show(CharacterControls, false);
        Show(CharacterCamera, false);
        Show(DoorExit, true);
        // Carried with the car at the offset where it stood.
        if (Person.Alive() && car.Sit.Alive()) Person!.Transform.SetParent(car.Sit!.Transform, true);
    }

    // The drive flags stay on the car's input until the matching button is released.
    public void LeftButton(bool pressed) { if (DriveInput is { } i) i.leftPressed = pressed; }
    public void RightButton(bool pressed) { if (DriveInput is { } i) i.rightPressed = pressed; }
    public void RaceButton(bool pressed) { if (DriveInput is { } i) i.throttlePressed = pressed; }
    public void BrakeButton(bool pressed) { if (DriveInput is { } i) i.brakePressed = pressed; }
    public void HandBrakeButton(bool pressed) { if (DriveInput is { } i) i.handbrakePressed = pressed; }
    public void ResteButton() { if (DriveInput is { } i) i.m_doReset = true; }

    VehicleStandardInput? DriveInput => Trigger_Car.Alive() ? Trigger_Car!.GetComponent<VehicleStandardInput>() : null;

    /// <summary>
    /// Switches to the next car of the list. While a car is driven, the next one takes its place, heading and speed
    /// and is driven from then on: the controls, the fuel gauge and the nitro act on it, and the character and the
    /// camera go with it. The camera mode and the get-out button stay as they are.
    /// </summary>
    public void CaneCAr()
    {
        if (Players.Length == 0) return;
        index++;
        if (index >= Players.Length) index = 0;
        var next = Players[index];
        var driven = Ismobile ? CarOf(Trigger_Car) : null;
        if (driven != null && next.Alive() && next != driven.SceneObject && CarOf(next) is { } car)
        {
            TakeOver(driven, car);
            return;
        }
        foreach (var p in Players) Show(p, false);
        Show(next, true);
        if (_vehicleCameraController.Alive() && next.Alive()) _vehicleCameraController!.target = next.Transform;
    }

    void TakeOver(PickCar from, PickCar to)
    {
        var oldBody = from.GetComponent<Rigidbody>();
        var pose = (at: from.Transform.Position, turn: from.Transform.Rotation);
        var motion = oldBody != null ? (oldBody.Velocity, oldBody.AngularVelocity) : (System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var oldInput = from.GetComponent<VehicleStandardInput>();
        var newInput = to.GetComponent<VehicleStandardInput>();

        from.NitroParticle_Off();
        from.ExitCar();
        // The old car leaves the world, as a car given up for an offer does.
        foreach (var p in Players) Show(p, false);
        Show(from.SceneObject, false);
        TakeSpotOf(from.SceneObject, to.SceneObject);
        Show(to.SceneObject, true);
        to.Transform.Position = pose.at;
        to.Transform.Rotation = pose.turn;
        Trigger_Car = to.SceneObject;
        to.DriveCar();
        if (to.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = motion.Item1;
            body.AngularVelocity = motion.Item2;
        }
        // The buttons held now hold on the new car.
        if (oldInput != null && newInput != null)
        {
            (newInput.leftPressed, newInput.rightPressed, newInput.throttlePressed, newInput.brakePressed, newInput.handbrakePressed) =
                (oldInput.leftPressed, oldInput.rightPressed, oldInput.throttlePressed, oldInput.brakePressed, oldInput.handbrakePressed);
            oldInput.leftPressed = oldInput.rightPressed = oldInput.throttlePressed = oldInput.brakePressed = oldInput.handbrakePressed = false;
        }
        if (Nitro) to.NitroParticle_On();

        if (_vehicleCameraController.Alive()) _vehicleCameraController!.target = to.Transform;
        SetActivatorPlayer(to.Transform);
        if (Person.Alive() && to.Sit.Alive()) Person!.Transform.SetParent(to.Sit!.Transform, true);
    }

    /// <summary>
    /// A car leaving the world stands where the car taking over from it stood: a city parked car comes back on when
    /// the player is near, and where it was left it would come back inside the new one.
    /// </summary>
    static void TakeSpotOf(SceneObject? leaving, SceneObject taking)
    {
        if (!leaving.Alive() || leaving == taking) return;
        leaving!.Transform.Position = taking.Transform.Position;
        leaving.Transform.Rotation = taking.Transform.Rotation;
    }

    public void FuelConsume(bool pressed) => IsFuelConsume = pressed;

    public void FuelFillin()
    {
        var car = CarOf(Trigger_Car);
        if (car != null)
        {
            Time.TimeScale = 1f;
            car.FuelValue = 1f;
        }
        Show(FuelFill_Panel, false);
        Ads?.SowInterstialGamePlayNew();
        GameAnalytics.Event("Fuel_filling_button");
    }

    public void NitroButton(bool pressed)
    {
        Nitro = pressed;
        var car = CarOf(Trigger_Car);
        if (car == null) return;
        if (pressed) car.NitroParticle_On();
        else car.NitroParticle_Off();
    }

    /// <summary>Counts down to "AD"; the press after it asks for an interstitial and starts again at 5.</summary>
    public void NitroAd()
    {
        if (nitroAd == 0)
        {
            nitroAd = 5;
            Ads?.SowInterstialGamePlayNew();
            SetText(nitroAd_Text, Num(nitroAd));
        }
        else if (nitroAd == 1)
        {
            nitroAd = 0;
            SetText(nitroAd_Text, "AD");
            Log.Info("nitroAd if :" + Num(nitroAd));
        }
        else
        {
            nitroAd--;
            SetText(nitroAd_Text, Num(nitroAd));
            Log.Info("nitroAd :" + Num(nitroAd));
        }
    }

    public void PlaceRamp() => CarOf(Trigger_Car)?.PlaceRamp();

    static PickCar? CarOf(SceneObject? car) => car.Alive() ? car!.GetComponent<PickCar>() : null;

    void SetCameraMode(VehicleCameraController.Mode mode)
    {
        var cam = CarCamera.Alive() ? CarCamera!.GetComponent<VehicleCameraController>() : null;
        if (cam != null) cam.mode = mode;
    }
}
