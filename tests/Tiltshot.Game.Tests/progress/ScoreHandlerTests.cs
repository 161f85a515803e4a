/*
 * Checks how running score, best, lifetime sum, coins and game count move between ScoreHandler,
 * the stored settings and the labels. A test opens a host, takes ScoreHandler.instance from it,
 * calls the handler and then reads the settings, the labels or both. The handler is reached
 * through a static instance, so it has to be fetched after the host is opened. Labels that follow
 * a change are read after a host step.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class ScoreHandlerTests
{
    private static string LabelText(HeadlessHost host, string name) => host.Find(name)!.GetComponent<TextLabel>()!.text;

    [Fact]
    public void A_first_run_starts_from_zero_everywhere()
    {
        using var host = GameHost.Open();
        var s = ScoreHandler.instance;
        Assert.Equal((0, 0, 0, 0, 0), (s.score, s.highScore, s.lifetimeScore, s.specialPoints, s.numberOfGames));
        Assert.Equal("0", LabelText(host, "ScoreLabel"));
        Assert.Equal("0", LabelText(host, "HighScoreLabel"));
        Assert.Equal("0", LabelText(host, "CoinLabel"));
    }

    [Fact]
    public void Stored_values_are_read_at_creation()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("HIGHSCORE", 41);
        settings.SetInt("LIFETIMESCORE", 900);
        settings.SetInt("SPECIALPOINTS", 17);
        settings.SetInt("NUMBEROFGAMES", 6);
        using var host = GameHost.Open(settings: settings);
        var s = ScoreHandler.instance;
        Assert.Equal((0, 41, 900, 17, 6), (s.score, s.highScore, s.lifetimeScore, s.specialPoints, s.numberOfGames));
        Assert.Equal("41", LabelText(host, "HighScoreLabel"));
        Assert.Equal("17", LabelText(host, "CoinLabel"));
    }

    [Theory]
    // best held in memory, score reached → the stored best afterwards (null: never written)
    [InlineData(5, 4, null)]
    [InlineData(5, 5, null)]
    [InlineData(5, 6, 6)]
    [InlineData(0, 1, 1)]
    public void The_best_score_is_written_only_when_passed(int best, int reached, int? stored)
    {
        // The best is set straight on the field, so no key exists until increaseScore writes one.
        // With best 5 and six increases of 1, the first five only reach 5 and write nothing; the
        // sixth makes 6 and stores it. A tie is not a new best.
        using var host = GameHost.Open();
        var s = ScoreHandler.instance;
        s.highScore = best;
        for (int i = 0; i < reached; i++) s.increaseScore(1);
        var settings = host.Runtime.Settings;
        // An absent key becomes null here, which keeps "never written" apart from a stored number.
        Assert.Equal(stored, settings.HasKey("HIGHSCORE") ? settings.GetInt("HIGHSCORE") : null);
        Assert.Equal(Math.Max(best, reached), s.highScore);
        // Every increase writes the lifetime sum, whether or not the best moved.
        Assert.Equal(reached, settings.GetInt("LIFETIMESCORE"));
    }

    [Fact]
    public void The_best_follows_the_running_score_live_and_survives_a_reset()
    {
        using var host = GameHost.Open();
        var s = ScoreHandler.instance;
        s.increaseScore(3);
        host.Step();
        Assert.Equal("3", LabelText(host, "HighScoreLabel"));
        s.reset();
        host.Step();
        Assert.Equal("0", LabelText(host, "ScoreLabel"));
        Assert.Equal("3", LabelText(host, "HighScoreLabel"));
        // The reset clears the running score only: the best and the lifetime sum both stay at 3.
        Assert.Equal((3, 3), (s.highScore, s.lifetimeScore));
    }

    [Fact]
    public void Coins_and_games_are_written_through_as_the_new_value()
    {
        using var host = GameHost.Open();
        var s = ScoreHandler.instance;
        var settings = host.Runtime.Settings;
        s.increaseSpecialPoints(1);
        s.increaseSpecialPoints(80);
        // The store holds the new total, 1 + 80 = 81, not the last amount added.
        Assert.Equal(81, settings.GetInt("SPECIALPOINTS"));
        // The shop checks the balance; the handler does not.
        s.removeSpecialPoints(83);
        Assert.Equal(-2, settings.GetInt("SPECIALPOINTS"));
        host.Step();
        Assert.Equal("-2", LabelText(host, "CoinLabel"));
        s.incrementNumberOfGames();
        s.incrementNumberOfGames();
        Assert.Equal(2, settings.GetInt("NUMBEROFGAMES"));
        // Coins and games leave the best alone; its key appears only once a score passes it.
        Assert.False(settings.HasKey("HIGHSCORE"));
    }

    [Fact]
    public void Progress_outlives_the_run()
    {
        // A fresh name per run keeps values left by another run out of the first read.
        string folder = Path.Combine(Path.GetTempPath(), "tiltshot-score-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = GameHost.Open(settings: StoredSettings.Open(folder)))
            {
                ScoreHandler.instance.increaseScore(7);
                ScoreHandler.instance.increaseSpecialPoints(4);
            }
            // The second store is opened anew on the same folder after the first host is disposed,
            // so the values can only come from disk. The running score is not kept and starts at 0
            // again.
            using (var host = GameHost.Open(settings: StoredSettings.Open(folder)))
            {
                var s = ScoreHandler.instance;
                Assert.Equal((0, 7, 7, 4), (s.score, s.highScore, s.lifetimeScore, s.specialPoints));
            }
        }
        finally
        {
            // An exception leaving a finally block would hide a failed assertion, so a folder that
            // is still in use is left behind.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
