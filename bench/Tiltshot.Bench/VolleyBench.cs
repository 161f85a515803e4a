using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.Bench;

/// <summary>
/// The real game scene, headless: a game is started, the first row comes in, and volleys of N
/// balls are fired straight from the launch point, either all in one frame (burst) or at the
/// game's own interval between balls (rhythm). The first volley warms the pools; the second is
/// measured from the release to the frame its last ball is back. Prints one line per N and mode.
/// </summary>
internal static class VolleyBench
{
    private const int MaxFramesPerVolley = 60_000;

    private readonly record struct Result(double P50, double P99, double Max, double PhysicsStep, double AllocPerFrame, int Frames);

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        var modes = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("mode=", StringComparison.Ordinal))
            {
                string m = a[5..];
                if (m is not ("burst" or "rhythm"))
                {
                    Console.Error.WriteLine($"volley: '{m}' is not a mode (burst, rhythm)");
                    return 2;
                }
                modes.Add(m);
                continue;
            }
            if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                Console.Error.WriteLine($"volley: '{a}' is not a ball count");
                return 2;
            }
            counts.Add(n);
        }
        if (counts.Count == 0) counts.AddRange([200, 500, 1000, 2000]);
        if (modes.Count == 0) modes.AddRange(["burst", "rhythm"]);

        // Let the JIT settle first: the code a volley's first frame runs (taking a ball, showing
        // it, starting its routines) runs once per volley, and tiered compilation promotes it only
        // after a while, in the background. At least three seconds of volleys, and on until the
        // compiler has spent under 20 ms in the last second (on a busy machine the background
        // compiler lags: the physics step still ran instrumented code after three seconds). A
        // method or two is compiled for every new scene for good, hence a rate, not a stop.
        long start = Stopwatch.GetTimestamp();
        long until = start + Stopwatch.Frequency * 3, giveUp = start + Stopwatch.Frequency * 30;
        var compiling = new Queue<(long at, TimeSpan spent)>();
        Measure(100, burst: false);
        while (true)
        {
            Measure(500, burst: true);
            long now = Stopwatch.GetTimestamp();
            var spent = JitInfo.GetCompilationTime();
            compiling.Enqueue((now, spent));
            while (compiling.Count > 1 && now - compiling.Peek().at > Stopwatch.Frequency) compiling.Dequeue();
            var (from, spentThen) = compiling.Peek();
            bool settled = now - from >= Stopwatch.Frequency / 2 && (spent - spentThen).TotalMilliseconds < 20;
            if (now >= giveUp || (now >= until && settled)) break;
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"volley: warmed up for {(double)(Stopwatch.GetTimestamp() - start) / Stopwatch.Frequency:F1} s"));

        foreach (string mode in modes)
            foreach (int n in counts)
            {
                // Three runs, the one with the median longest frame counts: on a shared machine a
                // single run's longest frame is often whatever else ran in that millisecond.
                var runs = new[] { Measure(n, mode == "burst"), Measure(n, mode == "burst"), Measure(n, mode == "burst") };
                Array.Sort(runs, static (x, y) => x.Max.CompareTo(y.Max));
                var r = runs[1];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"volley balls={n} mode={mode} frame_p50_us={r.P50:F0} frame_p99_us={r.P99:F0} frame_max_us={r.Max:F0} " +
                    $"physics_step_us={r.PhysicsStep:F0} max_over_physics={r.Max / r.PhysicsStep:F1} alloc_per_frame={r.AllocPerFrame:F0}"));
            }
        return 0;
    }

    /// <summary>The game scene headless, a game started and its first row in, ready for volleys of N balls.</summary>
    internal static HeadlessHost OpenGame(int balls)
    {
        // Ball counters up to the volley's size are made ahead, as the scene does for ordinary sizes.
        NumberText.Prewarm(balls);
        var host = new HeadlessHost(seed: 5);
        host.Runtime.Settings.SetInt("TUTORIALSHOWN", 1);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.Load(GameContent.GameSceneIndex);
        host.Step();
        MainMenuGUI.instance.OnPlayButtonClick();
        host.Step(90);
        return host;
    }

    private static Result Measure(int balls, bool burst)
    {
        using var host = OpenGame(balls);

        Fire(host, balls, burst, measure: false);
        return Fire(host, balls, burst, measure: true);
    }

    /// <summary>One volley, aimed as a player does: press, drag down and a little left, release.</summary>
    private static Result Fire(HeadlessHost host, int balls, bool burst, bool measure)
    {
        // The next turn's row has come in and the game waits for an aim.
        host.StepUntil(() => GameManager.instance.gameState == GameState.game && BallsContainer.instance.childCount() == 0
                             && !ShootHandler.instance.isShooting, MaxFramesPerVolley);
        host.Step(120);
        var shooter = ShootHandler.instance;
        Release(host, balls, burst ? 0f : 0.1f);

        var runtime = host.Runtime;
        var frames = new List<double>(MaxFramesPerVolley);
        var physics = new List<(double micros, int inFlight)>(MaxFramesPerVolley);
        int peak = 0;
        long allocated = 0;
        bool left = false;
        for (int i = 0; i < MaxFramesPerVolley; i++)
        {
            long steps = runtime.FixedStepCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames.Add(ticks * 1e6 / Stopwatch.Frequency);
            int inFlight = BallsContainer.instance.childCount();
            peak = Math.Max(peak, inFlight);
            if (runtime.FixedStepCount - steps == 1) physics.Add((runtime.LastPhysicsTicks * 1e6 / Stopwatch.Frequency, inFlight));
            if (inFlight > 0) left = true;
            if (left && inFlight == 0 && !shooter.isShooting) break;
        }
        if (!measure) return default;

        frames.Sort();
        // A physics step of the same balls: the median one-step frame while the most balls were in flight.
        var steady = new List<double>();
        foreach (var (micros, inFlight) in physics)
            if (inFlight >= peak * 9 / 10) steady.Add(micros);
        steady.Sort();
        double step = steady.Count > 0 ? steady[steady.Count / 2] : double.NaN;
        return new Result(Percentile(frames, 0.50), Percentile(frames, 0.99), frames[^1], step, allocated / (double)frames.Count, frames.Count);
    }

    /// <summary>A volley of N balls aimed as a player does: press, drag down and a little left, release (the balls leave from this frame on).</summary>
    internal static void Release(HeadlessHost host, int balls, float secondsBetweenBalls)
    {
        var shooter = ShootHandler.instance;
        shooter.shootRatio = secondsBetweenBalls;
        host.TouchDown(270, 600);
        host.Step();
        host.TouchMove(250, 450);
        host.Step();
        shooter.ammos = balls;
        host.TouchUp(250, 450);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
