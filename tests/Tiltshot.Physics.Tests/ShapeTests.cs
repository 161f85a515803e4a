/*
 * Checks how a collider's world bounds follow from its object's transform, and that balls bounce
 * off those same bounds. Some tests read the bounds without stepping the scene, so the values must
 * be current at once. Others turn a box, fly a ball at it and tell from the rebound which shape
 * the physics step used.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>World shapes from transforms: offsets, scales, quarter turns and other turns.</summary>
public class ShapeTests
{
    /// <summary>
    /// Scale applies first, then the turn, then the position. At 90 degrees the offset (0.5, 0)
    /// scales to (1, 0) and turns to (0, 1), giving the centre (1, 3), and the size (2, 3) becomes
    /// (3, 2). 450 degrees must match 90. The box keeps its default size.
    /// </summary>
    [Theory]
    // rotation, expected centre, expected size; object at (1, 2) with scale (2, 3), box 1 × 1 offset (0.5, 0)
    [InlineData(0f, 2f, 2f, 2f, 3f)]
    [InlineData(90f, 1f, 3f, 3f, 2f)]
    [InlineData(180f, 0f, 2f, 2f, 3f)]
    [InlineData(-90f, 1f, 1f, 3f, 2f)]
    [InlineData(450f, 1f, 3f, 3f, 2f)]
    public void Box_bounds_follow_offset_scale_and_quarter_turns(float rotation, float cx, float cy, float w, float h)
    {
        using var scene = new PhysicsScene();
        var o = new SceneObject("Box", scene.Runtime);
        o.Transform.Position = new Vector3(1f, 2f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        o.Transform.Rotation = rotation;
        var box = o.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(0.5f, 0f);
        var b = box.bounds;
        Assert.Equal(cx, b.Center.X, 1e-5f);
        Assert.Equal(cy, b.Center.Y, 1e-5f);
        Assert.Equal(w, b.Size.X, 1e-5f);
        Assert.Equal(h, b.Size.Y, 1e-5f);
    }

    [Fact]
    public void Bounds_change_as_soon_as_the_object_moves()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", -3f, 0f, 0.2f, 10f);
        wall.Transform.Position = new Vector3(-2.5f, 0f, 0f);
        wall.GetComponent<BoxCollider2D>()!.size = new Vector2(0.4f, 10f);
        var b = wall.GetComponent<BoxCollider2D>()!.bounds;
        Assert.Equal(-2.5f, b.Center.X);
        Assert.Equal(0.2f, b.Extents.X, 1e-6f);
    }

    [Fact]
    public void A_box_turned_a_quarter_blocks_as_turned()
    {
        using var scene = new PhysicsScene();
        var bar = scene.Box("Bar", 1f, 0f, 2f, 0.2f); // flat; upright once turned
        bar.Transform.Rotation = 90f;
        // At y = 0.5 the ball would clear the flat bar, whose top is at 0.1. Upright, the bar
        // reaches from −1 to 1 and its near face is at 0.9.
        var ball = scene.Ball("Ball", 0f, 0.5f, new Vector2(8f, 0f));
        scene.Step(10);
        Assert.Equal(-8f, ball.Body.velocity.X);
        Assert.True(ball.Position.X <= 1f - 0.1f - 0.1f);
    }

    [Fact]
    public void Another_turn_is_logged_once_and_counts_as_the_axis_aligned_bounds()
    {
        using var scene = new PhysicsScene();
        var tilted = scene.Box("Tilted", 0f, 1f, 1f, 1f);
        tilted.Transform.Rotation = 45f;
        var ball = scene.Ball("Ball", 0.6f, 0f, new Vector2(0f, 8f)); // misses the square, not its bounds
        scene.Step(20);
        var b = tilted.GetComponent<BoxCollider2D>()!.bounds;
        Assert.Equal(MathF.Sqrt(2f), b.Size.X, 1e-5f);
        Assert.Equal(MathF.Sqrt(2f), b.Size.Y, 1e-5f);
        // Straight back down means a flat underside, at 1 − 0.7071 = 0.2929. A bounce off a face
        // at 45 degrees would have sent the ball sideways.
        Assert.Equal(-8f, ball.Body.velocity.Y);
        int warnings = 0;
        foreach (var line in scene.Runtime.Log.RecentMessages) if (line.Contains("'Tilted'") && line.Contains("45")) warnings++;
        Assert.Equal(1, warnings);
        Assert.True(scene.Runtime.Log.SuppressedFaults > 0); // the repeats are counted instead
    }

    [Fact]
    public void A_circle_grows_with_the_larger_scale()
    {
        using var scene = new PhysicsScene();
        var o = new SceneObject("Round", scene.Runtime);
        o.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        // The radius is multiplied by the larger of the x and y scales, 0.5 × 3, and the shape
        // stays a circle.
        Assert.Equal(new Vector2(1.5f, 1.5f), c.bounds.Extents);
    }
}
