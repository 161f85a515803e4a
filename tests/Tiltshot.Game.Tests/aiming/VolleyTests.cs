/*
 * Drives volleys through simulated touches and compares the balls in the container with
 * ShootHandler's counts, the waiting ball and the counter label. A test sets ammos, releases a
 * shot with FireUp, then steps frames while isShooting holds. ammos is the size of a volley and
 * ballsToShoot what is left of the current one, so the two are checked separately. Times come from
 * the game's own clock, which lets a test predict how many balls are out after a given number of
 * seconds.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>Firing a volley, the ball counter, and a volley interrupted by a reset or a pause.</summary>
public class VolleyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_volley_of_n_balls_fires_one_ball_every_tenth_of_a_second_and_hides_the_waiting_ball_as_the_last_leaves(int n)
    {
        using var host = Started();
        ShootHandler.instance.ammos = n;
        // The label is refreshed during a frame, so the new ammos value needs one step before it
        // can be read.
        host.Step();
        Assert.Equal("x" + n, AvailableBallsText.instance.text.text);

        FireUp(host);
        // The first ball is already out when FireUp returns, so this moment is time zero and the
        // list of firing times starts with 0.
        double firedAt = host.Runtime.Time.TimeAsDouble;
        var fired = new List<double> { 0 };
        int seen = BallsInPlay;
        Assert.Equal(1, seen);
        // The last ball and the waiting one are never both on the screen: a one-ball volley shows one ball.
        Assert.Equal(seen < n, MainBall.instance.SceneObject.ActiveSelf);
        while (ShootHandler.instance.isShooting)
        {
            host.Step();
            if (BallsInPlay > seen)
            {
                seen = BallsInPlay;
                fired.Add(host.Runtime.Time.TimeAsDouble - firedAt);
            }
            Assert.Equal(seen < n, MainBall.instance.SceneObject.ActiveSelf);
            // Also keeps the loop from running on forever if the volley failed to end.
            Assert.True(host.Runtime.Time.TimeAsDouble - firedAt < n * 0.1 + 0.05, "the volley takes n tenths");
        }
        double over = host.Runtime.Time.TimeAsDouble - firedAt;
        Assert.Equal(n, seen);
        // Shots are noticed at frame ends, so a time may be off by one frame of 1/60 second, about
        // 0.0167; the tolerance is just above that.
        for (int i = 0; i < n; i++) Assert.Equal(i * 0.1, fired[i], 0.0175);
        // The volley stays open for a tenth after its last ball: with n = 3 the balls leave at 0,
        // 0.1 and 0.2, and firing ends at 0.3.
        Assert.Equal(n * 0.1, over, 0.0175);
        Assert.Equal(0, ShootHandler.instance.ballsToShoot);
        Assert.False(MainBall.instance.SceneObject.ActiveSelf);

        // Every ball left from the launch point, straight up.
        for (int i = 0; i < n; i++)
            Assert.Equal(Pointer.instance.Transform.Position.X, BallAt(i).Transform.Position.X, 3);
    }

    [Fact]
    public void The_counter_shows_x1_at_the_start_x0_once_a_single_ball_left_and_folds_while_still_firing()
    {
        using var host = Started();
        var counter = AvailableBallsText.instance;
        Assert.Equal("x1", counter.text.text);
        Assert.Equal(1, ShootHandler.instance.ammos);

        FireUp(host);
        host.Step();
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal("x0", counter.text.text);
        Assert.True(counter.isHidden);
        host.Step(2);
        // The fold squeezes the label's height and leaves its width alone.
        Assert.True(counter.Transform.LocalScale.Y < counter.originalScale.Y);
        Assert.Equal(counter.originalScale.X, counter.Transform.LocalScale.X);
    }

    [Fact]
    public void The_counter_counts_down_while_firing()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 12;
        host.Step();
        Assert.Equal("x12", AvailableBallsText.instance.text.text);
        FireUp(host);
        host.Step();
        Assert.Equal("x11", AvailableBallsText.instance.text.text);
        host.StepSeconds(0.35f);
        Assert.Equal("x" + ShootHandler.instance.ballsToShoot, AvailableBallsText.instance.text.text);
        // One ball leaves at once and three more by 0.3 seconds, which leaves 8 of 12; 7 allows
        // for a shot falling on the edge of the interval.
        Assert.InRange(ShootHandler.instance.ballsToShoot, 7, 8);
    }

    [Fact]
    public void A_new_game_in_the_middle_of_a_volley_stops_it_at_once_and_the_counter_reads_x1()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 6;
        FireUp(host);
        host.StepSeconds(0.2f);
        int before = BallsInPlay;
        Assert.InRange(before, 2, 4);

        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        // Read before any step: the click itself ends the volley and resets ammos, while the balls
        // already out are checked after the next frame.
        Assert.False(ShootHandler.instance.isShooting);
        Assert.Equal(1, ShootHandler.instance.ammos);
        host.Step();
        Assert.Equal(0, BallsInPlay);
        // A second is far longer than the gap between shots, so a shot still pending from the old
        // volley would show up here.
        host.StepSeconds(1f);
        Assert.Equal(0, BallsInPlay);
        Assert.True(MainBall.instance.SceneObject.ActiveSelf);
        Assert.Equal("x1", AvailableBallsText.instance.text.text);
    }

    [Fact]
    public void A_paused_volley_waits_and_goes_on_with_the_next_ball_when_play_resumes()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 5;
        FireUp(host);
        host.StepSeconds(0.15f);
        int before = BallsInPlay;
        host.Runtime.Time.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(before, BallsInPlay);
        Assert.True(ShootHandler.instance.isShooting);
        host.Runtime.Time.TimeScale = 1f;
        // With two balls out at 0.15 seconds, the other three are due by 0.4 and the volley ends
        // at 0.5; 0.15 + 0.6 of game time passes that.
        host.StepSeconds(0.6f);
        Assert.Equal(5, BallsInPlay);
        Assert.False(ShootHandler.instance.isShooting);
    }

    [Fact]
    public void Releasing_while_balls_are_in_the_container_fires_nothing()
    {
        using var host = Started();
        FireUp(host);
        // A one-ball volley is over after 0.1 seconds, so at 0.2 it is the ball still in the
        // container, not ongoing firing, that blocks the next shot.
        host.StepSeconds(0.2f);
        Assert.Equal(1, BallsInPlay);
        DragTo(host, new Vector2(270, 600), new Vector2(250, 480));
        Release(host, new Vector2(250, 480));
        host.StepSeconds(0.3f);
        Assert.Equal(1, BallsInPlay);
    }

    [Fact]
    public void An_extra_ball_collected_while_firing_joins_the_next_volley_and_the_counter_ends_at_x0()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 3;
        FireUp(host);
        host.StepSeconds(0.05f);
        // ballsToShoot was taken from ammos at the release, so raising ammos now leaves this
        // volley at three balls and makes the next one four.
        ShootHandler.instance.ammos += 1; // a pickup during the volley
        while (ShootHandler.instance.isShooting) host.Step();
        Assert.Equal(3, BallsInPlay);
        Assert.Equal(0, ShootHandler.instance.ballsToShoot);
        Assert.Equal("x0", AvailableBallsText.instance.text.text);
        Assert.Equal(4, ShootHandler.instance.ammos);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, true)]
    [InlineData(0.98f, true)]
    public void The_counter_sits_on_the_side_of_the_ball_that_faces_the_middle_of_the_playfield(float across, bool onLeft)
    {
        using var host = Started();
        ShootHandler.instance.ammos = 39;
        var bounds = GameBounds.instance;
        // Maps the fraction onto the playfield, 0 being its left edge and 1 its right; at 0.3 the
        // middle lies to the right, so the label goes there.
        float x = bounds.topLeftCorner().X + bounds.GetWidth() * across;
        var pointer = Pointer.instance.Transform;
        pointer.Position = new Vector3(x, pointer.Position.Y, 0f);
        host.Step(2);

        var counter = AvailableBallsText.instance;
        Assert.Equal("x39", counter.text.text);
        float labelX = counter.Transform.Position.X;
        // Its anchor is the edge nearest the ball; the text runs from there away from the ball.
        if (onLeft)
        {
            Assert.Equal(TextAlignment.Right, counter.text.alignment);
            Assert.True(labelX < x, $"label at {labelX}, ball at {x}");
        }
        else
        {
            Assert.Equal(TextAlignment.Left, counter.text.alignment);
            Assert.True(labelX > x, $"label at {labelX}, ball at {x}");
        }
        // The distance is the same on both sides, so switching sides mirrors the label about the
        // ball.
        Assert.Equal(0.62f, MathF.Abs(labelX - x), 3);
    }
}
