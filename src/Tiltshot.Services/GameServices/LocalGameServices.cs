using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// Game services kept on the machine: the player signed in is the local user, and scores go to
/// an SQLite database ("leaderboard.db" in the data folder, or memory only for a run that keeps
/// nothing). The file is opened and reports are written on a thread of its own, so a game over
/// costs the frame nothing, and their callbacks come from there; a file another program holds is
/// written when it lets go, and rows that cannot be read (damaged values) are left out, with a
/// warning. Daily games go to a board of their own, one row per game and day ("daily"), whose
/// day's count and best are kept in memory for the game to read at once. Its leaderboard screen
/// lists the ten best scores with their dates, the newest report highlighted, beside the ten
/// best daily games of the day; its close button and the back key close it. The
/// screen is made with the service and then only filled, shown and hidden; its texts are made on
/// the writer's thread after every write, so opening it in play allocates nothing.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const string FileName = "leaderboard.db";
    public const int ScreenOrder = 1500, Shown = 10;

    private readonly Runtime runtime;
    private readonly Log log;
    private readonly string? folder;
    // Opened by the writer, before loading ends (a held file must not hold up the first frame).
    private SqliteConnection connection = null!;
    private readonly object connectionGate = new();
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly SemaphoreSlim wake = new(0);
    // Reports waiting to be written; grown only when many come at once.
    // A daily game's report names its day (YYYY-MM-DD) and goes to the daily board; the others name none.
    private (long score, string board, string? day, long ticks, Action<bool> done)[] queue = new (long, string, string?, long, Action<bool>)[8];
    private int queued;
    private volatile bool stopping;
    private long newestId, newestDailyId;
    // The ten best of each board as texts, replaced whole by the writer (guarded by gate).
    private readonly Dictionary<string, BoardTexts> boards = new(StringComparer.Ordinal);
    // The daily board's ten best of a day as texts, by day (guarded by gate).
    private readonly Dictionary<string, BoardTexts> dailyBoards = new(StringComparer.Ordinal);
    // Each day's daily games: those kept before this run, read once by the writer, and this
    // run's, added as they are reported (both guarded by gate).
    private readonly Dictionary<DateOnly, DailyResult> keptDaily = new(), runDaily = new();
    // The day whose daily board the screen shows, read ahead with the others.
    private readonly DateOnly today;
    private readonly string todayText;
    // Until the writer has read the boards already kept, Flush waits for it.
    private bool loading = true;
    private readonly RanksScreen screen;

    public LocalGameServices(Runtime runtime, string? folder)
    {
        this.runtime = runtime;
        log = runtime.Log;
        this.folder = folder;
        today = runtime.Launch.Today;
        todayText = DailyDayText(today);
        screen = new RanksScreen(runtime, UserName);
        writer = new Thread(WriteReports) { IsBackground = true, Name = "Game services" };
        writer.Start();
    }

    public string UserName { get; } = Environment.UserName is { Length: > 0 } n ? n : "Player";
    public bool SignedIn { get; private set; }

    // On the writer's thread: a file another program holds is tried again until it lets go (or
    // the run ends), so the scores of this run still go there.
    private SqliteConnection OpenDatabase()
    {
        while (folder != null)
        {
            SqliteConnection? c = null;
            try
            {
                Directory.CreateDirectory(folder);
                c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName), Pooling = false, DefaultTimeout = 1 }.ToString());
                c.Open();
                CreateTable(c);
                if (blocked) log.Info("The leaderboard's file is free again.");
                blocked = false;
                return c;
            }
            catch (Exception e)
            {
                c?.Dispose();
                if (e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED } && !stopping)
                {
                    if (!blocked) log.Warning("The leaderboard's file is held by another program; its scores are read, and this run's kept, when it lets go.");
                    blocked = true;
                    Thread.Sleep(RetryMs);
                    continue;
                }
                log.Warning($"The leaderboard in {folder} cannot be used ({e.Message}); this run keeps its scores in memory.");
                break;
            }
        }
        return MemoryDatabase();
    }

    private static SqliteConnection MemoryDatabase()
    {
        var m = new SqliteConnection("Data Source=:memory:");
        m.Open();
        CreateTable(m);
        return m;
    }

    // The daily board is made when missing, in a file of any layout, as the scores are.
    private static void CreateTable(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = LeaderboardDatabase.CreateScores + "; " + LeaderboardDatabase.CreateDaily;
        cmd.ExecuteNonQuery();
    }

    public void SignIn(Action<bool> done)
    {
        SignedIn = true;
        log.Detail($"Signed in to the local leaderboard as {UserName}.");
        done(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => Queue(score, leaderboardId, null, done);

    public void ReportDailyScore(DateOnly day, long score, Action<bool> done)
    {
        lock (gate)
        {
            runDaily.TryGetValue(day, out var r);
            runDaily[day] = new DailyResult(r.Attempts + 1, r.Attempts == 0 ? score : Math.Max(r.Best, score));
        }
        Queue(score, "", day == today ? todayText : DailyDayText(day), done);
    }

    private static string DailyDayText(DateOnly day) => day.ToString(DailyFormat, CultureInfo.InvariantCulture);
    private const string DailyFormat = "yyyy-MM-dd";

    /// <summary>The day's daily games: those kept before this run (once read) and this run's.</summary>
    public DailyResult DailyResult(DateOnly day)
    {
        lock (gate)
        {
            keptDaily.TryGetValue(day, out var kept);
            if (!runDaily.TryGetValue(day, out var run)) return kept;
            if (kept.Attempts == 0) return run;
            return new DailyResult(kept.Attempts + run.Attempts, Math.Max(kept.Best, run.Best));
        }
    }

    private void Queue(long score, string board, string? day, Action<bool> done)
    {
        lock (gate)
        {
            if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
            queue[queued++] = (score, board, day, DateTime.UtcNow.Ticks, done);
        }
        wake.Release();
    }

    // The queue's mark for a clear, in order with the reports before and after it.
    private static readonly Action<bool> ClearMark = static _ => { };

    /// <summary>Forgets every score on every board, daily games too (main thread); the file is emptied in the background.</summary>
    public void ClearScores()
    {
        lock (gate)
        {
            keptDaily.Clear();
            runDaily.Clear();
        }
        Queue(0, "", null, ClearMark);
    }

    /// <summary>Waits until every report made so far has been written (tests, and the end of a run).</summary>
    public void Flush() => WaitWritten(untilBlocked: false);

    // While the file is held by another program the game does not wait for it.
    private void WaitWritten(bool untilBlocked)
    {
        while (true)
        {
            lock (gate) if ((queued == 0 && !writing && !loading) || (untilBlocked && blocked)) return;
            Thread.Sleep(1);
        }
    }

    private bool writing;
    // True while the file is held by another program and reports wait for it.
    private volatile bool blocked;
    private const int RetryMs = 250;
    private static readonly TimeSpan FinalWait = TimeSpan.FromSeconds(3);
    private bool warnedBlocked, warnedDamaged, warnedWriteFault;
    // The last batch held a clear (the writer's thread only).
    private bool cleared;

    private void WriteReports()
    {
        var batch = new List<(long score, string board, string? day, long ticks, Action<bool> done)>();
        var written = new HashSet<string>(StringComparer.Ordinal);
        var writtenDays = new HashSet<string>(StringComparer.Ordinal);
        try { connection = OpenDatabase(); }
        catch (Exception e)
        {
            log.Error($"The leaderboard could not be opened: {e.Message}; this run keeps its scores in memory.");
            connection = MemoryDatabase();
        }
        LoadBoards();
        long giveUpAt = long.MaxValue;
        while (true)
        {
            if (batch.Count == 0) wake.Wait();
            else wake.Wait(RetryMs);
            // Reports made before the end are still written: only the pass that saw the end stops.
            bool last = stopping;
            lock (gate)
            {
                for (int i = 0; i < queued; i++) batch.Add(queue[i]);
                Array.Clear(queue, 0, queued);
                queued = 0;
                writing = batch.Count > 0;
            }
            if (batch.Count > 0)
            {
                bool? kept = WriteBatch(batch);
                if (kept == null && last)
                {
                    // Held to the end: wait a little, then say what is lost.
                    if (giveUpAt == long.MaxValue) giveUpAt = Environment.TickCount64 + (long)FinalWait.TotalMilliseconds;
                    if (Environment.TickCount64 >= giveUpAt)
                    {
                        log.Warning($"{batch.Count} scores could not be kept in the leaderboard before the end: the file is still held by another program.");
                        kept = false;
                    }
                }
                if (kept != null)
                {
                    if (kept.Value && cleared)
                    {
                        // Emptied: the boards' texts go, and those written after the clear come back.
                        lock (gate)
                        {
                            boards.Clear();
                            dailyBoards.Clear();
                        }
                        writtenDays.Add(todayText);
                    }
                    foreach (var (_, board, day, _, done) in batch)
                    {
                        if (done == ClearMark) continue;
                        if (kept.Value && day != null) writtenDays.Add(day);
                        else if (kept.Value) written.Add(board);
                        try { done(kept.Value); } catch (Exception e) { log.Error($"A score report's callback failed: {e}"); }
                    }
                    batch.Clear();
                }
            }
            try
            {
                foreach (var board in written) RefreshTexts(board);
                foreach (var day in writtenDays) RefreshDailyTexts(day);
            }
            catch (Exception e) { log.Warning($"The leaderboard's scores cannot be read: {e.Message}"); }
            written.Clear();
            writtenDays.Clear();
            lock (gate) writing = batch.Count > 0;
            if (last && batch.Count == 0) return;
        }
    }

    // The batch in one transaction: true when kept, false when it cannot be (it is dropped, with a
    // warning), null when the file is held by another program (it is tried again shortly).
    private bool? WriteBatch(List<(long score, string board, string? day, long ticks, Action<bool> done)> batch)
    {
        cleared = false;
        try
        {
            lock (connectionGate)
            {
                var handle = connection.Handle;
                // A short wait only (the play history's own writes take a few milliseconds): the
                // writer then polls, so the game soon learns that the file is held.
                raw.sqlite3_busy_timeout(handle, 250);
                int rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
                if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
                {
                    blocked = true;
                    if (!warnedBlocked) log.Warning("The leaderboard's file is held by another program; scores are kept when it lets go.");
                    warnedBlocked = true;
                    return null;
                }
                if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc);
                try
                {
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "INSERT INTO scores (board, score, reported_utc) VALUES ($board, $score, $at); SELECT last_insert_rowid();";
                    var board = cmd.Parameters.Add("$board", SqliteType.Text);
                    var score = cmd.Parameters.Add("$score", SqliteType.Integer);
                    var at = cmd.Parameters.Add("$at", SqliteType.Integer);
                    using var daily = connection.CreateCommand();
                    daily.CommandText = "INSERT INTO daily (day, score, ended_utc) VALUES ($day, $score, $at); SELECT last_insert_rowid();";
                    var day = daily.Parameters.Add("$day", SqliteType.Text);
                    var dailyScore = daily.Parameters.Add("$score", SqliteType.Integer);
                    var dailyAt = daily.Parameters.Add("$at", SqliteType.Integer);
                    long id = 0, dailyId = 0;
                    using var clear = connection.CreateCommand();
                    clear.CommandText = "DELETE FROM scores; DELETE FROM daily";
                    foreach (var r in batch)
                    {
                        if (r.done == ClearMark)
                        {
                            clear.ExecuteNonQuery();
                            cleared = true;
                            continue;
                        }
                        if (r.day != null)
                        {
                            day.Value = r.day;
                            dailyScore.Value = r.score;
                            dailyAt.Value = r.ticks;
                            dailyId = (long)daily.ExecuteScalar()!;
                            continue;
                        }
                        board.Value = r.board;
                        score.Value = r.score;
                        at.Value = r.ticks;
                        id = (long)cmd.ExecuteScalar()!;
                    }
                    rc = raw.sqlite3_exec(handle, "COMMIT");
                    if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc);
                    if (id != 0) Interlocked.Exchange(ref newestId, id);
                    if (dailyId != 0) Interlocked.Exchange(ref newestDailyId, dailyId);
                }
                catch
                {
                    raw.sqlite3_exec(handle, "ROLLBACK");
                    throw;
                }
            }
            if (blocked && warnedBlocked) log.Info("The leaderboard's file is free again; the scores that waited are kept.");
            blocked = false;
            warnedBlocked = false;
            if (warnedWriteFault) log.Info("Scores are kept in the leaderboard again.");
            warnedWriteFault = false;
            return true;
        }
        // Anything, as this is the writer's own thread: a fault here must not end the program.
        catch (Exception e)
        {
            // Once until it works again: a full disk would say so at every game's end.
            if (!warnedWriteFault) log.Warning($"A score could not be kept in the leaderboard: {e.Message} (further failures are not logged until a score is kept).");
            warnedWriteFault = true;
            return false;
        }
    }

    // The boards kept from earlier runs, so the screen has their texts before the first report.
    private void LoadBoards()
    {
        try
        {
            var names = new List<string>();
            lock (connectionGate)
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT DISTINCT board FROM scores WHERE typeof(board) = 'text'";
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) names.Add(r.GetString(0));
                cmd.CommandText = "SELECT count(*) FROM scores WHERE typeof(board) <> 'text'";
                if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) is long lost and > 0)
                    log.Warning($"The leaderboard in {folder} holds {lost} damaged scores of no board; they are left out.");
            }
            foreach (var name in names) RefreshTexts(name);
            LoadDaily();
            RefreshDailyTexts(todayText);
        }
        // Anything, as this is the writer's own thread: a fault here must not end the program.
        catch (Exception e) { log.Warning($"The leaderboard's scores cannot be read: {e.Message}"); }
        finally
        {
            lock (gate) loading = false;
        }
    }

    // Each day's count and best of the daily games kept so far; rows with damaged values, or a
    // day that is not a date, are left out, with a warning.
    private void LoadDaily()
    {
        var kept = new Dictionary<DateOnly, DailyResult>();
        int damaged = 0;
        lock (connectionGate)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT day, count(*), max(score) FROM daily WHERE typeof(day) = 'text' AND typeof(score) = 'integer' GROUP BY day";
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                {
                    if (DateOnly.TryParseExact(r.GetString(0), DailyFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        kept[day] = new DailyResult(r.GetInt32(1), r.GetInt64(2));
                    else damaged += r.GetInt32(1);
                }
            cmd.CommandText = "SELECT count(*) FROM daily WHERE typeof(day) <> 'text' OR typeof(score) <> 'integer'";
            damaged += Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        if (damaged > 0) log.Warning($"The leaderboard in {folder} holds {damaged} damaged daily games; they are left out.");
        lock (gate)
        {
            keptDaily.Clear();
            foreach (var (day, result) in kept) keptDaily[day] = result;
        }
    }

    // The day's ten best daily games, their time of day beside them.
    private void RefreshDailyTexts(string day)
    {
        var top = new List<(long id, long score, long ticks)>();
        lock (connectionGate)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT id, score, ended_utc FROM daily WHERE day = $day AND typeof(score) = 'integer' AND typeof(ended_utc) = 'integer' AND ended_utc BETWEEN 0 AND $maxTicks " +
                              "ORDER BY score DESC, id ASC LIMIT $count";
            cmd.Parameters.AddWithValue("$day", day);
            cmd.Parameters.AddWithValue("$maxTicks", DateTime.MaxValue.Ticks);
            cmd.Parameters.AddWithValue("$count", Shown);
            using var r = cmd.ExecuteReader();
            while (r.Read()) top.Add((r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)));
        }
        var texts = new BoardTexts(top.Count);
        for (int i = 0; i < top.Count; i++)
        {
            texts.Ids[i] = top[i].id;
            texts.Scores[i] = top[i].score.ToString(CultureInfo.InvariantCulture);
            texts.Dates[i] = new DateTime(top[i].ticks, DateTimeKind.Utc).ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture);
        }
        lock (gate) dailyBoards[day] = texts;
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
        int damaged = 0;
        lock (connectionGate)
        {
            using var cmd = connection.CreateCommand();
            // Rows whose values are not whole numbers, or whose time is outside the calendar, are
            // damaged: they are left out, not shown and not allowed to stop the board.
            cmd.CommandText = "SELECT id, score, reported_utc, typeof(score) = 'integer' AND typeof(reported_utc) = 'integer' AND reported_utc BETWEEN 0 AND $maxTicks FROM scores " +
                              "WHERE board = $board ORDER BY score DESC, id ASC";
            cmd.Parameters.AddWithValue("$board", leaderboardId);
            cmd.Parameters.AddWithValue("$maxTicks", DateTime.MaxValue.Ticks);
            using var r = cmd.ExecuteReader();
            while (r.Read() && list.Count < count)
            {
                if (r.GetInt64(3) == 0)
                {
                    damaged++;
                    continue;
                }
                list.Add((r.GetInt64(0), new LeaderboardEntry(r.GetInt64(1), new DateTime(r.GetInt64(2), DateTimeKind.Utc), false)));
            }
        }
        if (damaged > 0 && !warnedDamaged)
        {
            warnedDamaged = true;
            log.Warning($"The leaderboard in {folder} holds damaged scores ({damaged} on \"{leaderboardId}\"); they are left out.");
        }
        return list;
    }

    /// <summary>Whether the leaderboard screen is up.</summary>
    public bool ScreenShown => screen.Shown;

    /// <summary>Shows the ten best of the board, with every report made so far.</summary>
    public void ShowLeaderboard(string leaderboardId, DateOnly day)
    {
        WaitWritten(untilBlocked: true);
        string dayText = day == today ? todayText : DailyDayText(day);
        BoardTexts? texts, daily;
        lock (gate)
        {
            boards.TryGetValue(leaderboardId, out texts);
            dailyBoards.TryGetValue(dayText, out daily);
        }
        // Another day than the run's: read now (the run's own is read ahead).
        if (daily == null && !blocked)
        {
            try
            {
                RefreshDailyTexts(dayText);
                lock (gate) dailyBoards.TryGetValue(dayText, out daily);
            }
            catch (Exception e) { log.Warning($"The leaderboard's daily games cannot be read: {e.Message}"); }
        }
        screen.Show(texts, Interlocked.Read(ref newestId), dayText, daily, Interlocked.Read(ref newestDailyId));
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        if (!writer.Join(FinalWait + TimeSpan.FromSeconds(2))) return;
        lock (connectionGate) connection?.Dispose();
    }
}
