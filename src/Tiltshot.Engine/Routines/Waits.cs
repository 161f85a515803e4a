namespace Tiltshot.Engine;

/// <summary>Yield from a routine to wait this many seconds of game time (stands still at time scale 0). Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to wait this many seconds of real time, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to resume after this frame's drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    /// <summary>
    /// Yield to resume after the next frame's drawing, wherever in this frame it is yielded: a
    /// routine started in play that has nothing to do at the end of its first frame is not woken
    /// for it (a volley shown in one frame starts one per ball).
    /// </summary>
    public static readonly WaitForEndOfFrame Next = new() { next = true };

    internal bool next;
}

/// <summary>Yield to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
