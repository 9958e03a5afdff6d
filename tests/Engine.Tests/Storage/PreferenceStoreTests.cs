using CityDrift.Engine;

namespace CityDrift.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-prefs").FullName;
    string File1 => Path.Combine(dir, "prefs.db");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_reopening_and_read_back_by_type()
    {
        using (var s = new PreferenceStore(File1))
        {
            s.SetInt("Score", 250);
            s.SetFloat("Volume", 0.35f);
            s.SetString("Name", "Ali ßü ✓");
            s.SetInt("Gone", 1);
            s.DeleteKey("Gone");
        }
        using var again = new PreferenceStore(File1);
        Assert.Equal(250, again.GetInt("Score"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal("Ali ßü ✓", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        // Another type than the key holds gives the default.
        Assert.Equal(7, again.GetInt("Volume", 7));
        Assert.Equal(0.7f, again.GetFloat("Score", 0.7f));
        Assert.Equal("x", again.GetString("Score", "x"));
        Assert.Equal(0, again.GetInt("Missing"));
    }

    [Fact]
    public void A_write_is_visible_to_another_reader_at_once()
    {
        using var s = new PreferenceStore(File1);
        s.SetInt("Score", 10);
        using var reader = new PreferenceStore(File1);
        Assert.Equal(10, reader.GetInt("Score"));
        s.SetInt("Score", 11);
        using var reader2 = new PreferenceStore(File1);
        Assert.Equal(11, reader2.GetInt("Score"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-sqlite")]
    public void A_bad_file_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        if (kind == "garbage") File.WriteAllText(File1, "this is not a database at all, just words and words and words");
        else
        {
            using (var s = new PreferenceStore(File1)) s.SetString("k", new string('x', 20000));
            SqliteClearPools();
            var bytes = File.ReadAllBytes(File1);
            File.WriteAllBytes(File1, bytes.Take(1500).Concat(new byte[3000]).ToArray());
            foreach (var side in new[] { "-wal", "-shm" }) File.Delete(File1 + side);
        }
        using var log = Log.Capture();
        using var store = new PreferenceStore(File1);
        Assert.Contains(log.Lines, l => l.Contains("moved aside"));
        Assert.Empty(store.All);
        store.SetInt("Score", 5);
        Assert.NotEmpty(Directory.GetFiles(dir, "prefs.db.corrupt-*"));
        using var again = new PreferenceStore(File1);
        Assert.Equal(5, again.GetInt("Score"));
    }

    static void SqliteClearPools() => Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
}
