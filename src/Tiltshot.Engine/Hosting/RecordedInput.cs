using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>One input event of a recorded frame, as the frame's input state received it.</summary>
public readonly record struct RecordedInput(RecordedInputKind Kind, Vector2 Position, Key Key)
{
    public static RecordedInput Touch(TouchPhase phase, Vector2 position) => new((RecordedInputKind)(byte)phase, position, Key.None);
    public static RecordedInput KeyDown(Key key) => new(RecordedInputKind.KeyDown, default, key);
    public static RecordedInput KeyUp(Key key) => new(RecordedInputKind.KeyUp, default, key);
    public bool IsKey => Kind is RecordedInputKind.KeyDown or RecordedInputKind.KeyUp;
}
