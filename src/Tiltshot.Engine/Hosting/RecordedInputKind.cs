namespace Tiltshot.Engine;

/// <summary>What a recorded input event was; the touch phases keep their own numbers.</summary>
public enum RecordedInputKind : byte { TouchDown = 0, TouchMove = 1, TouchUp = 2, KeyDown = 3, KeyUp = 4, PadDown = 5, PadUp = 6, PadStick = 7 }
