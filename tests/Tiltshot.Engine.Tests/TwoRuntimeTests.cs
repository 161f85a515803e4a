/*
 * Runs two differently seeded ball scenes, first alone and then side by side on two threads, and
 * compares how they end. Run makes a fresh host, has Build fill its runtime, steps 900 frames and
 * returns a hash of the end state with the recent log. The solo hashes are the reference, so both
 * the engine's random draws and its log must stay with the runtime being stepped. A second,
 * single-threaded test checks which runtime a new object belongs to.
 */
using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>
/// Two runs of the engine in one process share nothing: each scene, run on its own thread while
/// the other runs, ends exactly as it does alone, and each log holds its own lines only.
/// </summary>
public class TwoRuntimeTests
{
    // Balls copied from a template at random places and speeds, bouncing in four walls, each
    // destroyed by its own routine after a random time; a hit counter per wall.
    private sealed class Spawner : Component
    {
        public int count;
        /// <summary>
        /// Starts each log line of this scene, so a line that lands in the other runtime's log can
        /// be recognised.
        /// </summary>
        public string label = "";
        /// <summary>
        /// Copies made less those Expire gives back, not the number alive; it never passes count.
        /// </summary>
        private int made;
        private SceneObject? template;

        protected internal override void Start() => template = Runtime.Templates.Load("ball");

        protected internal override void Update()
        {
            // At most one copy every third frame, so 60 balls take about 180 of the 900 frames and
            // 90 about 270; later ones only fill places Expire has given back.
            if (template == null || made >= count || Time.FrameCount % 3 != 0) return;
            var copy = Instantiate(template, new Vector3(Random.Range(-2f, 2f), Random.Range(-4f, 4f), 0f), 0f);
            copy.GetComponent<RigidBody2D>()!.velocity = new Vector2(Random.Range(-6f, 6f), Random.Range(-6f, 6f));
            made++;
            RunRoutine(Expire(copy));
        }

        /// <summary>
        /// Place, speed, lifetime and the refill are all random draws, so a single draw lost to or
        /// taken by the other scene would change what follows and show in the hash.
        /// </summary>
        private IEnumerator Expire(SceneObject ball)
        {
            yield return new WaitForSeconds(Random.Range(0.5f, 3f));
            Log.Info($"{label}: a ball ends");
            Destroy(ball);
            if (Random.Range(0, 3) == 0) made--; // now and then one more
        }
    }

    private sealed class HitCounter : Component
    {
        public int hits;
        public override void OnCollisionEnter2D(Collision2D collision) => hits++;
    }

    private static void Build(Runtime runtime, string label, int balls)
    {
        runtime.Physics.Gravity = Vector2.Zero;
        var elastic = new PhysicsMaterial2D(1f, 0f);
        // The template is built in the runtime handed to the factory.
        runtime.Templates.Register("ball", rt =>
        {
            var o = new SceneObject("ball", rt);
            o.AddComponent<RigidBody2D>().gravityScale = 0f;
            var circle = o.AddComponent<CircleCollider2D>();
            circle.radius = 0.1f;
            circle.sharedMaterial = elastic;
            return o;
        });
        var walls = new SceneObject("walls", runtime);
        // Walls centred at 3 and 5 units out enclose the spawn range of 2 by 4.
        foreach (var (x, y, w, h) in new[] { (-3f, 0f, 0.5f, 10f), (3f, 0f, 0.5f, 10f), (0f, 5f, 6.5f, 0.5f), (0f, -5f, 6.5f, 0.5f) })
        {
            var wall = new SceneObject("wall", walls);
            wall.Transform.Position = new Vector3(x, y, 0f);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
            wall.AddComponent<HitCounter>();
        }
        var spawner = new SceneObject("spawner", runtime).AddComponent<Spawner>();
        spawner.count = balls;
        spawner.label = label;
    }

    private static (ulong hash, IReadOnlyList<string> log) Run(ulong seed, string label, int balls, Barrier? start = null)
    {
        using var host = new FrameHost(seed: seed);
        host.Runtime.Log.ToConsole = false;
        Build(host.Runtime, label, balls);
        // Null for a solo run; otherwise each thread waits here with its scene built, so the 900
        // frames of both overlap.
        start?.SignalAndWait();
        host.Step(900);
        return (StateHash.Compute(host.Runtime), host.Runtime.Log.RecentMessages);
    }

    [Fact]
    public async Task Two_scenes_run_at_once_on_two_threads_end_as_each_does_alone()
    {
        var aloneA = Run(11, "first", 60);
        var aloneB = Run(12, "second", 90);
        // Were the two hashes equal, the comparisons below could not tell one scene from the
        // other.
        Assert.NotEqual(aloneA.hash, aloneB.hash);

        // Thread timing differs from round to round, so three rounds give an interference more
        // chances to show.
        for (int round = 0; round < 3; round++)
        {
            using var start = new Barrier(2);
            var a = Task.Factory.StartNew(() => Run(11, "first", 60, start), TaskCreationOptions.LongRunning);
            var b = Task.Factory.StartNew(() => Run(12, "second", 90, start), TaskCreationOptions.LongRunning);
            var both = await Task.WhenAll(a, b);
            Assert.Equal(aloneA.hash, both[0].hash);
            Assert.Equal(aloneB.hash, both[1].hash);
            // Finding its own line first proves the log isn't empty, which would let the check for
            // foreign lines pass by itself.
            Assert.Contains(both[0].log, m => m.Contains("first: a ball ends"));
            Assert.DoesNotContain(both[0].log, m => m.Contains("second"));
            Assert.Contains(both[1].log, m => m.Contains("second: a ball ends"));
            Assert.DoesNotContain(both[1].log, m => m.Contains("first"));
        }
    }

    [Fact]
    public void A_root_object_joins_the_runtime_it_is_made_in_whichever_was_made_last()
    {
        using var first = new FrameHost();
        using var second = new FrameHost();
        // The second runtime is the newest here, so an object that joined the latest one would
        // turn up in the wrong roots.
        var o = new SceneObject("in first", first.Runtime);
        Assert.Same(first.Runtime, o.Runtime);
        Assert.Contains(o, first.Runtime.Roots);
        Assert.DoesNotContain(o, second.Runtime.Roots);
        // No runtime is passed: the child takes its parent's.
        var copy = new SceneObject("child", o);
        Assert.Same(first.Runtime, copy.Runtime);
    }
}
