namespace Tiltshot.Engine;

/// <summary>Frame time, game time and the time scale of a run.</summary>
public sealed class GameTime
{
    /// <summary>A frame never advances the game by more than this (seconds), whatever the stall.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    private float timeScale = 1f;
    internal double time, unscaledTime, realDeltaTime;
    internal float deltaTime, unscaledDeltaTime, frameDeltaTime;
    internal long frameCount;
    internal bool inFixedStep;

    /// <summary>Seconds of game time this frame: min(real elapsed, 1/3 s) × time scale, 0 while the game is held; the fixed step inside physics steps.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds this frame.</summary>
    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Real seconds this frame as the host gave them, unrounded (what a recording keeps).</summary>
    public double UnscaledDeltaTimeAsDouble => realDeltaTime;

    /// <summary>
    /// Seconds of the screens' clock this frame: min(real elapsed, 1/3 s). Screens animate on it, so
    /// they come and go while the game they hold stands still, and a fast turn does not hurry them.
    /// </summary>
    public float ScreenDeltaTime => MathF.Min(unscaledDeltaTime, MaximumFrameTime);

    /// <summary>True for a frame that began with a screen in the stack: game time stands still (see <see cref="ScreenStack"/>).</summary>
    public bool Held => held;
    internal bool held;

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

    // Game time is a sum of float frame times, so n frames of d/n seconds can land a rounding
    // error short of d (five frames of 0.02f come to 2e-9 less than 0.1f) and a wait would end
    // a frame late. That error grows by about 1e-7 of a frame per frame, so a point within a
    // thousandth of this frame's length counts as reached: a wait of d ends on the first frame
    // at or after d at any steady rate, and no real gap that small could be seen anyway.
    private const double ReachedWithin = 1e-3;

    /// <summary>Game time has reached this point, within rounding of the frame times summed to it.</summary>
    internal bool GameTimeReached(double at) => time >= at - deltaTime * ReachedWithin;

    /// <summary>Real time has reached this point, within rounding of the frame times summed to it.</summary>
    internal bool RealTimeReached(double at) => unscaledTime >= at - unscaledDeltaTime * ReachedWithin;
}
