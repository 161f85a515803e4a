/*
 * Puts the leaderboard's database through damage and locking, and checks that LocalGameServices
 * and PlayHistory, which share the file, carry on and lose nothing they can still read. The tests
 * reach the file directly through SQL helpers, to spoil rows, drop a table or hold an exclusive
 * lock, and then use the two classes as the game would. Writes happen in the background, so
 * results are awaited with Flush or by polling with WaitUntil before the file is counted.
 */
using Microsoft.Data.Sqlite;
using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Engine.Tests.SqliteFile;

namespace Tiltshot.Services.Tests;

/// <summary>
/// The leaderboard's file as the machine treats it: damaged rows, a lost table, a database another
/// program holds. None of it may stop play or lose what was already kept.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's file or warnings.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tiltshot-faults-" + Guid.NewGuid().ToString("n"));
    private readonly Log log = new() { ToConsole = false };

    /// <summary>
    /// The folder must exist before a test creates the database in it by hand.
    /// </summary>
    public StorageFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, which can stop the folder
        // from being deleted, so the pools are emptied first. A file still in use then only leaves
        // the folder behind and does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Polls every 10 ms and fails with the given text after 20 seconds. The condition is tested
    /// before the time, so one that is already true passes at once.
    /// </summary>
    private static void WaitUntil(Func<bool> done, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, what);
            Thread.Sleep(10);
        }
    }

    // A loose table, as a foreign or hand-edited file may have, with one good row and one bad.
    private string DamagedBoard(string badRow)
    {
        string file = Path.Combine(dir, LocalGameServices.FileName);
        using var c = Connect(file);
        // Without NOT NULL the columns accept nulls, and SQLite stores text such as 'nine' in an
        // INTEGER column as it is. That is how the bad rows get in.
        Exec(c, "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT, score INTEGER, reported_utc INTEGER)");
        Exec(c, "CREATE TABLE games (id INTEGER PRIMARY KEY AUTOINCREMENT, score INTEGER, ended_utc INTEGER)");
        Exec(c, "PRAGMA user_version = 1");
        Exec(c, $"INSERT INTO scores (board, score, reported_utc) VALUES ('best', 5, {DateTime.UtcNow.Ticks})");
        Exec(c, $"INSERT INTO games (score, ended_utc) VALUES (5, {DateTime.UtcNow.Ticks})");
        Exec(c, badRow);
        // A good row beside it in the other table, so both hold as many rows.
        Exec(c, badRow.Contains("INTO games")
            ? $"INSERT INTO scores (board, score, reported_utc) VALUES ('best', 9, {DateTime.UtcNow.Ticks})"
            : $"INSERT INTO games (score, ended_utc) VALUES (9, {DateTime.UtcNow.Ticks})");
        return file;
    }

    /// <summary>
    /// The rows spoil one value each: a time, a score, a board name or a game's score. As DateTime
    /// ticks, -1 is below the smallest value and 9223372036854775807 above the largest, so turning
    /// either into a date without a check would throw.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES ('best', 9, -1)")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES ('best', 9, 9223372036854775807)")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES ('best', 9, 'yesterday')")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES ('best', NULL, 1)")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES ('best', 'nine', 1)")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES (NULL, 9, 1)")]
    [InlineData("INSERT INTO scores (board, score, reported_utc) VALUES (x'00ff', 9, 1)")]
    [InlineData("INSERT INTO games (score, ended_utc) VALUES (NULL, 1)")]
    [InlineData("INSERT INTO games (score, ended_utc) VALUES ('nine', 1)")]
    public void Damaged_rows_of_the_leaderboard_are_left_out_with_a_warning_and_the_rest_is_shown(string badRow)
    {
        DamagedBoard(badRow);
        using var host = new FrameHost(log: log);
        using var board = new LocalGameServices(host.Runtime, dir);
        using var history = PlayHistory.Open(dir, log);
        board.ShowLeaderboard("best", default);
        host.Step();
        bool badGame = badRow.Contains("INTO games");
        // The good rows are a 5 in both tables and a 9 in the table without the bad row. A bad
        // game therefore leaves the board with 9 and 5 and the history with 5; a bad score leaves
        // the board with 5 and the history with 5 and 9.
        Assert.Equal(badGame ? [9L, 5] : [5L], board.TopScores("best", 10).Select(e => e.Score));
        Assert.Equal(badGame ? [5L] : [5L, 9], history.Scores.ToArray());
        Assert.Contains(log.RecentMessages, m => m.Contains("[warning]") && m.Contains("damaged"));
        // and new games are still kept
        string file = Path.Combine(dir, LocalGameServices.FileName);
        // Counted here instead of assumed, so the check holds whether or not the damaged row is
        // still in the file.
        long games = Scalar(file, "SELECT count(*) FROM games");
        history.Record(11);
        history.Flush();
        Assert.Equal(games + 1, Scalar(file, "SELECT count(*) FROM games"));
    }

    [Theory]
    [InlineData("games")]
    [InlineData("scores")]
    public void A_table_lost_from_the_leaderboard_is_made_again_and_new_games_are_kept(string lost)
    {
        string file = Path.Combine(dir, LocalGameServices.FileName);
        using (var first = PlayHistory.Open(dir, log))
        {
            first.Record(4);
            first.Record(6);
        }
        using (var c = Connect(file))
        {
            // Copies both games to the board so that either table can be dropped while the other
            // still holds 4 and 6.
            Exec(c, $"INSERT INTO scores (board, score, reported_utc) SELECT 'best', score, ended_utc FROM games");
            Exec(c, $"DROP TABLE {lost}");
        }
        using var history = PlayHistory.Open(dir, log);
        history.Record(9);
        history.Flush();
        // A lost history is made up from the board's scores; a lost board stays empty.
        Assert.Equal([4L, 6, 9], history.Scores.ToArray());
        Assert.Equal(3, Scalar(file, "SELECT count(*) FROM games"));
        // With games lost, the board keeps its 4 and 6; the new 9 went to the history alone. With
        // scores lost, the table is back but has no rows.
        Assert.Equal(lost == "games" ? 2 : 0, Scalar(file, "SELECT count(*) FROM scores"));
        Assert.Contains(log.RecentMessages, m => m.Contains("[warning]") && m.Contains("made again"));
    }

    [Fact]
    public void Finished_games_and_scores_reported_while_another_program_holds_the_leaderboard_are_kept_when_it_lets_go()
    {
        string file = Path.Combine(dir, LocalGameServices.FileName);
        using var host = new FrameHost(log: log);
        using var board = new LocalGameServices(host.Runtime, dir);
        using var history = PlayHistory.Open(dir, log);
        // Lets the board's pending work finish before the lock is taken, so that the lock meets
        // the new game and score.
        board.Flush();
        int reported = 0;
        using (var other = Connect(file))
        {
            // From here until COMMIT no other connection can write to the file.
            Exec(other, "BEGIN EXCLUSIVE");
            history.Record(12);
            // The callback may run on another thread, hence the interlocked count. Only a true
            // answer adds to it, so a report given up because of the lock would never satisfy the
            // wait below.
            board.ReportScore(12, "best", ok => { if (ok) Interlocked.Increment(ref reported); });
            // The game's frame opens the board at once, with what is already kept.
            board.ShowLeaderboard("best", default);
            Assert.True(board.ScreenShown);
            // Gives the queued writes 1.5 seconds to run into the lock before it is released.
            Thread.Sleep(1500);
            Exec(other, "COMMIT");
        }
        WaitUntil(() => Volatile.Read(ref reported) == 1, "the score was kept once the file was free");
        WaitUntil(() => Scalar(file, "SELECT count(*) FROM games") == 1, "the game was kept once the file was free");
        // Exactly one row: a retry that wrote the score a second time would show here.
        Assert.Equal(1, Scalar(file, "SELECT count(*) FROM scores"));
    }

    [Fact]
    public void A_leaderboard_held_at_the_start_is_read_and_written_when_it_lets_go()
    {
        string file = Path.Combine(dir, LocalGameServices.FileName);
        using (var first = PlayHistory.Open(dir, log))
        {
            first.Record(4);
            first.Record(6);
        }
        using var host = new FrameHost(log: log);
        using var other = Connect(file);
        // The lock is taken before the history and the board are opened, so this time even their
        // first read of the file is held up.
        Exec(other, "BEGIN EXCLUSIVE");
        using var history = PlayHistory.Open(dir, log);
        using var board = new LocalGameServices(host.Runtime, dir);
        history.Record(9);
        int reported = 0;
        board.ReportScore(9, "best", ok => { if (ok) Interlocked.Increment(ref reported); });
        // The kept 4 and 6 cannot be read yet, so only this run's game is counted, and recording
        // it did not have to wait for them.
        Assert.Equal(1, history.Count);
        Thread.Sleep(1500);
        Exec(other, "COMMIT");
        WaitUntil(() => history.Count == 3, "the kept games came in");
        // The older games come in late but must go ahead of the 9 already in memory, to keep the
        // order oldest first.
        Assert.Equal([4L, 6, 9], history.Scores.ToArray());
        WaitUntil(() => Volatile.Read(ref reported) == 1, "the score of this run was kept in the file");
        WaitUntil(() => Scalar(file, "SELECT count(*) FROM games") == 3, "the game of this run was kept");
        // 4 and 6 were recorded in the history and not reported to the board, so 9 stands alone
        // there.
        Assert.Equal([9L], board.TopScores("best", 10).Select(e => e.Score));
        Assert.Equal(1, Scalar(file, "SELECT count(*) FROM scores"));
    }
}
