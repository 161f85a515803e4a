using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Bench;

/// <summary>
/// The real game scene, headless: a game is started, the first row comes in, and volleys of N
/// balls are fired straight from the launch point, either all in one frame (burst) or at the
/// game's own interval between balls (rhythm, each ball held in level flight until the whole
/// volley is out, so that all N are in flight at its end). The first volley warms the pools; the
/// second is measured from the release to the frame its last ball is back, in five fresh games
/// alike: each frame at its fastest of the five, and each replay's longest frame, whose median
/// is the figure a target is read on. Prints one line per N and mode.
/// </summary>
internal static class VolleyBench
{
    private const int MaxFramesPerVolley = 60_000;
    private const int Replays = 5;
    // Rhythm: the heights the balls are held level at (below the rows, above the catch line),
    // one band after another so that they spread over the lower field.
    private const float LevelFrom = -6f, LevelBand = 0.1f;
    private const int LevelBands = 50;

    private readonly record struct Result(double P50, double P99, double Max, double MaxMedian, double PhysicsStep, double AllocPerFrame, int InFlightMax);

    /// <summary>Frames a volley may take: room for firing N balls one interval apart, and for their return.</summary>
    private static int FrameBudget(int balls, bool burst) => burst ? MaxFramesPerVolley : MaxFramesPerVolley + balls * 7;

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
                var r = Measure(n, mode == "burst");
                if (r is null) return 1;
                var v = r.Value;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"volley balls={n} mode={mode} in_flight_max={v.InFlightMax} frame_p50_us={v.P50:F0} frame_p99_us={v.P99:F0} frame_max_us={v.Max:F0} " +
                    $"frame_max_median_us={v.MaxMedian:F0} physics_step_us={v.PhysicsStep:F0} max_over_physics={v.Max / v.PhysicsStep:F1} " +
                    $"max_over_physics_median={v.MaxMedian / v.PhysicsStep:F1} alloc_per_frame={v.AllocPerFrame:F0}"));
            }
        return 0;
    }

    /// <summary>The game scene headless, a game started and its first row in, ready for volleys of N balls.</summary>
    internal static FrameHost OpenGame(int balls)
    {
        // Ball counters up to the volley's size are made ahead, as the scene does for ordinary sizes.
        NumberText.Prewarm(balls);
        BallCountText.Prewarm(balls);
        // Warnings only: every replay opens a game, and each would say so.
        var log = new Log { MinimumLevel = LogLevel.Warning };
        var host = GameSession.Open(new SessionOptions { InMemory = true, Seed = 5, Log = log, TutorialSeen = true, FirstScene = GameContent.GameSceneIndex }).Host;
        // The frame is timed without the headless draw list, which the drawlist bench times on its own.
        host.Runtime.BuildsDrawList = false;
        host.Step();
        MainMenuGUI.instance.OnPlayButtonClick();
        host.Step(90);
        return host;
    }

    /// <summary>
    /// The measured volley is played <see cref="Replays"/> times over, each in a fresh game with
    /// the same seed and aim, so each replay runs the same frames doing the same work; each frame
    /// counts at its fastest replay. On a shared machine a frame now and then takes longer for
    /// reasons of its own (the core was lent elsewhere); one replay catching such a pause says
    /// nothing about the frame. That figure is kind to the game, so each replay's own longest
    /// frame is kept too, and their median reported beside it. Replays that part ways are
    /// reported, not merged; the bytes allocated are the most any replay allocated.
    /// </summary>
    private static Result? Measure(int balls, bool burst)
    {
        Volley? fastest = null;
        var longest = new List<double>(Replays);
        for (int i = 0; i < Replays; i++)
        {
            Volley v;
            using (var host = OpenGame(balls))
            {
                Fire(host, balls, burst, measured: false);
                v = Fire(host, balls, burst, measured: true);
            }
            if (v.Frames.Length == 0) return null;
            longest.Add(v.Frames.Max());
            if (fastest is null) { fastest = v; continue; }
            if (!v.InFlight.AsSpan().SequenceEqual(fastest.InFlight) || !v.OneStep.AsSpan().SequenceEqual(fastest.OneStep))
            {
                Console.Error.WriteLine($"volley: {balls} balls: replay {i + 1} played differently from the first ({v.Frames.Length} frames, not {fastest.Frames.Length})");
                return null;
            }
            for (int f = 0; f < v.Frames.Length; f++)
            {
                fastest.Frames[f] = Math.Min(fastest.Frames[f], v.Frames[f]);
                fastest.Physics[f] = Math.Min(fastest.Physics[f], v.Physics[f]);
            }
            fastest.Allocated = Math.Max(fastest.Allocated, v.Allocated);
        }
        var volley = fastest!;

        // A physics step of the same balls: the median one-step frame while the most balls were in flight.
        int peak = volley.InFlight.Max();
        var steady = new List<double>();
        for (int f = 0; f < volley.Frames.Length; f++)
            if (volley.OneStep[f] && volley.InFlight[f] >= peak * 9 / 10) steady.Add(volley.Physics[f]);
        steady.Sort();
        double step = steady.Count > 0 ? steady[steady.Count / 2] : double.NaN;
        var frames = (double[])volley.Frames.Clone();
        Array.Sort(frames);
        longest.Sort();
        return new Result(Percentile(frames, 0.50), Percentile(frames, 0.99), frames[^1], longest[longest.Count / 2], step,
            volley.Allocated / (double)frames.Length, peak);
    }

    /// <summary>One volley's frames: time, physics time (where the frame took one step), balls in flight after it.</summary>
    private sealed class Volley(double[] frames, double[] physics, int[] inFlight, bool[] oneStep, long allocated)
    {
        public readonly double[] Frames = frames, Physics = physics;
        public readonly int[] InFlight = inFlight;
        public readonly bool[] OneStep = oneStep;
        public long Allocated = allocated;
    }

    /// <summary>
    /// One volley, aimed as a player does: press, drag down and a little left, release; timed from
    /// the release to the frame the last ball is back. In rhythm, each ball fired is held level
    /// (turned to fly between the side walls at a height of its own below the rows) until the
    /// last one is out, then all are turned down to come home: the game would bring the first
    /// ones back within two seconds, and the volley would never have more than a dozen in flight.
    /// </summary>
    private static Volley Fire(FrameHost host, int balls, bool burst, bool measured)
    {
        // The next turn's row has come in and the game waits for an aim.
        host.StepUntil(() => GameManager.instance.gameState == GameState.game && BallsContainer.instance.childCount() == 0
                             && !ShootHandler.instance.isShooting, MaxFramesPerVolley);
        host.Step(120);
        if (!burst) HoldLevel();
        // The games opened before this one are garbage by now; collected here, in one go, rather
        // than by a background collection that stops this thread now and then mid-volley (a
        // millisecond at a time) and, in stopping it, books its unused allocation buffer to it as
        // if it had allocated 8 KB.
        if (measured)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        var shooter = ShootHandler.instance;
        Release(host, balls, burst ? 0f : 0.1f);

        var runtime = host.Runtime;
        int budget = FrameBudget(balls, burst);
        var frames = new List<double>(budget);
        var physics = new List<double>(budget);
        var inFlightAfter = new List<int>(budget);
        var oneStep = new List<bool>(budget);
        var container = BallsContainer.instance.SceneObject;
        long allocated = 0;
        bool left = false, holding = !burst;
        // Rhythm: balls fired and still rising, and how many have been levelled.
        var rising = new List<Ball>();
        int seen = 0, levelled = 0;
        for (int i = 0; i < budget; i++)
        {
            long steps = runtime.FixedStepCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames.Add(ticks * 1e6 / Stopwatch.Frequency);
            int inFlight = BallsContainer.instance.childCount();
            inFlightAfter.Add(inFlight);
            bool one = runtime.FixedStepCount - steps == 1;
            oneStep.Add(one);
            physics.Add(one ? runtime.LastPhysicsTicks * 1e6 / Stopwatch.Frequency : 0);
            if (inFlight > 0) left = true;
            if (left && inFlight == 0 && !shooter.isShooting) break;
            if (!holding) continue;
            // Between frames, outside the timing: the balls fired since are turned level once
            // they reach their height, and all turned down once the whole volley is out.
            for (; seen < container.ChildCount; seen++)
                if (container.GetChild(seen).GetComponent<Ball>() is { } fired) rising.Add(fired);
            for (int k = rising.Count - 1; k >= 0; k--)
            {
                if (!Level(rising[k], levelled)) continue;
                rising.RemoveAt(k);
                levelled++;
            }
            if (!shooter.isShooting && levelled == balls)
            {
                holding = false;
                for (int k = 0; k < container.ChildCount; k++) TurnDown(container.GetChild(k));
            }
        }
        return new Volley([.. frames], [.. physics], [.. inFlightAfter], [.. oneStep], allocated);
    }

    // Balls ahead of the catch line for as long as the volley is held: not called home for
    // flying long, not taken for stuck for hitting only walls.
    private static void HoldLevel()
    {
        var template = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)?.GetComponent<Ball>();
        if (template != null) template.maxFlightSeconds = float.MaxValue;
        StuckFixer.instance.maxOnlyBoundHits = int.MaxValue;
    }

    // A rising ball is turned level at the next band's height, keeping its speed: true once it is.
    private static bool Level(Ball ball, int levelled)
    {
        var body = ball.rigidBody;
        var v = body.velocity;
        if (!(v.Y > 0)) return false; // not pushed off yet
        float height = LevelFrom + (levelled % LevelBands) * LevelBand;
        if (body.Transform.Position.Y < height) return false;
        float speed = v.Length();
        body.velocity = new Vector2(v.X < 0 ? -speed : speed, 0f);
        return true;
    }

    // Down at 45 degrees, the way it was going across, to come home as a volley does.
    private static void TurnDown(SceneObject o)
    {
        var ball = o.GetComponent<Ball>();
        if (ball == null) return;
        var body = ball.rigidBody;
        var v = body.velocity;
        float along = v.Length() * MathF.Sqrt(0.5f);
        body.velocity = new Vector2(v.X < 0 ? -along : along, -along);
    }

    /// <summary>A volley of N balls aimed as a player does: press, drag down and a little left, release (the balls leave from this frame on).</summary>
    internal static void Release(FrameHost host, int balls, float secondsBetweenBalls)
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

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
