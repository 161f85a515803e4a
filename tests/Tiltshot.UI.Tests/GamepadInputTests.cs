/*
 * Drives PadInput with a fake set of pads and checks what reaches InputState, frame by frame. Each
 * frame calls BeginFrame on the state and then Poll on the input, and only then are presses,
 * releases and the stick read. The first test follows one button through a press and a release;
 * the second follows pads being plugged in and pulled out, along with the log lines this gives.
 */
using System.Numerics;
using Raylib_cs;
using Tiltshot.Desktop;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

/// <summary>The program's reading of game pads: Raylib's buttons and stick into the engine's input, and pads that come and go.</summary>
public class GamepadInputTests
{
    /// <summary>
    /// Tests change these collections between polls to play the part of the hardware. An axis with
    /// no entry reads as 0, a stick at rest.
    /// </summary>
    private sealed class FakePads : IGamepads
    {
        public readonly bool[] available = new bool[PadInput.Slots];
        public readonly HashSet<(int, GamepadButton)> down = new();
        public readonly Dictionary<(int, GamepadAxis), float> axes = new();
        public bool IsAvailable(int pad) => available[pad];
        public string Name(int pad) => $"Test pad {pad}";
        public bool IsButtonDown(int pad, GamepadButton button) => down.Contains((pad, button));
        public float Axis(int pad, GamepadAxis axis) => axes.GetValueOrDefault((pad, axis));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, PadButton.South)]
    [InlineData(GamepadButton.RightFaceRight, PadButton.East)]
    [InlineData(GamepadButton.MiddleRight, PadButton.Start)]
    [InlineData(GamepadButton.LeftFaceLeft, PadButton.DpadLeft)]
    [InlineData(GamepadButton.LeftFaceUp, PadButton.DpadUp)]
    [InlineData(GamepadButton.LeftTrigger1, PadButton.LeftShoulder)]
    [InlineData(GamepadButton.RightTrigger1, PadButton.RightShoulder)]
    public void A_button_held_over_frames_is_one_press_and_one_release(GamepadButton raylib, PadButton button)
    {
        var pads = new FakePads();
        pads.available[0] = true;
        var input = new PadInput(pads, new Log { ToConsole = false });
        var state = new InputState();
        string seen = "";
        // Two held frames between released ones: the second must read as held, not as a new press,
        // and the last as nothing, not as a second release.
        foreach (bool held in new[] { false, true, true, false, false })
        {
            if (held) pads.down.Add((0, raylib));
            else pads.down.Remove((0, raylib));
            state.BeginFrame();
            input.Poll(state);
            // Down and up are asked before held, because a button is also held on the frame it
            // goes down; the other order would write "h" for the press.
            seen += state.GetPadButtonDown(button) ? "D" : state.GetPadButtonUp(button) ? "U" : state.GetPadButton(button) ? "h" : "-";
        }
        Assert.Equal("-DhU-", seen);
    }

    [Fact]
    public void A_pad_that_comes_and_goes_mid_run_is_taken_up_let_go_and_followed_by_the_next_one_with_a_log_line_each()
    {
        var pads = new FakePads();
        var log = new Log { ToConsole = false };
        var input = new PadInput(pads, log);
        var state = new InputState();
        void Frame()
        {
            state.BeginFrame();
            input.Poll(state);
        }

        // No pad: nothing, and nothing said.
        Frame();
        // Current is -1 while no pad is in use.
        Assert.Equal(-1, input.Current);
        Assert.Empty(log.RecentMessages);

        // One plugged into the second slot, its South held and its stick pushed right and up.
        pads.available[1] = true;
        pads.down.Add((1, GamepadButton.RightFaceDown));
        pads.axes[(1, GamepadAxis.LeftX)] = 1f;
        // Raylib's vertical axis is negative when pushed up, while the engine's is positive, so
        // -0.5 here must arrive as 0.5.
        pads.axes[(1, GamepadAxis.LeftY)] = -0.5f;
        Frame();
        Assert.Equal(1, input.Current);
        Assert.True(state.GetPadButtonDown(PadButton.South));
        Assert.Equal(new Vector2(1f, 0.5f), state.PadStickRaw);
        Assert.Contains(log.RecentMessages, m => m.Contains("Game pad 1 (Test pad 1) found"));

        // Pulled out mid-press: the button is let go and the stick comes to rest.
        pads.available[1] = false;
        Frame();
        Assert.True(state.GetPadButtonUp(PadButton.South));
        Assert.False(state.GetPadButton(PadButton.South));
        Assert.Equal(Vector2.Zero, state.PadStick);
        Assert.Equal(-1, input.Current);
        Assert.Contains(log.RecentMessages, m => m.Contains("Game pad 1 (Test pad 1) went"));

        // Another one, in another slot, takes over; the first coming back later is not read while it plays.
        pads.available[3] = true;
        pads.down.Add((3, GamepadButton.MiddleRight));
        Frame();
        Assert.Equal(3, input.Current);
        Assert.True(state.GetPadButtonDown(PadButton.Start));
        // Pad 1 comes back with South still down in the fake, so South reading as up shows that
        // only pad 3 is polled.
        pads.available[1] = true;
        Frame();
        Assert.Equal(3, input.Current);
        Assert.False(state.GetPadButton(PadButton.South));
        // The three lines are pad 1 found, pad 1 went and pad 3 found; the return of pad 1 adds
        // none while pad 3 is in use.
        Assert.Equal(3, log.RecentMessages.Count(m => m.Contains("Game pad")));
    }
}
