using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>One input event of a recorded frame, as the frame's input state received it.</summary>
public readonly record struct RecordedInput(RecordedInputKind Kind, Vector2 Position, Key Key, PadButton Button = PadButton.None)
{
    public static RecordedInput Touch(TouchPhase phase, Vector2 position) => new((RecordedInputKind)(byte)phase, position, Key.None);
    public static RecordedInput KeyDown(Key key) => new(RecordedInputKind.KeyDown, default, key);
    public static RecordedInput KeyUp(Key key) => new(RecordedInputKind.KeyUp, default, key);
    public static RecordedInput PadDown(PadButton button) => new(RecordedInputKind.PadDown, default, Key.None, button);
    public static RecordedInput PadUp(PadButton button) => new(RecordedInputKind.PadUp, default, Key.None, button);
    /// <summary>The pad's left stick as reported (raw axes), in <see cref="Position"/>.</summary>
    public static RecordedInput PadStick(Vector2 raw) => new(RecordedInputKind.PadStick, raw, Key.None);
    public bool IsKey => Kind is RecordedInputKind.KeyDown or RecordedInputKind.KeyUp;
    public bool IsPadButton => Kind is RecordedInputKind.PadDown or RecordedInputKind.PadUp;

    /// <summary>
    /// Writes down what the state holds after every source was polled as the events that rebuild
    /// exactly that state, into the span (as many as fit); the number written. Allocates nothing.
    /// </summary>
    public static int Capture(InputState state, ref Vector2 lastPosition, ref Vector2 lastStick, Span<RecordedInput> into)
    {
        int n = 0;
        var p = state.TouchPosition;
        if (state.TouchDown)
        {
            Add(into, ref n, Touch(TouchPhase.Down, p));
            if (state.TouchUp) Add(into, ref n, Touch(TouchPhase.Up, p));
        }
        else if (state.TouchUp) Add(into, ref n, Touch(TouchPhase.Up, p));
        else if (p != lastPosition) Add(into, ref n, Touch(TouchPhase.Move, p));
        lastPosition = p;
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            var key = (Key)k;
            AddEdges(into, ref n, state.GetKeyDown(key), state.GetKeyUp(key), state.GetKey(key), KeyDown(key), KeyUp(key));
        }
        for (int b = 1; b < InputState.PadButtonCount; b++)
        {
            var button = (PadButton)b;
            AddEdges(into, ref n, state.GetPadButtonDown(button), state.GetPadButtonUp(button), state.GetPadButton(button), PadDown(button), PadUp(button));
        }
        // The stick as reported, so the replay reads it through the same dead zone.
        var stick = state.PadStickRaw;
        if (stick != lastStick) Add(into, ref n, PadStick(stick));
        lastStick = stick;
        return n;
    }

    // A key's or a button's edges this frame; a press and a release in one frame go in the order
    // that leaves it as it is now.
    private static void AddEdges(Span<RecordedInput> into, ref int n, bool down, bool up, bool held, RecordedInput pressed, RecordedInput released)
    {
        if (down && up && held)
        {
            Add(into, ref n, released);
            Add(into, ref n, pressed);
            return;
        }
        if (down) Add(into, ref n, pressed);
        if (up) Add(into, ref n, released);
    }

    private static void Add(Span<RecordedInput> into, ref int n, RecordedInput e)
    {
        if (n < into.Length) into[n++] = e;
    }
}
