using System.Globalization;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;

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
    public const string LogFileName = "tiltshot.log";

    private DesktopHost(HeadlessHost host, string dataDir, DataFolderLock? folderLock, Log log, bool openedLog, SessionRecording? recording, RaylibRenderer? renderer, RaylibAudio? audio)
    {
        this.log = log;
        this.openedLog = openedLog;
        Host = host;
        DataDir = dataDir;
        FolderLock = folderLock;
        Recording = recording;
        Renderer = renderer;
        Audio = audio;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataDir { get; }

    /// <summary>The data folder's lock, held while the game is open; null for a run that keeps nothing there.</summary>
    public DataFolderLock? FolderLock { get; }

    /// <summary>True when this run writes its progress and log into the data folder.</summary>
    public bool KeepsProgress => FolderLock?.Access == DataFolderAccess.Held && Runtime.Settings.IsPersistent;

    /// <summary>The recording being replayed, or null.</summary>
    public SessionRecording? Recording { get; }

    /// <summary>The window's drawing and sound; null headless (and sound null without a device).</summary>
    public RaylibRenderer? Renderer { get; }
    public RaylibAudio? Audio { get; }

    /// <summary>
    /// Opens the game, ready for its first frame, writing to the log given (the program's, which
    /// already holds its startup lines) or a new one. Throws <see cref="RecordingException"/> with
    /// one line for the user when the replay cannot be read or the recording cannot be written.
    /// </summary>
    /// <remarks>
    /// Only one process writes a data folder: the one that holds its lock writes the settings
    /// and the log there. A replay, the built-in player without <c>--data-dir</c> and a second
    /// process on a folder in use start from the stored settings (a replay from the recorded
    /// ones), keep them in memory and write nothing into the folder.
    /// </remarks>
    public static DesktopHost Open(ProgramOptions options, GameWindow? window = null, Log? log = null)
    {
        log ??= new Log();
        string? homeData = DataFolderOf(options, out string? noHome);
        // No home folder to keep the data in: a fresh folder of the run's own, never the working folder.
        string dataDir = homeData ?? DesktopPlatform.MakeRunFolder("tiltshot-", log);
        SessionRecording? recording = options.Replay != null ? SessionRecording.Read(options.Replay, GameContent.Name) : null;

        ulong seed = recording?.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64();
        if (recording != null && options.Seed != null && options.Seed != recording.Seed)
            log.Warning($"--seed {options.Seed} is ignored: the replay uses the recorded seed {recording.Seed}.");
        bool autoplay = recording?.Autoplay ?? options.Autoplay;
        var (adsFill, adsLatency) = AdsSettings(options, recording, log);

        DataFolderLock? folderLock = null;
        bool openedLog = false;
        StoredSettings settings;
        if (recording != null) settings = recording.CreateSettings();
        else if (homeData == null)
        {
            settings = StoredSettings.InMemory(log);
            log.Warning($"There is no usable home folder ({noHome}): this run keeps nothing, and its files go to {dataDir}, removed at its end (give --data-dir to keep progress).");
        }
        else if (autoplay && options.DataDir == null)
        {
            // The built-in player's scores and coins are not the player's.
            settings = StoredSettings.ReadOnly(dataDir, log);
            log.Info($"The built-in player starts from the settings in {dataDir} and keeps its own in memory (give --data-dir to keep them).");
        }
        else
        {
            folderLock = DataFolderLock.Take(dataDir, GameContent.Name);
            if (folderLock.Access == DataFolderAccess.HeldElsewhere)
            {
                settings = StoredSettings.ReadOnly(dataDir, log);
                log.Warning($"Another Tiltshot is using the data folder {dataDir}: this one plays from the stored progress in memory and keeps nothing.");
            }
            else
            {
                // Say why (a planted link, an unwritable folder, a full disk) before what follows fails for the same reason.
                if (folderLock.Access == DataFolderAccess.Unavailable)
                    log.Warning($"The data folder's lock {Path.Combine(dataDir, DataFolderLock.FileNameFor(GameContent.Name))} cannot be taken ({folderLock.Why}).");
                log.OpenFile(Path.Combine(dataDir, LogFileName));
                openedLog = true;
                settings = StoredSettings.Open(dataDir, log);
            }
        }
        var host = new HeadlessHost(seed, HeadlessHost.DefaultFrameSeconds, settings: settings, log: log);
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        string cacheDir = "";
        string? runCacheDir = null;
        try
        {
            var runtime = host.Runtime;
            runtime.Launch = new LaunchOptions { Autoplay = autoplay, Headless = window == null, Replaying = recording != null };
            log.Info($"Tiltshot starting: seed {seed}, data folder {dataDir}{(window == null ? ", headless" : "")}{(recording != null ? $", replaying {options.Replay} ({recording.FrameCount} frames)" : "")}.");

            // Headless, the draw list is still built every frame: its cost and its allocations show in the stats.
            runtime.BuildsDrawList = window == null;
            if (recording != null) runtime.ScreenSize = recording.ScreenSize;
            else if (window != null) runtime.ScreenSize = window.Area.Size;

            if (window != null)
            {
                renderer = new RaylibRenderer(window.FontPath, runtime.ScreenSize, log);
                runtime.Renderer = renderer;
                audio = RaylibAudio.TryOpen(log);
                runtime.Audio.Backend = audio;
                audio?.SetMasterVolume(runtime.Audio.MasterVolume);
                runtime.InputSource = new MouseKeyboardInput(window);
            }
            bool keepsNothing = !settings.IsPersistent;
            if (homeData == null)
            {
                cacheDir = Path.Combine(dataDir, "cache");
                runCacheDir = dataDir;
            }
            else
            {
                cacheDir = DesktopPlatform.CacheFolderFor(options.DataDir, dataDir, keepsNothing, log);
                runCacheDir = keepsNothing ? cacheDir : null;
            }
            var platform = new DesktopPlatform(dataDir, cacheDir, renderer, log);
            // A replay shows and counts the session again but acts on nothing outside the run; it
            // answers an address or a folder as the recorded machine's opener did, so the alert
            // that says nothing could open it comes exactly where it came in the session.
            runtime.Services.Install<IPlatform>(recording != null
                ? new ReplayPlatform(platform, log, opens: recording.LaunchValues.TryGetValue(OpenerKey, out var o) && o == "1")
                : platform);
            LocalAdsService.Install(runtime, adsFill, adsLatency, GameContent.Name, GameLinks.MoreGames);
            runtime.Services.Install<ISystemAlert>(new LocalAlert(runtime));
            runtime.Services.Install<IShareSheet>(new LocalShareSheet(runtime));
            // Scores are kept where the settings are; a run that keeps nothing keeps them in memory.
            runtime.Services.Install<IGameServices>(new LocalGameServices(runtime, settings.IsPersistent ? dataDir : null));
            // The finished games are read where the settings come from and kept where they are kept.
            var history = PlayHistory.Open(recording != null ? null : dataDir, log, keep: settings.IsPersistent);
            runtime.Services.Install<IPlayHistory>(history);
            // A finished game's count is kept only after the game itself, so a kill between the two never leaves it counted but missing.
            if (settings.IsPersistent && history.KeepsGames) settings.WritesWaitWhile = () => history.HasUnkept;
            ScoreHandler.CountKeptGames(settings, history, log);

            if (recording != null) host.StartReplay(recording);
            if (options.Record != null)
            {
                var launch = new Dictionary<string, string>
                {
                    [AdsFillKey] = adsFill.ToString("R", CultureInfo.InvariantCulture),
                    [AdsLatencyKey] = adsLatency.ToString("R", CultureInfo.InvariantCulture),
                    [OpenerKey] = DesktopPlatform.HasOpener() ? "1" : "0",
                };
                try { host.StartRecording(options.Record, autoplay, launch); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new RecordingException($"The recording {options.Record} cannot be written: {e.Message}");
                }
            }

            try { GameContent.Register(runtime); }
            catch (Exception e) { log.Error($"Registering the game's content failed: {e}"); }
            if (runtime.Scenes.Contains(GameContent.StartSceneIndex)) runtime.Scenes.Load(GameContent.StartSceneIndex);
            else log.Error("The game has no scene with build index 0; the screen stays empty.");
            return new DesktopHost(host, dataDir, folderLock, log, openedLog, recording, renderer, audio) { CacheDir = cacheDir, runCacheDir = runCacheDir };
        }
        catch
        {
            RemoveRunCache(runCacheDir, log);
            host.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            if (openedLog) log.CloseFile();
            folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>The data folder the run uses: <c>--data-dir</c>, else the per-user one; null (and why) when there is no home folder to hold it.</summary>
    public static string? DataFolderOf(ProgramOptions options, out string? whyNone)
    {
        whyNone = null;
        string? folder = options.DataDir ?? DataFolders.DefaultDataFolder(GameContent.Name, out whyNone);
        return folder == null ? null : Path.GetFullPath(folder);
    }

    private const string AdsFillKey = "ads-fill", AdsLatencyKey = "ads-latency", OpenerKey = "opener";

    /// <summary>The local ads service's settings: a replay's recorded ones (the command line's are then ignored, with a warning when they differ).</summary>
    private static (float fill, float latency) AdsSettings(ProgramOptions options, SessionRecording? recording, Log log)
    {
        if (recording == null) return (options.AdsFill, options.AdsLatency);
        float fill = Recorded(recording, AdsFillKey, ProgramOptions.DefaultAdsFill, 0f, 1f);
        float latency = Recorded(recording, AdsLatencyKey, ProgramOptions.DefaultAdsLatency, 0f, 600f);
        if (options.AdsFill != ProgramOptions.DefaultAdsFill && options.AdsFill != fill)
            log.Warning($"--ads-fill {options.AdsFill.ToString(CultureInfo.InvariantCulture)} is ignored: the replay uses the recorded {fill.ToString(CultureInfo.InvariantCulture)}.");
        if (options.AdsLatency != ProgramOptions.DefaultAdsLatency && options.AdsLatency != latency)
            log.Warning($"--ads-latency {options.AdsLatency.ToString(CultureInfo.InvariantCulture)} is ignored: the replay uses the recorded {latency.ToString(CultureInfo.InvariantCulture)}.");
        return (fill, latency);
    }

    private static float Recorded(SessionRecording recording, string key, float fallback, float min, float max) =>
        recording.LaunchValues.TryGetValue(key, out var text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= max ? v : fallback;

    /// <summary>Writes the recording's end and closes it; the number of frames it holds, or null without one.</summary>
    public long? FinishRecording()
    {
        var recorder = Host.Recorder;
        if (recorder == null) return null;
        recorder.Dispose();
        return recorder.Frames;
    }

    private readonly Log log;
    private bool openedLog;

    /// <summary>Where shared pictures go (see <see cref="DesktopPlatform.CacheFolderFor"/>).</summary>
    public string CacheDir { get; private init; } = "";
    // The cache of a run that keeps nothing, removed at its end.
    private string? runCacheDir;

    private static void RemoveRunCache(string? folder, Log log)
    {
        if (folder == null || !Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The run's temporary folder {folder} could not be removed: {e.Message}");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        RemoveRunCache(runCacheDir, log);
        runCacheDir = null;
        Renderer?.Dispose();
        Audio?.Dispose();
        if (openedLog) log.CloseFile();
        openedLog = false;
        // Last: the settings are closed before another process may take the folder.
        FolderLock?.Dispose();
    }
}
