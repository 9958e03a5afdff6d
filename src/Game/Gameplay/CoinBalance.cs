using CityDrift.Engine;

namespace CityDrift.Game;

/// <summary>
/// The owner of the player's coin balance, the preference "Score". Every payer credits through <see cref="Credit"/>,
/// which stops at the largest int instead of wrapping. Whether a HUD label counts the coins up is the payer's affair
/// (<see cref="GameManager.AddScore"/> does; mission results and speed gates do not).
/// </summary>
public static class CoinBalance
{
    /// <summary>The coin balance's preference key.</summary>
    public const string Key = "Score";

    public static int Coins => Prefs.GetInt(Key, 0);

    /// <summary>Adds (or with a negative amount takes) coins and stores the balance; returns it.</summary>
    public static int Credit(int coins) => Store((long)Coins + coins);

    /// <summary>Takes a price from the balance; the caller has checked that it suffices.</summary>
    public static int Spend(int price) => Store((long)Coins - price);

    static int Store(long balance)
    {
        int coins = Bound(balance);
        Prefs.SetInt(Key, coins);
        return coins;
    }

    /// <summary>a + b, held at the int bounds instead of wrapping.</summary>
    public static int Sum(int a, int b) => Bound((long)a + b);

    /// <summary>A long held at the int bounds.</summary>
    public static int Bound(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
