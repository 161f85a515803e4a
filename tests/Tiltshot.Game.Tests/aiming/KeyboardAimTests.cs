using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>Aiming and firing with the keys: the same limits and visuals as a drag, one volley per press.</summary>
public class KeyboardAimTests
{
    private static FrameHost StartedAt(double frameSeconds)
    {
        var host = Started();
        host.FrameSeconds = frameSeconds;
        // The first row comes in and the playfield settles.
        host.StepSeconds(1.5f);
        return host;
    }

    private static float Aim => Pointer.instance.Transform.Rotation;

    [Theory]
    [InlineData(Key.Left, 1 / 30.0)]
    [InlineData(Key.Left, 1 / 60.0)]
    [InlineData(Key.Left, 1 / 144.0)]
    [InlineData(Key.Right, 1 / 30.0)]
    [InlineData(Key.Right, 1 / 60.0)]
    [InlineData(Key.Right, 1 / 144.0)]
    public void Held_keys_turn_at_a_steady_rate_and_stop_at_the_drags_limit_at_any_frame_rate(Key key, double frameSeconds)
    {
        using var host = StartedAt(frameSeconds);
        float sign = key == Key.Left ? 1f : -1f;
        host.HoldKey(key);
        host.StepSeconds(1f);
        // 50 degrees a second of game time, whatever the frames.
        Assert.Equal(50f * sign, Aim, 0.5f);
        host.StepSeconds(2f);
        float limit = Pointer.instance.LargestAngle();
        Assert.Equal(limit * sign, Aim);
        // The last angle a drag's test accepts: the next float past it fails that test.
        Assert.True(Pointer.instance.WithinLimit(limit));
        Assert.False(Pointer.instance.WithinLimit(MathF.BitIncrement(limit)));
        Assert.Equal(81.08f, limit, 0.01f);
        Assert.Equal(Aim, Pointer.instance.lastRotation);
        // Holding on changes nothing; the other way turns back at once.
        host.StepSeconds(0.5f);
        Assert.Equal(limit * sign, Aim);
        host.ReleaseKey(key);
        var other = key == Key.Left ? Key.Right : Key.Left;
        host.HoldKey(other);
        host.Step(2);
        Assert.True(MathF.Abs(Aim) < limit);
    }

    [Fact]
    public void Keys_show_the_arrow_and_the_guide_line_as_a_drag_does_and_no_touch_marker()
    {
        using var host = StartedAt(1 / 60.0);
        var arrowLook = host.Find("ArrowLook")!;
        host.HoldKey(Key.Left);
        host.StepSeconds(1f);
        host.ReleaseKey(Key.Left);
        host.StepSeconds(0.5f);
        // The aim stays where the keys left it while nothing else happens.
        Assert.Equal(50f, Aim, 0.5f);
        Assert.True(Arrow.instance.isShowing);
        Assert.Equal(Arrow.instance.maxScale, new Vector2(Arrow.instance.Transform.LocalScale.X, Arrow.instance.Transform.LocalScale.Y));
        Assert.Equal(Aim, arrowLook.Transform.Rotation, 3);
        float line = KeyboardAim.instance.guideDragPixels * HelpLine.instance.pointerScaleRatio;
        Assert.Equal(line, HelpLine.instance.Transform.LocalScale.Y, 4);
        Assert.False(TouchPoint.instance.isShowing);
    }

    private static void WaitForTurn(FrameHost host)
    {
        Assert.True(host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting && !RowsManager.instance.isScrollingRows, 20_000));
        host.Step();
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_first_press_of_a_game_fires_one_volley_straight_up(Key fire)
    {
        using var host = StartedAt(1 / 60.0);
        ShootHandler.instance.ammos = 3;
        host.PressKey(fire);
        host.Step();
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal(0f, Pointer.instance.lastRotation);
        Assert.Equal(0f, ShootHandler.instance.LastVolleyDirection);
        // Pressing again while the volley is fired and in flight fires nothing more.
        for (int i = 0; i < 5; i++)
        {
            host.PressKey(fire);
            host.Step(3);
        }
        host.StepUntil(() => !ShootHandler.instance.isShooting, 200);
        Assert.Equal(3, BallsInPlay);
        Assert.False(KeyboardAim.instance.isAiming);
        Assert.Equal(0f, Aim);
        WaitForTurn(host);
        Assert.Equal(2, ScoreHandler.instance.score);
    }

    [Fact]
    public void The_aim_comes_back_where_the_last_volley_went_and_a_new_game_starts_straight_up()
    {
        using var host = StartedAt(1 / 60.0);
        // Arrows, then Space: the volley goes at the turned aim.
        host.HoldKey(Key.Right);
        host.StepSeconds(0.4f);
        host.ReleaseKey(Key.Right);
        host.Step();
        float aimed = Aim;
        Assert.True(aimed < -15f);
        host.PressKey(Key.Space);
        host.Step();
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal(aimed, Pointer.instance.lastRotation);
        WaitForTurn(host);
        // Between turns the launch point stands upright, and one press fires along the last aim again.
        Assert.Equal(0f, Aim);
        host.PressKey(Key.Space);
        host.Step();
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal(aimed, Pointer.instance.lastRotation);
        WaitForTurn(host);
        // An arrow turns on from there.
        host.PressKey(Key.Left);
        host.Step(2);
        Assert.Equal(aimed + 50f / 60f, Aim, 3);
        host.PressKey(Key.Space);
        host.Step();
        Assert.Equal(aimed + 50f / 60f, Pointer.instance.lastRotation, 3);
        WaitForTurn(host);

        // A drag's volley is the last one too.
        FireAt(host, 30f);
        float dragged = Pointer.instance.lastRotation;
        WaitForTurn(host);
        host.PressKey(Key.Space);
        host.Step();
        Assert.Equal(dragged, Pointer.instance.lastRotation);
        WaitForTurn(host);

        // A new game's first press goes straight up.
        GameManager.instance.StartGame();
        host.StepSeconds(1.5f);
        host.PressKey(Key.Space);
        host.Step();
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal(0f, Pointer.instance.lastRotation);
    }

    [Fact]
    public void A_press_shorter_than_a_frame_turns_the_aim_for_one_frame()
    {
        using var host = StartedAt(1 / 60.0);
        host.PressKey(Key.Left);
        host.Step(3);
        Assert.Equal(50f / 60f, Aim, 3);
    }

    [Fact]
    public void A_drag_takes_over_from_the_keys_and_turns_on_from_their_aim()
    {
        using var host = StartedAt(1 / 60.0);
        host.HoldKey(Key.Left);
        host.StepSeconds(0.5f);
        host.ReleaseKey(Key.Left);
        host.Step();
        float keys = Aim;
        DragTo(host, new Vector2(270, 600), new Vector2(300, 550));
        Assert.False(KeyboardAim.instance.isAiming);
        // 30 px to the right is 9 degrees more to the left.
        Assert.Equal(keys + 9f, Aim, 2);
        Release(host, new Vector2(300, 550));
        Assert.True(ShootHandler.instance.isShooting);
        Assert.Equal(keys + 9f, Pointer.instance.lastRotation, 2);
    }
}
