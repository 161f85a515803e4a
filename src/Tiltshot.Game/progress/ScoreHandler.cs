using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Score of the current game, best score, coins ("special points"), lifetime score and game
/// count. All but the score are stored settings, written the moment they change. Every sum stops
/// at the ends of the 32-bit range the values are kept in: a long-lived save never wraps round to
/// a negative balance or count.
/// </summary>
public sealed class ScoreHandler : Component
{
    public static ScoreHandler instance = null!;

    public int score;
    public int lifetimeScore;
    public int highScore;
    public int specialPoints;
    public int numberOfGames;
    /// <summary>The best score when the current game started: only a score above it ends the game with a new best.</summary>
    public int highScoreBeforeGame;

    private readonly string highScoreKey = "HIGHSCORE";
    private readonly string lifetimeScoreKey = "LIFETIMESCORE";
    private readonly string specialPointsKey = "SPECIALPOINTS";
    private readonly string numberOfGamesKey = "NUMBEROFGAMES";

    protected override void Awake()
    {
        instance = this;
        highScore = Settings.GetInt(highScoreKey);
        lifetimeScore = Settings.GetInt(lifetimeScoreKey);
        specialPoints = Settings.GetInt(specialPointsKey);
        numberOfGames = Settings.GetInt(numberOfGamesKey);
        highScoreBeforeGame = highScore;
    }

    /// <summary>
    /// Every game in the kept history was counted when it ended; a run killed between keeping the
    /// game and keeping its count leaves the count short, and it is made up here, before the game
    /// opens (and before a recording takes the settings it starts from). The count is written
    /// after the history, so a kill never leaves it ahead.
    /// </summary>
    public static void CountKeptGames(StoredSettings settings, IPlayHistory? history, Log log)
    {
        const string key = "NUMBEROFGAMES";
        if (history == null || !history.KeepsGames || !settings.IsPersistent) return;
        int counted = settings.GetInt(key);
        if (history.Count <= counted) return;
        log.Info($"The game count ({counted}) is below the games kept in the history ({history.Count}); it is made up.");
        settings.SetInt(key, history.Count);
    }

    public void increaseScore(int valueToAdd)
    {
        score = Add(score, valueToAdd);
        lifetimeScore = Add(lifetimeScore, valueToAdd);
        Settings.SetInt(lifetimeScoreKey, lifetimeScore);
        // Equal to the best is not a new best.
        if (highScore < score)
        {
            highScore = score;
            Settings.SetInt(highScoreKey, highScore);
        }
    }

    public void increaseSpecialPoints(int valueToAdd)
    {
        specialPoints = Add(specialPoints, valueToAdd);
        Settings.SetInt(specialPointsKey, specialPoints);
    }

    /// <summary>Spends coins; the shop checks the balance before it buys.</summary>
    public void removeSpecialPoints(int specialPointsToRemove)
    {
        specialPoints = Clamp((long)specialPoints - specialPointsToRemove);
        Settings.SetInt(specialPointsKey, specialPoints);
    }

    public void incrementNumberOfGames()
    {
        numberOfGames = Add(numberOfGames, 1);
        Settings.SetInt(numberOfGamesKey, numberOfGames);
    }

    private static int Add(int value, int added) => Clamp((long)value + added);
    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Whether the score is above the best score the game started with (a tie is not a new best).</summary>
    public bool IsNewBest => score > highScoreBeforeGame;

    /// <summary>The player starts over: best, coins, lifetime score and game count go (the stored keys are the caller's); the current game's score stays.</summary>
    public void ForgetProgress()
    {
        highScore = 0;
        lifetimeScore = 0;
        specialPoints = 0;
        numberOfGames = 0;
        highScoreBeforeGame = 0;
    }

    /// <summary>A new game: the score only; the stored values stay.</summary>
    public void reset()
    {
        score = 0;
        highScoreBeforeGame = highScore;
    }
}
