namespace Tiltshot.Desktop;

/// <summary>
/// Follows the window's placement frame by frame and says when to write it: once it has been still
/// for <see cref="QuietSeconds"/>, and while it keeps moving at least every
/// <see cref="MostUnsavedSeconds"/>, so a process killed mid-drag loses at most about a second of
/// it. A minimised window and a zero size tell nothing and are not kept; while fullscreen, the
/// normal window's place is kept as it was. Allocates nothing.
/// </summary>
internal sealed class PlacementTracker(WindowPlacement start)
{
    public const double QuietSeconds = 0.5, MostUnsavedSeconds = 1.0;

    // What the file holds (or what was restored and needs no writing).
    private WindowPlacement kept = start;
    private double firstChange, lastChange;

    public WindowPlacement Current { get; private set; } = start;

    /// <summary>The placement differs from the one kept.</summary>
    public bool Unsaved { get; private set; }

    /// <summary>What the window is now; <paramref name="window"/> is its inside, read only when it is a normal window.</summary>
    public void Observe(WindowRect window, bool fullscreen, bool minimised, double now)
    {
        if (minimised) return;
        bool sized = window.Width > 0 && window.Height > 0;
        if (!fullscreen && !sized) return;
        var next = new WindowPlacement(fullscreen ? Current.Window : window, fullscreen);
        if (next == Current) return;
        Current = next;
        if (!Unsaved) firstChange = now;
        lastChange = now;
        // Back where it was kept: nothing to write.
        Unsaved = next != kept;
    }

    /// <summary>True when the current placement should be written now.</summary>
    public bool Due(double now) => Unsaved && (now - lastChange >= QuietSeconds || now - firstChange >= MostUnsavedSeconds);

    /// <summary>The current placement was written.</summary>
    public void Saved()
    {
        kept = Current;
        Unsaved = false;
    }

    /// <summary>Writing failed: try again after another quiet spell, not on every frame.</summary>
    public void Postpone(double now) => firstChange = lastChange = now;
}
