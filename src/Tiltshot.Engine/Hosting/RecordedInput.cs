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
}
