/*
 * Plays one seeded run of the program in a child process and judges it by what it leaves in its
 * data folder. Execute is the entry point: it waits for the process, then goes through stderr, the
 * log, the stats, the stored settings and the kept replays, each step filling in properties of the
 * same object. The order matters, since the settings are compared with scores the stats step has
 * just read. Clean sums up the findings and means something only after Execute has returned.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Tiltshot.Bench;

/// <summary>One autoplayed run of the program on its own data folder, and what it left behind.</summary>
internal sealed class SoakRun
{
    public required ulong Seed { get; init; }
    public required string DataDir { get; init; }

    public bool Hung { get; private set; }
    public int ExitCode { get; private set; }
    public double Seconds { get; private set; }
    /// <summary>Error lines in the log, unhandled exceptions, a failing exit, missing stats.</summary>
    public List<string> Faults { get; } = new();
    public long Warnings { get; private set; }
    public long Games { get; private set; }
    public long Turns { get; private set; }
    public long EscapedBalls { get; private set; }
    public double LongestTurnSeconds { get; private set; }
    /// <summary>Game seconds the built-in player went without firing, the longest stretch.</summary>
    public double LongestIdleSeconds { get; private set; }
    public long MaxBouncers { get; private set; }
    public long MaxScore { get; private set; }
    public long ScoreSum { get; private set; }
    /// <summary>Null when consistent; otherwise what differs.</summary>
    public string? SettingsMismatch { get; private set; }

    /// <summary>Kept games replayed, and those that did not end as kept (names).</summary>
    public int ReplaysChecked { get; private set; }
    public List<string> ReplaysDiffering { get; } = new();

    /// <summary>
    /// Warnings have no say here. Hung needs its own term because Execute adds no exit code fault
    /// for a killed run.
    /// </summary>
    public bool Clean => !Hung && Faults.Count == 0 && EscapedBalls == 0 && SettingsMismatch == null && ReplaysDiffering.Count == 0;

    private string StatsFile => Path.Combine(DataDir, "soak-stats.json");
    private string LogFile => Path.Combine(DataDir, "tiltshot.log");

    /// <summary>Runs the program to its frame count, killing it (a hung run) past the budget.</summary>
    public void Execute(ProgramUnderTest program, long frames, TimeSpan budget)
    {
        Directory.CreateDirectory(DataDir);
        var watch = Stopwatch.StartNew();
        using var p = program.Start(Seed, frames, DataDir, StatsFile);
        var stderr = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // The output is thrown away but must still be read: a redirected pipe that nobody empties
        // fills up and blocks the child, which would then look hung.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(budget))
        {
            Hung = true;
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        // The overload with a time limit can return before the last stderr lines are delivered;
        // only this one waits for the end of the streams, so err below is complete.
        p.WaitForExit(); // the output readers finish
        Seconds = watch.Elapsed.TotalSeconds;
        // A killed process reports a code that comes from the kill, so a hung run gets -1 and no
        // exit code fault.
        ExitCode = Hung ? -1 : p.ExitCode;

        string err;
        lock (stderr) err = stderr.ToString();
        if (err.Contains("Unhandled exception", StringComparison.Ordinal)) Faults.Add("unhandled exception: " + FirstLine(err, "Unhandled exception"));
        if (!Hung && ExitCode != 0) Faults.Add($"exit code {ExitCode}");
        ReadLog();
        // A run killed midway may have left its stats, settings and replays half written, and
        // checking them would report faults that only come from the kill.
        if (!Hung) ReadStats();
        if (!Hung) CheckSettings();
        if (!Hung) CheckReplays(program, budget);
    }

    // Every game the run finished was kept: each replayed on its own must end as it did.
    private void CheckReplays(ProgramUnderTest program, TimeSpan budget)
    {
        string folder = Path.Combine(DataDir, "replays");
        if (!Directory.Exists(folder)) return;
        string checkDir = Path.Combine(DataDir, "replay-check");
        Directory.CreateDirectory(checkDir);
        foreach (var file in Directory.GetFiles(folder, "game-*.tiltrec"))
        {
            string stats = Path.Combine(checkDir, Path.GetFileNameWithoutExtension(file) + ".json");
            using var p = program.StartReplay(file, checkDir, stats);
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The budget starts anew for each replay, so 10 kept games may take up to 10 budgets
            // on top of the run's own.
            if (!p.WaitForExit(budget))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
            ReplaysChecked++;
            // Starts as a mismatch, so a replay that was killed or left no readable stats lands
            // among the differing ones. Only a keptGameMatched of exactly 1 clears it.
            bool matched = false;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(stats));
                matched = doc.RootElement.TryGetProperty("keptGameMatched", out var m) && m.GetDouble() == 1;
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            if (!matched) ReplaysDiffering.Add(Path.GetFileName(file));
        }
    }

    private void ReadLog()
    {
        if (!File.Exists(LogFile))
        {
            Faults.Add("no log file");
            return;
        }
        foreach (var line in File.ReadLines(LogFile))
        {
            if (line.Contains(" [error] ", StringComparison.Ordinal)) Faults.Add("log: " + line);
            else if (line.Contains(" [warning] ", StringComparison.Ordinal)) Warnings++;
        }
    }

    private void ReadStats()
    {
        if (!File.Exists(StatsFile))
        {
            Faults.Add("no stats file");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(StatsFile));
            var root = doc.RootElement;
            // Numbers are read as doubles and cut to whole ones, so 12 and 12.0 both give 12. A
            // missing name gives 0, which is a fault only for the names listed in the loop below.
            long Int(string name) => root.TryGetProperty(name, out var v) ? (long)v.GetDouble() : 0;
            Games = Int("games");
            Turns = Int("turns");
            EscapedBalls = Int("escapedBalls");
            MaxBouncers = Int("maxBouncers");
            MaxScore = Int("maxScore");
            ScoreSum = Int("scoreSum");
            LongestTurnSeconds = root.TryGetProperty("longestTurnSeconds", out var t) ? t.GetDouble() : 0;
            LongestIdleSeconds = root.TryGetProperty("longestIdleSeconds", out var idle) ? idle.GetDouble() : 0;
            foreach (var name in new[] { "games", "maxScore", "scoreSum", "longestTurnSeconds", "longestIdleSeconds" })
                if (!root.TryGetProperty(name, out _)) Faults.Add($"stats without {name}");
        }
        catch (JsonException e)
        {
            // Parsing fails before any figure is assigned, so they keep their initial 0, and
            // CheckSettings then compares against 0.
            Faults.Add($"stats file unreadable: {e.Message}");
        }
    }

    // The stored best is the largest score played, the stored lifetime score the sum of the games' scores.
    private void CheckSettings()
    {
        var values = SettingsFile.ReadInts(Path.Combine(DataDir, "settings.db"), out string? why);
        if (values == null)
        {
            SettingsMismatch = why;
            return;
        }
        // A missing key counts as 0, which agrees with a run that scored nothing. A stored 900
        // against a largest score of 1200 gives "best 900, largest score played 1200".
        long best = values.GetValueOrDefault("HIGHSCORE"), lifetime = values.GetValueOrDefault("LIFETIMESCORE");
        var wrong = new List<string>();
        if (best != MaxScore) wrong.Add($"best {best}, largest score played {MaxScore}");
        if (lifetime != ScoreSum) wrong.Add($"lifetime {lifetime}, scores added up {ScoreSum}");
        SettingsMismatch = wrong.Count == 0 ? null : string.Join("; ", wrong);
    }

    /// <summary>
    /// The text must contain the phrase, as the caller has checked: with i at -1 the second search
    /// would throw. Without a newline after it, the rest of the text is returned; Trim also drops a
    /// carriage return.
    /// </summary>
    private static string FirstLine(string text, string from)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        int end = text.IndexOf('\n', i);
        return (end < 0 ? text[i..] : text[i..end]).Trim();
    }
}
