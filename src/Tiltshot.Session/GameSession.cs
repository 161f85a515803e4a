using System.Globalization;
using System.Runtime.InteropServices;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;

namespace Tiltshot.Session;

/// <summary>
/// The game opened the one way it is opened, by the program, the tests, the benches and the
/// tools alike: the host made from the seed and the stored settings (or a recording's), the
/// launch options, the window's parts when there is a window, the machine's platform, the ads
/// service, scores and play history, the recording or replay, the game's content and its first
/// scene. <see cref="Dispose"/> lets go of all of it, the data folder last.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "tiltshot.log";

    /// <summary>The earlier runs' logs kept beside this run's (tiltshot.1.log is the last run's).</summary>
    public const int KeptLogs = 4;

    /// <summary>The game's version, the system it runs on and the renderer ("headless" without a window).</summary>
    public static string AboutLine(ISessionWindow? window) =>
        $"Tiltshot {GameContent.Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}), .NET {Environment.Version}, renderer {(window == null ? "headless" : window.RendererName)}.";

    private GameSession(FrameHost host, Log log)
    {
        Host = host;
        this.log = log;
    }

    public FrameHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>The data folder; null for a session in memory.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The data folder's lock, held while the game is open; null for a run that keeps nothing there.</summary>
    public DataFolderLock? FolderLock { get; private set; }

    /// <summary>True when this run writes its progress and log into the data folder.</summary>
    public bool KeepsProgress => FolderLock?.Access == DataFolderAccess.Held && Runtime.Settings.IsPersistent;

    /// <summary>The recording being replayed, or null.</summary>
    public SessionRecording? Recording { get; private set; }

    /// <summary>The kept game being replayed (a recording of one game), or null; it says how the game ended against the kept one.</summary>
    public KeptGameReplay? KeptGame { get; private set; }

    /// <summary>Where this run keeps its finished games; null for a replay.</summary>
    public ReplayStore? Replays { get; private set; }

    /// <summary>Where shared pictures go (see <see cref="DesktopPlatform.CacheFolderFor"/>); empty for a session in memory.</summary>
    public string CacheDir { get; private set; } = "";

    /// <summary>The window's drawing and sound as the session opened them; null headless (and sound null without a device).</summary>
    public IFrameRenderer? Renderer { get; private set; }
    public IAudioBackend? Audio { get; private set; }

    private readonly Log log;
    private bool openedLog;
    // The folder of a run that keeps nothing, removed at its end.
    private string? runFolder;

    /// <summary>
    /// Opens the game, ready for its first frame. Throws <see cref="RecordingException"/> with
    /// one line for the user when the replay cannot be read or the recording cannot be written.
    /// </summary>
    /// <remarks>
    /// Only one process writes a data folder: the one that holds its lock writes the settings
    /// and the log there. A replay, the built-in player without a data folder and a second
    /// process on a folder in use start from the stored settings (a replay from the recorded
    /// ones), keep them in memory and write nothing into the folder.
    /// </remarks>
    public static GameSession Open(SessionOptions options)
    {
        var log = options.Log ?? new Log();
        // The first line of the console and of the log file: what a bug report needs first.
        string about = AboutLine(options.Window);
        log.Info(about);
        SessionRecording? recording = options.Replay != null ? SessionRecording.Read(options.Replay, GameContent.Name) : null;
        ulong seed = recording?.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64();
        if (recording != null && options.Seed != null && options.Seed != recording.Seed)
            log.Warning($"--seed {options.Seed} is ignored: the replay uses the recorded seed {recording.Seed}.");
        bool autoplay = recording?.Autoplay ?? options.Autoplay;
        var (today, playsDaily) = DailyDay(options, recording, log);
        var (adsFill, adsLatency) = AdsSettings(options, recording, log);
        int firstScene = recording != null ? RecordedScene(recording) : options.FirstScene;
        KeptGameReplay? keptGame = null;
        ClockState gameClock = default;
        ulong? gameSeed = recording == null ? options.GameSeed : null;
        if (recording != null && KeptGameReplay.IsGame(recording))
        {
            if (!KeptGameReplay.TryRead(recording, out ulong g, out gameClock, out keptGame, out string? why))
                throw new RecordingException($"{options.Replay} is a kept game that cannot be replayed: {why}.");
            gameSeed = g;
        }

        var folders = new Folders { About = about };
        StoredSettings settings;
        try { settings = OpenSettings(options, recording, autoplay, log, folders); }
        catch
        {
            folders.Close(log);
            throw;
        }
        if (options.TutorialSeen) settings.SetInt(TutorialShownKey, 1);

        var host = new FrameHost(seed, options.FrameSeconds, settings: settings, log: log);
        var session = new GameSession(host, log)
        {
            DataDir = folders.DataDir,
            FolderLock = folders.Lock,
            openedLog = folders.OpenedLog,
            runFolder = folders.RunFolder,
            Recording = recording,
            KeptGame = keptGame,
        };
        try
        {
            var runtime = host.Runtime;
            var window = options.Window;
            runtime.Launch = new LaunchOptions
            {
                Autoplay = autoplay,
                Headless = window == null,
                Replaying = recording != null,
                Today = today,
                PlaysDaily = playsDaily,
                GameSeed = gameSeed,
            };
            log.Info($"Tiltshot starting: seed {seed}, data folder {folders.DataDir ?? "none (in memory)"}{(window == null ? ", headless" : "")}{(recording != null ? $", replaying {options.Replay} ({recording.FrameCount} frames)" : "")}.");
            if (recording != null)
                log.Info(keptGame != null
                    ? $"{options.Replay} is a kept game: score {keptGame.KeptScore}, {keptGame.KeptTurns} turns, {recording.FrameCount} frames."
                    : $"{options.Replay} is a whole-run recording.");

            // Headless, the draw list is still built every frame: its cost and its allocations show in the stats.
            runtime.BuildsDrawList = window == null;
            if (recording != null) runtime.ScreenSize = recording.ScreenSize;
            else if (options.ScreenSize is { } size) runtime.ScreenSize = size;
            else if (window != null) runtime.ScreenSize = window.Size;
            if (window != null) session.PutInWindow(window);

            session.InstallPlatform(options, folders, recording);
            session.InstallServices(options, adsFill, adsLatency, recording);

            if (recording != null) host.StartReplay(recording);
            if (options.Record != null) StartRecording(host, options.Record, autoplay, adsFill, adsLatency, firstScene, today, playsDaily);
            if (keptGame != null)
            {
                // The game's clocks before its scene is made, so nothing made reads another time.
                runtime.SetClock(gameClock);
                keptGame.Install(runtime);
            }
            else if (recording == null) session.KeepReplays(adsFill, adsLatency, today, playsDaily);
            LoadContent(runtime, firstScene, options.BeforeFirstScene, log);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>The data folder a run keeps its files in: the one given, else the per-user one; null (and why) when there is no home folder to hold it.</summary>
    public static string? DataFolderOf(string? dataDir, out string? whyNone)
    {
        whyNone = null;
        string? folder = dataDir ?? DataFolders.DefaultDataFolder(GameContent.Name, out whyNone);
        return folder == null ? null : Path.GetFullPath(folder);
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
        RemoveFolder(runFolder, log);
        runFolder = null;
        (Renderer as IDisposable)?.Dispose();
        Renderer = null;
        (Audio as IDisposable)?.Dispose();
        Audio = null;
        if (openedLog) log.CloseFile();
        openedLog = false;
        // Last: the settings are closed before another process may take the folder.
        FolderLock?.Dispose();
    }

    // ---- the steps of opening ---------------------------------------------------------------

    private const string TutorialShownKey = "TUTORIALSHOWN";
    private const string AdsFillKey = "ads-fill", AdsLatencyKey = "ads-latency", OpenerKey = "opener", SceneKey = "scene";
    private const string DayKey = "day", DailyKey = "daily";

    /// <summary>What the settings step takes hold of, let go of if a later step fails.</summary>
    private sealed class Folders
    {
        public string? DataDir;
        // Null: the data folder is the machine's; else the folder of a run that keeps nothing.
        public string? RunFolder;
        public string? DataDirOption;
        public DataFolderLock? Lock;
        public bool OpenedLog;
        public string About = "";

        public void Close(Log log)
        {
            if (OpenedLog) log.CloseFile();
            Lock?.Dispose();
            RemoveFolder(RunFolder, log);
        }
    }

    private static StoredSettings OpenSettings(SessionOptions options, SessionRecording? recording, bool autoplay, Log log, Folders folders)
    {
        if (options.InMemory || options.Settings != null)
            return recording?.CreateSettings() ?? options.Settings ?? StoredSettings.InMemory(log);

        folders.DataDirOption = options.DataDir;
        string? homeData = DataFolderOf(options.DataDir, out string? noHome);
        // No home folder to keep the data in: a fresh folder of the run's own, never the working folder.
        string dataDir = homeData ?? DesktopPlatform.MakeRunFolder("tiltshot-", log);
        folders.DataDir = dataDir;
        if (homeData == null) folders.RunFolder = dataDir;

        if (recording != null) return recording.CreateSettings();
        if (homeData == null)
        {
            log.Warning($"There is no usable home folder ({noHome}): this run keeps nothing, and its files go to {dataDir}, removed at its end (give --data-dir to keep progress).");
            return StoredSettings.InMemory(log);
        }
        if (autoplay && options.DataDir == null)
        {
            // The built-in player's scores and coins are not the player's.
            log.Info($"The built-in player starts from the settings in {dataDir} and keeps its own in memory (give --data-dir to keep them).");
            return StoredSettings.ReadOnly(dataDir, log);
        }
        var folderLock = DataFolderLock.Take(dataDir, GameContent.Name);
        folders.Lock = folderLock;
        if (folderLock.Access == DataFolderAccess.HeldElsewhere)
        {
            log.Warning($"Another Tiltshot is using the data folder {dataDir}: this one plays from the stored progress in memory and keeps nothing.");
            return StoredSettings.ReadOnly(dataDir, log);
        }
        // Say why (a planted link, an unwritable folder, a full disk) before what follows fails for the same reason.
        if (folderLock.Access == DataFolderAccess.Unavailable)
            log.Warning($"The data folder's lock {Path.Combine(dataDir, DataFolderLock.FileNameFor(GameContent.Name))} cannot be taken ({folderLock.Why}).");
        // Only the folder's one writer moves the earlier logs on: a copy that could not take the
        // lock has returned above, and one that holds no lock (it could not be taken) adds to them.
        log.OpenFile(Path.Combine(dataDir, LogFileName), folderLock.Access == DataFolderAccess.Held ? KeptLogs : 0, folders.About);
        folders.OpenedLog = true;
        return StoredSettings.Open(dataDir, log);
    }

    private void PutInWindow(ISessionWindow window)
    {
        var runtime = Runtime;
        Renderer = window.OpenRenderer(runtime.ScreenSize, log);
        runtime.Renderer = Renderer;
        Audio = window.OpenAudio(log);
        runtime.Audio.Backend = Audio;
        Audio?.SetMasterVolume(runtime.Audio.MasterVolume);
        runtime.InputSource = window.OpenInput(log);
    }

    private void InstallPlatform(SessionOptions options, Folders folders, SessionRecording? recording)
    {
        IPlatform platform;
        if (folders.DataDir is not string dataDir) platform = options.Platform?.Invoke(Runtime) ?? new NullPlatform();
        else
        {
            bool keepsNothing = !Runtime.Settings.IsPersistent;
            if (folders.RunFolder != null) CacheDir = Path.Combine(dataDir, "cache");
            else
            {
                CacheDir = DesktopPlatform.CacheFolderFor(folders.DataDirOption, dataDir, keepsNothing, log);
                if (keepsNothing) runFolder = CacheDir;
            }
            platform = options.Platform?.Invoke(Runtime) ?? new DesktopPlatform(dataDir, CacheDir, options.Window, log);
        }
        // A replay shows and counts the session again but acts on nothing outside the run; it
        // answers an address or a folder as the recorded machine's opener did, so the alert
        // that says nothing could open it comes exactly where it came in the session.
        Runtime.Services.Install<IPlatform>(recording != null
            ? new ReplayPlatform(platform, log, opens: recording.LaunchValues.TryGetValue(OpenerKey, out var o) && o == "1")
            : platform);
    }

    private void InstallServices(SessionOptions options, float adsFill, float adsLatency, SessionRecording? recording)
    {
        var runtime = Runtime;
        var settings = runtime.Settings;
        if (options.Ads != null) runtime.Services.Install<IAdsService>(options.Ads(runtime));
        else LocalAdsService.Install(runtime, adsFill, adsLatency, GameContent.Name, GameLinks.MoreGames);
        runtime.Services.Install<ISystemAlert>(new LocalAlert(runtime));
        runtime.Services.Install<IDisplaySettings>(options.Window?.Display ?? new HeadlessDisplay());
        runtime.Services.Install<IShareSheet>(new LocalShareSheet(runtime));
        // Scores are kept where the settings are; a run that keeps nothing keeps them in memory.
        string? keptIn = settings.IsPersistent ? DataDir : null;
        runtime.Services.Install<IGameServices>(options.GameServices != null ? options.GameServices(runtime) : new LocalGameServices(runtime, keptIn));
        // The finished games are read where the settings come from and kept where they are kept.
        var history = PlayHistory.Open(recording != null ? null : DataDir, log, keep: settings.IsPersistent);
        runtime.Services.Install<IPlayHistory>(history);
        // A finished game's count is kept only after the game itself, so a kill between the two never leaves it counted but missing.
        if (settings.IsPersistent && history.KeepsGames) settings.WritesWaitWhile = () => history.HasUnkept;
        ScoreHandler.CountKeptGames(settings, history, log);
    }

    // Every finished game is kept where the settings are kept, or in memory for a run that keeps nothing.
    private void KeepReplays(float adsFill, float adsLatency, DateOnly today, bool playsDaily)
    {
        var values = new Dictionary<string, string>
        {
            [AdsFillKey] = adsFill.ToString("R", CultureInfo.InvariantCulture),
            [AdsLatencyKey] = adsLatency.ToString("R", CultureInfo.InvariantCulture),
            [OpenerKey] = DesktopPlatform.HasOpener() ? "1" : "0",
            [SceneKey] = GameContent.GameSceneIndex.ToString(CultureInfo.InvariantCulture),
            // A daily game's rows come from its day: its replay plays that day's board.
            [DayKey] = DailyBoard.Text(today),
        };
        if (playsDaily) values[DailyKey] = "1";
        Replays = new ReplayStore(Runtime, KeepsProgress ? DataDir : null, values, GameContent.Name);
        Runtime.Services.Install<IGameReplays>(Replays);
    }

    private static void StartRecording(FrameHost host, string path, bool autoplay, float adsFill, float adsLatency, int firstScene, DateOnly today, bool playsDaily)
    {
        var launch = new Dictionary<string, string>
        {
            [AdsFillKey] = adsFill.ToString("R", CultureInfo.InvariantCulture),
            [AdsLatencyKey] = adsLatency.ToString("R", CultureInfo.InvariantCulture),
            [OpenerKey] = DesktopPlatform.HasOpener() ? "1" : "0",
            // The daily rows come from the day: a replay on another day plays the recorded one.
            [DayKey] = DailyBoard.Text(today),
        };
        if (playsDaily) launch[DailyKey] = "1";
        // Only a session that starts further in than the program says where.
        if (firstScene != GameContent.StartSceneIndex) launch[SceneKey] = firstScene.ToString(CultureInfo.InvariantCulture);
        try { host.StartRecording(path, autoplay, launch); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"The recording {path} cannot be written: {e.Message}");
        }
    }

    private static void LoadContent(Runtime runtime, int firstScene, Action<Runtime>? beforeFirstScene, Log log)
    {
        try { GameContent.Register(runtime); }
        catch (Exception e) { log.Error($"Registering the game's content failed: {e}"); }
        beforeFirstScene?.Invoke(runtime);
        if (runtime.Scenes.Contains(firstScene)) runtime.Scenes.Load(firstScene);
        else log.Error($"The game has no scene with build index {firstScene}; the screen stays empty.");
    }

    /// <summary>The local ads service's settings: a replay's recorded ones (the command line's are then ignored, with a warning when they differ).</summary>
    private static (float fill, float latency) AdsSettings(SessionOptions options, SessionRecording? recording, Log log)
    {
        if (recording == null) return (options.AdsFill, options.AdsLatency);
        float fill = Recorded(recording, AdsFillKey, SessionOptions.DefaultAdsFill, 0f, 1f);
        float latency = Recorded(recording, AdsLatencyKey, SessionOptions.DefaultAdsLatency, 0f, 600f);
        if (options.AdsFill != SessionOptions.DefaultAdsFill && options.AdsFill != fill)
            log.Warning($"--ads-fill {options.AdsFill.ToString(CultureInfo.InvariantCulture)} is ignored: the replay uses the recorded {fill.ToString(CultureInfo.InvariantCulture)}.");
        if (options.AdsLatency != SessionOptions.DefaultAdsLatency && options.AdsLatency != latency)
            log.Warning($"--ads-latency {options.AdsLatency.ToString(CultureInfo.InvariantCulture)} is ignored: the replay uses the recorded {latency.ToString(CultureInfo.InvariantCulture)}.");
        return (fill, latency);
    }

    private static float Recorded(SessionRecording recording, string key, float fallback, float min, float max) =>
        recording.LaunchValues.TryGetValue(key, out var text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= max ? v : fallback;

    /// <summary>The run's daily day, read from the clock once: a replay's recorded one, else the one given, else today's date in UTC.</summary>
    private static (DateOnly day, bool playsDaily) DailyDay(SessionOptions options, SessionRecording? recording, Log log)
    {
        var clock = DateOnly.FromDateTime(DateTime.UtcNow);
        if (recording == null) return (options.Daily ?? clock, options.Daily != null);
        bool plays = recording.LaunchValues.TryGetValue(DailyKey, out var d) && d == "1";
        // An older recording says no day: it played no daily game, so any day replays it.
        if (!recording.LaunchValues.TryGetValue(DayKey, out var text) || !DailyBoard.TryParse(text, out var day)) return (options.Daily ?? clock, plays);
        if (options.Daily != null && options.Daily != day)
            log.Warning($"--daily {DailyBoard.Text(options.Daily.Value)} is ignored: the replay uses the recorded day {text}.");
        return (day, plays);
    }

    // A recording that does not say starts where the program starts.
    private static int RecordedScene(SessionRecording recording) =>
        recording.LaunchValues.TryGetValue(SceneKey, out var text)
        && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int scene) ? scene : GameContent.StartSceneIndex;

    private static void RemoveFolder(string? folder, Log log)
    {
        if (folder == null || !Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The run's temporary folder {folder} could not be removed: {e.Message}");
        }
    }
}
