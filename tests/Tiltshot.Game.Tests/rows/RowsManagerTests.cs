/*
 * Runs the game frame by frame in a test host and checks when rows come, move and go. A test opens
 * its own host and reads the managers through their static instances, so the host must exist
 * before any instance is touched. A turn is played by putting a bare object under the balls
 * container and destroying it: the container's count rises and falls as for a real ball, and the
 * next row follows. Timing matters here, as a row and its move start at a frame's end, so the
 * exact number of steps before an assertion is part of what is tested.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class RowsManagerTests
{
    /// <summary>
    /// The distance a row moves per turn: a cell of 8.6 / 7 = 1.2286 plus a gap of 0.05, so about
    /// 1.2786 units.
    /// </summary>
    private static readonly float Pitch = 8.6f / 7f + 0.05f;

    [Fact]
    public void The_first_row_comes_at_the_first_frame_end_of_a_game()
    {
        using var host = GameHost.Open();
        host.Step(30); // the menu adds nothing
        Assert.Empty(RowsFixture.Rows);

        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        Assert.Empty(RowsFixture.Rows);
        host.Step();
        Assert.Single(RowsFixture.Rows);
        Assert.Equal(1, ScoreHandler.instance.score);
        Assert.True(RowsManager.instance.isScrollingRows);
    }

    /// <summary>
    /// Fires a real volley, since the bare object other tests use has no flight that could be seen
    /// to stop.
    /// </summary>
    [Theory]
    [InlineData("over")]   // the game-over screen stays up
    [InlineData("menu")]   // the player has gone back to the menu
    public void A_volley_in_the_air_when_the_game_ends_waits_frozen_under_the_screens(string then)
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => Play.BallsInPlay > 0, 60));
        host.Step(5);
        int score = ScoreHandler.instance.score, rows = RowsFixture.Rows.Count, balls = Play.BallsInPlay;
        // Taken before the end of the game and compared without tolerance below, so a single
        // physics step after it would fail the test.
        var at = Play.BallAt(0).rigidBody.Transform.Position;

        GameManager.instance.GameOver();
        // The menu case closes the game-over screen by hand and shows the menu in its place; the
        // other case leaves the screen as it came up.
        if (then == "menu")
        {
            GUIManager.instance.gameOverGUI!.Deactivate();
            GUIManager.instance.ShowMainMenuGUI();
        }
        host.Step(1200);

        // Nothing moved, nothing came home, nothing scored.
        Assert.Equal(balls, Play.BallsInPlay);
        Assert.Equal(at, Play.BallAt(0).rigidBody.Transform.Position);
        Assert.Equal(score, ScoreHandler.instance.score);
        Assert.Equal(rows, RowsFixture.Rows.Count);
    }

    [Fact]
    public void No_row_comes_while_a_ball_is_in_play_and_one_comes_per_volley()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        host.Step(300); // between volleys: nothing more
        Assert.Single(RowsFixture.Rows);

        // An empty object is enough to hold back the next row, because a child of the container
        // counts as a ball in play.
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step(200);
        Assert.Single(RowsFixture.Rows);
        ball.Runtime.Destroy(ball);
        host.Step(); // the count drops at this frame's end, after the routine looked
        Assert.Single(RowsFixture.Rows);
        host.Step();
        Assert.Equal(2, RowsFixture.Rows.Count);
        Assert.Equal(2, ScoreHandler.instance.score);

        RowsFixture.SettleRows(host);
        // Waits well past the end of the move to show that one emptied container gives one row and
        // not a row per idle frame.
        host.Step(120);
        Assert.Equal(2, RowsFixture.Rows.Count);
        RowsFixture.PlayTurn(host);
        Assert.Equal(3, RowsFixture.Rows.Count);
    }

    [Fact]
    public void Every_row_slides_down_one_pitch_at_its_speed_per_turn()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        var oldest = RowsFixture.Rows[0];
        float before = oldest.Transform.Position.Y;

        // The turn is played by hand because PlayTurn would return only after the rows have
        // settled, and this test needs the move's first frames.
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step();
        ball.Runtime.Destroy(ball);
        host.Step(2); // the row comes, and the move makes its first step at once
        float dt = (float)host.FrameSeconds;
        Assert.Equal(before - 1.5f * dt, oldest.Transform.Position.Y, 4);
        host.Step(10);
        // One step was made in the frame the row came and ten since, so eleven steps of 1.5 units
        // a second are due.
        Assert.Equal(before - 1.5f * 11 * dt, oldest.Transform.Position.Y, 4);
        Assert.True(oldest.isScrollingDown);

        // The move lasts pitch / 1.5 seconds and ends exactly one pitch lower.
        int frames = 11;
        while (oldest.isScrollingDown) { host.Step(); frames++; }
        // At 60 frames a second the pitch takes 1.2786 / 1.5 = 0.852 s, or 51.1 frames, so 51 to
        // 53 are accepted.
        Assert.InRange(frames, (int)(Pitch / 1.5f / dt), (int)(Pitch / 1.5f / dt) + 2);
        // The last step must be cut short: at 60 frames a second 51 steps cover 1.275 and 52 would
        // cover 1.3, past the pitch of 1.2786.
        Assert.Equal(before - Pitch, oldest.Transform.Position.Y, 4);
        Assert.Equal(0f, oldest.Transform.Position.X);
    }

    [Fact]
    public void Reset_during_a_move_leaves_no_row_behind()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.PlayTurn(host);
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step();
        ball.Runtime.Destroy(ball);
        host.Step(5);
        Assert.True(RowsManager.instance.isScrollingRows);
        // A copy is needed, as Rows hands out the manager's own list and the reset empties it.
        var old = RowsFixture.Rows.ToList();
        Assert.Equal(3, old.Count);

        GameManager.instance.gameState = GameState.menu;
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game

        // No frame is stepped between the click and these checks, so the reset has to clear the
        // rows and stop the scroll within the call.
        Assert.Empty(RowsFixture.Rows);
        Assert.False(RowsManager.instance.isScrollingRows);
        Assert.All(old, r => Assert.True(r.IsDestroyed));
        // Rows hang under the generator's object, so this also catches a row that left the list
        // but stayed in the scene.
        Assert.Equal(0, RowsGenerator.instance.SceneObject.ChildCount);
        host.Step();
        // The new game's first row, alone, moving from the top.
        var row = Assert.Single(RowsFixture.Rows);
        Assert.Equal(1, ScoreHandler.instance.score);
        RowsFixture.SettleRows(host);
        // A row starts half a cell and one gap below 6.5, at about 5.836, and one pitch lower is
        // 4.557. A leftover scroll from the old game would carry it further.
        Assert.Equal(6.5f - 1.5f * (8.6f / 7f) - 0.1f, row.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_first_row_goes_whole_and_quietly()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.PlayTurn(host);
        var (oldest, newest) = (RowsFixture.Rows[0], RowsFixture.Rows[1]);
        // Sound and score are noted first because earlier play has already changed them; only a
        // difference counts.
        int plays = host.Runtime.Audio.PlayCount;
        int score = ScoreHandler.instance.score;

        RowsManager.instance.DestroyFirstRow();

        Assert.True(oldest.IsDestroyed);
        Assert.Same(newest, Assert.Single(RowsFixture.Rows));
        // Gives particles, sounds or points that come a few frames late the time to show up.
        host.Step(60);
        Assert.Equal(0, RowsFixture.ParticleCount());
        Assert.Equal(plays, host.Runtime.Audio.PlayCount);
        Assert.Equal(score, ScoreHandler.instance.score);
    }

    [Fact]
    public void Removing_a_row_from_an_empty_list_changes_nothing()
    {
        using var host = GameHost.Open();
        RowsManager.instance.DestroyFirstRow();
        Assert.Empty(RowsFixture.Rows);
        // A frame is run as well, so that a failure put off to the next update would also be seen.
        host.Step();
    }

    [Fact]
    public void Removing_the_only_row_during_its_move_ends_the_scroll()
    {
        // Fixed: the scroll watched the last row of a list that could become empty, and failed there
        // with isScrollingRows stuck at true.
        using var host = RowsFixture.StartedGame();
        host.Step(3);
        Assert.True(RowsManager.instance.isScrollingRows);
        RowsManager.instance.DestroyFirstRow();
        host.Step(2);
        Assert.False(RowsManager.instance.isScrollingRows);
        Assert.Empty(RowsFixture.Rows);
    }

    [Fact]
    public void A_row_emptied_during_its_move_goes_once_the_move_has_ended()
    {
        using var host = RowsFixture.StartedGame();
        var row = RowsFixture.Rows[0];
        host.Step(3);
        // Walks over a copy, because DestroySelf takes the cell out of rowObjects and would break
        // a loop over the list itself.
        foreach (var o in row.rowObjects.ToList()) o.DestroySelf();
        Assert.Empty(row.rowObjects);

        while (row.isScrollingDown)
        {
            host.Step();
            Assert.False(row.IsDestroyed && row.isScrollingDown);
        }
        // The row may already have gone in the frame the move ended; otherwise one more frame is
        // allowed.
        Assert.True(host.StepUntil(() => row.IsDestroyed, maxFrames: 1));
        Assert.Empty(RowsFixture.Rows);
    }

    [Fact]
    public void A_row_emptied_between_turns_goes_at_the_next_frame_end()
    {
        using var host = RowsFixture.StartedGame();
        RowsFixture.SettleRows(host);
        var row = RowsFixture.Rows[0];
        foreach (var o in row.rowObjects.ToList()) o.DestroySelf();
        // Losing the last cell does not remove the row within the same call; the row is still
        // there until the frame has run.
        Assert.False(row.IsDestroyed);
        host.Step();
        Assert.True(row.IsDestroyed);
        Assert.Empty(RowsFixture.Rows);
    }

    [Theory]
    [InlineData("came out empty")]   // a generated row that drew nothing
    [InlineData("its last cell left")] // emptied, and not gone yet: its move has not ended
    public void The_second_chance_takes_the_lowest_row_that_holds_something_and_the_empty_ones_in_front(string how)
    {
        // The seed decides the case: one gives a first row without cells, the other a filled row
        // that is emptied further down.
        using var host = RowsFixture.StartedGame(seed: how == "came out empty" ? RowsFixture.AllEmpty : RowsFixture.PickupsAndBricks);
        var first = RowsFixture.Rows[0];
        RowsFixture.SettleRows(host);
        float y = first.Transform.Position.Y;
        RowsFixture.PlayTurn(host);
        RowsFixture.PlayTurn(host);
        Assert.Equal(3, RowsFixture.Rows.Count);
        Assert.Same(first, RowsFixture.Rows[0]);
        // Two turns have moved the row two pitches, about 2.557 units, so it is the lowest one and
        // still first in the list, even when it holds nothing.
        Assert.Equal(y - 2 * Pitch, first.Transform.Position.Y, 3);
        if (how == "its last cell left")
        {
            // The next move has begun: the row's watch waits for its end.
            RowsManager.instance.RunRoutine(RowsManager.instance.TranslateRowsDown());
            foreach (var o in first.rowObjects.ToList()) o.DestroySelf();
            // Confirms the state this case is about: an empty row still in the list because its
            // move is under way.
            Assert.False(first.IsDestroyed);
        }
        Assert.Empty(first.rowObjects);
        var second = RowsFixture.Rows[1];
        var third = RowsFixture.Rows[2];
        // The seeds must give a second row with something in it; if it were empty too, the call
        // would go on to the third.
        Assert.NotEmpty(second.rowObjects);

        RowsManager.instance.DestroyFirstRow();

        // Taking only the empty row would leave the brick on the line.
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Same(third, Assert.Single(RowsFixture.Rows));
    }

    [Fact]
    public void A_flagged_cell_stays_until_the_next_move_starts()
    {
        // The template is registered before the first scene loads, so that it is there when the
        // first row is made. This seed puts a pickup in cell 0.
        using var host = RowsFixture.StartedGame(RowsFixture.PickupsAndBricks, rt => RowsFixture.RegisterPickup(rt, "PlusBonus"));
        RowsFixture.SettleRows(host);
        var row = RowsFixture.Rows[0];
        var flagged = row.rowObjects[0];
        Assert.StartsWith("PlusBonus", flagged.Name);
        flagged.hasToBeDestroyedAtNextRowMoveDown = true;
        // Two seconds or so without a turn: the flag alone must not remove the cell.
        host.Step(120);
        Assert.Contains(flagged, row.rowObjects);
        Assert.False(flagged.IsDestroyed);

        float y = row.Transform.Position.Y;
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step();
        ball.Runtime.Destroy(ball);
        host.Step();
        Assert.Single(RowsFixture.Rows);
        host.Step(); // the new row and the move come at this frame's end
        Assert.DoesNotContain(flagged, row.rowObjects);
        Assert.True(flagged.IsDestroyed);
        // This seed fills all seven cells, so six are left once the flagged one has gone.
        Assert.Equal(6, row.rowObjects.Count);
        Assert.True(row.Transform.Position.Y < y);
    }

    [Fact]
    public void Refreshing_colours_sets_each_brick_from_its_life()
    {
        using var host = GameHost.Open();
        RowsManager.instance.RefreshBrickColors(); // nothing to colour

        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step(2);
        // Lives are set to 1, 2, 3 and so on against a score of 4, so the expected blend is (life
        // - 1) / 4: life 1 gives 0, the minimum colour, life 2 gives 0.25 and life 5 gives 1.
        ScoreHandler.instance.score = 4;
        var bricks = RowsFixture.Bricks(RowsFixture.Rows[0]);
        Assert.NotEmpty(bricks);
        for (int i = 0; i < bricks.Count; i++) bricks[i].life = i + 1;

        RowsManager.instance.RefreshBrickColors();

        var colors = ColorsManager.instance;
        for (int i = 0; i < bricks.Count; i++)
            Assert.Equal(Color.Lerp(colors.brickColorOnMinLife, colors.brickColorOnMaxLife, i / 4f), bricks[i].spriteRenderer!.color);
    }
}
