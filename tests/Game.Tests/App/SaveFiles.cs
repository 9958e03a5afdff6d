using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Xunit;

namespace CityDrift.Game.Tests.App;

/// <summary>Looks at save files from outside the game, and makes the file systems the save tests need.</summary>
static class SaveFiles
{
    /// <summary>A save as the game leaves it: our table, WAL mode, closed cleanly.</summary>
    public static void Seed(string path, params (string key, long value)[] ints)
    {
        using (var s = new CityDrift.Engine.PreferenceStore(path))
            foreach (var (k, v) in ints) s.SetInt(k, (int)v);
        SqliteConnection.ClearAllPools();
    }

    public static SqliteConnection Open(string path, bool readOnly = true)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate, Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(string path, string sql)
    {
        using var c = Open(path, readOnly: false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every row of the prefs table as SQLite holds it, "k|t|v" with NULL spelt out.</summary>
    public static List<string> Rows(string path)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT quote(k), quote(t), quote(v) FROM prefs ORDER BY quote(k);";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}|{r.GetString(1)}|{r.GetString(2)}");
        return rows;
    }

    public static long? Int(string path, string key)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT v FROM prefs WHERE k = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    /// <summary>The value while a game may be writing the file: null until it exists and can be read.</summary>
    public static long? IntWhileRunning(string path, string key)
    {
        try { return File.Exists(path) ? Int(path, key) : null; }
        catch (SqliteException) { return null; }
    }

    public static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>Nothing moved aside: no "*.corrupt-*" file anywhere under the folder.</summary>
    public static void NothingMovedAside(string dir) =>
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*", SearchOption.AllDirectories));

    // --- File systems. A mount needs root (CAP_SYS_ADMIN); without it these give the reason and the test stops there.

    /// <summary>A small tmpfs over <paramref name="dir"/>; null when mounted, else why not.</summary>
    public static string? MountSmall(string dir, int kilobytes) =>
        Sh("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir);

    /// <summary>
    /// The folder made read-only: for root a read-only bind mount of itself (permissions do not stop root), for anyone
    /// else its write permission taken away. Null when done, else why not; <paramref name="undo"/> gives it back.
    /// </summary>
    public static string? MakeReadOnly(string dir, out Action undo)
    {
        undo = () => { };
        if (!OperatingSystem.IsLinux()) return "read-only folders are a Linux test";
        if (Environment.UserName != "root")
        {
            var mode = File.GetUnixFileMode(dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            undo = () => { if (OperatingSystem.IsLinux()) File.SetUnixFileMode(dir, mode); };
            return null;
        }
        var why = Sh("mount", "--bind", dir, dir);
        if (why != null) return why;
        undo = () => Unmount(dir);
        if (Sh("mount", "-o", "remount,bind,ro", dir) is { } no)
        {
            undo();
            return no;
        }
        return null;
    }

    public static void Unmount(string dir)
    {
        if (Sh("umount", dir) != null) Sh("umount", "-l", dir);
    }

    /// <summary>Another name for the file: a symbolic link to it, or a hard link (the same file).</summary>
    public static void Link(string target, string link, bool hard)
    {
        if (!hard) File.CreateSymbolicLink(link, target);
        else Assert.Null(Sh("ln", target, link));
    }

    /// <summary>Sends a signal (TERM, HUP, STOP, CONT) to a process.</summary>
    public static void Signal(Process p, string signal) =>
        Assert.Null(Sh("kill", "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Writes a file until the disk is full; returns its path.</summary>
    public static string Fill(string dir)
    {
        string path = Path.Combine(dir, "filler");
        var block = new byte[4096];
        using var f = new FileStream(path, FileMode.Create);
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
        return path;
    }

    static string? Sh(string cmd, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return "mounts are a Linux test";
        try
        {
            var psi = new ProcessStartInfo(cmd) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{cmd} {string.Join(' ', args)}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e) { return $"{cmd}: {e.Message}"; }
    }
}
