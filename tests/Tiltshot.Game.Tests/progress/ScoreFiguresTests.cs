/*
 * Feeds score histories to ScoreFigures.Compute and checks the results it leaves on the instance.
 * The plot is limited to the last 50 games, while the average and median cover the whole history
 * and the best also takes in the stored one. The axis has its own table, since its step and top
 * depend on the highest score alone.
 */
namespace Tiltshot.Game.Tests.Progress;

/// <summary>What the stats screen plots and sums up from the finished games.</summary>
public class ScoreFiguresTests
{
    /// <summary>
    /// The second argument is a count, not an end: Range(11, 50) runs from 11 to 60.
    /// </summary>
    private static long[] Range(int from, int count) => Enumerable.Range(from, count).Select(i => (long)i).ToArray();

    // A shuffled run of 60 games: the plot keeps the order they were played in, the median sorts.
    private static readonly long[] Shuffled = Enumerable.Range(0, 60).Select(i => (long)(i * 37 % 61)).ToArray();

    /// <summary>
    /// The first plotted game counts from 1, so 60 games give 60 - 50 + 1 = 11. The shuffled run
    /// holds 0 to 60 without 24: its sum is 1830 - 24 = 1806, the average 30.1, and the middle pair
    /// 30 and 31 gives 30.5.
    /// </summary>
    public static TheoryData<string, long[], long, long[], int, long, double, double> Cases => new()
    {
        // name, history (oldest first), stored best, plotted, first plotted game, best, average, median
        { "no games", [], 0, [], 1, 0, 0, 0 },
        { "one game", [7], 7, [7], 1, 7, 7, 7 },
        { "odd count", [5, 1, 9], 9, [5, 1, 9], 1, 9, 5, 5 },
        { "even count: mean of the middle two", [4, 10, 2, 7], 10, [4, 10, 2, 7], 1, 10, 5.75, 5.5 },
        { "even count of ties", [8, 3, 8, 3], 8, [8, 3, 8, 3], 1, 8, 5.5, 5.5 },
        { "the stored best is older than the history", [2, 3], 40, [2, 3], 1, 40, 2.5, 2.5 },
        { "the history knows a better score than the settings", [12, 30], 0, [12, 30], 1, 30, 21, 21 },
        { "exactly 50 games", Range(1, 50), 50, Range(1, 50), 1, 50, 25.5, 25.5 },
        { "60 games: the last 50 are plotted", Range(1, 60), 60, Range(11, 50), 11, 60, 30.5, 30.5 },
        { "60 shuffled games", Shuffled, 0, Shuffled[10..], 11, 60, 30.1, 30.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plot_holds_the_last_games_in_order_with_the_best_and_the_middle(
        string name, long[] history, long storedBest, long[] plotted, int firstPlotted, long best, double average, double median)
    {
        var f = new ScoreFigures();
        f.Compute(history, storedBest);
        Assert.True(plotted.SequenceEqual(f.PlottedScores.ToArray()), name);
        Assert.Equal(firstPlotted, f.FirstPlottedGame);
        Assert.Equal(history.Length, f.Games);
        Assert.Equal(best, f.Best);
        Assert.Equal(average, f.Average, 9);
        Assert.Equal(median, f.Median, 9);
        // Every dot and the best line lie inside the axis, below its top.
        Assert.True(f.AxisTop > Math.Max(best, plotted.DefaultIfEmpty(0).Max()), name);
        Assert.Equal(0, f.AxisTop % f.AxisStep);
    }

    [Fact]
    public void Figures_worked_out_again_forget_the_last_ones()
    {
        var f = new ScoreFigures();
        f.Compute(Range(100, 60), 0);
        // The same instance goes from 60 games to 2, so a leftover score or best would show.
        f.Compute([3, 1], 2);
        Assert.Equal([3L, 1], f.PlottedScores.ToArray());
        Assert.Equal(2, f.Median);
        Assert.Equal(3, f.Best);
    }

    /// <summary>
    /// The top is the next multiple of the step strictly above the score: 37 with step 10 gives 40,
    /// but 40 itself gives 50. Steps are 1, 2 or 5 times a power of ten.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(4, 1, 5)]
    [InlineData(5, 2, 6)]
    [InlineData(10, 5, 15)]
    [InlineData(37, 10, 40)]
    [InlineData(40, 10, 50)]
    [InlineData(99, 20, 100)]
    [InlineData(1000, 500, 1500)]
    public void The_score_axis_takes_a_round_step_and_stays_above_the_highest_score(long highest, long step, long top)
    {
        Assert.Equal((step, top), ScoreFigures.Axis(highest));
        Assert.InRange(top / step, 1, ScoreFigures.MaxAxisSteps);
    }
}
