using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game;

namespace CityDrift.Game.Tests.Gameplay;

public class CoinTests
{
    [Fact]
    public void AddScore_stores_at_once_and_the_label_counts_up_to_the_new_balance()
    {
        var p = Play.Build(configure: _ => Prefs.SetInt("Score", 250));
        var counter = p.Gm.Coins!.GetComponent<Count2Target>()!;
        p.Gm.AddScore(10);
        Assert.Equal(260, p.Score);
        Assert.Equal(260f, counter.targetValue);
        var shown = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            p.Frame();
            shown.Add(int.Parse(p.Gm.Coins.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(shown.Take(40).Any(v => v > 250 && v < 260), "the counter's value shows while it counts");
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Equal(260, shown[^1]);

        // A direct write (a mission result) shows on the next frame with no count.
        Prefs.SetInt("Score", 360);
        p.Frame();
        Assert.Equal("360", p.Gm.Coins.Value);
    }

    [Fact]
    public void A_coin_pickup_flies_its_coins_one_after_another_and_credits_10_a_second_later()
    {
        var p = Play.Build();
        var fx = p.CoinFx;
        var counter = p.Gm.Coins!.GetComponent<Count2Target>()!;
        fx.OnGetButtonClicked();
        Assert.Equal(0.2f, fx.coinPerDelay, 5);
        var coins = fx.coinParent!.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(5, coins.Count);
        Vector3 start = fx.coinStart!.Position;
        Assert.All(coins, c => Assert.True(MathF.Abs(c.Transform.Position.X - start.X) <= 100f && MathF.Abs(c.Transform.Position.Y - start.Y) <= 100f));
        var firstAt = coins.Select(c => c.Transform.Position).ToArray();

        p.Scaled(0.3f);
        // The first two have left (delays 0 and 0.2), the others wait.
        var moved = coins.Select((c, i) => c.Transform.Position != firstAt[i]).ToArray();
        Assert.Equal(new[] { true, true, false, false, false }, moved);
        Assert.Equal(0, p.Score);

        p.Scaled(0.75f);
        Assert.Equal(10, p.Score);
        Assert.Equal(10f, counter.targetValue);
        p.Scaled(1f);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal("10", p.Gm.Coins.Value);
    }

    [Fact]
    public void With_no_coin_images_the_pickup_still_credits_and_two_pickups_pay_twice()
    {
        var p = Play.Build();
        p.CoinFx.coinAmount = 0;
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
            Assert.Equal(120, p.Score);
            Prefs.Store.Dispose();

            Prefs.Store = new PreferenceStore(path);
            Assert.Equal(120, Prefs.GetInt("Score", 0));
            Prefs.Store.Dispose();
        }
        finally
        {
            Prefs.Store = new PreferenceStore();
            File.Delete(path);
        }
    }
}
