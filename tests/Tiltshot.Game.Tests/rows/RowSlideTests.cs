using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests;

/// <summary>
/// Turns that end while the rows still slide: a player who fires at once at a low brick gets the
/// balls back within the slide, and the next slide starts on top of it.
/// </summary>
public class RowSlideTests
{
    private static float Side => RowsGenerator.instance.brickSideSize();
    private static float Pitch => Side + RowsGenerator.instance.spaceBetweenEachBrick;
    /// <summary>Where a new row is placed, the top of the grid.</summary>
    private static float TopY => GameBounds.instance.topLeftCorner().Y - Side * 0.5f - RowsGenerator.instance.spaceBetweenEachBrick;

    /// <summary>
    /// A game whose rows have come down some turns (stand-in volleys), so that bricks stand near the
    /// launch point; rows slower than the default give a volley time to come back within a slide
    /// from anywhere on the field.
    /// </summary>
    private static FrameHost Game(ulong seed, int turns, float rowSpeed = 1.5f)
    {
        var host = RowsFixture.StartedGame(seed, rt => rt.Templates.Load("Row")!.GetComponent<Row>()!.moveDownVelocity = rowSpeed);
        RowsFixture.SettleRows(host);
        for (int i = 0; i < turns; i++) RowsFixture.PlayTurn(host);
        return host;
    }

    /// <summary>The brick nearest the launch point.</summary>
    private static Vector3 NearestBrick()
    {
        var from = Pointer.instance.Transform.Position;
        var nearest = new Vector3(float.MaxValue);
        foreach (var row in RowsManager.instance.rows)
            foreach (var o in row.rowObjects)
            {
                var at = o.Transform.Position;
                if (o.objectType == RowObject.ObjectType.BRICK && o.brickComponent!.life > 0
                    && Vector3.Distance(at, from) < Vector3.Distance(nearest, from))
                    nearest = at;
            }
        Assert.NotEqual(float.MaxValue, nearest.Y);
        return nearest;
    }

    /// <summary>
    /// A short drag towards the nearest brick and a release, as a hurried player does, then steps
    /// until the next row has come; true when the rows were still sliding from the last turn then.
    /// </summary>
    private static bool QuickTurn(FrameHost host)
    {
        var p = Pointer.instance.Transform.Position;
        var b = NearestBrick();
        float degrees = MathF.Atan2(-(b.X - p.X), b.Y - p.Y) * 180f / MathF.PI;
        float sideways = degrees / Pointer.instance.rotationSensibility;
        var from = new Vector2(270 - sideways * 0.5f, 600);
        var to = from + new Vector2(sideways, -100);
        DragTo(host, from, to, frames: 2);
        Release(host, to);
        int score = ScoreHandler.instance.score;
        Assert.True(host.StepUntil(() => BallsInPlay > 0, maxFrames: 30), "the release fired nothing");
        for (int frames = 0; frames < 3000; frames++)
        {
            bool sliding = RowsManager.instance.isScrollingRows;
            host.Step();
            if (ScoreHandler.instance.score > score) return sliding;
        }
        Assert.Fail("the turn never ended");
        return false;
    }

    /// <summary>Every row still, on the grid, in order, at least a pitch above the one before it.</summary>
    private static void AssertOnTheGrid()
    {
        Assert.False(RowsManager.instance.isScrollingRows);
        var rows = RowsFixture.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var p = rows[i].Transform.Position;
            Assert.False(rows[i].isScrollingDown, $"row {i} still sliding at {p.Y}");
            Assert.Equal(0f, p.X);
            float steps = (TopY - p.Y) / Pitch;
            Assert.True(MathF.Abs(steps - MathF.Round(steps)) < 1e-4f, $"row {i} of {rows.Count} off the grid at {p.Y} ({steps} pitches down)");
            if (i > 0) Assert.True(p.Y - rows[i - 1].Transform.Position.Y > Pitch - 1e-4f, $"rows {i - 1} and {i} overlap or swapped");
        }
    }

    private static Dictionary<Row, float> Heights() => RowsFixture.Rows.ToDictionary(r => r, r => r.Transform.Position.Y);

    // Seed, the rows' speed, the calm turns before, and the turns that end during the slide.
    [Theory]
    [InlineData(5UL, 1.5f, 4, 1)]
    [InlineData(5UL, 0.6f, 1, 3)]
    [InlineData(8UL, 0.6f, 1, 3)]
    public void Turns_ending_during_the_slide_leave_every_row_on_the_grid_one_pitch_lower_per_turn(ulong seed, float rowSpeed, int calmTurns, int quickTurns)
    {
        using var host = Game(seed, calmTurns, rowSpeed);
        var before = Heights();
        // A first volley ends a turn and sets the rows sliding; each next one comes back within the slide.
        QuickTurn(host);
        for (int i = 0; i < quickTurns; i++)
            Assert.True(QuickTurn(host), $"quick turn {i + 1} came after the slide");

        RowsFixture.SettleRows(host);
        host.Step(2);
        AssertOnTheGrid();
        int moves = quickTurns + 1;
        foreach (var row in RowsFixture.Rows)
            if (before.TryGetValue(row, out float y)) Assert.Equal(y - moves * Pitch, row.Transform.Position.Y, 4);
        // The newest rows, one per turn, stand one pitch apart from the top down.
        var rows = RowsFixture.Rows;
        for (int i = 1; i <= moves; i++)
            Assert.Equal(TopY - i * Pitch, rows[^i].Transform.Position.Y, 4);

        // And the game goes on in step: a calm turn moves everything one more pitch.
        before = Heights();
        RowsFixture.PlayTurn(host);
        AssertOnTheGrid();
        foreach (var row in RowsFixture.Rows)
            if (before.TryGetValue(row, out float y)) Assert.Equal(y - Pitch, row.Transform.Position.Y, 4);
    }

    [Fact]
    public void Rows_still_sliding_from_the_last_turn_keep_in_step_with_the_new_row_and_never_come_closer_than_they_were()
    {
        using var host = Game(seed: 5, turns: 4);
        QuickTurn(host);
        Assert.True(QuickTurn(host));
        // From the start of the second slide the gap between the two newest rows only opens, up to one pitch.
        var (older, newest) = (RowsFixture.Rows[^2], RowsFixture.Rows[^1]);
        float gap = newest.Transform.Position.Y - older.Transform.Position.Y;
        int frames = 0;
        while (RowsManager.instance.isScrollingRows)
        {
            host.Step();
            frames++;
            float now = newest.Transform.Position.Y - older.Transform.Position.Y;
            Assert.True(now >= gap - 1e-4f, $"the gap closed from {gap} to {now}");
            gap = now;
            // Both come to rest together, at the end of one pitch's time.
            Assert.Equal(older.isScrollingDown, newest.isScrollingDown);
        }
        Assert.Equal(Pitch, gap, 4);
        Assert.InRange(frames, 1, (int)(Pitch / newest.moveDownVelocity / host.FrameSeconds) + 2);
    }

    [Fact]
    public void A_new_game_started_during_overlapping_slides_begins_with_one_row_on_the_grid()
    {
        using var host = Game(seed: 5, turns: 4);
        QuickTurn(host);
        Assert.True(QuickTurn(host));
        var old = RowsFixture.Rows.ToList();

        // Back to the menu and play again, while the rows slide.
        GameManager.instance.gameState = GameState.menu;
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        Assert.Empty(RowsFixture.Rows);
        Assert.All(old, r => Assert.True(r.IsDestroyed));
        host.Step();
        RowsFixture.SettleRows(host);
        var row = Assert.Single(RowsFixture.Rows);
        Assert.Equal(TopY - Pitch, row.Transform.Position.Y, 4);
        AssertOnTheGrid();

        // Rows used again from the last game move as new ones do.
        for (int i = 0; i < 3; i++) RowsFixture.PlayTurn(host);
        AssertOnTheGrid();
        Assert.Equal(TopY - 4 * Pitch, RowsFixture.Rows[0].Transform.Position.Y, 4);
    }

    [Fact]
    public void The_second_chance_during_overlapping_slides_takes_the_lowest_row_and_the_rest_settle_on_the_grid()
    {
        using var host = Game(seed: 5, turns: 4);
        QuickTurn(host);
        Assert.True(QuickTurn(host));
        var lowest = RowsFixture.Rows[0];
        var rest = RowsFixture.Rows.Skip(1).ToList();

        // What the second chance does: the lowest row goes and play goes on.
        GameManager.instance.gameState = GameState.gameover;
        RowsManager.instance.DestroyFirstRow();
        GameManager.instance.gameState = GameState.game;
        Assert.True(lowest.IsDestroyed);

        RowsFixture.SettleRows(host);
        AssertOnTheGrid();
        Assert.Equal(rest.Where(r => !r.IsDestroyed), RowsFixture.Rows);
        QuickTurn(host);
        RowsFixture.SettleRows(host);
        AssertOnTheGrid();
    }
}
