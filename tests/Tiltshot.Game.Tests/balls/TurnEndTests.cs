using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Balls;

/// <summary>
/// Every turn ends: a push still owed to a ball when it is caught does not carry it off, a ball
/// that never comes down is called home, and one that cannot get home leaves play where it is.
/// </summary>
public class TurnEndTests
{
    private static FrameHost FiredAndDone(int balls)
    {
        var host = Started();
        ShootHandler.instance.ammos = balls;
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        return host;
    }

    private static void Land(Ball ball, float x, float belowPointer)
    {
        ball.rigidBody.velocity = Vector2.Zero;
        ball.Transform.Position = new Vector3(x, Pointer.instance.Transform.Position.Y - belowPointer, 0f);
        ball.collidedWithSomething = true;
    }

    private static bool InPlay(Ball ball) => !ball.IsDestroyed && !ball.released && ball.SceneObject.Parent == BallsContainer.instance.SceneObject;

    /// <summary>Runs one frame too short for a physics step: what was pushed then is still owed at the next step.</summary>
    private static void StepWithoutPhysics(FrameHost host)
    {
        double frame = host.FrameSeconds;
        host.FrameSeconds = 0.001;
        host.Step();
        host.FrameSeconds = frame;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_a_bouncer_threw_just_before_it_was_caught_still_gets_home(bool asFirst)
    {
        using var host = FiredAndDone(2);
        if (!asFirst)
        {
            // Another ball came back first; the launch point goes to it.
            Land(BallAt(0), -3f, 0.2f);
            host.Step();
            Assert.True(BottomBound.instance.firstBallReturnedToPointer);
        }
        var ball = BallAt(asFirst ? 0 : 1);
        Land(ball, 2f, 0.1f);
        // The bouncer's diagonal throw: velocity cleared and a launch's push queued for the next step.
        ball.rigidBody.velocity = Vector2.Zero;
        ball.rigidBody.AddForce(new Vector2(1f, 1f) * (ball.velocity / 1.5f), ForceMode2D.Force);
        StepWithoutPhysics(host);
        Assert.True(ball.returningToPointer);
        var caughtAt = ball.Transform.Position;

        float farthest = 0f;
        bool home = host.StepUntil(() =>
        {
            if (!InPlay(ball)) return true;
            farthest = MathF.Max(farthest, Vector3.Distance(ball.Transform.Position, caughtAt));
            return false;
        }, maxFrames: 600);
        Assert.True(home, $"still out at {ball.Transform.Position}, velocity {ball.rigidBody.velocity}");
        // The owed push moved it for one physics step at most (16 units a second for 0.02 s), then the return held it.
        Assert.True(farthest < 0.5f || !asFirst, $"the waiting ball drifted {farthest}");
        Assert.True(host.StepUntil(() => BallsInPlay == 0, maxFrames: 600));
    }

    public enum NotInFlight { WaitingBall, Caught, Released }

    [Theory]
    [InlineData(NotInFlight.WaitingBall)]
    [InlineData(NotInFlight.Caught)]
    [InlineData(NotInFlight.Released)]
    public void A_ball_not_in_flight_is_never_thrown_by_a_bouncer_nor_asks_for_one(NotInFlight which)
    {
        using var host = FiredAndDone(1);
        var ball = which == NotInFlight.WaitingBall
            ? MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)!.GetComponent<Ball>()!
            : BallAt(0);
        if (which == NotInFlight.WaitingBall) Character.instance.ShowBallSprite();
        if (which == NotInFlight.Caught) ball.returningToPointer = true;
        if (which == NotInFlight.Released) BallPool.instance.Give(ball);
        ball.rigidBody.velocity = Vector2.Zero;

        StuckFixer.instance.CreateBouncerAtCenterScreen(ball.rigidBody.Transform.Position.Y);
        var bouncer = RowsManager.instance.rows[^1].rowObjects[0];
        bouncer.GetComponent<BounceBonus>()!.OnTriggerEnter2D(ball.childCollider);
        Assert.False(bouncer.hasToBeDestroyedAtNextRowMoveDown);
        Assert.Equal(Vector2.Zero, ball.rigidBody.velocity);

        var wall = new SceneObject("TestWall", host.Find("GameBounds")!).AddComponent<BoxCollider2D>();
        var listener = ball.GetComponentInChildren<BallCollisionListener>(includeHidden: true)!;
        for (int i = 0; i < 3 * StuckFixer.instance.maxOnlyBoundHits; i++)
            listener.OnCollisionEnter2D(new Collision2D { collider = wall, otherCollider = ball.childCollider });
        Assert.Equal(1, StuckFixer.BouncerCount());
    }

    public enum Stuck { FliesForever, FollowerCannotArrive, LaunchPointNeverArrives }

    [Fact]
    public void A_ball_called_home_from_above_the_bricks_goes_straight_through_them()
    {
        using var host = FiredAndDone(1);
        StuckFixer.instance.maxOnlyBoundHits = int.MaxValue;
        var ball = BallAt(0);
        ball.Transform.Position = new Vector3(0.5f, 0f, 0f);
        ball.rigidBody.velocity = new Vector2(16f, 0f);
        // A solid bar the width of the field between the ball and the launch point.
        var bar = new SceneObject("TestBrickBar", host.Runtime);
        bar.Transform.Position = new Vector3(0f, -3f, 0f);
        bar.AddComponent<BoxCollider2D>().size = new Vector2(20f, 0.5f);

        host.StepSeconds(ball.maxFlightSeconds);
        Assert.True(ball.returningToPointer, "not called home");
        // Home well before the home deadline: through the bar, not held above it.
        Assert.True(host.StepUntil(() => !InPlay(ball), maxFrames: 60 * 3), $"held at {ball.Transform.Position}");

        // Fired again from the pool, it meets the bricks as before.
        host.Step(180);
        FireUp(host);
        Assert.Same(ball, BallAt(0));
        Assert.True(ball.childCollider.Enabled);
    }

    [Fact]
    public void A_follower_caught_inside_a_brick_at_the_launch_point_still_gets_home()
    {
        using var host = FiredAndDone(2);
        Land(BallAt(0), -3f, 0.2f);
        host.Step();
        // Rows that came down to the bottom line: a solid block over the launch point's height.
        var py = Pointer.instance.Transform.Position.Y;
        var block = new SceneObject("TestBrick", host.Runtime);
        block.Transform.Position = new Vector3(1.5f, py, 0f);
        block.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 1.2f);
        var follower = BallAt(1);
        Land(follower, 1.5f, 0.1f);

        Assert.True(host.StepUntil(() => !InPlay(follower), maxFrames: 60 * 2), $"held at {follower.Transform.Position}");
    }

    [Theory]
    [InlineData(Stuck.FliesForever)]
    [InlineData(Stuck.FollowerCannotArrive)]
    [InlineData(Stuck.LaunchPointNeverArrives)]
    public void A_turn_ends_at_its_deadline_whatever_keeps_a_ball_out(Stuck stuck)
    {
        using var host = FiredAndDone(2);
        int score = ScoreHandler.instance.score;
        var (a, b) = (BallAt(0), BallAt(1));
        float deadline;
        switch (stuck)
        {
            case Stuck.FliesForever:
                // Flat between the walls below the rows, with the rescue off: nothing would ever bring it down.
                StuckFixer.instance.maxOnlyBoundHits = int.MaxValue;
                Land(a, -3f, 0.2f);
                b.Transform.Position = new Vector3(0.5f, 0f, 0f);
                b.rigidBody.velocity = new Vector2(16f, 0f);
                deadline = b.maxFlightSeconds - Seconds(host);
                break;
            case Stuck.FollowerCannotArrive:
                Land(a, -3f, 0.2f);
                host.Step();
                b.pointerReturnVelocity = 0f;
                Land(b, 3f, 0.3f);
                deadline = b.maxHomeSeconds;
                break;
            default:
                Pointer.instance.moveToPointerVelocity = 0f;
                Land(a, -3f, 0.2f);
                host.Step();
                Land(b, 3f, 0.3f);
                deadline = a.maxHomeSeconds;
                break;
        }

        host.StepSeconds(deadline - 1f);
        var held = stuck == Stuck.LaunchPointNeverArrives ? a : b;
        Assert.True(InPlay(held), "the ball left play before its deadline");
        Assert.Equal(score, ScoreHandler.instance.score);

        Assert.True(host.StepUntil(() => BallsInPlay == 0, maxFrames: 60 * 20), $"balls still in play: {BallsInPlay}");
        Assert.True(host.StepUntil(() => ScoreHandler.instance.score > score, maxFrames: 600), "no next row");
        Assert.True(MainBall.instance.SceneObject.ActiveSelf);
    }
}
