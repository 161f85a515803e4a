using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Starting over: the best score, the coins, the bought and chosen ball looks, and the history
/// of games (their count, the lifetime score, the play history, the leaderboard's scores, the
/// daily games and the games kept to watch again) go.
/// The options, the seen tutorial and the window's place stay.
/// </summary>
public static class ProgressReset
{
    /// <summary>The stored settings that go.</summary>
    public static readonly string[] Keys = ["HIGHSCORE", "LIFETIMESCORE", "SPECIALPOINTS", "NUMBEROFGAMES", "BOUGHTITEMS", "SHOPITEMTOUSE"];

    public static void Run(Runtime runtime)
    {
        // The history first: the settings' writes wait for it, so a kill never leaves a count of games that are gone.
        runtime.Services.Get<IPlayHistory>()?.Clear();
        runtime.Services.Get<IGameServices>()?.ClearScores();
        runtime.Services.Get<IGameReplays>()?.Forget();
        foreach (var key in Keys) runtime.Settings.DeleteKey(key);
        ScoreHandler.instance?.ForgetProgress();
        ShopHandler.instance?.ForgetLooks();
        runtime.Log.Info("The progress was reset: best score, coins, ball looks and the games' history are gone.");
    }
}
