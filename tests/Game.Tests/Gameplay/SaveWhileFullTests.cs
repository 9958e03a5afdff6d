/*
 * Plays the city while its SQLite save refuses writes, and checks that coins stay in memory, a
 * notice appears, and everything reaches the file once writing works again. The fault is either a
 * small mounted file system filled up or database triggers that abort writes; `Break` and `Mend`
 * hide which one is in use. The file is read separately through `SaveFiles`, so its value can be
 * compared with the balance the game holds.
 */
using CityDrift.Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using CityDrift.Game.Gameplay;
using CityDrift.Game.Scenes;
using CityDrift.Game.Tests.App;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

/// <summary>The city played on while its save cannot be written, then written again: every coin earned is kept.</summary>
public sealed class SaveWhileFullTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-full").FullName;
    /// <summary>
    /// Set only after a mount succeeded, so `Dispose` does not try to unmount a plain directory.
    /// </summary>
    bool mounted;

    public void Dispose()
    {
        // The order matters: the store and the pooled SQLite connections are closed first, because
        // an open database file can block the unmount and the deletion. A new store replaces the
        // closed one so that later tests do not inherit it.
        Prefs.Store.Dispose();
        Prefs.Store = new PreferenceStore();
        SqliteConnection.ClearAllPools();
        if (mounted) SaveFiles.Unmount(dir);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("a small file system filled up")]
    [InlineData("writes refused inside SQLite")] // where nothing can be mounted
    public void Coins_earned_while_the_disk_is_full_show_a_notice_and_are_all_written_once_space_returns(string fault)
    {
        bool realDisk = fault.StartsWith("a small", StringComparison.Ordinal);
        if (realDisk)
        {
            // A returned text is the reason why mounting failed. The test then writes it to the
            // output and ends early, counting as passed without having checked anything.
            if (SaveFiles.MountSmall(dir, 512) is { } whyNot) { output.WriteLine($"not run here: {whyNot}"); return; }
            mounted = true;
        }
        string save = Path.Combine(dir, "p.db");
        string? filler = null;
        void Break()
        {
            if (realDisk) filler = SaveFiles.Fill(dir);
            else SaveFiles.Exec(save, "CREATE TRIGGER full_i BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'full'); END;" +
                                      "CREATE TRIGGER full_u BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'full'); END;");
        }
        void Mend()
        {
            if (realDisk) File.Delete(filler!);
            else SaveFiles.Exec(save, "DROP TRIGGER full_i; DROP TRIGGER full_u;");
        }

        var c = City.Load(seed: () => Prefs.Store = new PreferenceStore(save));
        var notice = SceneObject.FindByPath($"{NewDriftScene.HudName}/{SaveNotice.ObjectName}/Panel/Text")!;
        for (int i = 0; i < 3; i++) c.Gm.AddScore(10); // pickups and drifts
        City.Frame();
        // Read from the file and not from `Prefs`, which shows that the 3 × 10 coins were really
        // written before the fault begins.
        Assert.Equal(30, SaveFiles.Int(save, "Score"));
        Assert.False(notice.ActiveInHierarchy);

        Break();
        using var log = Log.Capture();
        for (int i = 0; i < 5; i++) c.Gm.AddScore(10);
        c.Gm.MissionComplete(); // 100 straight into the balance
        c.Step(0.5f);
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(realDisk ? "Progress is not being saved: the disk is full" : "Progress is not being saved: the save cannot be written",
            notice.GetComponent<Text>()!.Value);
        Assert.Equal(30, SaveFiles.Int(save, "Score"));
        // 30 saved + 5 × 10 + 100 for the mission = 180 in memory, while the file still holds 30.
        Assert.Equal(180, CoinBalance.Coins);

        Mend();
        c.Step(0.5f);
        Assert.True(notice.ActiveInHierarchy); // until a write lands
        c.Gm.AddScore(10);
        City.Frame();
        Assert.False(notice.ActiveInHierarchy);
        // The write of the last 10 coins takes the file from 30 to 190, so it carries what was
        // earned during the fault as well.
        Assert.Equal(190, SaveFiles.Int(save, "Score"));
        // Several changes went unsaved, yet the failure is logged once and not per attempt.
        Assert.Single(log.Lines, l => l.Contains("Preference write failed"));

        Prefs.Store.Dispose();
        // A new store on the same file has no memory of the session, so the 190 read next must
        // come from the disk.
        Prefs.Store = new PreferenceStore(save);
        Assert.Equal(190, Prefs.GetInt("Score"));
        SaveFiles.NothingMovedAside(dir);
    }
}
