/*
 * Plays touches into a started game and checks the drag state, the arrow, the touch marker and
 * whether balls are fired. The helpers set a touch and then step one frame, and the assertions
 * read the result from the game's single instances, which belong to the game just opened. A volley
 * is recognised by the children of the balls container, so zero balls means nothing was fired.
 * Several tests step extra frames before checking, to let scales finish changing or a late volley
 * appear.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>The drag state, the arrow's and the marker's threshold, and what a release fires.</summary>
public class DragTests
{
    /// <summary>
    /// Both touch calls come before the one step, so press and release reach the game in the same
    /// frame; the three touch points must read zero afterwards.
    /// </summary>
    [Fact]
    public void A_touch_down_and_up_in_one_frame_leaves_no_drag_and_fires_nothing()
    {
        using var host = Started();
        host.TouchDown(200, 500);
        host.TouchUp(200, 500);
        host.Step();
        var drag = DragHandler.instance;
        Assert.False(drag.isDragging);
        Assert.Equal(Vector2.Zero, drag.startTouchPoint);
        Assert.Equal(Vector2.Zero, drag.currentTouchPoint);
        Assert.Equal(Vector2.Zero, drag.lastFrameTouchPoint);
        // Ten more frames, so that a volley starting late would be caught too.
        host.Step(10);
        Assert.Equal(0, BallsInPlay);
    }

    // Finger movement from where it went down, in pixels (y up); whether that is a valid aim.
    [Theory]
    [InlineData(0f, 0f, false)]      // not moved
    [InlineData(0f, 40f, false)]     // upwards
    [InlineData(60f, 0f, false)]     // level, sideways
    [InlineData(0f, -0.1f, false)]   // down by exactly the threshold
    [InlineData(0f, -0.15f, true)]   // just past it
    [InlineData(25f, -8f, true)]
    public void Only_a_drag_below_its_start_and_past_the_threshold_shows_the_aim_and_fires(float dx, float dy, bool valid)
    {
        using var host = Started();
        var from = new Vector2(270, 600);
        var to = from + new Vector2(dx, dy);
        DragTo(host, from, to);
        // Dragging only means that a touch is held: it is true for the invalid rows as well, while
        // the arrow and marker depend on the aim being valid.
        Assert.True(DragHandler.instance.isDragging);
        Assert.Equal(valid, Arrow.instance.isShowing);
        Assert.Equal(valid, TouchPoint.instance.isShowing);
        // The arrow's scale changes over several frames; after 30 it must be above zero for a
        // valid aim and still not for an invalid one.
        host.Step(30);
        Assert.Equal(valid, Arrow.instance.Transform.LocalScale.X > 0f);

        Release(host, to);
        // Release runs a single frame, enough for exactly the first ball.
        Assert.Equal(valid ? 1 : 0, BallsInPlay);
        Assert.False(Arrow.instance.isShowing);
        // Both scales are exactly zero already in the release frame, with no frames allowed for
        // shrinking.
        Assert.Equal(Vector3.Zero, Arrow.instance.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, TouchPoint.instance.Transform.LocalScale);
    }

    [Fact]
    public void A_drag_that_comes_back_above_its_start_hides_the_arrow_and_a_release_there_fires_nothing()
    {
        using var host = Started();
        var from = new Vector2(270, 600);
        DragTo(host, from, from + new Vector2(0, -50));
        Assert.True(Arrow.instance.isShowing);
        // The finger stays down and goes from 50 px below the start to 20 px above it, so the aim
        // turns invalid within the same drag.
        DragMove(host, from + new Vector2(0, 20));
        Assert.False(Arrow.instance.isShowing);
        Assert.False(TouchPoint.instance.isShowing);
        Release(host, from + new Vector2(0, 20));
        host.Step(5);
        Assert.Equal(0, BallsInPlay);
    }

    [Fact]
    public void The_marker_stays_where_the_drag_first_went_down_and_grows_back_there()
    {
        using var host = Started();
        var from = new Vector2(270, 600);
        // One move takes the finger straight from 600 to 570, so the marker appears at (270, 570),
        // the first valid point. With the default four moves it would first be valid at 592.5, and
        // the expected position below would not match.
        DragTo(host, from, from + new Vector2(0, -30), frames: 1);
        var placed = TouchPoint.instance.Transform.Position;
        var expected = host.Runtime.MainCamera!.ScreenToWorldPoint(new Vector3(270, 570, 0));
        Assert.Equal(expected.X, placed.X, 4);
        Assert.Equal(expected.Y, placed.Y, 4);
        host.Step(20);
        Assert.Equal(TouchPoint.instance.originalScale.X, TouchPoint.instance.Transform.LocalScale.X, 5);

        DragMove(host, from + new Vector2(90, 30));   // above the start: shrinks
        host.Step(20);
        Assert.Equal(0f, TouchPoint.instance.Transform.LocalScale.X);
        // The finger is now at (190, 540), well away from the marker, which must keep its first
        // position exactly.
        DragMove(host, from + new Vector2(-80, -60)); // below again: grows at the same place
        Assert.Equal(placed, TouchPoint.instance.Transform.Position);
        host.Step(20);
        Assert.Equal(TouchPoint.instance.originalScale.X, TouchPoint.instance.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_touch_made_while_balls_are_in_flight_never_becomes_a_drag_even_when_held_until_they_are_back()
    {
        using var host = Started();
        // Something in the balls container is a volley in flight.
        var inFlight = new SceneObject("InFlight", BallsContainer.instance.SceneObject);
        // The touch begins while the container has a child, and it stays down after that child is
        // destroyed.
        host.TouchDown(270, 600);
        host.Step();
        Assert.False(DragHandler.instance.isDragging);
        inFlight.Runtime.Destroy(inFlight);
        host.Step();
        Assert.Equal(0, BallsInPlay);

        // Ends at (320, 500), 100 px below the touch, which would be a valid aim had this touch
        // become a drag.
        for (int i = 1; i <= 5; i++) DragMove(host, new Vector2(270 + 10 * i, 600 - 20 * i));
        Assert.False(DragHandler.instance.isDragging);
        Assert.False(Arrow.instance.isShowing);
        Release(host, new Vector2(320, 500));
        host.Step(3);
        Assert.Equal(0, BallsInPlay);

        // A new touch aims again.
        DragTo(host, new Vector2(270, 600), new Vector2(270, 520));
        Assert.True(Arrow.instance.isShowing);
    }

    [Fact]
    public void Outside_a_game_the_drag_state_is_frozen_and_input_is_not_read()
    {
        using var host = Started();
        var from = new Vector2(270, 600);
        DragTo(host, from, from + new Vector2(15, -40), frames: 2);
        var drag = DragHandler.instance;
        // Copies taken before the state changes, to compare with after the move and release.
        var (start, current, last) = (drag.startTouchPoint, drag.currentTouchPoint, drag.lastFrameTouchPoint);

        // Set directly in the middle of a drag. If input were still read, the move would change
        // the current point and the release would end the drag and fire.
        GameManager.instance.gameState = GameState.gameover;
        DragMove(host, from + new Vector2(100, -100));
        Release(host, from + new Vector2(100, -100));
        Assert.True(drag.isDragging);
        Assert.Equal(start, drag.startTouchPoint);
        Assert.Equal(current, drag.currentTouchPoint);
        Assert.Equal(last, drag.lastFrameTouchPoint);
        Assert.Equal(0, BallsInPlay);
    }

    /// <summary>
    /// Moves a finger that is already down and runs one frame. Unlike DragTo it makes no new touch,
    /// so the drag in progress, or the refused touch, carries on.
    /// </summary>
    private static void DragMove(FrameHost host, Vector2 to)
    {
        host.TouchMove(to.X, to.Y);
        host.Step();
    }
}
