/*
 * Checks what happens to balls that drop below the launch point, by placing them there instead of
 * waiting for a real flight. Fired starts a volley, WaitForVolley runs it to its end where a test
 * needs that, and Land sets a ball's position, speed and touch flag before the next frame looks at
 * it. The outcome depends on whether firing is over and whether a first ball has already been
 * caught, so the order of these calls decides which case a test covers.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Balls;

/// <summary>
/// Catching balls below the launch point: the first one after the volley stops and the launch
/// point slides to it; every other one flies home. Balls are placed by hand, held still, as if
/// they had just come down there after touching something.
/// </summary>
public class ReturnTests
{
    /// <summary>
    /// Returns with one ball out and the rest of the volley still to come, so a caller can land
    /// balls during the firing or wait for its end first.
    /// </summary>
    private static FrameHost Fired(int balls)
    {
        var host = Started();
        ShootHandler.instance.ammos = balls;
        FireUp(host);
        return host;
    }

    /// <summary>
    /// isShooting stays set for a tenth of a second after the last ball leaves, so even a one-ball
    /// volley needs this wait.
    /// </summary>
    private static void WaitForVolley(FrameHost host)
    {
        while (ShootHandler.instance.isShooting) host.Step();
    }

    /// <summary>Puts the ball at a height relative to the launch point, standing still.</summary>
    private static void Land(Ball ball, float x, float belowPointer, bool touchedSomething = true)
    {
        // Without this the ball would keep its flight speed and could leave the chosen spot before
        // it is looked at.
        ball.rigidBody.velocity = Vector2.Zero;
        float py = Pointer.instance.Transform.Position.Y;
        // The height is measured downwards, so a positive value puts the ball under the launch
        // point, while x is a plain world position.
        ball.Transform.Position = new Vector3(x, py - belowPointer, 0f);
        ball.collidedWithSomething = touchedSomething;
    }

    /// <summary>
    /// A ball counts as gone once it is destroyed or has left the container. The destroyed test
    /// comes first so that the parent is not read for a destroyed ball.
    /// </summary>
    private static bool InPlay(Ball ball) => !ball.IsDestroyed && ball.SceneObject.Parent == BallsContainer.instance.SceneObject;

    [Fact]
    public void With_one_ball_back_after_firing_it_stops_and_the_launch_point_slides_to_it_then_shows_the_waiting_ball()
    {
        using var host = Fired(1);
        WaitForVolley(host);
        var ball = BallAt(0);
        Land(ball, 2f, 0.1f);
        // Gives the ball a speed again after Land, so the zero speed below can come only from the
        // catch.
        ball.rigidBody.velocity = new Vector2(1f, -5f);
        host.Step();
        Assert.True(ball.returningToPointer);
        Assert.Equal(Vector2.Zero, ball.rigidBody.velocity);
        // Taken after the catch, since the sideways speed may have moved the ball slightly from 2
        // before it stopped.
        float landedX = ball.Transform.Position.X;
        host.Step();
        Assert.Equal(landedX, ball.Transform.Position.X);
        Assert.True(BottomBound.instance.firstBallReturnedToPointer);
        float startX = Pointer.instance.Transform.Position.X;
        float y = Pointer.instance.Transform.Position.Y;

        host.StepSeconds(0.1f);
        float moved = Pointer.instance.Transform.Position.X - startX;
        Assert.InRange(moved, 0.9f, 1.2f); // 10 units a second
        Assert.Equal(y, Pointer.instance.Transform.Position.Y);
        // The caught ball stays in the container while the launch point is on its way; it is
        // removed, and the waiting ball shown, on arrival.
        Assert.Equal(1, BallsInPlay);
        Assert.False(MainBall.instance.SceneObject.ActiveSelf);

        // In all 0.25 seconds at 10 units a second allows 2.5 units of travel, enough to reach the
        // ball; the launch point then stands exactly on it without overshooting.
        host.StepSeconds(0.15f);
        Assert.Equal(landedX, Pointer.instance.Transform.Position.X);
        Assert.Equal(0, BallsInPlay);
        Assert.True(MainBall.instance.SceneObject.ActiveSelf);
        // The flag is cleared a frame after the arrival, ready for the next volley.
        host.Step();
        Assert.False(BottomBound.instance.firstBallReturnedToPointer);
        // The figure follows the launch point sideways.
        Assert.Equal(landedX, Character.instance.Transform.Position.X);
    }

    [Fact]
    public void After_the_first_ball_the_others_fly_home_to_the_moving_launch_point_and_are_removed_there()
    {
        using var host = Fired(3);
        WaitForVolley(host);
        // The first ball lands at -3 and the follower at 3, so the final position of the launch
        // point tells which of them it went to.
        Land(BallAt(0), -3f, 0.2f);
        host.Step();
        Assert.True(BottomBound.instance.firstBallReturnedToPointer);
        // The first ball is still in the container at index 0 while the launch point travels, so
        // index 1 is a different ball.
        var follower = BallAt(1);
        Land(follower, 3f, 0.3f);
        host.Step();
        Assert.True(follower.returningToPointer);
        var p0 = follower.Transform.Position;
        host.Step(6);
        var p1 = follower.Transform.Position;
        // Followers fly at 8 units a second: six frames of 1/60 second make 0.8 units.
        Assert.Equal(8f * 6f / 60f, Vector3.Distance(p0, p1), 2);
        Assert.True(p1.X < p0.X, "flies towards the launch point");

        Assert.True(host.StepUntil(() => !InPlay(follower), maxFrames: 300));
        Assert.Equal(Pointer.instance.Transform.Position, follower.Transform.Position);
        // The launch point went to the first ball, not to the follower.
        Assert.Equal(-3f, Pointer.instance.Transform.Position.X, 3);
    }

    [Fact]
    public void A_ball_back_while_the_volley_is_still_fired_is_a_follower_and_the_launch_point_stays()
    {
        using var host = Fired(6);
        // At 0.12 seconds two of the six balls are out and firing goes on until 0.6, so the catch
        // falls well inside the volley.
        host.StepSeconds(0.12f);
        Assert.True(ShootHandler.instance.isShooting);
        float x = Pointer.instance.Transform.Position.X;
        var early = BallAt(0);
        Land(early, 1.5f, 0.2f);
        host.Step();
        Assert.True(early.returningToPointer);
        Assert.False(BottomBound.instance.firstBallReturnedToPointer);
        Assert.True(host.StepUntil(() => !InPlay(early), maxFrames: 300));
        Assert.Equal(x, Pointer.instance.Transform.Position.X);
    }

    [Fact]
    public void A_ball_level_with_the_launch_point_is_not_caught_and_one_just_below_is()
    {
        using var host = Fired(1);
        WaitForVolley(host);
        var ball = BallAt(0);
        // The catch needs the ball strictly below the launch point: a depth of 0 is left alone for
        // three frames, while 0.001 is caught in one.
        Land(ball, 1f, 0f);
        host.Step(3);
        Assert.False(ball.returningToPointer);
        Assert.False(BottomBound.instance.firstBallReturnedToPointer);
        Land(ball, 1f, 0.001f);
        host.Step();
        Assert.True(ball.returningToPointer);
    }

    [Fact]
    public void The_waiting_ball_under_MainBall_never_returns_even_below_the_launch_point()
    {
        using var host = Started();
        // This ball sits under MainBall and not in the container, so meeting the touch and height
        // conditions must not be enough to catch it.
        var template = MainBall.instance.SceneObject.FindChild("Ball")!.GetComponent<Ball>()!;
        template.collidedWithSomething = true;
        template.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        host.Step(5);
        Assert.False(template.returningToPointer);
        Assert.False(BottomBound.instance.firstBallReturnedToPointer);
    }

    [Fact]
    public void A_volley_whose_balls_all_came_back_while_firing_shows_the_waiting_ball_again()
    {
        using var host = Fired(2);
        host.Step();
        Land(BallAt(0), 0.5f, 0.2f);
        // The second ball leaves a tenth of a second after the first. The cleared touch flag tells
        // it from the first ball, which Land had marked.
        host.StepUntil(() => BallsInPlay == 1 && BallAt(0).collidedWithSomething == false, maxFrames: 30);
        // The volley stays open for another tenth after this last ball left, so this one too is
        // caught as a follower and no first ball is recorded.
        Land(BallAt(0), -0.5f, 0.2f);
        host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting, maxFrames: 300);
        host.Step();
        Assert.True(MainBall.instance.SceneObject.ActiveSelf);
        // And the next turn can be fired.
        FireUp(host);
        Assert.Equal(1, BallsInPlay);
    }

    [Fact]
    public void After_a_volley_the_counter_unfolds_to_full_size_even_when_the_balls_were_back_before_it_had_folded()
    {
        using var host = Fired(1);
        WaitForVolley(host);
        var counter = AvailableBallsText.instance;
        Assert.True(counter.isHidden);
        // Landing close to the launch point makes the way home short, so the counter is told to
        // unfold while it is still folding.
        Land(BallAt(0), 0.1f, 0.2f);
        host.StepUntil(() => BallsInPlay == 0, maxFrames: 300);
        // Three seconds give the unfolding time to finish, so a height that got stuck halfway
        // would show.
        host.StepSeconds(3f);
        Assert.False(counter.isHidden);
        Assert.Equal(counter.originalScale.Y, counter.Transform.LocalScale.Y, 5);
        Assert.Equal("x1", counter.text.text);
    }
}
