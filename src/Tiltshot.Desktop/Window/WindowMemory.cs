using System.Diagnostics;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// Brings the window back with the size, place and fullscreen it was left with, fitted to the
/// monitors there are now (<see cref="WindowPlacement.FitToScreens"/>), and remembers them in
/// <see cref="WindowPlacementFile"/> in the data folder: soon after each change and at the end.
/// Only window runs have one, and only the run that writes the data folder writes the file.
/// Restored before the game opens, so the window does not jump after its first frames; what it
/// found is logged once the game's log is open.
/// </summary>
internal sealed class WindowMemory
{
    // The window's own minimum (GameWindow.Open), for fitting a remembered size.
    private const int MinWidth = GameWindow.DefaultWidth / 3, MinHeight = GameWindow.DefaultHeight / 3;

    private readonly string path;
    private readonly PlacementTracker tracker;
    private string? startNote;
    private LogLevel startNoteLevel;
    private Log? log;
    private bool writes, writeFailing, wasFullscreen;

    private WindowMemory(string path, WindowPlacement start)
    {
        this.path = path;
        tracker = new PlacementTracker(start);
        wasFullscreen = start.Fullscreen;
    }

    /// <summary>Reads the folder's remembered placement and puts the open window there (a bad file is noted and the window stays as it opened).</summary>
    public static WindowMemory Restore(string dataDir)
    {
        string path = Path.Combine(dataDir, WindowPlacementFile.FileName);
        var saved = WindowPlacementFile.Read(path, out string? problem);
        WindowPlacement? fitted = saved is { } s ? WindowPlacement.FitToScreens(s, Monitors(), MinWidth, MinHeight) : null;
        if (fitted is { } f) Apply(f);
        var memory = new WindowMemory(path, fitted ?? new WindowPlacement(ReadWindow(), Fullscreen));
        if (problem != null)
            memory.Note(LogLevel.Warning, $"The remembered window placement in {path} cannot be used ({problem}); the window opens at its first size.");
        else if (saved is { } was && fitted is { } now && now != was)
            memory.Note(LogLevel.Info, $"The window was left at {was}, which is not wholly on the screens there are now; it opens at {now}.");
        return memory;
    }

    private void Note(LogLevel level, string line) => (startNoteLevel, startNote) = (level, line);

    /// <summary>From here on lines go to the game's log, and the file is written when this run writes the data folder.</summary>
    public void Attach(Log log, bool writes)
    {
        this.log = log;
        this.writes = writes;
        if (startNote != null) log.Write(startNoteLevel, startNote);
        startNote = null;
    }

    /// <summary>Once a frame, after the window's events: follows the window and writes a change once it settles.</summary>
    public void Update()
    {
        bool fullscreen = Fullscreen;
        // Leaving fullscreen goes back to the window that was kept, even where raylib's own
        // memory of it was taken before the restored place had reached the window.
        if (wasFullscreen && !fullscreen && ReadWindow() != tracker.Current.Window) Place(tracker.Current.Window);
        wasFullscreen = fullscreen;
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        tracker.Observe(ReadWindow(), fullscreen, Raylib.IsWindowMinimized(), now);
        if (writes && tracker.Due(now)) Write(now);
    }

    /// <summary>At the end of the run: writes what has not been written yet.</summary>
    public void Save()
    {
        if (!Raylib.IsWindowReady()) return;
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        tracker.Observe(ReadWindow(), Fullscreen, Raylib.IsWindowMinimized(), now);
        if (writes && tracker.Unsaved) Write(now);
    }

    private void Write(double now)
    {
        if (WindowPlacementFile.Write(path, tracker.Current, out string? problem))
        {
            tracker.Saved();
            if (writeFailing) log?.Info("The window placement is written again.");
            writeFailing = false;
            return;
        }
        tracker.Postpone(now);
        if (!writeFailing) log?.Warning($"The window placement cannot be written to {path} ({problem}); it will be tried again after the next change.");
        writeFailing = true;
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // The size in the units the window is sized in. raylib's screen size is divided by the
    // display's scale on a scaled Windows or X11 desktop, where the drawing surface is the
    // window's own size; on macOS the screen size is the window's and the surface is larger.
    private static WindowRect ReadWindow()
    {
        var at = Raylib.GetWindowPosition();
        return OperatingSystem.IsMacOS()
            ? new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            : new WindowRect((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void Apply(WindowPlacement p)
    {
        Place(p.Window);
        // Borderless fullscreen takes the monitor the window is on.
        if (p.Fullscreen != Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static void Place(WindowRect r)
    {
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }

    /// <summary>The monitors there are, the primary first.</summary>
    private static WindowRect[] Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<WindowRect>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) monitors.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        return [.. monitors];
    }
}
