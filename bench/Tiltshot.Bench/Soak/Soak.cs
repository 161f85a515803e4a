/*
 * Soak runs the built program as separate headless processes and judges it from outside, by what
 * the runs report and leave on disk. Run parses the arguments into one Options object, finds (and
 * by default builds) the program, then goes one of two ways. Many plays the seeds in parallel,
 * each into its own SoakRun, and adds the results up only after the last has ended. Kill works
 * strictly one process after another, because each check compares the shared folder with what the
 * previous kill left there. Both ways end in a summary line on standard output, with progress and
 * problems on standard error.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tiltshot.Bench;

/// <summary>
/// Soak test of the built program: many headless autoplayed runs, one data folder each, summed
/// up in one line; or, with --kill, runs killed with SIGKILL at random moments on one reused
/// folder, the saves checked after each. Exit code 0 when nothing was found, 1 when something
/// was, 2 for bad arguments.
/// </summary>
internal static class Soak
{
    /// <summary>
    /// Kept by hand: a new option or a changed default has to be entered here as well as in Options
    /// and in the switch of Parse.
    /// </summary>
    private const string Usage =
        "soak [--seeds 1-100] [--frames 54000] [--parallel N] [--budget SECONDS] [--max-turn 120] [--max-idle 300] [--kill N]\n" +
        "     [--daily YYYY-MM-DD] [--program PATH/Tiltshot.dll] [--no-build] [--work DIR] [--keep]";

    /// <summary>
    /// Plain fields rather than properties, because Parse hands several of them straight to
    /// TryParse as out arguments, which a property cannot be. The initial values are the defaults
    /// for options not given.
    /// </summary>
    private sealed class Options
    {
        /// <summary>
        /// Empty here so that Parse can tell whether --seeds was given; it puts in 1 to 100 when
        /// nothing was.
        /// </summary>
        public List<ulong> Seeds = [];
        /// <summary>
        /// Length of each run in Many only; Kill asks for its own frame counts.
        /// </summary>
        public long Frames = 54_000;
        /// <summary>
        /// Leaves one core free and stays between 1 and 6: 4 cores give 3 runs at once, 16 give 6,
        /// and a single core still gives 1.
        /// </summary>
        public int Parallel = Math.Max(1, Math.Min(6, Environment.ProcessorCount - 1));
        /// <summary>
        /// Null means the limit is worked out from Frames: the default 54,000 gives 60 + 13.5 =
        /// 73.5 seconds for a run.
        /// </summary>
        public double? BudgetSeconds;
        public double MaxTurnSeconds = 120;
        // Screens, adverts and shop visits between two volleys take well under a minute.
        public double MaxIdleSeconds = 300;
        /// <summary>
        /// 0 means the ordinary soak; Parse accepts only 1 or more, so any other value selects the
        /// kill test.
        /// </summary>
        public int Kill;
        public string? Program;
        public bool Build = true;
        public string? Work;
        public bool Keep;
        // Every run plays this day's daily games.
        public string? Daily;

        // A run may go as slow as 4000 frames a second on a busy machine, plus start-up.
        public TimeSpan Budget => TimeSpan.FromSeconds(BudgetSeconds ?? 60 + Frames / 4000.0);
    }

    /// <summary>
    /// Exit code 2 also covers a program that could not be found or built, so 1 is left to mean
    /// that the soak itself found something. Arguments are checked first, since Find may start a
    /// whole build.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = Parse(args, out string? bad);
        if (o == null)
        {
            Console.Error.WriteLine($"soak: {bad}");
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }
        var program = ProgramUnderTest.Find(o.Program, o.Build, out string? why);
        if (program == null)
        {
            Console.Error.WriteLine($"soak: {why}");
            return 2;
        }
        program.Daily = o.Daily;
        // The process id in the default name keeps benches running at the same time out of each
        // other's folders.
        string work = Path.GetFullPath(o.Work ?? Path.Combine(Path.GetTempPath(), $"tiltshot-soak-{Environment.ProcessId}"));
        Directory.CreateDirectory(work);
        Console.Error.WriteLine($"soak: {program.Dll}, data folders under {work}");
        return o.Kill > 0 ? Kill(o, program, work) : Many(o, program, work);
    }

    /// <summary>
    /// Fails on any fault, escaped ball, hung run, differing replay, inconsistent settings, or a
    /// turn or idle spell over its limit. Warnings and the bouncer count are reported but do not
    /// affect the verdict.
    /// </summary>
    private static int Many(Options o, ProgramUnderTest program, string work)
    {
        var watch = Stopwatch.StartNew();
        // One slot per seed, written only by the iteration with that index, so the workers need no
        // lock and the results stay in seed order whatever order the runs finish in.
        var runs = new SoakRun[o.Seeds.Count];
        int done = 0;
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = o.Parallel }, i =>
        {
            var run = new SoakRun { Seed = o.Seeds[i], DataDir = Path.Combine(work, $"seed-{o.Seeds[i]}") };
            run.Execute(program, o.Frames, o.Budget);
            runs[i] = run;
            // Deleted as soon as the run is over, so a long soak does not fill the disk; the
            // folder of a run that is not clean stays for inspection.
            if (run.Clean && !o.Keep) TryDelete(run.DataDir);
            // The value returned by Increment is used, not done read again: each worker gets a
            // different number, so each hundredth is announced once.
            int n = Interlocked.Increment(ref done);
            if (n % 100 == 0) Console.Error.WriteLine($"soak: {n} of {runs.Length} runs done");
        });

        long replaysChecked = 0, replaysDiffering = 0;
        long games = 0, turns = 0, faults = 0, escaped = 0, hung = 0, consistent = 0, warnings = 0, maxBouncers = 0, stalled = 0;
        SoakRun? longest = null;
        foreach (var r in runs)
        {
            games += r.Games;
            replaysChecked += r.ReplaysChecked;
            replaysDiffering += r.ReplaysDiffering.Count;
            turns += r.Turns;
            faults += r.Faults.Count;
            escaped += r.EscapedBalls;
            warnings += r.Warnings;
            if (r.Hung) hung++;
            if (r.LongestIdleSeconds > o.MaxIdleSeconds) stalled++;
            // A hung run was cut off, so its settings are not counted as consistent even when no
            // mismatch was noted.
            if (!r.Hung && r.SettingsMismatch == null) consistent++;
            if (r.MaxBouncers > maxBouncers) maxBouncers = r.MaxBouncers;
            // The comparison is strict, so on a tie the earlier seed is named; the null test makes
            // the first run count even with a longest turn of 0.
            if (longest == null || r.LongestTurnSeconds > longest.LongestTurnSeconds) longest = r;
        }
        int shown = 0;
        foreach (var r in runs)
        {
            bool longTurn = r.LongestTurnSeconds > o.MaxTurnSeconds;
            bool idle = r.LongestIdleSeconds > o.MaxIdleSeconds;
            // shown goes up only for runs with a problem, because || stops at the first true
            // operand. With 25 such runs the first 20 are printed and the rest are only in the
            // totals.
            if ((r.Clean && !longTurn && !idle) || shown++ >= 20) continue;
            Console.Error.WriteLine($"  seed {r.Seed} ({r.DataDir}): " + string.Join("; ", Problems(r, longTurn, idle)));
        }

        double longestSeconds = longest?.LongestTurnSeconds ?? 0;
        bool ok = replaysDiffering == 0 && faults == 0 && escaped == 0 && hung == 0 && stalled == 0 && consistent == runs.Length && longestSeconds <= o.MaxTurnSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {runs.Length} runs × {o.Frames} frames, {games} games, {turns} turns, {faults} faults, {escaped} escaped balls, " +
            $"longest turn {longestSeconds:0.0} s (seed {longest?.Seed}), {hung} hung runs, {stalled} stalled players, settings consistent in {consistent} of {runs.Length} runs, " +
            $"at most {maxBouncers} bouncers, {warnings} warnings; {watch.Elapsed.TotalSeconds:0} s, parallel {o.Parallel}: {(ok ? "ok" : "FAILED")}"));
        Console.WriteLine($"replays checked={replaysChecked} differing={replaysDiffering}");
        if (ok && !o.Keep) TryDelete(work);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Turns one run into short phrases for its line, capping faults at 5 and replays at 3 so that
    /// one bad run cannot flood the output. A settings mismatch is left out for a hung run, where
    /// being killed already accounts for it.
    /// </summary>
    private static IEnumerable<string> Problems(SoakRun r, bool longTurn, bool idle)
    {
        if (r.Hung) yield return $"hung (killed after {r.Seconds:0} s)";
        foreach (var f in r.Faults.Take(5)) yield return f;
        if (r.EscapedBalls > 0) yield return $"{r.EscapedBalls} escaped balls";
        if (r.SettingsMismatch != null && !r.Hung) yield return "settings: " + r.SettingsMismatch;
        foreach (var name in r.ReplaysDiffering.Take(3)) yield return $"the kept game {name} replays to another end";
        if (longTurn) yield return $"a turn of {r.LongestTurnSeconds:0.0} s";
        if (idle) yield return $"the player fired nothing for {r.LongestIdleSeconds:0} s";
    }

    /// <summary>SIGKILL at random moments on one folder; after each the database must pass SQLite's check and keep its values.</summary>
    private static int Kill(Options o, ProgramUnderTest program, string work)
    {
        var watch = Stopwatch.StartNew();
        string dir = Path.Combine(work, "kill");
        string db = Path.Combine(dir, "settings.db");
        Directory.CreateDirectory(dir);
        // The fixed seed gives the same sequence of delays each time the bench is started; where
        // in play a kill lands still depends on the machine's speed.
        var random = new Random(12345);
        // The latest value seen for each setting, carried from kill to kill as the mark the next
        // one is measured against.
        var last = new Dictionary<string, long>();
        int integrityOk = 0, keptValues = 0, early = 0, apartAfterKill = 0;
        string board = Path.Combine(dir, "leaderboard.db");
        var problems = new List<string>();
        for (int i = 0; i < o.Kill; i++)
        {
            // Seeds are taken in turn and start over when there are more kills than seeds.
            ulong seed = o.Seeds[i % o.Seeds.Count];
            // From start-up (the database being opened) into the thick of play.
            int delayMs = 200 + random.Next(4800);
            // A frame count no run can reach in the few seconds it has, so the process should
            // still be going when the kill comes.
            using (var p = program.Start(seed, long.MaxValue / 2, dir, statsFile: null))
            {
                // The text is thrown away, but it has to be read: both streams are redirected, and
                // a full pipe would block the program in the middle of a write.
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                if (p.WaitForExit(delayMs))
                {
                    early++;
                    problems.Add($"kill {i + 1}: the run ended by itself (exit {p.ExitCode}) before it was killed");
                }
                else
                {
                    try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    // Kill only asks for the end; the database is opened below, so the process
                    // must really be gone first.
                    p.WaitForExit();
                }
            }

            string check = SettingsFile.IntegrityCheck(db);
            // A missing file passes only while no value has ever been read, as when an early kill
            // comes before the database is made. Once there are values, its absence is a failure.
            if (check == "ok" || (check == "no settings.db" && last.Count == 0)) integrityOk++;
            else problems.Add($"kill {i + 1} after {delayMs} ms: integrity check: {check}");

            // An unreadable file counts as empty, and a missing key as 0, so a high score of 500
            // that can no longer be read is reported as going down from 500 to 0.
            var now = SettingsFile.ReadInts(db, out _) ?? new Dictionary<string, long>();
            bool kept = true;
            foreach (var key in SettingsFile.NeverDown)
            {
                long before = last.GetValueOrDefault(key), after = now.GetValueOrDefault(key);
                if (after >= before) continue;
                kept = false;
                problems.Add($"kill {i + 1} after {delayMs} ms: {key} went down from {before} to {after}");
            }
            if (kept) keptValues++;
            // Lower values are taken over too, so a drop from 500 to 300 is reported once and the
            // next kill is compared with 300. Keys missing from this reading keep their old value.
            foreach (var kv in now) last[kv.Key] = kv.Value;
            // A kill in the moment between keeping a game and keeping its count may leave them
            // apart; the next start must bring them together (checked at the end).
            var (games, scores) = SettingsFile.KeptGames(board);
            // Only counted for the summary; the verdict rests on the agreement after the last
            // start.
            if (games != scores || games != now.GetValueOrDefault("NUMBEROFGAMES")) apartAfterKill++;
            if ((i + 1) % 50 == 0) Console.Error.WriteLine($"kill: {i + 1} of {o.Kill} kills done");
        }

        // One more start, ended cleanly: the game count, the history and the board must agree.
        string counts;
        bool agree;
        using (var p = program.Start(o.Seeds[0], 600, dir, statsFile: null))
        {
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(120_000))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                problems.Add("the last, clean run did not end");
            }
            p.WaitForExit();
            var finalInts = SettingsFile.ReadInts(db, out _) ?? new Dictionary<string, long>();
            var (games, scores) = SettingsFile.KeptGames(board);
            long counted = finalInts.GetValueOrDefault("NUMBEROFGAMES");
            // All three must be equal: 12 counted and 12 in the history with 11 on the board is a
            // disagreement.
            agree = games == scores && games == counted;
            counts = $"{counted} counted, {games} in the history, {scores} on the board";
            if (!agree) problems.Add($"after the last start: the stored counts disagree: {counts}");
            foreach (var kv in finalInts) last[kv.Key] = kv.Value;
        }

        var damaged = Directory.GetFiles(dir, "settings.db.damaged*");
        foreach (var f in damaged) problems.Add($"a database was set aside as damaged: {f}");
        long errors = 0;
        string log = Path.Combine(dir, "tiltshot.log");
        // All errors are counted, but only the first 5 are quoted.
        if (File.Exists(log))
            foreach (var line in File.ReadLines(log))
                if (line.Contains(" [error] ", StringComparison.Ordinal)) { errors++; if (errors <= 5) problems.Add("log: " + line); }

        foreach (var p in problems.Take(20)) Console.Error.WriteLine("  " + p);
        bool ok = integrityOk == o.Kill && keptValues == o.Kill && early == 0 && damaged.Length == 0 && errors == 0 && agree;
        string values = string.Join(", ", SettingsFile.NeverDown.Where(k => k != "TUTORIALSHOWN").Select(k => $"{k} {last.GetValueOrDefault(k)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill: {o.Kill} kills, integrity ok after {integrityOk} of {o.Kill}, no value went down after {keptValues} of {o.Kill}, " +
            $"{damaged.Length} set aside as damaged, {errors} errors in the log, {early} runs ended early; games {counts} after the last start ({(agree ? "agree" : "DISAGREE")}; apart right after {apartAfterKill} kills, until the next start); " +
            $"at the end {values}; {watch.Elapsed.TotalSeconds:0} s: {(ok ? "ok" : "FAILED")}"));
        if (ok && !o.Keep) TryDelete(work);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Best effort: a file still in use or a refused access leaves the folder behind without
    /// changing the result of the soak.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives null and a message at the first bad argument. A failed TryParse has by then set its
    /// field to 0, which does no harm because the half-filled options are dropped.
    /// </summary>
    private static Options? Parse(string[] args, out string? bad)
    {
        var o = new Options();
        bad = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own index past it, so it is not read
            // again as an option. At the end of the line it gives null, which the number and seed
            // parsers reject like any bad value.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--seeds":
                    if (!ParseSeeds(Value(), o.Seeds)) { bad = "--seeds takes A-B or a list A,B,C of whole numbers"; return null; }
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1) { bad = "--frames takes a whole number of at least 1"; return null; }
                    break;
                case "--parallel":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Parallel) || o.Parallel < 1) { bad = "--parallel takes a whole number of at least 1"; return null; }
                    break;
                case "--budget":
                    // Written as !(budget > 0) rather than budget <= 0 so that NaN, which the
                    // parser accepts, is turned away too.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double budget) || !(budget > 0)) { bad = "--budget takes seconds above 0"; return null; }
                    o.BudgetSeconds = budget;
                    break;
                case "--max-idle":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxIdleSeconds) || !(o.MaxIdleSeconds > 0)) { bad = "--max-idle takes seconds above 0"; return null; }
                    break;
                case "--max-turn":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxTurnSeconds) || !(o.MaxTurnSeconds > 0)) { bad = "--max-turn takes seconds above 0"; return null; }
                    break;
                case "--kill":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Kill) || o.Kill < 1) { bad = "--kill takes a whole number of at least 1"; return null; }
                    break;
                case "--program":
                    o.Program = Value();
                    if (o.Program == null) { bad = "--program takes a path"; return null; }
                    break;
                case "--work":
                    o.Work = Value();
                    if (o.Work == null) { bad = "--work takes a folder"; return null; }
                    break;
                case "--no-build":
                    o.Build = false;
                    break;
                case "--daily":
                    o.Daily = Value();
                    if (!Tiltshot.Game.DailyBoard.TryParse(o.Daily, out _)) { bad = "--daily takes a day as YYYY-MM-DD"; return null; }
                    break;
                case "--keep":
                    o.Keep = true;
                    break;
                default:
                    bad = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Seeds.Count == 0)
            for (ulong s = 1; s <= 100; s++) o.Seeds.Add(s);
        return o;
    }

    /// <summary>
    /// Reads single seeds and ranges, mixed if wanted: 1-3,7 adds 1, 2, 3 and 7. Seeds are added as
    /// they are read, so after a false the list may hold part of the text.
    /// </summary>
    private static bool ParseSeeds(string? text, List<ulong> seeds)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var part in text.Split(','))
        {
            // Splits at the first dash only. With NumberStyles.None neither half may hold a sign
            // or a space, so -5 (nothing before the dash) and 1-2-3 are both refused.
            int dash = part.IndexOf('-');
            if (dash < 0)
            {
                if (!ulong.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out ulong one)) return false;
                seeds.Add(one);
                continue;
            }
            // The order of the tests matters: to < from is ruled out before the subtraction, which
            // on unsigned numbers would wrap round to a huge value. The size limit stops a
            // mistyped range from filling memory.
            if (!ulong.TryParse(part[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out ulong from)
                || !ulong.TryParse(part[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out ulong to)
                || to < from || to - from > 10_000_000) return false;
            for (ulong s = from; s <= to; s++) seeds.Add(s);
        }
        return true;
    }
}
