using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// The mouse as the primary touch and the keyboard's keys, in the engine's terms: positions in
/// pixels of the playfield area, origin bottom left, y up. A press on the bars beside the area is
/// not a touch; a release anywhere ends the touch, at the nearest point of the area. F11 belongs
/// to the window and is not passed on.
///
/// The button's presses and releases come from the window in the order they happened, and each
/// frame hands the game at most one of them: a press and release within one frame (a quick tap,
/// a touchpad's, an automated click) reach the game as a press on one frame and a release on the
/// next, as a tap of any length does. Keys likewise: every press counts, from the window's queue (a
/// second press of a key in one frame goes to the next frame, as a release and a press), and a key
/// is let go on the first frame after its press on which the keyboard no longer holds it. A game
/// pad, when one is given, is read after them.
/// </summary>
internal sealed class MouseKeyboardInput(IInputWindow window, PadInput? pad = null) : IInputSource
{
    private static readonly Key[] KeyOf = BuildKeys();
    // The engine's key → the Raylib keys that give it (two at most: Enter and keypad Enter, both shifts).
    private static readonly (int first, int second)[] RaylibOf = BuildReverse();
    private readonly bool[] pressedNow = new bool[InputState.KeyCount];
    // Presses of a key beyond one in a frame, each given to a later frame.
    private readonly int[] waiting = new int[InputState.KeyCount];
    private const int MaxWaiting = 8;
    private bool touching;
    private Vector2 last;

    public void Poll(InputState state)
    {
        var area = window.Area;
        Vector2 mouse = window.MousePixels;
        Vector2 screen = ToScreen(area, mouse);

        bool changed = false;
        var edges = window.ButtonEdges;
        while (!changed && edges.TryTake(out bool down, out bool placed, out Vector2 pressedAt, out bool pressedOnWindow))
        {
            if (down)
            {
                // A press read with its own place is taken there: the pointer the window reports
                // may not yet have followed a jump that came with the click.
                Vector2 at = placed ? pressedAt : mouse;
                bool onWindow = placed ? pressedOnWindow : window.CursorOnWindow;
                // Presses elsewhere (the bars, another window, while already touching) are no touch.
                if (touching || !onWindow || !area.Contains(at)) continue;
                touching = true;
                Vector2 p = placed ? ToScreen(area, at) : screen;
                state.ApplyTouch(TouchPhase.Down, p);
                last = p;
                changed = true;
            }
            else if (touching)
            {
                touching = false;
                state.ApplyTouch(TouchPhase.Up, screen);
                changed = true;
            }
        }
        if (!changed && touching)
        {
            // Also when the release was lost (focus went elsewhere while held).
            if (edges.Count == 0 && !window.ButtonHeld)
            {
                touching = false;
                state.ApplyTouch(TouchPhase.Up, screen);
            }
            else if (screen != last)
            {
                state.ApplyTouch(TouchPhase.Move, screen);
                last = screen;
            }
        }

        var keys = window.PressedKeys;
        Array.Clear(pressedNow);
        // Presses held back from earlier frames come first, one a frame: let go, then pressed again.
        for (int k = 1; k < waiting.Length; k++)
        {
            if (waiting[k] == 0) continue;
            waiting[k]--;
            state.ApplyKeyUp((Key)k);
            state.ApplyKeyDown((Key)k);
            pressedNow[k] = true;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            if ((uint)keys[i] >= KeyOf.Length || KeyOf[keys[i]] == Key.None) continue;
            int k = (int)KeyOf[keys[i]];
            // A second press of a key within one frame waits for the next: each press counts.
            if (pressedNow[k])
            {
                if (waiting[k] < MaxWaiting) waiting[k]++;
                continue;
            }
            state.ApplyKeyDown((Key)k);
            pressedNow[k] = true;
        }
        // A key pressed this frame is held for it even when already let go, and released next frame.
        for (int k = 1; k < RaylibOf.Length; k++)
        {
            if (pressedNow[k] || !state.GetKey((Key)k)) continue;
            var (first, second) = RaylibOf[k];
            if (!(first != 0 && window.IsKeyDown(first)) && !(second != 0 && window.IsKeyDown(second))) state.ApplyKeyUp((Key)k);
        }
        pad?.Poll(state);
    }

    // The area's pixels to the engine's screen, clamped to it.
    private static Vector2 ToScreen(Letterbox area, Vector2 mouse)
    {
        Vector2 p = area.WindowToScreen(mouse);
        return new Vector2(Math.Clamp(p.X, 0, area.Width), Math.Clamp(p.Y, 0, area.Height));
    }

    // Raylib key code → the engine's key.
    private static Key[] BuildKeys()
    {
        var map = new Key[(int)KeyboardKey.KeyboardMenu + 1];
        void Set(KeyboardKey k, Key key) => map[(int)k] = key;
        Set(KeyboardKey.Escape, Key.Escape);
        Set(KeyboardKey.Enter, Key.Enter);
        Set(KeyboardKey.KpEnter, Key.Enter);
        Set(KeyboardKey.Space, Key.Space);
        Set(KeyboardKey.Backspace, Key.Backspace);
        Set(KeyboardKey.Tab, Key.Tab);
        Set(KeyboardKey.Left, Key.Left);
        Set(KeyboardKey.Right, Key.Right);
        Set(KeyboardKey.Up, Key.Up);
        Set(KeyboardKey.Down, Key.Down);
        for (int i = 0; i < 26; i++) Set(KeyboardKey.A + i, Key.A + i);
        for (int i = 0; i < 10; i++) Set(KeyboardKey.Zero + i, Key.D0 + i);
        for (int i = 0; i < 12; i++)
            if (KeyboardKey.F1 + i != KeyboardKey.F11) Set(KeyboardKey.F1 + i, Key.F1 + i);
        Set(KeyboardKey.LeftShift, Key.Shift);
        Set(KeyboardKey.RightShift, Key.Shift);
        return map;
    }

    private static (int, int)[] BuildReverse()
    {
        var reverse = new (int first, int second)[InputState.KeyCount];
        for (int code = 0; code < KeyOf.Length; code++)
        {
            int k = (int)KeyOf[code];
            if (k == 0) continue;
            if (reverse[k].first == 0) reverse[k].first = code;
            else reverse[k].second = code;
        }
        return reverse;
    }
}
