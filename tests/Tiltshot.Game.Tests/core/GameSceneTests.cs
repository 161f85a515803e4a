/*
 * Follows rows through a started game: where the first one appears and settles, and whether a seed
 * alone decides the rows. RowsFixture plays the turns, and the results are read from RowsManager.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class GameSceneTests
{
    [Fact]
    public void A_started_game_adds_a_row_of_numbered_bricks_at_the_top_and_moves_it_one_pitch()
    {
        using var host = GameHost.Open(seed: 5);
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step();
        var row = Assert.Single(RowsManager.instance.rows);
        float side = 8.6f / 7f;
        // With side about 1.229, the row is somewhere between 5.836, where it is placed, and
        // 4.557, one pitch of side + 0.05 lower, as the slide may have begun.
        Assert.InRange(row.Transform.Position.Y, 6.5f - 1.5f * side - 0.1f, 6.5f - side / 2f - 0.05f);

        Assert.True(host.StepUntil(() => !RowsManager.instance.isScrollingRows, maxFrames: 120));
        Assert.NotEmpty(RowsFixture.Bricks(row));
        Assert.All(RowsFixture.Bricks(row), b => Assert.Equal("1", b.lifeText!.text));
        Assert.Equal(6.5f - 1.5f * side - 0.1f, row.Transform.Position.Y, 4);
        Assert.Equal("1", host.Find("ScoreLabel")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void The_same_seed_builds_the_same_rows()
    {
        static string Rows(ulong seed)
        {
            using var host = RowsFixture.StartedGame(seed);
            for (int i = 0; i < 4; i++) RowsFixture.PlayTurn(host);
            // Sums up each row by its cells' x and rotation.
            return string.Join("|", RowsManager.instance.rows.Select(r =>
                string.Join(",", r.rowObjects.Select(o => $"{o.Transform.Position.X:0.000}/{o.Transform.Rotation:0}"))));
        }
        Assert.Equal(Rows(8), Rows(8));
        Assert.NotEqual(Rows(8), Rows(9));
    }
}
