/*
 * Checks that pooled objects carry nothing over from their last use. Each test takes an object out
 * of play, often after spoiling its state on purpose, then makes the game ask for a new one and
 * compares the two references before checking the state. Rows and bricks come back through
 * RowsGenerator, balls through a fired volley and effects through EffectPool.Take. Started,
 * FireUp, BallAt and BallsInPlay come from the static Play helpers.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests;

/// <summary>
/// Rows, cells, balls and effects that left play come back as fresh ones: what a new copy of
/// their template would be, in every way play can see.
/// </summary>
public class ReuseTests
{
    /// <summary>
    /// Returns the first brick in the row's list order and throws if there is none, so a row of
    /// pickups fails with a clear message.
    /// </summary>
    private static Brick FirstBrick(Row row)
    {
        foreach (var o in row.rowObjects) if (o.brickComponent != null) return o.brickComponent;
        throw new InvalidOperationException("no brick");
    }

    [Fact]
    public void A_brick_that_left_play_comes_back_in_a_new_row_numbered_coloured_and_solid_like_a_new_one()
    {
        using var host = RowsFixture.StartedGame(RowsFixture.PickupsAndBricks);
        RowsFixture.SettleRows(host);
        var oldRow = RowsFixture.Rows[0];
        var brick = FirstBrick(oldRow);
        var cell = brick.GetComponent<RowObject>()!;
        // The turn and the flag are marks that a reset has to wipe; without them, a brick that was
        // never reset could still look new.
        brick.Transform.Rotation += 90f;
        cell.hasToBeDestroyedAtNextRowMoveDown = true;
        brick.TakeDamage(); // life 1: it bursts and leaves
        Assert.True(host.StepUntil(() => brick.IsDestroyed, maxFrames: 4));
        host.Step();
        Assert.DoesNotContain(cell, oldRow.rowObjects);
        Assert.False(brick.SceneObject.ActiveInHierarchy);

        // Taken last, given first: the next brick placed is this one.
        ScoreHandler.instance.increaseScore(4);
        var row = RowsGenerator.instance.GenerateRow()!;
        RowsManager.instance.rows.Add(row);
        Assert.Same(brick, FirstBrick(row));
        host.Step();
        int score = ScoreHandler.instance.score;
        Assert.False(brick.IsDestroyed);
        Assert.Equal(score, brick.life);
        Assert.Equal(score.ToString(), brick.lifeText!.text);
        Assert.Equal(ColorsManager.instance.brickColorOnMaxLife, brick.spriteRenderer!.color);
        Assert.Equal(0f, brick.lifeText.Transform.Rotation, 3);
        // A brick may lie at any quarter turn, so only the remainder is checked, while its number
        // must stand upright at 0.
        Assert.Equal(0f, brick.Transform.Rotation % 90f, 3);
        Assert.Same(row, cell.parentRow);
        Assert.False(cell.hasToBeDestroyedAtNextRowMoveDown);
        Assert.Equal(RowsGenerator.instance.calculatedBrickScale.X, brick.Transform.LocalScale.X, 5);

        // Solid again: a ball bounces off it and takes a life.
        var p = brick.Transform.Position;
        var ball = host.Runtime.Instantiate(MainBall.instance.SceneObject.FindChild("Ball")!, new Vector3(p.X, p.Y - 2f, 0f), 0f);
        ball.GetComponent<RigidBody2D>()!.velocity = new Vector2(0f, 8f);
        // The brick's centre is 2 units away, 0.25 seconds at this speed, so 0.4 seconds leaves
        // time for one hit.
        host.StepSeconds(0.4f);
        Assert.Equal(score - 1, brick.life);
    }

    [Fact]
    public void A_row_that_left_play_comes_back_empty_still_and_watching_for_its_cells()
    {
        using var host = RowsFixture.StartedGame(RowsFixture.PickupsAndBricks);
        RowsFixture.SettleRows(host);
        var row = RowsFixture.Rows[0];
        RowsManager.instance.DestroyFirstRow();
        // A row in the pool reads as destroyed even though the object lives on, and reads as alive
        // again once GenerateRow hands it out.
        Assert.True(row.IsDestroyed);
        Assert.Empty(RowsFixture.Rows);

        var again = RowsGenerator.instance.GenerateRow()!;
        RowsManager.instance.rows.Add(again);
        Assert.Same(row, again);
        Assert.False(row.IsDestroyed);
        Assert.False(row.isScrollingDown);
        // Equal counts show that no cell from the row's earlier life is still attached to it or
        // listed in it.
        Assert.Equal(row.SceneObject.ChildCount, row.rowObjects.Count);
        Assert.NotEmpty(row.rowObjects);
        host.Step();
        // Its emptiness watch runs again: emptied, it leaves at the next frame end.
        foreach (var o in row.rowObjects.ToList()) o.DestroySelf();
        host.Step();
        Assert.True(row.IsDestroyed);
        Assert.Empty(RowsFixture.Rows);
    }

    [Fact]
    public void A_ball_fired_again_starts_its_flight_afresh()
    {
        using var host = Started();
        FireUp(host);
        var ball = BallAt(0);
        // Values a flight would leave behind; they must be back to 0 and false when the ball is
        // fired again.
        ball.boundOnlyHits = 7;
        ball.collidedWithSomething = true;
        while (ShootHandler.instance.isShooting) host.Step();
        ball.rigidBody.velocity = Vector2.Zero;
        // Set down at rest just under the pointer, so the ball comes home within the 300 frames
        // rather than after a whole flight.
        ball.Transform.Position = Pointer.instance.Transform.Position - new Vector3(0f, 0.2f, 0f);
        Assert.True(host.StepUntil(() => BallsInPlay == 0, maxFrames: 300));
        host.Step(3);

        FireUp(host);
        Assert.Same(ball, BallAt(0));
        Assert.Equal(0, ball.boundOnlyHits);
        Assert.False(ball.collidedWithSomething);
        Assert.False(ball.returningToPointer);
        host.StepSeconds(0.2f);
        // Pushed off like the first time: 16 units a second straight up.
        Assert.Equal(16f, ball.rigidBody.velocity.Length(), 2);
        // At 16 units a second, 0.2 seconds is about 3.2 units, so 2 leaves a margin for the
        // launch itself.
        Assert.True(ball.Transform.Position.Y > Pointer.instance.Transform.Position.Y + 2f);
    }

    [Fact]
    public void Balls_still_flying_when_a_new_game_starts_go_back_to_the_pool_for_the_next_volleys()
    {
        using var host = Started();
        host.Step(2); // the balls made ahead are parked after the game's first physics step
        var parked = BallPool.instance.parked;
        int waiting = parked.ChildCount;
        ShootHandler.instance.ammos = 5;
        FireUp(host);
        while (ShootHandler.instance.isShooting) host.Step();
        var flying = Enumerable.Range(0, BallsInPlay).Select(BallAt).ToList();
        Assert.Equal(5, flying.Count);

        // Put back to the menu by hand, so the button below starts a second game while the five
        // balls are still in the air.
        GameManager.instance.gameState = GameState.menu;
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step();
        Assert.Equal(0, BallsInPlay);
        // The same number as before the volley: each of the five went back and none was lost or
        // replaced by an extra copy.
        Assert.Equal(waiting, parked.ChildCount);
        Assert.All(flying, b => Assert.False(b.IsDestroyed));

        RowsFixture.SettleRows(host);
        FireUp(host);
        // Any of the five will do, as the order in which they returned to the pool is not part of
        // the rule.
        Assert.Contains(BallAt(0), flying);
    }

    [Fact]
    public void Texts_and_bursts_still_showing_when_a_new_game_starts_go_back_to_their_pool_and_come_back_whole()
    {
        using var host = Started();
        var pool = EffectPool.instance;
        var text = pool.Take("BallPlus1", new Vector3(1f, 0f, 0f))!;
        var burst = pool.Take("hitParticle", new Vector3(-1f, 0f, 0f))!;
        host.StepSeconds(0.3f);
        var label = text.GetComponent<TextLabel>()!;
        float alpha = host.Runtime.Templates.Load("BallPlus1")!.GetComponent<TextLabel>()!.color.a;
        // Makes sure the text has really begun to fade, or the check for restored alpha below
        // would prove nothing.
        Assert.True(label.color.a < alpha * 0.9f);

        GameManager.instance.gameState = GameState.menu;
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        // No step comes before this, so the particles must be cleared by the start itself and not
        // at a later frame's end.
        Assert.Equal(0, RowsFixture.ParticleCount());
        Assert.False(text.IsDestroyed);
        Assert.False(burst.IsDestroyed);
        host.Step(2);

        Assert.Same(text, pool.Take("BallPlus1", new Vector3(2f, 0f, 0f)));
        Assert.Same(burst, pool.Take("hitParticle", new Vector3(-2f, 0f, 0f)));
        Assert.InRange(label.color.a, alpha * 0.95f, alpha);
        host.Step();
        Assert.Equal(2, RowsFixture.ParticleCount());
        // Its life runs again from the start: gone after its time, not sooner.
        host.StepSeconds(text.GetComponent<BallPlus1>()!.destroyTime - 0.1f);
        // One frame plus destroyTime - 0.1 has passed since the text was taken, so it is still
        // short of its end; time left over from the first showing would have removed it already.
        Assert.True(text.ActiveInHierarchy);
    }
}
