using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Desktop;

/// <summary>The program's options, as given on the command line.</summary>
internal sealed record ProgramOptions
{
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the game quits (or the replay ends).</summary>
    public long? Frames { get; init; }
    public string? Capture { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public string? Stats { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The day whose daily board the run plays; null: today's, in UTC.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>The share of advert requests the local ads service fills.</summary>
    public float AdsFill { get; init; } = SessionOptions.DefaultAdsFill;
    /// <summary>Real seconds an advert takes to load.</summary>
    public float AdsLatency { get; init; } = SessionOptions.DefaultAdsLatency;

    /// <summary>How the game is opened for these options, in this window (none: headless), writing to this log.</summary>
    public SessionOptions Session(ISessionWindow? window, Log? log) => new()
    {
        DataDir = DataDir,
        Seed = Seed,
        Autoplay = Autoplay,
        Daily = Daily,
        AdsFill = AdsFill,
        AdsLatency = AdsLatency,
        Record = Record,
        Replay = Replay,
        Window = window,
        Log = log,
    };
}
