using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests.Daily;

/// <summary>A daily game's rows come from its day alone: whoever plays it, however, meets the same rows turn by turn.</summary>
public class DailyRowsTests
{
    private const int Turns = 10;

    /// <summary>The first rows of the first game the built-in player plays, one text per turn ('B' brick, '+' extra ball, 'c' coin, '.' empty).</summary>
    internal static string[] FirstRows(ulong seed, DateOnly? daily, int turns = Turns)
    {
        using var host = GameHost.Start(GameHost.Options(seed) with { Autoplay = true, Daily = daily, FirstScene = GameContent.GameSceneIndex });
        var rows = new string[turns];
        int seen = 0;
        for (int frame = 0; frame < 40000 && seen < turns; frame++)
        {
            host.Step();
            var manager = GameManager.instance;
            if (manager == null || manager.gameState != GameState.game) continue;
            Assert.Equal(daily, manager.DailyDate);
            int score = ScoreHandler.instance.score;
            Assert.True(score >= seen, "the first game ended before its tenth turn");
            if (score == seen + 1) rows[seen++] = Cells(RowsManager.instance.rows[^1]);
        }
        Assert.Equal(turns, seen);
        return rows;
    }

    internal static string Cells(Row row)
    {
        var g = RowsGenerator.instance;
        int n = g.numberOfBrickPerRow;
        var cells = new char[n];
        Array.Fill(cells, '.');
        float side = g.brickSideSize(), s = g.spaceBetweenEachBrick;
        float first = GameBounds.instance.topLeftCorner().X + s + side / 2f;
        foreach (var o in row.rowObjects)
        {
            int i = (int)MathF.Round((o.Transform.Position.X - first) / (side + s));
            cells[i] = o.objectType switch
            {
                RowObject.ObjectType.BRICK => 'B',
                RowObject.ObjectType.PLUS => '+',
                RowObject.ObjectType.COIN => 'c',
                _ => '?',
            };
        }
        return new string(cells);
    }

    [Theory]
    [InlineData("2027-01-15")]
    [InlineData("2026-12-31")]
    [InlineData("2028-02-29")]
    public void Two_players_of_one_day_meet_the_same_first_ten_rows_and_another_day_other_rows(string text)
    {
        Assert.True(DailyBoard.TryParse(text, out var day));
        // Two seeds: other aims, other pickups and bouncers, other rewards.
        var one = FirstRows(seed: 1, day);
        var two = FirstRows(seed: 8, day);
        Assert.Equal(one, two);
        Assert.NotEqual(one, FirstRows(seed: 1, day.AddDays(1)));
    }

    [Fact]
    public void Ordinary_games_keep_drawing_their_rows_from_the_runs_seed()
    {
        // Two seeds, two boards: only a daily game shares its rows.
        Assert.NotEqual(FirstRows(seed: 1, daily: null), FirstRows(seed: 8, daily: null));
    }

    [Fact]
    public void The_days_seed_is_fixed_for_a_day_and_differs_between_days()
    {
        var day = new DateOnly(2027, 1, 15);
        // Written down: a build or a process that hashed the day its own way would give every
        // player other rows, and old recordings of the day other games.
        Assert.Equal(0x3faaad0bdd571af9UL, DailyBoard.Seed(day));
        Assert.NotEqual(DailyBoard.Seed(day), DailyBoard.Seed(day.AddDays(1)));
    }

    [Fact]
    public void A_recorded_daily_session_replays_its_own_day_whatever_day_the_replay_is_given()
    {
        string file = Path.Combine(Path.GetTempPath(), $"tiltshot-daily-{Guid.NewGuid():n}.tiltrec");
        try
        {
            var day = new DateOnly(2027, 1, 15);
            string hash;
            using (var session = GameSession.Open(new SessionOptions { InMemory = true, Seed = 6, Autoplay = true, Daily = day, TutorialSeen = true, FirstScene = GameContent.GameSceneIndex, Record = file }))
            {
                session.Host.Step(4000);
                Assert.Equal(day, GameManager.instance.DailyDate);
                Assert.True(ScoreHandler.instance.score >= 3);
                session.FinishRecording();
                hash = StateHash.ComputeText(session.Runtime);
            }
            var log = new Log();
            using var replay = GameSession.Open(new SessionOptions { InMemory = true, Replay = file, Daily = day.AddDays(3), Log = log });
            while (replay.Host.Step()) { }
            Assert.Equal(day, replay.Runtime.Launch.Today);
            Assert.Equal(day, GameManager.instance.DailyDate);
            Assert.Equal(hash, StateHash.ComputeText(replay.Runtime));
            Assert.Contains(log.RecentMessages, m => m.Contains("--daily 2027-01-18 is ignored"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
