namespace Tiltshot.Engine;

/// <summary>
/// Buttons of a game pad, named by where they sit (the face buttons as on a compass: South is A
/// on an Xbox pad, Cross on a PlayStation one). New buttons go at the end: recordings keep the numbers.
/// </summary>
public enum PadButton
{
    None = 0,
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
    Select, Start,
}
