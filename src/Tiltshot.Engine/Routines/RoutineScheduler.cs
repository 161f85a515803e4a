using System.Collections;
using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>
/// Steps routines at their points of the frame, in the order they were started. Ending a routine,
/// stopping an owner's routines or hiding an object costs the routines concerned only: each
/// owner heads a list of its own, and each routine a list of those waiting for it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private Log Log => runtime.Log;
    private readonly List<RoutineSlot> active = new(256);
    // Slots of ended routines, ready to be used again.
    private readonly Stack<RoutineSlot> spare = new(SpareAtStart);
    private bool needsCompaction;

    // Enough routines for a busy turn (every row moving, every brick fading) from the start.
    private const int SpareAtStart = 128;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < SpareAtStart; i++) spare.Push(new RoutineSlot(this));
    }

    /// <summary>Routines in the scheduler's list (running ones, and ended ones until the list is compacted).</summary>
    public int Count => active.Count;

    /// <summary>Starts a routine; it runs to its first wait at once. Allocates nothing once the spare slots suffice.</summary>
    internal Routine Start(Component? owner, IEnumerator body)
    {
        if (spare.Count == 0) MakeSpares();
        var r = spare.Pop();
        r.Owner = owner;
        r.body = body;
        r.kept = body as KeptRoutine;
        r.wait = RoutineSlot.WaitKind.None;
        var handle = new Routine(r);
        if (owner != null && !OwnerShown(owner))
        {
            Log.Warning($"A routine cannot start on the hidden object {owner.Name} ({owner.GetType().Name}).");
            Recycle(r);
            return handle;
        }
        r.running = true;
        r.listed = true;
        active.Add(r);
        if (owner != null) LinkToOwner(r, owner);
        Advance(r);
        return handle;
    }

    // Out of slots: a block of them, in proportion to the routines running, so that a load that
    // grows once (a bigger volley) settles after a few blocks instead of one slot per start.
    private void MakeSpares()
    {
        int n = Math.Max(16, active.Count / 4);
        for (int i = 0; i < n; i++) spare.Push(new RoutineSlot(this));
    }

    private void Recycle(RoutineSlot r)
    {
        // Handles of the routine that ended here go stale now.
        r.generation++;
        r.body = null!;
        r.kept = null;
        r.Owner = null;
        spare.Push(r);
    }

    // Kept in the order they were started, so an owner's routines stop oldest first.
    private static void LinkToOwner(RoutineSlot r, Component owner)
    {
        r.ownerNext = null;
        r.ownerPrev = owner.lastRoutine;
        if (owner.lastRoutine != null) owner.lastRoutine.ownerNext = r;
        else
        {
            owner.firstRoutine = r;
            if (owner.owner != null) owner.owner.routineOwners++;
        }
        owner.lastRoutine = r;
    }

    private static void UnlinkFromOwner(RoutineSlot r)
    {
        var owner = r.Owner;
        if (owner == null) return;
        if (r.ownerPrev != null) r.ownerPrev.ownerNext = r.ownerNext;
        else if (owner.firstRoutine == r) owner.firstRoutine = r.ownerNext;
        if (r.ownerNext != null) r.ownerNext.ownerPrev = r.ownerPrev;
        else if (owner.lastRoutine == r) owner.lastRoutine = r.ownerPrev;
        r.ownerPrev = r.ownerNext = null;
        if (owner.firstRoutine == null && owner.owner != null && owner.owner.routineOwners > 0) owner.owner.routineOwners--;
    }

    private static void LinkWaiter(RoutineSlot waiter, RoutineSlot awaited)
    {
        waiter.waitingOn = awaited;
        waiter.waiterPrev = null;
        waiter.waiterNext = null;
        // Waiters go on in the order they began to wait.
        if (awaited.firstWaiter == null)
        {
            awaited.firstWaiter = waiter;
            return;
        }
        var last = awaited.firstWaiter;
        while (last.waiterNext != null) last = last.waiterNext;
        last.waiterNext = waiter;
        waiter.waiterPrev = last;
    }

    private static void UnlinkWaiter(RoutineSlot waiter)
    {
        var awaited = waiter.waitingOn;
        if (awaited == null) return;
        if (waiter.waiterPrev != null) waiter.waiterPrev.waiterNext = waiter.waiterNext;
        else if (awaited.firstWaiter == waiter) awaited.firstWaiter = waiter.waiterNext;
        if (waiter.waiterNext != null) waiter.waiterNext.waiterPrev = waiter.waiterPrev;
        waiter.waiterPrev = waiter.waiterNext = null;
        waiter.waitingOn = null;
    }

    internal void Stop(RoutineSlot r)
    {
        if (!r.running) return;
        r.running = false;
        needsCompaction = true;
        UnlinkFromOwner(r);
        UnlinkWaiter(r);
        if (r.kept != null) r.kept.Dispose();
        else if (r.body is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Log.Error($"Disposing {r}: {e.Message}"); }
        }
        // A routine waiting on this one goes on.
        while (r.firstWaiter != null)
        {
            var w = r.firstWaiter;
            UnlinkWaiter(w);
            if (w.running && w.wait == RoutineSlot.WaitKind.Other) Advance(w);
        }
    }

    /// <summary>Stops every routine the component started.</summary>
    internal void StopAll(Component owner)
    {
        while (owner.firstRoutine != null) Stop(owner.firstRoutine);
    }

    /// <summary>Stops the routines of the object's components (it was hidden).</summary>
    internal void StopOwnedBy(SceneObject hidden)
    {
        var comps = hidden.ComponentArray;
        for (int i = 0; i < comps.Length; i++) StopAll(comps[i]);
    }

    /// <summary>Stops the routines of every component in the tree (it was destroyed).</summary>
    internal void StopOwnedByTree(SceneObject o)
    {
        StopOwnedBy(o);
        for (int i = 0; i < o.ChildCount; i++) StopOwnedByTree(o.GetChild(i));
    }

    internal void StopAllRoutines()
    {
        for (int i = 0; i < active.Count; i++) if (active[i].running) Stop(active[i]);
        Compact();
    }

    /// <summary>Frame and game-time waits (after Update).</summary>
    internal void ResumeFrameWaits()
    {
        var time = runtime.Time;
        long frame = time.FrameCount;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.running || r.yieldFrame >= frame) continue;
            switch (r.wait)
            {
                case RoutineSlot.WaitKind.Frame:
                    Advance(r);
                    break;
                case RoutineSlot.WaitKind.GameTime:
                    if (time.GameTimeReached(r.resumeAt)) Advance(r);
                    break;
                case RoutineSlot.WaitKind.RealTime:
                    if (time.RealTimeReached(r.resumeAt)) Advance(r);
                    break;
            }
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        long frame = runtime.Time.FrameCount;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.running || r.wait != RoutineSlot.WaitKind.EndOfFrame) continue;
            if (r.yieldFrame < frame || r.yieldPhase < FramePhase.EndOfFrame) Advance(r);
        }
        Compact();
    }

    internal void ResumeFixed(long fixedStep)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.running && r.wait == RoutineSlot.WaitKind.Fixed && r.yieldFixedStep < fixedStep) Advance(r);
        }
    }

    private void Advance(RoutineSlot r)
    {
        if (!r.running) return;
        if (r.Owner != null && !OwnerShown(r.Owner))
        {
            Stop(r);
            return;
        }
        bool more;
        try
        {
            var kept = r.kept;
            more = kept != null ? kept.MoveNext() : r.body.MoveNext();
        }
        catch (Exception e)
        {
            runtime.ReportRoutine(r.Owner, e);
            more = false;
        }
        if (!r.running) return; // stopped from inside its own step
        if (!more)
        {
            Stop(r);
            return;
        }
        var time = runtime.Time;
        r.yieldFrame = time.FrameCount;
        r.yieldPhase = runtime.Phase;
        switch (r.kept != null ? r.kept.Current : r.body.Current)
        {
            case null:
                r.wait = RoutineSlot.WaitKind.Frame;
                break;
            case WaitForSeconds s:
                r.wait = RoutineSlot.WaitKind.GameTime;
                r.resumeAt = time.TimeAsDouble + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.wait = RoutineSlot.WaitKind.RealTime;
                r.resumeAt = time.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitForEndOfFrame w:
                r.wait = RoutineSlot.WaitKind.EndOfFrame;
                // As if yielded at this frame's end: the next end is the first it wakes for.
                if (w.next) r.yieldPhase = FramePhase.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.wait = RoutineSlot.WaitKind.Fixed;
                r.yieldFixedStep = runtime.FixedStepCount;
                break;
            case RoutineSlot other:
                WaitOn(r, other);
                break;
            case Routine handle:
                WaitOn(r, handle.IsRunning ? handle.slot! : null);
                break;
            case IEnumerator nested:
                var inner = Start(r.Owner, nested);
                WaitOn(r, inner.IsRunning ? inner.slot! : null);
                break;
            default:
                r.wait = RoutineSlot.WaitKind.Frame;
                break;
        }
    }

    // A routine lives while its owner's object is shown; one marked for destruction runs to the end of the frame.
    private static bool OwnerShown(Component c) => !c.destroyed && c.owner != null && c.owner.ActiveInHierarchy;

    private static void WaitOn(RoutineSlot r, RoutineSlot? other)
    {
        if (other == null || !other.running || other == r)
        {
            // Already over: go on at the next frame, as for a plain wait.
            r.wait = RoutineSlot.WaitKind.Frame;
            return;
        }
        r.wait = RoutineSlot.WaitKind.Other;
        LinkWaiter(r, other);
    }

    // Run when routines ended, over all of them: optimised from its first run, so a volley's
    // routines ending together do not stop the frame to compile its loop (a rarely run method
    // starts unoptimised and is compiled again mid-loop when the loop runs long).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.running)
            {
                active[w++] = r;
                continue;
            }
            r.listed = false;
            Recycle(r);
        }
        active.RemoveRange(w, active.Count - w);
    }
}
