/*
 * Follows a brick from its starting lives to its burst: number, colour, hit sound, removal from
 * its row and the particle left behind. Most tests start a game through RowsFixture, pick a brick
 * and call OnCollisionEnter2D with a made-up contact, which gives exact control over how many hits
 * land in a frame. The last test sends a real body through the physics instead. A hit changes the
 * life at once, while the fade, the removal and the burst need later frames, so the order of hits
 * and host steps matters.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class BrickTests
{
    /// <summary>
    /// Takes the leftmost brick of the newest row, as rows are added at the end of the list. The
    /// row must hold a brick, otherwise the index throws.
    /// </summary>
    private static Brick FirstBrick() => RowsFixture.Bricks(RowsFixture.Rows[^1])[0];

    [Fact]
    public void The_bricks_of_the_nth_row_start_with_n_lives_upright_numbers_and_the_max_life_colour()
    {
        using var host = RowsFixture.StartedGame();
        // The started game already has row one; two turns add rows two and three. Rows are listed
        // oldest first, so the nth row is at index n - 1.
        RowsFixture.PlayTurn(host);
        RowsFixture.PlayTurn(host);
        host.Step();
        var maxLife = ColorsManager.instance.brickColorOnMaxLife;
        for (int n = 1; n <= 3; n++)
        {
            foreach (var brick in RowsFixture.Bricks(RowsFixture.Rows[n - 1]))
            {
                Assert.Equal(n, brick.life);
                Assert.Equal(n.ToString(), brick.lifeText!.text);
                Assert.Equal(maxLife, brick.spriteRenderer!.color);
                float turn = brick.Transform.Rotation;
                // Only whole quarter turns pass: 270 gives 3 * 90 = 270, while 45 would round to 0
                // and fail. The number has to stay at rotation 0 however its brick is turned.
                Assert.Equal(MathF.Round(turn / 90f) * 90f, turn, 3);
                Assert.Equal(0f, brick.lifeText.Transform.Rotation, 3);
            }
        }
    }

    /// <summary>
    /// The blend is (life - 1) / score, held within 0 and 1. Life 10 at score 10 gives 9 / 10 = 0.9
    /// and life 2 at score 4 gives 1 / 4 = 0.25. Life 30 at score 10 would give 2.9 and ends at 1;
    /// life 0 would give -0.1 and ends at 0.
    /// </summary>
    [Theory]
    // life, score, blend from the min-life (0) to the max-life (1) colour
    [InlineData(10, 10, 0.9f)]
    [InlineData(1, 10, 0f)]
    [InlineData(2, 4, 0.25f)]
    [InlineData(11, 10, 1f)]
    [InlineData(30, 10, 1f)]
    [InlineData(0, 10, 0f)]
    public void The_target_colour_blends_by_life_over_score(int life, int score, float blend)
    {
        using var host = RowsFixture.StartedGame();
        host.Step();
        var brick = FirstBrick();
        brick.life = life;
        ScoreHandler.instance.score = score;
        var colors = ColorsManager.instance;
        var expected = Color.Lerp(colors.brickColorOnMinLife, colors.brickColorOnMaxLife, blend);
        var actual = brick.getTargetColorBasedOnLife();
        // Channels are compared with a small tolerance because the blend is computed in floats;
        // alpha is not part of the check.
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-5f && MathF.Abs(expected.g - actual.g) < 1e-5f &&
                    MathF.Abs(expected.b - actual.b) < 1e-5f, $"{actual} != {expected}");
    }

    [Fact]
    public void A_ball_hit_takes_a_life_plays_the_cue_and_fades_towards_the_new_colour()
    {
        using var host = RowsFixture.StartedGame();
        host.Step();
        var brick = FirstBrick();
        // Three lives let the brick survive the hit. Afterwards the target blend is (2 - 1) / 4 =
        // 0.25, which differs from the colour it starts with, so a fade can be seen.
        brick.life = 3;
        ScoreHandler.instance.score = 4;
        var before = brick.spriteRenderer!.color;
        // Sounds are counted as a difference, so whatever played while the game started does not
        // matter.
        int plays = host.Runtime.Audio.PlayCount;

        brick.OnCollisionEnter2D(RowsFixture.BallContact(host.Runtime));

        Assert.Equal(2, brick.life);
        Assert.Equal("2", brick.lifeText!.text);
        Assert.Equal(plays + 1, host.Runtime.Audio.PlayCount);
        Assert.True(SoundsManager.instance.brickHitAudio!.isPlaying);
        var target = brick.getTargetColorBasedOnLife();
        // One frame in, the colour must have left the old value without reaching the target, which
        // rules out an instant switch. After 0.12 seconds more it must equal the target exactly.
        host.Step();
        Assert.NotEqual(before, brick.spriteRenderer.color);
        Assert.NotEqual(target, brick.spriteRenderer.color);
        host.StepSeconds(0.12f);
        Assert.Equal(target, brick.spriteRenderer.color);
    }

    [Fact]
    public void Contacts_with_anything_but_a_ball_are_ignored_and_lasers_hit_silently()
    {
        using var host = RowsFixture.StartedGame();
        host.Step();
        var brick = FirstBrick();
        brick.life = 5;
        int plays = host.Runtime.Audio.PlayCount;

        // The contact's parent object has no "Ball" tag, and that alone decides that no life is
        // lost.
        brick.OnCollisionEnter2D(RowsFixture.OtherContact(host.Runtime));
        Assert.Equal(5, brick.life);

        // TakeDamage lowers the life and redraws the number without the hit cue. The unchanged
        // play count below covers the ignored contact as well.
        brick.TakeDamage();
        Assert.Equal(4, brick.life);
        Assert.Equal("4", brick.lifeText!.text);
        Assert.Equal(plays, host.Runtime.Audio.PlayCount);
    }

    [Fact]
    public void The_killing_hit_keeps_the_number_then_bursts_and_leaves_the_row_once()
    {
        using var host = RowsFixture.StartedGame();
        host.Step();
        var row = RowsFixture.Rows[0];
        var brick = FirstBrick();
        Assert.Equal(1, brick.life);
        int cells = row.rowObjects.Count;
        int plays = host.Runtime.Audio.PlayCount;
        // Read before the hit, since the burst is expected to carry the colour the brick had while
        // alive.
        var color = brick.spriteRenderer!.color;

        brick.OnCollisionEnter2D(RowsFixture.BallContact(host.Runtime));
        Assert.Equal(0, brick.life);
        // A life of 0 is never shown: the number stays at the last positive value.
        Assert.Equal("1", brick.lifeText!.text);
        host.Step();
        // Still there through the frame's end and up to the next physics step.
        Assert.Contains(brick.GetComponent<RowObject>()!, row.rowObjects);
        // A dying brick still takes hits: life goes to -1 and the cue plays again, but this must
        // not start a second removal, which the cell count checks below.
        brick.OnCollisionEnter2D(RowsFixture.BallContact(host.Runtime));
        Assert.Equal(-1, brick.life);
        Assert.Equal("1", brick.lifeText.text);
        Assert.Equal(plays + 2, host.Runtime.Audio.PlayCount);

        Assert.True(host.StepUntil(() => brick.IsDestroyed, maxFrames: 4));
        Assert.Equal(cells - 1, row.rowObjects.Count);
        // The extra frames give a second removal or burst time to show up if the late hit had
        // caused one.
        host.Step(3);
        Assert.Equal(cells - 1, row.rowObjects.Count);
        Assert.Equal(1, RowsFixture.ParticleCount());
        var particle = GraphicEffectsContainer.instance.SceneObject.GetChild(0);
        Assert.StartsWith("hitParticle", particle.Name);
        Assert.Equal(brick.Transform.Position.X, particle.Transform.Position.X, 4);
        // Both alphas are set to 1, so only the red, green and blue parts are compared.
        Assert.Equal(color.WithAlpha(1f), particle.GetComponentInChildren<Sprite>()!.color.WithAlpha(1f));

        // The burst goes by itself after its time.
        host.StepSeconds(particle.GetComponent<HitParticle>()!.time + 0.05f);
        Assert.Equal(0, RowsFixture.ParticleCount());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(40)] // a volley fired in one frame lands many hits in one step
    public void Hits_landing_with_the_killing_one_burst_the_brick_once(int hits)
    {
        using var host = RowsFixture.StartedGame();
        host.Step();
        var row = RowsFixture.Rows[0];
        var brick = FirstBrick();
        Assert.Equal(1, brick.life);
        int cells = row.rowObjects.Count;

        // No frame passes between these hits, so they all reach the brick before its removal can
        // run. However far below zero the life goes, one cell leaves the row and one burst
        // appears.
        for (int i = 0; i < hits; i++) brick.OnCollisionEnter2D(RowsFixture.BallContact(host.Runtime));
        Assert.True(host.StepUntil(() => brick.IsDestroyed, maxFrames: 4));
        host.Step(3);
        Assert.Equal(cells - 1, row.rowObjects.Count);
        Assert.Equal(1, RowsFixture.ParticleCount());
    }

    [Fact]
    public void A_first_row_is_cleared_by_one_hit_a_brick_and_then_leaves()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        var row = RowsFixture.Rows[0];
        // Bricks of the first row have one life, so a single hit each is enough.
        // RowsFixture.Bricks builds its own list, so the loop does not depend on the row's list
        // staying unchanged.
        foreach (var brick in RowsFixture.Bricks(row)) brick.OnCollisionEnter2D(RowsFixture.BallContact(host.Runtime));
        // The row's pickups are collected too: then it holds nothing.
        foreach (var o in row.rowObjects.ToArray()) if (o.brickComponent == null) o.DestroySelf();
        Assert.True(host.StepUntil(() => row.IsDestroyed, maxFrames: 6));
        Assert.Empty(RowsFixture.Rows);
    }

    [Fact]
    public void A_ball_bouncing_off_a_brick_in_the_physics_takes_one_life()
    {
        using var host = RowsFixture.StartedGame();
        // The brick has to stand still before its position is used to aim the ball.
        RowsFixture.SettleRows(host);
        var brick = FirstBrick();
        brick.life = 3;
        var p = brick.Transform.Position;
        var ball = new SceneObject("Ball(Clone)", BallsContainer.instance.SceneObject) { Tag = "Ball" };
        // The ball starts 2.5 units below the brick's centre and rises at 8 units a second without
        // gravity. Less about 0.6 for half a cell and 0.15 for its radius, it needs roughly 0.22
        // seconds, well within the 0.5 stepped below.
        ball.Transform.Position = new System.Numerics.Vector3(p.X, p.Y - 2.5f, 0f);
        var body = ball.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.sharedMaterial = new PhysicsMaterial2D(1f, 0f);
        body.velocity = new System.Numerics.Vector2(0f, 8f);
        // The collider sits on a child while the tag is on the parent, so the brick has to look
        // above the collider to recognise a ball.
        new SceneObject("Collider", ball).AddComponent<CircleCollider2D>().radius = 0.15f;
        int plays = host.Runtime.Audio.PlayCount;

        host.StepSeconds(0.5f);

        Assert.Equal(2, brick.life);
        Assert.Equal("2", brick.lifeText!.text);
        Assert.Equal(plays + 1, host.Runtime.Audio.PlayCount);
        // A downward speed shows that the ball really bounced and did not pass through.
        Assert.True(body.velocity.Y < 0f);
    }
}
