using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The game-over screen's line for a daily game: the day's best and which attempt this was. It
/// comes from the machine's daily board, not from the game, so the state hash leaves it out.
/// </summary>
[NotGameState]
public sealed class DailyResultLine : Component
{
    public UIText? bestText, attemptText;

    /// <summary>The day's results with this game counted (kept number texts: a game over allocates nothing).</summary>
    public void Show(DailyResult result)
    {
        if (bestText != null) bestText.text = result.Best is >= 0 and <= int.MaxValue ? NumberText.Of((int)result.Best) : result.Best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (attemptText != null) attemptText.text = NumberText.Of(result.Attempts);
    }
}
