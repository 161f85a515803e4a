/*
 * Checks what runs leave on disk, and whether they still end, when folders, links, a sound call or
 * stored counts are in a bad state. The tests share no fields: those that need files make folders
 * of their own and delete them in a finally block, so a failed assert still cleans up. One test
 * starts the program as a child process and reads its output; the others call the classes
 * directly. The count test writes a database by hand, lets a session open it, then reads it back
 * through separate connections.
 */
using Microsoft.Data.Sqlite;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;
using Tiltshot.Session;
using static Tiltshot.Engine.Tests.SqliteFile;

namespace Tiltshot.UI.Tests;

/// <summary>The program's folders as the machine may leave them: no home, a shared temporary folder, a gone sound server, counts a kill split.</summary>
[Collection(WholeGames.Name)]
public class StorageFaultTests
{
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-store-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData(null)]            // unset
    [InlineData("")]
    [InlineData("relative/home")]
    [InlineData("/no/such/home")]
    public void Without_a_usable_home_folder_a_run_keeps_nothing_and_writes_nothing_where_it_was_started(string? home)
    {
        // Outside Linux the test returns here and passes with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        string dir = TempDir();
        try
        {
            var environment = new Dictionary<string, string>();
            if (home != null) environment["HOME"] = home;
            // A null home becomes a name to unset, while "" is passed as a set but empty value.
            // Both XDG names are cleared in each case, since an inherited one could offer a usable
            // folder.
            string[] unset = home == null ? ["HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME"] : ["XDG_DATA_HOME", "XDG_CACHE_HOME"];
            using var run = ProgramProcess.RunIn(dir, environment, unset, "--headless", "--frames", "300");
            Assert.Equal(0, run.ExitCode);
            var warning = Assert.Single(run.Lines, l => l.Contains("[warning]") || l.Contains("[error]"));
            Assert.Contains("no usable home folder", warning);
            // A relative home would resolve under the starting folder, so using it would leave an
            // entry here.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            // the run's own folder went with it
            string folder = warning[(warning.IndexOf("go to ", StringComparison.Ordinal) + 6)..].Split(',')[0];
            // The path is cut from after "go to " (six characters) up to the next comma. Checking
            // its start matters, because a badly cut path would pass the next assert simply by not
            // existing.
            Assert.StartsWith(Path.GetTempPath(), folder);
            Assert.False(Directory.Exists(folder), folder);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_folder_of_a_run_that_keeps_nothing_cannot_be_guessed_and_only_its_owner_may_enter()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new Log { ToConsole = false };
        string a = DesktopPlatform.MakeRunFolder("tiltshot-cache-", log), b = DesktopPlatform.MakeRunFolder("tiltshot-cache-", log);
        try
        {
            Assert.NotEqual(a, b);
            Assert.DoesNotContain(Environment.ProcessId.ToString(), Path.GetFileName(a));
            // Equality rather than a flag test: the mode must be exactly 0700, so any group or
            // other bit fails.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        }
        finally
        {
            Directory.Delete(a);
            Directory.Delete(b);
        }
    }

    [Fact]
    public void The_window_file_is_not_written_through_a_link_planted_in_its_temporary_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TempDir(), victim = Path.Combine(dir, "victim.txt"), path = Path.Combine(dir, "window.json");
        try
        {
            File.WriteAllText(victim, "keep me");
            File.CreateSymbolicLink(path + ".tmp", victim);
            // Following the link would overwrite "keep me" in the victim. Nothing in the test
            // removes the link, so the second call can succeed only if Write gets it out of the
            // way.
            Assert.False(WindowPlacementFile.Write(path, new WindowPlacement(new WindowRect(10, 20, 540, 960), false), out string? problem));
            Assert.NotNull(problem);
            Assert.Equal("keep me", File.ReadAllText(victim));
            // with the link gone, it is written as ever
            Assert.True(WindowPlacementFile.Write(path, new WindowPlacement(new WindowRect(10, 20, 540, 960), false), out _));
            Assert.True(File.Exists(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Closing_a_sound_device_that_never_answers_does_not_hold_the_exit()
    {
        using var never = new ManualResetEventSlim();
        Assert.False(RaylibAudio.RunWithin(() => never.Wait(), TimeSpan.FromMilliseconds(200)));
        Assert.True(RaylibAudio.RunWithin(() => { }, TimeSpan.FromSeconds(10)));
        // Releases the action still blocked in Wait after its 200 ms limit ran out.
        never.Set();
    }

    private static long Count(string file, string table)
    {
        // Without pooling, disposing the connection closes the file instead of keeping it open for
        // reuse.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM {table}";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Each row holds at least one 3, and all three counts must end at 3: (2, 2, 3) needs the
    /// counter raised and a history row added, while (3, 3, 3) must stay as it is.
    /// </summary>
    public static TheoryData<string, int, int, int> SplitByAKill => new()
    {
        // where a kill stopped keeping the last game: counted, in the history, on the board
        { "kept everywhere", 3, 3, 3 },
        { "on the board only", 2, 2, 3 },
        { "in the history only", 2, 3, 2 },
        { "history and board, not counted", 2, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(SplitByAKill))]
    public void Counts_split_by_a_kill_agree_again_after_the_next_start(string what, int counted, int games, int scores)
    {
        string dir = TempDir(), data = Path.Combine(dir, "data");
        try
        {
            using (var s = StoredSettings.Open(data))
            {
                s.SetInt("TUTORIALSHOWN", 1);
                s.SetInt("NUMBEROFGAMES", counted);
            }
            string file = Path.Combine(data, LocalGameServices.FileName);
            // A new SQLite file has user_version 0; setting 1 makes the session meet an existing
            // database.
            Exec(file, "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL);"
                + "CREATE TABLE games (id INTEGER PRIMARY KEY AUTOINCREMENT, score INTEGER NOT NULL, ended_utc INTEGER NOT NULL); PRAGMA user_version = 1;");
            // Scores run 10, 11, 12, so with two games and three scores the history lacks the 12.
            for (int i = 0; i < games; i++) Exec(file, $"INSERT INTO games (score, ended_utc) VALUES ({10 + i}, {DateTime.UtcNow.Ticks})");
            for (int i = 0; i < scores; i++) Exec(file, $"INSERT INTO scores (board, score, reported_utc) VALUES ('tiltshot.best', {10 + i}, {DateTime.UtcNow.Ticks})");

            using (var game = GameSession.Open(new SessionOptions { Seed = 2, DataDir = data }))
            {
                Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.ActiveName == "Game" && game.Host.Get<ScoreHandler>() != null, 2_000), what);
                Assert.Equal(3, game.Host.Get<ScoreHandler>()!.numberOfGames);
                Assert.Equal(3, game.Runtime.Services.Get<IPlayHistory>()!.Count);
            }
            // Read after the session is disposed, so the agreement must have reached the disk.
            using (var s = StoredSettings.ReadOnly(data)) Assert.Equal(3, s.GetInt("NUMBEROFGAMES"));
            Assert.Equal(3, Count(file, "games"));
            Assert.Equal(3, Count(file, "scores"));
        }
        finally
        {
            // Pooled connections can hold the database open, so they are dropped before the folder
            // is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
