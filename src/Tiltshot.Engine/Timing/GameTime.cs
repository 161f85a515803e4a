namespace Tiltshot.Engine;

/// <summary>Frame time, game time and the time scale of a run.</summary>
public sealed class GameTime
{
    /// <summary>A frame never advances the game by more than this (seconds), whatever the stall.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    private float timeScale = 1f;
    internal double time, unscaledTime;
    internal float deltaTime, unscaledDeltaTime, frameDeltaTime;
    internal long frameCount;
    internal bool inFixedStep;

    /// <summary>Seconds of game time this frame: min(real elapsed, 1/3 s) × time scale; the fixed step inside physics steps.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds this frame.</summary>
    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Game seconds since the run began.</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;

    /// <summary>Real seconds since the run began.</summary>
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;

    /// <summary>Multiplies frame time; 0 stops game time, physics and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frames begun since the run began (1 during the first frame).</summary>
    public long FrameCount => frameCount;

    /// <summary>The frame rate the game asks for; -1 for the platform's default. The host honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
