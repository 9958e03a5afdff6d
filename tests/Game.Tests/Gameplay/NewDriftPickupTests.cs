/*
 * Plays one trip in the real scene, on foot and then by car, and checks that a speed gate and a
 * row of coins pay what they should. The steps build on each other: the walk ends when the get-in
 * button shows, getting in hands the car to the distance activator, and the drive passes the gate
 * before the coins. Waits end on a condition with a time limit, and failure messages give
 * positions.
 */
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>The real "NewDrift" scene, played from the keyboard: walk to the car, get in, drive up the street.</summary>
public class NewDriftPickupTests
{
    [Fact]
    public void Walk_to_the_car_get_in_and_drive_up_the_street_through_a_speed_gate_and_a_row_of_coins()
    {
        var city = City.Load();
        City.Frame();
        var gm = city.Gm;
        var gates = gm._distanceActivator!.CheckpointSpeed;
        var collected = gates[NewDriftScene.CollectedGate]!;
        var gate = gates[1]!;
        // The row on the driven lane is picked by position, within 0.1 of X = 4 and beyond Z = 50;
        // the count of six guards against a changed scene.
        var coins = Runtime.Roots.Single(r => r.Name == "Coins").Transform.Children
            .Select(c => c.SceneObject).Where(c => MathF.Abs(c.Transform.Position.X - 4f) < 0.1f && c.Transform.Position.Z > 50f).ToArray();
        Assert.Equal(6, coins.Length);

        City.Key(KeyCode.W, true);
        bool reached = city.StepUntil(() => gm.DoorEnter!.ActiveSelf, 8f);
        City.Key(KeyCode.W, false);
        Assert.True(reached, $"walker never reached the car; at {gm.Person!.Transform.Position}");
        var car = gm.Trigger_Car!;
        Assert.Same(gm.Players[0], car);
        City.Tap(NewDriftKeys.GetInOut);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        // The distance activator must now follow the car, not the walker.
        Assert.Same(car.Transform, gm._distanceActivator.player);

        int score = Pickups.Score;
        City.Key(KeyCode.W, true);
        bool passed = city.StepUntil(() => !gate.ActiveSelf, 15f);
        Assert.True(passed, $"gate never passed; car at {car.Transform.Position}");
        // The expected pay is worked out from the speed on the panel, as the car's exact speed at
        // the gate is not fixed: 29 shown pays 15, 30 pays 5.
        int shown = int.Parse(gm.SpeedText!.Value, CultureInfo.InvariantCulture);
        int paid = shown <= 29 ? 15 : 5;
        Assert.True(gm.Speed!.ActiveSelf);
        Assert.Equal(shown <= 29 ? "+15" : "5", gm.RewardText!.Value);
        Assert.Equal(score + paid, Pickups.Score);

        bool allCoins = city.StepUntil(() => coins.All(c => !c.ActiveSelf), 10f);
        City.Key(KeyCode.W, false);
        Assert.True(allCoins, $"coins left: {coins.Count(c => c.ActiveSelf)}; car at {car.Transform.Position}");
        // Six coins at 10 each add 60 to the gate's pay. The score is polled for up to 1.5 s, so
        // it may arrive after the coins vanish.
        Assert.True(city.StepUntil(() => Pickups.Score == score + paid + 60, 1.5f), $"Score {Pickups.Score}");

        // The passed gate is back within one pass; the gate collected in scene data never is.
        Assert.True(city.StepUntil(() => gate.ActiveSelf, 2.05f), "passed gate not switched on again");
        Assert.False(collected.ActiveSelf);
    }
}
