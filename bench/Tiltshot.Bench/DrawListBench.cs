using System.Diagnostics;
using System.Globalization;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Bench;

/// <summary>
/// The cost of building the engine's draw list on the real game scene, headless. Two scenes:
/// the built-in player's game (seed 3, FRAMES frames after the game scene loaded, default 30000, the list built
/// once after every frame), and a volley of N balls fired in one frame, the list built after
/// every frame while at least nine tenths of the volley is in flight. Prints one line per scene:
///
///     drawlist scene=autoplay frames=… build_us_mean=… build_us_p99=… items_mean=… frame_us_mean=… build_over_frame=… alloc_per_build=…
///     drawlist scene=volley balls=N builds=… build_us_mean=… build_us_p99=… items_mean=… alloc_per_build=…
/// </summary>
internal static class DrawListBench
{
    private const int MaxFramesPerVolley = 60_000;

    public static int Run(string[] args)
    {
        int frames = 30_000;
        var counts = new List<int>();
        foreach (var a in args)
        {
            if (a.StartsWith("frames=", StringComparison.Ordinal) && int.TryParse(a[7..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0)
                frames = f;
            else if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0) counts.Add(n);
            else
            {
                Console.Error.WriteLine($"drawlist: '{a}' is neither a ball count nor frames=N");
                return 2;
            }
        }
        if (counts.Count == 0) counts.AddRange([0, 500, 1000]);

        Autoplay(frames / 4, print: false); // the JIT settles
        Autoplay(frames, print: true);
        // Volleys warm up too: code reached only with hundreds of balls in flight is still unoptimised at first.
        Volley(1000, print: false);
        Volley(1000, print: false);
        foreach (int n in counts) Volley(n, print: true);
        return 0;
    }

    private static void Autoplay(int frames, bool print)
    {
        // As the program runs it, services included, from the splash on.
        using var host = GameSession.Open(new SessionOptions { InMemory = true, Seed = 3, Autoplay = true }).Host;
        // The list is built and timed here, apart from the frame.
        host.Runtime.BuildsDrawList = false;
        host.StepUntil(() => host.Runtime.Scenes.ActiveIndex == GameContent.GameSceneIndex, 10_000);
        host.Step(120);
        var list = host.Runtime.DrawList;
        var builds = new List<double>(frames);
        double frameMicros = 0, items = 0;
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            list.Build(host.Runtime);
            long t2 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameMicros += (t1 - t0) * 1e6 / Stopwatch.Frequency;
            builds.Add((t2 - t1) * 1e6 / Stopwatch.Frequency);
            items += list.Count;
        }
        if (!print) return;
        double mean = Mean(builds);
        builds.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawlist scene=autoplay seed=3 frames={frames} build_us_mean={mean:F1} build_us_p99={Percentile(builds, 0.99):F1} " +
            $"items_mean={items / frames:F0} frame_us_mean={frameMicros / frames:F1} build_over_frame={mean / (frameMicros / frames):F3} " +
            $"alloc_per_build={allocated / (double)frames:F2}"));
    }

    /// <summary>A volley of N balls fired as a player does; the list is built while most of it is in flight.</summary>
    private static void Volley(int balls, bool print)
    {
        using var host = VolleyBench.OpenGame(balls);
        host.StepUntil(() => GameManager.instance.gameState == GameState.game && BallsContainer.instance.childCount() == 0
                             && !ShootHandler.instance.isShooting, MaxFramesPerVolley);
        host.Step(120);
        var list = host.Runtime.DrawList;
        var builds = new List<double>(MaxFramesPerVolley);
        double items = 0;
        long allocated = 0;
        void Measure()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            list.Build(host.Runtime);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            builds.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            items += list.Count;
        }

        if (balls == 0)
        {
            // The scene waiting for an aim.
            for (int i = 0; i < 600; i++)
            {
                host.Step();
                Measure();
            }
        }
        else
        {
            VolleyBench.Release(host, balls, 0f);
            bool left = false;
            for (int i = 0; i < MaxFramesPerVolley; i++)
            {
                host.Step();
                int inFlight = BallsContainer.instance.childCount();
                if (inFlight > 0) left = true;
                if (left && inFlight == 0 && !ShootHandler.instance.isShooting) break;
                if (inFlight >= balls * 9 / 10) Measure();
            }
        }
        if (!print || builds.Count == 0) return;
        double mean = Mean(builds);
        builds.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawlist scene=volley balls={balls} builds={builds.Count} build_us_mean={mean:F1} build_us_p99={Percentile(builds, 0.99):F1} " +
            $"items_mean={items / builds.Count:F0} alloc_per_build={allocated / (double)builds.Count:F2}"));
    }

    private static double Mean(List<double> values)
    {
        double sum = 0;
        foreach (double v in values) sum += v;
        return values.Count == 0 ? double.NaN : sum / values.Count;
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
