using CityDrift.Engine;
using Microsoft.Data.Sqlite;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.App;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

/// <summary>A purchase is one commit: a failure between its writes leaves the coins and the unlock together or neither.</summary>
public sealed class PurchaseCommitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-buy").FullName;
    string Save => Path.Combine(dir, "p.db");

    public void Dispose()
    {
        Prefs.Store.Dispose();
        Prefs.Store = new PreferenceStore();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_purchase_whose_unlock_write_fails_keeps_the_coins_on_disk_and_lands_whole_with_the_next_write()
    {
        const string PS = MainMenuScene.MenuCanvas + "/PlayerSelection_Panel";
        var f = Front.OpenMenu(seed: () =>
        {
            var seeded = Prefs.Store.All.ToList(); // the menu's own seeding, moved onto the file
            Prefs.Store = new PreferenceStore(Save);
            using (Prefs.Batch())
                foreach (var (k, v) in seeded)
                    if (v.Type == PrefType.Int) Prefs.SetInt(k, (int)v.Int);
                    else if (v.Type == PrefType.String) Prefs.SetString(k, v.String);
            Prefs.SetInt(CoinBalance.Key, 5000);
        });
        f.Click(MainMenuScene.MenuCanvas + "/MainMenu_Panel/Play");
        f.Run(9.1f);
        f.Click(PS + "/Next");
        var sam = f.Menu.Players[1];
        // The second write of the purchase, the unlock, fails inside SQLite.
        SaveFiles.Exec(Save, $"CREATE TRIGGER no_unlock BEFORE INSERT ON prefs WHEN NEW.k = '{sam.CarName}' BEGIN SELECT RAISE(ABORT, 'killed'); END;");

        f.Click(PS + "/PlayerLock/Buy");

        Assert.Equal(5000 - sam.CarPrice, CoinBalance.Coins); // the game goes on with the purchase made
        Assert.Equal((5000L, (long?)null), (SaveFiles.Int(Save, CoinBalance.Key)!.Value, SaveFiles.Int(Save, sam.CarName)));

        SaveFiles.Exec(Save, "DROP TRIGGER no_unlock;");
        Prefs.SetFloat("Volume", 0.5f);
        Assert.Equal((5000L - sam.CarPrice, (long?)1), (SaveFiles.Int(Save, CoinBalance.Key)!.Value, SaveFiles.Int(Save, sam.CarName)));
    }
}
