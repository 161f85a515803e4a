using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// What the stats screen shows of the finished games: the scores of the last games in the
/// order they were played, the best score for the line across them, the scale of the score
/// axis, and the average and median of every kept game. Worked out when the screen opens, into
/// arrays made once.
/// </summary>
public sealed class ScoreFigures
{
    /// <summary>Games on the plot: the last this many.</summary>
    public const int Plotted = 50;
    /// <summary>Most steps on the score axis.</summary>
    public const int MaxAxisSteps = 5;

    private readonly long[] plotted = new long[Plotted];
    private long[] sorted = new long[256];

    /// <summary>Scores of the plotted games, oldest first.</summary>
    public ReadOnlySpan<long> PlottedScores => plotted.AsSpan(0, PlottedCount);
    public int PlottedCount { get; private set; }
    /// <summary>The number (1 for the first game kept) of the oldest plotted game.</summary>
    public int FirstPlottedGame { get; private set; }
    /// <summary>Games kept in the history.</summary>
    public int Games { get; private set; }
    /// <summary>The best score: the stored best, or a better one the history holds.</summary>
    public long Best { get; private set; }
    public double Average { get; private set; }
    public double Median { get; private set; }
    /// <summary>The score axis runs from 0 to <see cref="AxisTop"/> in steps of <see cref="AxisStep"/>.</summary>
    public long AxisTop { get; private set; }
    public long AxisStep { get; private set; }

    public void Compute(ReadOnlySpan<long> history, long storedBest)
    {
        int n = history.Length;
        Games = n;
        PlottedCount = Math.Min(n, Plotted);
        FirstPlottedGame = n - PlottedCount + 1;
        history.Slice(n - PlottedCount).CopyTo(plotted);

        long best = storedBest, sum = 0, top = 0;
        for (int i = 0; i < n; i++)
        {
            sum += history[i];
            if (history[i] > best) best = history[i];
        }
        for (int i = 0; i < PlottedCount; i++) top = Math.Max(top, plotted[i]);
        Best = best;
        Average = n == 0 ? 0 : (double)sum / n;
        Median = n == 0 ? 0 : MedianOf(history);
        (AxisStep, AxisTop) = Axis(Math.Max(top, best));
    }

    private double MedianOf(ReadOnlySpan<long> history)
    {
        int n = history.Length;
        if (sorted.Length < n) sorted = new long[Math.Max(n, sorted.Length * 2)];
        var s = sorted.AsSpan(0, n);
        history.CopyTo(s);
        s.Sort();
        // An even count takes the mean of the two middle scores.
        return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + (double)s[n / 2]) / 2.0;
    }

    /// <summary>
    /// A round step (1, 2 or 5 times a power of ten) with at most <see cref="MaxAxisSteps"/>
    /// steps up to a top that stays above the highest value, so no dot sits on the frame.
    /// </summary>
    public static (long step, long top) Axis(long highest)
    {
        highest = Math.Max(highest, 0);
        for (long power = 1; ; power *= 10)
        {
            foreach (long m in Multiples)
            {
                long step = m * power;
                long steps = highest / step + 1;
                if (steps <= MaxAxisSteps) return (step, steps * step);
            }
            if (power > long.MaxValue / 100) return (highest, highest);
        }
    }

    private static readonly long[] Multiples = { 1, 2, 5 };
}
