using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Tiltshot.Engine;

/// <summary>
/// Game services kept on the machine: the player signed in is the local user, and scores go to
/// an SQLite database ("leaderboard.db" in the data folder, or memory only for a run that keeps
/// nothing). Reports are written on a thread of its own, so a game over costs the frame nothing,
/// and their callbacks come from there. Its leaderboard screen lists the ten best scores with
/// their dates, the newest report highlighted; its close button and the back key close it.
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
    private SceneObject? screen;

    public LocalGameServices(Runtime runtime, string? folder)
    {
        this.runtime = runtime;
        log = runtime.Log;
        connection = OpenDatabase(folder, log);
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
            lock (gate) if (queued == 0 && !writing) return;
            Thread.Sleep(1);
        }
    }

    private bool writing;

    private void WriteReports()
    {
        var batch = new List<(long score, string board, long ticks, Action<bool> done)>();
        while (true)
        {
            wake.Wait();
            if (stopping) return;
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
                try { done(kept); } catch (Exception e) { log.Error($"A score report's callback failed: {e}"); }
            }
            batch.Clear();
            lock (gate) writing = false;
        }
    }

    /// <summary>The best scores of the leaderboard, highest first (the earlier of equal ones first), with the newest report marked.</summary>
    public List<LeaderboardEntry> TopScores(string leaderboardId, int count)
    {
        Flush();
        var list = new List<LeaderboardEntry>();
        long newest = Interlocked.Read(ref newestId);
        lock (connection)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT id, score, reported_utc FROM scores WHERE board = $board ORDER BY score DESC, id ASC LIMIT $count";
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$count", count);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add(new LeaderboardEntry(r.GetInt64(1), new DateTime(r.GetInt64(2), DateTimeKind.Utc), r.GetInt64(0) == newest));
        }
        return list;
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        var entries = TopScores(leaderboardId, Shown);
        if (screen != null && !screen.IsDestroyed) runtime.Destroy(screen);
        screen = BuildScreen(entries);
    }

    private SceneObject BuildScreen(List<LeaderboardEntry> entries)
    {
        var root = OverlayPieces.Root(runtime, ScreenName, ScreenOrder);
        root.AddComponent<BackKeyCloses>();
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.7f));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, 0f), new Vector2(900f, 1400f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.06f);
        OverlayPieces.Text("Title", card, "Best scores", new Vector2(0f, 610f), new Vector2(800f, 100f), 70f, OverlayPieces.Ink);
        OverlayPieces.Text("Player", card, UserName, new Vector2(0f, 530f), new Vector2(800f, 60f), 40f, OverlayPieces.Soft);
        if (entries.Count == 0)
            OverlayPieces.Text("Empty", card, "No scores yet", new Vector2(0f, 100f), new Vector2(800f, 80f), 48f, OverlayPieces.Soft);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            float y = 420f - i * 88f;
            var row = OverlayPieces.Rect("Row" + (i + 1), card, new Vector2(0f, y), new Vector2(820f, 80f));
            OverlayPieces.Image(row, e.Newest ? Color.FromBytes(0xff, 0xe0, 0x8a) : new Color(0f, 0f, 0f, 0.04f), corner: 0.3f, blocksTouches: false);
            OverlayPieces.Text("Rank", row, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-350f, 0f), new Vector2(100f, 80f), 44f, OverlayPieces.Soft);
            OverlayPieces.Text("Score", row, e.Score.ToString(CultureInfo.InvariantCulture), new Vector2(-120f, 0f), new Vector2(300f, 80f), 50f, OverlayPieces.Ink);
            OverlayPieces.Text("Date", row, e.ReportedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), new Vector2(220f, 0f), new Vector2(380f, 80f), 38f, OverlayPieces.Soft);
        }
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -610f), new Vector2(360f, 116f), OverlayPieces.Accent, "CLOSE", Color.White,
            onClick: () => runtime.Destroy(root));
        return root;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        writer.Join(TimeSpan.FromSeconds(2));
        lock (connection) connection.Dispose();
    }
}

/// <summary>Closes the screen it sits on when the back key is pressed.</summary>
public sealed class BackKeyCloses : Component
{
    protected internal override void Update()
    {
        if (Input.BackKeyDown) Runtime.Destroy(SceneObject);
    }
}
