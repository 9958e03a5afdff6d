/*
 * Checks that preferences reach a SQLite file and survive damage and failed writes. Each test gets
 * its own temporary folder, because xUnit builds a new instance per test, and Dispose removes it
 * afterwards. The store's own answers are compared with the disk, read either through a second
 * store or through a raw connection. Failures are injected with triggers on the prefs table, so a
 * store must have created that table before FailWrites is called, and every switch off must follow
 * a switch on.
 */
using Xunit;
namespace CityDrift.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-prefs").FullName;
    string File1 => Path.Combine(dir, "prefs.db");

    /// <summary>
    /// Recursive, so the database's side files and copies moved aside go with the folder.
    /// </summary>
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
        // Opened only after the first store is closed, so these values can come from nothing but
        // the file.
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
        // The writing store is still open, so the value has to be on disk without waiting for its
        // Dispose.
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
            // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed;
            // clearing the pools releases the file before it is read and overwritten.
            SqliteClearPools();
            var bytes = File.ReadAllBytes(File1);
            // The first 1500 bytes keep SQLite's header, so the file still begins like a database,
            // but 3000 zero bytes replace the rest.
            File.WriteAllBytes(File1, bytes.Take(1500).Concat(new byte[3000]).ToArray());
            // A leftover write-ahead log could give SQLite good pages back and hide the damage.
            // File.Delete accepts a file that does not exist.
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

    // A write that fails inside SQLite itself, as a full disk would, switched on and off from another connection.
    void FailWrites(string? onlyKey, bool on)
    {
        // A trigger is part of the database's schema, so one created here also stops the store's
        // own connection. Without pooling, no handle outlives the method.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File1};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // With a key only rows for that key fail; with null the condition is left out and every
        // insert and update fails.
        string when = onlyKey == null ? "" : $"WHEN NEW.k = '{onlyKey}'";
        // Both statements are covered because the key may be new or already stored. Deletes have
        // no trigger and still go through.
        cmd.CommandText = on
            ? $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs {when} BEGIN SELECT RAISE(ABORT, 'injected'); END;" +
              $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs {when} BEGIN SELECT RAISE(ABORT, 'injected'); END;"
            : "DROP TRIGGER fail_insert; DROP TRIGGER fail_update;";
        cmd.ExecuteNonQuery();
    }

    int? OnDisk(string key)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File1};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT v FROM prefs WHERE k = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing row, or a value of another type, gives null.
        return cmd.ExecuteScalar() is long v ? (int)v : null;
    }

    [Fact]
    public void A_batch_lands_whole_or_not_at_all_and_what_failed_lands_with_the_next_write()
    {
        using var s = new PreferenceStore(File1);
        s.SetInt("Score", 1500);
        FailWrites("Car2", on: true); // the second write of the purchase fails
        using var log = Log.Capture();
        // Score alone could be written, since the trigger stops only Car2. Its 1500 staying on
        // disk therefore shows that the whole batch was rolled back.
        using (s.Batch())
        {
            s.SetInt("Score", 0);
            s.SetInt("Car2", 1);
            Assert.Equal(1500, OnDisk("Score")); // nothing reaches the disk before the batch ends
        }
        Assert.Equal(1500, OnDisk("Score"));
        Assert.Null(OnDisk("Car2"));
        Assert.Equal((0, 1), (s.GetInt("Score"), s.GetInt("Car2"))); // the game goes on with what it did
        Assert.NotNull(s.Notice);
        s.SetInt("Volume", 3); // still failing: kept, one error line for the whole spell
        Assert.Single(log.Lines, l => l.Contains("Preference write failed"));

        FailWrites("Car2", on: false);
        // Nothing blocks Car2 any more, so this one write also carries the waiting Score, Car2 and
        // Volume, and the notice clears.
        s.SetInt("Other", 4);
        Assert.Null(s.Notice);
        Assert.Equal((0, 1, 3, 4), (OnDisk("Score"), OnDisk("Car2"), OnDisk("Volume"), OnDisk("Other")));
    }

    [Fact]
    public void A_change_still_failing_at_close_is_tried_once_more_and_a_deleted_key_is_deleted_on_disk()
    {
        // No using here: closing the store is the step under test and has to come after the
        // triggers are gone.
        var s = new PreferenceStore(File1);
        s.SetInt("Gone", 1);
        FailWrites(null, on: true);
        s.SetInt("Score", 7);
        s.DeleteKey("Gone");
        FailWrites(null, on: false);
        s.Dispose(); // the last chance: it lands
        Assert.Equal(7, OnDisk("Score"));
        Assert.Null(OnDisk("Gone"));
    }

    static void SqliteClearPools() => Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
}
