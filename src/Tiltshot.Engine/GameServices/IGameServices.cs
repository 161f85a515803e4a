namespace Tiltshot.Engine;

/// <summary>The game-services platform: the local player's sign-in, leaderboards and their screen.</summary>
public interface IGameServices
{
    /// <summary>The root of the leaderboard's screen, where the service draws it in the scene.</summary>
    const string ScreenName = "LeaderboardScreen";

    /// <summary>Signs the local player in; the callback says whether it worked, and may come on another thread.</summary>
    void SignIn(Action<bool> done);
    /// <summary>Reports a score; the callback says whether it was kept, and may come on another thread.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    /// <summary>Shows the service's own screen for the leaderboard, with the day's daily board beside it, over the game.</summary>
    void ShowLeaderboard(string leaderboardId, DateOnly day);

    /// <summary>Reports a daily game's final score on that day's board; the callback may come on another thread.</summary>
    void ReportDailyScore(DateOnly day, long score, Action<bool> done);

    /// <summary>The day's daily games so far, the ones just reported included (the game's thread).</summary>
    DailyResult DailyResult(DateOnly day);

    /// <summary>Forgets every score of the local player on every board, the daily ones too: the player starts over.</summary>
    void ClearScores();
}
