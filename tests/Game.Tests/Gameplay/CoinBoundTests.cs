using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class CoinBoundTests
{
    [Fact]
    public void Coins_credited_at_the_largest_int_stay_there_and_the_counter_ends_on_it()
    {
        var p = Play.Build(configure: _ => Prefs.SetInt(CoinBalance.Key, int.MaxValue - 5));
        p.Gm.AddScore(75); // a pickup's or a drift's credit, counted on the label
        Assert.Equal(int.MaxValue, p.Score);
        p.Gm.MissionComplete(); // straight into the balance
        Assert.Equal(int.MaxValue, p.Score);
        for (int i = 0; i < 90; i++) p.Frame();
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), p.Gm.Coins!.Value);
    }
}
