/*
 * Flies balls against static boxes in a headless scene and checks the bounces by speed, position,
 * direction and contact counts. Each test builds a PhysicsScene, places walls or bricks and then
 * balls, advances it in steps of 0.02 s and reads the ball's body and its ContactLogs. The scene
 * starts without gravity, so between bounces a ball flies straight and its arrival times can be
 * worked out by hand; one test turns gravity on. Launch angles go through Mathf.Direction, where 0
 * points straight up. Radius must equal the default radius in PhysicsScene.Ball, because the
 * overlap and range checks rely on it.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>Balls swept against walls and bricks: speed kept, nothing passed through, contacts counted per bounce.</summary>
public class BounceTests
{
    private const float Radius = 0.1f;

    /// <summary>
    /// Clamps the distance beyond the half extent to 0 on each axis, then joins the two by
    /// Pythagoras. For a box at the origin with extents (1, 1), the point (1.3, 1.4) gives 0.3 and
    /// 0.4, so 0.5. A point inside the box gives 0.
    /// </summary>
    private static double DistanceToBox(Vector2 p, Bounds2D b)
    {
        double dx = Math.Max(Math.Abs(p.X - b.Center.X) - b.Extents.X, 0);
        double dy = Math.Max(Math.Abs(p.Y - b.Center.Y) - b.Extents.Y, 0);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    private static void AssertNoOverlap(Ball ball, IEnumerable<SceneObject> boxes) =>
        AssertNoOverlap(ball, boxes.Select(b => b.GetComponent<BoxCollider2D>()!.bounds).ToList());

    /// <summary>
    /// Takes ready-made bounds so that a long run over boxes that don't move reads them once; the
    /// other overload reads them from the colliders on each call.
    /// </summary>
    private static void AssertNoOverlap(Ball ball, List<Bounds2D> boxes)
    {
        Vector2 p = ball.Position;
        foreach (var box in boxes)
        {
            double d = DistanceToBox(p, box);
            // The factor lets rounding push the ball in by 0.00001 at most. A centre inside the
            // box has distance 0 and fails as well.
            if (d < Radius * 0.9999) Assert.Fail($"ball at {p} overlaps the box at {box.Center} (distance {d})");
        }
    }

    [Theory]
    [InlineData(17f, false)]
    [InlineData(-41.5f, false)]
    [InlineData(23f, true)]
    [InlineData(-62.25f, true)]
    public void Speed_after_ten_thousand_bounces_is_the_launch_speed(float angle, bool bricks)
    {
        using var scene = new PhysicsScene();
        scene.Walls(2.4f, 3f, 0.2f);
        if (bricks)
        {
            // A small grid of bricks with 0.05 gaps: many corner and gap contacts.
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 3; col++)
                    scene.Box("Brick", -0.75f + col * 0.75f, 0.4f + row * 0.75f, 0.7f, 0.7f);
        }
        var ball = scene.Ball("Ball", 0f, -1.2f, Mathf.Direction(angle) * 8f);
        int frames = 0;
        // Reads the running counter because Count scans the whole log. The frame cap, 8000
        // simulated seconds, ends the loop if bounces stop coming, and the assertion after it then
        // fails.
        while (ball.ColliderLog.enters < 10_000 && frames < 400_000)
        {
            scene.Step();
            frames++;
        }
        Assert.True(ball.ColliderLog.Count("enter") >= 10_000, $"only {ball.ColliderLog.Count("enter")} bounces");
        Assert.InRange(Math.Abs(ball.Speed - 8.0) / 8.0, 0.0, 1e-5);
        // The inner wall faces stand at x = ±1.2 and y = ±1.5, so the centre must stay one radius
        // inside them.
        Assert.InRange(ball.Position.X, -1.2f + Radius * 0.999f, 1.2f - Radius * 0.999f);
        Assert.InRange(ball.Position.Y, -1.5f + Radius * 0.999f, 1.5f - Radius * 0.999f);
    }

    [Theory]
    [InlineData(1, 8f)]
    [InlineData(2, 8f)]
    [InlineData(3, 60f)]
    public void Balls_in_a_field_of_bricks_never_end_a_step_overlapping_a_brick_or_a_wall(int seed, float speed)
    {
        using var scene = new PhysicsScene();
        var solids = new List<SceneObject>();
        var walls = scene.Walls(5.6f, 10f, 0.5f);
        for (int i = 0; i < walls.ChildCount; i++) solids.Add(walls.GetChild(i));
        // Bricks of side (5.6 − 0.4) / 7 with 0.05 gaps, every third one left out.
        float side = (5.6f - 0.4f) / 7f;
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 7; col++)
            {
                // Seven leaves 1 when divided by 3, so the holes move one column left with each
                // row: columns 2 and 5, then 1 and 4, then 0, 3 and 6. A hole with its gaps is
                // about 0.84 wide, enough for a ball 0.2 across to enter.
                if ((row * 7 + col) % 3 == 2) continue;
                solids.Add(scene.Box("Brick", -2.8f + 0.05f + side / 2f + col * (side + 0.05f), 5f - 0.05f - side / 2f - row * (side + 0.05f), side, side));
            }
        var boxes = solids.ConvertAll(o => o.GetComponent<BoxCollider2D>()!.bounds);
        var balls = new List<Ball>();
        var rng = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            // Draws the angle before the start position; swapping the two draws would change the
            // layout each seed gives. Angles lie within 75 degrees of straight up, and starts
            // within 2.5 of the middle, clear of the walls at ±2.8.
            float angle = (float)(rng.NextDouble() * 150.0 - 75.0);
            balls.Add(scene.Ball("Ball", (float)(rng.NextDouble() * 5f - 2.5f), -4.5f, Mathf.Direction(angle) * speed));
        }
        for (int step = 0; step < 1500; step++)
        {
            scene.Step();
            foreach (var ball in balls) AssertNoOverlap(ball, boxes);
        }
        foreach (var ball in balls) Assert.InRange(Math.Abs(ball.Speed - speed) / speed, 0.0, 1e-5);
    }

    /// <summary>
    /// The path of one step is 400 times the wall thickness, so a ball checked for overlap just at
    /// the end of its step could jump a wall unseen. The range check after each step catches any
    /// escape.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-55f)]
    [InlineData(89f)]
    [InlineData(135f)]
    public void A_ball_at_1000_units_per_second_never_leaves_thin_walls(float angle)
    {
        using var scene = new PhysicsScene();
        var walls = scene.Walls(5.6f, 10f, 0.05f);
        var ball = scene.Ball("Ball", 0.3f, -4f, Mathf.Direction(angle) * 1000f);
        for (int i = 0; i < 300; i++)
        {
            scene.Step();
            Assert.InRange(ball.Position.X, -2.8f + Radius * 0.9999f, 2.8f - Radius * 0.9999f);
            Assert.InRange(ball.Position.Y, -5f + Radius * 0.9999f, 5f - Radius * 0.9999f);
        }
        Assert.InRange(Math.Abs(ball.Speed - 1000.0) / 1000.0, 0.0, 1e-5);
        // 20 units a step across a 5.6 wide field: several bounces in most steps, each one reported.
        Assert.True(ball.ColliderLog.Count("enter") > 300, $"{ball.ColliderLog.Count("enter")} bounces");
        _ = walls;
    }

    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(0.02f, 0f, 8f)]
    [InlineData(0f, 8f, 8f)]
    [InlineData(-0.01f, -5f, 8f)]
    [InlineData(0f, 0f, 1000f)]
    [InlineData(0.03f, 3f, 1000f)]
    public void A_ball_aimed_at_the_gap_between_two_bricks_bounces_back(float x, float angle, float speed)
    {
        using var scene = new PhysicsScene();
        // Two bricks side by side with a 0.05 gap centred on x = 0, bottoms at y = 2.
        var left = scene.Box("Left", -0.375f, 2.35f, 0.7f, 0.7f);
        var right = scene.Box("Right", 0.375f, 2.35f, 0.7f, 0.7f);
        var ball = scene.Ball("Ball", x, 0f, Mathf.Direction(angle) * speed);
        // Keeps the peak of the positions seen after each step, as the ball is far below the
        // bricks by the end. The limit it is held to is 2 − sqrt(0.01 − 0.000625), about 1.9032.
        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            AssertNoOverlap(ball, [left, right]);
            highest = MathF.Max(highest, ball.Position.Y);
        }
        // Resting on both corners the centre stands sqrt(r² − 0.025²) below them; it never gets further in.
        Assert.True(highest <= 2f - MathF.Sqrt(Radius * Radius - 0.025f * 0.025f) + 1e-4f, $"reached y {highest}");
        Assert.True(ball.Body.velocity.Y < 0, "the ball comes back down");
        Assert.InRange(Math.Abs(ball.Speed - speed) / speed, 0.0, 1e-5);
        // The ball may touch one corner or both before it leaves, so one or two begins are
        // accepted.
        Assert.InRange(ball.ColliderLog.Count("enter"), 1, 2);
    }

    [Theory]
    // Ball centre this far left of the brick's lower-left corner, flying straight up.
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.0707107f)]
    [InlineData(0.095f)]
    // Right of the corner: a face hit, straight back down.
    [InlineData(-0.05f)]
    public void A_corner_reflects_about_the_corner_normal(float d)
    {
        using var scene = new PhysicsScene();
        scene.Box("Brick", 0f, 1f, 1f, 1f); // lower-left corner at (−0.5, 0.5)
        var ball = scene.Ball("Ball", -0.5f - d, 0f, new Vector2(0f, 8f));
        scene.Step(10);

        // At contact the centre lies (−d, −sqrt(r² − d²)) from the corner, and that direction is
        // the normal. With d = 0.0707107 it is (−0.7071, −0.7071), which turns (0, 8) into (−8,
        // 0). A negative d puts the centre under the flat face, whose normal points straight down.
        Vector2 n = d > 0 ? Vector2.Normalize(new Vector2(-d, -MathF.Sqrt(Radius * Radius - d * d))) : new Vector2(0f, -1f);
        var v = new Vector2(0f, 8f);
        Vector2 expected = v - 2f * Vector2.Dot(v, n) * n;
        Assert.Equal(expected.X, ball.Body.velocity.X, 1e-4f);
        Assert.Equal(expected.Y, ball.Body.velocity.Y, 1e-4f);
        var contact = Assert.Single(ball.ColliderLog.entries, e => e.kind == "enter");
        Assert.Equal("Brick", contact.other);
        Assert.Equal(n.X, contact.normal.X, 1e-3f);
        Assert.Equal(n.Y, contact.normal.Y, 1e-3f);
    }

    [Theory]
    // Across a field 2 wide, from the middle: the first wall after 0.1125 s, then one every 0.225 s.
    [InlineData(1f, 0f, 225, 20)]
    [InlineData(0f, 1f, 225, 20)]
    [InlineData(-1f, 0f, 11, 1)]
    [InlineData(1f, 0f, 5, 0)]
    public void Each_bounce_begins_one_contact(float dx, float dy, int frames, int bounces)
    {
        using var scene = new PhysicsScene();
        scene.Walls(2f, 2f, 0.2f);
        var ball = scene.Ball("Ball", 0f, 0f, new Vector2(dx, dy) * 8f);
        // 225 steps last 4.5 s. The 20th bounce comes at 0.1125 + 19 × 0.225 = 4.3875 s and the
        // 21st would come at 4.6125 s. Eleven steps (0.22 s) hold one bounce, five (0.1 s) none.
        scene.Step(frames);
        Assert.Equal(bounces, ball.ColliderLog.Count("enter"));
        Assert.Equal(bounces, ball.BodyLog.Count("enter"));
        // Each contact ends in the step after its bounce; none of these is still open.
        Assert.Equal(bounces, ball.ColliderLog.Count("exit"));
    }

    [Fact]
    public void A_ball_resting_on_the_floor_under_gravity_holds_one_contact()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = new Vector2(0f, -9.81f);
        var floor = scene.Box("Floor", 0f, -1f, 4f, 0.2f);
        var ball = scene.Ball("Ball", 0f, -0.5f, Vector2.Zero);
        // PhysicsScene.Ball sets the scale to 0 and the material to Elastic, so both are replaced
        // here; otherwise the ball would hang in the air, or bounce instead of coming to rest.
        ball.Body.gravityScale = 1f;
        ball.Circle.sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        scene.Step(200);
        Assert.Equal(1, ball.ColliderLog.Count("enter"));
        Assert.Equal(0, ball.ColliderLog.Count("exit"));
        Assert.InRange(ball.Position.Y, -0.9f + Radius, -0.9f + Radius + 1e-3f);
        Assert.Equal(1, floor.GetComponent<ContactLog>()!.Count("enter"));
    }

    /// <summary>
    /// The larger bounciness wins: 0.5 against 0 sends a fall of 4 back at 2. Friction takes from
    /// the sideways speed up to its factor times the change in vertical speed: 0.25 × (4 + 4) = 2
    /// leaves 1 of 3, and a factor of 1 stops the slide at 0 without reversing it. Zero friction on
    /// one side cancels the other's 0.4.
    /// </summary>
    [Theory]
    // ball bounciness, ball friction, wall bounciness, wall friction, velocity in → velocity out (floor below)
    [InlineData(1f, 0f, 0f, 0.4f, 3f, -4f, 3f, 4f)]
    [InlineData(0.5f, 0f, 0f, 0.4f, 3f, -4f, 3f, 2f)]
    [InlineData(0f, 0f, 0.25f, 0f, 0f, -8f, 0f, 2f)]
    [InlineData(1f, 0.25f, 1f, 0.25f, 3f, -4f, 1f, 4f)]
    [InlineData(1f, 1f, 1f, 1f, 3f, -4f, 0f, 4f)]
    public void Materials_combine_at_a_bounce(float be, float bf, float we, float wf, float vx, float vy, float ox, float oy)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", 0f, -1f, 40f, 0.2f);
        floor.GetComponent<BoxCollider2D>()!.sharedMaterial = new PhysicsMaterial2D(we, wf);
        var ball = scene.Ball("Ball", 0f, -0.6f, new Vector2(vx, vy));
        ball.Circle.sharedMaterial = new PhysicsMaterial2D(be, bf);
        scene.Step(10);
        Assert.Equal(ox, ball.Body.velocity.X, 1e-4f);
        Assert.Equal(oy, ball.Body.velocity.Y, 1e-4f);
    }
}
