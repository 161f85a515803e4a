using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.Session;

/// <summary>
/// How a game is opened: what the program's command line gives, the window's parts (none:
/// headless), and the few things a test sets that a player cannot. Left as they are, a
/// headless game as <c>--headless</c> opens it.
/// </summary>
public sealed record SessionOptions
{
    public const float DefaultAdsFill = 0.9f, DefaultAdsLatency = 1.5f;

    /// <summary>Where settings, logs and shared pictures live; null: the per-user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed of the one random source; null: a fresh one (a replay's own always wins).</summary>
    public ulong? Seed { get; init; }

    /// <summary>The built-in player plays through the real input path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>
    /// The day whose daily board the run plays, in place of today's date in UTC (a replay's own
    /// always wins); given, the built-in player plays that day's daily games.
    /// </summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The share of advert requests the local ads service fills, 0 to 1.</summary>
    public float AdsFill { get; init; } = DefaultAdsFill;

    /// <summary>Real seconds an advert takes to load.</summary>
    public float AdsLatency { get; init; } = DefaultAdsLatency;

    /// <summary>Records the seed and every frame's time and input to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Replays this recording exactly.</summary>
    public string? Replay { get; init; }

    /// <summary>The window's parts; null runs headless.</summary>
    public ISessionWindow? Window { get; init; }

    /// <summary>The log to write to (the program's, which holds its startup lines); null: a new one.</summary>
    public Log? Log { get; init; }

    // ---- what only tests and tools set ----------------------------------------------------

    /// <summary>
    /// Keeps nothing and touches no folder of the machine: settings, scores and finished games in
    /// memory, the headless platform (<see cref="NullPlatform"/>) unless <see cref="Platform"/> says another.
    /// </summary>
    public bool InMemory { get; init; }

    /// <summary>The stored settings to play from in place of a data folder's; the session then keeps nothing else, as <see cref="InMemory"/>.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>Every game draws from this seed in place of one drawn from the run's random: a test that needs a game's rows to come out a given way.</summary>
    public ulong? GameSeed { get; init; }

    /// <summary>The first-game tutorial counts as seen, so starting a game does not stop time.</summary>
    public bool TutorialSeen { get; init; }

    /// <summary>The drawable area in pixels; null: the window's, a replay's, or 540 × 960.</summary>
    public Vector2? ScreenSize { get; init; }

    /// <summary>Real seconds each headless frame is said to take.</summary>
    public double FrameSeconds { get; init; } = FrameHost.DefaultFrameSeconds;

    /// <summary>An ads service of the test's own in place of the local one; null: the local one.</summary>
    public Func<Runtime, IAdsService>? Ads { get; init; }

    /// <summary>A scores service of the test's own in place of the local leaderboard; null: the local one.</summary>
    public Func<Runtime, IGameServices>? GameServices { get; init; }

    /// <summary>The machine's services in place of the desktop's (folders, addresses, captures); null: the desktop's, or <see cref="NullPlatform"/> in memory.</summary>
    public Func<Runtime, IPlatform>? Platform { get; init; }

    /// <summary>Runs once the content is registered, before the first scene loads: a test's own templates or load time.</summary>
    public Action<Runtime>? BeforeFirstScene { get; init; }

    /// <summary>The scene loaded first: the splash, as the program starts, unless a test starts further in.</summary>
    public int FirstScene { get; init; } = GameContent.StartSceneIndex;
}
