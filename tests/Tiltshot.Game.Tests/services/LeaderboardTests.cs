/*
 * Checks the Leaderboard component through a scripted IGameServices that records reports, sign-ins
 * and opened screens. Tests press real buttons and call GameOver to bring on reports, then read
 * the recorded lists. Leaderboard.instance is static and survives scene loads, so ClearFlags runs
 * before each host is started.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Services;

/// <summary>The leaderboard front: one report per finished game, the sign-in, and one copy across scene loads.</summary>
public class LeaderboardTests
{
    private sealed class ScriptedGameServices : IGameServices
    {
        public readonly List<(long score, string board)> reports = new();
        public int signIns, screens;
        public bool signInWorks = true;

        public void SignIn(Action<bool> done)
        {
            signIns++;
            // The answer comes from another thread, as the front must cope with, but Join makes
            // sure it has arrived before SignIn returns, so the tests need no waiting.
            var t = new Thread(() => done(signInWorks));
            t.Start();
            t.Join();
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            reports.Add((score, leaderboardId));
            done(false); // the outcome changes nothing
        }

        public readonly List<(DateOnly day, long score)> dailyReports = new();

        public void ShowLeaderboard(string leaderboardId, DateOnly day) => screens++;

        public void ClearScores()
        {
            reports.Clear();
            dailyReports.Clear();
        }

        public void ReportDailyScore(DateOnly day, long score, Action<bool> done)
        {
            dailyReports.Add((day, score));
            done(false);
        }

        /// <summary>
        /// Folds the day's reports into a count and a maximum: scores 5 and 3 on one day give 2
        /// attempts with a best of 5. A day without reports gives the default value.
        /// </summary>
        public DailyResult DailyResult(DateOnly day)
        {
            var result = default(DailyResult);
            foreach (var (d, score) in dailyReports)
                if (d == day) result = new DailyResult(result.Attempts + 1, Math.Max(result.Best, score));
            return result;
        }
    }

    private static (FrameHost host, ScriptedAdsService ads, ScriptedGameServices board) Game()
    {
        ClearFlags();
        var ads = new ScriptedAdsService();
        var board = new ScriptedGameServices();
        // The services go in through the options because the sign-in happens during start-up;
        // installed later, the scripted board would miss it.
        var host = GameHost.Start(GameHost.Options(seed: 2) with { Ads = _ => ads, GameServices = _ => board, FirstScene = GameContent.GameSceneIndex });
        host.Step(60);
        return (host, ads, board);
    }

    [Fact]
    public void Every_finished_game_reports_its_score_once_and_a_second_chance_only_at_the_real_end()
    {
        var (host, ads, board) = Game();
        using var _ = host;
        Assert.Equal(1, board.signIns);
        Assert.True(Leaderboard.instance!.signedIn);

        // A game lost at once: a score of 0 is reported too, once for several bricks on the line.
        Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
        GameManager.instance.GameOver();
        GameManager.instance.GameOver();
        GameManager.instance.GameOver();
        Assert.Equal([(0L, "tiltshot.best")], board.reports);
        Assert.Equal(1, ServiceStats.Of(host.Runtime).scoresReported);

        // The next game: a second chance taken reports nothing until the game really ends.
        host.Step(120);
        Assert.True(Press(host, "GameOverGUI", "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
        // A score of at least 1 tells this game's report from the 0 of the first, and the second
        // row leaves one on the board once the reward takes the lowest.
        host.StepUntil(() => ScoreHandler.instance.score >= 1 && RowsManager.instance.rows.Count >= 2, 3000);
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
        // With a video ready this GameOver only makes the offer, so the list still holds just the
        // first game's report.
        Assert.Single(board.reports);
        Assert.True(Press(host, "OneMoreChanceGUI", "WatchButton"));
        ads.Video.Raise(ScriptedVideo.WatchedToTheEnd);
        host.Step(30);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.Single(board.reports);
        // The chance is spent, so this loss is the real end and brings the second report.
        GameManager.instance.GameOver();
        Assert.Equal(2, board.reports.Count);
        Assert.Equal(ScoreHandler.instance.score, board.reports[1].score);

        host.Step(120);
        Assert.True(Press(host, "GameOverGUI", "LeaderboardButton"));
        Assert.Equal(1, board.screens);
    }

    [Fact]
    public void A_failed_sign_in_still_reports_scores()
    {
        ClearFlags();
        var board = new ScriptedGameServices { signInWorks = false };
        using var host = GameHost.Start(GameHost.Options(seed: 2) with { GameServices = _ => board, FirstScene = GameContent.GameSceneIndex });
        host.Step(60);
        Assert.False(Leaderboard.instance!.signedIn);
        Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
        GameManager.instance.GameOver();
        Assert.Single(board.reports);
    }

    [Fact]
    public void The_leaderboard_outlives_scene_loads_and_a_later_copy_removes_itself()
    {
        var (host, _, board) = Game();
        using var _h = host;
        var first = Leaderboard.instance!;
        // Loading the scene again brings in a second Leaderboard, which must give way to the
        // first.
        host.Runtime.Scenes.Load(GameContent.GameSceneIndex);
        host.Step(3);
        Assert.Same(first, Leaderboard.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.Runtime.FindAll<Leaderboard>());
        // Still one, so the copy that removed itself did not sign in.
        Assert.Equal(1, board.signIns);

        Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
        GameManager.instance.GameOver();
        // A surviving copy would report this game as well and make it two.
        Assert.Single(board.reports);
    }
}
