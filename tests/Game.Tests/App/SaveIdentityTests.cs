using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>
/// The save reached by other names (a symbolic link, a hard link), a second game beside a running one, and runs
/// ended by signals, each looked at from outside: no output lands on the save's files, a second game never shares
/// them, no coin is lost, and every ending writes its report and closes the save.
/// </summary>
public sealed class SaveIdentityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("citydrift-names").FullName;
    readonly ITestOutputHelper output;

    public SaveIdentityTests(ITestOutputHelper output) => this.output = output;

    string P(string name) => Path.Combine(dir, name);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    static readonly string[] Quick = { "--headless", "--frames", "2", "--scene", "Demo" };

    public static IEnumerable<object[]> Outputs() =>
        from option in new[] { "--report", "--screenshot" }
        from file in new[] { "", "-wal", "-shm", ".lock" }
        from via in new[] { "its own name", "a symbolic link", "a hard link" }
        select new object[] { option, file, via };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_onto_the_save_or_its_files_by_any_name_exits_2_and_leaves_them_as_they_are(string option, string file, string via)
    {
        // The game is given the save through a symbolic link, so SQLite names its files after the real one.
        string real = P("real.db");
        SaveFiles.Seed(real, ("Score", 250), ("RewardDay", 3));
        SaveFiles.Link(real, P("link.db"), hard: false);
        File.WriteAllBytes(real + ".lock", []);
        // A live WAL with a commit in it, held open as a running game would hold it.
        using var held = SaveFiles.Open(real, readOnly: false);
        using (var cmd = held.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO prefs VALUES ('Held', 0, 1);";
            cmd.ExecuteNonQuery();
        }
        string[] files = [real, real + "-wal", real + "-shm", real + ".lock"];
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        var before = files.Select(SaveFiles.Hash).ToArray();
        string target = via switch
        {
            "its own name" => real + file,
            _ => P("out.png"),
        };
        if (via != "its own name") SaveFiles.Link(real + file, target, hard: via == "a hard link");

        var args = option == "--report" ? [.. Quick, "--report", target] : new List<string> { "--frames", "2", "--screenshot", target };
        var (code, _, err) = Cli.Run([.. args, "--prefs", P("link.db")]);

        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains(option, err);
        Assert.Contains("would overwrite the save", err);
        Assert.Equal(before, files.Select(SaveFiles.Hash).ToArray());
        held.Dispose();
        SqliteConnection.ClearAllPools();
        Assert.Equal(new[] { "'Held'|0|1", "'RewardDay'|0|3", "'Score'|0|250" }, SaveFiles.Rows(real));
        SaveFiles.NothingMovedAside(dir);
    }

    [Theory]
    [InlineData("a symbolic link", "in use by another game")]
    [InlineData("a hard link", "in use by another game")]
    [InlineData("its lock file deleted", "in use by another game")] // a new lock file; the save itself is still held
    [InlineData("a folder at the lock", "is a folder")]
    [InlineData("a lock it may not open", "cannot be opened (permission denied)")]
    public async Task A_second_game_on_the_save_by_another_name_or_with_a_broken_lock_is_refused_and_no_coin_is_lost(string how, string says)
    {
        if (!OperatingSystem.IsLinux()) return; // links, permissions and flock as Linux has them
        string save = P("p.db");
        File.WriteAllLines(P("first.txt"), new[] { "at 0 pref set Score int 150" });
        File.WriteAllLines(P("second.txt"), new[] { "at 0 pref set Score int 75" });
        using var first = Process.Start(Cli.Info("--headless", "--fps", "30", "--seconds", "1000000", "--scene", "Demo",
            "--prefs", save, "--script", P("first.txt")))!;
        try
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && ReadScore(save) != 150) Thread.Sleep(10);
            Assert.Equal(150, ReadScore(save));

            string second = save, lockFile = save + ".lock";
            bool otherUser = false;
            switch (how)
            {
                case "a symbolic link": SaveFiles.Link(save, second = P("link.db"), hard: false); break;
                case "a hard link": SaveFiles.Link(save, second = P("hard.db"), hard: true); break;
                case "its lock file deleted": File.Delete(lockFile); break;
                case "a folder at the lock": File.Delete(lockFile); Directory.CreateDirectory(lockFile); break;
                case "a lock it may not open":
                    // As left by a run as root: no permission for anyone. Root opens it anyway, so as root the second
                    // game runs as another user (nobody), who may enter the folder.
                    File.SetUnixFileMode(lockFile, UnixFileMode.None);
                    otherUser = Environment.UserName == "root";
                    if (otherUser) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
                    break;
            }

            var psi = Cli.Info([.. Quick, "--prefs", second, "--script", P("second.txt")]);
            if (otherUser) AsNobody(psi);
            var (code, _, err) = await Cli.RunAsync(psi);

            Assert.True(code == 2, err);
            Assert.Single(err.Trim().Split('\n'));
            Assert.Contains(second, err);
            Assert.Contains(says, err);
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        Assert.Equal(new[] { "'Score'|0|150" }, SaveFiles.Rows(save));
        SaveFiles.NothingMovedAside(dir);
    }

    static void AsNobody(ProcessStartInfo psi)
    {
        psi.ArgumentList.Insert(0, psi.FileName);
        foreach (var a in new[] { "--reuid", "65534", "--regid", "65534", "--clear-groups" }.Reverse()) psi.ArgumentList.Insert(0, a);
        psi.FileName = "setpriv";
        psi.Environment["HOME"] = Path.GetTempPath();
    }

    static long? ReadScore(string save) => SaveFiles.IntWhileRunning(save, "Score");

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public async Task A_signal_mid_play_ends_the_run_as_ctrl_c_does_with_its_report_written_and_the_save_closed(string signal, int exit)
    {
        string save = P("p.db");
        SaveFiles.Seed(save, ("OnTime", 1));
        File.WriteAllLines(P("s.txt"), new[]
        {
            "at 0.5 click RewardCanvas/DailyReward_Panel/Window/Close",
            "at 1 click Canvas/MainMenu_Panel/Play", // an analytics event, online
            "at 1.5 pref set Score int 150",
        });
        var (code, _, err) = await Cli.RunAsync(Cli.Info("--headless", "--fps", "30", "--seconds", "1000000", "--scene", "MainMenu",
            "--network", "online", "--prefs", save, "--script", P("s.txt"), "--report", P("r.json")), p =>
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && ReadScore(save) != 150) Thread.Sleep(10);
            SaveFiles.Signal(p, signal);
        });

        Assert.True(code == exit, $"exit {code}: {err}");
        var r = Cli.ReadReport(P("r.json"));
        Assert.True(r.GetProperty("frames").GetInt32() > 45);
        Assert.Equal(150, r.GetProperty("prefs").GetProperty("Score").GetProperty("value").GetInt32());
        // The analytics queue reached its file, every event the report saw.
        var events = r.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Contains("Main_Menu_Play_Button", events);
        var logged = File.ReadAllLines(P("analytics.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal(events, logged);
        // Closed: the last connection folds the WAL into the file and removes it.
        Assert.False(File.Exists(save + "-wal"));
        Assert.Equal(150, SaveFiles.Int(save, "Score"));
        output.WriteLine($"{r.GetProperty("frames").GetInt32()} frames before SIG{signal}");
    }

    [Fact]
    public void A_save_named_like_the_analytics_log_is_never_written_by_it()
    {
        string save = P("analytics.log");
        SaveFiles.Seed(save, ("OnTime", 1), ("Score", 250));
        File.WriteAllLines(P("s.txt"), new[] { "at 0.5 click RewardCanvas/DailyReward_Panel/Window/Close", "at 1 click Canvas/MainMenu_Panel/Play" });

        var (code, _, err) = Cli.Run("--headless", "--seconds", "2", "--scene", "MainMenu", "--network", "online", "--prefs", save,
            "--script", P("s.txt"), "--report", P("r.json"));

        Assert.True(code == 0, err);
        var log = Cli.ReadReport(P("r.json")).GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Single(log, l => l.StartsWith("Warning: Analytics file", StringComparison.Ordinal) && l.Contains("is the save"));
        Assert.Contains("'Score'|0|250", SaveFiles.Rows(save));
        SaveFiles.NothingMovedAside(dir);
    }
}
