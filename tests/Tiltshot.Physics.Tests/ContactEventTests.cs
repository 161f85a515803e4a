/*
 * Checks the four contact lists that the physics world keeps for its latest step, begins and ends
 * of collisions and of triggers, against small scenes with known motion. Each step replaces the
 * lists, and the callbacks are handed out from them during the step. The tests go from one bounce,
 * through a resting contact and a side removed in mid-contact, to a crowded scene where the
 * Recorder components' calls are compared with the lists entry by entry.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>The contacts of a step as the world keeps them after it, and the callbacks as their one reader.</summary>
public class ContactEventTests
{
    /// <summary>
    /// Looks at the event count as well as the lists, because a contact that nobody listens for can
    /// be counted without being kept.
    /// </summary>
    private static void AssertNoContacts(PhysicsWorld world)
    {
        Assert.Equal(0, world.CollisionBegins.Length);
        Assert.Equal(0, world.CollisionEnds.Length);
        Assert.Equal(0, world.TriggerBegins.Length);
        Assert.Equal(0, world.TriggerEnds.Length);
        Assert.Equal(0, world.LastStepEventCount);
    }

    /// <summary>
    /// The rows are: heard by listeners; unheard but asked for through KeepUnheardContacts; and
    /// neither, where the contact is counted but not kept.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_bounce_is_kept_as_a_begin_and_an_end_of_the_step_it_happens_in_where_heard_or_asked_for(bool listened, bool keepUnheard)
    {
        using var scene = new PhysicsScene();
        scene.World.Settings = scene.World.Settings with { KeepUnheardContacts = keepUnheard };
        var wall = scene.Box("Wall", 1f, 0f, 0.2f, 2f);
        var wallCollider = wall.GetComponent<BoxCollider2D>()!;
        // In 0.09375 s at 8 units a second the ball covers 0.75, which takes its centre from 0.05
        // to 0.8. That is one radius of 0.1 short of the wall's face at 0.9.
        var ball = scene.Ball("Ball", 0.05f, 0f, new Vector2(8f, 0f));
        if (!listened)
        {
            // The wall and both of the ball's objects come with logs that listen, so all three
            // must go before the contact counts as unheard.
            scene.Runtime.Destroy(wall.GetComponent<ContactLog>());
            scene.Runtime.Destroy(ball.BodyLog);
            scene.Runtime.Destroy(ball.ColliderLog);
        }
        // The circle reaches the wall's face (x = 0.9) 0.09375 s in, in the fifth step.
        scene.Step(4);
        AssertNoContacts(scene.World);

        scene.Step();
        var world = scene.World;
        // The bounce counts twice, as a begin and as an end, whether or not either was kept.
        Assert.Equal(2, world.LastStepEventCount);
        if (!listened && !keepUnheard)
        {
            // Met, and counted, but kept for no one.
            Assert.Equal(0, world.CollisionBegins.Length);
            Assert.Equal(0, world.CollisionEnds.Length);
            return;
        }
        Assert.Equal(1, world.CollisionBegins.Length);
        var begin = world.CollisionBegins[0];
        Assert.Same(ball.Circle, begin.colliderA);
        Assert.Same(wallCollider, begin.colliderB);
        // The normal points from colliderB towards colliderA, here from the wall back to the ball.
        Assert.Equal(new Vector2(-1f, 0f), begin.normal);
        Assert.Equal(0.9f, begin.point.X, 1e-4f);
        Assert.Equal(0f, begin.point.Y, 1e-4f);
        // This is the speed of the approach, taken before the bounce turned it round; the wall
        // stands still, so it is the ball's own velocity.
        Assert.Equal(new Vector2(8f, 0f), begin.relativeVelocity);
        // Moving off at once, the circle is beyond touching distance by the step's end.
        Assert.Equal(1, world.CollisionEnds.Length);
        var end = world.CollisionEnds[0];
        Assert.Same(ball.Circle, end.colliderA);
        Assert.Same(wallCollider, end.colliderB);
        Assert.Equal(new Vector2(-1f, 0f), end.normal);
        Assert.Equal(Vector2.Zero, end.relativeVelocity);
        if (listened)
        {
            // Kept after the hand-out, and handed out once.
            world.DeliverContacts();
            Assert.Equal(1, ball.ColliderLog.Count("enter", "Wall"));
            Assert.Equal(1, ball.ColliderLog.Count("exit", "Wall"));
        }

        // The ball is now flying away, and the bounce must not linger in the lists of a step in
        // which nothing touches.
        scene.Step();
        AssertNoContacts(world);
    }

    [Fact]
    public void A_contact_held_over_steps_begins_once_and_ends_in_the_step_the_ball_leaves()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = new Vector2(0f, -9.81f);
        var floor = scene.Box("Floor", 0f, -1f, 4f, 0.2f);
        // The floor's top is at -0.9 and the ball's underside starts at -0.85, so it drops only
        // 0.05 before it lands.
        var ball = scene.Ball("Ball", 0f, -0.75f, Vector2.Zero);
        ball.Body.gravityScale = 1f;
        // With both material values at zero the ball settles where it lands. A bouncing ball would
        // begin and end its contact again and again.
        ball.Circle.sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        int begins = 0;
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            // The lists cover one step each, so begins are added up over all 60 to show that the
            // landing was reported once and not again in each resting step.
            begins += scene.World.CollisionBegins.Length;
            Assert.Equal(0, scene.World.CollisionEnds.Length);
        }
        Assert.Equal(1, begins);
        AssertNoContacts(scene.World); // resting: the contact holds, nothing begins or ends

        // A push upwards breaks the contact within the very next step, against a gravity that
        // takes off only a small part of the speed.
        ball.Body.velocity = new Vector2(0f, 5f);
        scene.Step();
        Assert.Equal(0, scene.World.CollisionBegins.Length);
        Assert.Equal(1, scene.World.CollisionEnds.Length);
        var end = scene.World.CollisionEnds[0];
        Assert.Same(ball.Circle, end.colliderA);
        Assert.Same(floor.GetComponent<BoxCollider2D>(), end.colliderB);
        Assert.Equal(new Vector2(0f, 1f), end.normal);
        Assert.Equal(1, ball.ColliderLog.Count("exit", "Floor"));
    }

    /// <summary>
    /// The two rows are not alike inside the world: the floor is a bare collider, while the ball
    /// has a body that takes its contacts along. Neither may lead to an exit callback.
    /// </summary>
    [Theory]
    [InlineData("floor")]
    [InlineData("ball")]
    public void A_side_taken_out_mid_contact_ends_it_silently(string removed)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = new Vector2(0f, -9.81f);
        var floor = scene.Box("Floor", 0f, -1f, 4f, 0.2f);
        var floorLog = floor.GetComponent<ContactLog>()!;
        var floorCollider = floor.GetComponent<BoxCollider2D>()!;
        var ball = scene.Ball("Ball", 0f, -0.75f, Vector2.Zero);
        ball.Body.gravityScale = 1f;
        ball.Circle.sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        scene.Step(60);
        // Makes sure the contact exists and has been reported once, as otherwise the silence
        // checked below would prove nothing.
        Assert.Equal(1, ball.ColliderLog.Count("enter", "Floor"));

        (removed == "floor" ? floor : ball.Object).SetActive(false);
        scene.Step();
        if (removed == "floor")
        {
            // The ball's circle finds the floor gone: the end is kept, for a side no one can hear.
            Assert.Equal(1, scene.World.CollisionEnds.Length);
            Assert.Same(ball.Circle, scene.World.CollisionEnds[0].colliderA);
            Assert.Same(floorCollider, scene.World.CollisionEnds[0].colliderB);
        }
        else
        {
            // A body leaving the world drops its contacts with it.
            AssertNoContacts(scene.World);
        }
        // Counted without a name, so an exit from anything would show. The side that stays in play
        // hears nothing either, even where the end is kept in the list.
        Assert.Equal(0, ball.ColliderLog.Count("exit"));
        Assert.Equal(0, floorLog.Count("exit"));
    }

    /// <summary>Notes, in one list for the whole scene, each call its object hears, with its own collider.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// The test assigns one shared list to every recorder before the first step, which is what
        /// makes the order of calls between objects visible.
        /// </summary>
        public List<(string kind, Collider2D own, Collider2D other)> calls = null!;

        /// <summary>
        /// A trigger callback passes only the other collider, so the own one is looked up on the
        /// object. This works because each recorder sits on the same object as its collider.
        /// </summary>
        private Collider2D Own => GetComponent<Collider2D>()!;

        /// <summary>
        /// In a Collision2D the receiver's own side is otherCollider and the side it met is
        /// collider.
        /// </summary>
        public override void OnCollisionEnter2D(Collision2D c) => calls.Add(("begin", c.otherCollider, c.collider));
        public override void OnCollisionExit2D(Collision2D c) => calls.Add(("end", c.otherCollider, c.collider));
        public override void OnTriggerEnter2D(Collider2D other) => calls.Add(("trigger-begin", Own, other));
        public override void OnTriggerExit2D(Collider2D other) => calls.Add(("trigger-end", Own, other));
    }

    [Fact]
    public void The_callbacks_hear_the_kept_contacts_in_their_order_the_first_side_first()
    {
        using var scene = new PhysicsScene();
        var calls = new List<(string kind, Collider2D own, Collider2D other)>();
        var objects = new List<SceneObject>();
        var bounds = scene.Walls(4f, 4f, 0.2f);
        for (int i = 0; i < bounds.ChildCount; i++) objects.Add(bounds.GetChild(i));
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 4; column++)
                objects.Add(scene.Box($"Brick{row}{column}", -1.5f + column, 0.6f + 0.5f * row, 0.8f, 0.3f));
        objects.Add(scene.Box("Zone", 0f, -1f, 3f, 0.5f, trigger: true));
        // A fixed seed gives the same directions in each run, so a failure can be repeated.
        var random = new Random(11);
        for (int i = 0; i < 12; i++)
        {
            double angle = random.NextDouble() * 2 * Math.PI;
            // The balls start in a row from x = -1.5 to 1.25, below the zone. The sine and cosine
            // make a direction of length one, so each moves at 6 units a second.
            var ball = scene.Ball($"Ball{i}", -1.5f + 0.25f * i, -1.6f, new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * 6f);
            objects.Add(ball.Circle.SceneObject);
        }
        foreach (var o in objects) o.AddComponent<Recorder>().calls = calls;

        var expected = new List<(string kind, Collider2D own, Collider2D other)>();
        int[] seen = new int[4];
        for (int step = 0; step < 300; step++)
        {
            // Emptied before each step, so the calls match the lists of that step alone.
            calls.Clear();
            scene.Step();
            // Each contact is heard by its first side, then its second, and in each kind in the order kept.
            var world = scene.World;
            int[] counts = [world.CollisionBegins.Length, world.CollisionEnds.Length, world.TriggerBegins.Length, world.TriggerEnds.Length];
            string[] kinds = ["begin", "end", "trigger-begin", "trigger-end"];
            // Each kind is compared by itself, so the test fixes the order within a kind but
            // leaves the order between kinds open.
            for (int k = 0; k < 4; k++)
            {
                expected.Clear();
                for (int i = 0; i < counts[k]; i++)
                {
                    var (a, b) = k switch
                    {
                        0 => (world.CollisionBegins[i].colliderA, world.CollisionBegins[i].colliderB),
                        1 => (world.CollisionEnds[i].colliderA, world.CollisionEnds[i].colliderB),
                        2 => (world.TriggerBegins[i].colliderA, world.TriggerBegins[i].colliderB),
                        _ => (world.TriggerEnds[i].colliderA, world.TriggerEnds[i].colliderB),
                    };
                    // Each contact gives two calls with the colliders swapped, so three begins
                    // must be heard as six calls: A then B of the first, and so on.
                    expected.Add((kinds[k], a, b));
                    expected.Add((kinds[k], b, a));
                }
                // FindAll keeps the order of the calls, so this compares sequence as well as
                // content.
                Assert.Equal(expected, calls.FindAll(c => c.kind == kinds[k]));
                seen[k] += counts[k];
            }
        }
        // The scene met every kind, more than once.
        Assert.All(seen, n => Assert.True(n > 1, $"seen {string.Join(", ", seen)}"));
    }
}
