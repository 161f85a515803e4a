/*
 * Spreads seeded UI walks over child processes and adds up what they report. Run reads the
 * arguments and goes one of two ways: Lead starts this program again with --worker for each chunk
 * of seeds, and Work, in such a child, walks its seeds and prints text lines. Those lines are the
 * contract between the two, so both methods must change together. In Lead one thread per child
 * reads them and updates shared tallies under one lock; the totals are read once the threads are
 * joined.
 */
using System.Diagnostics;
using System.Globalization;
using Tiltshot.UiWalk;

namespace Tiltshot.Bench;

/// <summary>
/// Seeded random walks of the real UI, headless (<see cref="UiWalker"/>): one walk per seed, spread
/// over worker processes (the game's screens are single instances, one game per process at a
/// time). Every fault is printed with its seed and the actions before it; the last line is
/// <c>uiwalk seeds=N steps=N violations=N</c> (steps summed over the walks). Exit code 0 when
/// nothing was found, 1 when something was, 2 for bad arguments.
/// </summary>
internal static class UiWalkBench
{
    private const string Usage = "uiwalk [--seeds 1-500] [--steps 5000] [--parallel N]";

    public static int Run(string[] args)
    {
        var seeds = new List<ulong>();
        int steps = 5000;
        int parallel = Math.Max(1, Math.Min(8, Environment.ProcessorCount - 1));
        bool worker = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                // The value is tested in the guard, so a missing or unreadable one ends in default
                // and exit code 2. Repeated --seeds add up, while a repeated --steps or --parallel
                // replaces the earlier value.
                case "--seeds" when next != null && ParseSeeds(next, seeds): i++; break;
                case "--steps" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out steps) && steps > 0: i++; break;
                case "--parallel" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out parallel) && parallel > 0: i++; break;
                case "--worker": worker = true; break;
                default:
                    Console.Error.WriteLine($"uiwalk: cannot read {a}{(next != null ? " " + next : "")}");
                    Console.Error.WriteLine("usage: " + Usage);
                    return 2;
            }
        }
        if (seeds.Count == 0) for (ulong s = 1; s <= 500; s++) seeds.Add(s);
        return worker ? Work(seeds, steps) : Lead(seeds, steps, parallel);
    }

    // One process: the walks one after the other, a line per walk and per fault.
    private static int Work(List<ulong> seeds, int steps)
    {
        foreach (var seed in seeds)
        {
            using var walk = new UiWalker(seed);
            var found = walk.Walk(steps);
            foreach (var v in found) Console.WriteLine("violation " + v.ToString().Replace("\n", "\n|"));
            // For seed 7 with 2 faults this prints "walked 7 2" and then the reached counts, which
            // Lead reads from the fourth field on. It comes after the walk, so one that breaks off
            // is missing from Lead's count.
            Console.WriteLine($"walked {seed} {found.Count} {string.Join(' ', walk.Reached())}");
        }
        // Faults do not show in a worker's exit code: Lead counts them from the lines and takes a
        // nonzero code as a failed worker.
        return 0;
    }

    private static int Lead(List<ulong> seeds, int steps, int parallel)
    {
        var watch = Stopwatch.StartNew();
        // More workers than seeds would leave empty chunks, and a worker refuses an empty --seeds
        // value.
        parallel = Math.Min(parallel, seeds.Count);
        var chunks = new List<ulong>[parallel];
        for (int i = 0; i < parallel; i++) chunks[i] = new List<ulong>();
        // Seeds are dealt in turn: 1 to 7 over 3 workers become 1,4,7 and 2,5 and 3,6.
        for (int i = 0; i < seeds.Count; i++) chunks[i % parallel].Add(seeds[i]);

        var gate = new object();
        int walked = 0, violations = 0, failedWorkers = 0;
        // The first seed, in the order asked, at which each kind of fault showed.
        var firstSeen = new Dictionary<string, ulong>();
        var reached = new long[UiWalker.ReachedNames.Length];
        var threads = new Thread[parallel];
        for (int w = 0; w < parallel; w++)
        {
            // A local per turn of the loop, because the lambda would otherwise read w after the
            // loop has moved on.
            var chunk = chunks[w];
            threads[w] = new Thread(() =>
            {
                var info = new ProcessStartInfo(Environment.ProcessPath!)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                // Started through the dotnet host, the host needs the assembly; the app host does not.
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(UiWalkBench).Assembly.Location);
                info.ArgumentList.Add("uiwalk");
                info.ArgumentList.Add("--worker");
                info.ArgumentList.Add("--steps");
                info.ArgumentList.Add(steps.ToString(CultureInfo.InvariantCulture));
                info.ArgumentList.Add("--seeds");
                info.ArgumentList.Add(string.Join(",", chunk));
                using var p = Process.Start(info)!;
                // Stderr is read in the background while the loop below blocks on stdout; left
                // unread, its full pipe would stall the worker.
                p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) Console.Error.WriteLine(e.Data); };
                p.BeginErrorReadLine();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lock (gate)
                    {
                        if (line.StartsWith("walked ", StringComparison.Ordinal))
                        {
                            walked++;
                            var figures = line.Split(' ');
                            for (int k = 0; k < reached.Length && k + 3 < figures.Length; k++)
                                if (long.TryParse(figures[k + 3], CultureInfo.InvariantCulture, out long n)) reached[k] += n;
                            continue;
                        }
                        // Work marks the further lines of a fault with a leading |, which is taken
                        // off again here; they are not counted as new faults.
                        if (!line.StartsWith("violation ", StringComparison.Ordinal)) { Console.WriteLine(line.TrimStart('|')); continue; }
                        violations++;
                        Console.WriteLine(line["violation ".Length..]);
                        // "seed S, step T, frame F: kind: ..."
                        var parts = line["violation seed ".Length..].Split(", ", 2);
                        // In "violation seed 12, step 40, frame 900: stuck: text", parts[0] is 12
                        // and the kind is what stands between the first two separators, here
                        // stuck. Without a second separator colon2 is -1 and no kind is recorded.
                        int colon = line.IndexOf(": ", StringComparison.Ordinal);
                        int colon2 = colon < 0 ? -1 : line.IndexOf(": ", colon + 2, StringComparison.Ordinal);
                        if (colon2 > colon && ulong.TryParse(parts[0], CultureInfo.InvariantCulture, out ulong s))
                        {
                            string kind = line[(colon + 2)..colon2];
                            // Workers report in no fixed order, so the first seed is chosen by its
                            // position in the list, not by arrival or size: with --seeds 9,3 seed
                            // 9 wins over 3.
                            if (!firstSeen.TryGetValue(kind, out ulong was) || seeds.IndexOf(s) < seeds.IndexOf(was)) firstSeen[kind] = s;
                        }
                    }
                }
                p.WaitForExit();
                if (p.ExitCode != 0) lock (gate) failedWorkers++;
            });
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();

        foreach (var (kind, s) in firstSeen.OrderBy(k => seeds.IndexOf(k.Value)))
            Console.Error.WriteLine($"uiwalk: {kind} first found at seed {s}, the {seeds.IndexOf(s) + 1}. seed walked");
        Console.Error.WriteLine("uiwalk: reached " + string.Join(", ", UiWalker.ReachedNames.Select((n, k) => $"{reached[k]} {n}")));
        Console.Error.WriteLine($"uiwalk: {walked} walks in {watch.Elapsed.TotalSeconds:0.0} s over {parallel} processes");
        if (failedWorkers > 0 || walked != seeds.Count)
        {
            Console.Error.WriteLine($"uiwalk: {seeds.Count - walked} walks did not finish");
            // Each walk that never reported counts as one violation, so 498 of 500 walks add 2 and
            // give exit code 1 even when no fault was printed.
            violations += seeds.Count - walked;
        }
        // The cast comes before the multiplication because the product can pass the int range:
        // 1000000 steps over 5000 walks make 5000000000.
        Console.WriteLine($"uiwalk seeds={seeds.Count} steps={(long)steps * walked} violations={violations}");
        return violations == 0 ? 0 : 1;
    }

    // "1-500", "3", "1,5,9" or "1-10,20".
    private static bool ParseSeeds(string text, List<ulong> into)
    {
        // Parts are added as they are read, so on false the list may already hold some; Run gives
        // up then. Duplicates are kept and walked again. A range holds at most 1000000 seeds, and
        // a <= b is tested first because the unsigned difference would wrap round.
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length == 1 && ulong.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong one)) into.Add(one);
            else if (ends.Length == 2 && ulong.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong a)
                     && ulong.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong b) && a <= b && b - a < 1_000_000)
                for (ulong s = a; s <= b; s++) into.Add(s);
            else return false;
        }
        return true;
    }
}
