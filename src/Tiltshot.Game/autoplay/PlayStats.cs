namespace Tiltshot.Game;

/// <summary>What an autoplayed session did, for the stats file.</summary>
public sealed class PlayStats
{
    public long games;
    /// <summary>Volleys fired that were followed by the next row.</summary>
    public long turns;
    public long maxScore;
    /// <summary>The games' scores added up: each finished game's last score and the open game's score.</summary>
    public long scoreSum;
    public long ballsFired;
    public long maxBallsInFlight;
    public long bricksDestroyed;
    public long extraBallsCollected;
    public long coinsCollected;
    public long gameOvers;
    /// <summary>Balls whose centre was ever seen outside the walls or below the bottom bound.</summary>
    public long escapedBalls;
    /// <summary>Game seconds from the first ball fired to the next row, the longest turn; the turn still open counts too.</summary>
    public double longestTurnSeconds;
    /// <summary>The most bouncers seen on the field at once.</summary>
    public long maxBouncers;
    /// <summary>
    /// Game seconds without a ball fired, the longest stretch (the one still open counts): screens,
    /// adverts and shop visits between turns are short, so a long one means the player is stuck.
    /// </summary>
    public double longestIdleSeconds;
    /// <summary>Volleys whose first ball left while the rows were still sliding.</summary>
    public long volleysDuringSlides;
    /// <summary>Turns whose next row came while the rows were still sliding from the last one.</summary>
    public long turnsEndedDuringSlides;
    /// <summary>
    /// Rows found, when the rows came to rest, off the grid, out of order or closer than a pitch to
    /// the one below; and slides still running long after the last row came.
    /// </summary>
    public long rowsOffGrid;
    /// <summary>Times the ball shop was opened.</summary>
    public long shopVisits;
    /// <summary>Ball looks unlocked in the shop.</summary>
    public long looksBought;
    /// <summary>Times a new look was chosen for the balls.</summary>
    public long looksChosen;
    /// <summary>Balls that came into play wearing another look than the chosen one.</summary>
    public long ballsInOtherLook;

    /// <summary>The counters by their stats names, in a fixed order.</summary>
    public KeyValuePair<string, double>[] Values() =>
    [
        new("games", games),
        new("turns", turns),
        new("maxScore", maxScore),
        new("scoreSum", scoreSum),
        new("ballsFired", ballsFired),
        new("maxBallsInFlight", maxBallsInFlight),
        new("bricksDestroyed", bricksDestroyed),
        new("extraBallsCollected", extraBallsCollected),
        new("coinsCollected", coinsCollected),
        new("gameOvers", gameOvers),
        new("escapedBalls", escapedBalls),
        new("longestTurnSeconds", Math.Round(longestTurnSeconds, 3)),
        new("maxBouncers", maxBouncers),
        new("longestIdleSeconds", Math.Round(longestIdleSeconds, 3)),
        new("volleysDuringSlides", volleysDuringSlides),
        new("turnsEndedDuringSlides", turnsEndedDuringSlides),
        new("rowsOffGrid", rowsOffGrid),
        new("shopVisits", shopVisits),
        new("looksBought", looksBought),
        new("looksChosen", looksChosen),
        new("ballsInOtherLook", ballsInOtherLook),
    ];
}
