using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Tiltshot.Engine;

/// <summary>
/// Game services kept on the machine: the player signed in is the local user, and scores go to
/// an SQLite database ("leaderboard.db" in the data folder, or memory only for a run that keeps
/// nothing). Reports are written on a thread of its own, so a game over costs the frame nothing,
/// and their callbacks come from there. Its leaderboard screen lists the ten best scores with
/// their dates, the newest report highlighted; its close button and the back key close it. The
/// screen is made with the service and then only filled, shown and hidden; its texts are made on
/// the writer's thread after every write, so opening it in play allocates nothing.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const string FileName = "leaderboard.db", ScreenName = "LeaderboardScreen";
    public const int ScreenOrder = 1500, Shown = 10;

    private readonly Runtime runtime;
    private readonly Log log;
    private readonly SqliteConnection connection;
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly SemaphoreSlim wake = new(0);
    // Reports waiting to be written; grown only when many come at once.
    private (long score, string board, long ticks, Action<bool> done)[] queue = new (long, string, long, Action<bool>)[8];
    private int queued;
    private volatile bool stopping;
    private long newestId;
    // The ten best of each board as texts, replaced whole by the writer (guarded by gate).
    private readonly Dictionary<string, BoardTexts> boards = new(StringComparer.Ordinal);
    // Until the writer has read the boards already kept, Flush waits for it.
    private bool loading = true;
    private readonly RanksScreen screen;

    public LocalGameServices(Runtime runtime, string? folder)
    {
        this.runtime = runtime;
        log = runtime.Log;
        connection = OpenDatabase(folder, log);
        screen = new RanksScreen(runtime, UserName);
        writer = new Thread(WriteReports) { IsBackground = true, Name = "Game services" };
        writer.Start();
    }

    public string UserName { get; } = Environment.UserName is { Length: > 0 } n ? n : "Player";
    public bool SignedIn { get; private set; }

    private static SqliteConnection OpenDatabase(string? folder, Log log)
    {
        if (folder != null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName), Pooling = false }.ToString());
                c.Open();
                CreateTable(c);
                return c;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"The leaderboard in {folder} cannot be used ({e.Message}); this run keeps its scores in memory.");
            }
        }
        var m = new SqliteConnection("Data Source=:memory:");
        m.Open();
        CreateTable(m);
        return m;
    }

    private static void CreateTable(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL)";
        cmd.ExecuteNonQuery();
    }

    public void SignIn(Action<bool> done)
    {
        SignedIn = true;
        log.Info($"Signed in to the local leaderboard as {UserName}.");
        done(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        lock (gate)
        {
            if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
            queue[queued++] = (score, leaderboardId, DateTime.UtcNow.Ticks, done);
        }
        wake.Release();
    }

    /// <summary>Waits until every report made so far has been written (tests, and the end of a run).</summary>
    public void Flush()
    {
        while (true)
        {
            lock (gate) if (queued == 0 && !writing && !loading) return;
            Thread.Sleep(1);
        }
    }

    private bool writing;

    private void WriteReports()
    {
        var batch = new List<(long score, string board, long ticks, Action<bool> done)>();
        var written = new HashSet<string>(StringComparer.Ordinal);
        LoadBoards();
        while (true)
        {
            wake.Wait();
            // Reports made before the end are still written: only the pass that saw the end stops.
            bool last = stopping;
            lock (gate)
            {
                for (int i = 0; i < queued; i++) batch.Add(queue[i]);
                Array.Clear(queue, 0, queued);
                queued = 0;
                writing = batch.Count > 0;
            }
            foreach (var (score, board, ticks, done) in batch)
            {
                bool kept = false;
                try
                {
                    lock (connection)
                    {
                        using var cmd = connection.CreateCommand();
                        cmd.CommandText = "INSERT INTO scores (board, score, reported_utc) VALUES ($board, $score, $at); SELECT last_insert_rowid();";
                        cmd.Parameters.AddWithValue("$board", board);
                        cmd.Parameters.AddWithValue("$score", score);
                        cmd.Parameters.AddWithValue("$at", ticks);
                        Interlocked.Exchange(ref newestId, (long)cmd.ExecuteScalar()!);
                        kept = true;
                    }
                }
                catch (SqliteException e) { log.Warning($"A score could not be kept in the leaderboard: {e.Message}"); }
                if (kept) written.Add(board);
                try { done(kept); } catch (Exception e) { log.Error($"A score report's callback failed: {e}"); }
            }
            batch.Clear();
            foreach (var board in written) RefreshTexts(board);
            written.Clear();
            lock (gate) writing = false;
            if (last) return;
        }
    }

    // The boards kept from earlier runs, so the screen has their texts before the first report.
    private void LoadBoards()
    {
        try
        {
            var names = new List<string>();
            lock (connection)
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT DISTINCT board FROM scores";
                using var r = cmd.ExecuteReader();
                while (r.Read()) names.Add(r.GetString(0));
            }
            foreach (var name in names) RefreshTexts(name);
        }
        catch (SqliteException e) { log.Warning($"The leaderboard's scores cannot be read: {e.Message}"); }
        finally
        {
            lock (gate) loading = false;
        }
    }

    private void RefreshTexts(string board)
    {
        var top = Query(board, Shown);
        var texts = new BoardTexts(top.Count);
        for (int i = 0; i < top.Count; i++)
        {
            var (id, entry) = top[i];
            texts.Ids[i] = id;
            texts.Scores[i] = entry.Score.ToString(CultureInfo.InvariantCulture);
            texts.Dates[i] = entry.ReportedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        }
        lock (gate) boards[board] = texts;
    }

    /// <summary>The best scores of the leaderboard, highest first (the earlier of equal ones first), with the newest report marked.</summary>
    public List<LeaderboardEntry> TopScores(string leaderboardId, int count)
    {
        Flush();
        long newest = Interlocked.Read(ref newestId);
        var top = Query(leaderboardId, count);
        var list = new List<LeaderboardEntry>(top.Count);
        foreach (var (id, e) in top) list.Add(e with { Newest = id == newest });
        return list;
    }

    private List<(long id, LeaderboardEntry entry)> Query(string leaderboardId, int count)
    {
        var list = new List<(long, LeaderboardEntry)>();
        lock (connection)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT id, score, reported_utc FROM scores WHERE board = $board ORDER BY score DESC, id ASC LIMIT $count";
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$count", count);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add((r.GetInt64(0), new LeaderboardEntry(r.GetInt64(1), new DateTime(r.GetInt64(2), DateTimeKind.Utc), false)));
        }
        return list;
    }

    /// <summary>Whether the leaderboard screen is up.</summary>
    public bool ScreenShown => screen.Shown;

    /// <summary>Shows the ten best of the board, with every report made so far.</summary>
    public void ShowLeaderboard(string leaderboardId)
    {
        Flush();
        BoardTexts? texts;
        lock (gate) boards.TryGetValue(leaderboardId, out texts);
        screen.Show(texts, Interlocked.Read(ref newestId));
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        writer.Join(TimeSpan.FromSeconds(2));
        lock (connection) connection.Dispose();
    }
}

/// <summary>Hides the screen it sits on when the back key is pressed; nothing under it sees the press.</summary>
public sealed class BackKeyCloses : Component
{
    protected internal override void Update()
    {
        if (!Input.BackKeyDown) return;
        Input.ConsumeBackKey();
        SceneObject.SetActive(false);
    }
}
