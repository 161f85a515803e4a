/*
 * Runs LocalGameServices against a real SQLite file in a temporary folder of its own for each
 * test, and checks what daily scores leave behind. Host fixes the day the game takes as today, and
 * ReportDaily reports a score and waits until it is confirmed as kept. Both tests dispose one set
 * of services and open a second on the same folder, so what the second one knows has come through
 * the file. The first test follows counting, reopening and the leaderboard screen; the second
 * writes rows by hand with plain SQL between the runs. Each deletes its folder in a finally block,
 * after the connections have been disposed.
 */
using Microsoft.Data.Sqlite;
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Services.Tests;

/// <summary>The daily board in "leaderboard.db": one row per daily game, each day's attempts and best, kept across runs.</summary>
public class DailyBoardTests
{
    /// <summary>
    /// The heading text and the hand-written SQL below spell this day out as 2027-01-15, so they
    /// have to change with it.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 15);

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tiltshot-daily-" + Guid.NewGuid().ToString("n"));

    private static FrameHost Host(DateOnly today)
    {
        var host = new FrameHost();
        host.Runtime.Launch = new LaunchOptions { Today = today };
        return host;
    }

    /// <summary>
    /// The result comes through a callback, so this blocks for up to 10 seconds until it has run.
    /// The flag is written before the event is set, so it is settled once the wait returns.
    /// </summary>
    private static void ReportDaily(LocalGameServices s, DateOnly day, long score)
    {
        using var done = new ManualResetEventSlim();
        bool kept = false;
        s.ReportDailyScore(day, score, ok => { kept = ok; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(kept);
    }

    [Fact]
    public void Each_days_attempts_and_best_count_at_once_are_kept_across_runs_and_shown_beside_the_ranks()
    {
        string dir = TempDir();
        try
        {
            using (var host = Host(Day))
            using (var s = new LocalGameServices(host.Runtime, dir))
            {
                s.Flush();
                Assert.Equal(default, s.DailyResult(Day));
                // Read right after each report, as the game-over screen does: the attempt is counted.
                var expected = new[] { (12L, 1, 12L), (30L, 2, 30L), (7L, 3, 30L) };
                // Three reports of 12, 30 and 7 give bests of 12, 30 and 30: the last one adds an
                // attempt without lowering the best. The callbacks are ignored, so nothing here
                // waits for a write.
                foreach (var (score, attempts, best) in expected)
                {
                    s.ReportDailyScore(Day, score, _ => { });
                    Assert.Equal(new DailyResult(attempts, best), s.DailyResult(Day));
                }
                ReportDaily(s, Day.AddDays(1), 5);
                Assert.Equal(new DailyResult(1, 5), s.DailyResult(Day.AddDays(1)));
                Assert.Equal(default, s.DailyResult(Day.AddDays(-1)));
            }

            // The first services and host were disposed at the end of their block, so the 3
            // attempts and best of 30 below must come from the file.
            using var again = Host(Day);
            using var reopened = new LocalGameServices(again.Runtime, dir);
            reopened.Flush();
            Assert.Equal(new DailyResult(3, 30), reopened.DailyResult(Day));
            // 40 beats the stored 30, so the day goes from 3 attempts and 30 to 4 attempts and 40.
            ReportDaily(reopened, Day, 40);
            Assert.Equal(new DailyResult(4, 40), reopened.DailyResult(Day));
            Assert.Equal(new DailyResult(1, 5), reopened.DailyResult(Day.AddDays(1)));
            // A daily game is not an all-time score by itself: the game reports that one apart.
            Assert.Empty(reopened.TopScores("best", 10));

            reopened.ShowLeaderboard("best", Day);
            again.Step();
            var card = again.Find(IGameServices.ScreenName)!.FindChild("Card")!;
            Assert.Equal("Daily 2027-01-15", card.FindChild("DailyHeading")!.GetComponent<UIText>()!.text);
            // Highest first, mixing this run's 40 with the earlier run's scores. The next day's 5
            // must not appear, which the missing fifth row confirms.
            string[] shown = ["40", "30", "12", "7"];
            for (int i = 0; i < shown.Length; i++)
                Assert.Equal(shown[i], card.FindChild("DailyRow" + (i + 1))!.FindChild("Score")!.GetComponent<UIText>()!.text);
            Assert.Null(card.FindChild("DailyRow5"));
            Assert.Null(card.FindChild("DailyEmpty"));
            Assert.NotNull(card.FindChild("Empty")); // no all-time scores
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_file_from_before_the_daily_board_gains_it_and_damaged_daily_rows_are_left_out()
    {
        string dir = TempDir();
        // SQLite creates a missing database file but not a missing folder, and the file is written
        // here before any services exist.
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, LocalGameServices.FileName);
        try
        {
            // Without pooling, disposing the connection really closes the file before the services
            // open it.
            using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL); " +
                                  "INSERT INTO scores (board, score, reported_utc) VALUES ('best', 9, 0);";
                cmd.ExecuteNonQuery();
            }
            // This run has to add the daily table to a file that holds only scores; the insert
            // further down would fail without it.
            using (var host = Host(Day))
            using (var s = new LocalGameServices(host.Runtime, dir))
                ReportDaily(s, Day, 11);

            using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // A score that is not a number, and a day that is not a date.
                cmd.CommandText = "INSERT INTO daily (day, score, ended_utc) VALUES ('2027-01-15', 'lots', 0), ('someday', 50, 0), ('2027-01-15', 3, 0)";
                cmd.ExecuteNonQuery();
            }
            using var again = Host(Day);
            using var reopened = new LocalGameServices(again.Runtime, dir);
            reopened.Flush();
            // Of the day's rows, 11 and 3 can be read and 'lots' cannot, which leaves 2 attempts
            // and a best of 11.
            Assert.Equal(new DailyResult(2, 11), reopened.DailyResult(Day));
            // The all-time 9 written before the daily table existed is still there.
            Assert.Equal([9L], reopened.TopScores("best", 10).Select(e => e.Score));
            Assert.Contains(again.Runtime.Log.RecentMessages, l => l.Contains("2 damaged daily games"));
        }
        finally
        {
            // Pooled connections can hold the file open after they are disposed, which on Windows
            // would make the delete fail.
            SqliteConnection.ClearAllPools();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
