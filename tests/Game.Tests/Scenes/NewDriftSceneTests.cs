/*
 * Checks the city scene as built and after its first seconds: its lists and references, the
 * placing of parked cars, stored choices and overlapping panels. The tests get a city from
 * City.Load and advance it with Step, so a check made before the first Step sees the scene as
 * authored and a later one sees what the components did at start. Layout tests compute distances
 * and rectangles from the scene's own data. Tests of stored values hand Load a callback that fills
 * the preferences.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Services.InSceneAds;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using CityDrift.Game.Tests.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void Loads_headless_without_a_warning_and_holds_its_invariants_as_authored()
    {
        // Capture begins before the load, so messages logged while the scene is being built count
        // too.
        using var log = Log.Capture();
        // The service is static; after this reset, Running can be true below only because this
        // scene started it.
        InSceneAdService.Reset();
        var city = City.Load();
        // As authored, before any first frame: on foot, every panel off, every list long enough.
        Assert.Empty(NewDriftScene.CheckLists(city.Gm));
        city.Step(3f);

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
        var gm = city.Gm;
        Assert.True(gm.CharacterControls!.ActiveInHierarchy);
        Assert.False(gm.CarControls!.ActiveSelf);
        Assert.False(gm.DoorEnter!.ActiveSelf);
        Assert.Same(gm.PersonPlayers[0], gm.Person);
        // Just one person and one car may be switched on, whatever the length of the lists.
        Assert.Single(gm.PersonPlayers, p => p.ActiveSelf);
        Assert.Single(gm.Players, p => p.ActiveSelf);
        Assert.True(gm.Players[0].ActiveSelf);
        Assert.All(gm.OfferPanelCars, c => Assert.False(c.ActiveSelf));
        Assert.True(gm.Track1_Sound!.IsPlaying, "music track 1 should play");
        Assert.False(gm.Track2_Sound!.IsPlaying);
        // The chosen car stands parked, still, on the ground.
        Assert.True(gm.Players[0].GetComponent<Rigidbody>()!.IsKinematic);
        // The in-scene advertising service started with the camera that renders.
        Assert.True(InSceneAdService.Running);
        Assert.Same(gm.CharacterCamera!.GetComponentInChildren<Camera>(), InSceneAdService.RenderCamera);
    }

    [Fact]
    public void Parked_cars_stand_on_their_tyres()
    {
        City.Load().Step(1f);
        // The parked cars of the city (switched on as the player nears them) and the chosen car waiting by the kerb.
        var parked = NewDriftScene.ParkedCars.Select(p => (p.model, car: Runtime.Roots.Single(r => r.Name == p.model.Name)))
            .Append((CarCatalogue.Garage[0].Model, Runtime.Roots.Single(r => r.Name == "Car0" + CarCatalogue.Garage[0].Model.Name)));
        // Each car is paired with its model because the wheel radius comes from the model, while
        // the position comes from the object in the scene.
        foreach (var (model, car) in parked)
        {
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, car.Name + " is not parked");
            // The search includes parts that are switched off, so a hidden tyre is still counted
            // among the four.
            var tyres = car.Transform.Find("Wheels")!.SceneObject.GetComponentsInChildren<Transform>(true).Where(t => t.Name == "Tyre").ToList();
            Assert.Equal(4, tyres.Count);
            foreach (var tyre in tyres)
            {
                var centre = tyre.Parent!.Position;
                // The ray starts at the wheel's centre, looks 3 m down on all layers and ignores
                // triggers, which are not ground. With no hit the road is NaN, the comparison
                // below is false and the test fails.
                float road = Physics.Raycast(centre, -Vector3.UnitY, out var hit, 3f, -1, QueryTriggerInteraction.Ignore) ? hit.Point.Y : float.NaN;
                // With a radius of 0.35 and a centre at 0.36, the tyre ends at 0.01; over a road
                // at 0 that is within the 0.03 allowed, whether the car floats or sinks.
                float bottom = centre.Y - model.WheelRadius;
                Assert.True(MathF.Abs(bottom - road) <= 0.03f, $"{car.Name} {tyre.Parent.Name}: tyre bottom at {bottom:0.###}, road at {road:0.###}");
            }
        }
    }

    [Fact]
    public void No_parked_car_stands_on_a_mission_s_gates_or_across_the_open_plaza_of_the_drift_mission()
    {
        // Length on the ground only, so a difference in height cannot make a car seem farther
        // away.
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
        foreach (var m in NewDriftScene.MissionLayouts)
            foreach (var (model, at, _) in NewDriftScene.ParkedCars)
            {
                // The finish and the starting point need the same 6 m of room as the checkpoints.
                foreach (var p in m.CheckPoints.Append(m.Finish).Append(m.Spawn))
                    Assert.True(Flat(at - p) > 6f, $"{model.Name} stands {Flat(at - p):0.0} m from a gate of {m.Name}");
                if (!m.Drift) continue;
                // On the open plaza the straight line from the start to the finish is the way to drive.
                var ab = new Vector3(m.Finish.X - m.Spawn.X, 0f, m.Finish.Z - m.Spawn.Z);
                // Finds the point of the line nearest the car as a fraction of its length. From
                // (0, 0) to (100, 0), a car at (30, 8) gives 3000 / 10000 = 0.3 and stands 8 m
                // off, which passes. The clamp makes a car beyond either end be measured to that
                // end.
                float t = Math.Clamp(Vector3.Dot(new Vector3(at.X - m.Spawn.X, 0f, at.Z - m.Spawn.Z), ab) / ab.LengthSquared(), 0f, 1f);
                float off = Flat(at - (m.Spawn + ab * t));
                Assert.True(off > 6f, $"{model.Name} stands {off:0.0} m from the line of {m.Name}");
            }
    }

    [Fact]
    public void The_city_holds_what_the_gameplay_reads()
    {
        var city = City.Load();
        var gm = city.Gm;
        Assert.True(gm.PersonPlayers.Length >= 3);
        Assert.Equal(4, gm.Players.Length);
        Assert.Equal(3, gm.OfferPanel.Length);
        Assert.Equal(3, gm.OfferPanelCars.Length);
        Assert.True(gm.Missions.Length >= 3);
        Assert.Equal(gm.Missions.Length, gm.mobile_sprite.Length);
        // Cars to choose, cars on offer and cars switched on by distance must all carry the same
        // parts.
        foreach (var car in gm.Players.Concat(gm.OfferPanelCars).Concat(gm._distanceActivator!.Cars.Select(c => c!)))
        {
            var pick = car.GetComponent<PickCar>()!;
            Assert.Equal("hitCar", pick.EnterTrigger!.Tag);
            // The trigger must be a direct child of the car, not merely somewhere below it.
            Assert.Same(car.Transform, pick.EnterTrigger.Transform.Parent);
            Assert.NotNull(pick.Sit);
            Assert.NotNull(pick.MapIndicator);
            // The two lists have equal length, so an index valid for a person is valid here as
            // well.
            Assert.Equal(gm.PersonPlayers.Length, pick.SitPlayer.Length);
            Assert.NotEmpty(pick.NitroParticles);
            Assert.All(pick.NitroParticles, p => Assert.NotNull(p!.GetComponent<ParticleSystem>()));
            Assert.NotNull(pick.rampPrefab);
            Assert.NotNull(car.GetComponent<VehicleAudio>());
        }

        // Speed gates: one starts collected, one stands more than 100 metres from the start.
        var gates = gm._distanceActivator.CheckpointSpeed.Select(g => g!).ToArray();
        Assert.True(gates.Length >= 3);
        Assert.All(gates, g => Assert.Equal("Speed", g.Tag));
        // No frame has run yet, so a collected gate must already be off in the scene as built.
        Assert.Contains(gates, g => g.GetComponent<Collectable>()!.IsCollected && !g.ActiveSelf);
        Assert.Contains(gates, g => City.Flat(g.Transform.Position - NewDriftScene.PlayerStart) > 100f);
        Assert.True(gm._distanceActivator.Cars.Length > 0);

        Assert.True(SceneObject.FindAllWithTag("Money").Length >= 20);
        Assert.NotEmpty(SceneObject.FindAllWithTag("Nitro"));
        Assert.NotEmpty(SceneObject.FindAllWithTag("Water"));
        Assert.NotNull(SceneObject.FindObjectOfType<GroundMaterialManager>());
        Assert.Equal(2, SceneObject.FindObjectOfType<GroundMaterialManager>()!.groundMaterials.Length);

        // The missions: one with checkpoints and a "GameOver" inside its level, a drift mission, a short one.
        var levels = gm.Missions.Select(m => m.MissionLevel!).ToArray();
        // Mission levels start switched off, as the last assertion of this test requires, so the
        // search has to include inactive objects.
        Assert.Contains(gm.Missions, m => m.CheckPoints is { Length: > 0 } && m.MissionLevel!.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => c.CompareTag("GameOver")));
        Assert.Contains(gm.Missions, m => m.IsDriftLevel && m.RequiredDrift > 0 && m.DriftBox != null);
        Assert.Contains(gm.Missions, m => m.TimeLimit <= 20);
        Assert.All(gm.Missions, m =>
        {
            Assert.Equal("Finish", m.FinisLine!.Tag);
            Assert.True(m.FinisLine.Transform.IsChildOf(m.MissionLevel!.Transform));
            Assert.NotNull(m.Instruction_Text!.GetComponent<Typing>());
            Assert.False(string.IsNullOrEmpty(m.Instruction_Msg));
        });
        Assert.All(levels, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void A_broken_list_is_named()
    {
        var city = City.Load();
        // Two choices are one short of the three required, and an empty picture list is shorter
        // than any list of missions. Both faults are made at once to show that the check does not
        // stop at the first.
        city.Gm.Graphicsbtn = city.Gm.Graphicsbtn.Take(2).ToArray();
        city.Gm.mobile_sprite = Array.Empty<Sprite>();
        var problems = NewDriftScene.CheckLists(city.Gm);
        Assert.Contains("fewer than three graphics choices", problems);
        Assert.Contains("fewer phone pictures than missions", problems);
    }

    /// <summary>
    /// Key, stored value, expected value. Too high an index falls to the last one, so 9 becomes 3
    /// among four cars; a negative one rises to 0.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "PlayerSelected", 7, 2 },
        { "CarSelected", 9, 3 },
        { "CarSelected", -1, 0 },
        { "PlayMission", 3, 2 },
        { "Controls", 4, 1 },
        { "Graphics", 5, 2 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_index_beyond_its_list_is_logged_and_clamped(string key, int stored, int clamped)
    {
        using var log = Log.Capture();
        // The callback plants the bad value in the store this city starts with.
        var city = City.Load(() => Prefs.SetInt(key, stored));
        city.Step(1f);
        Assert.Contains(log.Lines, l => l.StartsWith("Warning: NewDrift: stored \"" + key + "\" " + stored, StringComparison.Ordinal));
        // The corrected index is written back to the preferences, not just used for this run.
        Assert.Equal(clamped, Prefs.GetInt(key));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
        var gm = city.Gm;
        // Each key is also checked by its effect on the game; "Graphics" is checked through the
        // stored value alone.
        if (key == "PlayerSelected") Assert.Same(gm.PersonPlayers[clamped], gm.Person);
        if (key == "CarSelected") Assert.True(gm.Players[clamped].ActiveSelf);
        if (key == "PlayMission") Assert.Equal(clamped, gm.CurrentMission);
        if (key == "Controls") Assert.Equal(clamped == 1, GameManager.Steer);
    }

    [Fact]
    public void Stored_indexes_in_range_are_kept_quietly()
    {
        using var log = Log.Capture();
        var city = City.Load(() =>
        {
            Prefs.SetInt("PlayerSelected", 2);
            // 3 is the last index of the four cars, so the upper edge of the range must count as
            // valid.
            Prefs.SetInt("CarSelected", 3);
            Prefs.SetInt("PlayMission", 1);
        });
        city.Step(0.5f);
        Assert.DoesNotContain(log.Lines, l => l.Contains("out of range", StringComparison.Ordinal));
        Assert.Same(city.Gm.PersonPlayers[2], city.Gm.Person);
        Assert.True(city.Gm.Players[3].ActiveSelf);
        Assert.Equal(1, city.Gm.CurrentMission);
    }

    [Fact]
    public void Settings_opened_over_the_pause_panel_hide_it_behind_an_opaque_window()
    {
        var city = City.Load();
        city.Step(0.5f);
        City.Tap(KeyCode.Escape);
        Assert.True(UI.Click($"{NewDriftScene.PanelsName}/Pause_Panel/Window/Settings"));
        City.Frame();
        // Only windows that are really showing count: the object and its parents must be on.
        var windows = SceneObject.Find(NewDriftScene.PanelsName)!.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.Name == "Window" && i.SceneObject.ActiveInHierarchy).ToList();
        // The pause window stays on beneath the settings, so only full opacity keeps it from
        // showing through.
        Assert.Equal(2, windows.Count);
        Assert.All(windows, w => Assert.Equal(1f, w.Color.A));
    }

    [Fact]
    public void The_nitro_hint_of_a_pickup_shows_clear_of_the_driving_buttons()
    {
        var city = City.Load();
        city.Step(0.5f);
        city.WalkToCar();
        City.Tap(KeyCode.F);
        Assert.True(city.Driving);
        // The hint is switched on directly, so the test depends on its place and not on finding a
        // pickup.
        city.Gm.Nitrohand!.SetActive(true);
        City.Frame();
        var hud = SceneObject.Find(NewDriftScene.HudName)!.Transform;
        // The speed gate panel and the drift icon may show with it; they are found while hidden too.
        Rect At(string path) => hud.Find(path)!.GetComponent<RectTransform>()!.WorldRect;
        var hint = At("NitroHint");
        foreach (var name in new[] { "CarControls/Reset", "CarControls/ChangeCar", "CarControls/Nitro", "CarControls/NitroAd", "CarControls/RampButon", "SpeedPanel", "DriftIcon" })
        {
            var b = At(name);
            // The comparisons are strict, so touching edges are allowed: a hint ending at x = 300
            // does not cover a button that starts at 300.
            bool overlap = hint.X < b.XMax && b.X < hint.XMax && hint.Y < b.YMax && b.Y < hint.YMax;
            Assert.False(overlap, $"the nitro hint {hint} covers {name} {b}");
        }
    }
}
