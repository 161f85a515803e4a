using System.Numerics;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

/// <summary>
/// The mouse as the game sees it: the button's presses and releases as the window reads them,
/// however many in one frame, turned into the engine's touch one change per frame.
/// </summary>
[Collection(WholeGames.Name)]
public class MouseInputTests
{
    /// <summary>A window whose pointer and button the test moves; the playfield has 80-pixel bars left and right.</summary>
    private sealed class FakeWindow : IInputWindow
    {
        public Letterbox Area { get; set; } = Letterbox.Fit(700, 960);
        public Vector2 MousePixels { get; set; } = new(350, 480);
        public bool CursorOnWindow { get; set; } = true;
        public bool ButtonHeld { get; set; }
        public ButtonEdgeQueue ButtonEdges { get; } = new();
        public List<int> Pressed { get; } = new();
        public HashSet<int> Down { get; } = new();
        public ReadOnlySpan<int> PressedKeys => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Pressed);
        public bool IsKeyDown(int key) => Down.Contains(key);

        public void Press()
        {
            ButtonEdges.Push(true);
            ButtonHeld = true;
        }

        public void Release()
        {
            ButtonEdges.Push(false);
            ButtonHeld = false;
        }
    }

    // Per frame, what happened before the frame read the mouse: D press, U release, m the mouse
    // moves 10 px right, b the mouse is on the left bar, o the pointer is over another window,
    // r the button is found up with its release lost, . nothing. What the game saw, per frame:
    // D touch down, U touch up, M a move while touching, - nothing.
    [Theory]
    [InlineData("DU . .", "D U -")]               // a tap shorter than a frame
    [InlineData("DUDU . . .", "D U D U")]         // two taps in one frame
    [InlineData("D m m U .", "D M M U -")]        // a press held and dragged
    [InlineData("D UD . U", "D U D U")]           // released and pressed again before the frame ended
    [InlineData("DU m .", "D U -")]               // the mouse moving on after a quick tap moves no touch
    [InlineData("bDU . .", "- - -")]              // a tap on the bar beside the playfield
    [InlineData("oDU . .", "- - -")]              // a tap on another window over ours
    [InlineData("D bU .", "D U -")]               // released over the bar: the touch still ends
    [InlineData("D r .", "D U -")]                // the release was lost while the window had no focus
    public void Every_press_and_release_reaches_the_game_one_change_per_frame(string script, string expected)
    {
        using var host = new FrameHost(screenWidth: 540, screenHeight: 960);
        var window = new FakeWindow();
        host.Runtime.InputSource = new MouseKeyboardInput(window);
        var input = host.Runtime.Input;
        var seen = new List<string>();
        Vector2 lastPosition = default;
        foreach (string frame in script.Split(' '))
        {
            foreach (char c in frame)
            {
                switch (c)
                {
                    case 'D': window.Press(); break;
                    case 'U': window.Release(); break;
                    case 'm': window.MousePixels += new Vector2(10, 0); break;
                    case 'b': window.MousePixels = new Vector2(40, 480); break;
                    case 'o': window.CursorOnWindow = false; break;
                    case 'r': window.ButtonHeld = false; break;
                }
            }
            host.Step();
            string what = (input.TouchDown ? "D" : "") + (input.TouchUp ? "U" : "");
            if (what == "" && input.TouchHeld && input.TouchPosition != lastPosition) what = "M";
            seen.Add(what == "" ? "-" : what);
            lastPosition = input.TouchPosition;
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    // Keys, per frame before the frame reads the keyboard: p the key goes down (a press in the
    // window's queue), r it comes up, k the keypad's Enter goes down (with Enter: the other key
    // that gives the same engine key), . nothing. What the game saw: D went down, U went up, H
    // held with no edge, - not held.
    [Theory]
    [InlineData(KeyboardKeyEnter, "pr . .", "D U -")]          // a press shorter than a frame
    [InlineData(KeyboardKeyEnter, "p . . r .", "D H H U -")]    // held over frames
    [InlineData(KeyboardKeyEnter, "p . rp . r", "D H D H U")]   // let go and pressed again within a frame
    [InlineData(KeyboardKeyEnter, "p k r .", "D D H H")]        // the keypad's Enter, still down, holds Enter
    [InlineData(KeyboardKeyEnter, "prprpr . . . .", "D UD UD U -")] // three presses in one frame: one a frame
    public void Every_key_press_counts_and_a_key_is_let_go_on_the_frame_after(int code, string script, string expected)
    {
        using var host = new FrameHost(screenWidth: 540, screenHeight: 960);
        var window = new FakeWindow();
        host.Runtime.InputSource = new MouseKeyboardInput(window);
        var input = host.Runtime.Input;
        var seen = new List<string>();
        foreach (string frame in script.Split(' '))
        {
            foreach (char c in frame)
            {
                switch (c)
                {
                    case 'p': window.Pressed.Add(code); window.Down.Add(code); break;
                    case 'k': window.Pressed.Add(KeypadEnter); window.Down.Add(KeypadEnter); break;
                    case 'r': window.Down.Remove(code); break;
                }
            }
            host.Step();
            window.Pressed.Clear();
            string what = (input.GetKeyUp(Key.Enter) ? "U" : "") + (input.GetKeyDown(Key.Enter) ? "D" : "");
            if (what == "") what = input.GetKey(Key.Enter) ? "H" : "-";
            seen.Add(what);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    private const int KeyboardKeyEnter = (int)Raylib_cs.KeyboardKey.Enter, KeypadEnter = (int)Raylib_cs.KeyboardKey.KpEnter;

    [Fact]
    public void A_release_over_the_bar_ends_the_touch_at_the_playfields_edge()
    {
        using var host = new FrameHost(screenWidth: 540, screenHeight: 960);
        var window = new FakeWindow();
        host.Runtime.InputSource = new MouseKeyboardInput(window);
        window.Press();
        host.Step();
        window.MousePixels = new Vector2(20, 300);
        window.Release();
        host.Step();
        Assert.True(host.Runtime.Input.TouchUp);
        Assert.Equal(new Vector2(0, 660), host.Runtime.Input.TouchPosition);
    }

    private static Vector2 WindowPixelOf(FrameHost host, IInputWindow window, string screen, string piece)
    {
        var root = host.Runtime.Roots.First(r => r.Name == screen);
        var o = root.FindChild(piece, includeHidden: true)!;
        var button = o.GetComponent<Button>() ?? o.GetComponentInChildren<Button>(includeHidden: true)!;
        var canvas = root.GetComponent<Canvas>()!;
        Vector2 onScreen = canvas.CanvasToScreen(button.SceneObject.GetComponent<RectTransform>()!.CanvasRect().center);
        Assert.Same(button, host.Runtime.UI.ButtonAt(host.Runtime, onScreen));
        return window.Area.ScreenToWindow(onScreen);
    }

    // Pressed and released before the next frame reads the mouse, as a quick click or a touchpad tap is.
    private static void QuickTap(FrameHost host, FakeWindow window, Vector2 at)
    {
        window.MousePixels = at;
        window.Press();
        window.Release();
        host.Step(45);
    }

    [Fact]
    public void Quick_taps_play_pause_and_close_the_pause_screen_and_the_recording_replays_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-taps-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "taps.tiltrec");
            var window = new FakeWindow { Area = Letterbox.Fit(540, 960) };
            ulong hash;
            using (var game = GameSession.Open(new SessionOptions { InMemory = true, Seed = 5, TutorialSeen = true, FirstScene = GameContent.GameSceneIndex, Record = path }))
            {
                var host = game.Host;
                host.Runtime.InputSource = new MouseKeyboardInput(window);
                host.Step(90);

                QuickTap(host, window, WindowPixelOf(host, window, "MainMenuGUI", "PlayButton"));
                Assert.Equal(GameState.game, GameManager.instance.gameState);
                QuickTap(host, window, WindowPixelOf(host, window, "InGameGUI", "PauseButton"));
                Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game
                QuickTap(host, window, WindowPixelOf(host, window, "PauseGUI", "CloseButton"));
                Assert.Equal(1f, host.Runtime.Time.TimeScale);
                Assert.Equal(3, host.Runtime.UI.ClickCount);
                hash = StateHash.Compute(host.Runtime);
                game.FinishRecording();
            }

            // The recording says where it started: the game scene.
            using var session = GameSession.Open(new SessionOptions { InMemory = true, Replay = path });
            var replay = session.Host;
            while (replay.Step()) { }
            Assert.Equal(3, replay.Runtime.UI.ClickCount);
            Assert.Equal(hash, StateHash.Compute(replay.Runtime));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // `xdotool mousemove X Y click 1`, a touchscreen's tap: the pointer jumps and clicks before
    // the window library has seen the move, so its pointer is still the old one when the press is
    // read; the press carries where the pointer was then. One over another window is no touch.
    [Theory]
    [InlineData(true, GameState.game)]
    [InlineData(false, GameState.menu)]
    public void A_click_that_comes_with_the_pointer_s_jump_is_taken_where_the_pointer_went(bool onWindow, GameState after)
    {
        var window = new FakeWindow { Area = Letterbox.Fit(540, 960), MousePixels = new Vector2(30, 40) };
        using var game = GameSession.Open(new SessionOptions { InMemory = true, Seed = 5, TutorialSeen = true, FirstScene = GameContent.GameSceneIndex });
        var host = game.Host;
        host.Runtime.InputSource = new MouseKeyboardInput(window);
        host.Step(90);
        Assert.Equal(GameState.menu, GameManager.instance.gameState);

        var play = WindowPixelOf(host, window, "MainMenuGUI", "PlayButton");
        window.ButtonEdges.PushPress(play, onWindow);
        window.ButtonHeld = true;
        window.Release();
        host.Step();
        // The next poll has the pointer where it went.
        window.MousePixels = play;
        host.Step(45);
        Assert.Equal(after, GameManager.instance.gameState);
        Assert.Equal(onWindow ? 1 : 0, host.Runtime.UI.ClickCount);
    }
}
