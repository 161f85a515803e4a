using System.Collections;

namespace Tiltshot.Engine;

/// <summary>Steps routines at their points of the frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> active = new(256);
    // Ended routines that were started without a handle, ready to be used again.
    private readonly Stack<Routine> spare = new(SpareAtStart);
    private bool needsCompaction;

    // Enough handle-less routines for a busy turn (every row moving, every brick fading) from the start.
    private const int SpareAtStart = 128;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < SpareAtStart; i++) spare.Push(new Routine(this, null, null!) { reusable = true });
    }

    public int Count => active.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        Begin(r, owner);
        return r;
    }

    /// <summary>
    /// Starts a routine on the object of an ended one the caller kept, once it has left the list.
    /// Without one, a spare object becomes the caller's handle, so a first start allocates nothing
    /// either. A handle started again is no longer the old routine.
    /// </summary>
    internal Routine Start(Component? owner, IEnumerator body, Routine? kept)
    {
        if (kept == null || kept.running || kept.listed || kept.reusable || kept.scheduler != this)
        {
            if (spare.Count == 0) return Start(owner, body);
            kept = spare.Pop();
            kept.reusable = false;
        }
        kept.Owner = owner;
        kept.body = body;
        kept.wait = Routine.WaitKind.None;
        kept.waitingOn = null;
        Begin(kept, owner);
        return kept;
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps; its object is used again after it has ended,
    /// so routines started this way allocate no routine object in steady play.
    /// </summary>
    internal void Run(Component? owner, IEnumerator body)
    {
        Routine r;
        if (spare.Count > 0)
        {
            r = spare.Pop();
            r.Owner = owner;
            r.body = body;
            r.wait = Routine.WaitKind.None;
            r.waitingOn = null;
        }
        else r = new Routine(this, owner, body);
        r.reusable = true;
        Begin(r, owner);
        if (!r.running && !r.listed) Recycle(r);
    }

    private void Begin(Routine r, Component? owner)
    {
        if (owner != null && !OwnerShown(owner))
        {
            Log.Warning($"A routine cannot start on the hidden object {owner.Name} ({owner.GetType().Name}).");
            return;
        }
        r.running = true;
        r.listed = true;
        active.Add(r);
        Advance(r);
    }

    private void Recycle(Routine r)
    {
        r.body = null!;
        r.Owner = null;
        r.waitingOn = null;
        spare.Push(r);
    }

    internal void Stop(Routine r)
    {
        if (!r.running) return;
        r.running = false;
        needsCompaction = true;
        if (r.body is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Log.Error($"Disposing {r}: {e.Message}"); }
        }
        // A routine waiting on this one goes on.
        for (int i = 0; i < active.Count; i++)
        {
            var w = active[i];
            if (w.running && w.wait == Routine.WaitKind.Other && w.waitingOn == r) Advance(w);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].running && active[i].Owner == owner) Stop(active[i]);
    }

    internal void StopOwnedBy(SceneObject hidden)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.running && r.Owner != null && (r.Owner.owner == null || !r.Owner.owner.ActiveInHierarchy)) Stop(r);
        }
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
                case Routine.WaitKind.Frame:
                    Advance(r);
                    break;
                case Routine.WaitKind.GameTime:
                    if (time.GameTimeReached(r.resumeAt)) Advance(r);
                    break;
                case Routine.WaitKind.RealTime:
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
            if (!r.running || r.wait != Routine.WaitKind.EndOfFrame) continue;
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
            if (r.running && r.wait == Routine.WaitKind.Fixed && r.yieldFixedStep < fixedStep) Advance(r);
        }
    }

    private void Advance(Routine r)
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
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            runtime.ReportRoutine(r, e);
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
        r.waitingOn = null;
        switch (r.body.Current)
        {
            case null:
                r.wait = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds s:
                r.wait = Routine.WaitKind.GameTime;
                r.resumeAt = time.TimeAsDouble + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.wait = Routine.WaitKind.RealTime;
                r.resumeAt = time.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.wait = Routine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.wait = Routine.WaitKind.Fixed;
                r.yieldFixedStep = runtime.FixedStepCount;
                break;
            case Routine other:
                WaitOn(r, other);
                break;
            case IEnumerator nested:
                WaitOn(r, Start(r.Owner, nested));
                break;
            default:
                r.wait = Routine.WaitKind.Frame;
                break;
        }
    }

    // A routine lives while its owner's object is shown; one marked for destruction runs to the end of the frame.
    private static bool OwnerShown(Component c) => !c.destroyed && c.owner != null && c.owner.ActiveInHierarchy;

    private void WaitOn(Routine r, Routine other)
    {
        if (!other.running)
        {
            // Already over: go on at the next frame, as for a plain wait.
            r.wait = Routine.WaitKind.Frame;
            return;
        }
        r.wait = Routine.WaitKind.Other;
        r.waitingOn = other;
    }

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
            if (r.reusable) Recycle(r);
        }
        active.RemoveRange(w, active.Count - w);
    }
}
