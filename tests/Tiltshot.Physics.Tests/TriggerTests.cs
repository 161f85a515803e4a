/*
 * Checks when trigger contacts are reported, by running a small physics scene and counting the
 * entries its contact logs collect. The tests place shapes by hand, step the scene a chosen number
 * of times, then ask a log how often an event came from a named object. The step counts rest on a
 * step of 0.02 s: 70 steps at speed 1 carry a ball 1.4 units. A ball has radius 0.1, so it meets a
 * face while its centre is still 0.1 away.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>Trigger contacts: once per entry, for balls passing through and for boxes moved into them.</summary>
public class TriggerTests
{
    [Fact]
    public void A_trigger_begins_once_while_a_ball_stays_inside_and_again_after_it_reenters()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", 0f, 0f, 1f, 1f, trigger: true);
        var zoneLog = zone.GetComponent<ContactLog>()!;
        var ball = scene.Ball("Ball", -1f, 0f, new Vector2(1f, 0f));

        scene.Step(70); // in at x = −0.6, still inside at x = 0.4
        // The ball has a log on its collider and one on its body, and both must hear of the zone
        // once. The zone knows the ball by its collider's object, "BallCollider".
        Assert.Equal(1, ball.ColliderLog.Count("trigger-enter", "Zone"));
        Assert.Equal(1, ball.BodyLog.Count("trigger-enter", "Zone"));
        Assert.Equal(1, zoneLog.Count("trigger-enter", "BallCollider"));
        Assert.Equal(0, zoneLog.Count("trigger-exit"));

        scene.Step(30); // out past x = 0.6, now at 1.0
        Assert.Equal(1, zoneLog.Count("trigger-exit", "BallCollider"));
        Assert.Equal(1, ball.ColliderLog.Count("trigger-exit", "Zone"));

        ball.Body.velocity = new Vector2(-1f, 0f);
        scene.Step(50); // back in at 0.6, inside at 0.0
        Assert.Equal(2, zoneLog.Count("trigger-enter", "BallCollider"));
        Assert.Equal(2, ball.ColliderLog.Count("trigger-enter", "Zone"));
        // A trigger stops nothing.
        Assert.Equal(0, ball.ColliderLog.Count("enter"));
        // Compared exactly: passing through must leave the velocity just as it was set.
        Assert.Equal(-1f, ball.Body.velocity.X);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(1000f)]
    public void A_ball_passing_right_through_a_thin_trigger_within_one_step_is_reported(float speed)
    {
        using var scene = new PhysicsScene();
        var line = scene.Box("Line", 0f, 3f, 4f, 0.02f, trigger: true);
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(0f, speed));
        // At 1000 one step covers 20 units, so the ball overlaps the line neither before nor after
        // it. At 8 it moves 0.16 a step and stands at 9.6 after 60 steps.
        scene.Step(speed > 100f ? 1 : 60);
        Assert.True(ball.Position.Y > 3.2f);
        Assert.Equal(1, line.GetComponent<ContactLog>()!.Count("trigger-enter", "BallCollider"));
        // The fast ball enters and leaves within its single step, so its exit is only required
        // once another step has run.
        scene.Step(1);
        Assert.Equal(1, line.GetComponent<ContactLog>()!.Count("trigger-exit", "BallCollider"));
    }

    [Fact]
    public void A_circle_trigger_reports_a_ball()
    {
        using var scene = new PhysicsScene();
        var pickup = new SceneObject("Pickup", scene.Runtime);
        pickup.Transform.Position = new Vector3(0f, 1f, 0f);
        var circle = pickup.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = 0.3f;
        var log = pickup.AddComponent<ContactLog>();
        // Passes 0.35 beside the centre: within 0.3 + 0.1.
        var ball = scene.Ball("Ball", 0.35f, -1f, new Vector2(0f, 8f));
        // 60 steps of 0.16 take the ball from y = −1 to 8.6, well past the pickup, so entry and
        // exit both lie behind it.
        scene.Step(60);
        Assert.Equal(1, log.Count("trigger-enter", "BallCollider"));
        Assert.Equal(1, log.Count("trigger-exit", "BallCollider"));
        Assert.Equal(8f, ball.Body.velocity.Y);
    }

    public enum Mover { Transform, Kinematic }

    [Theory]
    [InlineData(Mover.Transform)]
    [InlineData(Mover.Kinematic)]
    public void A_box_moved_into_a_trigger_reports_once_on_both_sides(Mover mover)
    {
        using var scene = new PhysicsScene();
        var line = scene.Box("GameOverLine", 0f, 0f, 6f, 0.1f, trigger: true);
        var row = new SceneObject("Row", scene.Runtime);
        row.Transform.Position = new Vector3(0f, 2f, 0f);
        var brick = scene.Box("Brick", 0.5f, 2f, 0.7f, 0.7f, parent: row);
        RigidBody2D? body = null;
        if (mover == Mover.Kinematic)
        {
            // The body sits on the row and the collider on its child, so the brick rides along.
            // −1.5 × 0.02 s gives the same 0.03 a step as the Transform case.
            body = row.AddComponent<RigidBody2D>();
            body.bodyType = RigidBodyType2D.Kinematic;
            body.velocity = new Vector2(0f, -1.5f);
        }
        var brickLog = brick.GetComponent<ContactLog>()!;
        var lineLog = line.GetComponent<ContactLog>()!;

        // Down by 0.03 a step: the brick's lower face (1.65) reaches the line's top (0.05) after 54 steps.
        for (int i = 0; i < 50; i++)
        {
            if (mover == Mover.Transform) row.Transform.Position -= new Vector3(0f, 0.03f, 0f);
            scene.Step();
        }
        // After 50 steps the lower face is at 0.15, still 0.1 above the line.
        Assert.Equal(0, lineLog.Count("trigger-enter"));
        for (int i = 0; i < 20; i++)
        {
            if (mover == Mover.Transform) row.Transform.Position -= new Vector3(0f, 0.03f, 0f);
            scene.Step();
        }
        // After 70 steps the brick spans −0.45 to 0.25 and still covers the line: one entry,
        // however many steps the overlap lasts.
        Assert.Equal(1, lineLog.Count("trigger-enter", "Brick"));
        Assert.Equal(1, brickLog.Count("trigger-enter", "GameOverLine"));

        // Taken back up and away: the contact ends once.
        if (body != null) body.velocity = Vector2.Zero;
        // Both movers are put back by a jump of the transform, with no path in between.
        row.Transform.Position = new Vector3(0f, 2f, 0f);
        scene.Step(3);
        Assert.Equal(1, lineLog.Count("trigger-exit", "Brick"));
        Assert.Equal(1, lineLog.Count("trigger-enter", "Brick"));
    }

    [Fact]
    public void Touching_edges_are_not_an_overlap()
    {
        using var scene = new PhysicsScene();
        var line = scene.Box("Line", 0f, 0f, 2f, 1f, trigger: true);
        scene.Box("Brick", 0f, 1f, 1f, 1f); // lower face exactly on the line's upper face
        scene.Step(3);
        Assert.Empty(line.GetComponent<ContactLog>()!.entries);
    }
}
