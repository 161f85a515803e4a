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

    public const float DefaultAdsFill = 0.9f, DefaultAdsLatency = 1.5f;
    /// <summary>The share of advert requests the local ads service fills.</summary>
    public float AdsFill { get; init; } = DefaultAdsFill;
    /// <summary>Real seconds an advert takes to load.</summary>
    public float AdsLatency { get; init; } = DefaultAdsLatency;
}
