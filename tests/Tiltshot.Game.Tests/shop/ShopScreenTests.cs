/*
 * Drives the running game through its ball shop with simulated touches and key presses, then
 * checks the handlers, the stored settings and the screens shown. Each test opens its own host
 * with Open, and most go in with Enter and use SwipeTo to bring a look to rest in the middle
 * before tapping unlock or play. Frames pass when the host is stepped, so the step counts decide
 * whether a check sees a screen on its way or settled. AssertWears is the shared check that a ball
 * shows the chosen look.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;
using static Tiltshot.Game.Tests.Shop.Shop;

namespace Tiltshot.Game.Tests.Shop;

/// <summary>The shop screen: the ways in and out, the back key, unlocking, and choosing a look the balls then wear.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// Looked up at each use, so it is read after Open has brought the scene in and not when the
    /// class is initialised.
    /// </summary>
    private static Camera ShopView => ShopCamera.instance.currentCamera;

    [Fact]
    public void From_the_menu_the_shop_opens_over_its_own_view_and_back_returns_keeping_the_look()
    {
        using var host = Open(coins: 50);
        Assert.False(ShopView.Enabled);
        Enter(host);
        Assert.True(ShopView.Enabled);
        Assert.True(Scroll.Enabled);
        Assert.False(Shown(host, "MainMenuGUI"));
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        // The playfield's camera never sees the stage, the shop's sees nothing else.
        Assert.False(host.Runtime.MainCamera!.Sees(ShopBallsContainer.instance.SceneObject.Layer));
        Assert.False(ShopView.Sees(BallsContainer.instance.SceneObject.Layer));

        SwipeTo(host, Item("TENNIS"));
        Assert.True(Tap(host, UnlockButton));
        host.Step();
        Assert.True(Tap(host, "ShopGUI", "BackButton"));
        // The handler and the scrolling go off with the tap itself, while the screen and its
        // camera get up to 60 frames to leave. That is why the checks stand on both sides of the
        // step.
        Assert.False(Handler.IsShown);
        Assert.False(Scroll.Enabled);
        Assert.True(Shown(host, "MainMenuGUI"));
        host.Step(60);
        Assert.False(Shown(host, "ShopGUI"));
        Assert.False(ShopView.Enabled);
        // Bought but not chosen: the balls keep the first look.
        Assert.True(Item("TENNIS").unlocked);
        // With nothing stored as chosen, the first entry of the list is the look in use. Unlocking
        // must neither change it nor write the settings key.
        Assert.Same(Handler.shopItems[0], Handler.shopItemToUse);
        Assert.False(host.Runtime.Settings.HasKey("SHOPITEMTOUSE"));
    }

    [Fact]
    public void From_the_game_over_screen_the_state_stays_game_over_until_the_way_back_to_the_menu()
    {
        // Ads are kept from filling, so no interstitial can come over the game over screen and
        // take the taps.
        using var host = Open(adsFill: GameHost.NoFill);
        Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
        host.Step(60);
        GameManager.instance.GameOver();
        host.Step(90);
        Assert.True(Tap(host, "GameOverGUI", "ShopButton"));
        host.Step(60);
        Assert.True(Handler.IsShown);
        Assert.False(Shown(host, "GameOverGUI"));
        // Entering the shop must leave the game state alone; the back button is what moves it from
        // gameover to menu.
        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
        Assert.True(Tap(host, "ShopGUI", "BackButton"));
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        Assert.True(Shown(host, "MainMenuGUI"));
    }

    [Theory]
    // From the menu on a fresh run; and after going home from the first game's tutorial, when
    // the back key would otherwise open the pause screen.
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_in_the_shop_is_its_back_button_and_never_pauses(bool afterTutorialHome)
    {
        using var host = Open(firstRun: afterTutorialHome);
        if (afterTutorialHome)
        {
            Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
            host.Step(30);
            Assert.True(Tap(host, "TutorialGUI", "HomeButton"));
            host.Step(60);
            // Checks the setup: without this flag the second case would only repeat the first.
            Assert.True(MainMenuGUI.instance.pauseMenu);
        }
        Assert.True(Tap(host, "MainMenuGUI", "ShopButton"));
        // Pressed while the screen is still coming in.
        host.Step(3);
        host.PressKey(Key.Escape);
        host.Step();
        // One step after the key press the shop is already closed, although only three frames of
        // its entrance had passed.
        Assert.False(Handler.IsShown);
        Assert.True(Shown(host, "MainMenuGUI"));
        Assert.False(Shown(host, "PauseGUI"));
        // Time running at its normal rate shows that the game was not paused behind the menu.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        // A second press on the way out changes nothing more.
        host.PressKey(Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, "ShopGUI"));
        Assert.False(Shown(host, "PauseGUI"));
        Assert.False(ShopView.Enabled);
    }

    /// <summary>
    /// The price is 10. With 25 coins 15 are left, with 10 the balance goes exactly to 0, and with
    /// 9, one short, the purchase is refused and all 9 stay.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(25, 15, true)]
    [InlineData(9, 9, false)]
    public void Unlock_takes_exactly_the_price_when_the_balance_covers_it_and_does_nothing_otherwise(int coins, int left, bool unlocks)
    {
        using var host = Open(coins: coins);
        Enter(host);
        var tennis = Item("TENNIS");
        Assert.Equal(10, tennis.price);
        SwipeTo(host, tennis);
        // A locked look offers unlock whatever the balance is, so this holds for the case with 9
        // coins too.
        Assert.True(UnlockButton.SceneObject.ActiveSelf);
        Assert.False(PlayButton.SceneObject.ActiveSelf);
        // Tap reports that the button was clicked, not that anything was bought, so it is true for
        // the refused purchase as well.
        Assert.True(Tap(host, UnlockButton));
        Assert.Equal(left, ScoreHandler.instance.specialPoints);
        // Balance and purchase are compared with the settings before another frame runs, so both
        // must be stored during the click. Each bought name is stored with a comma after it.
        Assert.Equal(left, host.Runtime.Settings.GetInt("SPECIALPOINTS"));
        Assert.Equal(unlocks, tennis.unlocked);
        Assert.Equal(unlocks ? "TENNIS," : "", host.Runtime.Settings.GetString("BOUGHTITEMS"));
        host.Step();
        // The play button replaces the unlock button at the screen's next step, usable.
        Assert.Equal(unlocks, PlayButton.SceneObject.ActiveSelf);
        Assert.Equal(!unlocks, UnlockButton.SceneObject.ActiveSelf);
        if (unlocks)
        {
            Assert.True(PlayButton.IsUsable);
            // The sprite's tint tells the two states apart in the shop: white once unlocked, black
            // while locked.
            Assert.Equal(Color.White, tennis.sprite.color);
            // A press that still reaches unlock finds the look unlocked: nothing more is taken.
            ShopGUI.instance.onUnlockButtonClick();
            Assert.Equal(left, ScoreHandler.instance.specialPoints);
        }
        else Assert.Equal(Color.Black, tennis.sprite.color);
    }

    [Fact]
    public void A_tap_quicker_than_a_frame_on_unlock_buys_and_one_on_the_row_leaves_the_look_enlarged()
    {
        using var host = Open(coins: 10);
        Enter(host);
        var tennis = Item("TENNIS");
        SwipeTo(host, tennis);
        var at = CentreOf(UnlockButton);
        // Down and up come with no step between them, so a single frame has to take in the whole
        // tap. Input that only compared the finger's state from frame to frame would miss it.
        host.TouchDown(at.X, at.Y);
        host.TouchUp(at.X, at.Y);
        host.Step();
        Assert.True(tennis.unlocked);
        Assert.Equal(0, ScoreHandler.instance.specialPoints);
        var row = RowPoint();
        host.TouchDown(row.X, row.Y);
        host.TouchUp(row.X, row.Y);
        host.Step();
        // The same quick touch on the row must not count as a swipe: the look stays selected,
        // centred and at three times its size.
        Assert.True(RestsOn(tennis));
    }

    [Fact]
    public void Play_chooses_the_look_and_every_ball_wears_it_from_then_on_the_waiting_one_and_those_kept_from_earlier_volleys()
    {
        using var host = Open(coins: 30, seed: 2, adsFill: GameHost.NoFill);
        // A game first, so balls have flown and been put away before the choice.
        Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
        host.Step(90);
        Play.FireUp(host);
        // Both conditions are needed, since no ball is in play either in the moment before the
        // first one leaves.
        Assert.True(host.StepUntil(() => Play.BallsInPlay == 0 && !ShootHandler.instance.isShooting, 20_000));
        Assert.True(Tap(host, "InGameGUI", "PauseButton"));
        Assert.True(Tap(host, "PauseGUI", "HomeButton"));
        host.Step(90);

        Enter(host);
        var beach = Item("BEACH");
        SwipeTo(host, beach);
        Assert.True(Tap(host, UnlockButton));
        host.Step();
        Assert.True(Tap(host, PlayButton));
        Assert.Same(beach, Handler.shopItemToUse);
        Assert.Equal("BEACH", host.Runtime.Settings.GetString("SHOPITEMTOUSE"));
        // Back to the menu, no game started.
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        Assert.True(Shown(host, "MainMenuGUI"));
        host.Step();
        // Hidden children are searched too, so the waiting ball is found whether or not it is
        // showing behind the menu.
        var waiting = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)!.GetComponent<Ball>()!;
        AssertWears(waiting, beach);

        host.Step(60);
        Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
        host.Step(90);
        for (int volley = 0; volley < 3; volley++)
        {
            // The three volleys go out at 20, 0 and -20.
            Play.FireAt(host, 20f - volley * 20f);
            // Waits for the first ball, so that the loop below does not run out before the volley
            // has begun.
            Assert.True(host.StepUntil(() => Play.BallsInPlay > 0, 120));
            int seen = 0;
            while (Play.BallsInPlay > 0 || ShootHandler.instance.isShooting)
            {
                // The balls are checked in every frame of the flight, so one that joins late or
                // changes its look on the way is caught. The count in seen keeps an empty loop
                // from passing.
                for (int i = 0; i < Play.BallsInPlay; i++)
                {
                    AssertWears(Play.BallAt(i), beach);
                    seen++;
                }
                host.Step();
            }
            Assert.True(seen > 0);
            host.Step(10);
        }
    }

    [Fact]
    public void A_look_chosen_while_a_volley_flies_reaches_every_ball_in_play_by_the_next_frame_and_stays()
    {
        using var host = Open(seed: 4);
        Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
        host.Step(90);
        // A dozen balls make it likely that some are still flying once the last has been shot.
        ShootHandler.instance.ammos = 12;
        Play.FireAt(host, 15f);
        // Waits until shooting is over with balls still out, so the new look must reach balls
        // already launched and cannot arrive just through new ones.
        Assert.True(host.StepUntil(() => !ShootHandler.instance.isShooting && Play.BallsInPlay > 0, 600));
        var first = Handler.shopItemToUse;
        for (int i = 0; i < Play.BallsInPlay; i++) AssertWears(Play.BallAt(i), first);

        var mint = Item("MINT");
        Assert.NotSame(first, mint);
        // Set directly on the handler, since the shop cannot be visited in mid-volley. The look is
        // not bought first, so in the shop it is still locked.
        Handler.SetShopItemToUse(mint);
        host.Step();
        int checkedFrames = 0;
        // Looks at up to 30 frames and stops early if the volley ends. The count below proves that
        // at least one frame was checked.
        while (Play.BallsInPlay > 0 && checkedFrames < 30)
        {
            for (int i = 0; i < Play.BallsInPlay; i++) AssertWears(Play.BallAt(i), mint);
            host.Step();
            checkedFrames++;
        }
        Assert.True(checkedFrames > 0);
    }

    /// <summary>
    /// Compares the ball's recorded name with the child that is really drawn, so a ball that
    /// changed the one without the other fails.
    /// </summary>
    private static void AssertWears(Ball ball, ShopItem item)
    {
        Assert.Equal(item.Name, ball.currentBallSpriteName);
        var look = ball.GetComponentInChildren<BallSprite>(includeHidden: true)!;
        Assert.Equal(item.Name, look.Name);
        Assert.Same(item.sprite.texture, look.GetComponent<Sprite>()!.texture);
        // Looks that are locked in the shop are tinted black, and that tint must not come along to
        // the ball.
        Assert.Equal(Color.White, look.GetComponent<Sprite>()!.color);
        // At the ball's own size, not the enlarged size it had in the shop.
        Assert.Equal(item.originalScale.X, look.Transform.LocalScale.X, 5);
    }
}
