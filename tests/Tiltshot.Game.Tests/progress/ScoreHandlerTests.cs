/*
 * Checks how ScoreHandler keeps the score, best, lifetime sum, coins and games played, in memory,
 * in the stored settings and on the labels. A test prepares its settings first, opens a host on
 * them, and only then takes ScoreHandler.instance, since stored values are read when the handler
 * is created. Changes reach the settings at once, but after a change the tests step a frame before
 * they read a label. Text is therefore the only thing here that depends on stepping.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class ScoreHandlerTests
{
    private static string LabelText(FrameHost host, string name) => host.Find(name)!.GetComponent<TextLabel>()!.text;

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
        // The running score has no stored value among these and starts at 0, whatever the best and
        // the lifetime sum are.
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
        using var host = GameHost.Open();
        var s = ScoreHandler.instance;
        // Set on the handler and not in the settings, so the key stays absent until the handler
        // writes it. Equalling the best can then be told from passing it.
        s.highScore = best;
        // Adding one point at a time makes the score land on the old best before it goes beyond
        // it: with 5 and 6, the fifth point only equals it and the sixth writes 6.
        for (int i = 0; i < reached; i++) s.increaseScore(1);
        var settings = host.Runtime.Settings;
        // HasKey keeps a key that was never written apart from a stored number.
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
        // Only the running score returns to 0; the best and the lifetime sum both keep the 3
        // points.
        s.reset();
        host.Step();
        Assert.Equal("0", LabelText(host, "ScoreLabel"));
        Assert.Equal("3", LabelText(host, "HighScoreLabel"));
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
        // The total is stored, not the last amount added: 1 + 80 = 81.
        Assert.Equal(81, settings.GetInt("SPECIALPOINTS"));
        // The shop checks the balance; the handler does not.
        s.removeSpecialPoints(83);
        Assert.Equal(-2, settings.GetInt("SPECIALPOINTS"));
        host.Step();
        Assert.Equal("-2", LabelText(host, "CoinLabel"));
        s.incrementNumberOfGames();
        s.incrementNumberOfGames();
        Assert.Equal(2, settings.GetInt("NUMBEROFGAMES"));
        // Coins and games leave the best alone, so its key is not even created.
        Assert.False(settings.HasKey("HIGHSCORE"));
    }

    [Theory]
    // key, stored before, what is done, the value held and stored after
    [InlineData("LIFETIMESCORE", int.MaxValue - 2, "score+5", int.MaxValue)]
    [InlineData("LIFETIMESCORE", int.MaxValue, "score+1", int.MaxValue)]
    [InlineData("HIGHSCORE", int.MaxValue - 1, "score+max", int.MaxValue)]
    [InlineData("SPECIALPOINTS", int.MaxValue - 50, "coins+99", int.MaxValue)]
    [InlineData("SPECIALPOINTS", int.MaxValue, "coins+1", int.MaxValue)]
    [InlineData("SPECIALPOINTS", int.MinValue + 3, "coins-10", int.MinValue)]
    [InlineData("SPECIALPOINTS", 100, "coins-30", 70)]
    [InlineData("NUMBEROFGAMES", int.MaxValue, "games+1", int.MaxValue)]
    [InlineData("NUMBEROFGAMES", int.MaxValue - 1, "games+1", int.MaxValue)]
    public void Counters_stop_at_the_ends_of_their_range_instead_of_wrapping(string key, int before, string op, int after)
    {
        // Only the key under test is stored, a few steps from the end of its range. Unchecked,
        // int.MaxValue - 50 plus 99 would wrap to int.MinValue + 48; the handler must stop at
        // int.MaxValue.
        var settings = StoredSettings.InMemory();
        settings.SetInt(key, before);
        using var host = GameHost.Open(settings: settings);
        var s = ScoreHandler.instance;
        // There is no default case: an operation named in a row but missing here would do nothing,
        // and the checks would see the starting value.
        switch (op)
        {
            case "score+5": s.increaseScore(5); break;
            case "score+1": s.increaseScore(1); break;
            // A score that passes the best near the top of the range: both stop there.
            case "score+max": s.increaseScore(int.MaxValue - 1); s.increaseScore(1); s.increaseScore(1); break;
            case "coins+99": s.increaseSpecialPoints(99); break;
            case "coins+1": s.increaseSpecialPoints(1); break;
            case "coins-10": s.removeSpecialPoints(10); break;
            case "coins-30": s.removeSpecialPoints(30); break;
            case "games+1": s.incrementNumberOfGames(); break;
        }
        int held = key switch
        {
            "LIFETIMESCORE" => s.lifetimeScore,
            "HIGHSCORE" => s.highScore,
            "SPECIALPOINTS" => s.specialPoints,
            _ => s.numberOfGames,
        };
        Assert.Equal(after, held);
        // Read as a long, so that a stored number outside the range of int would not be cut down
        // to fit before it is compared.
        Assert.Equal(after, settings.GetLong(key));
        // The first addition brings the score level with the stored best, int.MaxValue - 1, the
        // second passes it and reaches the top, and the third must leave it there.
        if (key == "HIGHSCORE") Assert.Equal(int.MaxValue, s.score);
        if (key == "SPECIALPOINTS")
        {
            host.Step();
            // The invariant culture fixes the expected digits and minus sign, whatever the
            // machine's regional settings; the row ending at int.MinValue needs the sign.
            Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelText(host, "CoinLabel"));
        }
    }

    [Fact]
    public void Progress_outlives_the_run()
    {
        // A new GUID gives each run an empty folder of its own, so earlier or parallel runs cannot
        // supply the values.
        string folder = Path.Combine(Path.GetTempPath(), "tiltshot-score-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second opens the
            // same folder, so what the second one holds has to come from the stored settings.
            using (var host = GameHost.Open(settings: StoredSettings.Open(folder)))
            {
                ScoreHandler.instance.increaseScore(7);
                ScoreHandler.instance.increaseSpecialPoints(4);
            }
            using (var host = GameHost.Open(settings: StoredSettings.Open(folder)))
            {
                var s = ScoreHandler.instance;
                Assert.Equal((0, 7, 7, 4), (s.score, s.highScore, s.lifetimeScore, s.specialPoints));
            }
        }
        finally
        {
            // Cleaning up is best effort: a file still in use or a folder that was never made
            // raises an IOException, which must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
