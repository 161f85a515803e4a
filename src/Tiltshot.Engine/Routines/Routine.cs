using System.Collections;

namespace Tiltshot.Engine;

/// <summary>
/// A timed routine: an iterator stepped by the runtime. Yield null for the next frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, another <see cref="Routine"/> or an iterator to run and wait for.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, Fixed, Other }

    internal IEnumerator body;
    internal readonly RoutineScheduler scheduler;
    internal WaitKind wait;
    internal double resumeAt;
    internal long yieldFrame;
    internal FramePhase yieldPhase;
    internal long yieldFixedStep;
    internal Routine? waitingOn;
    internal bool running;
    /// <summary>Started without a handle: the scheduler may use the object again once it has ended.</summary>
    internal bool reusable;
    /// <summary>In the scheduler's list of routines (until the list is next compacted).</summary>
    internal bool listed;

    internal Routine(RoutineScheduler scheduler, Component? owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        this.body = body;
    }

    public Component? Owner { get; internal set; }

    /// <summary>True until the routine has run to its end or been stopped.</summary>
    public bool IsRunning => running;

    public void Stop() => scheduler.Stop(this);

    public override string ToString() => $"Routine {body.GetType().Name} of {Owner}";
}
