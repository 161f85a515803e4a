namespace Tiltshot.Engine;

/// <summary>Where in the frame the runtime is; the order of the members is the order of the frame.</summary>
public enum FramePhase
{
    Idle,
    Time,
    Start,
    Fixed,
    Input,
    Update,
    Routines,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destroy,
}
