/*
 * Checks how finished games are counted and recorded, and how the stats and game-over screens
 * present them. Game starts a host on the menu from chosen stored values, with an ads service the
 * test controls, so a second chance is offered when the test marks the video ready. Results are
 * then compared in three places that must agree: ScoreHandler, the stored settings and the play
 * history. History entries are added either by ending games or directly through Record, which
 * stands in for games played earlier. Each test disposes the host that Game returns.
 */
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game.Tests.Services;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The games counter, the stats screen and its plot, and the new best on the game-over screen.</summary>
public class StatsScreenTests
{
    private const string Menu = "MainMenuGUI", Stats = "StatsGUI", Over = "GameOverGUI", Chance = "OneMoreChanceGUI", Pause = "PauseGUI";

    /// <summary>The game scene on the menu with a scripted ads service, from these stored values.</summary>
    private static (FrameHost host, ScriptedAdsService ads) Game(int highScore = 0, int games = 0)
    {
        // The settings are filled before the host starts, so the scene comes up with these values
        // as if from earlier sessions. The ads service goes back to the caller, who decides when a
        // video is ready and how it ends.
        ClearFlags();
        var ads = new ScriptedAdsService();
        var settings = StoredSettings.InMemory();
        settings.SetInt("HIGHSCORE", highScore);
        settings.SetInt("NUMBEROFGAMES", games);
        var host = GameHost.Start(GameHost.Options(seed: 4) with { Settings = settings, Ads = _ => ads, FirstScene = GameContent.GameSceneIndex });
        host.Step(60);
        return (host, ads);
    }

    /// <summary>
    /// Takes the expected scores oldest first. Their number must equal both the live counter and
    /// the stored one, so a game counted twice or recorded without being counted fails.
    /// </summary>
    private static void AssertGames(FrameHost host, params long[] scores)
    {
        Assert.Equal(scores.Length, ScoreHandler.instance.numberOfGames);
        Assert.Equal(scores.Length, host.Runtime.Settings.GetInt("NUMBEROFGAMES"));
        Assert.Equal(scores, host.Runtime.Services.Get<IPlayHistory>()!.Scores.ToArray());
    }

    [Fact]
    public void Every_finished_game_is_counted_once_and_a_second_chance_only_at_the_real_end()
    {
        var (host, ads) = Game();
        using var _ = host;

        // Several bricks on the line in one step end one game.
        Assert.True(Press(host, Menu, "PlayButton"));
        GameManager.instance.GameOver();
        // The repeated call must change nothing. No frame has run since PLAY, so the one recorded
        // score is 0.
        GameManager.instance.GameOver();
        AssertGames(host, 0);

        // A second chance taken: the game goes on and counts when it really ends.
        host.Step(60);
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, Menu, "PlayButton"));
        // Plays on until there are points and at least two rows, so the second game has a score to
        // tell apart from the zeros around it.
        host.StepUntil(() => ScoreHandler.instance.score >= 2 && RowsManager.instance.rows.Count >= 2, 3000);
        // A ready video turns the next GameOver into an offer, so the history must still hold just
        // the first game.
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
        AssertGames(host, 0);
        Assert.True(Press(host, Chance, "WatchButton"));
        ads.Video.Raise(ScriptedVideo.WatchedToTheEnd);
        host.Step(30);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        AssertGames(host, 0);
        // The chance has been used, so this call ends the game for good; the one after it is a
        // duplicate that must not count.
        GameManager.instance.GameOver();
        GameManager.instance.GameOver();
        int second = ScoreHandler.instance.score;
        AssertGames(host, 0, second);

        // A second chance declined: the game ends there, once.
        host.Step(60);
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, Menu, "PlayButton"));
        // Made ready again for the third game, which is ended before a frame has run and therefore
        // enters the history as 0.
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
        host.Step(90);
        Assert.True(Press(host, Chance, "NoThanksButton"));
        AssertGames(host, 0, second, 0);

        // A game left through the pause screen has not finished.
        host.Step(60);
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, Menu, "PlayButton"));
        // The abandoned game is given a point first, so that a wrongly recorded one would not be
        // empty.
        host.StepUntil(() => ScoreHandler.instance.score >= 1, 600);
        GUIManager.instance.ShowPauseGUI();
        host.Step();
        Assert.True(Press(host, Pause, "HomeButton"));
        host.Step(60);
        AssertGames(host, 0, second, 0);
    }

    [Theory]
    [InlineData(0, 0, false)]   // a first game with no score
    [InlineData(0, 1, true)]
    [InlineData(12, 12, false)] // a tie is not a new best
    [InlineData(12, 13, true)]
    [InlineData(12, 5, false)]
    public void Game_over_says_new_best_only_above_the_best_the_game_started_with(int best, int score, bool newBest)
    {
        var (host, _) = Game(highScore: best);
        using var _h = host;
        Assert.True(Press(host, Menu, "PlayButton"));
        // Points are added one at a time without playing, so the score ends at exactly the number
        // in the case.
        for (int i = 0; i < score; i++) ScoreHandler.instance.increaseScore(1);
        GameManager.instance.GameOver();
        host.Step(90);
        var screen = RootOf(host, Over);
        // The badge is looked up with hidden pieces included, because in half of the outcomes it
        // is switched off; its parents count too, as it must really be visible.
        Assert.Equal(newBest, screen.FindChild("Badge", includeHidden: true)!.ActiveInHierarchy);
        Assert.Equal(NumberText.Of(Math.Max(best, score)), screen.FindChild("Best")!.GetComponent<UIText>()!.text);

        // The next game starts from the new best: the same score again is only a tie.
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, Menu, "PlayButton"));
        // The stored best is now the larger of the two numbers: after 12 and 13 it is 13, so
        // another 13 ties, and after 12 and 5 a second 5 is still below 12.
        for (int i = 0; i < score; i++) ScoreHandler.instance.increaseScore(1);
        GameManager.instance.GameOver();
        host.Step(90);
        Assert.False(screen.FindChild("Badge", includeHidden: true)!.ActiveInHierarchy);
    }

    private static UIPolyline Line(SceneObject screen, string name) => screen.FindChild(name, includeHidden: true)!.GetComponent<UIPolyline>()!;

    /// <summary>
    /// Goes by way of the tile, because the text piece has the same name, Value, in the different
    /// tiles.
    /// </summary>
    private static string TextOf(SceneObject screen, string tile) => screen.FindChild(tile)!.FindChild("Value")!.GetComponent<UIText>()!.text;

    /// <summary>
    /// One game has no line to draw and is laid out differently, while the larger counts exercise
    /// the line and the cut to the latest games.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(64)]
    public void The_stats_screen_plots_the_last_games_with_the_best_as_a_line_and_sums_them_up(int games)
    {
        // Record fills the history without touching the counter, so the stored number of games is
        // set to match it here.
        var (host, _) = Game(highScore: 90, games: games);
        using var _h = host;
        // Scores from 3 to 66 in a zigzag; the stored best (90) stands above them all.
        long[] scores = Enumerable.Range(0, games).Select(i => (long)(3 + i + (i % 2 == 0 ? 0 : 5))).ToArray();
        // The scores begin 3, 9, 5, 11 and reach 71 at most with 64 games, so the best line at 90
        // cannot coincide with a plotted point.
        foreach (long s in scores) host.Runtime.Services.Get<IPlayHistory>()!.Record(s);
        ScoreHandler.instance.increaseSpecialPoints(17);

        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(60);
        Assert.True(Shown(host, Stats));
        Assert.False(Shown(host, Menu));
        var screen = RootOf(host, Stats);
        Assert.False(screen.FindChild("Empty", includeHidden: true)!.ActiveSelf);

        int plotted = Math.Min(games, ScoreFigures.Plotted);
        // Takes the tail of the history, as the newest games are the ones plotted.
        var shown = scores[^plotted..];
        var figures = screen.GetComponent<StatsGUI>()!.Figures;
        float top = figures.AxisTop;
        // The axis has to end above the best, or the best line would lie on the plot's upper edge.
        Assert.True(top > 90);
        var points = Line(screen, "Scores").Points.ToArray();
        Assert.Equal(plotted, points.Length);
        for (int i = 0; i < plotted; i++)
        {
            // Heights are shares of the axis top, from 0 to 1, compared to five decimals because
            // of float rounding.
            Assert.Equal(shown[i] / top, points[i].Y, 5);
            if (i > 0) Assert.True(points[i].X > points[i - 1].X, "oldest on the left");
        }
        // The newest game sits at the right end; a single game has no span to fill and goes in the
        // middle.
        Assert.Equal(plotted == 1 ? 0.5f : 1f, points[^1].X);
        Assert.Equal(points[^1], Assert.Single(Line(screen, "Latest").Points.ToArray()));
        // Two points at the same height draw the best as a level line across the full width.
        Assert.Equal([new Vector2(0f, 90f / top), new Vector2(1f, 90f / top)], Line(screen, "BestLine").Points.ToArray());
        Assert.Equal("BEST 90", screen.FindChild("BestCaption")!.GetComponent<UIText>()!.text);
        // When nothing is cut off this gives GAME 1; each older game left out of the plot raises
        // the number by one.
        Assert.Equal("GAME " + (games - plotted + 1), screen.FindChild("FirstGame")!.GetComponent<UIText>()!.text);
        // One game's label stands under its dot in the middle; more start under the plot's left end.
        var label = screen.FindChild("FirstGame")!;
        float labelX = label.GetComponent<RectTransform>()!.anchoredPosition.X, areaX = screen.FindChild("Area")!.GetComponent<RectTransform>()!.anchoredPosition.X;
        // Position and alignment must both be those of the single-game layout, or not both, in
        // step with the number plotted.
        Assert.Equal(plotted == 1, MathF.Abs(labelX - areaX) < 1f && label.GetComponent<UIText>()!.alignment == TextAlignment.Center);

        Assert.Equal(NumberText.Of(games), TextOf(screen, "GamesTile"));
        Assert.Equal("90", TextOf(screen, "BestTile"));
        Assert.Equal("17", TextOf(screen, "CoinsTile"));
        Assert.Equal(NumberText.Of(ScoreHandler.instance.lifetimeScore), TextOf(screen, "LifetimeTile"));
        // The average covers the whole history and not just the plotted part. Seven games sum to
        // 57, and 57 / 7 shows as 8.1.
        Assert.Equal(Math.Round(scores.Average(), 1), double.Parse(TextOf(screen, "AverageTile"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_back_key_and_close_lead_back_to_the_menu_and_never_to_the_pause_screen()
    {
        var (host, _) = Game();
        using var _h = host;
        // One finished game gives the screen figures to show, so their removal and return can be
        // checked further down.
        host.Runtime.Services.Get<IPlayHistory>()!.Record(4);
        // As after going home from the tutorial: the back key may pause from the menu.
        MainMenuGUI.instance.pauseMenu = true;

        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(30);
        host.PressKey(Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, Stats));
        Assert.False(Shown(host, Pause));
        Assert.True(Shown(host, Menu));
        Assert.Equal(GameState.menu, GameManager.instance.gameState);

        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(30);
        Assert.True(Press(host, Stats, "CloseButton"));
        // The exit must have finished before the menu's PLAY is tried and the screen is checked
        // for leftovers.
        host.Step(60);
        Assert.False(Shown(host, Stats));
        Assert.True(ButtonOf(host, Menu, "PlayButton").IsUsable);

        // The closed screen keeps nothing of the history.
        var screen = RootOf(host, Stats);
        // Count is read on a hidden screen, so the points themselves must be gone and not merely
        // out of sight.
        Assert.Equal(0, Line(screen, "Scores").Count);
        Assert.Equal("", screen.FindChild("GamesTile", includeHidden: true)!.FindChild("Value", includeHidden: true)!.GetComponent<UIText>()!.text);

        // Opened again while it is still leaving: it comes back whole, with its figures.
        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(30);
        Assert.True(Press(host, Stats, "CloseButton"));
        // Three frames in, the screen is still leaving. The clean-up belonging to that exit must
        // not wipe the figures filled in by the new opening.
        host.Step(3);
        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(60);
        Assert.True(Shown(host, Stats));
        Assert.Equal(1, Line(screen, "Scores").Count);
        // The stored high score was 0 at the start, so this 4 has to come from the recorded
        // history.
        Assert.Equal("4", TextOf(screen, "BestTile"));
    }

    [Fact]
    public void A_closed_stats_screen_leaves_the_state_the_same_whatever_the_history_held()
    {
        // A replay runs with a history of its own (none): a run that opened the screen must still match it.
        string Run(long[] history)
        {
            // Both runs use the same seed and the same number of frames, which leaves the history
            // as the one difference between their hashes.
            var (host, _) = Game();
            using var _h = host;
            foreach (long s in history) host.Runtime.Services.Get<IPlayHistory>()!.Record(s);
            Assert.True(Press(host, Menu, "StatsButton"));
            host.Step(30);
            Assert.True(Press(host, Stats, "CloseButton"));
            host.Step(60);
            return StateHash.ComputeText(host.Runtime);
        }
        Assert.Equal(Run([]), Run([5, 9, 230, 41]));
    }

    // A best score from a game left before its end (no finished game yet) is not "no games".
    [Theory]
    [InlineData(0, "NO GAMES YET")]
    [InlineData(7, "FINISH A GAME")]
    public void Before_the_first_finished_game_the_screen_invites_to_one(int best, string headline)
    {
        // No games are stored in either case; only the best differs, and it alone picks the
        // headline.
        var (host, _) = Game(highScore: best);
        using var _h = host;
        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(60);
        var screen = RootOf(host, Stats);
        Assert.True(screen.FindChild("Empty")!.ActiveInHierarchy);
        Assert.Equal(headline, screen.FindChild("Empty")!.FindChild("Headline")!.GetComponent<UIText>()!.text);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(screen, "BestTile"));
        Assert.False(screen.FindChild("Plot", includeHidden: true)!.ActiveSelf);
        Assert.Equal("0", TextOf(screen, "GamesTile"));
        // There is no median of zero games, so the tile shows the placeholder, while the count is
        // a true 0.
        Assert.Equal(StatsGUI.NoValue, TextOf(screen, "MedianTile"));

        // Starts a game straight from this screen, so the menu underneath must not be left showing
        // afterwards.
        Assert.True(Press(host, Stats, "PlayButton"));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        host.Step(60);
        Assert.False(Shown(host, Stats));
        Assert.False(Shown(host, Menu));
    }
}
