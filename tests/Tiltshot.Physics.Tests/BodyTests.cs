/*
 * Checks how the physics world moves bodies: each test builds its own PhysicsScene, places balls
 * and boxes, advances it by fixed steps and reads velocity, position and the log of contacts. A
 * step lasts 0.02 seconds and the balls made here have a radius of 0.1, which the expected numbers
 * rest on. Forces and transform changes made between steps show their effect in the next step, so
 * nothing is expected to move until Step is called.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>Forces, moves by transform, balls among balls, layers.</summary>
public class BodyTests
{
    /// <summary>
    /// Force acts for the length of one step, so speed is force x 0.02 / mass: 400 x 0.02 / 0.5 =
    /// 16. Impulse has no time in it: 8 / 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Force, 400f, 1f, 8f)]
    [InlineData(ForceMode2D.Force, 400f, 0.5f, 16f)]
    [InlineData(ForceMode2D.Force, 400f / 1.5f, 1f, 5.3333335f)]
    [InlineData(ForceMode2D.Impulse, 8f, 1f, 8f)]
    [InlineData(ForceMode2D.Impulse, 8f, 2f, 4f)]
    public void An_added_force_acts_once_during_the_next_step(ForceMode2D mode, float force, float mass, float speed)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", 0f, 0f, Vector2.Zero);
        ball.Body.mass = mass;
        ball.Body.AddForce(new Vector2(0f, force), mode);
        Assert.Equal(Vector2.Zero, ball.Body.velocity); // nothing before the step
        scene.Step();
        Assert.Equal(speed, ball.Body.velocity.Y, 1e-5f);
        // The step moves the ball with its new speed, not the old one: 8 x 0.02 = 0.16 after the
        // first step.
        Assert.Equal(speed * PhysicsScene.StepSeconds, ball.Position.Y, 1e-5f);
        scene.Step();
        Assert.Equal(speed, ball.Body.velocity.Y, 1e-5f); // the force is used up
    }

    [Fact]
    public void A_force_after_zeroing_the_velocity_relaunches_the_ball()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(3f, -4f));
        scene.Step();
        // Clears the old flight, so that the speed below comes from the force alone: 1.414 x
        // 266.67 x 0.02 is about 7.54.
        ball.Body.velocity = Vector2.Zero;
        ball.Body.AddForce(new Vector2(-1f, 1f) * (400f / 1.5f));
        scene.Step();
        Assert.Equal(new Vector2(-1f, 1f).Length() * 400f / 1.5f * 0.02f, ball.Speed, 1e-4f);
    }

    [Fact]
    public void Gravity_pulls_by_the_bodys_gravity_scale()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = new Vector2(0f, -10f);
        var ball = scene.Ball("Ball", 0f, 0f, Vector2.Zero);
        ball.Body.gravityScale = 0.5f;
        var still = scene.Ball("Still", 2f, 0f, Vector2.Zero);
        scene.Step(10);
        // Ten steps are 0.2 seconds, so half of a gravity of 10 gives -1; Still keeps the scale it
        // was made with and does not fall.
        Assert.Equal(-0.5f * 10f * 0.2f, ball.Body.velocity.Y, 1e-5f);
        Assert.Equal(Vector2.Zero, still.Body.velocity);
    }

    [Fact]
    public void A_ball_moved_by_its_transform_flies_on_from_there()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(1f, 0f));
        scene.Step(5);
        Assert.Equal(0.1f, ball.Position.X, 1e-5f);
        ball.Object.Transform.Position = new Vector3(-3f, 2f, 0f);
        // The step starts from the new place and keeps the velocity of 1: -3 + 0.02 = -2.98.
        scene.Step();
        Assert.Equal(new Vector2(-2.98f, 2f), ball.Position);
    }

    [Fact]
    public void A_brick_put_onto_a_ball_pushes_it_out()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", 0f, 0f, Vector2.Zero);
        // Centre 0.05 above the ball's centre: the ball is half inside the brick's lower face.
        var brick = scene.Box("Brick", 0f, 0.4f, 0.7f, 0.7f);
        scene.Step();
        var b = brick.GetComponent<BoxCollider2D>()!.bounds;
        // The brick's lower face lies at 0.4 - 0.35 = 0.05, so the ball's centre must end at
        // -0.05. The two checks hold it there from both sides: clear of the brick, but pushed no
        // farther than needed.
        Assert.True(ball.Position.Y <= b.Min.Y - 0.1f + 1e-4f, $"ball at {ball.Position}");
        Assert.True(ball.Position.Y >= b.Min.Y - 0.1f - 1e-3f);
        Assert.Equal(1, ball.ColliderLog.Count("enter", "Brick"));
    }

    [Fact]
    public void A_kinematic_box_pushes_a_resting_ball_ahead_of_it()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", 0f, 0f, Vector2.Zero);
        var paddle = scene.Box("Paddle", -1f, 0f, 0.2f, 1f);
        var body = paddle.AddComponent<RigidBody2D>();
        body.bodyType = RigidBodyType2D.Kinematic;
        body.velocity = new Vector2(2f, 0f);
        // The paddle's face starts at -0.9 and the ball's edge is at -0.1, so at speed 2 they meet
        // after 0.4 seconds, about step 20; 40 steps cover the approach and the flight after it.
        for (int i = 0; i < 40; i++)
        {
            scene.Step();
            float face = paddle.Transform.Position.X + 0.1f;
            Assert.True(ball.Position.X - face >= 0.1f * 0.9999f, $"step {i}: ball at {ball.Position.X}, face at {face}");
        }
        // An elastic bounce off a face moving at 2 sends a resting ball off at 4.
        Assert.Equal(4f, ball.Body.velocity.X, 1e-4f);
        Assert.Equal(1, ball.ColliderLog.Count("enter", "Paddle"));
    }

    [Fact]
    public void Balls_pass_through_each_other()
    {
        using var scene = new PhysicsScene();
        var a = scene.Ball("A", -1f, 0f, new Vector2(8f, 0f));
        var b = scene.Ball("B", 1f, 0.05f, new Vector2(-8f, 0f));
        // In 25 steps, half a second, each ball travels 4 and they change sides. Their centres
        // pass 0.05 apart, well within two radii, so they do overlap on the way.
        scene.Step(25);
        Assert.Equal(new Vector2(8f, 0f), a.Body.velocity);
        Assert.Equal(new Vector2(-8f, 0f), b.Body.velocity);
        Assert.Equal(3f, a.Position.X, 1e-4f);
        Assert.Equal(-3f, b.Position.X, 1e-4f);
        Assert.Empty(a.ColliderLog.entries);
        Assert.Empty(b.ColliderLog.entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignored_layers_pass_through_each_other(bool ignore)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", 1f, 0f, 0.2f, 2f, trigger: false);
        wall.Layer = 4;
        var zone = scene.Box("Zone", -1f, 0f, 0.2f, 2f, trigger: true);
        zone.Layer = 4;
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(8f, 0f));
        ball.Object.Layer = 3;
        ball.Circle.SceneObject.Layer = 3;
        scene.World.IgnoreLayerCollision(3, 4, ignore);
        // Asked with the layers swapped, as the rule must hold both ways.
        Assert.Equal(!ignore, scene.World.LayersCollide(4, 3));
        // With collisions on, the ball meets the wall after 0.1 seconds, turns back and crosses
        // the zone, which as a trigger does not change its velocity; 30 steps are 0.6 seconds,
        // time enough for both.
        scene.Step(30);
        Assert.Equal(ignore ? 8f : -8f, ball.Body.velocity.X);
        Assert.Equal(ignore ? 0 : 1, ball.ColliderLog.Count("enter", "Wall"));
        Assert.Equal(ignore ? 0 : 1, ball.ColliderLog.Count("trigger-enter", "Zone"));
    }

    public enum Churn { OtherBallHiddenAndShown, EarlierBallHiddenAndShown, BrickAddedEachStep, OtherBallTurnedKinematicAndBack }

    /// <summary>
    /// The world sorts its bodies again whenever one joins, leaves or changes type, and keeps a
    /// moving ball's exact position and velocity across it: a ball bouncing among walls while
    /// other bodies come and go flies exactly as it does alone.
    /// </summary>
    [Theory]
    [InlineData(Churn.OtherBallHiddenAndShown)]
    [InlineData(Churn.EarlierBallHiddenAndShown)]
    [InlineData(Churn.BrickAddedEachStep)]
    [InlineData(Churn.OtherBallTurnedKinematicAndBack)]
    public void A_ball_flies_on_exactly_while_the_world_sorts_its_bodies_again(Churn churn)
    {
        var launch = new Vector2(5.3f, 7.1f);
        using var calm = new PhysicsScene();
        calm.Walls(4f, 6f, 0.5f);
        var calmBall = calm.Ball("Ball", 0.3f, -1f, launch);

        using var busy = new PhysicsScene();
        busy.Walls(4f, 6f, 0.5f);
        // Made before the ball, so that hiding it moves the ball to another place in the world's lists.
        var earlier = busy.Ball("Earlier", -1f, 2f, new Vector2(1f, 2f));
        var ball = busy.Ball("Ball", 0.3f, -1f, launch);
        var other = busy.Ball("Other", 1f, 2f, new Vector2(-3f, 1f));

        for (int step = 0; step < 300; step++)
        {
            switch (churn)
            {
                case Churn.OtherBallHiddenAndShown:
                    other.Object.SetActive(step % 2 == 1);
                    break;
                case Churn.EarlierBallHiddenAndShown:
                    earlier.Object.SetActive(step % 3 == 2);
                    break;
                case Churn.BrickAddedEachStep:
                    busy.Box("Brick" + step, 10f + 0.1f * step, 10f, 0.05f, 0.05f); // out of the ball's reach
                    break;
                case Churn.OtherBallTurnedKinematicAndBack:
                    other.Body.bodyType = step % 2 == 0 ? RigidBodyType2D.Kinematic : RigidBodyType2D.Dynamic;
                    break;
            }
            calm.Step();
            busy.Step();
            // Compared without tolerance after each step, so the first difference fails. The other
            // balls may cross this one's path, which is no disturbance since balls pass through
            // each other.
            Assert.Equal(calmBall.Position, ball.Position);
            Assert.Equal(calmBall.Body.velocity, ball.Body.velocity);
        }
        // Without a bounce the comparison would cover straight flight alone.
        Assert.True(calmBall.ColliderLog.Count("enter", "Top") > 0, "the ball should have met the walls");
    }
}
