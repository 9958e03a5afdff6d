/*
 * Plays the city scene through the City helper, from keys and button clicks to the panels, coins
 * and stored values that result. Most tests begin with InTheCar, which loads the scene, walks to
 * the car and gets in; Place then sets the driven car just before a target so that a short roll
 * triggers it. Waiting is done with StepUntil and a time limit, so a missing event fails the test
 * instead of hanging it. Progress lives in the preferences, where "Score" is compared with a value
 * read just before the action. The phone, a car offer and the empty tank slow time to 0.2, and
 * answering them must bring it back to 1.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>
/// The scene played end to end through its own buttons: the phone's missions to success and to failure, a car offer,
/// the empty tank, a ramp, nitro, coins, a speed gate, the lake, the settings and a restart.
/// </summary>
public class TourTests
{
    /// <summary>
    /// The seed goes to City.Load so that the preferences can be set as part of the load. Driving
    /// is asserted here, so a failed walk or entry shows up at once and not as a missing car later.
    /// </summary>
    static City InTheCar(Action? seed = null)
    {
        var city = City.Load(seed);
        city.Step(0.5f);
        city.WalkToCar();
        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
        return city;
    }

    static void Click(string path)
    {
        // A click that finds no usable button fails the test with its path. The frame after it
        // lets the game react before the caller looks at the result.
        Assert.True(UI.Click(path), "could not click " + path);
        City.Frame();
    }

    /// <summary>Sets the driven car down at a spot, heading north, rolling at a speed.</summary>
    static void Place(City city, Vector3 at, float speed, float yaw = 0f)
    {
        var body = city.Gm.Trigger_Car!.GetComponent<Rigidbody>()!;
        // The yaw is in degrees: 0 keeps the car heading north along +Z, and -90 turns it towards
        // -X.
        var rot = VecX.Euler(0f, yaw, 0f);
        body.MovePosition(at + new Vector3(0f, 0.1f, 0f));
        body.MoveRotation(rot);
        // Clears the motion left from the previous drive, which would otherwise carry on in the
        // old direction.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // Turned first and pushed once a physics step has taken the turn, so that no frame sees the car sliding
        // sideways (a paid drift).
        for (int i = 0; i < 3; i++) City.Frame();
        body.Velocity = Vector3.Transform(VecX.Forward, rot) * speed;
        City.Frame();
    }

    static void WaitForPhone(City city) =>
        Assert.True(city.StepUntil(() => city.Gm.mobile!.ActiveSelf, 60f), "the phone never rang");

    [Fact]
    public void Phone_mission_through_its_checkpoints_to_success_then_the_next_one_is_offered()
    {
        var city = InTheCar();
        var gm = city.Gm;
        WaitForPhone(city);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        // The exit button is hidden while the phone is up; the end of this test checks that it
        // returns after the mission.
        Assert.False(gm.DoorExit!.ActiveSelf);
        Click($"{NewDriftScene.PanelsName}/Phone/Accept");
        Assert.Equal(1f, Time.TimeScale);
        var m = gm.Missions[0];
        Assert.True(m.Instruction_Panel!.ActiveSelf);
        Assert.True(m.MissionLevel!.ActiveSelf);
        // Accepting moves the driven car to the mission's spawn point, with 1 m of tolerance.
        Assert.True(City.Flat(gm.Trigger_Car!.Transform.Position - m.LevelSpawn!.Position) < 1f);

        // The typewriter brings the start button.
        Assert.True(city.StepUntil(() => m.Instruction_Panel.Transform.Find("Window/Start")!.SceneObject.ActiveSelf, 10f));
        Click($"{NewDriftScene.PanelsName}/Mission0Instructions/Window/Start");
        Assert.True(m.Timer!.ActiveSelf);
        // Read after the mission has started, so the 100 checked at the end covers the checkpoints
        // and the finish together.
        int score = Prefs.GetInt("Score");

        foreach (var cp in m.CheckPoints!)
        {
            var ahead = cp.Transform.Forward;
            // Starts 3 m before the checkpoint along its own forward direction and turns the car
            // the same way. At 8 m/s it gets there in about 0.4 s, well inside the 2 s limit.
            Place(city, cp.Transform.Position - ahead * 3f, 8f, VecX.Heading(ahead.X, ahead.Z));
            Assert.True(city.StepUntil(() => !cp.ActiveSelf, 2f), cp.Name + " was not collected");
        }
        Place(city, m.FinisLine!.Transform.Position - new Vector3(0f, 0f, 3f), 8f);
        Assert.True(city.StepUntil(() => gm.MissionComplete_Panel!.ActiveSelf, 2f));
        Assert.Equal(score + 100, Prefs.GetInt("Score"));
        // Success moves the stored mission index from 0 to 1, which makes the next mission the one
        // on offer.
        Assert.Equal(1, Prefs.GetInt("PlayMission"));
        Assert.False(m.Timer.ActiveSelf);

        Click($"{NewDriftScene.PanelsName}/MissionComplete_Panel/Window/Next");
        Assert.True(gm.Loading_Panel!.ActiveSelf);
        Assert.True(gm.DoorExit.ActiveSelf);
        // Long enough for the loading panel to run its course and close.
        city.Step(9.5f);
        Assert.False(gm.Loading_Panel.ActiveSelf);
    }

    [Fact]
    public void The_sprint_fails_by_time_the_roadworks_fail_the_run_and_the_index_stays()
    {
        var city = InTheCar(() => Prefs.SetInt("PlayMission", 2));
        var gm = city.Gm;
        WaitForPhone(city);
        // The phone's picture is chosen by the same index as the mission.
        Assert.Same(gm.mobile_sprite[2], gm.mobile!.Transform.GetChild(0).GetComponent<Image>()!.Sprite);
        Click($"{NewDriftScene.PanelsName}/Phone/Accept");
        var m = gm.Missions[2];
        Assert.True(city.StepUntil(() => m.Instruction_Panel!.Transform.Find("Window/Start")!.SceneObject.ActiveSelf, 10f));
        int score = Prefs.GetInt("Score");
        Click($"{NewDriftScene.PanelsName}/Mission2Instructions/Window/Start");
        Assert.Equal("16", m.TimerText!.Value);
        // After 15 s of a 16 s timer the run must still be open; the next wait allows 2 s more for
        // it to fail. Together they catch a timer that ends too early or too late.
        city.Step(15f);
        Assert.False(gm.MissionFailed_Panel!.ActiveSelf);
        Assert.True(city.StepUntil(() => gm.MissionFailed_Panel.ActiveSelf, 2f), "the sprint did not run out of time");
        // A failed mission still pays 20 coins, but the index stays at 2 so that the same mission
        // is offered again.
        Assert.Equal(score + 20, Prefs.GetInt("Score"));
        Assert.Equal(2, Prefs.GetInt("PlayMission"));
        Click($"{NewDriftScene.PanelsName}/MissionFailed_Panel/Window/Retry");
        Assert.False(gm.IsplayingMission);

        // The city run: straight into the closed road west of the crossing.
        Prefs.SetInt("PlayMission", 0);
        city.Step(9.5f);
        // Either a phone or a car offer may come next, so the wait accepts both.
        Assert.True(city.StepUntil(() => gm.mobile.ActiveSelf || gm.OfferPanel.Any(p => p.ActiveSelf), 60f));
        // After a phone the next offer is a car; turn it down and wait for the phone.
        if (gm.OfferPanel.Any(p => p.ActiveSelf)) Click($"{NewDriftScene.PanelsName}/OfferPanel0/Window/Decline");
        WaitForPhone(city);
        Click($"{NewDriftScene.PanelsName}/Phone/Accept");
        Assert.True(city.StepUntil(() => gm.Missions[0].Instruction_Panel!.Transform.Find("Window/Start")!.SceneObject.ActiveSelf, 10f));
        Click($"{NewDriftScene.PanelsName}/Mission0Instructions/Window/Start");
        // Read again, because the failed sprint has already added its 20 coins.
        score = Prefs.GetInt("Score");
        var works = gm.Missions[0].MissionLevel!.Transform.Find("Roadworks")!;
        // Sets the car 4 m east of the roadworks, facing west; at 6 m/s it hits them after about
        // 0.7 s.
        Place(city, works.Position + new Vector3(4f, 0f, 0f), 6f, -90f);
        Assert.True(city.StepUntil(() => gm.MissionFailed_Panel.ActiveSelf, 2f), "the roadworks did not fail the mission");
        Assert.Equal(score + 20, Prefs.GetInt("Score"));
        Assert.Equal(0, Prefs.GetInt("PlayMission"));
    }

    [Fact]
    public void A_declined_phone_is_followed_by_a_car_offer_that_can_be_taken()
    {
        var city = InTheCar();
        var gm = city.Gm;
        WaitForPhone(city);
        Click($"{NewDriftScene.PanelsName}/Phone/Decline");
        Assert.Equal(1f, Time.TimeScale);
        // Kept because accepting the offer replaces Trigger_Car, and the old car must be checked
        // afterwards.
        var old = gm.Trigger_Car!;
        // After a phone the next offer is a car, even when the phone was declined.
        Assert.True(city.StepUntil(() => gm.OfferPanel[0].ActiveSelf, 60f), "no car offer came");
        Assert.Equal(0.2f, Time.TimeScale, 3);
        Click($"{NewDriftScene.PanelsName}/OfferPanel0/Window/Accept");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(gm.OfferPanelCars[0], gm.Trigger_Car);
        Assert.False(old.ActiveSelf);
        Assert.True(gm.OfferPanelCars[0].ActiveSelf);
        // The driver has to move along with the swap: the character now hangs under the seat of
        // the offered car.
        Assert.Same(gm.OfferPanelCars[0].GetComponent<PickCar>()!.Sit!.Transform, city.Person.Transform.Parent);

        // The offered car drives from the keys too.
        City.Key(KeyCode.W, true);
        city.Step(2f);
        City.Key(KeyCode.W, false);
        Assert.True(gm.OfferPanelCars[0].GetComponent<VehicleController>()!.speed > 3f);
    }

    [Fact]
    public void The_tank_runs_dry_under_the_throttle_and_the_refuel_button_fills_it()
    {
        var city = InTheCar();
        var gm = city.Gm;
        var pick = gm.Trigger_Car!.GetComponent<PickCar>()!;
        // Hold the throttle on the spot with the handbrake, so the car stays in the street.
        City.Key(KeyCode.Space, true);
        City.Key(KeyCode.W, true);
        Assert.True(city.StepUntil(() => gm.FuelFill_Panel!.ActiveSelf, 40f), "the tank never ran dry");
        Assert.Equal(0.2f, Time.TimeScale, 3);
        // The panel opens once the value has dropped below zero, so the fuel is not held at 0.
        Assert.True(pick.FuelValue < 0f);
        // The throttle is released, with a frame to take effect, before refuelling. Otherwise it
        // could burn fuel again and the exact check for a full tank would fail.
        City.Key(KeyCode.W, false);
        City.Key(KeyCode.Space, false);
        City.Frame();
        Click($"{NewDriftScene.PanelsName}/FuelFill_Panel/Window/Refuel");
        Assert.Equal(1f, pick.FuelValue);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.FuelFill_Panel!.ActiveSelf);
    }

    [Fact]
    public void Ramp_nitro_coins_a_speed_gate_and_the_lake()
    {
        var city = InTheCar();
        var gm = city.Gm;
        var car = gm.Trigger_Car!;
        var pick = car.GetComponent<PickCar>()!;

        Click($"{NewDriftScene.HudName}/CarControls/RampButon");
        // The button hides itself while its ramp stands, and must come back when the ramp is
        // destroyed.
        Assert.False(gm.RampButon!.ActiveSelf);
        // The name alone could match another object, so the search also asks for a "Slope" child
        // and no parent.
        var ramp = Runtime.Roots.FirstOrDefault(r => r.Name.StartsWith("Ramp", StringComparison.Ordinal) && r.Transform.Find("Slope") != null && r.Transform.Parent == null);
        Assert.NotNull(ramp);
        city.Step(5.2f);
        Assert.True(ramp!.IsDestroyed);
        Assert.True(gm.RampButon.ActiveSelf);

        City.Key(KeyCode.N, true);
        City.Frame();
        Assert.True(GameManager.Nitro);
        // Nitro lasts as long as N is held: the flag and each particle object go on with the key
        // and off again with its release.
        Assert.All(pick.NitroParticles, p => Assert.True(p!.ActiveSelf && p.GetComponent<ParticleSystem>()!.IsPlaying));
        City.Key(KeyCode.N, false);
        City.Frame();
        Assert.False(GameManager.Nitro);
        Assert.All(pick.NitroParticles, p => Assert.False(p!.ActiveSelf));

        // The nitro-ad counter counts down on its label.
        Click($"{NewDriftScene.HudName}/CarControls/NitroAd");
        // The label starts at 5, so one click leaves 4.
        Assert.Equal("4", gm.nitroAd_Text!.Value);

        // A coin on the street pays 10 a second later, through the counter.
        int score = Prefs.GetInt("Score");
        var coin = SceneObject.FindAllWithTag("Money").First();
        // The coin floats about 1 m above the street, hence the lower height. From 3 m away at 5
        // m/s it is reached after 0.6 s.
        Place(city, coin.Transform.Position - new Vector3(0f, 1f, 3f), 5f);
        Assert.True(city.StepUntil(() => !coin.ActiveSelf, 2f));
        city.Step(1.2f);
        // At least 10, because the car rolls on for another 1.2 s and could pick up more on its
        // way.
        Assert.True(Prefs.GetInt("Score") >= score + 10);

        // The gate north of the start, met slowly, pays 15.
        var gate = gm._distanceActivator!.CheckpointSpeed[1]!;
        // The gate has to be on before the car is placed, or the wait for the panel could not
        // succeed.
        Assert.True(gate.ActiveSelf);
        score = Prefs.GetInt("Score");
        // Aims 4 m to the side of the gate's own position, the same lane that the repeated-pass
        // test uses. At 10 m/s the speed stays below the 30 line.
        Place(city, gate.Transform.Position + new Vector3(4f, 0f, -4f), 10f);
        Assert.True(city.StepUntil(() => gm.Speed!.ActiveSelf, 2f));
        Assert.Equal("+15", gm.RewardText!.Value);
        Assert.Equal(score + 15, Prefs.GetInt("Score"));

        // Down a slipway into the lake.
        Place(city, new Vector3(NewDriftScene.SlipwayX[1] + 4f, 0f, NewDriftScene.QuayZ - 4f), 12f);
        Assert.True(city.StepUntil(() => gm.WaterFailed_Panel!.ActiveSelf, 4f), "the lake did not show its panel");
    }

    [Fact]
    public void W_held_from_the_start_for_20_s_meets_no_water_and_the_water_panel_hides_the_driving_HUD()
    {
        var city = InTheCar();
        var gm = city.Gm;
        City.Key(KeyCode.W, true);
        // False here means that the full 20 s went by without the water panel, which is the wanted
        // result.
        bool wet = city.StepUntil(() => gm.WaterFailed_Panel!.ActiveSelf, 20f);
        var car = gm.Trigger_Car!;
        // Released before the asserts, so that a failure cannot leave the key held down.
        City.Key(KeyCode.W, false);
        Assert.False(wet, $"the water panel showed with the car at {car.Transform.Position}");
        Assert.True(car.Transform.Position.Z < NewDriftScene.QuayZ && car.Transform.Position.Y > -0.5f, $"the car ended at {car.Transform.Position}");
        // Guards against an empty pass: a car that stood still would meet no water either.
        Assert.True(City.Flat(car.Transform.Position - NewDriftScene.GarageCarSpot) > 100f, "the car hardly moved");

        // The panel's backdrop is opaque and full-screen, on the canvas drawn over the HUD.
        gm.WaterFailed_Panel!.SetActive(true);
        City.Frame();
        var backdrop = gm.WaterFailed_Panel.GetComponent<Image>()!;
        var rect = backdrop.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(1f, backdrop.Color.A);
        Assert.True(rect.Width >= Canvas.CanvasSize.X && rect.Height >= Canvas.CanvasSize.Y, $"the backdrop covers only {rect}");
        // Size and opacity are not enough: the panels' canvas must also sort above the HUD's, or
        // the driving controls would be drawn over the backdrop.
        Assert.True(Find(NewDriftScene.PanelsName).GetComponent<Canvas>()!.SortOrder > Find(NewDriftScene.HudName).GetComponent<Canvas>()!.SortOrder);
    }

    static SceneObject Find(string path) => TestHost.Find(path);

    [Fact]
    public void Settings_change_the_scheme_and_the_music_and_restart_reloads_the_scene()
    {
        // No car is needed here, so the scene is loaded directly and the player stays on foot.
        var city = City.Load();
        var gm = city.Gm;
        city.Step(0.5f);
        City.Tap(KeyCode.Escape);
        Click($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Settings");
        Assert.True(gm.Setting_Panel!.ActiveSelf);
        Click($"{NewDriftScene.PanelsName}/Setting_Panel/Window/Controls1");
        Assert.Equal(1, Prefs.GetInt("Controls"));
        Assert.True(GameManager.Steer);
        // The first child of each button is its selection mark, so exactly one of the two must be
        // on.
        Assert.True(gm.Controlsbtn[1].Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(gm.Controlsbtn[0].Transform.GetChild(0).SceneObject.ActiveSelf);
        Click($"{NewDriftScene.PanelsName}/Setting_Panel/Window/Graphics0");
        Assert.Equal(0, Prefs.GetInt("Graphics"));
        Click($"{NewDriftScene.PanelsName}/Setting_Panel/Window/Track2");
        Assert.True(gm.Track2_Sound!.IsPlaying);
        Assert.False(gm.Track1_Sound!.IsPlaying);
        Assert.True(gm.Track2_img!.ActiveSelf);
        gm.SoundSlider!.Value = 0.3f;
        // Setting the slider is enough to store the volume in the real scene; no handler is called
        // by the test.
        Assert.Equal(0.3f, Prefs.GetFloat("Volume"), 3);
        Click($"{NewDriftScene.PanelsName}/Setting_Panel/Window/Close");
        Assert.False(gm.Setting_Panel.ActiveSelf);

        Click($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Restart");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gm.Loading_Panel!.ActiveSelf);
        city.Step(9.5f);
        // Restarting builds a new controller, so the old reference must not be used for the checks
        // that follow.
        var again = GameManager.Instance!;
        Assert.NotSame(gm, again);
        Assert.Equal(NewDriftScene.SceneName, SceneManager.ActiveSceneName);
        // The helper still holds the controller of the old scene and has to be pointed at the new
        // one before it steps again.
        city.Gm = again;
        city.Step(0.2f);
        // The stored choices come back with the new scene.
        Assert.True(GameManager.Steer);
        Assert.Equal(0.3f, again.SoundSlider!.Value, 3);
        Assert.True(again.Graphicsbtn[0].Transform.GetChild(0).SceneObject.ActiveSelf);
    }
}
