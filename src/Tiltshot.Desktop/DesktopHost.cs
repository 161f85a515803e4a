using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.Desktop;

/// <summary>
/// The game opened as every run of the program opens it: the engine's headless host made from
/// the seed and the stored settings (or a recording's), the launch options, the recording or
/// replay, the game's content and its first scene. A window run puts the window's input,
/// drawing and sound into the same host before the content comes; a headless run, and a test,
/// go without them.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private DesktopHost(HeadlessHost host, string dataDir, SessionRecording? recording, RaylibRenderer? renderer, RaylibAudio? audio)
    {
        Host = host;
        DataDir = dataDir;
        Recording = recording;
        Renderer = renderer;
        Audio = audio;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataDir { get; }

    /// <summary>The recording being replayed, or null.</summary>
    public SessionRecording? Recording { get; }

    /// <summary>The window's drawing and sound; null headless (and sound null without a device).</summary>
    public RaylibRenderer? Renderer { get; }
    public RaylibAudio? Audio { get; }

    /// <summary>
    /// Opens the game, ready for its first frame. Throws <see cref="RecordingException"/> with one
    /// line for the user when the replay cannot be read or the recording cannot be written.
    /// </summary>
    public static DesktopHost Open(ProgramOptions options, GameWindow? window = null)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.DefaultDataFolder());
        SessionRecording? recording = options.Replay != null ? SessionRecording.Read(options.Replay) : null;

        ulong seed = recording?.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64();
        if (recording != null && options.Seed != null && options.Seed != recording.Seed)
            Log.Warning($"--seed {options.Seed} is ignored: the replay uses the recorded seed {recording.Seed}.");
        bool autoplay = recording?.Autoplay ?? options.Autoplay;

        // A replay starts from the recorded settings and never touches the player's own.
        var settings = recording != null ? recording.CreateSettings() : StoredSettings.Open(dataDir);
        var host = new HeadlessHost(seed, HeadlessHost.DefaultFrameSeconds, settings: settings);
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            var runtime = host.Runtime;
            runtime.Launch = new LaunchOptions { Autoplay = autoplay, Headless = window == null, Replaying = recording != null };
            Log.Info($"Tiltshot starting: seed {seed}, data folder {dataDir}{(window == null ? ", headless" : "")}{(recording != null ? $", replaying {options.Replay} ({recording.FrameCount} frames)" : "")}.");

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

            if (recording != null) host.StartReplay(recording);
            if (options.Record != null)
            {
                try { host.StartRecording(options.Record, autoplay); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new RecordingException($"The recording {options.Record} cannot be written: {e.Message}");
                }
            }

            try { GameContent.Register(runtime); }
            catch (Exception e) { Log.Error($"Registering the game's content failed: {e}"); }
            if (runtime.Scenes.Contains(GameContent.StartSceneIndex)) runtime.Scenes.Load(GameContent.StartSceneIndex);
            else Log.Error("The game has no scene with build index 0; the screen stays empty.");
            return new DesktopHost(host, dataDir, recording, renderer, audio);
        }
        catch
        {
            host.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            throw;
        }
    }

    /// <summary>Writes the recording's end and closes it; the number of frames it holds, or null without one.</summary>
    public long? FinishRecording()
    {
        var recorder = Host.Recorder;
        if (recorder == null) return null;
        recorder.Dispose();
        return recorder.Frames;
    }

    public void Dispose()
    {
        Host.Dispose();
        Renderer?.Dispose();
        Audio?.Dispose();
    }
}
