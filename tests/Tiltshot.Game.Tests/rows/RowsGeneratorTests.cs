/*
 * Checks how a row is made: which kind a cell draws, how large cells are, where objects land and
 * when the row joins the manager's list. Expected places are worked out from the playfield, whose
 * inner edges are at x = -4.5 and 4.5 with the top at y = 6.5, by the same grid rule throughout.
 * Rows from GenerateRow and BuildRow are inspected before they join the list, whereas tests on a
 * started game see rows already listed and sliding. Fixed seeds make the draws repeatable, so a
 * change in the order or number of random draws can move the expected cells.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.RowsGenerator;

namespace Tiltshot.Game.Tests;

public class RowsGeneratorTests
{
    /// <summary>
    /// The space between neighbouring cells and between the outer cells and the walls. It has to
    /// equal the generator's own spacing, or the expected positions below drift.
    /// </summary>
    private const float Gap = 0.05f;

    /// <summary>
    /// The rows test both sides of each bound: 0 to 35 is empty, 36 to 79 a brick, 80 to 97 a plus
    /// and 98 to 99 a coin. That makes shares of 36, 44, 18 and 2 in a hundred.
    /// </summary>
    [Theory]
    [InlineData(0, RowObjectType.empty)]
    [InlineData(35, RowObjectType.empty)]
    [InlineData(36, RowObjectType.brick)]
    [InlineData(79, RowObjectType.brick)]
    [InlineData(80, RowObjectType.plusBonus)]
    [InlineData(97, RowObjectType.plusBonus)]
    [InlineData(98, RowObjectType.coinBonus)]
    [InlineData(99, RowObjectType.coinBonus)]
    public void The_cell_draw_uses_cumulative_bounds(int draw, RowObjectType kind)
    {
        using var host = GameHost.Open();
        Assert.Equal(kind, RowsGenerator.instance.ObjectTypeForDraw(draw));
    }

    [Fact]
    public void The_draw_shares_come_out_over_many_cells()
    {
        using var host = GameHost.Open(seed: 11);
        var counts = new Dictionary<RowObjectType, int>();
        for (int i = 0; i < 20000; i++)
        {
            var kind = RowsGenerator.instance.GetObjectTypeToSpawn();
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }
        // Exactly four kinds may come up; the horizontal, vertical and bounce bonuses are not part
        // of the random draw.
        Assert.Equal(4, counts.Count);
        // The ranges surround the exact shares 0.36, 0.44, 0.18 and 0.02, leaving room for the
        // scatter of 20000 draws.
        Assert.InRange(counts[RowObjectType.empty] / 20000.0, 0.34, 0.38);
        Assert.InRange(counts[RowObjectType.brick] / 20000.0, 0.42, 0.46);
        Assert.InRange(counts[RowObjectType.plusBonus] / 20000.0, 0.165, 0.195);
        Assert.InRange(counts[RowObjectType.coinBonus] / 20000.0, 0.013, 0.027);
    }

    [Theory]
    // the right wall's x (its inner face sits a quarter unit left of it) → inner width
    [InlineData(4.75f, 9f)]
    [InlineData(2.75f, 7f)]
    [InlineData(1.35f, 5.6f)]
    public void The_cell_side_and_pitch_follow_the_playfield_width(float rightWallX, float width)
    {
        using var host = GameHost.Open();
        var walls = GameBounds.instance;
        // The left inner edge stays at -4.5, so a wall at 2.75 has its inner face at 2.5 and
        // leaves a width of 7. The wall must move before the side is asked for.
        walls.rightBound!.Transform.Position = new Vector3(rightWallX, 0f, 0f);
        var generator = RowsGenerator.instance;
        // Seven cells need eight gaps, one on each outer side and six between, so 8 * 0.05 = 0.4
        // is taken off first. A width of 9 gives 8.6 / 7, about 1.229.
        float side = (width - 0.4f) / 7f;
        Assert.Equal(side, generator.brickSideSize(), 4);

        var row = generator.GenerateRow()!;
        float left = walls.topLeftCorner().X;
        var xs = row.rowObjects.Select(o => o.Transform.Position.X).ToList();
        // Without this a row that drew nothing would pass the loop below unchecked.
        Assert.NotEmpty(xs);
        foreach (float x in xs)
        {
            // Every centre sits on the cell grid: gap + half a side in, then one pitch per cell.
            float cell = (x - left - Gap - side / 2f) / (side + Gap);
            // A centre on the grid gives a whole cell number; the next check keeps it among cells
            // 0 to 6.
            Assert.Equal(MathF.Round(cell), cell, 3);
            Assert.InRange(cell, -0.001f, 6.001f);
        }
    }

    [Fact]
    public void A_row_is_laid_out_left_to_right_in_the_cells_it_drew()
    {
        // Seed 1 draws 6 27 39 12 80 60 97: bricks in cells 2 and 5, pickups in cells 4 and 6.
        using var host = GameHost.Open(seed: 1);
        // Registered before the row is generated, so the plus cells are filled from this simple
        // template, which has a RowObject but no component for its kind.
        RowsFixture.RegisterPickup(host.Runtime);
        var generator = RowsGenerator.instance;
        float side = 8.6f / 7f;

        var row = generator.GenerateRow()!;

        // Placed half a side plus a gap below the inner top edge; not yet in the list.
        Assert.Equal(6.5f - side / 2f - Gap, row.Transform.Position.Y, 4);
        Assert.DoesNotContain(row, RowsManager.instance.rows);
        Assert.Same(generator.SceneObject, row.SceneObject.Parent);
        var cells = new[] { 2, 4, 5, 6 };
        var kinds = new[] { "Brick", "PlusBonus", "Brick", "PlusBonus" };
        Assert.Equal(cells.Length, row.rowObjects.Count);
        // Empty cells add nothing to rowObjects, so i counts objects and cells[i] says where each
        // belongs: the second object is in cell 4.
        for (int i = 0; i < cells.Length; i++)
        {
            var o = row.rowObjects[i];
            Assert.StartsWith(kinds[i], o.Name);
            Assert.Same(row.SceneObject, o.SceneObject.Parent);
            var p = o.Transform.Position;
            // For cell 2 this is -4.5 + 0.05 + 0.614 + 2 * 1.279, about -1.279, one pitch left of
            // the middle cell at 0.
            Assert.Equal(-4.5f + Gap + side / 2f + cells[i] * (side + Gap), p.X, 4);
            Assert.Equal(row.Transform.Position.Y, p.Y, 4);
            Assert.Equal(0f, p.Z);
            // One cell side wide: the brick sprite is one unit, so the scale is the side.
            Assert.Equal(side, o.Transform.LossyScale.X, 4);
            Assert.Equal(side, o.Transform.LossyScale.Y, 4);
        }
        var brick = row.rowObjects[0].brickComponent!;
        Assert.Equal(side, brick.spriteRenderer!.bounds.Size.X, 4);
    }

    [Fact]
    public void A_row_built_by_hand_places_every_kind_in_its_cell_each_told_by_its_component()
    {
        using var host = GameHost.Open();
        float side = 8.6f / 7f;
        RowObjectType[] kinds = [RowObjectType.horizontalBouns, RowObjectType.brick, RowObjectType.empty, RowObjectType.verticalBonus,
            RowObjectType.bounceBonus, RowObjectType.coinBonus, RowObjectType.plusBonus];
        // Cell 2 is empty and has no entry, so from there on the list index runs one behind the
        // cell number.
        var expected = new (int cell, RowObject.ObjectType type, Func<RowObject, object?> component)[]
        {
            (0, RowObject.ObjectType.HORIZONTALBONUS, o => o.horizontalBonusComponent),
            (1, RowObject.ObjectType.BRICK, o => o.brickComponent),
            (3, RowObject.ObjectType.VERTICALBONUS, o => o.verticalBonusComponent),
            (4, RowObject.ObjectType.BOUNCEBONUS, o => o.bounceBonusComponent),
            (5, RowObject.ObjectType.COIN, o => o.coinComponent),
            (6, RowObject.ObjectType.PLUS, o => o.plusComponent),
        };

        var row = RowsGenerator.instance.BuildRow(kinds)!;

        Assert.DoesNotContain(row, RowsManager.instance.rows);
        Assert.Equal(6.5f - side / 2f - Gap, row.Transform.Position.Y, 4);
        Assert.Equal(expected.Length, row.rowObjects.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (cell, type, component) = expected[i];
            var o = row.rowObjects[i];
            Assert.Equal(type, o.objectType);
            Assert.NotNull(component(o));
            // The component must sit on the row object itself, not on some other object that
            // happens to have the same kind.
            Assert.Same(o.SceneObject, ((Component)component(o)!).SceneObject);
            Assert.Equal(-4.5f + Gap + side / 2f + cell * (side + Gap), o.Transform.Position.X, 4);
            Assert.Equal(side, o.Transform.LossyScale.X, 4);
        }
    }

    [Fact]
    public void The_outer_cells_sit_the_same_distance_from_both_walls()
    {
        using var host = GameHost.Open();
        var generator = RowsGenerator.instance;
        float side = generator.brickSideSize();
        float first = -4.5f + Gap + side / 2f;
        float last = first + 6 * (side + Gap);
        // The last centre is about -3.836 + 6 * 1.279 = 3.836, the mirror of the first, so the
        // seven cells and eight gaps fill the width exactly.
        Assert.Equal(4.5f - Gap - side / 2f, last, 4);
    }

    [Fact]
    public void A_generated_row_comes_to_rest_one_pitch_down()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        float side = 8.6f / 7f;
        // The row starts half a side and a gap below the top, then slides one side plus a gap: 6.5
        // - 1.5 * 1.229 - 0.1, about 4.557.
        Assert.Equal(6.5f - 1.5f * side - 2f * Gap, RowsFixture.Rows[0].Transform.Position.Y, 4);
    }

    [Fact]
    public void A_row_that_drew_nothing_is_still_made_and_kept()
    {
        using var host = RowsFixture.StartedGame(seed: RowsFixture.AllEmpty);
        var rows = RowsFixture.Rows;
        Assert.Single(rows);
        // An empty row still counts as a turn and scores 1. It also stays listed after the slide,
        // unlike a row whose last object is destroyed during play.
        Assert.Empty(rows[0].rowObjects);
        Assert.Equal(1, ScoreHandler.instance.score);
        RowsFixture.SettleRows(host);
        Assert.Single(rows);
        Assert.Equal(6.5f - 1.5f * (8.6f / 7f) - 2f * Gap, rows[0].Transform.Position.Y, 4);
    }

    [Fact]
    public void No_cells_per_row_gives_an_empty_row_at_a_finite_place()
    {
        using var host = GameHost.Open();
        var generator = RowsGenerator.instance;
        // Set before generating, as the side is a division by this count. Float division by zero
        // does not throw but yields infinity or NaN, which would spread into positions unnoticed;
        // IsFinite rejects both.
        generator.numberOfBrickPerRow = 0;
        var row = generator.GenerateRow()!;
        Assert.Empty(row.rowObjects);
        Assert.True(float.IsFinite(row.Transform.Position.Y));
        Assert.True(float.IsFinite(generator.brickSideSize()));
    }

    [Fact]
    public void The_bouncer_row_joins_the_list_at_once_after_the_rows_already_there()
    {
        using var host = RowsFixture.StartedGame(beforeLoad: rt => RowsFixture.RegisterPickup(rt, "BounceBonus"));
        var first = RowsFixture.Rows[0];

        // The argument is the height: the bouncer lands at x = 0 and y = -2. No frame is stepped
        // afterwards, so the list and the position are checked as the call itself left them.
        RowsGenerator.instance.SpawnBounceBonusAtCenterX(-2f);

        var rows = RowsFixture.Rows;
        Assert.Equal(2, rows.Count);
        Assert.Same(first, rows[0]);
        var bouncer = Assert.Single(rows[1].rowObjects);
        Assert.Equal(new Vector3(0f, -2f, 0f), bouncer.Transform.Position);
        Assert.Equal(RowsGenerator.instance.calculatedBrickScale.X, bouncer.Transform.LossyScale.X, 5);
    }
}
