using System.Diagnostics;
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.Desktop;

/// <summary>
/// One run of the program: the data folder and log, the runtime with the game's content, the
/// window (or none, headless), recording or replaying, and what is written at the end (capture,
/// stats). The frame loop is the engine's; this only feeds it time and input and shows the result.
/// </summary>
internal sealed class GameRun(ProgramOptions options)
{
    /// <summary>Real seconds a headless frame is said to take.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    private volatile bool interrupted;

    public int Run()
    {
        GameWindow? window = null;
        Runtime? runtime = null;
        SessionRecorder? recorder = null;
        RaylibAudio? audio = null;
        RaylibRenderer? renderer = null;
        try
        {
            if (options.Headless && options.Capture != null)
                return Fail("--capture needs the window: a headless run draws nothing.");

            // Before anything is printed, so a missing display is the one line the user sees.
            if (!options.Headless)
            {
                window = GameWindow.Open(out string? why);
                if (window == null)
                {
                    Console.Error.WriteLine(why);
                    return 2;
                }
            }

            string dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.DefaultDataFolder());
            Log.OpenFile(Path.Combine(dataDir, "tiltshot.log"));

            SessionRecording? recording = null;
            if (options.Replay != null)
            {
                try { recording = SessionRecording.Read(options.Replay); }
                catch (RecordingException e) { return Fail(e.Message); }
            }

            ulong seed = recording?.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64();
            if (recording != null && options.Seed != null && options.Seed != recording.Seed)
                Log.Warning($"--seed {options.Seed} is ignored: the replay uses the recorded seed {recording.Seed}.");
            bool autoplay = recording?.Autoplay ?? options.Autoplay;

            // A replay starts from the recorded settings and never touches the player's own.
            var settings = recording != null ? recording.CreateSettings() : StoredSettings.Open(dataDir);
            runtime = new Runtime(seed, settings)
            {
                Launch = new LaunchOptions { Autoplay = autoplay, Headless = options.Headless, Replaying = recording != null },
            };
            Log.Info($"Tiltshot starting: seed {seed}, data folder {dataDir}{(options.Headless ? ", headless" : "")}{(recording != null ? $", replaying {options.Replay} ({recording.FrameCount} frames)" : "")}.");

            if (recording != null) runtime.ScreenSize = recording.ScreenSize;
            else if (window != null) runtime.ScreenSize = window.Area.Size;

            if (window != null)
            {
                renderer = new RaylibRenderer(window.FontPath, runtime.ScreenSize);
                runtime.Renderer = renderer;
                audio = RaylibAudio.TryOpen();
                runtime.Audio.Backend = audio;
                audio?.SetMasterVolume(runtime.Audio.MasterVolume);
                runtime.InputSource = new MouseKeyboardInput(window);
            }
            runtime.Platform = new DesktopPlatform(dataDir, renderer);

            SessionReplay? replay = recording != null ? new SessionReplay(runtime, recording) : null;
            if (options.Record != null)
            {
                try { recorder = new SessionRecorder(runtime, options.Record, autoplay); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Fail($"The recording {options.Record} cannot be written: {e.Message}");
                }
            }

            try { GameContent.Register(runtime); }
            catch (Exception e) { Log.Error($"Registering the game's content failed: {e}"); }
            if (runtime.Scenes.Contains(0)) runtime.Scenes.Load(0);
            else Log.Error("The game has no scene with build index 0; the screen stays empty.");

            Console.CancelKeyPress += OnCancel;
            var stats = new FrameStats();
            bool replayEnded = window == null ? RunHeadless(runtime, replay, recorder, stats) : RunWindow(window, renderer!, runtime, replay, recorder, stats);
            Console.CancelKeyPress -= OnCancel;
            if (replayEnded) Log.Info($"The replay ended after {replay!.FramesPlayed} frames.");

            string hash = StateHash.ComputeText(runtime);
            Log.Info($"Stopped after {stats.Count} frames ({runtime.Time.TimeAsDouble:0.00} s of game time); state {hash}.");

            int code = 0;
            recorder?.Dispose();
            if (recorder != null) Log.Info($"Recorded {recorder.Frames} frames to {recorder.Path}.");
            recorder = null;
            if (options.Capture != null)
            {
                var image = renderer!.CaptureScreen();
                if (image == null) code = Fail("Nothing was drawn, so there is no frame to capture.");
                else if (!PngEncoder.WriteFile(image, options.Capture)) code = 1;
                else Log.Info($"Captured the last frame ({image.Width} × {image.Height}) to {options.Capture}.");
            }
            if (options.Stats != null && !stats.Write(options.Stats, runtime, options.Headless, hash)) code = 1;
            return code;
        }
        catch (Exception e)
        {
            return Fail($"Tiltshot stopped after a fault: {e.Message}", e);
        }
        finally
        {
            recorder?.Dispose();
            runtime?.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            window?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>As fast as it runs, with a fixed frame time (or the recorded ones). True when a replay ran out.</summary>
    private bool RunHeadless(Runtime runtime, SessionReplay? replay, SessionRecorder? recorder, FrameStats stats)
    {
        long limit = options.Frames ?? long.MaxValue;
        for (long n = 0; n < limit && !runtime.QuitRequested && !interrupted; n++)
        {
            double elapsed = HeadlessFrameSeconds;
            if (replay != null && !replay.BeginFrame(out elapsed)) return true;
            stats.Begin();
            if (recorder != null) recorder.RunFrame(elapsed);
            else runtime.RunFrame(elapsed);
            stats.End(runtime);
        }
        return false;
    }

    /// <summary>Frames at the game's frame rate until the window closes, the game quits or the frame limit is reached.</summary>
    private bool RunWindow(GameWindow window, RaylibRenderer renderer, Runtime runtime, SessionReplay? replay, SessionRecorder? recorder, FrameStats stats)
    {
        long limit = options.Frames ?? long.MaxValue;
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        for (long n = 0; n < limit && !runtime.QuitRequested && !interrupted && !window.CloseRequested; n++)
        {
            window.BeginFrame(runtime.Time.TargetFrameRate);
            // A replay keeps the recorded screen (and is shown scaled); a live game draws at the window's size.
            if (replay == null) runtime.ScreenSize = window.Area.Size;
            renderer.Resize(runtime.ScreenSize);

            long now = Stopwatch.GetTimestamp();
            double elapsed = first ? 1.0 / window.FrameRate : (now - last) / (double)Stopwatch.Frequency;
            last = now;
            first = false;
            if (replay != null && !replay.BeginFrame(out elapsed)) return true;

            stats.Begin();
            if (recorder != null) recorder.RunFrame(elapsed);
            else runtime.RunFrame(elapsed);
            stats.End(runtime);

            window.Present(renderer);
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

    /// <summary>One line for the user on the console; the detail, if any, goes to the log file only.</summary>
    private static int Fail(string line, Exception? detail = null)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Error(detail == null ? line : $"{line}\n{detail}");
        Log.ToConsole = console;
        Console.Error.WriteLine(line);
        return 1;
    }
}
