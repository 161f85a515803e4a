using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Daily;

/// <summary>DAILY from the menu to the game-over screen's day, best and attempt, and the stats' last days and streak.</summary>
public class DailyScreensTests
{
    private const string Menu = "MainMenuGUI", Over = "GameOverGUI", Stats = "StatsGUI";
    private static readonly DateOnly Day = new(2027, 1, 15);

    private static FrameHost Game()
    {
        ClearFlags();
        // No adverts: no second chance comes between the end and its screen.
        var host = GameHost.Start(GameHost.Options(seed: 5) with { Daily = Day, AdsFill = GameHost.NoFill, FirstScene = GameContent.GameSceneIndex });
        host.Step(90);
        return host;
    }

    private static string TextOf(SceneObject screen, string piece) => screen.FindChild(piece, includeHidden: true)!.GetComponent<UIText>()!.text;

    // Plays the game on to its end with the given score and waits for the game-over screen.
    private static void End(FrameHost host, int score)
    {
        host.Step(30);
        ScoreHandler.instance.increaseScore(score - ScoreHandler.instance.score);
        GameManager.instance.GameOver();
        host.Step(60);
        Assert.True(Shown(host, Over));
    }

    [Fact]
    public void A_daily_game_ends_on_its_day_the_days_best_and_its_attempt_and_an_ordinary_game_on_the_best_score()
    {
        using var host = Game();
        var over = RootOf(host, Over);
        (int score, string best, string attempt)[] games = [(12, "12", "1"), (5, "12", "2"), (20, "20", "3")];
        foreach (var (score, best, attempt) in games)
        {
            Assert.True(Press(host, Menu, "DailyButton"));
            Assert.Equal(Day, GameManager.instance.DailyDate);
            End(host, score);
            Assert.Equal("DAILY 2027-01-15", TextOf(over, "ScoreCaption"));
            Assert.Equal(best, TextOf(over, "TodayBest"));
            Assert.Equal(attempt, TextOf(over, "Attempt"));
            Assert.NotNull(over.FindChild("DailyLine"));
            Assert.Null(over.FindChild("BestRow"));
            Assert.True(Press(host, Over, "PlayButton"));
            host.Step(90);
        }

        Assert.True(Press(host, Menu, "PlayButton"));
        Assert.Null(GameManager.instance.DailyDate);
        End(host, 7);
        Assert.Equal(GameOverGUI.ScoreCaptionText, TextOf(over, "ScoreCaption"));
        Assert.Null(over.FindChild("DailyLine"));
        Assert.NotNull(over.FindChild("BestRow"));
        // The ordinary game is not one of the day's.
        Assert.Equal(new DailyResult(3, 20), host.Runtime.Services.Get<IGameServices>()!.DailyResult(Day));
    }

    /// <summary>Days played, as days before today (0 today, 1 yesterday).</summary>
    private sealed class PlayedDays(params int[] back) : IGameServices
    {
        public void SignIn(Action<bool> done) => done(true);
        public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(true);
        public void ShowLeaderboard(string leaderboardId, DateOnly day) { }
        public void ReportDailyScore(DateOnly day, long score, Action<bool> done) => done(true);
        public DailyResult DailyResult(DateOnly day) =>
            Array.IndexOf(back, Day.DayNumber - day.DayNumber) >= 0 ? new DailyResult(1, 10 + Day.DayNumber - day.DayNumber) : default;
        public void ClearScores() => back = [];
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 2, 4 }, 3)]
    [InlineData(new[] { 1, 2 }, 2)] // none yet today: the streak ending yesterday still counts
    [InlineData(new[] { 2, 3 }, 0)] // a whole day without a game ends it
    [InlineData(new[] { 0, 2, 3 }, 1)]
    public void The_streak_counts_the_days_in_a_row_with_a_daily_game_back_from_today_or_yesterday(int[] played, int streak)
    {
        Assert.Equal(streak, DailyBoard.Streak(new PlayedDays(played), Day));
    }

    [Fact]
    public void The_stats_screen_shows_the_last_fourteen_days_and_the_streak_and_blanks_them_when_it_goes()
    {
        ClearFlags();
        using var host = GameHost.Start(GameHost.Options(seed: 5) with { Daily = Day, GameServices = _ => new PlayedDays(0, 1, 2, 5, 13, 14), FirstScene = GameContent.GameSceneIndex });
        host.Step(90);
        Assert.True(Press(host, Menu, "StatsButton"));
        host.Step(60);
        var strip = RootOf(host, Stats).FindChild("DailyCard")!.GetComponent<DailyStrip>()!;
        Assert.Equal(DailyBoard.ShownDays, strip.Days.Length);
        Assert.Equal(Day, strip.Days[^1]);
        Assert.Equal(Day.AddDays(-13), strip.Days[0]);
        Assert.Equal(3, strip.Streak);
        Assert.Equal("3 DAYS", strip.streakText!.text);
        // Played days stand up, the best (10 + days back, 13 days back the highest) the tallest;
        // 14 days back is past the strip.
        float Height(int back) => strip.bars[DailyBoard.ShownDays - 1 - back].sizeDelta.Y;
        Assert.Equal(strip.fullHeight, Height(13));
        Assert.True(Height(0) > strip.emptyHeight && Height(0) < Height(5));
        Assert.Equal(strip.emptyHeight, Height(3));
        Assert.Equal(strip.todayColor, strip.barImages[^1].color);
        Assert.Equal(strip.emptyColor, strip.barImages[DailyBoard.ShownDays - 1 - 3].color);

        Assert.True(Press(host, Stats, "CloseButton"));
        host.Step(90);
        Assert.Equal("", strip.streakText.text);
        Assert.Equal(strip.emptyHeight, Height(13));
    }
}
