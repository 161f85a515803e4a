using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The leaderboard front: signs the player in once, reports the final score of every game and
/// opens the leaderboard screen. It lives from its first creation to the end of the run; a copy
/// in a scene loaded later removes its own object.
/// </summary>
public sealed class Leaderboard : Component
{
    public static Leaderboard? instance;

    public string googlePlayLeaderboardID = "";
    public string leaderboardIdToUse = "";

    private IGameServices? services;
    private ServiceStats stats = null!;
    // Made once: the callbacks come from the service's thread and use nothing of the scene.
    private Action<bool> onSignedIn = null!, onReported = null!;
    private Log log = null!;

    /// <summary>Whether the service said the sign-in worked; false until it answers.</summary>
    public volatile bool signedIn;

    protected override void Awake()
    {
        var first = instance;
        // One left by another runtime (an earlier run in the same process) is not this game's.
        if (first != null && first != this && !first.IsDestroyed && first.SceneObject.Runtime == Runtime)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.KeepAlive(SceneObject);
        instance = this;
        log = Log;
        stats = ServiceStats.Of(Runtime);
        onSignedIn = ok =>
        {
            signedIn = ok;
            log.Detail(ok ? "Signed in to the leaderboard." : "Signing in to the leaderboard failed; scores are reported all the same.");
        };
        onReported = _ => { };
        initialize();
        signIn();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void initialize()
    {
        services = Runtime.Services.Get<IGameServices>();
        leaderboardIdToUse = googlePlayLeaderboardID;
    }

    public void signIn() => services?.SignIn(onSignedIn);

    public void reportScore(long score)
    {
        Interlocked.Increment(ref stats.scoresReported);
        services?.ReportScore(score, leaderboardIdToUse, onReported);
    }

    public void showLeaderboard()
    {
        if (services == null) return;
        Interlocked.Increment(ref stats.leaderboardsShown);
        services.ShowLeaderboard(leaderboardIdToUse, Runtime.Launch.Today);
    }

    /// <summary>A daily game's final score, on its day's board as well.</summary>
    public void reportDailyScore(DateOnly day, long score) => services?.ReportDailyScore(day, score, onReported);

    /// <summary>The day's daily games so far, this one included once reported; none without the service.</summary>
    public DailyResult dailyResult(DateOnly day) => services?.DailyResult(day) ?? default;
}
