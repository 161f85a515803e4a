using System.Globalization;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// Keeps every finished game as a replay of that game alone: the seed it drew from, the stored
/// values it started with, the clocks as it began, and its frames' times and input, as a
/// recording file that <c>--replay</c> plays. Kept are the best ten and the last twenty, in
/// <c>replays/</c> of the data folder (or in memory for a run that keeps nothing), each at most
/// <see cref="MaxGameBytes"/> of frames and all together at most <see cref="MaxTotalBytes"/>.
///
/// A game in play allocates nothing here: its frames go into a buffer made at the first game,
/// and a finished game's file is made and written on a thread of the store's own, which hands
/// its buffer back for the next game.
/// </summary>
public sealed class ReplayStore : IGameReplays, IFrameSystem, IDisposable
{
    public const string FolderName = "replays";
    public const int KeepBest = 10, KeepLast = 20;
    /// <summary>A game's frames, some hours of play: a longer game is not kept.</summary>
    public const int MaxGameBytes = 4 << 20;
    /// <summary>All kept games together; the oldest go first past it.</summary>
    public const long MaxTotalBytes = 64L << 20;

    public const string KindKey = "kind", KindGame = "game";
    public const string GameSeedKey = "game-seed", FromMenuKey = "from-menu", ClockKey = "clock";
    public const string AdsStateKey = "ads-state", CarriedKey = "carried", DailyDateKey = "daily-date";
    public const string ScoreKey = "score", TurnsKey = "turns", HashKey = "game-hash", EndedKey = "ended", SecondsKey = "seconds";
    private const string Extension = ".tiltrec";

    private readonly Runtime runtime;
    private readonly Log log;
    private readonly string? folder;
    private readonly IReadOnlyDictionary<string, string> runValues;
    private readonly string gameName;
    private readonly object gate = new();
    // In memory when there is no folder: name → file, and the order kept.
    private readonly Dictionary<string, byte[]> inMemory = new();

    private GameRecorder? recorder;
    private Game current = new(), handed = new();
    private bool ended;

    private readonly Thread writer;
    private readonly AutoResetEvent wake = new(false);
    private volatile bool stopping, busy;
    private volatile byte[]? spare;
    private byte[]? jobFrames;
    private int jobLength;
    private long jobFrameCount;
    private bool warnedBusy;

    /// <param name="dataDir">The data folder; null keeps the games in memory.</param>
    /// <param name="runValues">What a replay needs of the run beyond the game (the ads service's settings, the opener).</param>
    public ReplayStore(Runtime runtime, string? dataDir, IReadOnlyDictionary<string, string> runValues, string gameName)
    {
        this.runtime = runtime;
        log = runtime.Log;
        folder = dataDir != null ? Path.Combine(dataDir, FolderName) : null;
        this.runValues = runValues;
        this.gameName = gameName;
        runtime.Systems.Add(this);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "replay writer" };
        writer.Start();
    }

    /// <summary>Games kept since the store opened (tests, the soak).</summary>
    public int KeptCount { get; private set; }

    /// <summary>What a game needs to start again, and how it ended: made twice, one for the game in play and one for the writer.</summary>
    private sealed class Game
    {
        public ulong Seed;
        public bool FromMenu;
        public DateOnly? Daily;
        public ClockState Clock;
        public Vector2 Screen;
        public bool Autoplay;
        public readonly List<KeyValuePair<string, long>> Ints = new(256);
        public readonly List<KeyValuePair<string, string>> Texts = new(64);
        public int Score, Turns;
        public ulong Hash;
        public double Seconds;
        public readonly byte[] AdsState = new byte[IGameStartState.MaxBytes];
        public int AdsStateLength;
        public readonly float[] Carried = new float[16];
        public int CarriedCount;
    }

    public void GameStarted(ulong gameSeed, bool fromMenu, DateOnly? dailyDate, ReadOnlySpan<float> carried)
    {
        // The first game makes the buffers, in its start; every later one reuses them.
        if (recorder == null)
        {
            recorder = new GameRecorder(MaxGameBytes);
            spare = new byte[MaxGameBytes];
        }
        var g = current;
        g.Seed = gameSeed;
        g.FromMenu = fromMenu;
        g.Daily = dailyDate;
        g.CarriedCount = Math.Min(carried.Length, g.Carried.Length);
        carried[..g.CarriedCount].CopyTo(g.Carried);
        g.Clock = runtime.FrameStartClock;
        g.Screen = runtime.ScreenSize;
        g.Autoplay = runtime.Launch.Autoplay;
        g.Ints.Clear();
        g.Texts.Clear();
        runtime.Settings.CopyValuesTo(g.Ints, g.Texts);
        g.AdsStateLength = runtime.Services.Get<IAdsService>() is IGameStartState ads ? ads.SaveState(g.AdsState) : 0;
        g.Seconds = 0;
        ended = false;
        recorder.Begin();
    }

    public void GameEnded(int score, int turns, ulong gameHash)
    {
        if (recorder == null || !recorder.Recording) return;
        current.Score = score;
        current.Turns = turns;
        current.Hash = gameHash;
        ended = true;
    }

    void IFrameSystem.EndOfFrame(Runtime rt)
    {
        if (recorder == null || !recorder.Recording) return;
        recorder.WriteFrame(rt);
        current.Seconds += rt.Time.UnscaledDeltaTimeAsDouble;
        if (!ended) return;
        ended = false;
        if (recorder.Full)
        {
            recorder.Stop();
            log.Warning($"A game of {recorder.FrameCount} frames is longer than a replay holds ({MaxGameBytes} bytes); it is not kept.");
            return;
        }
        if (busy || spare == null)
        {
            recorder.Stop();
            if (!warnedBusy) log.Warning("A game ended while the last one was still being kept; it is not kept.");
            warnedBusy = true;
            return;
        }
        jobFrames = recorder.TakeFrames(spare, out jobLength, out jobFrameCount);
        spare = null;
        (current, handed) = (handed, current);
        busy = true;
        wake.Set();
    }

    // ---- the writer -----------------------------------------------------------------------

    private void WriteLoop()
    {
        while (true)
        {
            wake.WaitOne();
            if (busy && jobFrames != null)
            {
                var frames = jobFrames;
                try { Keep(handed, frames, jobLength, jobFrameCount); }
                catch (Exception e) { log.Error($"A finished game could not be kept as a replay: {e.Message}"); }
                jobFrames = null;
                spare = frames;
                busy = false;
            }
            if (stopping) return;
        }
    }

    private void Keep(Game g, byte[] frames, int length, long frameCount)
    {
        var ended = DateTime.UtcNow;
        var launch = new Dictionary<string, string>(runValues)
        {
            [KindKey] = KindGame,
            [GameSeedKey] = g.Seed.ToString(CultureInfo.InvariantCulture),
            [FromMenuKey] = g.FromMenu ? "1" : "0",
            [ClockKey] = WriteClock(g.Clock),
            [ScoreKey] = g.Score.ToString(CultureInfo.InvariantCulture),
            [TurnsKey] = g.Turns.ToString(CultureInfo.InvariantCulture),
            [HashKey] = g.Hash.ToString("x16", CultureInfo.InvariantCulture),
            [EndedKey] = ended.ToString("O", CultureInfo.InvariantCulture),
            [SecondsKey] = g.Seconds.ToString("R", CultureInfo.InvariantCulture),
        };
        if (g.Daily is DateOnly day) launch[DailyDateKey] = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (g.CarriedCount > 0)
        {
            var bits = new string[g.CarriedCount];
            for (int i = 0; i < bits.Length; i++) bits[i] = BitConverter.SingleToInt32Bits(g.Carried[i]).ToString("x8", CultureInfo.InvariantCulture);
            launch[CarriedKey] = string.Join(' ', bits);
        }
        if (g.AdsStateLength > 0) launch[AdsStateKey] = Convert.ToHexString(g.AdsState, 0, g.AdsStateLength);
        var ints = new Dictionary<string, long>(g.Ints.Count);
        foreach (var kv in g.Ints) ints[kv.Key] = kv.Value;
        var texts = new Dictionary<string, string>(g.Texts.Count);
        foreach (var kv in g.Texts) texts[kv.Key] = kv.Value;
        var header = new SessionRecording
        {
            Seed = g.Seed,
            ScreenSize = g.Screen,
            Autoplay = g.Autoplay,
            IntSettings = ints,
            TextSettings = texts,
            LaunchValues = launch,
        };
        byte[] file = GameRecorder.BuildFile(header, frames.AsSpan(0, length), frameCount);
        string name = string.Create(CultureInfo.InvariantCulture, $"game-{ended:yyyyMMdd-HHmmss-fff}-score{g.Score}{Extension}");
        lock (gate)
        {
            if (folder == null)
            {
                inMemory[name] = file;
                Prune(inMemory.Keys.ToList(), n => (long)inMemory[n].Length, n => inMemory.Remove(n), name);
            }
            else
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, name);
                string temp = path + ".part";
                File.WriteAllBytes(temp, file);
                File.Move(temp, path, overwrite: true);
                var names = new List<string>();
                foreach (var f in Directory.EnumerateFiles(folder, "game-*" + Extension)) names.Add(Path.GetFileName(f));
                Prune(names, n => FileLength(Path.Combine(folder, n)), n => TryDelete(Path.Combine(folder, n)), name);
            }
            KeptCount++;
        }
    }

    /// <summary>Keeps the best ten and the last twenty, then, past the total size, lets the oldest go (never the one just kept).</summary>
    internal static void Prune(List<string> names, Func<string, long> size, Action<string> remove, string newest)
    {
        var games = new List<(string name, int score)>();
        foreach (var n in names)
            if (ScoreOf(n) is int s) games.Add((n, s));
        // The names begin with the time the game ended, so their order is the games' order.
        games.Sort((a, b) => string.CompareOrdinal(b.name, a.name));
        var keep = new HashSet<string>();
        for (int i = 0; i < games.Count && i < KeepLast; i++) keep.Add(games[i].name);
        var best = new List<(string name, int score)>(games);
        best.Sort((a, b) => a.score != b.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(b.name, a.name));
        for (int i = 0; i < best.Count && i < KeepBest; i++) keep.Add(best[i].name);
        long total = 0;
        foreach (var g in games)
        {
            if (!keep.Contains(g.name)) remove(g.name);
            else total += size(g.name);
        }
        for (int i = games.Count - 1; i >= 0 && total > MaxTotalBytes; i--)
        {
            var n = games[i].name;
            if (n == newest || !keep.Contains(n)) continue;
            total -= size(n);
            remove(n);
        }
    }

    private static int? ScoreOf(string name)
    {
        int at = name.LastIndexOf("-score", StringComparison.Ordinal);
        if (!name.StartsWith("game-", StringComparison.Ordinal) || at < 0 || !name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(at + 6, name.Length - at - 6 - Extension.Length);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : null;
    }

    private static long FileLength(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (IOException) { return 0; }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"The old replay {path} could not be removed: {e.Message}"); }
    }

    // ---- reading them back ------------------------------------------------------------------

    /// <summary>Waits until the game that ended last is kept (tests, the soak, and the screens that list them).</summary>
    public void Flush()
    {
        while (busy) Thread.Sleep(1);
    }

    public IReadOnlyList<KeptReplay> Kept()
    {
        Flush();
        var list = new List<KeptReplay>();
        lock (gate)
        {
            var names = new List<string>();
            if (folder == null) names.AddRange(inMemory.Keys);
            else if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder, "game-*" + Extension)) names.Add(Path.GetFileName(f));
            names.Sort((a, b) => string.CompareOrdinal(b, a));
            foreach (var n in names)
            {
                var rec = Read(n);
                if (rec != null && Describe(n, rec) is { } kept) list.Add(kept);
            }
        }
        return list;
    }

    public SessionRecording? Load(KeptReplay replay)
    {
        lock (gate) return Read(replay.Name);
    }

    /// <summary>The kept game's file as it is kept (a copy for one in memory), or null.</summary>
    public byte[]? FileOf(KeptReplay replay)
    {
        lock (gate)
        {
            if (folder == null) return inMemory.TryGetValue(replay.Name, out var f) ? f : null;
            try { return File.ReadAllBytes(Path.Combine(folder, replay.Name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    public void Forget()
    {
        Flush();
        lock (gate)
        {
            inMemory.Clear();
            if (folder == null || !Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, "game-*" + Extension)) TryDelete(f);
        }
    }

    // A damaged one is set aside, as the saves are, with a warning.
    private SessionRecording? Read(string name)
    {
        try
        {
            if (folder == null) return inMemory.TryGetValue(name, out var data) ? SessionRecording.Parse(data, name, gameName) : null;
            return SessionRecording.Read(Path.Combine(folder, name), gameName);
        }
        catch (RecordingException e)
        {
            SetAside(name, e.Message);
            return null;
        }
    }

    private void SetAside(string name, string why)
    {
        if (folder == null)
        {
            inMemory.Remove(name);
            log.Warning($"The kept replay {name} cannot be used ({why}); it is dropped.");
            return;
        }
        string path = Path.Combine(folder, name);
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        log.Warning($"The kept replay {path} cannot be used ({why}); it is moved to {aside}.");
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Moving the damaged replay aside failed: {e.Message}"); }
    }

    private static KeptReplay? Describe(string name, SessionRecording rec)
    {
        var v = rec.LaunchValues;
        if (!v.TryGetValue(KindKey, out var kind) || kind != KindGame) return null;
        int score = Int(v, ScoreKey), turns = Int(v, TurnsKey);
        var endedAt = v.TryGetValue(EndedKey, out var e) && DateTime.TryParse(e, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : DateTime.MinValue;
        double seconds = v.TryGetValue(SecondsKey, out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;
        return new KeptReplay(name, score, turns, endedAt, seconds);
    }

    private static int Int(IReadOnlyDictionary<string, string> v, string key) =>
        v.TryGetValue(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    /// <summary>The clocks as text, exactly (each double as its bits).</summary>
    public static string WriteClock(ClockState c) => string.Create(CultureInfo.InvariantCulture,
        $"{BitConverter.DoubleToInt64Bits(c.Time):x16} {BitConverter.DoubleToInt64Bits(c.UnscaledTime):x16} {c.FrameCount} {BitConverter.DoubleToInt64Bits(c.FixedAccumulator):x16} {c.FixedStepCount}");

    public static bool TryReadClock(string? text, out ClockState clock)
    {
        clock = default;
        var p = text?.Split(' ');
        if (p == null || p.Length != 5) return false;
        if (!long.TryParse(p[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long t)
            || !long.TryParse(p[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long u)
            || !long.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out long frames)
            || !long.TryParse(p[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long acc)
            || !long.TryParse(p[4], NumberStyles.None, CultureInfo.InvariantCulture, out long steps)) return false;
        clock = new ClockState(BitConverter.Int64BitsToDouble(t), BitConverter.Int64BitsToDouble(u), frames, BitConverter.Int64BitsToDouble(acc), steps);
        return double.IsFinite(clock.Time) && double.IsFinite(clock.UnscaledTime) && double.IsFinite(clock.FixedAccumulator) && clock.Time >= 0 && clock.UnscaledTime >= 0;
    }

    /// <summary>Lets the writer finish the last game, then stops it.</summary>
    public void Dispose()
    {
        runtime.Systems.Remove(this);
        stopping = true;
        wake.Set();
        writer.Join();
        wake.Dispose();
    }
}
