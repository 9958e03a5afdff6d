/*
 * Drives the helper components around the cars by simulated key presses and by switching them on
 * and off, then reads back the state they leave. Each test loads the scene afresh, adds or fetches
 * the component it needs, and runs frames so that the component can react before anything is
 * asserted. Values to compare with, such as speed before a pause, are read ahead of the key press
 * that changes them.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Tests.Vehicles.Track;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.Vehicles;

/// <summary>The car switcher, the rigid-body pause, the scene keys, and joining the impact list once.</summary>
public class VehicleToolsTests
{
    static void PressKey(KeyCode k) => TestHost.TapKey(k, Dt);

    [Fact]
    public void Manager_starts_on_the_fifth_car_or_none_and_wraps_both_ways()
    {
        Load();
        var cars = CarCatalogue.Cars.Select(c => Car(c.Name)).ToArray();
        var rig = SceneObject.FindObjectOfType<VehicleCameraController>()!;
        // Capturing starts before the manager exists, so the message it logs on its first frame is
        // caught.
        using var log = Log.Capture();
        var manager = new SceneObject("Manager").AddComponent<VehicleManager>();
        // The list and camera must be in place before the first Frame, where the manager makes its
        // starting choice.
        manager.vehicles = cars;
        manager.cameraController = rig;
        Frame();
        Assert.True(manager.currentVehicleIndex == -1 && log.Contains("defaultVehicle : 4"),
            $"with {cars.Length} cars the start selected {manager.currentVehicleIndex}");
        // Let go, a car stands braked; its controller keeps the state it had.
        Assert.All(cars, c => Assert.True(c.throttleInput == 0f && c.brakeInput == 1f, $"{c.Name} not standing braked"));
        Assert.True(Car("Sedan").Enabled);

        // Stepping back from -1 must land on the last car. Plain wrapping would miss it: with four
        // cars, (-1 - 1 + 4) % 4 is 2, not 3.
        PressKey(KeyCode.PageUp);
        Assert.Equal(cars.Length - 1, manager.currentVehicleIndex);
        PressKey(KeyCode.Tab);
        Assert.True(manager.currentVehicleIndex == 0 && rig.target == cars[0].Transform,
            $"next from the last selected {manager.currentVehicleIndex}; camera on {rig.target?.Name}");
        // Keyboard input moves with the selection: the new car listens and the one just left does
        // not.
        Assert.True(cars[0].GetComponent<VehicleStandardInput>()!.Enabled && !cars[^1].GetComponent<VehicleStandardInput>()!.Enabled);
        Assert.False(cars[^1].GetComponent<VehicleDamage>()!.enableRepairKey);
    }

    [Fact]
    public void Pause_freezes_the_car_and_gives_its_motion_back_once()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -80f));
        var pause = car.SceneObject.AddComponent<RigidbodyPause>();
        car.throttleInput = 1f;
        Step(3f);
        var rb = car.cachedRigidbody;
        var saved = rb.Velocity;
        PressKey(KeyCode.P);
        // Read after the key press, so any motion before the pause takes hold is not counted.
        var at = car.Transform.Position;
        Step(1f);
        Assert.True(rb.IsKinematic && !car.Enabled && Vector3.Distance(at, car.Transform.Position) < 1e-3f,
            $"paused car moved {F(Vector3.Distance(at, car.Transform.Position))} m");
        // Throttle is released before resuming, so the speed read next reflects the restored
        // motion and not fresh acceleration; the 0.5 m/s margin covers what changes during the key
        // press.
        car.throttleInput = 0f;
        PressKey(KeyCode.P);
        var back = rb.Velocity;
        Assert.True(!rb.IsKinematic && car.Enabled && Vector3.Distance(back, saved) < 0.5f,
            $"resumed at {F(back.Length())} m/s, paused at {F(saved.Length())} m/s");
    }

    [Fact]
    public void Scene_tools_own_the_time_scale_and_reload_scene_zero()
    {
        Load();
        var tools = new SceneObject("Tools").AddComponent<SceneTools>();
        // A foreign value is planted first, to show that one frame of the tools puts the scale
        // back to 1.
        Time.TimeScale = 0.5f;
        Frame();
        Assert.Equal(1f, Time.TimeScale);
        PressKey(KeyCode.T);
        Assert.Equal(0.3f, Time.TimeScale);
        Input.SimulateKey(KeyCode.R, true);
        Frame();
        Input.SimulateKey(KeyCode.R, false);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        // The reload discards the objects of the old scene, including the tools that asked for it.
        Assert.False(tools.IsAlive);
    }

    [Fact]
    public void Sound_and_damage_join_the_impact_list_once_however_often_they_are_enabled()
    {
        Load();
        var car = Take("Sedan", new Vector3(-40f, 0.2f, -80f));
        var audio = car.GetComponent<VehicleAudio>()!;
        var damage = car.GetComponent<VehicleDamage>()!;
        // Each switch gets its own frame so that it takes effect. A handler added on every enable
        // and never removed would pile up over the three rounds.
        for (int i = 0; i < 3; i++)
        {
            audio.Enabled = damage.Enabled = false;
            Frame();
            audio.Enabled = damage.Enabled = true;
            Frame();
        }
        // The invocation list holds one entry per subscription, so counting by target exposes a
        // duplicate as 2 and a lost handler as 0.
        var list = car.onImpact!.GetInvocationList();
        Assert.True(list.Count(d => d.Target == audio) == 1 && list.Count(d => d.Target == damage) == 1,
            $"impact list: {string.Join(", ", list.Select(d => d.Method.Name))}");
    }
}
