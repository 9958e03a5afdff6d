using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CityDrift.Engine;

public enum PrefType { Int = 0, Float = 1, String = 2 }

/// <summary>One stored preference.</summary>
public readonly record struct PrefValue(PrefType Type, long Int, double Float, string String)
{
    public object Boxed => Type switch { PrefType.Int => (int)Int, PrefType.Float => (float)Float, _ => String };
}

/// <summary>
/// The per-user key-value store. Reads come from memory; every write is committed to disk before it returns.
/// Reading a key as another type than it holds gives the default.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly SqliteConnection? db;

    public string? Path { get; }

    /// <summary>A store that lives only in memory (tests).</summary>
    public PreferenceStore() { }

    /// <summary>Opens (or creates) the store file. A corrupt or unreadable file is moved aside and the store starts empty.</summary>
    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try
        {
            db = OpenAndLoad(Path);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException)
        {
            var aside = MoveAside(Path);
            Log.Error($"Preferences at {Path} could not be read ({e.Message.Split('\n')[0].Trim()}); moved aside to {aside}, starting with empty preferences");
            values.Clear();
            try { db = OpenAndLoad(Path); }
            catch (SqliteException e2)
            {
                Log.Error($"Preferences at {Path} cannot be written ({e2.Message}); they are kept in memory only");
                db = null;
            }
        }
    }

    SqliteConnection OpenAndLoad(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            var check = Scalar(c, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("integrity check failed: " + check);
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, t INTEGER NOT NULL, v) WITHOUT ROWID;");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT k, t, v FROM prefs;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                var type = (PrefType)r.GetInt32(1);
                values[key] = type switch
                {
                    PrefType.Int => new PrefValue(type, r.GetInt64(2), 0, ""),
                    PrefType.Float => new PrefValue(type, 0, r.GetDouble(2), ""),
                    PrefType.String => new PrefValue(type, 0, 0, r.IsDBNull(2) ? "" : r.GetString(2)),
                    _ => throw new InvalidDataException($"unknown type {(int)type} for key '{key}'"),
                };
            }
            return c;
        }
        catch
        {
            c.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.corrupt-{stamp}-{i}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try { if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix); }
            catch (IOException) { TryDelete(path + suffix); }
            catch (UnauthorizedAccessException) { TryDelete(path + suffix); }
        }
        return aside;
    }

    static void TryDelete(string p)
    {
        try { File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == PrefType.String ? v.String : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, new PrefValue(PrefType.Int, value, 0, ""));
    public void SetFloat(string key, float value) => Write(key, new PrefValue(PrefType.Float, 0, value, ""));
    public void SetString(string key, string value) => Write(key, new PrefValue(PrefType.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!values.Remove(key) || db == null) return;
        Run("DELETE FROM prefs WHERE k = $k;", cmd => cmd.Parameters.AddWithValue("$k", key));
    }

    public void DeleteAll()
    {
        values.Clear();
        if (db != null) Run("DELETE FROM prefs;", _ => { });
    }

    public IReadOnlyDictionary<string, PrefValue> All => values;

    void Write(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        if (db == null) return;
        Run("INSERT INTO prefs (k, t, v) VALUES ($k, $t, $v) ON CONFLICT(k) DO UPDATE SET t = excluded.t, v = excluded.v;", cmd =>
        {
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", (int)v.Type);
            cmd.Parameters.AddWithValue("$v", v.Type switch { PrefType.Int => v.Int, PrefType.Float => (object)v.Float, _ => v.String });
        });
    }

    void Run(string sql, Action<SqliteCommand> bind)
    {
        try
        {
            using var cmd = db!.CreateCommand();
            cmd.CommandText = sql;
            bind(cmd);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; the failure is not hidden.
            Log.Error($"Preference write failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        db?.Dispose();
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
}
