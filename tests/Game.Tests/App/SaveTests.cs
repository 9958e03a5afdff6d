/*
 * Puts a save into trouble, runs the game on it as a process, then checks the exit code, the error
 * line or report, and the file itself through SaveFiles. The usual order is to seed the save, note
 * its hash or rows, run the game and compare. Tests that need a mount or a read-only folder return
 * early where the machine refuses one, and write the reason to the test output. The fields mounts
 * and undoReadOnly hold what must be undone, so Dispose can clear the folder even after a failed
 * assertion.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>
/// The game as a process against saves in trouble. After every run the file is read from outside: nothing SQLite can
/// read is moved aside, nothing stored is lost.
/// </summary>
public sealed class SaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-save").FullName;
    readonly ITestOutputHelper output;
    readonly List<string> mounts = new();
    /// <summary>
    /// Starts as a no-op, so Dispose can call it whether or not a test made a folder read-only.
    /// </summary>
    Action undoReadOnly = () => { };

    public SaveTests(ITestOutputHelper output) => this.output = output;

    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// The delete comes last: a read-only folder would refuse it, and a mount point cannot be
    /// removed while mounted. Mounts are undone newest first, so one lying on another goes before
    /// it.
    /// </summary>
    public void Dispose()
    {
        undoReadOnly();
        foreach (var m in Enumerable.Reverse(mounts)) SaveFiles.Unmount(m);
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The headless flag has to stay first, because the screenshot case below drops it by position.
    /// </summary>
    static readonly string[] Quick = { "--headless", "--frames", "2", "--scene", "Demo" };

    /// <summary>
    /// A null reason means the mount succeeded. The folder is noted before the test goes on, so a
    /// later failure still unmounts it.
    /// </summary>
    bool Mounted(string? whyNot, string folder)
    {
        if (whyNot != null)
        {
            output.WriteLine($"not run here: {whyNot}");
            return false;
        }
        mounts.Add(folder);
        return true;
    }

    bool ReadOnly(string folder)
    {
        // The field itself is the out argument, so Dispose has the undo as soon as the folder is
        // changed.
        if (SaveFiles.MakeReadOnly(folder, out undoReadOnly) is not { } whyNot) return true;
        output.WriteLine($"not run here: {whyNot}");
        return false;
    }

    [Theory]
    [InlineData("locked by another program", "database is locked")]
    [InlineData("disk full at start", "the disk is full")]
    [InlineData("another program's database", "is not a City Drift save")]
    [InlineData("--report onto the save", "--report")]
    [InlineData("--report onto its -wal", "--report")]
    [InlineData("--screenshot onto its lock", "--screenshot")]
    [InlineData("a folder under a file", "is a file, not a folder")]
    public void Trouble_at_start_exits_2_with_one_line_naming_the_file_and_leaves_it_as_it_is(string trouble, string says)
    {
        string folder = P("saves");
        Directory.CreateDirectory(folder);
        // Mounting has to come before the seed: a tmpfs laid over the folder would hide a save
        // already in it.
        if (trouble == "disk full at start" && !Mounted(SaveFiles.MountSmall(folder, 256), folder)) return;
        string save = Path.Combine(folder, "p.db");
        SaveFiles.Seed(save, ("Score", 250), ("RewardDay", 3));
        var args = new List<string>(Quick) { "--prefs", save };
        SqliteConnection? holder = null;
        switch (trouble)
        {
            // Filled after the seed, so the save itself fits and the game finds no room for what
            // it adds.
            case "disk full at start": SaveFiles.Fill(folder); break;
            case "another program's database":
                // The seeded file goes first, so the new database holds the notes table and no
                // prefs table.
                File.Delete(save);
                SaveFiles.Exec(save, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');");
                SqliteConnection.ClearAllPools();
                break;
            case "--report onto the save": args.AddRange(new[] { "--report", save }); break;
            // The dot segment spells the same file another way: saves/./p.db-wal is
            // saves/p.db-wal, which a plain comparison of strings would miss.
            case "--report onto its -wal": args.AddRange(new[] { "--report", Path.Combine(folder, ".", "p.db-wal") }); break;
            case "--screenshot onto its lock":
                args.RemoveAt(0); // the screenshot is a windowed run; it is refused before any window opens
                args.AddRange(new[] { "--screenshot", save + ".lock", "--at", "0.5" });
                break;
            case "a folder under a file":
                File.WriteAllText(P("afile"), "a file, not a folder");
                // The last argument is the value of --prefs. The game is pointed below a plain
                // file, while the seeded save stays behind for the checks further down.
                args[^1] = Path.Combine(dir, "afile", "sub", "p.db");
                break;
        }
        // The baseline is taken after the switch, because one case replaces the file there.
        var before = SaveFiles.Hash(save);
        var filesBefore = Directory.GetFiles(folder).Order().ToArray();
        if (trouble == "locked by another program")
        {
            // Another program with the save locked for itself (exclusive locking, a write under way). Taken after the
            // hash: closing any handle on the file would drop this process's locks on it.
            holder = SaveFiles.Open(save, readOnly: false);
            // The update sets v to itself and the transaction is not committed, so disposing the
            // holder rolls it back and the hash can still match.
            foreach (var sql in new[] { "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "UPDATE prefs SET v = v WHERE k = 'Score';" })
            {
                using var cmd = holder.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
        }

        var (code, _, err) = Cli.Run(args.ToArray());
        // Let go before the checks, since the restart at the end needs the save unlocked.
        holder?.Dispose();

        Assert.Equal(2, code);
        // An empty error output also splits into one piece, so the text checks that follow are
        // what prove a line was written.
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains(says, err);
        // In the folder case the game was never given the seeded path, so its message names the
        // blocking file instead.
        Assert.Contains(trouble == "a folder under a file" ? "afile" : save, err);
        Assert.Equal(before, SaveFiles.Hash(save));
        SaveFiles.NothingMovedAside(dir);
        if (trouble == "another program's database")
        {
            Assert.Equal(filesBefore, Directory.GetFiles(folder).Order().ToArray()); // no -wal, no lock beside it
            using var c = SaveFiles.Open(save);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT group_concat(name) FROM sqlite_master; PRAGMA journal_mode;";
            // ExecuteScalar takes the first row of the first statement. A single name there means
            // the game added no table of its own.
            Assert.Equal("notes", cmd.ExecuteScalar());
            // The restart below expects Score and RewardDay, which this database never held.
            return;
        }
        if (trouble == "disk full at start") File.Delete(Path.Combine(folder, "filler"));
        // Nothing lost: the next start, with the trouble gone, has every value.
        Assert.Equal(0, Cli.Run([.. Quick, "--prefs", save, "--report", P("r.json")]).code);
        var prefs = Cli.ReadReport(P("r.json")).GetProperty("prefs");
        Assert.Equal(250, prefs.GetProperty("Score").GetProperty("value").GetInt32());
        Assert.Equal(3, prefs.GetProperty("RewardDay").GetProperty("value").GetInt32());
    }

    [Fact]
    public void A_save_in_a_read_only_folder_plays_with_a_notice_and_is_left_as_it_is()
    {
        string folder = P("ro");
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, "p.db");
        SaveFiles.Seed(save, ("Score", 250));
        var before = SaveFiles.Hash(save);
        // Comes after the seed and the hash, because creating the save needs a writable folder.
        // The script and the report go to the parent folder, which stays writable.
        if (!ReadOnly(folder)) return;
        File.WriteAllLines(P("s.txt"), new[] { "at 0.5 pref set Score int 900" });

        var (code, _, err) = Cli.Run([.. Quick, "--prefs", save, "--script", P("s.txt"), "--report", P("r.json")]);

        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains(log, l => l.Contains("read-only") && l.Contains("progress will not be kept") && l.Contains(save));
        Assert.DoesNotContain(log, l => l.Contains("moved aside"));
        // Undone before the file is read: SQLite may have to create the -shm file beside a WAL
        // database even for a read-only connection.
        undoReadOnly();
        // Dispose calls the field again, and the folder must not be undone twice.
        undoReadOnly = () => { };
        Assert.Equal(before, SaveFiles.Hash(save));
        Assert.Equal(250, SaveFiles.Int(save, "Score"));
        SaveFiles.NothingMovedAside(dir);
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_moved_aside_is_neither_deleted_nor_replaced()
    {
        string folder = P("ro");
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, "p.db");
        File.WriteAllText(save, "not a database: damaged beyond reading, but still the player's file");
        File.WriteAllText(save + "-wal", "committed frames would be here");
        // The -wal is hashed too, because it can hold commits that are not yet in the main file.
        var before = (SaveFiles.Hash(save), SaveFiles.Hash(save + "-wal"));
        // Renaming or deleting a file changes its folder, not the file, so a read-only folder is
        // what blocks moving it aside.
        if (!ReadOnly(folder)) return;

        var (code, _, err) = Cli.Run([.. Quick, "--prefs", save]);

        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("cannot be moved aside", err);
        Assert.Equal(before, (SaveFiles.Hash(save), SaveFiles.Hash(save + "-wal")));
    }

    [Theory]
    [InlineData("NULL, 0, 5")]          // no key
    [InlineData("'Name', NULL, 'Ali'")] // no type
    [InlineData("'Lives', 0, NULL")]    // no value
    [InlineData("'Horn', 7, 'blue'")]   // a type of a newer game
    [InlineData("'Volume', 1, 'loud'")] // a value of the wrong kind
    public void A_row_that_cannot_be_read_is_skipped_with_one_warning_and_stays_in_the_file(string row)
    {
        string save = P("p.db");
        // An older table without the NOT NULL constraints lets such rows in.
        SaveFiles.Exec(save, $"CREATE TABLE prefs (k TEXT PRIMARY KEY, t INTEGER, v); INSERT INTO prefs VALUES ('Score', 0, 250), ({row});");
        SqliteConnection.ClearAllPools();
        // Rows are compared as SQLite's quoted text, so a NULL is visible: the row without a value
        // reads 'Lives'|0|NULL.
        var rowsBefore = SaveFiles.Rows(save);
        File.WriteAllLines(P("s.txt"), new[] { "at 0.01 pref set RewardDay int 2" });

        var (code, _, err) = Cli.Run([.. Quick, "--prefs", save, "--script", P("s.txt"), "--report", P("r.json")]);

        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        // The good row stored beside the bad one still loads, so one unreadable row does not cost
        // the others.
        Assert.Equal(250, r.GetProperty("prefs").GetProperty("Score").GetProperty("value").GetInt32());
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Single(log, l => l.StartsWith("Warning: Preference", StringComparison.Ordinal) && l.Contains("skipped"));
        // Kept as it was, beside what this run wrote.
        Assert.Equal(rowsBefore.Append("'RewardDay'|0|2").Order(), SaveFiles.Rows(save).Order());
        SaveFiles.NothingMovedAside(dir);
    }

    [Fact]
    public void A_second_game_on_the_same_save_is_refused_and_the_first_keeps_every_coin()
    {
        string save = P("p.db");
        File.WriteAllLines(P("first.txt"), new[] { "at 0 pref set Score int 150" });
        File.WriteAllLines(P("second.txt"), new[] { "at 0 pref set Score int 75" });
        // The huge number of seconds keeps this game running until the finally block kills it.
        using var first = Process.Start(Cli.Info("--headless", "--fps", "30", "--seconds", "1000000", "--scene", "Demo",
            "--prefs", save, "--script", P("first.txt")))!;
        try
        {
            // Waits until the 150 coins can be read from disk, which shows that the first game has
            // the save open before the second starts. A file that is missing or cannot be read yet
            // gives null and counts as not ready.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && ReadScore(save) != 150) Thread.Sleep(10);
            Assert.Equal(150, ReadScore(save));

            var (code, _, err) = Cli.Run([.. Quick, "--prefs", save, "--script", P("second.txt")]);

            Assert.Equal(2, code);
            Assert.Single(err.Trim().Split('\n'));
            Assert.Contains(save, err);
            Assert.Contains("in use by another game", err);
            // The refusal only means something if the first game was still alive when it came.
            Assert.False(first.HasExited);
        }
        finally
        {
            // A killed process gets no chance to close its save, so the score read afterwards was
            // committed while it ran. A score of 75 would mean the second game had written.
            first.Kill();
            first.WaitForExit();
        }
        Assert.Equal(150, SaveFiles.Int(save, "Score"));
        // The OS let go of the lock with the killed process: the next game starts.
        Assert.Equal(0, Cli.Run([.. Quick, "--prefs", save]).code);
        SaveFiles.NothingMovedAside(dir);
    }

    static long? ReadScore(string save) => SaveFiles.IntWhileRunning(save, "Score");

    /// <summary>
    /// In the first case 2147483600 + 100 is 2147483700, which is 53 above the largest int. The
    /// second value is already beyond it before any coin is added.
    /// </summary>
    [Theory]
    [InlineData(2147483600L, 2147483647L)]   // 100 coins on top stop at the largest int
    [InlineData(1L << 40, 2147483647L)]      // a stored 2^40 reads as the bound, with a warning, and stays there
    public void Coins_stop_at_the_largest_int_and_a_stored_value_beyond_it_reads_as_the_bound(long stored, long after)
    {
        string save = P("p.db");
        SaveFiles.Seed(save, ("OnTime", 1));
        // Written with SQL because Seed casts to int, which would cut 2^40 down to 0.
        SaveFiles.Exec(save, $"INSERT INTO prefs VALUES ('Score', 0, {stored});");
        SqliteConnection.ClearAllPools();
        File.WriteAllLines(P("s.txt"), new[] { "at 2 click RewardCanvas/DailyReward_Panel/Window/Claim" });

        var (code, _, err) = Cli.Run("--headless", "--seconds", "3", "--scene", "MainMenu", "--prefs", save,
            "--script", P("s.txt"), "--report", P("r.json"));

        Assert.True(code == 0, err);
        var r = Cli.ReadReport(P("r.json"));
        Assert.Equal(after, r.GetProperty("prefs").GetProperty("Score").GetProperty("value").GetInt64());
        // Shows that the claim went through, so in the first case the bound was reached by adding
        // the reward.
        Assert.Equal(1, r.GetProperty("prefs").GetProperty("RewardClaimed").GetProperty("value").GetInt32());
        var labels = r.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString()!.EndsWith("Coins_text", StringComparison.Ordinal))
            .Select(o => o.GetProperty("text").GetString()).ToList();
        // Assert.All passes on an empty list, so without this line a scene with no coin labels
        // would go unnoticed.
        Assert.NotEmpty(labels);
        Assert.All(labels, t => Assert.Equal("2147483647", t));
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // Only a stored value above the bound is warned about. Reaching the bound by earning
        // coins, as in the first case, logs nothing.
        Assert.Equal(stored > int.MaxValue ? 1 : 0, log.Count(l => l.Contains("beyond an int")));
        Assert.Equal(after, SaveFiles.Int(save, "Score"));
        SaveFiles.NothingMovedAside(dir);
    }

    [Fact]
    public async Task A_purchase_in_the_menu_on_a_full_disk_shows_the_notice_and_the_file_keeps_all_of_it_or_none()
    {
        string folder = P("small");
        Directory.CreateDirectory(folder);
        if (!Mounted(SaveFiles.MountSmall(folder, 512), folder)) return;
        string save = Path.Combine(folder, "p.db");
        SaveFiles.Seed(save, ("OnTime", 1), ("Score", 5000));
        File.WriteAllLines(P("s.txt"), new[]
        {
            "at 0.5 click RewardCanvas/DailyReward_Panel/Window/Close",
            "at 1 click Canvas/MainMenu_Panel/Play",
            "at 12 click Canvas/PlayerSelection_Panel/Next",
            "at 12.5 click Canvas/PlayerSelection_Panel/PlayerLock/Buy", // 1500 coins
        });
        // Set inside the callback while the game runs, and used after the run to delete the file.
        string? filler = null;
        var (code, so, se) = await Cli.RunAsync(Cli.Info("--headless", "--fps", "30", "--seconds", "14", "--scene", "MainMenu",
            "--network", "offline", "--prefs", save, "--script", P("s.txt"), "--report", P("r.json")), p =>
        {
            // The disk fills once the save is open: the game held still from the moment its WAL appears.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && !File.Exists(save + "-wal") && !p.HasExited) Thread.Sleep(2);
            // The game is stopped before the fill, so it cannot write or finish while the space
            // runs out. CONT then lets it play on into the full disk.
            SaveFiles.Signal(p, "STOP");
            filler = SaveFiles.Fill(folder);
            SaveFiles.Signal(p, "CONT");
        });
        // A disk that fills during play does not end the run, whereas one already full at the
        // start exits with 2.
        Assert.True(code == 0, se + so);

        var r = Cli.ReadReport(P("r.json"));
        // Gives null for an object that is missing or inactive and an empty string for an active
        // one without text, so a hidden notice does not pass as shown.
        string? Shown(string path) => r.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() == path && o.GetProperty("active").GetBoolean())
            .Select(o => o.TryGetProperty("text", out var t) ? t.GetString() : "").FirstOrDefault();
        Assert.Equal("Progress is not being saved: the disk is full", Shown("SaveNoticeCanvas/SaveNotice/Panel/Text"));
        // Kept in the game, as the notice says it is not on disk: the coins paid and the character unlocked.
        Assert.Equal("3500", Shown("Canvas/PlayerSelection_Panel/Player_Coins_textBox/Player_Coins_text"));
        Assert.Equal(1, r.GetProperty("prefs").GetProperty("Sam").GetProperty("value").GetInt32());
        // The file: the purchase whole or not at all.
        var score = SaveFiles.Int(save, "Score");
        var sam = SaveFiles.Int(save, "Sam");
        // The purchase changes two keys: Score goes from 5000 to 3500 and Sam from absent to 1. A
        // mix, such as 3500 without Sam, would mean coins paid for nothing, and fails.
        Assert.True(score == 5000 && sam == null || score == 3500 && sam == 1, $"Score {score}, Sam {sam}");
        output.WriteLine($"the file after the run: Score {score}, Sam {sam?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "absent"}");
        File.Delete(filler!);
        SaveFiles.NothingMovedAside(dir);
    }
}
