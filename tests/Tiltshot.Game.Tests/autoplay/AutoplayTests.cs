/*
 * Tests the automatic player together with the statistics recorded about its games. Some tests let
 * it play from a seed for thousands of frames and check the totals. Others attach the recorder
 * without the player and stage turns, slides and game overs by hand, so that one counter at a time
 * can be predicted. The stats object is live: it changes as frames are stepped, so the order of
 * stepping and reading matters.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Autoplay;

/// <summary>The built-in player: it gets past the screens, plays turns through touches, and counts.</summary>
public class AutoplayTests
{
    /// <summary>
    /// Plays a whole run and hands back its results. The score is read before the host is disposed,
    /// since the return value is worked out first; the stats object stays readable afterwards.
    /// </summary>
    private static (PlayStats stats, int score) Run(ulong seed, int frames, bool firstRun = true)
    {
        var (host, session) = GameHost.OpenAutoplay(seed, GameContent.StartSceneIndex, firstRun);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the host.
        using var _host = host;
        host.Step(frames);
        Assert.IsType<AutoplayInput>(host.Runtime.InputSource);
        return (session.Stats, ScoreHandler.instance.score);
    }

    [Fact]
    public void From_the_splash_it_passes_the_menu_and_the_tutorial_and_plays_turns_that_break_bricks()
    {
        var (s, score) = Run(seed: 3, frames: 4000);
        Assert.Equal(1, s.games);
        Assert.True(s.turns >= 5, $"turns {s.turns}");
        Assert.Equal(score, s.maxScore);
        Assert.True(s.bricksDestroyed > 0);
        // A turn fires at least one ball, so the balls can never be fewer than the turns.
        Assert.True(s.ballsFired >= s.turns);
        Assert.InRange(s.maxBallsInFlight, 1, s.ballsFired);
        Assert.Equal(0, s.escapedBalls);
        Assert.True(s.longestTurnSeconds > 0.5);
    }

    [Fact]
    public void After_a_game_over_it_goes_back_through_the_menu_into_a_new_game()
    {
        var (host, session) = GameHost.OpenAutoplay(4);
        using var _host = host;
        host.Step(1500);
        Assert.Equal(1, session.Stats.games);
        // Forces the end of the game, so the test does not depend on how well this seed plays.
        GameManager.instance.GameOver();
        host.Step(600);
        Assert.Equal(1, session.Stats.gameOvers);
        Assert.Equal(2, session.Stats.games);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        // A score of 2 shows that the second game is really being played and not just counted as
        // started.
        host.Step(900);
        Assert.True(ScoreHandler.instance.score >= 2);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    [InlineData(6UL)]
    public void Past_its_target_score_it_plays_to_lose_and_the_game_ends_within_a_few_turns(ulong seed)
    {
        var (host, session) = GameHost.OpenAutoplay(seed, adsFill: GameHost.NoFill);
        using var _host = host;
        host.Step(2);
        var player = host.Runtime.FindFirst<Autoplayer>();
        Assert.NotNull(player);

        Assert.True(host.StepUntil(() => session.Stats.gameOvers >= 1, maxFrames: 30_000), $"no game over; score {ScoreHandler.instance.score}");
        // Read before stepping on, because the next game replaces the target.
        int target = player.TargetScore;
        // The upper setting is exclusive, hence the minus one.
        Assert.InRange(target, player.minTargetScore, player.maxTargetScore - 1);
        // It played well up to the target, then let the rows come down.
        int final = ScoreHandler.instance.score;
        Assert.InRange(final, target, target + 12);
        Assert.Equal(0, session.Stats.escapedBalls);

        // The next game gets a target of its own and is played well again to begin with.
        Assert.True(host.StepUntil(() => session.Stats.games >= 2 && ScoreHandler.instance.score >= 5, maxFrames: 20_000));
        // Still one game over when the second game reaches 5, so that score belongs to the second
        // game and not a third.
        Assert.Equal(1, session.Stats.gameOvers);
        Assert.InRange(player.TargetScore, player.minTargetScore, player.maxTargetScore - 1);
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(12UL)]
    public void Some_turns_it_fires_while_the_rows_still_slide_and_the_rows_always_come_to_rest_on_the_grid(ulong seed)
    {
        var (s, _) = Run(seed, frames: 9000, firstRun: false);
        Assert.True(s.turns >= 10, $"turns {s.turns}");
        // At least one volley must overlap a slide, or the grid check below would prove nothing
        // about that case.
        Assert.InRange(s.volleysDuringSlides, 1, s.turns);
        Assert.Equal(0, s.rowsOffGrid);
        Assert.Equal(0, s.escapedBalls);
    }

    [Fact]
    public void The_stats_count_turns_ending_during_a_slide_rows_resting_off_the_grid_and_slides_that_never_end()
    {
        // The session is attached before the scene loads and handed out through the captured
        // variable; play: false records without sending touches, so the test controls the turns.
        AutoplaySession? session = null;
        using var host = RowsFixture.StartedGame(beforeLoad: rt => session = AutoplaySession.Attach(rt, play: false));
        var s = session!.Stats;
        RowsFixture.SettleRows(host);
        RowsFixture.PlayTurn(host);
        host.Step(2);
        Assert.Equal(0, s.rowsOffGrid);
        Assert.Equal(0, s.turnsEndedDuringSlides);

        // A stand-in volley over within the next slide.
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step(2);
        // An emptied container ends the turn, which is what makes the rows start to slide within
        // the next few frames.
        ball.Runtime!.Destroy(ball);
        Assert.True(host.StepUntil(() => RowsManager.instance.isScrollingRows, maxFrames: 5));
        host.Step(10);
        // This second ball appears and vanishes while the rows are still moving, so its turn ends
        // during the slide and the count becomes 1.
        ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step(2);
        ball.Runtime!.Destroy(ball);
        RowsFixture.SettleRows(host);
        host.Step(2);
        Assert.Equal(1, s.turnsEndedDuringSlides);
        Assert.Equal(0, s.rowsOffGrid);

        // A row knocked a little off the grid is found when the rows next come to rest.
        RowsFixture.Rows[0].Transform.Position -= new Vector3(0f, 0.2f, 0f);
        // The shifted row is not counted where it stands; a turn has to be played so that the rows
        // slide and settle again.
        RowsFixture.PlayTurn(host);
        host.Step(2);
        Assert.Equal(1, s.rowsOffGrid);

        // A slide that never ends is counted once.
        RowsFixture.Rows[^1].isScrollingDown = true;
        // The flag is set by hand with nothing to clear it. The first three seconds raise the
        // count from 1 to 2, and the next three must leave it there.
        host.StepSeconds(3f);
        Assert.Equal(2, s.rowsOffGrid);
        host.StepSeconds(3f);
        Assert.Equal(2, s.rowsOffGrid);
    }

    [Fact]
    public void A_turn_still_open_counts_as_long_as_it_has_lasted_and_the_most_bouncers_at_once_are_counted()
    {
        using var host = Play.Started();
        var session = AutoplaySession.Attach(host.Runtime, play: false);
        host.Step();
        // Puts the limit on wall-only hits out of reach, so the stuck fixer does not step in and
        // cut the flat flight short.
        StuckFixer.instance.maxOnlyBoundHits = int.MaxValue;
        Play.FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        var ball = Play.BallAt(0);
        // Flat between the walls below the rows: the turn stays open until the ball's flight deadline.
        ball.Transform.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);
        ball.rigidBody.velocity = new System.Numerics.Vector2(16f, 0f);
        host.StepSeconds(20f);
        // No turn has finished, yet the longest turn already reads about 20 seconds, because the
        // open one is included.
        Assert.Equal(0, session.Stats.turns);
        Assert.InRange(session.Stats.longestTurnSeconds, 19.5, 21.5);

        // The bouncers are created between two frames, so the next step sees three at once and the
        // peak is 3.
        for (int i = 0; i < 3; i++) StuckFixer.instance.CreateBouncerAtCenterScreen(4f - i);
        host.Step();
        Assert.Equal(3, session.Stats.maxBouncers);

        Assert.True(host.StepUntil(() => session.Stats.turns == 1, maxFrames: 60 * 60));
        // The ball's own deadline ends the flight; the extra five seconds leave room for the
        // firing and the way home.
        Assert.InRange(session.Stats.longestTurnSeconds, ball.maxFlightSeconds, ball.maxFlightSeconds + 5);
    }

    [Fact]
    public void The_longest_stretch_without_a_ball_fired_counts_the_one_still_open()
    {
        using var host = Play.Started();
        // The recorder is added alone, without a session or a player, so the test decides when a
        // ball is fired.
        var recorder = new SceneObject("Recorder", host.Runtime).AddComponent<PlayStatsRecorder>();
        host.Step(120);
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => recorder.stats.ballsFired > 0, maxFrames: 60));
        double before = recorder.stats.longestIdleSeconds;
        Assert.InRange(before, 1.5, 3.5); // the wait for the first row and the aim

        host.StepSeconds(40f); // nobody plays on
        // The 40 seconds since the last shot replace the shorter first wait as the maximum,
        // although no later shot has closed them.
        Assert.InRange(recorder.stats.longestIdleSeconds, 39.5, 41);
    }

    [Fact]
    public void A_turn_cut_short_by_a_game_over_ends_when_its_last_ball_is_home()
    {
        using var host = Play.Started(adsFill: GameHost.NoFill);
        var recorder = new SceneObject("Recorder", host.Runtime).AddComponent<PlayStatsRecorder>();
        host.Step(120);
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => recorder.stats.ballsFired > 0, maxFrames: 60));
        host.Step(5);
        // Taken while the ball is in flight, so the turn under test is not yet in this number.
        long turns = recorder.stats.turns;

        // The game-over screen holds the volley where it is; a second chance lets it fly home. No
        // row comes after the game ended, so the turn cannot wait for one.
        GameManager.instance.GameOver();
        int balls = Play.BallsInPlay;
        // Ten seconds of frames on the game-over screen: the unchanged ball count shows that the
        // volley is held and not finishing unseen.
        host.Step(600);
        Assert.Equal(balls, Play.BallsInPlay);
        // Imitates the second chance by hand: both the screen and the game state have to change
        // before the balls move again.
        GUIManager.instance.gameOverGUI!.Deactivate();
        GameManager.instance.gameState = GameState.game;
        Assert.True(host.StepUntil(() => Play.BallsInPlay == 0, maxFrames: 60 * 80));
        host.Step();
        Assert.Equal(turns + 1, recorder.stats.turns);
        double longest = recorder.stats.longestTurnSeconds;
        GameManager.instance.GameOver(); // the game ends for good: the game-over screen stays up
        host.StepSeconds(30f);
        // With the turn closed, time spent on the game-over screen must not lengthen it.
        Assert.Equal(longest, recorder.stats.longestTurnSeconds);
    }

    [Fact]
    public void Over_several_games_the_stored_best_is_the_largest_score_and_the_stored_lifetime_the_sum_of_the_scores()
    {
        var (host, session) = GameHost.OpenAutoplay(4, adsFill: GameHost.NoFill);
        using var _host = host;
        var finals = new List<int>();
        for (int game = 0; game < 3; game++)
        {
            // The three games are stopped at scores of at least 3, 4 and 5, so the largest score
            // and the sum are different numbers and cannot be mistaken for each other.
            Assert.True(host.StepUntil(() => ScoreHandler.instance.score >= 3 + game, maxFrames: 20_000));
            finals.Add(ScoreHandler.instance.score);
            GameManager.instance.GameOver();
            host.Step(600);
        }
        // The fourth game is still open: its score counts as far as it got.
        Assert.True(host.StepUntil(() => ScoreHandler.instance.score >= 2, maxFrames: 20_000));
        // One more frame lets the recorder take in the latest score before it is compared with the
        // stored values.
        host.Step();
        finals.Add(ScoreHandler.instance.score);

        var s = session.Stats;
        Assert.Equal(4, s.games);
        Assert.Equal(finals.Sum(), s.scoreSum);
        Assert.Equal(finals.Max(), s.maxScore);
        Assert.Equal(s.scoreSum, host.Runtime.Settings.GetInt("LIFETIMESCORE"));
        Assert.Equal(s.maxScore, host.Runtime.Settings.GetInt("HIGHSCORE"));

        // A row that comes after the frame's count, right before the run stops, still counts.
        ScoreHandler.instance.increaseScore(1);
        var written = new Dictionary<string, double>();
        // No frame is stepped after the extra point, so collecting has to read the current score
        // itself for the totals to match the settings.
        session.CollectStats(written);
        Assert.Equal(host.Runtime.Settings.GetInt("LIFETIMESCORE"), written["scoreSum"]);
        Assert.Equal(host.Runtime.Settings.GetInt("HIGHSCORE"), written["maxScore"]);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = Run(seed: 11, frames: 2500, firstRun: false);
        var b = Run(seed: 11, frames: 2500, firstRun: false);
        // Compares the recorded values one by one, so a difference in any of them shows, even when
        // the final scores agree.
        Assert.Equal(a.stats.Values(), b.stats.Values());
        Assert.Equal(a.score, b.score);
    }
}
