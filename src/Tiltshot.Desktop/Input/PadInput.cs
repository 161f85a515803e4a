using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// One game pad into the engine's input: its buttons as presses and releases, its left stick
/// (y turned up). The first pad found is the one read; when it goes, its held buttons are let go,
/// its stick comes to rest, and the next pad found takes over. A pad coming or going is one log line.
/// </summary>
internal sealed class PadInput(IGamepads pads, Log log)
{
    /// <summary>The pad slots looked at (Raylib's own number of them).</summary>
    public const int Slots = 4;

    private static readonly (PadButton pad, GamepadButton raylib)[] Buttons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
    ];

    private readonly bool[] held = new bool[InputState.PadButtonCount];
    private int current = -1;
    private string currentName = "";

    /// <summary>The slot of the pad being read, or -1.</summary>
    public int Current => current;

    public void Poll(InputState state)
    {
        if (current >= 0 && !pads.IsAvailable(current))
        {
            log.Info($"Game pad {current} ({currentName}) went.");
            LetGo(state);
            current = -1;
        }
        if (current < 0 && !Find()) return;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (button, raylib) = Buttons[i];
            bool down = pads.IsButtonDown(current, raylib);
            if (down == held[(int)button]) continue;
            held[(int)button] = down;
            if (down) state.ApplyPadButtonDown(button);
            else state.ApplyPadButtonUp(button);
        }
        state.ApplyPadStick(new Vector2(pads.Axis(current, GamepadAxis.LeftX), -pads.Axis(current, GamepadAxis.LeftY)));
    }

    private bool Find()
    {
        for (int pad = 0; pad < Slots; pad++)
        {
            if (!pads.IsAvailable(pad)) continue;
            current = pad;
            currentName = pads.Name(pad);
            log.Info($"Game pad {pad} ({currentName}) found; it plays from now on.");
            return true;
        }
        return false;
    }

    // A pad pulled out mid-press must not leave a button held or the aim turning.
    private void LetGo(InputState state)
    {
        for (int b = 1; b < held.Length; b++)
        {
            if (!held[b]) continue;
            held[b] = false;
            state.ApplyPadButtonUp((PadButton)b);
        }
        state.ApplyPadStick(Vector2.Zero);
    }
}
