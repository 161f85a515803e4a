using System.Diagnostics;
using System.Runtime.InteropServices;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Desktop;

/// <summary>
/// One run of the program: the window (or none, headless), the data folder and log, the game
/// opened on its host (<see cref="GameSession"/>), the frames, and what is written at the end
/// (recording, capture, stats). The frame loop is the engine's; this only feeds it time and
/// shows the result.
/// </summary>
internal sealed class GameRun(ProgramOptions options)
{
    private volatile bool interrupted;
    // Made first, so the startup lines have somewhere to go; the runtime then writes to it too.
    private readonly Log log = new();
    // The window's remembered size and place; window runs only.
    private WindowMemory? windowMemory;

    public int Run()
    {
        GameWindow? window = null;
        WindowParts? parts = null;
        GameSession? game = null;
        // Ctrl+C, a `kill` and a closed terminal all end the run the same clean way.
        Console.CancelKeyPress += OnCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        try
        {
            if (options.Headless && options.Capture != null)
                return Fail("--capture needs the window: a headless run draws nothing.");
            if (CheckOutputs() is string unwritable) return Fail(unwritable);

            // Before anything is printed, so a missing display is the one line the user sees.
            if (!options.Headless)
            {
                window = GameWindow.Open(out string? why, log);
                if (window == null)
                {
                    Console.Error.WriteLine(why);
                    return 2;
                }
                GameWindow.SetIcon(WindowIcons());
                if (GameSession.DataFolderOf(options.DataDir, out _) is string data) windowMemory = WindowMemory.Restore(data);
                parts = new WindowParts(window);
            }

            // The data folder and its log are the session's: only the folder's one writer opens them.
            try { game = GameSession.Open(options.Session(parts, log)); }
            catch (RecordingException e) { return Fail(e.Message); }
            var runtime = game.Runtime;
            windowMemory?.Attach(log, writes: game.FolderLock?.Access == DataFolderAccess.Held);

            var stats = new FrameStats(runtime);
            bool replayEnded = window == null ? RunHeadless(game.Host, stats) : RunWindow(window, game.Host, parts!.Renderer!, stats);
            if (replayEnded) log.Info($"The replay ended after {game.Host.Replay!.FramesPlayed} frames.");
            if (replayEnded && game.KeptGame is { } kept)
            {
                if (kept.Matches) log.Info(kept.Outcome);
                else log.Warning(kept.Outcome);
            }

            string hash = StateHash.ComputeText(runtime);
            log.Info($"Stopped after {stats.Count} frames ({runtime.Time.TimeAsDouble:0.00} s of game time); state {hash}.");

            int code = 0;
            if (game.FinishRecording() is long recorded)
            {
                // A recording cut short (a full disk) has said so when it stopped.
                if (game.Host.Recorder!.Fault == null) log.Info($"Recorded {recorded} frames to {options.Record}.");
                else code = 1;
            }
            if (options.Capture != null)
            {
                var image = parts!.Renderer!.CaptureScreen();
                if (image == null) code = Fail("Nothing was drawn, so there is no frame to capture.");
                else if (!PngEncoder.WriteFile(image, options.Capture, log)) code = 1;
                else log.Info($"Captured the last frame ({image.Width} × {image.Height}) to {options.Capture}.");
            }
            if (options.Stats != null && !stats.Write(options.Stats, options.Headless, hash)) code = 1;
            return code;
        }
        catch (Exception e)
        {
            return Fail($"Tiltshot stopped after a fault: {e.Message}", e);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            // While this run still holds the data folder.
            windowMemory?.Save();
            game?.Dispose();
            window?.Dispose();
            log.CloseFile();
        }
    }

    // The sizes a title bar and a task switcher show; the desktop scales from the nearest.
    private static Texture[] WindowIcons() => [GameIcon.Paint(16), GameIcon.Paint(32), GameIcon.Paint(48), GameIcon.Paint(64), GameIcon.Paint(128)];

    /// <summary>The line for the user when a file the run is to write cannot be written; null when all can.</summary>
    private string? CheckOutputs()
    {
        var outputs = new[] { ("--stats", options.Stats), ("--record", options.Record), ("--capture", options.Capture) };
        // One file given twice would be written over: a recording lost under the stats, say.
        var taken = new List<(string option, string full)>();
        if (options.Replay != null) taken.Add(("--replay", Path.GetFullPath(options.Replay)));
        foreach (var (option, path) in outputs)
        {
            if (path == null) continue;
            string full = Path.GetFullPath(path);
            foreach (var (other, otherFull) in taken)
                if (otherFull == full) return $"{option} {path} cannot be written: it is the file given to {other}.";
            taken.Add((option, full));
        }
        foreach (var (option, path) in outputs)
            if (path != null && OutputFile.Check(path) is string why) return $"{option} {path} cannot be written: {why}";
        return null;
    }

    /// <summary>As fast as it runs, with the host's fixed frame time (or the recorded ones). True when a replay ran out.</summary>
    private bool RunHeadless(FrameHost host, FrameStats stats)
    {
        long limit = options.Frames ?? long.MaxValue;
        for (long n = 0; n < limit && !host.Runtime.QuitRequested && !interrupted; n++)
        {
            stats.Begin();
            if (!host.Step()) return true;
            stats.End();
        }
        return false;
    }

    /// <summary>Frames at the game's frame rate until the window closes, the game quits or the frame limit is reached.</summary>
    private bool RunWindow(GameWindow window, FrameHost host, RaylibRenderer renderer, FrameStats stats)
    {
        var runtime = host.Runtime;
        long limit = options.Frames ?? long.MaxValue;
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        for (long n = 0; n < limit && !runtime.QuitRequested && !interrupted && !window.CloseRequested; n++)
        {
            window.BeginFrame(runtime.Time.TargetFrameRate);
            windowMemory?.Update();
            // A replay keeps the recorded screen (and is shown scaled); a live game draws at the window's size.
            if (host.Replay == null) runtime.ScreenSize = window.Area.Size;
            renderer.Resize(runtime.ScreenSize);
            var area = window.Area;
            renderer.WindowArea = new Raylib_cs.Rectangle(area.X, area.Y, area.Width, area.Height);

            long now = Stopwatch.GetTimestamp();
            double elapsed = first ? 1.0 / (window.FrameRate > 0 ? window.FrameRate : GameWindow.DefaultFrameRate) : (now - last) / (double)Stopwatch.Frequency;
            last = now;
            first = false;

            stats.Begin();
            if (!host.RunFrame(elapsed)) return true;
            window.Present(renderer);
            stats.End(window.LastPresentTicks);
            window.WaitForNextFrame();
        }
        return false;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The first Ctrl+C ends the run cleanly (stats, recording); a second one is not held back.
        if (interrupted) return;
        e.Cancel = true;
        interrupted = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // As Ctrl+C: the first ends the run at the end of its frame, a second one at once.
        if (interrupted) return;
        context.Cancel = true;
        interrupted = true;
    }

    /// <summary>One line for the user on the console; the detail, if any, goes to the log file only.</summary>
    private int Fail(string line, Exception? detail = null)
    {
        bool console = log.ToConsole;
        log.ToConsole = false;
        log.Error(detail == null ? line : $"{line}\n{detail}");
        log.ToConsole = console;
        Console.Error.WriteLine(line);
        return 1;
    }
}
