using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class GameSceneTests
{
    [Fact]
    public void The_start_scene_opens_the_game_and_starts_it_with_a_row_of_numbered_bricks()
    {
        using var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.Load(GameContent.StartSceneIndex);
        Assert.True(host.StepUntil(() => RowsManager.instance != null && RowsManager.instance.rows.Count == 1 && !RowsManager.instance.isScrollingRows, maxFrames: 300));

        Assert.Equal(GameContent.GameSceneIndex, host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.Null(host.Find("Boot"));
        var row = RowsManager.instance.rows[0];
        Assert.All(row.rowObjects, o => Assert.Equal("1", o.brickComponent!.lifeText!.text));
        Assert.Equal(6.5f - 1.5f * (8.6f / 7f) - 0.1f, row.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_same_seed_builds_the_same_rows()
    {
        static string Rows(ulong seed)
        {
            using var host = RowsFixture.StartedGame(seed);
            for (int i = 0; i < 4; i++) RowsFixture.PlayTurn(host);
            return string.Join("|", RowsManager.instance.rows.Select(r =>
                string.Join(",", r.rowObjects.Select(o => $"{o.Transform.Position.X:0.000}/{o.Transform.Rotation:0}"))));
        }
        Assert.Equal(Rows(8), Rows(8));
        Assert.NotEqual(Rows(8), Rows(9));
    }
}
