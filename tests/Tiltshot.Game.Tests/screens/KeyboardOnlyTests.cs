using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>A player without a mouse: every screen of a game, and the game itself, with keys alone.</summary>
public class KeyboardOnlyTests
{
    private static void Key_(FrameHost host, Key key, int settle = 20)
    {
        host.PressKey(key);
        host.Step(settle);
    }

    private static string? Focused(FrameHost host) => host.Runtime.Focus.Focused?.SceneObject.Name;

    private static string? FocusedParent(FrameHost host) => host.Runtime.Focus.Focused?.SceneObject.Parent?.Name;

    [Fact]
    public void A_whole_game_from_the_first_start_to_the_next_is_played_and_passed_with_keys_alone()
    {
        ClearFlags();
        using var host = GameHost.Open(seed: 9, firstRun: true, adsFill: GameHost.NoFill);
        host.Step(90);
        // Enter wakes the focus on the menu's first button, play, and presses it; the tutorial comes.
        Key_(host, Key.Enter);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.True(Shown(host, "TutorialGUI"));
        Assert.Equal("CloseButton", Focused(host));
        // A screen takes Enter once it has been up a moment (a key meant for the one before does not press).
        host.StepSeconds(UIFocus.PressAfterSeconds);
        Key_(host, Key.Enter);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        var random = new SeededRandom(9);
        int turns = 0;
        while (GameManager.instance.gameState == GameState.game && turns < 300)
        {
            Assert.True(host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting && !RowsManager.instance.isScrollingRows, 20_000));
            if (GameManager.instance.gameState != GameState.game) break;
            var key = random.Range(0, 2) == 0 ? Key.Left : Key.Right;
            host.HoldKey(key);
            host.Step(random.Range(1, 40));
            host.ReleaseKey(key);
            host.Step();
            // A brick may reach the line as the rows settle.
            if (GameManager.instance.gameState != GameState.game) break;
            Key_(host, Key.Space, settle: 2);
            if (GameManager.instance.gameState != GameState.game) break;
            Assert.True(ShootHandler.instance.isShooting || BallsInPlay > 0, $"turn {turns} fired nothing");
            turns++;
            if (turns == 3)
            {
                // P pauses; the pause screen's focus starts on resume, and Enter presses it.
                Key_(host, Key.P);
                Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game
                Assert.Equal("ResumeButton", Focused(host));
                host.StepSeconds(UIFocus.PressAfterSeconds);
                Key_(host, Key.Enter);
                Assert.Equal(1f, host.Runtime.Time.TimeScale);
            }
        }
        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
        Assert.True(turns > 3);

        // The game-over screen starts on play; Tab goes round to the shop.
        Assert.True(host.StepUntil(() => ButtonOf(host, "GameOverGUI", "PlayButton").IsUsable && host.Runtime.Focus.Scope?.SceneObject.Name == "GameOverGUI", 600));
        host.Step(60);
        Assert.Equal("PlayButton", FocusedParent(host));
        Key_(host, Key.Tab);
        Assert.Equal("GetCoinButton", Focused(host));
        Key_(host, Key.Tab);
        Assert.Equal("ShopButton", FocusedParent(host));
        Key_(host, Key.Enter, settle: 60);
        Assert.True(ShopHandler.instance.IsShown);

        // In the shop the arrows browse the looks and Escape leaves.
        var first = ShopHandler.instance.selectedItem;
        Key_(host, Key.Right, settle: 90);
        Assert.NotSame(first, ShopHandler.instance.selectedItem);
        Assert.Same(ShopHandler.instance.shopItems[1], ShopHandler.instance.selectedItem);
        Key_(host, Key.Left, settle: 90);
        Assert.Same(first, ShopHandler.instance.selectedItem);
        Key_(host, Key.Escape, settle: 90);
        Assert.False(ShopHandler.instance.IsShown);
        Assert.True(Shown(host, "MainMenuGUI"));

        // And a new game from the menu.
        Assert.True(host.StepUntil(() => ButtonOf(host, "MainMenuGUI", "PlayButton").IsUsable, 600));
        host.Step(30);
        Assert.Equal("Button", Focused(host));
        Key_(host, Key.Enter);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.False(Shown(host, "TutorialGUI"));
    }

    /// <summary>
    /// A turn played with keys: the focus on the bar and off again, a pause, an aim, a volley, then
    /// its return; gives the bytes allocated while the keys were used (the flight is the game's).
    /// </summary>
    private static long KeyTurn(FrameHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Key_(host, Key.Tab, settle: 2);
        Key_(host, Key.Tab, settle: 2);
        Key_(host, Key.Left, settle: 2);
        Key_(host, Key.P, settle: 5);
        host.StepSeconds(UIFocus.PressAfterSeconds);
        Key_(host, Key.Enter, settle: 30);
        host.HoldKey(Key.Right);
        host.Step(20);
        host.ReleaseKey(Key.Right);
        Key_(host, Key.Space, settle: 2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting && !RowsManager.instance.isScrollingRows, 20_000);
        host.Step(10);
        return bytes;
    }

    [Fact]
    public void Playing_with_keys_and_the_focus_allocates_nothing_per_frame()
    {
        ClearFlags();
        using var host = Started();
        host.StepSeconds(1.5f);
        // The first turns make what is made once (the ring, the routines' bodies).
        KeyTurn(host);
        KeyTurn(host);
        Assert.True(host.Runtime.Focus.Active);
        long frames = host.Frame;
        long bytes = KeyTurn(host) + KeyTurn(host) + KeyTurn(host);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.True(host.Frame - frames > 200);
        Assert.Equal(0, bytes);
    }
}
