/*
 * Checks which components are called when colliders meet, what they are told and when they must
 * stay silent. Small listener components on balls, walls, bricks and triggers count or note their
 * calls, and their counts are compared with those of the contact logs that the scene's helpers
 * attach. Several tests change the scene between steps or from inside a callback by destroying,
 * hiding or moving an object or adding a listener, because delivery has to follow the state of the
 * objects at that moment.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>Who hears a contact, with what, and when a destroyed or hidden object stays silent.</summary>
public class DeliveryTests
{
    /// <summary>
    /// Keeps both colliders, the other object and the normal, so that the same contact can be
    /// compared as seen from either side.
    /// </summary>
    private sealed class CollisionCapture : Component
    {
        public readonly List<(Collider2D collider, Collider2D own, SceneObject other, Vector2 normal)> hits = new();

        public override void OnCollisionEnter2D(Collision2D c) => hits.Add((c.collider, c.otherCollider, c.sceneObject, c.normal));
    }

    /// <summary>Destroys its own object on the first trigger contact, as a collected pickup does.</summary>
    private sealed class Collect : Component
    {
        /// <summary>
        /// Tells how often the pickup was called, which would exceed one if it went on hearing
        /// contacts after destroying itself.
        /// </summary>
        public int heard;

        public override void OnTriggerEnter2D(Collider2D other)
        {
            heard++;
            Destroy(SceneObject);
        }
    }

    [Fact]
    public void Both_objects_of_a_ball_and_the_wall_hear_the_contact_with_the_other_side()
    {
        using var scene = new PhysicsScene();
        var bounds = scene.Walls(2f, 2f, 0.2f);
        var right = bounds.FindChild("Right")!;
        var wallCapture = right.AddComponent<CollisionCapture>();
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(8f, 0f));
        var bodyCapture = ball.Object.AddComponent<CollisionCapture>();
        // The ball's body and its collider sit on different objects, parent and child, and a
        // listener on either one must be called.
        var colliderCapture = ball.Circle.SceneObject.AddComponent<CollisionCapture>();
        scene.Step(10);

        var wallCollider = right.GetComponent<BoxCollider2D>()!;
        foreach (var capture in new[] { bodyCapture, colliderCapture })
        {
            var hit = Assert.Single(capture.hits);
            Assert.Same(wallCollider, hit.collider);
            Assert.Same(ball.Circle, hit.own);
            Assert.Same(right, hit.other);
            // The object passed on is the one holding the wall's collider. The tag is on its
            // parent, so a handler that goes by tag has to look one level up.
            Assert.Equal("GameBounds", hit.other.Parent!.Tag);
            Assert.Equal(new Vector2(-1f, 0f), hit.normal); // from the wall towards the ball
        }
        var seen = Assert.Single(wallCapture.hits);
        Assert.Same(ball.Circle, seen.collider);
        Assert.Same(wallCollider, seen.own);
        Assert.Equal("Ball", seen.other.Parent!.Tag);
        // Each receiver gets the normal pointing towards itself, so the wall sees the opposite of
        // what the ball sees.
        Assert.Equal(new Vector2(1f, 0f), seen.normal);
    }

    /// <summary>
    /// Both sides are tried, because destroying either must silence the survivor as well as the one
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData("brick")]
    [InlineData("ball")]
    public void A_destroyed_object_reports_nothing_from_the_moment_it_is_destroyed(string destroyed)
    {
        using var scene = new PhysicsScene();
        var brick = scene.Box("Brick", 0f, 0.5f, 1f, 0.2f);
        var brickLog = brick.GetComponent<ContactLog>()!;
        // The ball's top is at 0.3 and the brick's underside at 0.4. At 8 units a second the gap
        // of 0.1 closes in 0.0125 s.
        var ball = scene.Ball("Ball", 0f, 0.2f, new Vector2(0f, 8f)); // hits in the next step
        scene.Runtime.Destroy(destroyed == "brick" ? brick : ball.Object);
        scene.Step();
        Assert.Empty(brickLog.entries);
        Assert.Empty(ball.ColliderLog.entries);
        Assert.Empty(ball.BodyLog.entries);
    }

    /// <summary>Hears a collision's end and nothing else.</summary>
    private sealed class EndCapture : Component
    {
        public int ends;

        public override void OnCollisionExit2D(Collision2D c) => ends++;
    }

    [Theory]
    [InlineData("nobody")]
    [InlineData("the ball's object")]
    [InlineData("the wall")]
    public void A_collisions_end_reaches_whoever_listens_for_it_and_is_counted_when_no_one_does(string listener)
    {
        using var scene = new PhysicsScene();
        var bounds = scene.Walls(2f, 2f, 0.2f);
        var right = bounds.FindChild("Right")!;
        // Put together by hand because the scene's own balls carry contact logs. Here the ball's
        // side has no listener but the one the case may add.
        var o = new SceneObject("Ball", scene.Runtime) { Tag = "Ball" };
        var body = o.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.velocity = new Vector2(8f, 0f);
        var child = new SceneObject("BallCollider", o);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.radius = 0.1f;
        circle.sharedMaterial = PhysicsScene.Elastic;
        // The first case adds nothing and leaves capture null, so only the event count is checked
        // for it.
        var capture = listener switch
        {
            "the ball's object" => o.AddComponent<EndCapture>(),
            "the wall" => right.AddComponent<EndCapture>(),
            _ => null,
        };
        int contacts = 0;
        // Long enough to bounce off the right wall and leave it, not to reach the left one.
        for (int i = 0; i < 12; i++)
        {
            scene.Step();
            // The count covers a single step, so it is added up in case the begin and the end fall
            // into different steps.
            contacts += scene.World.LastStepEventCount;
        }
        // A begin and an end, heard or not.
        Assert.True(contacts >= 2);
        // One bounce off the right wall gives exactly one end to whichever side listens.
        if (capture != null) Assert.Equal(1, capture.ends);
    }

    /// <summary>
    /// Guards against a pickup paying out twice when several balls reach it together.
    /// </summary>
    [Fact]
    public void Two_balls_entering_a_pickup_in_one_step_collect_it_once()
    {
        using var scene = new PhysicsScene();
        var pickup = scene.Box("Pickup", 0f, 0.5f, 0.6f, 0.6f, trigger: true);
        var collect = pickup.AddComponent<Collect>();
        // Both balls start at the same height with the same speed, so they reach the pickup's
        // lower edge at 0.2 in the same step.
        var first = scene.Ball("First", -0.1f, 0f, new Vector2(0f, 8f));
        var second = scene.Ball("Second", 0.1f, 0f, new Vector2(0f, 8f));
        scene.Step(5);
        Assert.Equal(1, collect.heard);
        // The sum matters, not which ball it was: once the first contact has destroyed the pickup,
        // the other ball must not be told of it either.
        int heard = first.ColliderLog.Count("trigger-enter") + second.ColliderLog.Count("trigger-enter");
        Assert.Equal(1, heard);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void A_hidden_trigger_reports_nothing_and_begins_again_when_shown()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", 0f, 0f, 2f, 2f, trigger: true);
        // The ball starts inside the zone and would need two seconds to cross the one unit to its
        // edge. It never leaves during these nine steps, so any exit would come from the hiding.
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(0.5f, 0f));
        scene.Step(2);
        Assert.Equal(1, ball.ColliderLog.Count("trigger-enter", "Zone"));

        // Hiding drops the overlap without an exit, so code that pairs enter with exit cannot
        // count on the second one here.
        zone.SetActive(false);
        scene.Step(5);
        Assert.Equal(0, ball.ColliderLog.Count("trigger-exit"));

        zone.SetActive(true);
        scene.Step(2);
        // The overlap was forgotten while the zone was hidden, so the ball, still inside, enters a
        // second time with no exit between the two.
        Assert.Equal(2, ball.ColliderLog.Count("trigger-enter", "Zone"));
        Assert.Equal(0, ball.ColliderLog.Count("trigger-exit"));
    }

    /// <summary>
    /// Holds the override in a base class, so the test can tell whether a listener is recognised
    /// when its own class declares no callback.
    /// </summary>
    private abstract class CountingListener : Component
    {
        public int heard;

        public override void OnCollisionEnter2D(Collision2D c) => heard++;
    }

    /// <summary>Hears collisions through the class it comes from.</summary>
    private sealed class InheritedListener : CountingListener
    {
    }

    /// <summary>
    /// Listens for triggers only. Its count must stay at zero through solid collisions, which shows
    /// that having some contact callback does not make it hear them all.
    /// </summary>
    private sealed class TriggerListener : Component
    {
        public int heard;

        public override void OnTriggerEnter2D(Collider2D other) => heard++;
    }

    [Fact]
    public void A_wall_hears_collisions_from_the_frame_a_listener_joins_it_until_the_listener_is_removed()
    {
        using var scene = new PhysicsScene();
        var right = scene.Walls(2f, 2f, 0.2f).FindChild("Right")!;
        var triggers = right.AddComponent<TriggerListener>();
        // The wall's only collision listener goes: no component of the wall hears collisions now.
        scene.Runtime.Destroy(right.GetComponent<ContactLog>());
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(8f, 0f));
        scene.Step(30);
        // The ball's log still hears the wall, so a wall without a collision listener must not
        // cost the other side its calls.
        Assert.True(ball.ColliderLog.Count("enter", "Right") >= 1);
        Assert.Equal(0, triggers.heard);

        var joined = right.AddComponent<InheritedListener>();
        // The ball's log runs through the whole test, so the hits of each stretch are taken as a
        // difference from a starting count.
        int before = ball.ColliderLog.Count("enter", "Right");
        scene.Step(60);
        int hits = ball.ColliderLog.Count("enter", "Right") - before;
        Assert.True(hits >= 2);
        // Equal counts mean that the new listener missed no hit from its joining on and heard none
        // twice.
        Assert.Equal(hits, joined.heard);

        scene.Runtime.Destroy(joined);
        // One step lets the removal take effect before the listener's count is taken as the
        // baseline.
        scene.Step();
        int heard = joined.heard;
        before = ball.ColliderLog.Count("enter", "Right");
        scene.Step(60);
        // Further hits did happen, so the unchanged count below comes from the removal and not
        // from a quiet stretch.
        Assert.True(ball.ColliderLog.Count("enter", "Right") > before);
        Assert.Equal(heard, joined.heard);
        Assert.Equal(0, triggers.heard);
    }

    /// <summary>
    /// Components may be added in either order: a collider that starts without a body must be
    /// attached to one that comes later, and then move and bounce with it.
    /// </summary>
    [Fact]
    public void A_collider_joins_a_body_added_after_it()
    {
        using var scene = new PhysicsScene();
        scene.Box("Wall", 1f, 0f, 0.2f, 2f);
        var o = new SceneObject("Late", scene.Runtime);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.radius = 0.1f;
        circle.sharedMaterial = PhysicsScene.Elastic;
        var body = o.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.velocity = new Vector2(8f, 0f);
        Assert.Same(body, circle.attachedRigidbody);
        scene.Step(20);
        // An elastic bounce off a wall that stands still turns the velocity round without loss,
        // from 8 to exactly -8.
        Assert.Equal(-8f, body.velocity.X);
        // The wall's face is at 0.9 and the radius is 0.1, so the centre may come no further than
        // 0.8.
        Assert.True(o.Transform.Position.X <= 0.8f);
    }
    /// <summary>Takes the other side of a contact out of play as soon as it hears the contact.</summary>
    private sealed class TakeOut : Component
    {
        /// <summary>
        /// Does nothing until the test sets it, so the component can be attached first and given
        /// its action afterwards.
        /// </summary>
        public Action<SceneObject> action = static _ => { };

        public override void OnCollisionEnter2D(Collision2D c) => action(c.sceneObject);
        public override void OnTriggerEnter2D(Collider2D other) => action(other.SceneObject);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("destroyed", false)]
    [InlineData("destroyed now", false)]
    [InlineData("hidden", false)]
    [InlineData("collider disabled", false)]
    [InlineData("parent destroyed", false)]
    [InlineData("moved under a hidden object", false)]
    [InlineData("retired", false)]
    [InlineData("nothing", true)]
    [InlineData("destroyed", true)]
    [InlineData("hidden", true)]
    [InlineData("collider disabled", true)]
    [InlineData("parent destroyed", true)]
    public void The_second_side_of_a_contact_taken_out_of_play_by_the_first_sides_handler_hears_nothing(string how, bool trigger)
    {
        using var scene = new PhysicsScene();
        var runtime = scene.Runtime;
        // Gives the brick a parent, so that one case can destroy the brick through it without
        // touching the brick itself.
        var holder = new SceneObject("Row", runtime);
        // An inactive object, used as the new parent in two of the cases. Anything placed under it
        // is out of play although its own active flag may still be set.
        var hidden = new SceneObject("Hidden", runtime);
        hidden.SetActive(false);
        var brick = scene.Box("Brick", 0f, 0.5f, 1f, 0.2f, trigger, parent: holder);
        var brickLog = brick.GetComponent<ContactLog>()!;
        var ball = scene.Ball("Ball", 0f, 0.2f, new Vector2(0f, 8f));
        // The ball's side hears the contact first.
        ball.Circle.SceneObject.AddComponent<TakeOut>().action = other =>
        {
            // The case called nothing matches no branch and serves as the control: there the brick
            // must hear its contact as usual.
            switch (how)
            {
                case "destroyed": runtime.Destroy(other); break;
                case "destroyed now": runtime.DestroyImmediate(other); break;
                case "hidden": other.SetActive(false); break;
                case "collider disabled": other.GetComponent<BoxCollider2D>()!.Enabled = false; break;
                case "parent destroyed": runtime.Destroy(other.Parent); break;
                case "moved under a hidden object": other.SetParent(hidden); break;
                case "retired": runtime.Retire(other, hidden); break;
            }
        };
        scene.Step(3);

        string kind = trigger ? "trigger-enter" : "enter";
        // The ball's own call is the same in each case, since it comes before the brick is taken
        // out.
        Assert.Equal(1, ball.ColliderLog.Count(kind, "Brick"));
        // The brick is in play when the contact is found and gone when its turn comes, so its
        // state has to be checked again between the two calls.
        Assert.Equal(how == "nothing" ? 1 : 0, brickLog.Count(kind));
    }
}
