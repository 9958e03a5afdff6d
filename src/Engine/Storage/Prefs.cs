using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CityDrift.Engine;

public enum PrefType { Int = 0, Float = 1, String = 2 }

/// <summary>One stored preference.</summary>
public readonly record struct PrefValue(PrefType Type, long Int, double Float, string String);

/// <summary>
/// Trouble with a save that is not damage (locked, in use, read-only where it must be made, full, not ours, a folder
/// that cannot be made): the file is left exactly as it is and the game does not start on it.
/// </summary>
public sealed class PreferenceStoreException(string message) : Exception(message);

/// <summary>
/// The per-user key-value store. Reads come from memory; every write is committed to disk before it returns, or, in a
/// <see cref="Batch"/>, all the batch's writes in one commit at its end. A write that fails (a full disk) keeps its
/// value in memory and is tried again with the next write; <see cref="Notice"/> says so until one lands.
/// Reading a key as another type than it holds gives the default, with one warning for the key.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    // Keys changed in memory and not yet on disk (set or deleted).
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    // Keys read as another type than they hold, warned about once.
    readonly HashSet<string> wrongType = new(StringComparer.Ordinal);
    readonly SqliteConnection? db;
    readonly SaveLock? saveLock;
    bool clearAll;
    int batchDepth;

    public string? Path { get; }

    /// <summary>The file could only be opened for reading: the game plays, nothing is kept.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Why progress is not being kept right now, for the player; null while every write lands.</summary>
    public string? Notice { get; private set; }

    /// <summary>A store that lives only in memory (tests).</summary>
    public PreferenceStore() { }

    /// <summary>
    /// Opens (or creates) the store file. Only a file SQLite itself reports as damaged is moved aside (the store then
    /// starts empty); any other trouble throws <see cref="PreferenceStoreException"/> and leaves the file untouched.
    /// With <paramref name="exclusive"/> the save is locked against other processes until the store is disposed.
    /// </summary>
    public PreferenceStore(string path, bool exclusive = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new PreferenceStoreException($"cannot make the folder {dir} for the save: {WhyNoFolder(dir, e)}");
            }
        }
        if (exclusive) saveLock = SaveLock.Acquire(Path);
        try
        {
            try { db = OpenAndLoad(Path); }
            catch (DamagedSaveException e)
            {
                values.Clear();
                var aside = MoveAside(Path);
                Log.Error($"Preferences at {Path} are damaged ({e.Message}); moved aside to {aside}, starting with empty preferences");
                db = OpenAndLoad(Path);
            }
            saveLock?.HoldSave();
        }
        catch
        {
            db?.Dispose();
            saveLock?.Release(refused: true);
            throw;
        }
        if (ReadOnly)
        {
            Notice = "This save is read-only: progress will not be kept";
            Log.Warning($"Preferences at {Path} are read-only; the game runs, but progress will not be kept");
        }
    }

    // "Could not find a part of the path" hides the usual cause: a file where a folder should be.
    static string WhyNoFolder(string dir, Exception e)
    {
        for (var d = dir; !string.IsNullOrEmpty(d); d = System.IO.Path.GetDirectoryName(d))
            if (File.Exists(d)) return $"{d} is a file, not a folder";
        return e.Message;
    }

    sealed class DamagedSaveException(string message) : Exception(message);

    // SQLite's own verdict: only these mean the file is damaged. Busy, locked, read-only, I/O and full are trouble.
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    static string FirstLine(string s) => s.Split('\n')[0].Trim();

    enum Access { Write, Read, Immutable }

    SqliteConnection OpenAndLoad(string path)
    {
        try
        {
            try { return Connect(path, Access.Write); }
            // A save in a read-only folder can still be played: read it as it is, without its WAL index if need be.
            catch (SqliteException e) when (File.Exists(path) && (e.SqliteErrorCode & 0xFF) is 14 or 8) // CANTOPEN, READONLY
            {
                try { return Connect(path, Access.Read); }
                catch (SqliteException e2) when ((e2.SqliteErrorCode & 0xFF) is 14 or 8)
                {
                    if (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0)
                        Log.Warning($"Preferences at {path}: the latest progress, in {path}-wal, cannot be read from a read-only folder");
                    return Connect(path, Access.Immutable);
                }
            }
        }
        catch (SqliteException e)
        {
            if (IsDamage(e)) throw new DamagedSaveException(FirstLine(e.Message));
            string why = FirstLine(e.Message) + (DiskFull(path) ? ": the disk is full" : "");
            throw new PreferenceStoreException(File.Exists(path)
                ? $"the save {path} cannot be used now ({why}); it is left as it is"
                : $"the save {path} cannot be made ({why})");
        }
    }

    // SQLite reports a full disk at open as an I/O error; say what it is.
    static bool DiskFull(string path)
    {
        try { return new DriveInfo(System.IO.Path.GetDirectoryName(path)!).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    SqliteConnection Connect(string path, Access access)
    {
        values.Clear();
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = access == Access.Immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = access == Access.Write ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            ReadOnly = SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1;
            var tables = Strings(c, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name;");
            bool ours = tables.Contains("prefs");
            // Another program's database is not a save: it must not be switched to WAL or gain a table.
            if (tables.Count > 0 && !ours)
                throw new PreferenceStoreException($"{path} is not a City Drift save (it holds the tables {string.Join(", ", tables.Take(5))}); give another file to --prefs");
            if (ours) Exec(c, "SELECT k, t, v FROM prefs LIMIT 0;");
            if (!ReadOnly)
            {
                Exec(c, "PRAGMA journal_mode=WAL;");
                Exec(c, "PRAGMA synchronous=NORMAL;");
            }
            var check = Scalar(c, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new DamagedSaveException("integrity check failed: " + check);
            if (!ReadOnly) Exec(c, "CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, t INTEGER NOT NULL, v) WITHOUT ROWID;");
            if (ours || !ReadOnly) Load(c);
            return c;
        }
        catch
        {
            c.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    void Load(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT k, typeof(t), t, typeof(v), v FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // A row that cannot be read is skipped and stays in the file as it is: a newer game may know it.
            if (r.IsDBNull(0)) { Log.Warning("Preference row without a key skipped"); continue; }
            string key = r.GetString(0);
            string shown = Script.Quote(key, 80);
            long? t = r.GetString(1) == "integer" ? r.GetInt64(2) : null;
            string vType = r.GetString(3);
            PrefValue? v = t switch
            {
                (long)PrefType.Int when vType == "integer" => new PrefValue(PrefType.Int, r.GetInt64(4), 0, ""),
                (long)PrefType.Float when vType is "real" or "integer" => new PrefValue(PrefType.Float, 0, r.GetDouble(4), ""),
                (long)PrefType.String when vType == "text" => new PrefValue(PrefType.String, 0, 0, r.GetString(4)),
                _ => null,
            };
            if (v is not { } value)
            {
                string type = t is { } known ? known.ToString(CultureInfo.InvariantCulture) : r.GetString(1);
                Log.Warning($"Preference '{shown}' skipped: it cannot be read (type {type}, value {vType}); it stays in the file as it is");
                continue;
            }
            if (value.Type == PrefType.Int && value.Int is > int.MaxValue or < int.MinValue)
            {
                long bound = value.Int > 0 ? int.MaxValue : int.MinValue;
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preference '{shown}' holds {value.Int}, beyond an int; read as {bound}"));
                value = value with { Int = bound };
            }
            values[key] = value;
        }
    }

    /// <summary>
    /// Moves a damaged file and its side files aside, all or none: a side file left behind would be read with the
    /// next file, and a -wal file holds committed data, so nothing is ever deleted.
    /// </summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.corrupt-{stamp}-{i}";
        var moved = new List<string>();
        foreach (var suffix in new[] { "-wal", "-shm", "" })
        {
            if (!File.Exists(path + suffix)) continue;
            try
            {
                File.Move(path + suffix, aside + suffix);
                moved.Add(suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                foreach (var back in moved)
                {
                    try { File.Move(aside + back, path + back); }
                    catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Could not put {aside + back} back: {e2.Message}");
                    }
                }
                throw new PreferenceStoreException($"the save {path} is damaged and cannot be moved aside ({e.Message}); it is left as it is");
            }
        }
        return aside;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }

    static List<string> Strings(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public int GetInt(string key, int defaultValue = 0) => Read(key, PrefType.Int) is { } v ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, PrefType.Float) is { } v ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => Read(key, PrefType.String) is { } v ? v.String : defaultValue;

    // A value of another type than the one read (a "Score" stored as text) cannot be read: the reader gets its
    // default and the value stays as it is, as an unreadable row does, with one warning for the key.
    PrefValue? Read(string key, PrefType type)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        if (v.Type == type) return v;
        if (wrongType.Add(key))
            Log.Warning($"Preference '{Script.Quote(key, 80)}' skipped: it holds {TypeName(v.Type)} where {TypeName(type)} is read; it stays as it is");
        return null;
    }

    static string TypeName(PrefType t) => t switch { PrefType.Int => "an int", PrefType.Float => "a float", _ => "a string" };

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, new PrefValue(PrefType.Int, value, 0, ""));
    public void SetFloat(string key, float value) => Write(key, new PrefValue(PrefType.Float, 0, value, ""));
    public void SetString(string key, string value) => Write(key, new PrefValue(PrefType.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        dirty.Add(key);
        Commit();
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        clearAll = true;
        Commit();
    }

    public IReadOnlyDictionary<string, PrefValue> All => values;

    /// <summary>
    /// Writes made until the returned scope is disposed reach the disk in one commit: together or not at all.
    /// Batches nest; the outermost one commits.
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.batchDepth--;
            store.Commit();
        }
    }

    void Write(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        dirty.Add(key);
        Commit();
    }

    /// <summary>Writes every change not yet on disk in one transaction; false when it failed (they stay pending).</summary>
    bool Commit()
    {
        if (batchDepth > 0) return true;
        if (db == null || ReadOnly)
        {
            dirty.Clear();
            clearAll = false;
            return true;
        }
        if (dirty.Count == 0 && !clearAll) return true;
        try
        {
            using (var tx = db.BeginTransaction())
            {
                using var upsert = db.CreateCommand();
                upsert.CommandText = "INSERT INTO prefs (k, t, v) VALUES ($k, $t, $v) ON CONFLICT(k) DO UPDATE SET t = excluded.t, v = excluded.v;";
                using var delete = db.CreateCommand();
                delete.CommandText = clearAll ? "DELETE FROM prefs;" : "DELETE FROM prefs WHERE k = $k;";
                if (clearAll) delete.ExecuteNonQuery();
                foreach (var key in dirty)
                {
                    if (values.TryGetValue(key, out var v))
                    {
                        upsert.Parameters.Clear();
                        upsert.Parameters.AddWithValue("$k", key);
                        upsert.Parameters.AddWithValue("$t", (int)v.Type);
                        upsert.Parameters.AddWithValue("$v", v.Type switch { PrefType.Int => v.Int, PrefType.Float => (object)v.Float, _ => v.String });
                        upsert.ExecuteNonQuery();
                    }
                    else if (!clearAll)
                    {
                        delete.Parameters.Clear();
                        delete.Parameters.AddWithValue("$k", key);
                        delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            dirty.Clear();
            clearAll = false;
            if (Notice != null)
            {
                Notice = null;
                Log.Info($"Preferences at {Path} are written again; nothing was lost");
            }
            return true;
        }
        catch (SqliteException e)
        {
            // The values stay in memory and are written with the next change; the failure is not hidden.
            if (Notice == null)
                Log.Error($"Preference write failed: {FirstLine(e.Message)}; the values are kept and written again with the next change");
            Notice = (e.SqliteErrorCode & 0xFF) == 13 // SQLITE_FULL
                ? "Progress is not being saved: the disk is full"
                : "Progress is not being saved: the save cannot be written";
            return false;
        }
    }

    public void Dispose()
    {
        if (db != null && (dirty.Count > 0 || clearAll))
        {
            batchDepth = 0;
            if (!Commit()) Log.Error($"Preferences at {Path}: {dirty.Count} changes could not be written before closing");
        }
        db?.Dispose();
        saveLock?.Release(refused: false);
    }

    /// <summary>$XDG_DATA_HOME/citydrift/prefs.db, else ~/.local/share/citydrift/prefs.db.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return System.IO.Path.Combine(baseDir, "citydrift", "prefs.db");
    }
}

/// <summary>The game's preference store. Without a file it keeps values in memory.</summary>
public static class Prefs
{
    static PreferenceStore store = new();

    public static PreferenceStore Store
    {
        get => store;
        set => store = value ?? new PreferenceStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>The writes until the scope ends land in one commit; see <see cref="PreferenceStore.Batch"/>.</summary>
    public static IDisposable Batch() => store.Batch();

    /// <summary>Why progress is not being kept, or null.</summary>
    public static string? Notice => store.Notice;
}
