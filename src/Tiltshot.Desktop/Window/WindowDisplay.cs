using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// The window's fullscreen and frame-rate cap as the game's options set them. Until the game
/// chooses a cap the window keeps the rate the game asks for (<see cref="GameTime.TargetFrameRate"/>).
/// </summary>
internal sealed class WindowDisplay : IDisplaySettings
{
    private FrameRateCap cap = FrameRateCap.Sixty;
    private bool chosen;

    public bool Fullscreen
    {
        get => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // Borderless fullscreen takes the monitor the window is on, as F11 does.
            if (Raylib.IsWindowReady() && value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public FrameRateCap FrameRateCap
    {
        get => cap;
        set
        {
            cap = value;
            chosen = true;
        }
    }

    /// <summary>Frames a second the window waits for; 0 for none (no cap).</summary>
    public int FramesPerSecond(int gameRate)
    {
        if (!chosen) return gameRate > 0 ? gameRate : GameWindow.DefaultFrameRate;
        return cap switch
        {
            FrameRateCap.None => 0,
            FrameRateCap.HundredTwenty => 120,
            FrameRateCap.DisplayRate => DisplayRate(),
            _ => 60,
        };
    }

    // A monitor that does not say its rate is taken as a 60 Hz one.
    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : GameWindow.DefaultFrameRate;
    }
}
