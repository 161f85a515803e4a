using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The end of a game: the game-over screen, the coins button, and the second chance.</summary>
public class GameOverScreenTests
{
    private const string Menu = "MainMenuGUI", Over = "GameOverGUI", Chance = "OneMoreChanceGUI", Pause = "PauseGUI";

    /// <summary>
    /// Stands in for the ads front: it says whether a rewarded video is ready and, once the
    /// player has watched one, grants the reward on its next frame from the screens' flags.
    /// </summary>
    private sealed class StandInAds : Component
    {
        public bool watched;
        public int coinsGranted;

        protected internal override void Update()
        {
            if (!watched) return;
            watched = false;
            if (OneMoreChanceGUI.isOneMoreChance)
            {
                GameManager.instance.gameState = GameState.game;
                GameManager.instance.oneMoreChanceUsed = true;
                OneMoreChanceGUI.isDestroy = true;
            }
            if (GameOverGUI.isGameOver)
            {
                coinsGranted = 80;
                ScoreHandler.instance.increaseSpecialPoints(coinsGranted);
                GameOverGUI.isGameOver = false;
            }
        }

        /// <summary>What the game over does when a video is ready and the chance is unused.</summary>
        public void GameOverWithVideoReady()
        {
            if (GameManager.instance.oneMoreChanceUsed)
            {
                GameManager.instance.GameOver();
                return;
            }
            GameManager.instance.gameState = GameState.gameover;
            GUIManager.instance.ShowOneMoreChanceGUI();
        }
    }

    private static (HeadlessHost host, StandInAds ads) Playing()
    {
        ClearFlags();
        var host = GameHost.Open();
        var ads = new SceneObject("Ads", host.Runtime).AddComponent<StandInAds>();
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        return (host, ads);
    }

    [Fact]
    public void Without_a_video_the_game_over_screen_comes_at_once_with_the_score_and_best()
    {
        var (host, _) = Playing();
        using var _h = host;
        ScoreHandler.instance.increaseScore(1);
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
        OneMoreChanceGUI.isOneMoreChance = true;
        GameManager.instance.GameOver();
        host.Step(120);
        int coins = ScoreHandler.instance.specialPoints;

        Assert.True(Press(host, Over, "GetCoinButton"));
        Assert.True(GameOverGUI.isGameOver);
        Assert.False(OneMoreChanceGUI.isOneMoreChance);
        Assert.False(Press(host, Over, "GetCoinButton"));

        // The video ends after the screen was left: the coins still come.
        Assert.True(Press(host, Over, "PlayButton"));
        host.Step(60);
        ads.watched = true;
        host.Step();
        Assert.Equal(coins + ads.coinsGranted, ScoreHandler.instance.specialPoints);

        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        GameManager.instance.GameOver();
        host.Step(120);
        Assert.True(ButtonOf(host, Over, "GetCoinButton").IsUsable, "a new showing makes it usable again");
    }

    [Fact]
    public void A_second_chance_taken_puts_the_game_back_in_play_and_the_next_end_goes_straight_to_game_over()
    {
        var (host, ads) = Playing();
        using var _h = host;
        ads.GameOverWithVideoReady();
        host.Step(90);
        Assert.True(Shown(host, Chance));
        Assert.True(MainMenuGUI.instance.pauseMenu, "the back key may still pause over the offer");

        Assert.True(Press(host, Chance, "WatchButton"));
        Assert.True(OneMoreChanceGUI.isOneMoreChance);
        Assert.False(GameOverGUI.isGameOver);
        host.Step(10);
        Assert.True(Shown(host, Chance), "the offer stays up until the video has been watched");

        ads.watched = true;
        host.Step(60);
        Assert.False(Shown(host, Chance));
        Assert.False(OneMoreChanceGUI.isDestroy);
        Assert.Equal(GameState.game, GameManager.instance.gameState);

        ads.GameOverWithVideoReady();
        Assert.False(Shown(host, Chance));
        Assert.True(Shown(host, Over));
    }

    [Fact]
    public void A_second_chance_declined_ends_the_game_with_the_game_over_screen()
    {
        var (host, ads) = Playing();
        using var _h = host;
        ads.GameOverWithVideoReady();
        host.Step(120);
        int plays = host.Runtime.Audio.PlayCount;
        Assert.True(Press(host, Chance, "NoThanksButton"));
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
        ads.GameOverWithVideoReady();
        Assert.True(Shown(host, Chance));
    }

    [Fact]
    public void The_back_key_opens_the_pause_screen_over_the_second_chance()
    {
        var (host, ads) = Playing();
        using var _h = host;
        ads.GameOverWithVideoReady();
        host.Step(60);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(Shown(host, Pause));
        Assert.True(Shown(host, Chance));
    }
}
