/*
 * Checks that touching a coin object switches it off and adds 10 to the score, first with a
 * wired-up CoinsManager and then after that manager has been destroyed. Both tests build their
 * scene through Pickups, set coins in the car's way, let Cruise drive it and run frames until a
 * coin goes inactive, so what follows is judged from the touch.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;
using static CityDrift.Game.Tests.Gameplay.Pickups;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Coins on the road: switched off on touch, their flight played, 10 each through AddScore a second later.</summary>
public class CoinPickupTests
{
    [Fact]
    public void Driving_through_coins_credits_10_each_after_their_flight_and_the_counter_counts_up()
    {
        var f = Build();
        var hud = new SceneObject("CoinsManager");
        var cm = hud.AddComponent<CoinsManager>();
        cm.coinsPrefab = SceneObject.CreateTemplate("Coin");
        cm.coinParent = new SceneObject("CoinParent").Transform;
        cm.coinStart = new SceneObject("CoinStart").Transform;
        cm.coinEnd = new SceneObject("CoinEnd").Transform;
        cm.coinEnd.Position = new Vector3(800f, 500f, 0f);
        cm.moveDuration = 0.5f;
        cm.coinAmount = 4;
        cm.totalDelay = 0.4f;
        // The gates are 2 apart, so at speed 10 the second coin is reached about 0.2 s after the
        // first. The credits are spaced likewise, which lets the score be seen at exactly 10
        // before it becomes 20.
        var coins = new[] { Gate("Money", 12f, "Coin1"), Gate("Money", 14f, "Coin2") };
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;

        Assert.True(f.StepUntil(() => !coins[0].ActiveSelf, 3f), "first coin never touched");
        float touched = Time.Elapsed;
        Assert.True(cm.coinParent.ChildCount > 0, "no coin flight");
        Assert.True(f.StepUntil(() => !coins[1].ActiveSelf, 1f), "second coin never touched");
        Assert.True(f.StepUntil(() => Score == 10, 1.5f), $"first credit missing; Score {Score}");
        Assert.True(MathF.Abs(Time.Elapsed - touched - 1f) < 0.05f, $"credit {F(Time.Elapsed - touched)} s after the touch");
        Assert.True(f.StepUntil(() => Score == 20, 1f), $"second credit missing; Score {Score}");

        f.Step(1.5f);
        Assert.Equal("20", f.Gm.Coins!.Value);
        Assert.Equal(20f, f.Gm.Coins.GetComponent<Count2Target>()!.targetValue);
        Assert.Equal(0, cm.coinParent.ChildCount);
    }

    [Fact]
    public void Coin_in_a_scene_whose_coin_effect_is_gone_is_still_worth_10()
    {
        var f = Build();
        SceneObject.Destroy(new SceneObject("CoinsManager").AddComponent<CoinsManager>().SceneObject);
        Frame();
        var coin = Gate("Money", 12f);
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;
        using var log = Log.Capture();
        Assert.True(f.StepUntil(() => !coin.ActiveSelf, 3f));
        // The score is read in the very frame the coin went inactive: without a manager there is
        // no flight and no one-second wait before the credit.
        Assert.Equal(10, Score);
        Assert.Contains(log.Lines, l => l.StartsWith("Warning: No CoinsManager"));
    }
}
