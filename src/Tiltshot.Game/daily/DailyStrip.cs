using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The stats screen's daily results: a small bar for each of the last days, today's last and in
/// gold, as high as the day's best daily game (a stub for a day without one), and the current
/// streak. What it shows comes from the machine's daily board, not from the game, so the state
/// hash leaves it out, as it leaves out the ranks screen's list.
/// </summary>
[NotGameState]
public sealed class DailyStrip : Component
{
    /// <summary>One bar per day, oldest first; each grows upwards from its foot.</summary>
    public RectTransform[] bars = Array.Empty<RectTransform>();
    public UIImage[] barImages = Array.Empty<UIImage>();
    public UIText? streakText;
    /// <summary>Heights in canvas units: the best of the days shown, and a day without a game.</summary>
    public float fullHeight = 70f, emptyHeight = 6f;
    public Color playedColor, todayColor, emptyColor;

    /// <summary>The days shown by the last fill, oldest first, and each one's result.</summary>
    public DateOnly[] Days { get; private set; } = Array.Empty<DateOnly>();
    public DailyResult[] Results { get; private set; } = Array.Empty<DailyResult>();
    public int Streak { get; private set; }

    /// <summary>Fills the bars and the streak from the daily board, counting back from today.</summary>
    public void Fill(IGameServices? services, DateOnly today)
    {
        int n = bars.Length;
        if (Days.Length != n)
        {
            Days = new DateOnly[n];
            Results = new DailyResult[n];
        }
        long top = 1;
        for (int i = 0; i < n; i++)
        {
            int back = n - 1 - i;
            // Near the calendar's first day there are fewer days before today than bars.
            Days[i] = today.DayNumber >= back ? today.AddDays(-back) : DateOnly.MinValue;
            Results[i] = services != null && today.DayNumber >= back ? services.DailyResult(Days[i]) : default;
            if (Results[i].Best > top) top = Results[i].Best;
        }
        for (int i = 0; i < n; i++)
        {
            var r = Results[i];
            float h = r.Attempts == 0 ? emptyHeight : Math.Max(emptyHeight * 2f, fullHeight * r.Best / top);
            bars[i].sizeDelta = new System.Numerics.Vector2(bars[i].sizeDelta.X, h);
            if (i < barImages.Length) barImages[i].color = r.Attempts == 0 ? emptyColor : i == n - 1 ? todayColor : playedColor;
        }
        Streak = DailyBoard.Streak(services, today);
        if (streakText != null) streakText.text = Streak == 1 ? "1 DAY" : NumberText.Of(Streak) + " DAYS";
    }

    /// <summary>The closed screen's strip: every bar a stub, no streak.</summary>
    public void Blank()
    {
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i].sizeDelta = new System.Numerics.Vector2(bars[i].sizeDelta.X, emptyHeight);
            if (i < barImages.Length) barImages[i].color = emptyColor;
        }
        if (streakText != null) streakText.text = "";
    }
}
