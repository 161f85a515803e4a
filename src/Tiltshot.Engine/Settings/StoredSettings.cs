using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tiltshot.Engine;

/// <summary>
/// Named integer and text values kept between runs in an SQLite database (WAL journal). Reads
/// come from memory; every set is written at once, but on a thread of its own: a database that
/// another program holds would otherwise stop the frame for the length of its busy wait. Sets that
/// come while a write is under way go together in the next one (only the last value of a key),
/// and a write that cannot be made now (a held file, a full disk) is tried again until it is.
/// A damaged database is renamed aside and a fresh one is used; one that is healthy but cannot
/// be written (a read-only file or folder) is read, and the values are then kept in memory only,
/// with one warning; when nothing can be read or written the values live in memory from the
/// defaults. Nothing here throws into
/// game code.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    public const string FileName = "settings.db";

    // Room for every key the game uses, so the first write of a key grows nothing.
    private readonly Dictionary<string, long> ints = new(32);
    private readonly Dictionary<string, string> texts = new(16);
    private SqliteConnection? connection;
    private SqliteCommand? upsert, remove;
    // Integer and text writes go straight to SQLite through prepared statements, keys and texts
    // encoded into kept buffers: scores and coins are written every turn and a purchase in the
    // shop mid-game, and this way a write allocates nothing.
    private sqlite3_stmt? intUpsert, textUpsert;
    private byte[] keyBuffer = new byte[64], textBuffer = new byte[256];
    // A write that fails is logged once; the next ones fail the same way until one succeeds.
    private bool writeFailing;

    // Values set since the writer last took them (guarded by pendingGate); the writer swaps them
    // with its own emptied pair, so a set allocates nothing once a key has been seen.
    private readonly object pendingGate = new();
    private Dictionary<string, long> pendingInts = new(32), writingInts = new(32);
    private Dictionary<string, string> pendingTexts = new(16), writingTexts = new(16);
    private HashSet<string> pendingRemoves = new(8), writingRemoves = new(8);
    private bool writerBusy, stopping;
    private long attempts;
    private Thread? writer;

    /// <summary>
    /// While this says so (finished games not yet in their own file), the writer holds back, at
    /// most <see cref="HoldBackLimit"/>: a game's count is then never kept before the game itself.
    /// </summary>
    public Func<bool>? WritesWaitWhile { get; set; }

    private static readonly TimeSpan HoldBackLimit = TimeSpan.FromSeconds(2);

    /// <summary>How long a write waits for a database another program holds before it is tried again later.</summary>
    private const int BusyWaitMs = 1000, RetryMs = 500;
    /// <summary>At the end, how long the last values may wait for a held database before they are given up.</summary>
    private static readonly TimeSpan FinalWait = TimeSpan.FromSeconds(3);

    private StoredSettings(string? path, Log? log)
    {
        Path = path;
        Log = log ?? new Log();
    }

    /// <summary>Where faults are reported: the log given here, or the runtime's once a runtime uses these settings.</summary>
    public Log Log { get; internal set; }

    /// <summary>The database file, or null when the values are held in memory only.</summary>
    public string? Path { get; private set; }

    /// <summary>True when values reach a file.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Settings that are never written anywhere (tests, or when no folder is writable).</summary>
    public static StoredSettings InMemory(Log? log = null) => new(null, log);

    private enum Outcome { Opened, Damaged, CannotWrite }

    /// <summary>Opens (or creates) the settings database in the folder.</summary>
    public static StoredSettings Open(string folder, Log? log = null)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var s = new StoredSettings(path, log);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            s.Log.Error($"The data folder {folder} cannot be created ({e.Message}); settings are kept in memory only.");
            s.Path = null;
            return s;
        }
        var outcome = s.TryOpen(path, out string? why);
        if (outcome == Outcome.Opened) return s;
        if (outcome == Outcome.CannotWrite)
        {
            s.ReadWithoutWriting(path, why);
            return s;
        }

        string aside = AsideName(path);
        s.Log.Warning($"The settings database {path} cannot be used ({why}); it is moved to {aside} and a fresh one is started.");
        try
        {
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        }
        catch (Exception e)
        {
            s.Log.Error($"Moving the damaged settings aside failed: {e.Message}");
        }
        if (s.TryOpen(path, out why) == Outcome.Opened) return s;
        s.Log.Error($"A fresh settings database cannot be made either ({why}); settings are kept in memory only.");
        s.Path = null;
        return s;
    }

    /// <summary>
    /// The folder's stored values, read once and then kept in memory only: nothing is ever
    /// written to the folder (a run that must not touch the player's progress, or a second
    /// process on a folder another one writes). No database gives the defaults.
    /// </summary>
    public static StoredSettings ReadOnly(string folder, Log? log = null)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var s = new StoredSettings(null, log);
        if (!File.Exists(path)) return s;
        if (!s.TryRead(path, out string? why))
            s.Log.Warning($"The settings database {path} cannot be read ({why}); play starts from defaults.");
        return s;
    }

    // A healthy database that cannot be written is not damaged: show its values, keep none.
    private void ReadWithoutWriting(string path, string? why)
    {
        Path = null;
        if (!File.Exists(path))
        {
            Log.Warning($"The settings database {path} cannot be made ({why}); play starts from defaults and progress will not be kept.");
            return;
        }
        if (TryRead(path, out string? readWhy))
            Log.Warning($"The settings database {path} cannot be written ({why}); your progress so far is shown, but what is played now will not be kept.");
        else
            Log.Warning($"The settings database {path} cannot be read ({readWhy}) and cannot be written ({why}); it is left as it is, play starts from defaults and progress will not be kept.");
    }

    // Read-only first; a WAL database in a folder where its side files cannot be made opens
    // only as an unchanging file.
    private bool TryRead(string path, out string? why)
    {
        why = null;
        foreach (string source in new[] { path, new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 5,
                }.ToString());
                c.Open();
                Check(c);
                Load(c);
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                why ??= e.Message;
            }
        }
        ints.Clear();
        texts.Clear();
        return false;
    }

    // Two damaged databases set aside in the same second each get a name of their own.
    private static string AsideName(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string name = stem;
        for (int n = 2; File.Exists(name) || File.Exists(name + "-wal") || File.Exists(name + "-shm"); n++) name = $"{stem}-{n}";
        return name;
    }

    private static void Check(SqliteConnection c)
    {
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        string? result = check.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
    }

    private void Load(SqliteConnection c)
    {
        ints.Clear();
        texts.Clear();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, int_value, text_value FROM settings;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            if (!r.IsDBNull(1)) ints[key] = r.GetInt64(1);
            else if (!r.IsDBNull(2)) texts[key] = r.GetString(2);
        }
    }

    private Outcome TryOpen(string path, out string? why)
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
            // SQLite opens a file it may not write read-only without a word.
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1) throw new UnauthorizedAccessException("it opens for reading only");
            Exec(c, "PRAGMA busy_timeout = 5000;");
            Exec(c, "PRAGMA journal_mode = WAL;");
            Exec(c, "PRAGMA synchronous = NORMAL;");
            Check(c);
            Exec(c, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);");
            Load(c);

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
            rc = raw.sqlite3_prepare_v2(c.Handle,
                "INSERT INTO settings(key, int_value, text_value) VALUES(?1, NULL, ?2) " +
                "ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value;", out textUpsert);
            if (rc != raw.SQLITE_OK) throw new InvalidOperationException($"preparing the text write failed ({rc})");
            connection = c;
            why = null;
            writer = new Thread(WriteBehind) { IsBackground = true, Name = "Settings writer" };
            writer.Start();
            return Outcome.Opened;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            intUpsert?.Dispose(); intUpsert = null;
            textUpsert?.Dispose(); textUpsert = null;
            upsert?.Dispose(); upsert = null;
            remove?.Dispose(); remove = null;
            c?.Dispose();
            ints.Clear();
            texts.Clear();
            why = e.Message;
            return IsDamage(e) ? Outcome.Damaged : Outcome.CannotWrite;
        }
    }

    // Only a file that is plainly not a sound settings database is set aside; a file that
    // cannot be opened for writing (permissions, a read-only disk, a full one) is left alone.
    private static bool IsDamage(Exception e) => e switch
    {
        SqliteException q => q.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_ERROR,
        InvalidDataException => true,
        InvalidOperationException => true, // the settings table is of another shape
        _ => false,
    };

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

    /// <summary>Adds every value to the lists, allocating nothing while they have room (a game's start keeps them for its replay).</summary>
    public void CopyValuesTo(List<KeyValuePair<string, long>> intsOut, List<KeyValuePair<string, string>> textsOut)
    {
        foreach (var kv in ints) intsOut.Add(kv);
        foreach (var kv in texts) textsOut.Add(kv);
    }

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
        if (!had || connection == null) return;
        lock (pendingGate)
        {
            pendingInts.Remove(key);
            pendingTexts.Remove(key);
            pendingRemoves.Add(key);
            Monitor.Pulse(pendingGate);
        }
    }

    private void Write(string key, long? i, string? t)
    {
        if (connection == null) return;
        lock (pendingGate)
        {
            pendingRemoves.Remove(key);
            if (i.HasValue)
            {
                pendingTexts.Remove(key);
                pendingInts[key] = i.Value;
            }
            else
            {
                pendingInts.Remove(key);
                pendingTexts[key] = t ?? "";
            }
            Monitor.Pulse(pendingGate);
        }
    }

    /// <summary>Waits until every value set so far has been written, or could not be (tests, and the end of a run).</summary>
    public void Flush() => WaitWritten(Timeout.InfiniteTimeSpan);

    private bool WaitWritten(TimeSpan limit)
    {
        if (writer == null) return true;
        long end = limit == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (pendingGate)
        {
            long start = attempts;
            Monitor.PulseAll(pendingGate);
            while (writerBusy || pendingInts.Count + pendingTexts.Count + pendingRemoves.Count > 0)
            {
                // A write that fails leaves its values pending: flushing waits for one more attempt only.
                if (writeFailing && !writerBusy && attempts > start) return false;
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(pendingGate, (int)Math.Min(left, 100));
            }
        }
        return true;
    }

    private void WriteBehind()
    {
        while (true)
        {
            lock (pendingGate)
                while (!stopping && pendingInts.Count + pendingTexts.Count + pendingRemoves.Count == 0) Monitor.Wait(pendingGate);
            HoldBack();
            lock (pendingGate)
            {
                if (pendingInts.Count + pendingTexts.Count + pendingRemoves.Count == 0) return;
                (pendingInts, writingInts) = (writingInts, pendingInts);
                (pendingTexts, writingTexts) = (writingTexts, pendingTexts);
                (pendingRemoves, writingRemoves) = (writingRemoves, pendingRemoves);
                writerBusy = true;
            }
            bool written = WriteBatch();
            lock (pendingGate)
            {
                // What could not be written waits for the next try, unless a newer value came meanwhile.
                if (!written) Requeue();
                writingInts.Clear();
                writingTexts.Clear();
                writingRemoves.Clear();
                writerBusy = false;
                attempts++;
                Monitor.PulseAll(pendingGate);
                if (!written)
                {
                    if (stopping) return;
                    Monitor.Wait(pendingGate, RetryMs);
                }
            }
        }
    }

    private void HoldBack()
    {
        var wait = WritesWaitWhile;
        if (wait == null) return;
        long end = Environment.TickCount64 + (long)HoldBackLimit.TotalMilliseconds;
        try
        {
            while (wait() && Environment.TickCount64 < end) Thread.Sleep(1);
        }
        catch (Exception) { } // whatever it asks about has ended: write
    }

    private void Requeue()
    {
        foreach (var (key, value) in writingInts)
            if (!IsPending(key)) pendingInts[key] = value;
        foreach (var (key, value) in writingTexts)
            if (!IsPending(key)) pendingTexts[key] = value;
        foreach (var key in writingRemoves)
            if (!IsPending(key)) pendingRemoves.Add(key);
    }

    private bool IsPending(string key) => pendingInts.ContainsKey(key) || pendingTexts.ContainsKey(key) || pendingRemoves.Contains(key);

    // One transaction for everything taken; false when it could not be written now.
    private bool WriteBatch()
    {
        var handle = connection!.Handle;
        string? failed = null, failedKey = null;
        try
        {
            raw.sqlite3_busy_timeout(handle, BusyWaitMs);
            int rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
            if (rc != raw.SQLITE_OK)
            {
                failedKey = First();
                failed = rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
                    ? "the database is held by another program"
                    : $"{raw.sqlite3_errmsg(handle).utf8_to_string()} ({rc})";
            }
            else
            {
                foreach (var (key, value) in writingInts)
                    if (failed == null && WriteInt(key, value) is string why) (failed, failedKey) = (why, key);
                foreach (var (key, value) in writingTexts)
                    if (failed == null && WriteText(key, value) is string why) (failed, failedKey) = (why, key);
                foreach (var key in writingRemoves)
                {
                    if (failed != null) break;
                    remove!.Parameters[0].Value = key;
                    remove.ExecuteNonQuery();
                }
                if (failed == null)
                {
                    rc = raw.sqlite3_exec(handle, "COMMIT");
                    if (rc != raw.SQLITE_OK) (failed, failedKey) = ($"{raw.sqlite3_errmsg(handle).utf8_to_string()} ({rc})", First());
                }
                if (failed != null) raw.sqlite3_exec(handle, "ROLLBACK");
            }
        }
        // Anything, as this is the writer's own thread: a fault here must not end the program.
        catch (Exception e)
        {
            failed = e.Message;
            failedKey ??= First();
            try { raw.sqlite3_exec(handle, "ROLLBACK"); } catch (Exception) { }
        }
        if (failed != null)
        {
            WriteFailed(failedKey ?? "", failed);
            return false;
        }
        WriteSucceeded();
        return true;
    }

    private string First()
    {
        foreach (var key in writingInts.Keys) return key;
        foreach (var key in writingTexts.Keys) return key;
        foreach (var key in writingRemoves) return key;
        return "";
    }

    // Keep playing on the value in memory; the writer tries again.
    private void WriteFailed(string key, string why)
    {
        if (writeFailing) return;
        writeFailing = true;
        Log.Error($"Writing the setting \"{key}\" failed: {why}; play goes on with the values in memory and the write is tried again (further failures are not logged until a write succeeds).");
    }

    private void WriteSucceeded()
    {
        if (!writeFailing) return;
        writeFailing = false;
        Log.Info("Settings are written again.");
    }

    /// <summary>The text as UTF-8 in the kept buffer, grown when a longer one comes.</summary>
    private static ReadOnlySpan<byte> Utf8(string text, ref byte[] buffer)
    {
        int length = System.Text.Encoding.UTF8.GetByteCount(text);
        if (length > buffer.Length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
        System.Text.Encoding.UTF8.GetBytes(text, buffer);
        return buffer.AsSpan(0, length);
    }

    // Null when written, else why not.
    private string? WriteInt(string key, long value)
    {
        var stmt = intUpsert!;
        raw.sqlite3_bind_text(stmt, 1, Utf8(key, ref keyBuffer));
        raw.sqlite3_bind_int64(stmt, 2, value);
        return Step(stmt);
    }

    private string? WriteText(string key, string value)
    {
        // An empty text goes the general way: an empty span would be bound as NULL.
        if (value.Length == 0)
        {
            upsert!.Parameters[0].Value = key;
            upsert.Parameters[1].Value = DBNull.Value;
            upsert.Parameters[2].Value = "";
            upsert.ExecuteNonQuery();
            return null;
        }
        var stmt = textUpsert!;
        raw.sqlite3_bind_text(stmt, 1, Utf8(key, ref keyBuffer));
        raw.sqlite3_bind_text(stmt, 2, Utf8(value, ref textBuffer));
        return Step(stmt);
    }

    private string? Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc == raw.SQLITE_DONE ? null : $"{raw.sqlite3_errmsg(connection!.Handle).utf8_to_string()} ({rc})";
    }

    public void Dispose()
    {
        if (writer != null)
        {
            // The last values get one more chance; a database still held after that loses them, said once.
            bool written = WaitWritten(FinalWait);
            lock (pendingGate)
            {
                stopping = true;
                Monitor.PulseAll(pendingGate);
            }
            bool ended = writer.Join(TimeSpan.FromMilliseconds(BusyWaitMs * 3));
            int left;
            lock (pendingGate) left = pendingInts.Count + pendingTexts.Count + pendingRemoves.Count;
            if (!written && left > 0) Log.Error($"{left} settings could not be written before the end; they are lost.");
            writer = null;
            // A writer still inside SQLite keeps the connection; the process's end closes it.
            if (!ended) return;
        }
        intUpsert?.Dispose(); intUpsert = null;
        textUpsert?.Dispose(); textUpsert = null;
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
