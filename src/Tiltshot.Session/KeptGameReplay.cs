using System.Globalization;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;

namespace Tiltshot.Session;

/// <summary>
/// A kept game played again on a fresh runtime: the clocks set to where its game began, its game
/// started in its first frame where the original started (after the clicks), and its end noted
/// to be held against the figures kept with it.
/// </summary>
public sealed class KeptGameReplay : IGameReplays, IFrameSystem, IStatsSource
{
    private readonly bool fromMenu;
    private readonly byte[]? adsState;
    private readonly float[] carried;
    private readonly DateOnly? daily;
    private bool started;

    private KeptGameReplay(bool fromMenu, DateOnly? daily, byte[]? adsState, float[] carried, int score, int turns, ulong hash)
    {
        this.daily = daily;
        this.carried = carried;
        this.fromMenu = fromMenu;
        this.adsState = adsState;
        KeptScore = score;
        KeptTurns = turns;
        KeptHash = hash;
    }

    public int KeptScore { get; }
    public int KeptTurns { get; }
    public ulong KeptHash { get; }

    /// <summary>True once the replayed game ended, with its figures.</summary>
    public bool Ended { get; private set; }
    public int Score { get; private set; }
    public int Turns { get; private set; }
    public ulong Hash { get; private set; }

    /// <summary>The replayed game ended as the kept one did.</summary>
    public bool Matches => Ended && Score == KeptScore && Turns == KeptTurns && Hash == KeptHash;

    /// <summary>One line on how the replayed game ended against the kept one.</summary>
    public string Outcome => Matches
        ? $"The kept game replayed to the same end: score {Score}, {Turns} turns, game hash {Hash:x16}."
        : Ended
            ? $"The kept game replayed to another end: score {Score} (kept {KeptScore}), {Turns} turns (kept {KeptTurns}), game hash {Hash:x16} (kept {KeptHash:x16})."
            : $"The kept game did not end in its replay (kept: score {KeptScore}, {KeptTurns} turns).";

    /// <summary>Whether the recording is a kept game's.</summary>
    public static bool IsGame(SessionRecording recording) =>
        recording.LaunchValues.TryGetValue(ReplayStore.KindKey, out var kind) && kind == ReplayStore.KindGame;

    /// <summary>The game's seed and clocks, or why the recording cannot be played as a game.</summary>
    public static bool TryRead(SessionRecording recording, out ulong seed, out ClockState clock, out KeptGameReplay replay, out string? why)
    {
        var v = recording.LaunchValues;
        replay = null!;
        clock = default;
        seed = 0;
        why = null;
        if (!v.TryGetValue(ReplayStore.GameSeedKey, out var s) || !ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out seed)
            || !ReplayStore.TryReadClock(v.GetValueOrDefault(ReplayStore.ClockKey), out clock))
        {
            why = "its game seed or clocks cannot be read";
            return false;
        }
        int score = Int(v, ReplayStore.ScoreKey), turns = Int(v, ReplayStore.TurnsKey);
        ulong hash = v.TryGetValue(ReplayStore.HashKey, out var h) && ulong.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x) ? x : 0;
        byte[]? ads = null;
        if (v.TryGetValue(ReplayStore.AdsStateKey, out var a))
        {
            try { ads = Convert.FromHexString(a); }
            catch (FormatException) { why = "its ads service's state cannot be read"; return false; }
        }
        var carried = new List<float>();
        if (v.TryGetValue(ReplayStore.CarriedKey, out var c))
            foreach (var bits in c.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(bits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int b) || !float.IsFinite(BitConverter.Int32BitsToSingle(b)))
                {
                    why = "what its game took over from the last one cannot be read";
                    return false;
                }
                carried.Add(BitConverter.Int32BitsToSingle(b));
            }
        DateOnly? daily = null;
        if (v.TryGetValue(ReplayStore.DailyDateKey, out var dd))
        {
            if (!DateOnly.TryParseExact(dd, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                why = "its daily game's date cannot be read";
                return false;
            }
            daily = day;
        }
        replay = new KeptGameReplay(v.GetValueOrDefault(ReplayStore.FromMenuKey) == "1", daily, ads, carried.ToArray(), score, turns, hash);
        return true;
    }

    private static int Int(IReadOnlyDictionary<string, string> v, string key) =>
        v.TryGetValue(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    /// <summary>Puts the replay into the runtime: the start comes right after the clicks, as a click on PLAY does.</summary>
    public void Install(Runtime runtime)
    {
        int ui = runtime.Systems.IndexOf(runtime.UI);
        runtime.Systems.Insert(ui + 1, this);
        runtime.Services.Install<IGameReplays>(this);
        runtime.StatsSources.Add(this);
    }

    void IFrameSystem.AfterInput(Runtime runtime)
    {
        if (started) return;
        started = true;
        // The ads service answers as it did in the game: it stands where it stood at the game's start.
        if (adsState != null && runtime.Services.Get<IAdsService>() is IGameStartState ads && !ads.RestoreState(adsState))
            runtime.Log.Warning("The kept game's ads service state is not this service's; its adverts may come otherwise.");
        GameCarry.Restore(carried);
        var menu = fromMenu ? MainMenuGUI.instance : null;
        if (menu != null) menu.pauseMenu = true;
        // As the menu's PLAY or DAILY starts it: the game first, then the menu goes.
        if (daily is DateOnly day) GameManager.instance?.StartDailyGame(day);
        else GameManager.instance?.StartGame();
        if (menu != null) GUICanvas.HideScreen(menu);
    }

    /// <summary>For the stats file: whether the kept game ended, and ended as kept.</summary>
    public void CollectStats(IDictionary<string, double> counters)
    {
        counters["keptGameEnded"] = Ended ? 1 : 0;
        counters["keptGameMatched"] = Matches ? 1 : 0;
    }

    void IGameReplays.GameStarted(ulong gameSeed, bool fromMenu, DateOnly? dailyDate, ReadOnlySpan<float> carried) { }

    void IGameReplays.GameEnded(int score, int turns, ulong gameHash)
    {
        if (Ended) return;
        Ended = true;
        Score = score;
        Turns = turns;
        Hash = gameHash;
    }
}
