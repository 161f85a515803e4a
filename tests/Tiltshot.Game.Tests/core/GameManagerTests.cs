/*
 * Runs the start, end and reset of a game against the whole scene that GameHost.Open builds. The
 * tests set state straight on the scene's singletons, start play through the menu's button handler
 * and then step the host frame by frame. The number of steps matters, because a destroyed object
 * leaves its parent at the end of a frame, after that frame's checks have already counted it.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class GameManagerTests
{
    [Fact]
    public void The_scene_opens_in_the_menu_at_sixty_frames_per_second()
    {
        using var host = GameHost.Open();
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        Assert.Equal(60, host.Runtime.Time.TargetFrameRate);
        Assert.NotNull(host.Find("MainBall"));
        Assert.Equal("MainBall", host.Find("Ball")!.Parent!.Name);
    }

    [Fact]
    public void Starting_a_game_clears_what_the_last_one_left()
    {
        using var host = GameHost.Open();
        var balls = BallsContainer.instance.SceneObject;
        var effects = GraphicEffectsContainer.instance.SceneObject;
        // Leaves traces for the start to clear: two balls, one effect, a score of 12, a spent
        // second chance and a hidden waiting ball.
        new SceneObject("ball 1", balls);
        new SceneObject("ball 2", balls);
        new SceneObject("floating text", effects);
        ScoreHandler.instance.score = 12;
        GameManager.instance.oneMoreChanceUsed = true;
        GameManager.instance.gameState = GameState.gameover;
        Character.instance.HideBallSprite();

        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game

        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.False(GameManager.instance.oneMoreChanceUsed);
        Assert.Equal(0, ScoreHandler.instance.score);
        Assert.True(MainBall.instance.SceneObject.ActiveSelf);
        // Destruction lands at the end of the frame; the count read now has not dropped yet.
        Assert.Equal(2, BallsContainer.instance.childCount());
        host.Step();
        Assert.Equal(0, BallsContainer.instance.childCount());
        Assert.Equal(0, effects.ChildCount);
    }

    [Fact]
    public void Every_game_over_call_ends_the_game_again_and_restarts_its_cue()
    {
        using var host = GameHost.Open();
        MainMenuGUI.instance.OnPlayButtonClick(); // the menu goes, or it would hold the game
        host.Step();
        var cue = SoundsManager.instance.gameOverAudio!;
        // Read after the game has started, so sounds from the start stay out of the difference;
        // the two calls below must add exactly 2.
        int plays = host.Runtime.Audio.PlayCount;

        // Several bricks reaching the line in one step each call it.
        GameManager.instance.GameOver();
        GameManager.instance.GameOver();

        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
        Assert.Equal(plays + 2, host.Runtime.Audio.PlayCount);
        Assert.True(cue.isPlaying);
    }

    [Fact]
    public void The_return_flag_is_cleared_only_on_a_frame_with_no_ball()
    {
        using var host = GameHost.Open();
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        BottomBound.instance.firstBallReturnedToPointer = true;
        host.Step();
        Assert.True(BottomBound.instance.firstBallReturnedToPointer);

        // The flag outlives this by one frame: the next step still counts the ball and keeps the
        // flag, and the step after finds the container empty and clears it.
        ball.Runtime.Destroy(ball);
        host.Step(); // destroyed at this frame's end, after the container looked
        Assert.True(BottomBound.instance.firstBallReturnedToPointer);
        host.Step();
        Assert.False(BottomBound.instance.firstBallReturnedToPointer);
    }

    [Fact]
    public void The_figure_hides_and_shows_the_waiting_ball_and_remembers_where_it_stood()
    {
        using var host = GameHost.Open();
        var mainBall = MainBall.instance.SceneObject;
        Character.instance.HideBallSprite();
        Assert.False(mainBall.ActiveSelf);
        // Find passes over inactive objects, and Ball is a child of MainBall, so hiding the parent
        // hides the child from the search too.
        Assert.Null(host.Find("Ball"));
        Character.instance.ShowBallSprite();
        Assert.True(mainBall.ActiveInHierarchy);
        Assert.Equal(Character.instance.Transform.Position, Character.instance.originalPosition);
    }
}
