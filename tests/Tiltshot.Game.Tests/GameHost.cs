using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>The game as the program opens it, services included, fresh for each test so the single instances are its own.</summary>
internal static class GameHost
{
    /// <summary>
    /// How a test opens the game: as the program does, kept in memory and on the headless
    /// platform, recorded so that a failure can be watched (<see cref="FailureRecordings"/>).
    /// Unless asked for a first run, the tutorial counts as seen, so starting a game does not stop time.
    /// </summary>
    public static SessionOptions Options(ulong seed = 1, bool firstRun = false) => new()
    {
        InMemory = true,
        Seed = seed,
        TutorialSeen = !firstRun,
        Record = FailureRecordings.NextFile(),
    };

    /// <summary>
    /// The local ads service's fill for a test whose outcome needs no adverts: no request is
    /// filled, so no interstitial or second-chance video comes between a game over and its screen.
    /// </summary>
    public const float NoFill = 0f;

    /// <summary>
    /// Opens the game. A session in memory holds nothing the host does not, so the host is all
    /// a test keeps and disposes.
    /// </summary>
    public static FrameHost Start(SessionOptions options)
    {
        var host = GameSession.Open(options).Host;
        FailureRecordings.Opened(host);
        return host;
    }

    /// <summary>The game scene loaded and its first frame run; the state is still the menu.</summary>
    /// <param name="gameSeed">The seed every game draws from, for a test that needs its rows to come out a given way; null: drawn from the run's random.</param>
    public static FrameHost Open(ulong seed = 1, StoredSettings? settings = null, bool firstRun = false, float adsFill = SessionOptions.DefaultAdsFill, ulong? gameSeed = null)
    {
        var host = Start(Options(seed, firstRun) with { Settings = settings, FirstScene = GameContent.GameSceneIndex, AdsFill = adsFill, GameSeed = gameSeed });
        host.Step();
        return host;
    }

    /// <summary>The game with the built-in player on, as <c>--autoplay</c> starts it: the scene loaded, no frame run yet.</summary>
    public static (FrameHost host, AutoplaySession session) OpenAutoplay(ulong seed, int scene = GameContent.GameSceneIndex, bool firstRun = false, float adsFill = SessionOptions.DefaultAdsFill)
    {
        var host = Start(Options(seed, firstRun) with { Autoplay = true, FirstScene = scene, AdsFill = adsFill });
        var session = Assert.Single(host.Runtime.StatsSources.OfType<AutoplaySession>());
        return (host, session);
    }
}
