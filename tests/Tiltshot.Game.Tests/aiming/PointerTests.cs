/*
 * Checks how sideways touch movement becomes aim rotation. Dragging opens a game with a finger
 * already down, Move then shifts that finger by a number of pixels and runs one frame, and the
 * tests read the result from Pointer and DragHandler. Both are reached through static instances
 * that belong to the running host, so a test must hold its host open while it reads them.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>The launch point's turn with the finger, its limit, and the upright rest.</summary>
public class PointerTests
{
    private static readonly Vector2 Start = new(270, 600);

    /// <summary>
    /// The upward drag of 20 pixels changes no X, so the aim begins at 0 and later rotation comes
    /// from Move alone.
    /// </summary>
    private static FrameHost Dragging()
    {
        var host = Started();
        DragTo(host, Start, Start + new Vector2(0, -20), frames: 1);
        return host;
    }

    /// <summary>
    /// Moves relative to the handler's current touch point, so repeated calls add up: two calls
    /// with 20 put the finger 40 pixels to the right.
    /// </summary>
    private static void Move(FrameHost host, float dx)
    {
        var p = DragHandler.instance.currentTouchPoint + new Vector2(dx, 0);
        host.TouchMove(p.X, p.Y);
        host.Step();
    }

    [Theory]
    [InlineData(10f, 3f)]    // right turns the aim left (counter-clockwise)
    [InlineData(-10f, -3f)]
    [InlineData(100f, 30f)]
    [InlineData(-250f, -75f)]
    public void Horizontal_finger_movement_turns_the_aim_opposite_at_three_tenths_of_a_degree_per_pixel(float dx, float degrees)
    {
        using var host = Dragging();
        Move(host, dx);
        Assert.Equal(-dx, DragHandler.instance.DistanceBetweenLastFrameAndNewFrameMousePositionOnXAxis(), 4);
        Assert.Equal(degrees, Pointer.instance.Transform.Rotation, 3);
        Assert.Equal(degrees, Pointer.instance.lastRotation, 3);
    }

    [Fact]
    public void At_the_limit_outward_movement_changes_nothing_and_movement_back_turns_at_once()
    {
        using var host = Dragging();
        // Thirteen steps of 20 pixels give 78 degrees; the single-pixel steps that follow add 0.3
        // each until one would pass the limit near 81.08.
        for (int i = 0; i < 13; i++) Move(host, 20f);
        for (int i = 0; i < 20; i++) Move(host, 1f);
        float held = Pointer.instance.Transform.Rotation;
        Assert.InRange(held, 75f, 81.08f);
        Move(host, 5f);
        Assert.Equal(held, Pointer.instance.Transform.Rotation);
        // Refused movement is not stored up: one pixel back takes 0.3 degrees off at once, despite
        // the pixels pushed outward before.
        Move(host, -1f);
        Assert.Equal(held - 0.3f, Pointer.instance.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(280f)]    // one big step past the limit: refused
    [InlineData(1000f)]   // wraps round to -60: inside the range, taken
    [InlineData(-1700f)]
    [InlineData(5000f)]
    public void However_fast_the_finger_moves_the_aim_stays_within_81_degrees_of_upright(float dx)
    {
        using var host = Dragging();
        for (int i = 0; i < 6; i++)
        {
            Move(host, dx);
            float a = Pointer.instance.Transform.Rotation;
            // The sine of the half angle is the same size for 300 and for -60 degrees (0.5), so
            // the check holds whichever way the rotation is expressed. It reaches 0.65 at about
            // 81.08 degrees.
            Assert.True(MathF.Sin(MathF.Abs(a) * 0.5f * Mathf.Deg2Rad) < 0.65f, $"aim {a}");
        }
    }

    [Fact]
    public void Without_a_drag_the_launch_point_stands_upright_and_keeps_the_last_aim()
    {
        using var host = Dragging();
        Move(host, 40f);
        Assert.Equal(12f, Pointer.instance.lastRotation, 3);
        Release(host, DragHandler.instance.currentTouchPoint);
        Assert.Equal(0f, Pointer.instance.Transform.Rotation);
        Assert.Equal(12f, Pointer.instance.lastRotation, 3);
    }
}
