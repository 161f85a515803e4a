using Microsoft.Data.Sqlite;

namespace Tiltshot.Engine;

/// <summary>
/// The final score of every finished game on this machine, oldest first: the table "games" of
/// the leaderboard's database ("leaderboard.db" in the data folder), or memory only for a run
/// that keeps nothing. It is read once when opened and then kept in memory, so reading it costs
/// the frame nothing; a new game is added there at once and written on a thread of its own. A
/// file that cannot be used (damaged, foreign, unreadable) leaves the history empty for the run
/// and a file that can be read but not written keeps what it holds, each with a warning in the
/// log; nothing of it ever reaches the player as an error.
/// </summary>
public sealed class PlayHistory : IDisposable
{
    private readonly Log log;
    private readonly SqliteConnection? connection;
    private readonly Thread? writer;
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

    private PlayHistory(Log log, SqliteConnection? connection, List<long> loaded)
    {
        this.log = log;
        this.connection = connection;
        scores = new long[loaded.Count + 1024];
        foreach (long s in loaded) Append(s);
        if (connection != null)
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
            LeaderboardDatabase.Migrate(c);
            return new PlayHistory(log, c, Load(c));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            c?.Dispose();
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
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ToString());
        c.Open();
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

    private static List<long> Load(SqliteConnection c)
    {
        var list = new List<long>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score FROM games ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }

    /// <summary>Whether new games go to a file (false: memory only, or a file that cannot be written).</summary>
    public bool KeepsGames => connection != null;

    /// <summary>Games in the history.</summary>
    public int Count => count;

    /// <summary>The final score of a game, 0 the oldest.</summary>
    public long this[int index] => (uint)index < (uint)count ? scores[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>All the history's scores added up.</summary>
    public long Sum => sum;

    /// <summary>The highest score in the history; 0 when it is empty.</summary>
    public long Best => best;

    /// <summary>The scores, oldest first.</summary>
    public ReadOnlySpan<long> Scores => scores.AsSpan(0, count);

    /// <summary>Adds a finished game (main thread); it is written to the file in the background.</summary>
    public void Record(long score)
    {
        Append(score);
        if (connection == null) return;
        lock (gate)
        {
            if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
            queue[queued++] = (score, DateTime.UtcNow.Ticks);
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

    /// <summary>Waits until every game recorded so far has been written (tests, and the end of a run).</summary>
    public void Flush()
    {
        if (writer == null) return;
        while (true)
        {
            lock (gate) if (queued == 0 && !writing) return;
            Thread.Sleep(1);
        }
    }

    private void WriteGames()
    {
        var batch = new List<(long score, long ticks)>();
        while (true)
        {
            wake.Wait();
            // Read before taking the batch: a game recorded while this batch was written, just
            // before the end, is still in the queue and needs one more pass.
            bool last = stopping;
            lock (gate)
            {
                for (int i = 0; i < queued; i++) batch.Add(queue[i]);
                queued = 0;
                writing = batch.Count > 0;
            }
            if (batch.Count > 0) Write(batch);
            batch.Clear();
            lock (gate) writing = false;
            // Asked to stop: what was queued before has been written.
            if (last) return;
        }
    }

    private void Write(List<(long score, long ticks)> batch)
    {
        try
        {
            using var tx = connection!.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO games (score, ended_utc) VALUES ($score, $at)";
            var score = cmd.Parameters.Add("$score", SqliteType.Integer);
            var at = cmd.Parameters.Add("$at", SqliteType.Integer);
            foreach (var (s, ticks) in batch)
            {
                score.Value = s;
                at.Value = ticks;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            if (reportedWriteFault)
            {
                reportedWriteFault = false;
                log.Info("Finished games are kept in the play history again.");
            }
        }
        // Anything, as this is the writer's own thread: a fault here must not end the program.
        catch (Exception e)
        {
            // Once until it works again: a store that stays unwritable would say so every game.
            if (!reportedWriteFault) log.Warning($"A finished game could not be kept in the play history ({e.Message}); it stays in memory for this run.");
            reportedWriteFault = true;
        }
    }

    public void Dispose()
    {
        if (writer != null)
        {
            stopping = true;
            wake.Release();
            writer.Join(TimeSpan.FromSeconds(5));
        }
        connection?.Dispose();
    }
}
