using Tiltshot.Engine;
using Tiltshot.Session;
using static Tiltshot.Game.Tests.Play;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>
/// A player with a game pad only, through the engine's input as the program fills it from the pad:
/// the menu, the tutorial, a game to its end with the pause, the shop and back, and the recording
/// of it replaying the same.
/// </summary>
public class GamepadOnlyTests
{
    private static void Pad(FrameHost host, PadButton button, int settle = 20)
    {
        host.PressPadButton(button);
        host.Step(settle);
    }

    private static string? Focused(FrameHost host) => host.Runtime.Focus.Focused?.SceneObject.Name;

    private static string? FocusedParent(FrameHost host) => host.Runtime.Focus.Focused?.SceneObject.Parent?.Name;

    private static float Aim => Pointer.instance.Transform.Rotation;

    [Fact]
    public void A_whole_game_from_the_menu_to_the_game_over_screen_and_the_shop_is_played_with_a_pad_alone_and_replays_the_same()
    {
        ClearFlags();
        string dir = Directory.CreateTempSubdirectory("tiltshot-pad-").FullName;
        string file = Path.Combine(dir, "pad.tiltrec");
        try
        {
            var host = GameHost.Start(GameHost.Options(seed: 9, firstRun: true) with { Record = file, FirstScene = GameContent.GameSceneIndex, AdsFill = GameHost.NoFill });
            string hash;
            using (host)
            {
                host.Step(90);
                // South wakes the focus on the menu's first button, play, and presses it; the tutorial comes.
                Pad(host, PadButton.South);
                Assert.Equal(GameState.game, GameManager.instance.gameState);
                Assert.True(Shown(host, "TutorialGUI"));
                // East is the back key: it closes the tutorial.
                Pad(host, PadButton.East, settle: 40);
                Assert.False(Shown(host, "TutorialGUI"));
                Assert.Equal(1f, host.Runtime.Time.TimeScale);
                host.StepSeconds(1f);

                // The first turn: South alone fires straight up.
                Pad(host, PadButton.South, settle: 2);
                Assert.True(ShootHandler.instance.isShooting);
                Assert.Equal(0f, ShootHandler.instance.LastVolleyDirection);

                var random = new SeededRandom(9);
                int turns = 1;
                while (GameManager.instance.gameState == GameState.game && turns < 300)
                {
                    // A game may end with balls in flight: the game-over screen then holds them.
                    Assert.True(host.StepUntil(() => GameManager.instance.gameState != GameState.game || (BallsInPlay == 0 && !ShootHandler.instance.isShooting && !RowsManager.instance.isScrollingRows), 20_000));
                    if (GameManager.instance.gameState != GameState.game) break;
                    float before = ShootHandler.instance.LastVolleyDirection;
                    int frames = random.Range(1, 30);
                    bool right = random.Range(0, 2) == 0;
                    switch (turns % 3)
                    {
                        case 0:
                            // The d-pad, with a shoulder for the fine turn.
                            host.HoldPadButton(PadButton.LeftShoulder);
                            host.HoldPadButton(right ? PadButton.DpadRight : PadButton.DpadLeft);
                            host.Step(frames);
                            host.ReleasePadButton(right ? PadButton.DpadRight : PadButton.DpadLeft);
                            host.ReleasePadButton(PadButton.LeftShoulder);
                            break;
                        case 1:
                            // The stick, leaning all the way.
                            host.PadStick(right ? 1f : -1f, 0.1f);
                            host.Step(frames);
                            host.PadStick(0f, 0f);
                            break;
                        default:
                            // The stick within its dead zone turns nothing: the aim is the last volley's.
                            host.PadStick(right ? 0.2f : -0.2f, 0f);
                            host.Step(frames);
                            host.PadStick(0f, 0f);
                            break;
                    }
                    host.Step();
                    if (GameManager.instance.gameState != GameState.game) break;
                    float aimed = KeyboardAim.instance.isAiming ? Aim : before;
                    if (turns % 3 == 2) Assert.Equal(before, aimed);
                    else Assert.True(right ? aimed < before : aimed > before, $"turn {turns}: {before} to {aimed}");
                    Pad(host, PadButton.South, settle: 2);
                    if (GameManager.instance.gameState != GameState.game) break;
                    Assert.True(ShootHandler.instance.isShooting || BallsInPlay > 0, $"turn {turns} fired nothing");
                    Assert.Equal(aimed, ShootHandler.instance.LastVolleyDirection);
                    turns++;
                    if (turns == 3)
                    {
                        // Start pauses and Start resumes.
                        Pad(host, PadButton.Start);
                        Assert.True(host.Runtime.Screens.HoldsGame);
                        Pad(host, PadButton.Start, settle: 40);
                        Assert.False(host.Runtime.Screens.HoldsGame);
                    }
                    if (turns == 4)
                    {
                        // The back key pauses too; the pause card's focus starts on resume, and South presses it.
                        Pad(host, PadButton.East);
                        Assert.True(host.Runtime.Screens.HoldsGame);
                        Pad(host, PadButton.DpadDown, settle: 2);
                        Pad(host, PadButton.DpadUp, settle: 2);
                        Assert.Equal("ResumeButton", Focused(host));
                        host.StepSeconds(UIFocus.PressAfterSeconds);
                        Pad(host, PadButton.South, settle: 40);
                        Assert.False(host.Runtime.Screens.HoldsGame);
                        Assert.Equal(1f, host.Runtime.Time.TimeScale);
                    }
                }
                Assert.Equal(GameState.gameover, GameManager.instance.gameState);
                Assert.True(turns > 4);

                // The game-over screen: the d-pad takes the ring along its buttons to the shop's.
                Assert.True(host.StepUntil(() => ButtonOf(host, "GameOverGUI", "PlayButton").IsUsable && host.Runtime.Focus.Scope?.SceneObject.Name == "GameOverGUI", 600));
                host.Step(60);
                Pad(host, PadButton.DpadRight, settle: 2);
                for (int i = 0; i < 10 && FocusedParent(host) != "ShopButton"; i++) Pad(host, PadButton.DpadRight, settle: 2);
                Assert.Equal("ShopButton", FocusedParent(host));
                Pad(host, PadButton.South, settle: 60);
                Assert.True(ShopHandler.instance.IsShown);

                // In the shop the d-pad's Left and Right browse the looks and East leaves.
                var first = ShopHandler.instance.selectedItem;
                Pad(host, PadButton.DpadRight, settle: 90);
                Assert.Same(ShopHandler.instance.shopItems[1], ShopHandler.instance.selectedItem);
                Pad(host, PadButton.DpadLeft, settle: 90);
                Assert.Same(first, ShopHandler.instance.selectedItem);
                Pad(host, PadButton.East, settle: 90);
                Assert.False(ShopHandler.instance.IsShown);
                Assert.True(Shown(host, "MainMenuGUI"));

                // And a new game from the menu.
                Assert.True(host.StepUntil(() => ButtonOf(host, "MainMenuGUI", "PlayButton").IsUsable, 600));
                host.Step(30);
                Pad(host, PadButton.South);
                Assert.Equal(GameState.game, GameManager.instance.gameState);
                host.Step(60);
                hash = StateHash.ComputeText(host.Runtime);
                host.Recorder!.Dispose();
            }

            // The recording carries the pad: its replay is the same game.
            using var replay = GameSession.Open(new SessionOptions { InMemory = true, Replay = file });
            while (replay.Host.Step()) { }
            Assert.Equal(hash, StateHash.ComputeText(replay.Runtime));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A turn with the pad: a pause and back, the stick and the d-pad, a volley; the bytes allocated meanwhile.</summary>
    private static long PadTurn(FrameHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pad(host, PadButton.Start, settle: 5);
        Pad(host, PadButton.DpadDown, settle: 2);
        host.StepSeconds(UIFocus.PressAfterSeconds);
        Pad(host, PadButton.Start, settle: 30);
        host.PadStick(-0.8f, 0.2f);
        host.Step(10);
        host.PadStick(0f, 0f);
        host.HoldPadButton(PadButton.RightShoulder);
        host.HoldPadButton(PadButton.DpadRight);
        host.Step(10);
        host.ReleasePadButton(PadButton.DpadRight);
        host.ReleasePadButton(PadButton.RightShoulder);
        Pad(host, PadButton.South, settle: 2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting && !RowsManager.instance.isScrollingRows, 20_000);
        host.Step(10);
        return bytes;
    }

    [Fact]
    public void Playing_with_a_pad_allocates_nothing_per_frame()
    {
        ClearFlags();
        using var host = Started();
        host.StepSeconds(1.5f);
        // The first turns make what is made once (the ring, the routines' bodies).
        PadTurn(host);
        PadTurn(host);
        long frames = host.Frame;
        long bytes = PadTurn(host) + PadTurn(host) + PadTurn(host);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.True(host.Frame - frames > 200);
        Assert.Equal(0, bytes);
    }
}
