using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.RowsGenerator.RowObjectType;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Bonuses;

/// <summary>
/// The horizontal and vertical lasers. The cell draw never picks one, so every row here is built
/// by hand through the row builder, on a field whose first row came out empty.
/// </summary>
public class LaserTests
{
    private static float Pitch => RowsGenerator.instance.brickSideSize() + RowsGenerator.instance.spaceBetweenEachBrick;

    private static FrameHost Field()
    {
        var host = RowsFixture.StartedGame(RowsFixture.AllEmpty);
        RowsFixture.SettleRows(host);
        return host;
    }

    /// <summary>A row of the given kinds, added to the row list and moved the given pitches down from the top; its cells started.</summary>
    private static Row Row(FrameHost host, int pitchesDown, params RowsGenerator.RowObjectType[] kinds)
    {
        var row = RowsGenerator.instance.BuildRow(kinds)!;
        RowsManager.instance.rows.Add(row);
        row.Transform.Position += new Vector3(0f, -pitchesDown * Pitch, 0f);
        host.Step();
        return row;
    }

    private static List<Brick> Bricks(Row row) => RowsFixture.Bricks(row);

    private static T Laser<T>(Row row) where T : class
    {
        foreach (var o in row.rowObjects)
            if (o.GetComponent<T>() is { } laser) return laser;
        throw new InvalidOperationException("no laser in the row");
    }

    /// <summary>A ball's collider as a contact reports it: a copy of the waiting ball, out of the field.</summary>
    private static Collider2D Ball()
    {
        var ball = MainBall.instance.SceneObject.Runtime!.Instantiate(MainBall.instance.SceneObject.FindChild("Ball")!, new Vector3(0f, -20f, 0f), 0f);
        return ball.GetComponentInChildren<Collider2D>()!;
    }

    [Fact]
    public void Three_balls_through_a_horizontal_laser_take_three_lives_from_every_brick_of_its_row_silently_and_sound_three_times()
    {
        using var host = Field();
        var other = Row(host, 2, brick, brick, brick);
        var row = Row(host, 3, brick, brick, horizontalBouns, empty, brick, brick, coinBonus);
        var laser = Laser<HorizontalBonus>(row);
        var kind = laser.GetComponent<RowObject>()!;
        Assert.Equal(RowObject.ObjectType.HORIZONTALBONUS, kind.objectType);
        Assert.Same(laser, kind.horizontalBonusComponent);
        var bricks = Bricks(row);
        int[] lives = [5, 1, 4, 2];
        for (int i = 0; i < bricks.Count; i++) bricks[i].life = lives[i];
        foreach (var b in Bricks(other)) b.life = 3;
        int plays = host.Runtime.Audio.PlayCount;

        // Three balls in one step: the one-life brick dies at the first and still takes the other two.
        for (int i = 0; i < 3; i++) laser.OnTriggerEnter2D(Ball());

        Assert.Equal([2, -2, 1, -1], bricks.Select(b => b.life));
        Assert.All(Bricks(other), b => Assert.Equal(3, b.life));
        Assert.Equal(plays + 3, host.Runtime.Audio.PlayCount);
        Assert.True(SoundsManager.instance.laserAudio!.isPlaying);
        Assert.False(SoundsManager.instance.brickHitAudio!.isPlaying);
        Assert.True(kind.hasToBeDestroyedAtNextRowMoveDown);

        // Anything that is not a ball sets nothing off.
        laser.OnTriggerEnter2D(bricks[0].GetComponent<Collider2D>()!);
        Assert.Equal(2, bricks[0].life);

        // The dying bricks leave the row once; the laser stays for the rest of the turn.
        host.Step(3);
        Assert.Equal(2, Bricks(row).Count);
        Assert.Contains(kind, row.rowObjects);
        laser.OnTriggerEnter2D(Ball());
        Assert.Equal([1, 0], Bricks(row).Select(b => b.life));
    }

    [Fact]
    public void A_vertical_laser_hits_the_bricks_of_its_column_above_and_below_and_no_other()
    {
        using var host = Field();
        var below = Row(host, 4, brick, brick, brick, brick, brick, brick, brick);
        var middle = Row(host, 3, brick, brick, verticalBonus, brick, brick, plusBonus, brick);
        var above = Row(host, 2, brick, brick, brick, brick, brick, brick, brick);
        var laser = Laser<VerticalBonus>(middle);
        var kind = laser.GetComponent<RowObject>()!;
        Assert.Equal(RowObject.ObjectType.VERTICALBONUS, kind.objectType);
        Assert.Same(laser, kind.verticalBonusComponent);
        var all = new[] { below, middle, above }.SelectMany(Bricks).ToList();
        foreach (var b in all) b.life = 3;
        float x = laser.Transform.Position.X;

        laser.OnTriggerEnter2D(Ball());

        foreach (var b in all)
            Assert.Equal(b.Transform.Position.X == x ? 2 : 3, b.life);
        Assert.Equal(2, all.Count(b => b.life == 2));
        Assert.True(SoundsManager.instance.laserAudio!.isPlaying);
        Assert.True(kind.hasToBeDestroyedAtNextRowMoveDown);
    }

    [Fact]
    public void A_ball_fired_through_a_laser_in_a_row_without_bricks_sets_it_off_and_the_laser_leaves_at_the_next_move()
    {
        using var host = Field();
        // The middle cell stands over the launch point.
        var row = Row(host, 3, empty, empty, empty, horizontalBouns, empty, empty, empty);
        var laser = Laser<HorizontalBonus>(row);
        var kind = laser.GetComponent<RowObject>()!;
        var beam = laser.laserEffect.laserSprite!;
        Assert.Equal(0f, laser.Transform.Position.X, 4);
        Assert.False(beam.Enabled);
        int score = ScoreHandler.instance.score;

        FireUp(host);
        bool flashed = false;
        Assert.True(host.StepUntil(() => (flashed |= beam.Enabled) && kind.hasToBeDestroyedAtNextRowMoveDown, maxFrames: 120), "the ball never set the laser off");
        Assert.True(SoundsManager.instance.laserAudio!.isPlaying);

        // Still there for the rest of the turn; gone when the rows start to move.
        Assert.True(host.StepUntil(() => ScoreHandler.instance.score > score, maxFrames: 3000), "the turn never ended");
        Assert.DoesNotContain(kind, row.rowObjects);
        Assert.True(kind.IsDestroyed);
        // Left empty, the row goes once its move has ended.
        RowsFixture.SettleRows(host);
        host.Step();
        Assert.True(row.IsDestroyed);
    }

    // The laser's kind and where the beam must reach: the inner faces of the side walls, or the
    // upper wall and the bottom bound.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 6)]
    [InlineData(false, 1)]
    [InlineData(false, 5)]
    public void A_shot_grows_the_beam_out_of_the_laser_to_the_walls_in_007_seconds_holds_it_one_frame_and_hides_it(bool horizontal, int cell)
    {
        using var host = Field();
        var kinds = new RowsGenerator.RowObjectType[7];
        kinds[cell] = horizontal ? horizontalBouns : verticalBonus;
        var row = Row(host, 4, kinds);
        var effect = row.rowObjects[0].GetComponent<LaserEffect>()!;
        var beam = effect.laserSprite!;
        Vector2 at = effect.Transform.Position2;
        float from = horizontal ? -4.5f : -7f, to = horizontal ? 4.5f : 6.5f;
        float centre = horizontal ? at.X : at.Y;
        float across = horizontal ? at.Y : at.X;

        (float lo, float hi) Span()
        {
            var b = beam.bounds;
            float thickness = horizontal ? b.Size.Y : b.Size.X;
            Assert.InRange(thickness, 0.05f, 0.2f);
            Assert.Equal(across, horizontal ? b.Center.Y : b.Center.X, 4);
            return horizontal ? (b.Min.X, b.Max.X) : (b.Min.Y, b.Max.Y);
        }

        effect.TriggerLaserEffect();
        var spans = new List<(float lo, float hi)>();
        while (beam.Enabled)
        {
            spans.Add(Span());
            host.Step();
            Assert.True(spans.Count < 20, "the beam never went");
        }

        // Out of the laser towards both walls, the same share of the way each frame.
        float share = (float)host.FrameSeconds / 0.07f;
        Assert.Equal(centre - share * (centre - from), spans[0].lo, 3);
        Assert.Equal(centre + share * (to - centre), spans[0].hi, 3);
        for (int i = 1; i < spans.Count; i++)
        {
            Assert.True(spans[i].lo <= spans[i - 1].lo && spans[i].hi >= spans[i - 1].hi);
            Assert.True(spans[i].lo <= centre && spans[i].hi >= centre);
        }
        // Whole at 0.07 seconds, for one frame, then hidden.
        Assert.Equal((int)MathF.Ceiling(0.07f / (float)host.FrameSeconds), spans.Count);
        Assert.Equal(from, spans[^1].lo, 3);
        Assert.Equal(to, spans[^1].hi, 3);
        Assert.True(spans[^2].hi - spans[^2].lo < to - from - 0.01f);
    }

    [Fact]
    public void A_second_shot_starts_the_beam_again_from_nothing()
    {
        using var host = Field();
        var row = Row(host, 2, brick, horizontalBouns);
        var laser = Laser<HorizontalBonus>(row);
        var beam = laser.laserEffect.laserSprite!;
        laser.OnTriggerEnter2D(Ball());
        float first = beam.bounds.Size.X;
        host.Step(3);
        float grown = beam.bounds.Size.X;
        Assert.True(grown > first);

        laser.OnTriggerEnter2D(Ball());
        Assert.Equal(first, beam.bounds.Size.X, 4);
        host.Step(3);
        Assert.True(beam.Enabled);
        Assert.Equal(grown, beam.bounds.Size.X, 4);
        host.Step(2);
        Assert.False(beam.Enabled);
    }
}
