/*
 * Covers the edges of the playfield: the walls that GameBounds measures and the line near the
 * bottom that ends the game. The wall tests move, resize or strip the colliders and read the
 * bounds back. The line tests either hand GameOverBound a collider directly or let physics and the
 * sliding rows bring one to it. Rows whose cells are known come from RowsFixture.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class PlayfieldBoundsTests
{
    [Fact]
    public void The_scene_walls_give_a_field_nine_wide_under_the_label_band()
    {
        using var host = GameHost.Open();
        var walls = GameBounds.instance;
        Assert.Equal(9f, walls.GetWidth(), 5);
        Assert.Equal(new Vector2(-4.5f, 6.5f), walls.topLeftCorner());
        foreach (var wall in new[] { walls.leftBound, walls.rightBound, walls.uppderBound, walls.bottomBound })
            Assert.Equal("GameBounds", wall!.Parent!.Tag);
        Assert.Equal(-7f, BottomBound.instance.boundSize.Max.Y, 5);
    }

    /// <summary>
    /// The width runs between inner faces, each being the wall's centre moved half its width
    /// towards the field. In the third case the left face is -4.75 + 0.25 = -4.5 and the right one
    /// 3 - 1 = 2, giving 6.5; the upper face is 5 - 0.5 = 4.5. In the last case the walls trade
    /// sides, so the faces are 2 and -4.5, again 6.5 apart, and the corner takes the smaller x.
    /// </summary>
    [Theory]
    // left wall x and width, right wall x and width, upper wall y and height → inner width, corner
    [InlineData(-4.75f, 0.5f, 4.75f, 0.5f, 6.75f, 0.5f, 9f, -4.5f, 6.5f)]
    [InlineData(-3f, 1f, 4.75f, 0.5f, 6.75f, 0.5f, 7f, -2.5f, 6.5f)]
    [InlineData(-4.75f, 0.5f, 3f, 2f, 5f, 1f, 6.5f, -4.5f, 4.5f)]
    // Walls swapped in the scene: still the inner faces, the left of them being the corner.
    [InlineData(4.75f, 0.5f, -4.75f, 0.5f, 6.75f, 0.5f, 9f, -4.5f, 6.5f)]
    [InlineData(3f, 2f, -4.75f, 0.5f, 6.75f, 0.5f, 6.5f, -4.5f, 6.5f)]
    public void Width_and_corner_follow_a_moved_or_resized_wall_at_once(
        float leftX, float leftW, float rightX, float rightW, float upperY, float upperH,
        float width, float cornerX, float cornerY)
    {
        using var host = GameHost.Open();
        var walls = GameBounds.instance;
        Place(walls.leftBound!, new Vector2(leftX, 0f), leftW, 16f);
        Place(walls.rightBound!, new Vector2(rightX, 0f), rightW, 16f);
        Place(walls.uppderBound!, new Vector2(0f, upperY), 10f, upperH);

        // No frame is stepped after the walls are placed, so a width cached at start or refreshed
        // once a frame would fail here.
        Assert.Equal(width, walls.GetWidth(), 4);
        var corner = walls.topLeftCorner();
        Assert.Equal(cornerX, corner.X, 4);
        Assert.Equal(cornerY, corner.Y, 4);
        Assert.Equal(leftW, walls.leftBoundSize().Size.X, 5);
        Assert.Equal(upperH, walls.upperBoundSize().Size.Y, 5);
    }

    [Fact]
    public void A_wall_without_a_box_collider_is_reported_once_however_often_the_bounds_are_read()
    {
        using var host = GameHost.Open();
        var walls = GameBounds.instance;
        host.Runtime.Destroy(walls.leftBound!.GetComponent<BoxCollider2D>());
        // The collider goes at the end of this frame; the log is cleared after that, so the count
        // below starts from the first read made by the new game.
        host.Step();
        host.Runtime.Log.ClearRecent();

        // Every row and every cell reads the bounds.
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step();
        for (int i = 0; i < 3; i++) RowsFixture.PlayTurn(host);
        // The missing collider must not turn the width into NaN or infinity, as rows are still
        // laid out from it.
        Assert.True(float.IsFinite(walls.GetWidth()));
        Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains("LeftBound") && m.Contains("no box collider"));

        // Another wall without one gets its own line.
        host.Runtime.Destroy(walls.uppderBound!.GetComponent<BoxCollider2D>());
        host.Step();
        walls.topLeftCorner();
        walls.topLeftCorner();
        Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains("UpperBound") && m.Contains("no box collider"));
        Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains("LeftBound") && m.Contains("no box collider"));
    }

    private static void Place(SceneObject wall, Vector2 position, float w, float h)
    {
        wall.Transform.Position = new Vector3(position, 0f);
        wall.GetComponent<BoxCollider2D>()!.size = new Vector2(w, h);
    }

    /// <summary>
    /// What touches the line in the theory below: a ball's collider, a brick, a pickup or an
    /// unrelated object.
    /// </summary>
    public enum Toucher { BallCollider, Brick, Pickup, Stranger }

    [Theory]
    [InlineData(Toucher.BallCollider, false, false)]
    [InlineData(Toucher.Brick, true, false)]
    [InlineData(Toucher.Pickup, false, true)]
    [InlineData(Toucher.Stranger, false, false)]
    public void The_game_over_line_tells_its_contacts_apart(Toucher toucher, bool endsGame, bool removed)
    {
        using var host = RowsFixture.StartedGame(RowsFixture.PickupsAndBricks, rt => RowsFixture.RegisterPickup(rt));
        host.Step();
        var line = host.Find("GameOverLine")!.GetComponent<GameOverBound>()!;
        var row = RowsFixture.Rows[0];
        // The fixture's row has a pickup in its first cell and a brick in its second, which is why
        // the indexes and collider types are fixed here.
        Collider2D collider = toucher switch
        {
            Toucher.BallCollider => RowsFixture.BallContact(host.Runtime).collider,
            Toucher.Brick => row.rowObjects[1].GetComponent<BoxCollider2D>()!,
            Toucher.Pickup => row.rowObjects[0].GetComponent<CircleCollider2D>()!,
            _ => RowsFixture.OtherContact(host.Runtime).collider,
        };
        int cells = row.rowObjects.Count;

        // Called directly, so the outcome depends on the collider alone and not on physics timing.
        line.OnTriggerEnter2D(collider);

        Assert.Equal(endsGame ? GameState.gameover : GameState.game, GameManager.instance.gameState);
        // A pickup leaves the row's list within the call, while its collider counts as destroyed
        // only after the step below. A brick ends the game but stays in its row.
        Assert.Equal(removed ? cells - 1 : cells, row.rowObjects.Count);
        host.Step();
        Assert.Equal(removed, collider.IsDestroyed);
    }

    [Fact]
    public void A_ball_flying_through_the_line_is_left_alone()
    {
        using var host = RowsFixture.StartedGame();
        var ball = new SceneObject("Ball(Clone)", BallsContainer.instance.SceneObject) { Tag = "Ball" };
        ball.Transform.Position = new Vector3(0f, -4f, 0f);
        var body = ball.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.velocity = new Vector2(0f, -6f);
        var child = new SceneObject("Collider", ball);
        child.AddComponent<CircleCollider2D>().radius = 0.15f;

        // Without gravity the ball covers up to 6 × 0.6 = 3.6 units from -4, so being below -5.8
        // shows that nothing on the way stopped it.
        host.StepSeconds(0.6f);

        Assert.True(ball.Transform.Position.Y < -5.8f);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.False(ball.IsDestroyed);
    }

    [Fact]
    public void A_new_row_reaches_the_line_on_its_ninth_move_and_its_pickups_go_with_it()
    {
        using var host = RowsFixture.StartedGame(RowsFixture.PickupsAndBricks, rt => RowsFixture.RegisterPickup(rt), adsFill: GameHost.NoFill);
        var row = RowsFixture.Rows[0];
        var pickups = row.rowObjects.Where(o => o.objectType == RowObject.ObjectType.NONE).ToList();
        Assert.Equal(2, pickups.Count);
        // This is the first move, the one a new row makes on arrival; the loop adds moves 2 to 8,
        // which brings the score to 8.
        RowsFixture.SettleRows(host);
        for (int move = 2; move <= 8; move++)
        {
            RowsFixture.PlayTurn(host);
            Assert.Equal(GameState.game, GameManager.instance.gameState);
        }
        Assert.Equal(8, ScoreHandler.instance.score);

        // Ends the ninth turn by hand: a ball is in play for one frame and then gone, which sets
        // the rows moving. StepUntil can then stop on the very frame the game ends, with the row
        // still in mid-slide.
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step();
        ball.Runtime.Destroy(ball);
        Assert.True(host.StepUntil(() => GameManager.instance.gameState == GameState.gameover, maxFrames: 120));
        Assert.True(row.isScrollingDown);
        // The game-over screen holds the slide where it is.
        var y = row.Transform.Position.Y;
        host.Step(120);
        Assert.Equal(y, row.Transform.Position.Y);
        // Play resumed (as a second chance resumes it), the smaller pickups of that row reach the
        // line a little later, and leave the row and the scene.
        GUIManager.instance.gameOverGUI!.Deactivate();
        Assert.True(host.StepUntil(() => !row.isScrollingDown, maxFrames: 120));
        host.Step();
        // Both pickups must be gone from the scene and from the row's list; of the seven cells,
        // the five bricks remain.
        Assert.All(pickups, p => Assert.True(p.IsDestroyed));
        Assert.All(pickups, p => Assert.DoesNotContain(p, row.rowObjects));
        Assert.Equal(5, row.rowObjects.Count);
    }
}
