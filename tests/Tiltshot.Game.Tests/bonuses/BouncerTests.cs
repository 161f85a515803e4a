/*
 * Checks the rescue of a ball that meets nothing but walls: how many contacts place a bouncer, how
 * many bouncers the field may hold, how the bouncer throws the ball, and when it must leave a ball
 * alone. Each test fires and steps until shooting is over, so that the balls it takes with BallAt
 * are in play. The counting tests then feed contacts straight to the ball's collision listener
 * without running a frame, while the flat-flight test lets physics produce them. Bouncers are read
 * back from the rows of RowsManager, where a new one stands in the last row.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Bonuses;

/// <summary>The stuck-ball rescue: a ball that only meets walls gets a bouncer in its way.</summary>
public class BouncerTests
{
    private static Collider2D Wall(FrameHost host) =>
        new SceneObject("TestWall", host.Find("GameBounds")!).AddComponent<BoxCollider2D>();

    /// <summary>
    /// Calls the listener directly, so exactly the given number of contacts arrives and the ball
    /// neither moves nor bounces between them.
    /// </summary>
    private static void HitWall(Ball ball, Collider2D wall, int times)
    {
        var listener = ball.GetComponentInChildren<BallCollisionListener>()!;
        for (int i = 0; i < times; i++)
            listener.OnCollisionEnter2D(new Collision2D { collider = wall, otherCollider = ball.childCollider });
    }

    /// <summary>
    /// Walks the row lists instead of asking StuckFixer.BouncerCount(), so the two counts can be
    /// checked against each other. A touched bouncer still counts until it leaves its row.
    /// </summary>
    private static int Bouncers()
    {
        int n = 0;
        foreach (var row in RowsManager.instance.rows)
            foreach (var o in row.rowObjects)
                if (o.objectType == RowObject.ObjectType.BOUNCEBONUS) n++;
        return n;
    }

    [Fact]
    public void The_fifteenth_wall_contact_in_a_row_places_a_bouncer_on_the_middle_line_at_the_balls_height_and_clears_every_count()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 2;
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        var (a, b) = (BallAt(0), BallAt(1));
        var wall = Wall(host);
        int rows = RowsManager.instance.rows.Count;

        // These three contacts leave b's count above zero, so the zero expected of it below shows
        // that a bouncer earned by a clears the other ball's count too.
        HitWall(b, wall, 3);
        HitWall(a, wall, 14);
        Assert.Equal(0, Bouncers());
        // Read before the fifteenth contact; no frame runs in between, so this is the height the
        // bouncer must take.
        float y = a.rigidBody.Transform.Position.Y;
        HitWall(a, wall, 1);

        Assert.Equal(rows + 1, RowsManager.instance.rows.Count);
        var last = RowsManager.instance.rows[^1];
        var bouncer = Assert.Single(last.rowObjects);
        Assert.Equal(RowObject.ObjectType.BOUNCEBONUS, bouncer.objectType);
        Assert.Equal(0f, bouncer.Transform.Position.X, 4);
        Assert.Equal(y, bouncer.Transform.Position.Y, 4);
        Assert.Equal(0, a.boundOnlyHits);
        Assert.Equal(0, b.boundOnlyHits);

        // The next one needs another fifteen.
        HitWall(a, wall, 14);
        Assert.Equal(1, Bouncers());
        HitWall(a, wall, 1);
        Assert.Equal(2, Bouncers());
    }

    [Fact]
    public void However_often_balls_get_stuck_the_field_holds_at_most_its_fill_of_bouncers_and_the_counts_still_restart()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 2;
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        var (a, b) = (BallAt(0), BallAt(1));
        var wall = Wall(host);
        int limit = StuckFixer.instance.maxBouncers;

        for (int i = 0; i < limit * 5; i++)
        {
            // One full count per round, alternating between the balls. The first rounds, up to the
            // limit, fill the field; the remaining four fifths add no bouncer, yet both counts
            // must still return to zero.
            HitWall(i % 2 == 0 ? a : b, wall, StuckFixer.instance.maxOnlyBoundHits);
            Assert.Equal(0, a.boundOnlyHits);
            Assert.Equal(0, b.boundOnlyHits);
        }
        Assert.Equal(limit, Bouncers());
        Assert.Equal(limit, StuckFixer.BouncerCount());
    }

    [Fact]
    public void A_ball_flying_flat_between_the_walls_is_thrown_off_by_the_bouncer_and_the_turn_ends()
    {
        using var host = Started();
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        var ball = BallAt(0);
        int score = ScoreHandler.instance.score;
        // Level between the walls, below the first row: only walls in its way.
        ball.Transform.Position = new Vector3(0.5f, 0f, 0f);
        ball.rigidBody.velocity = new Vector2(16f, 0f);

        bool placed = host.StepUntil(() => Bouncers() == 1, maxFrames: 3000);
        Assert.True(placed, $"no bouncer; wall contacts {ball.boundOnlyHits}");
        var bouncer = RowsManager.instance.rows[^1].rowObjects[0];
        Assert.True(host.StepUntil(() => bouncer.hasToBeDestroyedAtNextRowMoveDown, maxFrames: 600), "the ball never reached the bouncer");
        // The push lands in the next physics step, which the next frame or the one after holds.
        Assert.True(host.StepUntil(() => ball.rigidBody.velocity != Vector2.Zero, maxFrames: 3));
        // Thrown along one of the five directions: up, up and to a side, or flat and a little down.
        var v = ball.rigidBody.velocity;
        // Atan2 yields -180 to 180 once converted to degrees, so the slightly downward throws are
        // negative: a direction of (1, -0.1) gives -5.71 and (-1, -0.1) gives -174.29.
        float degrees = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        float[] allowed = [90f, 45f, 135f, -5.71f, -174.29f];
        Assert.Contains(allowed, d => MathF.Abs(d - degrees) < 1f);
        Assert.InRange(v.Length(), 14f, 17f);

        Assert.True(host.StepUntil(() => ScoreHandler.instance.score > score, maxFrames: 3000), "the turn never ended");
        // The touched bouncer went with the rows' move.
        host.Step(120);
        Assert.Equal(0, Bouncers());
    }

    [Fact]
    public void A_ball_on_its_way_home_passes_a_bouncer_untouched()
    {
        using var host = Started();
        ShootHandler.instance.ammos = 1;
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        StuckFixer.instance.CreateBouncerAtCenterScreen(-2f);
        host.Step();
        var bouncer = RowsManager.instance.rows[^1].rowObjects[0];
        var ball = BallAt(0);
        ball.returningToPointer = true;
        ball.rigidBody.velocity = Vector2.Zero;
        var trigger = ball.childCollider;
        // The same collider is used for both contacts in this test, so returningToPointer is what
        // decides between them.
        bouncer.GetComponent<BounceBonus>()!.OnTriggerEnter2D(trigger);
        Assert.False(bouncer.hasToBeDestroyedAtNextRowMoveDown);
        Assert.Equal(Vector2.Zero, ball.rigidBody.velocity);

        // The same contact from a ball still in play sets the bouncer off.
        ball.returningToPointer = false;
        bouncer.GetComponent<BounceBonus>()!.OnTriggerEnter2D(trigger);
        Assert.True(bouncer.hasToBeDestroyedAtNextRowMoveDown);
    }
}
