/*
 * Exercises GameManager's car side: getting in and out, the drive buttons, fuel, the nitro ad
 * counter and changing cars. The earlier tests use the scene made by Play.Build and call the
 * manager's button methods directly, with recorded analytics and ad requests to count against. The
 * later ones load the full city through City and press keys and on-screen buttons, because they
 * depend on driving and on cars placed in the scene. Several of them rest on Trigger_Car, the car
 * the manager's actions apply to, following the player from one car to the next.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class GetInAndDriveTests
{
    [Fact]
    public void Getting_in_carries_the_character_and_getting_out_leaves_it_where_the_car_took_it()
    {
        var p = Play.Build();
        var gm = p.Gm;
        var walker = gm.Person!;
        walker.Transform.Position = Play.SpawnA + new Vector3(-2f, 0f, 0f);
        // Both records are emptied before getting in, so the exact lists and counts below hold
        // just what entering and leaving the car add.
        Analytics.Clear();
        p.Ads!.Calls.Clear();

        p.GetIn();
        var pick = p.CarA.GetComponent<PickCar>()!;
        Assert.False(p.CarA.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(p.CarA.GetComponent<VehicleController>()!.Enabled);
        Assert.Same(pick.Sit!.Transform, walker.Transform.Parent);
        Assert.Same(p.CarA.Transform, gm._vehicleCameraController!.target);
        Assert.Same(p.CarA.Transform, gm._distanceActivator!.player);
        Assert.Equal(VehicleCameraController.Mode.SmoothFollow, gm.CarCamera!.GetComponent<VehicleCameraController>()!.mode);
        Assert.True(gm.CarControls!.ActiveSelf && gm.CarCamera.ActiveSelf && gm.DoorExit!.ActiveSelf);
        Assert.False(gm.DoorEnter!.ActiveSelf || gm.CharacterControls!.ActiveSelf || gm.CharacterCamera!.ActiveSelf);
        Assert.True(gm.Ismobile);
        Assert.Equal(new[] { "Car_Door_Active" }, Analytics.Sent);
        Assert.Equal(1, p.Requests("ShowInterstitial_GamePlayNew"));

        // The character rides along at the offset where it stood.
        Vector3 offset = walker.Transform.Position - p.CarA.Transform.Position;
        // The offset is a plain world-space difference. As the character hangs from the car's
        // seat, it would swing round with a turned car, so the check needs the car to end the
        // drive facing as it did at the start.
        p.DriveTo(new Vector3(30f, 0.1f, 40f));
        Vector3 carried = walker.Transform.Position;
        Assert.True(Vector3.Distance(carried - p.CarA.Transform.Position, offset) < 0.05f, $"offset {carried - p.CarA.Transform.Position}");

        gm.InactiveCar();
        Assert.Null(walker.Transform.Parent);
        // Taking the character off the seat must keep its world position; if its local position
        // were kept instead, it would jump to somewhere near the scene's origin.
        Assert.True(Vector3.Distance(carried, walker.Transform.Position) < 1e-3f);
        Assert.True(p.CarA.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(gm._vehicleCameraController.target);
        Assert.Same(walker.Transform, gm._distanceActivator.player);
        Assert.Equal(VehicleCameraController.Mode.AttachTo, gm.CarCamera.GetComponent<VehicleCameraController>()!.mode);
        Assert.False(gm.CarControls.ActiveSelf || gm.CarCamera.ActiveSelf || gm.DoorExit.ActiveSelf);
        Assert.True(gm.CharacterControls.ActiveSelf && gm.CharacterCamera.ActiveSelf);
        Assert.False(gm.Ismobile);
        Assert.Same(p.CarA, gm.Trigger_Car); // the parked car stays the trigger car
        Assert.Equal(new[] { "Car_Door_Active", "Car_door_Inactive" }, Analytics.Sent);
        Assert.Equal(2, p.Requests("ShowInterstitial_GamePlayNew"));
    }

    [Fact]
    public void Drive_buttons_set_the_flags_on_the_car_and_the_car_drives()
    {
        var p = Play.Build();
        p.GetIn();
        var input = p.CarA.GetComponent<VehicleStandardInput>()!;
        var gm = p.Gm;
        // The buttons take a pressed state and leave it on the car's input component until a call
        // with false, so the throttle stays down through the two seconds of driving.
        gm.RaceButton(true);
        gm.LeftButton(true);
        Assert.True(input.throttlePressed && input.leftPressed);
        p.Scaled(2f);
        Assert.True(p.CarA.GetComponent<VehicleController>()!.speed > 3f, "the throttle button drives the car");
        gm.RaceButton(false);
        gm.LeftButton(false);
        gm.RightButton(true);
        gm.BrakeButton(true);
        gm.HandBrakeButton(true);
        Assert.True(input.rightPressed && input.brakePressed && input.handbrakePressed);
        Assert.False(input.throttlePressed || input.leftPressed);
        gm.ResteButton();
        Assert.True(input.m_doReset);
    }

    [Fact]
    public void Fuel_burns_per_frame_while_the_pedal_is_held_and_refuelling_fills_up_and_restores_time()
    {
        var p = Play.Build();
        var gm = p.Gm;
        var gauge = gm.FuelFill!.GetComponent<Image>()!;
        // Switched on before there is a car and never repeated, so the burning measured after
        // getting in also shows that the flag was kept from here.
        gm.FuelConsume(true);
        p.Real(1f);
        Assert.Equal(0.5f, gauge.FillAmount); // no car reached yet: the gauge keeps its value, nothing burns

        p.GetIn();
        var pick = p.CarA.GetComponent<PickCar>()!;
        // Frames are counted instead of seconds because the burn is a fixed amount per frame.
        // After these 2000 the level has reached zero or sits at most 0.0005 below it, yet the
        // panel is still hidden and time runs normally; the panel and the 0.2 time scale arrive
        // with the next frame.
        for (int i = 0; i < 2000; i++) p.Frame();
        Assert.InRange(pick.FuelValue, -0.0005f, 0f);
        Assert.False(gm.FuelFill_Panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        p.Frame();
        Assert.True(gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0f, gauge.FillAmount); // the gauge clamps the small negative level

        gm.FuelConsume(false);
        // Letting go of the pedal stops the burn but must not undo the empty state: the panel
        // stays open and time stays slow until the tank is refilled.
        float level = pick.FuelValue;
        p.Real(1f);
        Assert.Equal(level, pick.FuelValue);
        Assert.True(gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);

        Analytics.Clear();
        p.Ads!.Calls.Clear();
        // With 0 in place of the panel's 0.2, refuelling passes only if it writes 1 outright,
        // whatever value it finds.
        Time.TimeScale = 0f; // whoever wrote it last
        gm.FuelFillin();
        Assert.Equal(1f, pick.FuelValue);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.FuelFill_Panel.ActiveSelf);
        Assert.Equal(1, p.Requests("ShowInterstitial_GamePlayNew"));
        Assert.Equal(new[] { "Fuel_filling_button" }, Analytics.Sent);
        p.Frame();
        Assert.Equal(1f, gauge.FillAmount);
    }

    [Fact]
    public void Nitro_ad_counter_asks_for_an_interstitial_on_every_sixth_press()
    {
        var p = Play.Build();
        p.Ads!.Calls.Clear();
        using var log = Log.Capture();
        var labels = new List<string>();
        var requests = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            p.Gm.NitroAd();
            labels.Add(p.Gm.nitroAd_Text!.Value);
            requests.Add(p.Requests("ShowInterstitial_GamePlayNew"));
        }
        // Presses one to four count the label down from 4 to 1 and the fifth shows "AD" without
        // requesting anything. The sixth makes the request and puts the label back to 5, so the
        // seventh shows 4 again. Twelve presses cover two full rounds, which proves the counter
        // resets properly.
        Assert.Equal(new[] { "4", "3", "2", "1", "AD", "5", "4", "3", "2", "1", "AD", "5" }, labels);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2 }, requests);
        Assert.Contains("nitroAd if :0", log.Lines);
        Assert.Contains("nitroAd :4", log.Lines);
    }

    [Fact]
    public void Nitro_button_holds_the_flag_and_lights_the_flames_and_change_car_wraps()
    {
        var p = Play.Build();
        var gm = p.Gm;
        gm.NitroButton(true); // no car yet: only the flag
        Assert.True(GameManager.Nitro);
        gm.NitroButton(false);
        p.GetIn();
        var flame = p.CarA.GetComponent<PickCar>()!.NitroParticles[0]!;
        gm.NitroButton(true);
        Assert.True(GameManager.Nitro && flame.ActiveSelf);
        gm.NitroButton(false);
        Assert.False(GameManager.Nitro || flame.ActiveSelf);

        gm.PlaceRamp();
        Assert.False(gm.RampButon!.ActiveSelf);

        // There are two cars, so the index goes from 0 to 1 and then wraps to 0. Exactly one car
        // is active after each change, and the camera target and Trigger_Car end on the first car
        // again.
        gm.CaneCAr();
        Assert.Equal(1, gm.index);
        Assert.Equal(new[] { false, true }, p.Cars.Select(c => c.ActiveSelf));
        gm.CaneCAr();
        Assert.Equal(0, gm.index);
        Assert.Equal(new[] { true, false }, p.Cars.Select(c => c.ActiveSelf));
        Assert.Same(p.Cars[0].Transform, gm._vehicleCameraController!.target);
        Assert.Same(p.CarA, gm.Trigger_Car);
    }

    [Fact]
    public void Car_button_puts_the_player_in_the_next_car_where_the_old_one_was_and_it_drives_and_burns_its_own_fuel()
    {
        var city = City.InTheCar();
        var gm = city.Gm;
        var first = gm.Trigger_Car!;
        var firstFuel = first.GetComponent<PickCar>()!.FuelValue;
        var at = first.Transform.Position;
        var heading = first.Transform.Forward;

        ClickPath($"{NewDriftScene.HudName}/CarControls/ChangeCar");
        var second = gm.Trigger_Car!;
        Assert.Same(gm.Players[1], second);
        Assert.False(first.ActiveSelf);
        // Height is left out of the distance, so the new car may settle on its wheels by a
        // different amount. The heading check below allows about 8 degrees, the angle whose cosine
        // is 0.99.
        Assert.True(City.Flat(second.Transform.Position - at) < 0.2f, $"the new car stands at {second.Transform.Position}, the old one stood at {at}");
        Assert.True(Vector3.Dot(second.Transform.Forward, heading) > 0.99f);
        Assert.Same(second.GetComponent<PickCar>()!.Sit!.Transform, city.Person.Transform.Parent);
        Assert.Same(second.Transform, gm._vehicleCameraController!.target);

        City.Key(KeyCode.W, true);
        city.Step(5f);
        var pick = second.GetComponent<PickCar>()!;
        float moved = City.Flat(second.Transform.Position - at);
        Assert.True(moved > 20f, $"the new car moved {moved:0.#} m in 5 s of W");
        Assert.True(pick.FuelValue < 1f, "the new car burnt no fuel");
        // The gauge has to follow the new car's tank, to two decimals, while the check after it
        // shows that the car left behind burnt nothing during the drive.
        Assert.Equal(pick.FuelValue, gm.FuelFill!.GetComponent<Image>()!.FillAmount, 2);
        Assert.Equal(firstFuel, first.GetComponent<PickCar>()!.FuelValue);

        // At speed, with W still held: the third car goes on at the same speed and keeps the throttle.
        float speed = second.GetComponent<VehicleController>()!.speed;
        ClickPath($"{NewDriftScene.HudName}/CarControls/ChangeCar");
        var third = gm.Players[2];
        City.Frame(); // its controller reads the speed in the next physics step
        Assert.Same(third, gm.Trigger_Car);
        Assert.True(MathF.Abs(third.GetComponent<VehicleController>()!.speed - speed) < 1.5f,
            $"{third.GetComponent<VehicleController>()!.speed:0.#} m/s after the change, {speed:0.#} m/s before");
        // W was never released or pressed again, so the held throttle must have been carried over
        // to the third car by the change itself.
        Assert.True(third.GetComponent<VehicleStandardInput>()!.throttlePressed);
        City.Key(KeyCode.W, false);
    }

    /// <summary>
    /// Both ways of swapping cars run through the same checks. They differ in how the replacement
    /// is chosen: the button takes the next entry of Players, the offer takes the first of
    /// OfferPanelCars.
    /// </summary>
    [Theory]
    [InlineData("CAR >")]
    [InlineData("an accepted car offer")]
    public void A_parked_city_car_given_up_for_another_stands_where_that_one_stood_not_inside_it(string how)
    {
        var city = City.Load();
        city.Step(0.5f);
        var gm = city.Gm;
        var parked = SceneObject.Find(NewDriftScene.ParkedCars[0].model.Name)!;
        city.Person.Transform.Position = parked.Transform.Position + new Vector3(-2.2f, 0.05f, 0f);
        Assert.True(city.StepUntil(() => gm.DoorEnter!.ActiveSelf, 3f), "no get-in button by the parked car");
        City.Tap(KeyCode.F);
        Assert.Same(parked, gm.Trigger_Car);

        Vector3 standing;
        if (how == "CAR >")
        {
            // Read before the click, because the change moves the replacement to the player. This
            // spot is where the parked car is expected to turn up afterwards, so reading it later
            // would give the wrong place.
            standing = gm.Players[gm.index + 1].Transform.Position;
            ClickPath($"{NewDriftScene.HudName}/CarControls/ChangeCar");
        }
        else
        {
            // As the offer panel stores it when it shows.
            gm.SaveSpawn!.Position = parked.Transform.Position;
            gm.SaveSpawn.Rotation = parked.Transform.Rotation;
            standing = gm.OfferPanelCars[0].Transform.Position;
            gm.AcceptOfferPanel();
        }
        var now = gm.Trigger_Car!;
        Assert.NotSame(parked, now);
        // Noted right after the swap and compared after 3 s, by when the parked car is active
        // again. Had it come back on the spot where it was given up, the two bodies would overlap
        // and physics would push the new car more than the 0.1 allowed.
        var at = now.Transform.Position;
        // The distance activator switches parked cars near the player back on within its 2 s.
        city.Step(3f);
        Assert.True(parked.ActiveSelf, "the parked car stayed out of the city");
        Assert.True(City.Flat(parked.Transform.Position - standing) < 0.2f, $"the parked car came back at {parked.Transform.Position}");
        Assert.True(Vector3.Distance(now.Transform.Position, at) < 0.1f, $"the new car was pushed from {at} to {now.Transform.Position}");
    }

    /// <summary>
    /// Fixes the frame length to City.Dt, so button presses here advance the game by the same 1/60
    /// s step as the key presses.
    /// </summary>
    static void ClickPath(string path) => TestHost.ClickPath(path, City.Dt);
}
