namespace Tiltshot.Engine;

/// <summary>How often the window draws: as often as the display refreshes, 60 or 120 a second, or as fast as it can.</summary>
public enum FrameRateCap
{
    /// <summary>As often as the display refreshes.</summary>
    DisplayRate = 0,
    Sixty = 60,
    HundredTwenty = 120,
    /// <summary>No cap: a frame as soon as the last one is shown.</summary>
    None = -1,
}

/// <summary>
/// The window's own choices the game offers the player: fullscreen and the frame-rate cap. The
/// program puts the window's in; a run without a window keeps the choices and has nothing to act on.
/// </summary>
public interface IDisplaySettings
{
    /// <summary>Borderless fullscreen on the window's monitor; the window's own key can change it too.</summary>
    bool Fullscreen { get; set; }

    /// <summary>How often the window draws.</summary>
    FrameRateCap FrameRateCap { get; set; }
}

/// <summary>The display of a run with no window: it keeps what it is told.</summary>
public sealed class HeadlessDisplay : IDisplaySettings
{
    public bool Fullscreen { get; set; }
    public FrameRateCap FrameRateCap { get; set; } = FrameRateCap.Sixty;
}
