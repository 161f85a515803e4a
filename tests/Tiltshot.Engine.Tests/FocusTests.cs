using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>The keyboard's focus: its order, its wrap, presses, the screen on top, and the screens that keep keys for play.</summary>
public class FocusTests
{
    // A 1080 × 1920 canvas on a 540 × 960 screen; buttons of 200 × 100 canvas units.
    private sealed class Stage : IDisposable
    {
        public readonly FrameHost Host = new();
        public readonly List<string> Clicks = new();

        public Canvas Canvas(string name, int sortingOrder = 0)
        {
            var o = new SceneObject(name, Host.Runtime);
            var c = o.AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            o.AddComponent<RectTransform>();
            return c;
        }

        public Button Button(string name, Canvas canvas, float x, float y)
        {
            var o = new SceneObject(name, canvas.SceneObject);
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(200, 100));
            var b = o.AddComponent<Button>();
            b.image = o.AddComponent<UIImage>();
            b.AddClickHandler(() => Clicks.Add(name));
            return b;
        }

        /// <summary>One key per frame: T Tab, S Shift+Tab, R L U D the arrows, E Enter, _ Space; the focused button's name after each.</summary>
        public string Keys(string script)
        {
            var seen = new List<string>();
            foreach (char c in script)
            {
                switch (c)
                {
                    case 'T': Host.PressKey(Key.Tab); break;
                    case 'S': Host.HoldKey(Key.Shift); Host.PressKey(Key.Tab); break;
                    case 'R': Host.PressKey(Key.Right); break;
                    case 'L': Host.PressKey(Key.Left); break;
                    case 'U': Host.PressKey(Key.Up); break;
                    case 'D': Host.PressKey(Key.Down); break;
                    case 'E': Host.PressKey(Key.Enter); break;
                    case '_': Host.PressKey(Key.Space); break;
                }
                Host.Step();
                if (c == 'S') Host.ReleaseKey(Key.Shift);
                seen.Add(Host.Runtime.Focus.Focused?.Name ?? "-");
            }
            Host.Step();
            return string.Join(' ', seen);
        }

        public void Dispose() => Host.Dispose();
    }

    // Rows: A; B C D (D a little off the line, still the same row); E.
    private static Stage Menu()
    {
        var s = new Stage();
        var menu = s.Canvas("Menu");
        s.Button("C", menu, 0, 200);
        s.Button("E", menu, 0, -400);
        s.Button("A", menu, 0, 600);
        s.Button("D", menu, 300, 215);
        s.Button("B", menu, -300, 200);
        s.Host.Step();
        return s;
    }

    [Theory]
    [InlineData("TTTTTT", "A B C D E A")]       // the first key shows the focus, then reading order, wrapping
    [InlineData("TSS", "A E D")]                // Shift+Tab goes back, wrapping at the start
    [InlineData("RRRRRL", "A B C D E D")]       // Right and Left as Tab and Shift+Tab
    [InlineData("TL", "A E")]
    [InlineData("TTRDDU", "A B C E A E")]       // Down and Up: the nearest of the row below or above, wrapping
    [InlineData("TTTTU", "A B C D A")]
    public void Keys_move_the_focus_in_reading_order_and_wrap(string script, string expected)
    {
        using var s = Menu();
        Assert.Equal(expected, s.Keys(script));
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Enter_or_Space_presses_the_focused_button_once_and_the_first_press_presses_the_first_button()
    {
        using var s = Menu();
        s.Keys("E");
        Assert.Equal(["A"], s.Clicks);
        s.Keys("TT_");
        Assert.Equal(["A", "C"], s.Clicks);
        Assert.Equal(2, s.Host.Runtime.UI.ClickCount);
        // The ring is drawn around the focus, but not on the frame of a press (a share's picture of it shows no ring).
        Assert.NotNull(s.Host.Find(UIFocus.RingRootName));
        s.Host.PressKey(Key.Enter);
        s.Host.Step();
        Assert.Equal(["A", "C", "C"], s.Clicks);
        Assert.Null(s.Host.Find(UIFocus.RingRootName));
        s.Host.Step();
        Assert.NotNull(s.Host.Find(UIFocus.RingRootName));
    }

    [Fact]
    public void A_touch_puts_the_focus_to_sleep_and_the_next_key_wakes_it_on_the_first_button()
    {
        using var s = Menu();
        Assert.Equal("A B C", s.Keys("TTT"));
        s.Host.Tap(10, 10); // nothing there
        Assert.Null(s.Host.Runtime.Focus.Focused);
        Assert.False(s.Host.Runtime.Focus.Active);
        Assert.Equal("A B", s.Keys("TT"));
    }

    [Fact]
    public void The_screen_on_top_holds_the_focus_and_a_backdrop_without_buttons_holds_it_from_those_below()
    {
        using var s = Menu();
        Assert.Equal("A B C", s.Keys("TTT"));
        var card = s.Canvas("Card", sortingOrder: 5);
        var backdrop = new SceneObject("Backdrop", card.SceneObject);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<UIImage>();
        // Under an advert that has no button yet, the keys reach nothing below it.
        Assert.Equal("- -", s.Keys("TE"));
        Assert.Empty(s.Clicks);
        var close = s.Button("Close", card, 400, 800);
        var ok = s.Button("Ok", card, 0, -100);
        card.firstFocus = ok;
        s.Host.Step();
        // The card's own first button, then reading order: Close is above Ok.
        Assert.Same(ok, s.Host.Runtime.Focus.Focused);
        Assert.Equal("Close Ok", s.Keys("TT"));
        card.SceneObject.SetActive(false);
        s.Host.Step();
        // Back on the menu: the focus is where the card found it.
        Assert.Equal("C", s.Host.Runtime.Focus.Focused?.Name);
        Assert.DoesNotContain(close, s.Host.Runtime.Focus.Order);
        // A menu hidden and shown again starts from its first button.
        var menu = s.Host.Find("Menu")!;
        menu.SetActive(false);
        s.Host.Step();
        menu.SetActive(true);
        s.Host.Step();
        Assert.Equal("A", s.Host.Runtime.Focus.Focused?.Name);
    }

    [Fact]
    public void A_focused_button_that_goes_hands_the_focus_to_the_one_in_its_place()
    {
        using var s = Menu();
        var swap = s.Button("Swap", s.Host.Runtime.FindFirst<Canvas>()!, 300, 215);
        var d = s.Host.Find("D")!;
        Assert.Equal("A B C D", s.Keys("TTTT"));
        d.SetActive(false);
        s.Host.Step();
        Assert.Equal("Swap", s.Keys("."));
        Assert.Equal(swap, s.Host.Runtime.Focus.Focused);
    }

    [Fact]
    public void Over_play_the_keys_are_the_games_until_Tab_and_Left_Right_or_Escape_give_them_back()
    {
        using var s = new Stage();
        var bar = s.Canvas("Bar");
        bar.leftRightForGame = true;
        bar.focusOnTabOnly = true;
        s.Button("Pause", bar, -300, 850);
        s.Button("Help", bar, 300, 850);
        int gameSawEnter = 0, gameSawLeft = 0;
        var game = new SceneObject("Game", s.Host.Runtime).AddComponent<KeyWatch>();
        game.onFrame = input =>
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) gameSawEnter++;
            if (input.GetKeyDown(Key.Left)) gameSawLeft++;
        };
        s.Host.Step();
        Assert.Equal("- - - -", s.Keys("ER_D"));
        Assert.Equal(2, gameSawEnter);
        Assert.Empty(s.Clicks);
        Assert.Equal("Pause Help", s.Keys("TT"));
        Assert.Equal("Help", s.Keys("E"));
        Assert.Equal(["Help"], s.Clicks);
        Assert.Equal(2, gameSawEnter);
        Assert.Equal("-", s.Keys("L"));
        Assert.Equal(1, gameSawLeft);
        Assert.Equal("- Pause -", s.Keys("_TR"));
        Assert.Equal(3, gameSawEnter);
        // A screen over the bar and back: the bar is the game's again, whatever was focused on it.
        Assert.Equal("Pause", s.Keys("T"));
        var pause = s.Canvas("Pause", sortingOrder: 5);
        var backdrop = new SceneObject("Backdrop", pause.SceneObject);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<UIImage>();
        s.Button("Resume", pause, 0, 0);
        s.Host.Step();
        Assert.Equal("Resume", s.Host.Runtime.Focus.Focused?.Name);
        pause.SceneObject.SetActive(false);
        Assert.Equal("-", s.Keys("E"));
        Assert.Equal(4, gameSawEnter);
    }

    private sealed class KeyWatch : Component
    {
        public Action<InputState>? onFrame;
        protected internal override void Update() => onFrame?.Invoke(Input);
    }
}
