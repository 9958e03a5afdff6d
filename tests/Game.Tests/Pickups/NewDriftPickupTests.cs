/*
 * Plays one unbroken run of the city scene through simulated keys and checks what a speed gate and
 * a row of coins do to the score, the reward text and their own switches. Load replaces the static
 * state and returns the scene's GameManager. Until and Press then move the game on, frame by
 * frame. Each stage starts where the last one left the walker or the car, so the stages cannot be
 * reordered.
 */
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;
using static CityDrift.Game.Tests.Pickups.Pickups;

namespace CityDrift.Game.Tests.Pickups;

/// <summary>The real "NewDrift" scene, played from the keyboard: walk to the car, get in, drive up the street.</summary>
public class NewDriftPickupTests
{
    static GameManager Load()
    {
        Runtime.StartEmptyScene();
        // Preferences, services and the nitro flag are static and outlive a scene, so they are set
        // before the load.
        Prefs.Store = new PreferenceStore();
        Platform.UseTestServices();
        GameManager.Nitro = false;
        GameScenes.Register();
        // Another test may have cleared the registrations since.
        if (!SceneManager.Exists(NewDriftScene.SceneName)) SceneManager.AddToBuildOrder(NewDriftScene.SceneName, NewDriftScene.Build);
        Assert.True(SceneManager.LoadNow(NewDriftScene.SceneName));
        Frame();
        return GameManager.Instance!;
    }

    /// <summary>
    /// Counts game time in steps of Dt, not wall time. The condition is tested before each frame
    /// and once more at the end, so a change made by the last frame still counts.
    /// </summary>
    static bool Until(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    static void Press(KeyCode key)
    {
        // The key stays down for a whole frame so that components can see it, and a second frame
        // lets them see the release.
        Input.SimulateKey(key, true);
        Frame();
        Input.SimulateKey(key, false);
        Frame();
    }

    [Fact]
    public void Walk_to_the_car_get_in_and_drive_up_the_street_through_a_speed_gate_and_a_row_of_coins()
    {
        var gm = Load();
        var gates = gm._distanceActivator!.CheckpointSpeed;
        var collected = gates[NewDriftScene.CollectedGate]!;
        var gate = gates[1]!;
        var coins = Runtime.Roots.Single(r => r.Name == "Coins").Transform.Children
            .Select(c => c.SceneObject).Where(c => MathF.Abs(c.Transform.Position.X - 4f) < 0.1f && c.Transform.Position.Z > 50f).ToArray();
        Assert.Equal(6, coins.Length);

        Input.SimulateKey(KeyCode.W, true);
        bool reached = Until(() => gm.DoorEnter!.ActiveSelf, 8f);
        Input.SimulateKey(KeyCode.W, false);
        Assert.True(reached, $"walker never reached the car; at {gm.Person!.Transform.Position}");
        var car = gm.Trigger_Car!;
        Assert.Same(gm.Players[0], car);
        Press(KeyCode.F);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(car.Transform, gm._distanceActivator.player);

        int before = Score;
        Input.SimulateKey(KeyCode.W, true);
        bool passed = Until(() => !gate.ActiveSelf, 15f);
        var vc = car.GetComponent<VehicleController>()!;
        Assert.True(passed, $"gate never passed; car at {car.Transform.Position}, {F(vc.speed)} m/s");
        // No frame has run since the gate went off, so this is the speed shown at the passing: 29
        // pays 15, 30 pays 5.
        int shown = int.Parse(gm.SpeedText!.Value, CultureInfo.InvariantCulture);
        Assert.True(gm.Speed!.ActiveSelf);
        Assert.Equal(shown <= 29 ? "+15" : "5", gm.RewardText!.Value);
        Assert.Equal(before + (shown <= 29 ? 15 : 5), Score);

        bool allCoins = Until(() => coins.All(c => !c.ActiveSelf), 10f);
        Input.SimulateKey(KeyCode.W, false);
        Assert.True(allCoins, $"coins left: {coins.Count(c => c.ActiveSelf)}; car at {car.Transform.Position}");
        // Six coins add 60. With 25 shown at the gate the total is before + 15 + 60; the wait
        // allows for points that arrive after the coins have gone.
        Assert.True(Until(() => Score == before + (shown <= 29 ? 15 : 5) + 60, 1.5f), $"Score {Score}");

        // The passed gate is back within one pass; the gate collected in scene data never is.
        Assert.True(Until(() => gate.ActiveSelf, 2.05f), "passed gate not switched on again");
        Assert.False(collected.ActiveSelf);
    }
}
