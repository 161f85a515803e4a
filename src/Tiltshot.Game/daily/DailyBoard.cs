using System.Globalization;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The daily board's days: the day's text (YYYY-MM-DD), the seed of its rows, and the streak of
/// days played. The rows of a day come from that day alone, so every player meets the same rows
/// on it, turn by turn.
/// </summary>
public static class DailyBoard
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>Days shown in the stats' row of daily results, today last.</summary>
    public const int ShownDays = 14;

    /// <summary>The day as the board names it.</summary>
    public static string Text(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>A day written exactly as YYYY-MM-DD, a real date of the calendar.</summary>
    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>
    /// The seed of the day's rows: FNV-1a over the day's text, so it is the same on every
    /// machine and in every process (string hash codes are not).
    /// </summary>
    public static ulong Seed(DateOnly day)
    {
        ulong h = 14695981039346656037UL;
        // Formatted in place: a game's start allocates nothing.
        Span<char> text = stackalloc char[16];
        day.TryFormat(text, out int length, Format, CultureInfo.InvariantCulture);
        foreach (char c in text[..length])
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h ^ RowsSalt;
    }

    // Keeps the rows' stream apart from a run seeded with the same number.
    private const ulong RowsSalt = 0xDA17_B0A2_D5EE_D000UL;

    /// <summary>
    /// Days in a row with at least one daily game, counted back from today, or from yesterday
    /// when today has none yet (a streak lives on until a whole day has gone without a game).
    /// </summary>
    public static int Streak(IGameServices? services, DateOnly today)
    {
        if (services == null) return 0;
        var day = today;
        if (services.DailyResult(day).Attempts == 0)
        {
            if (day == DateOnly.MinValue) return 0;
            day = day.AddDays(-1);
        }
        int streak = 0;
        while (services.DailyResult(day).Attempts > 0)
        {
            streak++;
            if (day == DateOnly.MinValue) break;
            day = day.AddDays(-1);
        }
        return streak;
    }
}
