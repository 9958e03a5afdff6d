/*
 * Follows coin money from its source to the stored "Score" and on to the label that shows it. Some
 * tests use Play's small scene and call the game manager or the coin effect directly, others use
 * Pickups and drive a car through coins. The stored balance and the label are checked separately,
 * because the balance changes at once while the label takes time to count. The last money test
 * swaps the process-wide preference store for one on disk and has to put a fresh one back.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>Coins: the pickup's flight and its 10 a second later, the counter, and every kind of coin ending in "Score".</summary>
public class CoinTests
{
    [Fact]
    public void AddScore_stores_at_once_and_the_label_counts_up_to_the_new_balance()
    {
        var p = Play.Build(configure: _ => Prefs.SetInt("Score", 250));
        var counter = p.Gm.Coins!.GetComponent<Count2Target>()!;
        p.Gm.AddScore(10);
        Assert.Equal(260, p.Score);
        // The balance is already 260 here, but the label only has a new target; the frames run
        // below are what bring its text from 250 to 260.
        Assert.Equal(260f, counter.targetValue);
        var shown = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            p.Frame();
            shown.Add(int.Parse(p.Gm.Coins.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(shown.Take(40).Any(v => v > 250 && v < 260), "the counter's value shows while it counts");
        // A list equal to its own sorted copy never steps down, so this catches a label that jumps
        // back or overshoots 260 and returns.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Equal(260, shown[^1]);

        // A direct write (a mission result) shows on the next frame with no count.
        Prefs.SetInt("Score", 360);
        p.Frame();
        Assert.Equal("360", p.Gm.Coins.Value);
    }

    [Fact]
    public void Driving_through_coins_flies_their_coins_one_after_another_and_credits_10_each_a_second_after_the_touch()
    {
        var f = Pickups.Build();
        var cm = new SceneObject("CoinsManager").AddComponent<CoinsManager>();
        cm.coinsPrefab = SceneObject.CreateTemplate("Coin");
        cm.coinParent = new SceneObject("CoinParent").Transform;
        cm.coinStart = new SceneObject("CoinStart").Transform;
        cm.coinEnd = new SceneObject("CoinEnd").Transform;
        cm.coinEnd.Position = new Vector3(800f, 500f, 0f);
        cm.moveDuration = 0.5f;
        cm.coinAmount = 5;
        cm.totalDelay = 1f;
        var counter = f.Gm.Coins!.GetComponent<Count2Target>()!;
        var road = new[] { Pickups.Gate("Money", 12f, "Coin1"), Pickups.Gate("Money", 14f, "Coin2") };
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;

        Assert.True(f.StepUntil(() => !road[0].ActiveSelf, 3f), "first coin never touched");
        float touched = Time.Elapsed;
        Assert.Equal(0.2f, cm.coinPerDelay, 5);
        // Taken before the second road coin is touched, so the list holds just the first pickup's
        // five images even after another five join the same parent.
        var flight = cm.coinParent.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(5, flight.Count);
        Vector3 start = cm.coinStart.Position;
        Assert.All(flight, c => Assert.True(MathF.Abs(c.Transform.Position.X - start.X) <= 100f && MathF.Abs(c.Transform.Position.Y - start.Y) <= 100f));
        var firstAt = flight.Select(c => c.Transform.Position).ToArray();

        Assert.True(f.StepUntil(() => !road[1].ActiveSelf, 1f), "second coin never touched");
        // This is a wait, so its result is not used. The total delay of 1 s over 5 images gives
        // 0.2 s between departures: 0, 0.2, 0.4, 0.6 and 0.8. At 0.3 s after the first touch, two
        // are under way and three still stand where they appeared.
        f.StepUntil(() => Time.Elapsed >= touched + 0.3f, 1f);
        // The first two have left (delays 0 and 0.2), the others wait.
        var moved = flight.Select((c, i) => c.Transform.Position != firstAt[i]).ToArray();
        Assert.Equal(new[] { true, true, false, false, false }, moved);
        Assert.Equal(0, Pickups.Score);

        Assert.True(f.StepUntil(() => Pickups.Score == 10, 1.5f), $"first credit missing; Score {Pickups.Score}");
        Assert.True(MathF.Abs(Time.Elapsed - touched - 1f) < 0.05f, $"credit {Pickups.F(Time.Elapsed - touched)} s after the touch");
        Assert.Equal(10f, counter.targetValue);
        Assert.True(f.StepUntil(() => Pickups.Score == 20, 1f), $"second credit missing; Score {Pickups.Score}");

        f.Step(1.5f);
        Assert.All(flight, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, cm.coinParent.ChildCount);
        Assert.Equal("20", f.Gm.Coins.Value);
        Assert.Equal(20f, counter.targetValue);
    }

    [Fact]
    public void With_no_coin_images_the_pickup_still_credits_and_two_pickups_pay_twice()
    {
        var p = Play.Build();
        p.CoinFx.coinAmount = 0;
        // Two overlapping credits, timed from the first click: clicks at 0 and 0.5 s fall due at 1
        // and 1.5 s. The score is read at about 1.1 s, when one has been paid, and at about 1.6 s,
        // when both have. A second click that restarted or replaced the first timer would fail
        // here.
        p.CoinFx.OnGetButtonClicked();
        p.Scaled(0.5f);
        p.CoinFx.OnGetButtonClicked();
        Assert.Empty(p.CoinFx.coinParent!.Children);
        p.Scaled(0.6f);
        Assert.Equal(10, p.Score);
        p.Scaled(0.5f);
        Assert.Equal(20, p.Score);
        p.Scaled(1.1f);
        Assert.Equal("20", p.Gm.Coins!.Value);
    }

    [Fact]
    public void Every_kind_of_coin_ends_in_Score_and_survives_a_restart_of_the_process()
    {
        string path = Path.Combine(Path.GetTempPath(), $"citydrift-coins-{Guid.NewGuid():N}.db");
        try
        {
            var p = Play.Build(configure: _ =>
            {
                Prefs.Store = new PreferenceStore(path);
                Prefs.SetInt("PlayMission", 2);
            });
            p.CoinFx.OnGetButtonClicked(); // 10
            p.Scaled(1.1f);
            p.Gm.AddScore(10); // a drift's reward
            p.GetIn();
            p.Scaled(50.1f, 0.1f);
            p.Gm.AcceptMobile();
            p.Gm.Disable_InstructionsPanel();
            p.DriveTo(new Vector3(Play.Mission2Start.X, 0.1f, Play.Mission2Start.Z + 60f)); // 100
            p.Gm.NextBtn();
            // 10 from the pickup, 10 from AddScore and 100 from the mission make 120.
            Assert.Equal(120, p.Score);
            // The store is closed before the same path is opened again, so the 120 read next has
            // to come from the file and not from memory.
            Prefs.Store.Dispose();

            Prefs.Store = new PreferenceStore(path);
            Assert.Equal(120, Prefs.GetInt("Score", 0));
            Prefs.Store.Dispose();
        }
        finally
        {
            // Prefs.Store is static and would otherwise go on pointing at a disposed store whose
            // file is about to be deleted.
            Prefs.Store = new PreferenceStore();
            File.Delete(path);
        }
    }

    [Fact]
    public void Coin_in_a_scene_whose_coin_effect_is_gone_is_still_worth_10()
    {
        var f = Pickups.Build();
        SceneObject.Destroy(new SceneObject("CoinsManager").AddComponent<CoinsManager>().SceneObject);
        Pickups.Frame();
        var coin = Pickups.Gate("Money", 12f);
        f.Car.SceneObject.AddComponent<Cruise>().speed = 10f;
        using var log = Log.Capture();
        Assert.True(f.StepUntil(() => !coin.ActiveSelf, 3f));
        Assert.Equal(10, Pickups.Score);
        Assert.Contains(log.Lines, l => l.StartsWith("Warning: No CoinsManager"));
    }
}
