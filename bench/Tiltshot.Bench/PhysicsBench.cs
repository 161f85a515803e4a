using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tiltshot.Engine;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tiltshot.Bench;

/// <summary>
/// The ball scene in this engine's contact world and in Aether.Physics2D: four walls around a
/// 5.6 × 10 field, a 7 × 8 grid of bricks with 0.05 gaps and every third brick left out, and N
/// balls of radius 0.1 at speed 8 launched upwards from the bottom strip. Balls ignore balls,
/// bounciness 1, friction 0, no gravity, steps of 0.02 s. Prints one line per N. With
/// --ours-only the general engine is left out, for counts where it needs seconds per step.
/// This engine runs the scene twice: silent (no component hears a contact), and listening, as
/// in the game: every brick has a listener that counts its hits, and every ball's collider a
/// listener that hands the contact to a component on the ball's object, which notes it and
/// looks at what it hit; both timed with the hand-out of the contacts included.
/// </summary>
internal static class PhysicsBench
{
    private const float FieldWidth = 5.6f, FieldHeight = 10f, WallThickness = 0.5f;
    private const int Columns = 7, Rows = 8;
    private const float Gap = 0.05f;
    private const float Side = (FieldWidth - 0.4f) / Columns;
    private const float Radius = 0.1f, Speed = 8f, Step = 0.02f;
    private const int WarmUpSteps = 200, MeasuredSteps = 2000;
    private const int BallLayer = 8;

    private readonly record struct Launch(float X, float Y, float Dx, float Dy);

    private readonly record struct Result(double MicrosPerStep, double BytesPerStep, double SpeedDrift, int Escaped, double HeardPerStep);

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        bool oursOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--ours-only")
            {
                oursOnly = true;
                continue;
            }
            if (a == "--balls")
            {
                if (++i == args.Length)
                {
                    Console.Error.WriteLine("physics: --balls needs a list of ball counts, such as 1000,5000");
                    return 2;
                }
                a = args[i];
            }
            foreach (var part in a.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                {
                    Console.Error.WriteLine($"physics: '{part}' is not a ball count");
                    return 2;
                }
                counts.Add(n);
            }
        }
        if (counts.Count == 0) counts.AddRange(oursOnly ? [1000, 5000, 10_000, 20_000] : [100, 500, 2000]);

        // Let the JIT settle both engines (tiered compilation promotes hot code only after a
        // while) before anything is measured.
        var warm = Launches(200, seed: 1);
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        while (Stopwatch.GetTimestamp() < until)
        {
            RunOurs(warm, 50, 50);
            if (!oursOnly) RunAether(warm, 50, 50);
        }

        if (oursOnly) return RunOursOnly(counts);

        foreach (int n in counts)
        {
            var launches = Launches(n, seed: 20_000 + n);
            var ours = RunOurs(launches, WarmUpSteps, MeasuredSteps, listening: false);
            var heard = RunOurs(launches, WarmUpSteps, MeasuredSteps, listening: true);
            var aether = RunAether(launches, WarmUpSteps, MeasuredSteps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"physics balls={n} ours_us={ours.MicrosPerStep:F1} ours_listening_us={heard.MicrosPerStep:F1} aether_us={aether.MicrosPerStep:F1} ratio={aether.MicrosPerStep / ours.MicrosPerStep:F1} " +
                $"ours_ns_per_ball={ours.MicrosPerStep * 1000 / n:F1} listening_ns_per_ball={heard.MicrosPerStep * 1000 / n:F1} heard_per_step={heard.HeardPerStep:F1} " +
                $"ours_alloc_per_step={Math.Max(ours.BytesPerStep, heard.BytesPerStep):F0} ours_speed_drift={ours.SpeedDrift:0.00e+00} aether_speed_drift={aether.SpeedDrift:0.00e+00} ours_escaped={ours.Escaped + heard.Escaped}"));
        }
        return 0;
    }

    /// <summary>
    /// This engine alone, at counts where the general engine would need seconds per step. All
    /// the scenes, silent and listening, are built first and timed in turns, one window each per
    /// round, so a busy spell of the shared machine falls on every count and both modes alike;
    /// each reports its median window, and its cost per ball against the first count's.
    /// </summary>
    private static int RunOursOnly(List<int> counts)
    {
        const int Rounds = 7;
        // Each window steps about this many balls in all: a few tenths of a second at any count.
        const long BallStepsPerWindow = 2_000_000;
        int kinds = counts.Count * 2; // silent, listening, for each count
        var scenes = new OursScene[kinds];
        var windows = new double[kinds][];
        var allocated = new long[kinds];
        var stepsRun = new long[kinds];
        try
        {
            for (int k = 0; k < kinds; k++)
            {
                int n = counts[k / 2];
                scenes[k] = new OursScene(Launches(n, seed: 20_000 + n), listening: k % 2 == 1);
                scenes[k].Run(WarmUpSteps);
                windows[k] = new double[Rounds];
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int round = 0; round < Rounds; round++)
            {
                for (int k = 0; k < kinds; k++)
                {
                    int n = counts[k / 2];
                    int steps = (int)Math.Max(20, BallStepsPerWindow / n);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    scenes[k].Run(steps);
                    double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
                    stepsRun[k] += steps;
                    windows[k][round] = seconds * 1e9 / ((double)steps * n);
                }
            }

            double firstNs = 0, firstHeardNs = 0;
            for (int c = 0; c < counts.Count; c++)
            {
                int silent = 2 * c, heard = 2 * c + 1;
                Array.Sort(windows[silent]);
                Array.Sort(windows[heard]);
                double ns = windows[silent][Rounds / 2], heardNs = windows[heard][Rounds / 2];
                if (c == 0) (firstNs, firstHeardNs) = (ns, heardNs);
                var (drift, escaped) = scenes[silent].Check();
                var (heardDrift, heardEscaped) = scenes[heard].Check();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"physics balls={counts[c]} ours_ns_per_ball={ns:F1} listening_ns_per_ball={heardNs:F1} listening_over_silent={heardNs / ns:F2} " +
                    $"ours_us={ns * counts[c] / 1000:F1} listening_us={heardNs * counts[c] / 1000:F1} " +
                    $"per_ball_vs_{counts[0]}={ns / firstNs:F2} listening_per_ball_vs_{counts[0]}={heardNs / firstHeardNs:F2} " +
                    $"window_ns_min={windows[silent][0]:F1} window_ns_max={windows[silent][Rounds - 1]:F1} " +
                    $"heard_per_step={scenes[heard].HeardPerStep:F1} " +
                    $"ours_alloc_per_step={(double)Math.Max(allocated[silent], allocated[heard]) / stepsRun[silent]:F0} " +
                    $"ours_speed_drift={Math.Max(drift, heardDrift):0.00e+00} ours_escaped={escaped + heardEscaped}"));
            }
        }
        finally
        {
            foreach (var scene in scenes) scene?.Dispose();
        }
        return 0;
    }

    private static Launch[] Launches(int n, int seed)
    {
        var random = new Random(seed);
        var launches = new Launch[n];
        for (int i = 0; i < n; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1) * (FieldWidth / 2f - 0.3f);
            float y = -FieldHeight / 2f + 0.3f + (float)random.NextDouble() * 0.8f;
            // Upwards, up to 75 degrees either side of straight up.
            float angle = (float)((random.NextDouble() * 2 - 1) * 75.0);
            Vector2 d = Mathf.Direction(angle);
            launches[i] = new Launch(x, y, d.X, d.Y);
        }
        return launches;
    }

    private static List<Vector2> BrickCentres()
    {
        var centres = new List<Vector2>();
        float left = -FieldWidth / 2f + Gap + Side / 2f, top = FieldHeight / 2f - Gap - Side / 2f;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                if ((row * Columns + col) % 3 == 2) continue; // every third brick left out
                centres.Add(new Vector2(left + col * (Side + Gap), top - row * (Side + Gap)));
            }
        return centres;
    }

    private static (Vector2 centre, Vector2 size)[] Walls()
    {
        float hw = FieldWidth / 2f, hh = FieldHeight / 2f, t = WallThickness;
        return
        [
            (new Vector2(-hw - t / 2f, 0f), new Vector2(t, FieldHeight + 2 * t)),
            (new Vector2(hw + t / 2f, 0f), new Vector2(t, FieldHeight + 2 * t)),
            (new Vector2(0f, hh + t / 2f), new Vector2(FieldWidth + 2 * t, t)),
            (new Vector2(0f, -hh - t / 2f), new Vector2(FieldWidth + 2 * t, t)),
        ];
    }

    private static bool Escaped(float x, float y) =>
        !(MathF.Abs(x) <= FieldWidth / 2f && MathF.Abs(y) <= FieldHeight / 2f);

    // ---- this engine ------------------------------------------------------------------

    private static Result RunOurs(Launch[] launches, int warmUpSteps, int measuredSteps, bool listening = false)
    {
        using var scene = new OursScene(launches, listening);
        scene.Run(warmUpSteps);
        Action step = () => scene.Run(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double seconds = MedianWindow(measuredSteps, step, out int steps);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var (drift, escaped) = scene.Check();
        return new Result(seconds * 1e6 / measuredSteps, (double)allocated / steps, drift, escaped, scene.HeardPerStep);
    }

    /// <summary>A brick's listener, as the game's brick has: it counts the hits it hears (the brick stays).</summary>
    private sealed class BrickListener : Component
    {
        public int hits;

        public override void OnCollisionEnter2D(Collision2D collision) => hits++;
    }

    /// <summary>The ball's collider's listener, as in the game: it hands the contact to the ball on its parent.</summary>
    private sealed class BallColliderListener : Component
    {
        public BallState ball = null!;

        protected internal override void Awake() => ball = SceneObject.Parent!.GetComponent<BallState>()!;

        public override void OnCollisionEnter2D(Collision2D collision) => ball.Heard(collision);
    }

    /// <summary>The ball's own part of a contact, as the game's ball does: notes it, and whether it was a wall.</summary>
    private sealed class BallState : Component
    {
        public int heard, wallsInARow;

        public void Heard(Collision2D collision)
        {
            heard++;
            var parent = collision.sceneObject.Parent;
            if (parent != null && parent.CompareTag("GameBounds")) wallsInARow++;
            else wallsInARow = 0;
        }
    }

    /// <summary>The ball scene in this engine's world, in a runtime of its own; silent, or with listeners as in the game.</summary>
    private sealed class OursScene : IDisposable
    {
        private readonly Runtime runtime;
        private readonly PhysicsWorld world;
        private readonly RigidBody2D[] balls;
        private readonly BallState[] states;
        private long stepsRun;

        public OursScene(Launch[] launches, bool listening = false)
        {
            runtime = new Runtime(seed: 1, physics: new PhysicsSettings { Gravity = Vector2.Zero });
            world = runtime.Physics;
            world.IgnoreLayerCollision(BallLayer, BallLayer);
            var elastic = new PhysicsMaterial2D(1f, 0f);

            // Laid out as the game lays it out: walls under a bounds object, bricks under their
            // rows, balls under a container with the collider on a child of the body's object.
            var bounds = new SceneObject("Bounds", runtime) { Tag = "GameBounds" };
            foreach (var (centre, size) in Walls())
            {
                var wall = new SceneObject("Wall", bounds);
                wall.Transform.Position = new Vector3(centre, 0f);
                wall.AddComponent<BoxCollider2D>().size = size;
            }
            var rows = new Dictionary<float, SceneObject>();
            foreach (var c in BrickCentres())
            {
                if (!rows.TryGetValue(c.Y, out var row))
                {
                    row = new SceneObject("Row", runtime);
                    row.Transform.Position = new Vector3(0f, c.Y, 0f);
                    rows[c.Y] = row;
                }
                var brick = new SceneObject("Brick", row) { Tag = "Brick" };
                brick.Transform.Position = new Vector3(c, 0f);
                brick.AddComponent<BoxCollider2D>().size = new Vector2(Side, Side);
                if (listening) brick.AddComponent<BrickListener>();
            }
            var container = new SceneObject("BallsContainer", runtime);
            balls = new RigidBody2D[launches.Length];
            states = listening ? new BallState[launches.Length] : [];
            for (int i = 0; i < launches.Length; i++)
            {
                var l = launches[i];
                var ball = new SceneObject("Ball", container) { Tag = "Ball", Layer = BallLayer };
                ball.Transform.Position = new Vector3(l.X, l.Y, 0f);
                var body = ball.AddComponent<RigidBody2D>();
                body.gravityScale = 0f;
                body.velocity = new Vector2(l.Dx, l.Dy) * Speed;
                if (listening) states[i] = ball.AddComponent<BallState>();
                var shape = new SceneObject("BallCollider", ball) { Layer = BallLayer };
                var circle = shape.AddComponent<CircleCollider2D>();
                circle.radius = Radius;
                circle.sharedMaterial = elastic;
                if (listening) shape.AddComponent<BallColliderListener>();
                balls[i] = body;
            }
        }

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                world.Step(Step);
                world.DeliverContacts();
            }
            stepsRun += steps;
        }

        /// <summary>Contacts the balls' listeners heard per step, over every step run (0 when silent).</summary>
        public double HeardPerStep
        {
            get
            {
                long heard = 0;
                foreach (var s in states) heard += s.heard;
                return stepsRun > 0 ? (double)heard / stepsRun : 0;
            }
        }

        /// <summary>The largest relative change of speed of any ball, and how many left the field.</summary>
        public (double drift, int escaped) Check()
        {
            double drift = 0;
            int escaped = 0;
            foreach (var body in balls)
            {
                Vector2 v = body.velocity;
                double speed = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
                drift = Math.Max(drift, Math.Abs(speed - Speed) / Speed);
                Vector2 p = body.position;
                if (Escaped(p.X, p.Y)) escaped++;
            }
            return (drift, escaped);
        }

        public void Dispose() => runtime.Dispose();
    }

    // ---- Aether.Physics2D -------------------------------------------------------------

    private static Result RunAether(Launch[] launches, int warmUpSteps, int measuredSteps)
    {
        var world = new AWorld(new AVector2(0f, 0f));
        foreach (var (centre, size) in Walls())
            Solid(world.CreateRectangle(size.X, size.Y, 1f, new AVector2(centre.X, centre.Y), 0f, ABodyType.Static));
        foreach (var c in BrickCentres())
            Solid(world.CreateRectangle(Side, Side, 1f, new AVector2(c.X, c.Y), 0f, ABodyType.Static));
        var balls = new nkast.Aether.Physics2D.Dynamics.Body[launches.Length];
        for (int i = 0; i < launches.Length; i++)
        {
            var l = launches[i];
            var body = world.CreateBody(new AVector2(l.X, l.Y), 0f, ABodyType.Dynamic);
            var fixture = body.CreateCircle(Radius, 1f);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = ACategory.Cat2;
            fixture.CollidesWith = ACategory.Cat1; // balls ignore balls
            body.LinearVelocity = new AVector2(l.Dx * Speed, l.Dy * Speed);
            balls[i] = body;
        }

        for (int i = 0; i < warmUpSteps; i++) world.Step(Step);
        Action step = () => world.Step(Step);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double seconds = MedianWindow(measuredSteps, step, out int steps);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        double drift = 0;
        int escaped = 0;
        foreach (var body in balls)
        {
            var v = body.LinearVelocity;
            double speed = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
            drift = Math.Max(drift, Math.Abs(speed - Speed) / Speed);
            if (Escaped(body.Position.X, body.Position.Y)) escaped++;
        }
        return new Result(seconds * 1e6 / measuredSteps, (double)allocated / steps, drift, escaped, 0);
    }

    /// <summary>
    /// Times windows of the given number of steps, up to five of them within about eight seconds
    /// (at least one), and returns the median window's seconds: a short run on a busy machine is
    /// otherwise at the mercy of whatever else ran in those few milliseconds.
    /// </summary>
    private static double MedianWindow(int stepsPerWindow, Action step, out int stepsRun)
    {
        Span<double> windows = stackalloc double[5];
        int count = 0;
        long begin = Stopwatch.GetTimestamp();
        do
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < stepsPerWindow; i++) step();
            windows[count++] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        } while (count < windows.Length && Stopwatch.GetElapsedTime(begin).TotalSeconds * (count + 1) / count < 8.0);
        stepsRun = count * stepsPerWindow;
        var used = windows[..count];
        used.Sort();
        return used[count / 2];
    }

    private static void Solid(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        foreach (var f in body.FixtureList)
        {
            f.Restitution = 1f;
            f.Friction = 0f;
            f.CollisionCategories = ACategory.Cat1;
        }
    }
}
