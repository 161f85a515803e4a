/*
 * Checks that PlayHistory keeps finished games in the order they were recorded, in memory and in
 * the leaderboard's database file. The usual path is to open a history on a temporary folder,
 * record, dispose it to end the run, and open the folder again to see what reached the file. Some
 * tests first build the file by hand with SQL or raw bytes, to stand for an older, newer or
 * unusable one. Those about files that cannot be used or written also read the log, since a
 * warning is the only sign the player gets while the history goes on in memory.
 */
using Microsoft.Data.Sqlite;
using Tiltshot.Engine;
using Tiltshot.Engine.Tests;
using Tiltshot.Services;
using static Tiltshot.Engine.Tests.SqliteFile;

namespace Tiltshot.Services.Tests;

/// <summary>The play history in leaderboard.db: kept in order, brought up from an older file, and never a fault over a bad one.</summary>
public class PlayHistoryTests
{
    /// <summary>
    /// Creates the folder too, because several tests put a database file in it before any history
    /// is opened.
    /// </summary>
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-history-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FileIn(string dir) => Path.Combine(dir, LocalGameServices.FileName);

    /// <summary>
    /// Opens the folder as a new run would. A test that looks at warnings passes its own log; the
    /// others get a quiet one that is thrown away.
    /// </summary>
    private static PlayHistory Reopen(string dir, Log? log = null) => PlayHistory.Open(dir, log ?? new Log { ToConsole = false });

    [Fact]
    public void A_game_recorded_while_the_last_was_being_written_is_kept_when_the_run_ends_at_once()
    {
        string dir = TempDir();
        try
        {
            // The spin grows from 0 to 140,000 iterations over eight rounds and then starts again,
            // so the second game arrives at different moments of the first one's write. Forty
            // rounds try each gap five times.
            for (int round = 0; round < 40; round++)
            {
                using (var h = Reopen(dir))
                {
                    h.Record(round);
                    // let the writer start on the first, then end the run right after the second
                    Thread.SpinWait(20_000 * (round % 8));
                    h.Record(1000 + round);
                }
                using var check = Reopen(dir);
                // The file is shared by the rounds and grows by two games in each: after round 2
                // it holds 6, the last being 1002. A game lost in one round would therefore fail
                // that round's count.
                Assert.Equal(2 * (round + 1), check.Count);
                Assert.Equal(1000 + round, check[check.Count - 1]);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Games_are_kept_oldest_first_across_runs_and_only_in_memory_without_a_folder_or_for_a_run_that_keeps_nothing()
    {
        string dir = TempDir();
        try
        {
            using (var h = Reopen(dir))
            {
                Assert.True(h.KeepsGames);
                // The scores are unsorted and include a 0, so the check shows that order comes
                // from recording, not from value, and that a zero game counts.
                foreach (long s in new long[] { 12, 0, 40, 7 }) h.Record(s);
                Assert.Equal([12L, 0, 40, 7], h.Scores.ToArray());
            }
            using (var h = Reopen(dir))
            {
                Assert.Equal([12L, 0, 40, 7], h.Scores.ToArray());
                // 12 + 0 + 40 + 7 = 59, worked out from games read back from the file rather than
                // recorded in this run.
                Assert.Equal(59, h.Sum);
                Assert.Equal(40, h.Best);
                h.Record(long.MaxValue);
            }
            using (var h = Reopen(dir)) Assert.Equal(long.MaxValue, h[4]);

            // A run that keeps nothing (a second copy on the folder) shows the games and adds none to the file.
            using (var h = PlayHistory.Open(dir, new Log { ToConsole = false }, keep: false))
            {
                Assert.False(h.KeepsGames);
                Assert.Equal(5, h.Count);
                // The sixth game shows in this run's count, but the next open must find five
                // again.
                h.Record(1);
                Assert.Equal(6, h.Count);
            }
            using (var h = Reopen(dir)) Assert.Equal(5, h.Count);

            using var memory = PlayHistory.Open(null, new Log { ToConsole = false });
            Assert.False(memory.KeepsGames);
            memory.Record(3);
            Assert.Equal([3L], memory.Scores.ToArray());
            // A second history without a folder starts empty, so the 3 recorded above is not
            // shared between instances.
            Assert.Equal(0, PlayHistory.Open(null, new Log { ToConsole = false }).Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_leaderboard_file_from_before_the_history_gains_it_once_and_keeps_working_for_the_leaderboard()
    {
        string dir = TempDir();
        try
        {
            string file = FileIn(dir);
            // This file has a scores table only, and its user_version is left at SQLite's default
            // of 0. The history must create its own table and fill it from these rows.
            Exec(file, "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL);"
                + "INSERT INTO scores (board, score, reported_utc) VALUES ('tiltshot.best', 9, 1), ('tiltshot.best', 31, 2), ('tiltshot.best', 4, 3);");

            using (var h = Reopen(dir))
            {
                // The scores it kept were finished games: the history starts with them, in their order.
                Assert.Equal([9L, 31, 4], h.Scores.ToArray());
                h.Record(15);
                h.Flush();
            }
            // Opening a second time must not bring the scores in again: a repeated import would
            // add 9, 31 and 4 once more after the 15.
            using (var h = Reopen(dir)) Assert.Equal([9L, 31, 4, 15], h.Scores.ToArray());

            using var host = new FrameHost();
            using var board = new LocalGameServices(host.Runtime, dir);
            // 15 was kept in the history only (as a run killed before its score was reported
            // leaves it): the next open of the history gave it its score on the board.
            Assert.Equal([31L, 15, 9, 4], board.TopScores("tiltshot.best", 10).Select(e => e.Score));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first value picks the file built by the switch in the test. The second decides which
    /// scores are expected and whether a warning must or must not appear.
    /// </summary>
    public static TheoryData<string, bool> BadFiles => new()
    {
        // what is in leaderboard.db, and whether the history can still be read from it
        { "garbage", false },
        { "empty table of another shape", false },
        { "newer layout", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_warning_and_a_history_that_works_and_is_left_as_it_was(string kind, bool readable)
    {
        string dir = TempDir();
        try
        {
            string file = FileIn(dir);
            switch (kind)
            {
                case "garbage":
                    // A repeating byte pattern that starts 0, 37, 74 and so lacks the header of an
                    // SQLite file.
                    File.WriteAllBytes(file, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
                    break;
                case "empty table of another shape":
                    // A valid database whose version number is 1 but whose games table has no
                    // score column, so the number alone does not show that the table can be used.
                    Exec(file, "CREATE TABLE games (name TEXT); PRAGMA user_version = 1;");
                    break;
                case "newer layout":
                    // A higher version with one more column. The columns the history needs are
                    // still there and turns accepts null, so the games can be read and no warning
                    // is due.
                    Exec(file, "CREATE TABLE games (id INTEGER PRIMARY KEY AUTOINCREMENT, score INTEGER NOT NULL, ended_utc INTEGER NOT NULL, turns INTEGER);"
                        + "INSERT INTO games (score, ended_utc, turns) VALUES (5, 1, 5), (8, 2, 8); PRAGMA user_version = 7;");
                    break;
            }
            // Taken before the history opens the file, to prove that neither opening it nor
            // recording 21 changes a file that cannot be used.
            byte[] before = File.ReadAllBytes(file);
            var log = new Log { ToConsole = false };
            using (var h = Reopen(dir, log))
            {
                Assert.Equal(readable ? [5L, 8] : Array.Empty<long>(), h.Scores.ToArray());
                h.Record(21);
                Assert.Equal(21, h[h.Count - 1]);
            }
            if (readable) Assert.DoesNotContain(log.RecentMessages, m => m.Contains("[warning]"));
            else
            {
                Assert.Contains(log.RecentMessages, m => m.Contains("[warning]") && m.Contains("cannot be used"));
                Assert.Equal(before, File.ReadAllBytes(file));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [ReadOnlyFact]
    public void A_read_only_folder_shows_the_history_it_holds_and_keeps_nothing_new()
    {
        string dir = TempDir();
        try
        {
            using (var h = Reopen(dir)) { h.Record(6); h.Record(11); }
            var log = new Log { ToConsole = false };
            // The history inside this block is disposed before the folder becomes writable again,
            // so closing it cannot write 30 and 31 late. The folder must be writable again for the
            // cleanup to delete it.
            using (ReadOnlyPlace.Make(dir))
            {
                using var h = Reopen(dir, log);
                Assert.Equal([6L, 11], h.Scores.ToArray());
                h.Record(30);
                h.Record(31);
                // Flush has to return even though the two games cannot be written.
                h.Flush();
                Assert.Equal([6L, 11, 30, 31], h.Scores.ToArray());
            }
            // One warning for the run, not one per game.
            Assert.Single(log.RecentMessages, m => m.Contains("[warning]") && m.Contains("play history"));
            using var again = Reopen(dir);
            Assert.Equal([6L, 11], again.Scores.ToArray());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
