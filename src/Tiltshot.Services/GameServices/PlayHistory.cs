using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The final score of every finished game on this machine, oldest first: the table "games" of
/// the leaderboard's database ("leaderboard.db" in the data folder), or memory only for a run
/// that keeps nothing. It is read once when opened and then kept in memory, so reading it costs
/// the frame nothing; a new game is added there at once and written on a thread of its own. A
/// file that cannot be used (damaged, foreign, unreadable) leaves the history empty for the run
/// and a file that can be read but not written keeps what it holds, each with a warning in the
/// log; rows with damaged values are left out, with a warning; a file another program holds is
/// read and written when it lets go. Nothing of it ever reaches the player as an error.
/// </summary>
public sealed class PlayHistory : IPlayHistory, IDisposable
{
    private readonly Log log;
    private SqliteConnection? connection;
    private readonly Thread? writer;
    // A file held by another program when the history was opened: read by the writer when it lets go.
    private readonly string? heldFile;
    private volatile List<long>? loadedLater;
    private readonly SemaphoreSlim wake = new(0);
    private readonly object gate = new();

    // Oldest first; room for many more games than were read, so adding one seldom allocates.
    private long[] scores;
    private int count;
    private long sum, best;

    // Games waiting to be written; grown only when many end at once.
    private (long score, long ticks)[] queue = new (long, long)[8];
    private int queued;
    private bool writing;
    private volatile bool stopping;
    private bool reportedWriteFault;

    private PlayHistory(Log log, SqliteConnection? connection, List<long> loaded, string? heldFile = null)
    {
        this.log = log;
        this.connection = connection;
        this.heldFile = heldFile;
        scores = new long[loaded.Count + 1024];
        foreach (long s in loaded) Append(s);
        if (connection != null || heldFile != null)
        {
            writer = new Thread(WriteGames) { IsBackground = true, Name = "Play history" };
            writer.Start();
        }
    }

    /// <summary>
    /// The history of the data folder, or of memory only when the folder is null or its file
    /// cannot be used. Without <paramref name="keep"/> the folder's history is read and new games
    /// stay in memory (a run that shows the stored progress but keeps nothing).
    /// </summary>
    public static PlayHistory Open(string? folder, Log log, bool keep = true)
    {
        if (folder == null) return new PlayHistory(log, null, new List<long>());
        string file = Path.Combine(folder, LocalGameServices.FileName);
        if (!keep) return new PlayHistory(log, null, TryReadOnly(file) ?? new List<long>());
        SqliteConnection? c = null;
        try
        {
            Directory.CreateDirectory(folder);
            c = Connect(file, SqliteOpenMode.ReadWriteCreate);
            LeaderboardDatabase.Migrate(c, log);
            LeaderboardDatabase.Reconcile(c, log);
            return new PlayHistory(log, c, Load(c, log));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            c?.Dispose();
            if (IsHeld(e))
            {
                log.Warning($"The play history in {folder} is held by another program; it is read, and the games played now are kept, when it lets go.");
                return new PlayHistory(log, null, new List<long>(), heldFile: file);
            }
            // A file that cannot take the new table may still hold the history.
            var kept = TryReadOnly(file);
            if (kept != null)
            {
                log.Warning($"The play history in {folder} can be read but not written ({e.Message}); games played now will not be kept.");
                return new PlayHistory(log, null, kept);
            }
            log.Warning($"The play history in {folder} cannot be used ({e.Message}); this run keeps its games in memory.");
            return new PlayHistory(log, null, new List<long>());
        }
    }

    private static SqliteConnection Connect(string file, SqliteOpenMode mode)
    {
        // A held file is waited for a second at a time, not the library's half a minute.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        // SQLite's own wait, in steps of a few milliseconds, for the leaderboard's writes to the same
        // file; the library's retry sleeps 150 ms at a time and would leave the history behind.
        raw.sqlite3_busy_timeout(c.Handle, 1000);
        return c;
    }

    private static List<long>? TryReadOnly(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var c = Connect(file, SqliteOpenMode.ReadOnly);
            return LeaderboardDatabase.UserVersion(c) >= 1 ? Load(c) : null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            return null;
        }
    }

    private static bool IsHeld(Exception e) => e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };

    // Rows whose score is not a whole number are damaged: left out, with one warning.
    private static List<long> Load(SqliteConnection c, Log? log = null)
    {
        var list = new List<long>();
        int damaged = 0;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score, typeof(score) = 'integer' FROM games ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetInt64(1) == 0) damaged++;
            else list.Add(r.GetInt64(0));
        }
        if (damaged > 0) log?.Warning($"The play history holds {damaged} damaged games; they are left out.");
        return list;
    }

    /// <summary>Whether new games go to a file (false: memory only, or a file that cannot be written).</summary>
    public bool KeepsGames => connection != null || heldFile != null;

    /// <summary>Games in the history.</summary>
    public int Count { get { TakeLoaded(); return count; } }

    /// <summary>The final score of a game, 0 the oldest.</summary>
    public long this[int index] => (uint)index < (uint)Count ? scores[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>All the history's scores added up.</summary>
    public long Sum { get { TakeLoaded(); return sum; } }

    /// <summary>The highest score in the history; 0 when it is empty.</summary>
    public long Best { get { TakeLoaded(); return best; } }

    /// <summary>The scores, oldest first.</summary>
    public ReadOnlySpan<long> Scores { get { TakeLoaded(); return scores.AsSpan(0, count); } }

    // The games of a file that was held at the start come before those of this run, once read.
    private void TakeLoaded()
    {
        var loaded = loadedLater;
        if (loaded == null) return;
        loadedLater = null;
        var thisRun = scores.AsSpan(0, count).ToArray();
        scores = new long[loaded.Count + thisRun.Length + 1024];
        count = 0;
        sum = 0;
        best = 0;
        foreach (long s in loaded) Append(s);
        foreach (long s in thisRun) Append(s);
    }

    /// <summary>
    /// True while a game recorded in this run is not yet in the file (any thread). What is written
    /// after a game's end waits for it (<see cref="StoredSettings.WritesWaitWhile"/>), so a kill
    /// never leaves a game counted that the history does not hold.
    /// </summary>
    public bool HasUnkept => Interlocked.Read(ref recorded) != Interlocked.Read(ref kept);

    private long recorded, kept;

    /// <summary>Adds a finished game (main thread); it is written to the file in the background.</summary>
    public void Record(long score)
    {
        TakeLoaded();
        Append(score);
        if (writer == null) return;
        Interlocked.Increment(ref recorded);
        lock (gate)
        {
            if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
            queue[queued++] = (score, DateTime.UtcNow.Ticks);
        }
        wake.Release();
    }

    // The queue's mark for a clear: no game scores that low.
    private const long ClearMark = long.MinValue;

    /// <summary>Forgets every game (main thread); the file is emptied in the background, in order with the games before and after.</summary>
    public void Clear()
    {
        TakeLoaded();
        count = 0;
        sum = 0;
        best = 0;
        if (writer == null) return;
        Interlocked.Increment(ref recorded);
        lock (gate)
        {
            if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
            queue[queued++] = (ClearMark, 0);
        }
        wake.Release();
    }

    private void Append(long score)
    {
        if (count == scores.Length) Array.Resize(ref scores, scores.Length * 2);
        scores[count++] = score;
        sum += score;
        if (count == 1 || score > best) best = score;
    }

    /// <summary>Waits until every game recorded so far has been written, or waits for a held file (tests, and the end of a run).</summary>
    public void Flush()
    {
        if (writer == null) return;
        while (true)
        {
            lock (gate) if ((queued == 0 && !writing) || blocked) return;
            Thread.Sleep(1);
        }
    }

    private volatile bool blocked;
    private const int RetryMs = 250;
    private static readonly TimeSpan FinalWait = TimeSpan.FromSeconds(3);

    private void WriteGames()
    {
        if (connection == null && !OpenWhenFree())
        {
            Interlocked.Exchange(ref kept, long.MaxValue);
            Interlocked.Exchange(ref recorded, long.MaxValue);
            return;
        }
        var batch = new List<(long score, long ticks)>();
        long giveUpAt = long.MaxValue;
        while (true)
        {
            if (batch.Count == 0) wake.Wait();
            else wake.Wait(RetryMs);
            // Read before taking the batch: a game recorded while this batch was written, just
            // before the end, is still in the queue and needs one more pass.
            bool last = stopping;
            lock (gate)
            {
                for (int i = 0; i < queued; i++) batch.Add(queue[i]);
                queued = 0;
                writing = batch.Count > 0;
            }
            if (batch.Count > 0)
            {
                // A held file keeps the batch for the next pass; anything else drops it.
                if (Write(batch) != null)
                {
                    Interlocked.Add(ref kept, batch.Count);
                    batch.Clear();
                }
                else if (last)
                {
                    if (giveUpAt == long.MaxValue) giveUpAt = Environment.TickCount64 + (long)FinalWait.TotalMilliseconds;
                    if (Environment.TickCount64 >= giveUpAt)
                    {
                        log.Warning($"{batch.Count} finished games could not be kept in the play history before the end: the file is still held by another program.");
                        Interlocked.Add(ref kept, batch.Count);
                        batch.Clear();
                    }
                }
            }
            lock (gate) writing = batch.Count > 0;
            // Asked to stop: what was queued before has been written.
            if (last && batch.Count == 0) return;
        }
    }

    // The file was held at the start: tried again until it lets go (or the run ends), then read.
    private bool OpenWhenFree()
    {
        while (true)
        {
            SqliteConnection? c = null;
            try
            {
                c = Connect(heldFile!, SqliteOpenMode.ReadWriteCreate);
                LeaderboardDatabase.Migrate(c, log);
                // No reconciling here: this run's board may already have written a score whose
                // game is still waiting in this queue. The next start does it.
                loadedLater = Load(c, log);
                connection = c;
                blocked = false;
                log.Info("The play history's file is free again; its games are read and the games of this run kept.");
                return true;
            }
            catch (Exception e)
            {
                c?.Dispose();
                if (!IsHeld(e))
                {
                    log.Warning($"The play history cannot be used ({e.Message}); this run keeps its games in memory.");
                    return false;
                }
                blocked = true;
            }
            if (stopping) return false;
            Thread.Sleep(RetryMs);
        }
    }

    // True when written, false when it cannot be (with one warning until it works again), null when the file is held.
    private bool? Write(List<(long score, long ticks)> batch)
    {
        try
        {
            using var tx = connection!.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO games (score, ended_utc) VALUES ($score, $at)";
            var score = cmd.Parameters.Add("$score", SqliteType.Integer);
            var at = cmd.Parameters.Add("$at", SqliteType.Integer);
            using var clear = connection.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM games";
            foreach (var (s, ticks) in batch)
            {
                if (s == ClearMark)
                {
                    clear.ExecuteNonQuery();
                    continue;
                }
                score.Value = s;
                at.Value = ticks;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            blocked = false;
            if (reportedWriteFault)
            {
                reportedWriteFault = false;
                log.Info("Finished games are kept in the play history again.");
            }
            return true;
        }
        // Anything, as this is the writer's own thread: a fault here must not end the program.
        catch (Exception e)
        {
            bool held = IsHeld(e);
            if (held) blocked = true;
            // Once until it works again: a store that stays unwritable would say so every game.
            if (!reportedWriteFault)
                log.Warning(held
                    ? "The play history's file is held by another program; finished games are kept when it lets go."
                    : $"A finished game could not be kept in the play history ({e.Message}); it stays in memory for this run.");
            reportedWriteFault = true;
            return held ? null : false;
        }
    }

    public void Dispose()
    {
        if (writer != null)
        {
            stopping = true;
            wake.Release();
            if (!writer.Join(FinalWait + TimeSpan.FromSeconds(3))) return;
        }
        connection?.Dispose();
    }
}
