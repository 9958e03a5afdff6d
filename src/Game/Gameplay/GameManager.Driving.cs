using CityDrift.Engine;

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

    /// <summary>Switches to the next car of the list; only the camera follows it.</summary>
    public void CaneCAr()
    {
        if (Players.Length == 0) return;
        index++;
        if (index >= Players.Length) index = 0;
        foreach (var p in Players) Show(p, false);
        Show(Players[index], true);
        if (_vehicleCameraController.Alive() && Players[index].Alive()) _vehicleCameraController!.target = Players[index].Transform;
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
