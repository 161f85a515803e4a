using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Holds the game state and starts, resets and ends a game.</summary>
public sealed class GameManager : Component
{
    public static GameManager instance = null!;

    /// <summary>The score at which the aiming guide line has faded out completely; positive.</summary>
    public int hideHelpLineAfterXScore = 30;
    public GameState gameState = GameState.menu;
    /// <summary>True once the second chance has been taken or declined in this game.</summary>
    public bool oneMoreChanceUsed;
    /// <summary>True once this game's final score went to the leaderboard; several bricks on the line in one step end it once.</summary>
    public bool scoreReported;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        instance = this;
    }

    /// <summary>
    /// The day of the game under way when it is a daily game (its rows are that day's), else
    /// null. What a game needs to be played again from its start, besides the run's seed.
    /// </summary>
    public DateOnly? DailyDate { get; private set; }

    /// <summary>An ordinary game: its rows come from the run's random source.</summary>
    public void StartGame() => Start(null);

    /// <summary>The day's daily game: its rows come from the day alone, the same for every player.</summary>
    public void StartDailyGame(DateOnly day) => Start(day);

    private void Start(DateOnly? daily)
    {
        // Each game draws from a stream of its own, seeded from the run's one random (so the run
        // stays its seed's), which is all a kept replay needs to draw the same again.
        var random = Runtime.Random;
        ulong gameSeed = Runtime.Launch.GameSeed ?? ((ulong)random.NextUInt() << 32 | random.NextUInt());
        if (Runtime.Services.Get<IGameReplays>() is { } replays)
        {
            Span<float> carried = stackalloc float[GameCarry.Count];
            int n = GameCarry.Save(carried);
            replays.GameStarted(gameSeed, MainMenuGUI.instance != null && MainMenuGUI.instance.SceneObject.ActiveInHierarchy, daily, carried[..n]);
        }
        random.Reseed(gameSeed);
        // The state is still the old one while resetting, so the spawn routine waits a frame.
        ResetGame();
        DailyDate = daily;
        RowsGenerator.instance.DrawCellsFrom(daily is DateOnly day ? DailyBoard.Seed(day) : null);
        GUIManager.instance?.tutorialGUI?.ShowIfNeverAppeared();
        var ads = AdNetworks.instance;
        if (ads != null)
        {
            ads.ShowBanner();
            ads.StartUp();
        }
        gameState = GameState.game;
    }

    public void ResetGame()
    {
        oneMoreChanceUsed = false;
        scoreReported = false;
        ScoreHandler.instance.reset();
        RowsManager.instance.Reset();
        ShootHandler.instance.Reset();
        KeyboardAim.instance?.Reset();
        BallsContainer.instance.Reset();
        GraphicEffectsContainer.instance.Reset();
        MainBall.instance.Reset();
    }

    /// <summary>Ends the game; every call does all of it again (several bricks may reach the line in one step).</summary>
    public void GameOver()
    {
        AdNetworks.instance?.HideBanner();
        gameState = GameState.gameover;
        SoundsManager.instance.PlayGameOverAudio();
        if (AdNetworks.IsRewardedVideoLoaded() && !oneMoreChanceUsed)
        {
            GUIManager.instance?.ShowOneMoreChanceGUI();
            return;
        }
        if (!scoreReported)
        {
            scoreReported = true;
            // The game's real end, once: it joins the history and the leaderboard, and it counts
            // (in that order: the stored count waits for the history, see ScoreHandler).
            Runtime.Services.Get<IPlayHistory>()?.Record(ScoreHandler.instance.score);
            Leaderboard.instance?.reportScore(ScoreHandler.instance.score);
            if (DailyDate is DateOnly day) Leaderboard.instance?.reportDailyScore(day, ScoreHandler.instance.score);
            ScoreHandler.instance.incrementNumberOfGames();
            Runtime.Services.Get<IGameReplays>()?.GameEnded(ScoreHandler.instance.score, RowsManager.instance.TurnsThisGame, GameFingerprint.Compute(Runtime));
        }
        GUIManager.instance?.ShowGameOverGUI();
        if (MainMenuGUI.instance != null) MainMenuGUI.instance.pauseMenu = false;
    }
}
