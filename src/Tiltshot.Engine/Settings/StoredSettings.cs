using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tiltshot.Engine;

/// <summary>
/// Named integer and text values kept between runs in an SQLite database (WAL journal, every
/// set written through at once). Reads come from memory. A database that cannot be opened or
/// is damaged is renamed aside and a fresh one is used; when no file can be written at all the
/// values live in memory only. Nothing here throws into game code.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    public const string FileName = "settings.db";

    private readonly Dictionary<string, long> ints = new();
    private readonly Dictionary<string, string> texts = new();
    private SqliteConnection? connection;
    private SqliteCommand? upsert, remove;
    // Integer writes go straight to SQLite through a prepared statement and keys kept as UTF-8:
    // scores and coins are written every turn, and this way a write allocates nothing.
    private sqlite3_stmt? intUpsert;
    private readonly Dictionary<string, byte[]> utf8Keys = new();

    private StoredSettings(string? path) => Path = path;

    /// <summary>The database file, or null when the values are held in memory only.</summary>
    public string? Path { get; private set; }

    /// <summary>True when values reach a file.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Settings that are never written anywhere (tests, or when no folder is writable).</summary>
    public static StoredSettings InMemory() => new(null);

    /// <summary>Opens (or creates) the settings database in the folder.</summary>
    public static StoredSettings Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var s = new StoredSettings(path);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Log.Error($"The data folder {folder} cannot be created ({e.Message}); settings are kept in memory only.");
            s.Path = null;
            return s;
        }
        if (s.TryOpen(path, out string? why)) return s;

        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        Log.Warning($"The settings database {path} cannot be used ({why}); it is moved to {aside} and a fresh one is started.");
        try
        {
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        }
        catch (Exception e)
        {
            Log.Error($"Moving the damaged settings aside failed: {e.Message}");
        }
        if (s.TryOpen(path, out why)) return s;
        Log.Error($"A fresh settings database cannot be made either ({why}); settings are kept in memory only.");
        s.Path = null;
        return s;
    }

    private bool TryOpen(string path, out string? why)
    {
        SqliteConnection? c = null;
        try
        {
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString());
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 5000;");
            Exec(c, "PRAGMA journal_mode = WAL;");
            Exec(c, "PRAGMA synchronous = NORMAL;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                string? result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
            }
            Exec(c, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);");

            ints.Clear();
            texts.Clear();
            using (var read = c.CreateCommand())
            {
                read.CommandText = "SELECT key, int_value, text_value FROM settings;";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    string key = r.GetString(0);
                    if (!r.IsDBNull(1)) ints[key] = r.GetInt64(1);
                    else if (!r.IsDBNull(2)) texts[key] = r.GetString(2);
                }
            }

            upsert = c.CreateCommand();
            upsert.CommandText = "INSERT INTO settings(key, int_value, text_value) VALUES($k, $i, $t) " +
                                 "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value;";
            upsert.Parameters.Add("$k", SqliteType.Text);
            upsert.Parameters.Add("$i", SqliteType.Integer);
            upsert.Parameters.Add("$t", SqliteType.Text);
            upsert.Prepare();
            remove = c.CreateCommand();
            remove.CommandText = "DELETE FROM settings WHERE key = $k;";
            remove.Parameters.Add("$k", SqliteType.Text);
            remove.Prepare();
            int rc = raw.sqlite3_prepare_v2(c.Handle,
                "INSERT INTO settings(key, int_value, text_value) VALUES(?1, ?2, NULL) " +
                "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL;", out intUpsert);
            if (rc != raw.SQLITE_OK) throw new InvalidOperationException($"preparing the integer write failed ({rc})");
            connection = c;
            why = null;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            intUpsert?.Dispose(); intUpsert = null;
            upsert?.Dispose(); upsert = null;
            remove?.Dispose(); remove = null;
            c?.Dispose();
            why = e.Message;
            return false;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        ints.TryGetValue(key, out long v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : defaultValue;

    public long GetLong(string key, long defaultValue = 0) => ints.TryGetValue(key, out long v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Every integer value by key (recordings snapshot them).</summary>
    public IReadOnlyDictionary<string, long> IntValues => ints;
    /// <summary>Every text value by key.</summary>
    public IReadOnlyDictionary<string, string> TextValues => texts;

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value) => SetLong(key, value);

    public void SetLong(string key, long value)
    {
        if (ints.TryGetValue(key, out long old) && old == value && !texts.ContainsKey(key)) return;
        texts.Remove(key);
        ints[key] = value;
        Write(key, value, null);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (texts.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        texts[key] = value;
        Write(key, null, value);
    }

    public void DeleteKey(string key)
    {
        bool had = ints.Remove(key) | texts.Remove(key);
        if (!had || remove == null) return;
        try
        {
            remove.Parameters[0].Value = key;
            remove.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Error($"Deleting the setting \"{key}\" failed: {e.Message}");
        }
    }

    private void Write(string key, long? i, string? t)
    {
        if (i.HasValue && intUpsert != null && connection != null)
        {
            WriteInt(key, i.Value);
            return;
        }
        if (upsert == null) return;
        try
        {
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = i.HasValue ? i.Value : DBNull.Value;
            upsert.Parameters[2].Value = (object?)t ?? DBNull.Value;
            upsert.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Keep playing on the value in memory; the next set tries again.
            Log.Error($"Writing the setting \"{key}\" failed: {e.Message}");
        }
    }

    private void WriteInt(string key, long value)
    {
        var stmt = intUpsert!;
        if (!utf8Keys.TryGetValue(key, out var utf8))
        {
            utf8 = System.Text.Encoding.UTF8.GetBytes(key);
            utf8Keys[key] = utf8;
        }
        raw.sqlite3_bind_text(stmt, 1, utf8.AsSpan());
        raw.sqlite3_bind_int64(stmt, 2, value);
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        // Keep playing on the value in memory; the next set tries again.
        if (rc != raw.SQLITE_DONE)
            Log.Error($"Writing the setting \"{key}\" failed: {raw.sqlite3_errmsg(connection!.Handle).utf8_to_string()} ({rc})");
    }

    public void Dispose()
    {
        intUpsert?.Dispose(); intUpsert = null;
        upsert?.Dispose(); upsert = null;
        remove?.Dispose(); remove = null;
        if (connection != null)
        {
            try
            {
                Exec(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException) { }
            connection.Dispose();
            connection = null;
        }
    }
}
