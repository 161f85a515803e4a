using System.Collections;

namespace Tiltshot.Engine;

/// <summary>
/// The scheduler's state of one routine: an iterator stepped by the runtime, what it waits for,
/// and its places in two lists kept with it, so that ending it costs nothing but its own work:
/// the routines of its owner and the routines waiting for it. Used again for a later routine
/// once this one has ended and left the scheduler's list; the generation tells the two apart.
/// </summary>
internal sealed class RoutineSlot
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, Fixed, Other }

    /// <summary>Yielded for a routine that has already ended.</summary>
    internal static readonly object Ended = new();

    internal readonly RoutineScheduler scheduler;
    internal IEnumerator body = null!;
    /// <summary>The body when it is a kept one, stepped by direct calls (most per-ball routines are).</summary>
    internal KeptRoutine? kept;
    internal int generation;
    internal WaitKind wait;
    internal double resumeAt;
    internal long yieldFrame;
    internal FramePhase yieldPhase;
    internal long yieldFixedStep;
    internal bool running;
    /// <summary>In the scheduler's list of routines (until the list is next compacted).</summary>
    internal bool listed;

    // The owner's routines: a list through the slots, headed by the component.
    internal RoutineSlot? ownerPrev, ownerNext;
    // What this one waits for, and the routines waiting for this one.
    internal RoutineSlot? waitingOn;
    internal RoutineSlot? firstWaiter, waiterPrev, waiterNext;

    internal RoutineSlot(RoutineScheduler scheduler) => this.scheduler = scheduler;

    public Component? Owner { get; internal set; }

    public override string ToString() => $"Routine {body?.GetType().Name} of {Owner}";
}
