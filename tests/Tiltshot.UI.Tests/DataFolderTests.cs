/*
 * Checks who may write a data folder, by storing a known best score and coin count, running the
 * game on the folder, and reading the stored values back. Some tests start whole programs through
 * ProgramProcess; others open a GameSession in the test process, which allows a look at its lock
 * and settings. Store must be done before a game opens the folder, and Stored is called after the
 * game under test has closed. The xUnit collection keeps this class from running at the same time
 * as others in it.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Engine.Tests;
using Tiltshot.Game;
using Tiltshot.Session;
using Tiltshot.Tests;

namespace Tiltshot.UI.Tests;

/// <summary>Who writes a data folder: one process at a time, never a read-only one, never the built-in player on the player's own.</summary>
[Collection(WholeGames.Name)]
public class DataFolderTests
{
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tiltshot-folder-" + Guid.NewGuid().ToString("n"));

    private static void Store(string folder, int best, int coins)
    {
        using var s = StoredSettings.Open(folder);
        s.SetInt("TUTORIALSHOWN", 1);
        s.SetInt("HIGHSCORE", best);
        s.SetInt("SPECIALPOINTS", coins);
    }

    /// <summary>
    /// Reads from the folder itself, not from a game's memory, so a value set in a run that keeps
    /// nothing doesn't show here.
    /// </summary>
    private static (int best, int coins) Stored(string folder)
    {
        using var s = StoredSettings.ReadOnly(folder);
        return (s.GetInt("HIGHSCORE"), s.GetInt("SPECIALPOINTS"));
    }

    /// <summary>
    /// The document must stay undisposed, since the returned element reads from its memory.
    /// </summary>
    private static JsonElement ReadJson(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_second_process_on_a_folder_in_use_says_so_in_one_line_and_keeps_nothing()
    {
        string dir = TempDir(), data = Path.Combine(dir, "data");
        try
        {
            Store(data, best: 5, coins: 2);
            // The last run's log, which the first one moves aside and the second must leave be.
            File.WriteAllText(Path.Combine(data, GameSession.LogFileName), "the run before\n");
            // No --frames here: the first program runs until the signal below, so it still holds
            // the folder while the second one plays. The stats files lie beside the data folder,
            // not in it.
            using var first = ProgramProcess.Start("--headless", "--autoplay", "--seed", "4", "--data-dir", data, "--stats", Path.Combine(dir, "first.json"));
            // Without this wait the second program might take the folder first, and the roles
            // would swap.
            first.WaitForLogLine(data, "Scene \"Game\" (1) loaded");

            using var second = ProgramProcess.Run("--headless", "--autoplay", "--seed", "9", "--data-dir", data, "--frames", "20000", "--stats", Path.Combine(dir, "second.json"));
            Assert.Equal(0, second.ExitCode);
            var warning = Assert.Single(second.Lines, l => l.Contains("[warning]") || l.Contains("[error]"));
            Assert.Contains($"Another Tiltshot is using the data folder {data}", warning);
            Assert.True(ReadJson(Path.Combine(dir, "second.json")).GetProperty("maxScore").GetInt32() > 0, "the second one played");

            first.Signal(PosixSignal.SIGTERM);
            Assert.Equal(0, first.WaitForExit());
            int firstBest = ReadJson(Path.Combine(dir, "first.json")).GetProperty("maxScore").GetInt32();

            // The folder holds the first one's progress and log only.
            Assert.Equal(Math.Max(5, firstBest), Stored(data).best);
            string log = File.ReadAllText(Path.Combine(data, GameSession.LogFileName));
            Assert.DoesNotContain("seed 9", log);
            Assert.Contains("seed 4", log);
            Assert.Equal("the run before\n", File.ReadAllText(Log.RotatedName(Path.Combine(data, GameSession.LogFileName), 1)));
            // A start that moves the logs on pushes the old one up a number. The first program
            // made number 1; a number 2 would mean that the second had moved them again.
            Assert.False(File.Exists(Log.RotatedName(Path.Combine(data, GameSession.LogFileName), 2)), "the second one moved the logs on");

            // Once the first has gone, the folder is free again.
            using var third = ProgramProcess.Run("--headless", "--data-dir", data, "--frames", "5");
            Assert.Equal(0, third.ExitCode);
            Assert.DoesNotContain(third.Lines, l => l.Contains("Another Tiltshot"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Opens the game as the program does and shows the main menu's best score.</summary>
    private static (GameSession game, int shownBest) OpenToMenu(string data, Log? log = null)
    {
        var game = GameSession.Open(new SessionOptions { Seed = 2, DataDir = data, Log = log });
        // Steps until the scene is active and has its ScoreHandler, which holds the score read
        // below, and fails if 2,000 steps don't get there. The caller must dispose the game.
        Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.ActiveName == "Game" && game.Host.Get<ScoreHandler>() != null, 2_000));
        return (game, game.Host.Get<ScoreHandler>()!.highScore);
    }

    [Fact]
    public void A_game_opened_on_a_folder_another_process_holds_shows_the_stored_progress_and_keeps_none()
    {
        string data = TempDir();
        try
        {
            Store(data, best: 57, coins: 8);
            // A lock taken in the test itself plays the other process. Its Access is checked
            // first, as the rest proves nothing if the lock was not won.
            using (var other = DataFolderLock.Take(data, GameContent.Name))
            {
                Assert.Equal(DataFolderAccess.Held, other.Access);
                var (game, best) = OpenToMenu(data);
                using (game)
                {
                    Assert.Equal(DataFolderAccess.HeldElsewhere, game.FolderLock!.Access);
                    Assert.False(game.KeepsProgress);
                    Assert.Equal(57, best);
                    // The session takes the new value as usual; the check after both usings shows
                    // that closing it wrote nothing to the folder.
                    game.Runtime.Settings.SetInt("HIGHSCORE", 99);
                }
            }
            Assert.Equal((57, 8), Stored(data));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [ReadOnlyFact]
    public void A_read_only_folder_shows_the_players_best_score_and_warns_once()
    {
        string data = TempDir();
        try
        {
            Store(data, best: 57, coins: 8);
            var log = new Log();
            using (ReadOnlyPlace.Make(data))
            {
                var (game, best) = OpenToMenu(data, log);
                using (game)
                {
                    Assert.Equal(57, best);
                    Assert.False(game.KeepsProgress);
                    game.Runtime.Settings.SetInt("HIGHSCORE", 99);
                    // Sixty frames after the change give a repeated warning the time to turn up in
                    // the log.
                    game.Host.Step(60);
                }
                var about = log.RecentMessages.Where(m => m.Contains(data) && (m.Contains("[warning]") || m.Contains("[error]"))).ToArray();
                // Single, with the file name as filter, allows one warning about the settings file
                // and no second; the next check makes sure that a folder that can't be written
                // isn't taken for a damaged one.
                Assert.Contains("cannot be written", Assert.Single(about, m => m.Contains(StoredSettings.FileName)));
                Assert.DoesNotContain(about, m => m.Contains("damaged") || m.Contains("moved to"));
            }
            Assert.Equal((57, 8), Stored(data));
            Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_built_in_player_keeps_its_scores_in_memory_unless_given_a_data_folder()
    {
        string dir = TempDir(), home = Path.Combine(dir, "home"), own = Path.Combine(home, "tiltshot");
        try
        {
            Store(own, best: 3, coins: 1);
            // XDG_DATA_HOME moves the program's own choice of data folder to home/tiltshot, where
            // the best score of 3 was just stored.
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home };
            string rec = Path.Combine(dir, "run.tiltrec");
            using var run = ProgramProcess.RunWith(env, "--headless", "--autoplay", "--seed", "4", "--frames", "20000", "--record", rec, "--stats", Path.Combine(dir, "a.json"));
            Assert.Equal(0, run.ExitCode);
            // Needed for the next check to mean anything: had the run stayed at 3 or less, an
            // unchanged 3 would not show that nothing was kept.
            Assert.True(ReadJson(Path.Combine(dir, "a.json")).GetProperty("maxScore").GetInt32() > 3, "the built-in player beat the stored best");
            Assert.Equal((3, 1), Stored(own));
            Assert.False(File.Exists(Path.Combine(own, GameSession.LogFileName)));
            // It started from the stored settings, and its recording says so.
            Assert.Equal(3, SessionRecording.Read(rec, GameContent.Name).IntSettings["HIGHSCORE"]);

            string given = Path.Combine(dir, "given");
            using var kept = ProgramProcess.RunWith(env, "--headless", "--autoplay", "--seed", "4", "--frames", "20000", "--data-dir", given, "--stats", Path.Combine(dir, "b.json"));
            Assert.Equal(0, kept.ExitCode);
            Assert.Equal(ReadJson(Path.Combine(dir, "b.json")).GetProperty("maxScore").GetInt32(), Stored(given).best);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Tests_meet_a_home_and_a_working_folder_of_their_own_never_the_users()
    {
        // Every test process is given them before any test runs (TestFolders): the data and cache
        // folders the program picks for itself, here and in a program a test starts, are there.
        string own = Path.Combine(TestFolders.Home, ".local", "share", "tiltshot");
        Assert.Equal(own, GameSession.DataFolderOf(null, out _));
        Assert.StartsWith(TestFolders.Home, DesktopPlatform.CacheFolder());
        Assert.Equal(TestFolders.Working, Directory.GetCurrentDirectory());
        // Started without --data-dir, so the folder it prints is the one it picked, and must match
        // the one picked in this process.
        using var run = ProgramProcess.Run("--headless", "--autoplay", "--frames", "3");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.Lines, l => l.Contains($"data folder {own}"));
    }
}
