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

    internal readonly IEnumerator body;
    internal readonly RoutineScheduler scheduler;
    internal WaitKind wait;
    internal double resumeAt;
    internal long yieldFrame;
    internal FramePhase yieldPhase;
    internal long yieldFixedStep;
    internal Routine? waitingOn;
    internal bool running;

    internal Routine(RoutineScheduler scheduler, Component? owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        this.body = body;
    }

    public Component? Owner { get; }

    /// <summary>True until the routine has run to its end or been stopped.</summary>
    public bool IsRunning => running;

    public void Stop() => scheduler.Stop(this);

    public override string ToString() => $"Routine {body.GetType().Name} of {Owner}";
}
