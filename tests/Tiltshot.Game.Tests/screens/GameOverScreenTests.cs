/*
 * Drives a whole game frame by frame and checks what follows GameManager.GameOver: the game-over
 * screen at once, or the offer of a second chance when a video is ready. Most tests start from
 * Playing, which presses through the menu, and then raise video events on the scripted ads service
 * by hand. Game state is read through static instances and flags, so each test disposes its host
 * at the end. Steps between actions matter, because screens and buttons need frames to appear,
 * leave or become usable.
 */
using Tiltshot.Engine;
using Tiltshot.Game.Tests.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The end of a game: the game-over screen, the coins button, and the second chance.</summary>
public class GameOverScreenTests
{
    /// <summary>
    /// Scene object names by which Shown, Press and RootOf find a screen.
    /// </summary>
    private const string Menu = "MainMenuGUI", Over = "GameOverGUI", Chance = "OneMoreChanceGUI", Pause = "PauseGUI";

    /// <summary>A game in play, with a scripted ads service under the real ads front.</summary>
    private static (FrameHost host, ScriptedAdsService ads) Playing()
    {
        // The caller owns the returned host and must dispose it. The menu gets 90 frames before
        // the press, and a press that does not take fails here rather than later in the test.
        var (host, ads) = ScriptedAdsService.Game();
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        return (host, ads);
    }

    [Fact]
    public void Without_a_video_the_game_over_screen_comes_at_once_with_the_score_and_best()
    {
        var (host, _) = Playing();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the host.
        using var _h = host;
        ScoreHandler.instance.increaseScore(1);
        // Read after the first point and before eleven more, so the score may overtake it. With a
        // best of 1 and a final score of 12, the Max below expects the screen to show 12.
        int best = ScoreHandler.instance.highScore;
        for (int i = 0; i < 11; i++) ScoreHandler.instance.increaseScore(1);
        GameManager.instance.GameOver();
        Assert.True(Shown(host, Over));
        Assert.False(Shown(host, Chance));
        Assert.False(MainMenuGUI.instance.pauseMenu);
        host.Step(60);
        var screen = RootOf(host, Over);
        Assert.Equal(NumberText.Of(ScoreHandler.instance.score), screen.FindChild("Score")!.GetComponent<UIText>()!.text);
        Assert.Equal(NumberText.Of(Math.Max(best, ScoreHandler.instance.score)), screen.FindChild("Best")!.GetComponent<UIText>()!.text);

        // The back key no longer pauses.
        host.PressKey(Key.Escape);
        // The key acts only when a frame runs, so the check needs this step.
        host.Step();
        Assert.False(Shown(host, Pause));
    }

    [Fact]
    public void Play_on_the_game_over_screen_leads_back_to_the_menu_and_into_the_next_game()
    {
        var (host, _) = Playing();
        using var _h = host;
        GameManager.instance.GameOver();
        host.Step(120);
        Assert.True(Press(host, Over, "PlayButton"));
        // The state changes within the press itself, before any frame; the screens take the
        // following frames to swap.
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        host.Step(90);
        Assert.False(Shown(host, Over));
        Assert.True(Shown(host, Menu));
        Assert.True(Press(host, Menu, "PlayButton"));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.Equal(0, ScoreHandler.instance.score);
    }

    [Fact]
    public void The_coins_button_works_once_per_showing_and_the_reward_comes_from_the_flag()
    {
        var (host, ads) = Playing();
        using var _h = host;
        // Set by hand to the opposite of what the coins button needs, so the check after the press
        // proves that the button clears it.
        OneMoreChanceGUI.isOneMoreChance = true;
        GameManager.instance.GameOver();
        host.Step(120);
        // Taken before the press, so that the later difference holds only what the video paid.
        int coins = ScoreHandler.instance.specialPoints;

        ads.Video.Ready = true;
        Assert.True(Press(host, Over, "GetCoinButton"));
        Assert.Equal(1, ads.Video.Shows);
        Assert.True(GameOverGUI.isGameOver);
        Assert.False(OneMoreChanceGUI.isOneMoreChance);
        // The refusal comes from the first press alone, as the video has not ended yet.
        Assert.False(Press(host, Over, "GetCoinButton"));

        // The video ends after the screen was left: the coins still come.
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        ads.Video.Raise(ScriptedVideo.WatchedToTheEnd);
        host.Step();
        // Both ends count: a reward of 70 or of 99 passes.
        Assert.InRange(ScoreHandler.instance.specialPoints - coins, 70, 99);

        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        GameManager.instance.GameOver();
        host.Step(120);
        Assert.True(ButtonOf(host, Over, "GetCoinButton").IsUsable, "a new showing makes it usable again");
    }

    // The video pays while it still covers the screen: the amount rises once it has been closed.
    [Fact]
    public void The_coins_a_video_paid_rise_over_the_button_once_the_video_has_gone()
    {
        var (host, ads) = Playing();
        using var _h = host;
        GameManager.instance.GameOver();
        host.Step(120);
        int coins = ScoreHandler.instance.specialPoints;
        // The label is inactive until coins are paid, so the search has to include hidden objects.
        var paid = RootOf(host, Over).FindChild("CoinsPaid", includeHidden: true)!;
        Assert.False(paid.ActiveSelf);

        ads.Video.Ready = true;
        Assert.True(Press(host, Over, "GetCoinButton"));
        // Paid comes without a closing event, which leaves the video covering the screen while the
        // coins are already added.
        ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.Paid);
        host.Step(5);
        int gained = ScoreHandler.instance.specialPoints - coins;
        Assert.InRange(gained, 70, 99);
        Assert.False(paid.ActiveSelf, "nothing rises under the video");

        // Closing early after the payment takes nothing back: the label must still show the full
        // amount gained.
        ads.Video.Raise(ScriptedVideo.ClosedEarly);
        host.Step();
        Assert.True(paid.ActiveInHierarchy);
        Assert.Equal("+" + NumberText.Of(gained), paid.GetComponent<UIText>()!.text);
        // The height at the first visible frame is the base; half a second of frames must lift the
        // label by more than 30 units.
        float from = paid.GetComponent<RectTransform>()!.anchoredPosition.Y;
        host.Step(30);
        Assert.True(paid.GetComponent<RectTransform>()!.anchoredPosition.Y > from + 30f, "it rises");
        host.StepSeconds(2f);
        Assert.False(paid.ActiveSelf, "and goes");
        // The button keeps saying what it paid while the screen stays up.
        var caption = ButtonOf(host, Over, "GetCoinButton").SceneObject.FindChild("Caption")!.GetComponent<UIText>()!;
        Assert.Equal("+" + NumberText.Of(gained) + " COINS", caption.text);
    }

    [Fact]
    public void A_second_chance_taken_puts_the_game_back_in_play_and_the_next_end_goes_straight_to_game_over()
    {
        var (host, ads) = Playing();
        using var _h = host;
        GameOverWithVideoReady(ads);
        host.Step(90);
        Assert.True(Shown(host, Chance));
        Assert.True(MainMenuGUI.instance.pauseMenu, "the back key may still pause over the offer");

        Assert.True(Press(host, Chance, "WatchButton"));
        // The two flags tell which reward a finished video brings, so this button must set them
        // the other way round from the coins button.
        Assert.True(OneMoreChanceGUI.isOneMoreChance);
        Assert.False(GameOverGUI.isGameOver);
        host.Step(10);
        Assert.True(Shown(host, Chance), "the offer stays up until the video has been watched");

        ads.Video.Raise(ScriptedVideo.WatchedToTheEnd);
        host.Step(60);
        Assert.False(Shown(host, Chance));
        Assert.False(OneMoreChanceGUI.isDestroy);
        Assert.Equal(GameState.game, GameManager.instance.gameState);

        // A video is ready again, so only the chance already used in this game can keep the offer
        // away.
        GameOverWithVideoReady(ads);
        Assert.False(Shown(host, Chance));
        Assert.True(Shown(host, Over));
    }

    [Fact]
    public void A_second_chance_declined_ends_the_game_with_the_game_over_screen()
    {
        var (host, ads) = Playing();
        using var _h = host;
        GameOverWithVideoReady(ads);
        host.Step(120);
        // Counted just before the press, so earlier sounds do not matter; the check below uses at
        // least one more because the press may play other sounds too.
        int plays = host.Runtime.Audio.PlayCount;
        Assert.True(Press(host, Chance, "NoThanksButton"));
        // Declining uses up the chance just as taking it does, and starting the next game clears
        // the flag.
        Assert.True(GameManager.instance.oneMoreChanceUsed);
        Assert.True(Shown(host, Over));
        Assert.False(MainMenuGUI.instance.pauseMenu);
        Assert.True(host.Runtime.Audio.PlayCount >= plays + 1, "the game-over cue plays again");
        host.Step(60);
        Assert.False(Shown(host, Chance));

        // The next game offers it again.
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        Assert.False(GameManager.instance.oneMoreChanceUsed);
        GameOverWithVideoReady(ads);
        Assert.True(Shown(host, Chance));
    }

    [Fact]
    public void On_the_second_chance_the_back_key_and_P_open_no_pause_beneath_it()
    {
        var (host, ads) = Playing();
        using var _h = host;
        GameOverWithVideoReady(ads);
        host.Step(60);
        host.PressKey(Key.Escape);
        // Each key gets its own frames, so a pause opened by either would show by the final check.
        host.Step(2);
        host.PressKey(Key.P);
        host.Step(2);
        Assert.False(Shown(host, Pause));
        Assert.True(Shown(host, Chance));
    }

    [Fact]
    public void A_second_chance_taken_mid_volley_lets_the_player_aim_and_fire_before_any_brick_reaches_the_line()
    {
        // A first row of bricks (and two pickups) that the rows bring down to the line on its ninth move.
        var (host, ads) = ScriptedAdsService.Game(seed: RowsFixture.PickupsAndBricks);
        using var _h = host;
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step();
        // The rows must be at rest before turns are played up to a score of 8, one short of the
        // move that reaches the line.
        RowsFixture.SettleRows(host);
        while (ScoreHandler.instance.score < 8) RowsFixture.PlayTurn(host);
        // The ad must be ready before the line is reached, since the end of the game comes from
        // the rows here and not from a helper call.
        ads.Video.Ready = true;
        ShootHandler.instance.ammos = 20; // two seconds of volley: it is still being fired when the rows arrive
        // Bricks the volley cannot break before they get there.
        foreach (var row in RowsFixture.Rows)
            foreach (var o in row.rowObjects)
                if (o.brickComponent != null) o.brickComponent.life = 500;

        // The ninth turn ends, its slide begins, and the player fires while the rows still slide.
        int score = ScoreHandler.instance.score;
        // A ball that exists for three frames and is then destroyed ends the turn without a
        // volley. The score going up by one, as from 8 to 9, marks the start of the slide, and the
        // shot has to follow at once to be in flight when the rows arrive.
        var ball = new SceneObject("ball", BallsContainer.instance.SceneObject);
        host.Step(3);
        host.Runtime.Destroy(ball);
        Assert.True(host.StepUntil(() => ScoreHandler.instance.score == score + 1, 10));
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => GameManager.instance.gameState == GameState.gameover, 600));
        // Either condition will do, as the shooter can still be firing while no ball is in play.
        Assert.True(Play.BallsInPlay > 0 || ShootHandler.instance.isShooting); // mid-volley
        Assert.True(Shown(host, Chance));

        // Watch: the video pays, the offer goes, the volley flies on and comes home.
        host.Step(60);
        Assert.True(Press(host, Chance, "WatchButton"));
        ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.WatchedToTheEnd);
        Assert.True(host.StepUntil(() => !Shown(host, Chance), 120));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        // The volley must finish and the rows settle before the next shot, or the balls seen later
        // could belong to the old volley. The frame limit makes a volley that never returns fail
        // instead of hanging.
        Assert.True(host.StepUntil(() => Play.BallsInPlay == 0 && !ShootHandler.instance.isShooting, 20_000));
        RowsFixture.SettleRows(host);
        host.Step(30);

        // The player's turn: aim and fire with the game still on.
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => Play.BallsInPlay > 0, 60));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
    }

    /// <summary>A brick reaches the line with a video ready.</summary>
    private static void GameOverWithVideoReady(ScriptedAdsService ads)
    {
        // Readiness has to be set first, because GameOver picks between the offer and the
        // game-over screen during the call.
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
    }
}
