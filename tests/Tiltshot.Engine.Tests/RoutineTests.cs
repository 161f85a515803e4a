/*
 * Checks how routines start, wait, end and give their slots back, with small components whose
 * iterators write to a log or a counter. A start runs the iterator to its first yield within the
 * call, and each later step needs a frame of the host, so expected values count one entry for the
 * start and one for each frame. RoutineTests covers waits, time scale and the ways a routine is
 * ended, HandlelessRoutineTests the routines begun with RunRoutine, and RoutineHandleTests the
 * handles StartRoutine returns and the waiting on them.
 */
using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public bool gameDone, realDone;
        public int ticks;
        private static readonly WaitForSeconds OneSecond = new(1f);
        private static readonly WaitForSecondsRealtime OneRealSecond = new(1f);

        public IEnumerator Game() { yield return OneSecond; gameDone = true; }
        public IEnumerator Real() { yield return OneRealSecond; realDone = true; }
        /// <summary>
        /// Has no end of its own, so once the count stands still something else has stopped the
        /// routine.
        /// </summary>
        public IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        using var host = new FrameHost(frameSeconds: 0.1f);
        var w = new SceneObject("w", host.Runtime).AddComponent<Waiter>();
        host.Runtime.Time.TimeScale = 0f;
        w.StartRoutine(w.Game());
        w.StartRoutine(w.Real());
        // Thirty frames are 3 s of real time, well past the real wait, while game time stays at 0.
        host.Step(30);
        Assert.False(w.gameDone);
        Assert.True(w.realDone);
        Assert.Equal(0f, host.Runtime.Time.Time);

        host.Runtime.Time.TimeScale = 1f;
        // Eleven frames make 1.1 s of game time, one frame more than the wait needs, so rounding
        // in the sum of 0.1 s steps does not decide the result.
        host.Step(11);
        Assert.True(w.gameDone);
    }

    [Fact]
    public void Frame_time_is_clamped_before_scaling()
    {
        using var host = new FrameHost(frameSeconds: 2f);
        host.Runtime.Time.TimeScale = 0.5f;
        host.Step();
        // The 2 s frame is first cut to 1/3 s and then halved, about 0.167 s. Scaling first would
        // give 1 s, cut to 1/3 s, twice as much. The unscaled time keeps the full 2 s.
        Assert.Equal(1f / 3f * 0.5f, host.Runtime.Time.DeltaTime, 6);
        Assert.Equal(2f, host.Runtime.Time.UnscaledDeltaTime);
    }

    [Theory]
    [InlineData("hide self")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void A_routine_ends_when_its_object_is_hidden_or_its_owner_stops_all(string how)
    {
        using var host = new FrameHost();
        var parent = new SceneObject("parent", host.Runtime);
        var obj = new SceneObject("child", parent);
        var w = obj.AddComponent<Waiter>();
        var r = w.StartRoutine(w.Tick());
        host.Step(3);
        // One tick from the start itself and one from each of the three frames.
        Assert.Equal(4, w.ticks);
        switch (how)
        {
            case "hide self": obj.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": obj.Runtime.Destroy(obj); break;
            case "stop all": w.StopAllRoutines(); break;
        }
        // Destroy takes effect only at the end of a frame, so the count to compare with is read
        // after these frames and not straight after the switch.
        host.Step(3);
        Assert.False(r.IsRunning);
        int after = w.ticks;
        // Showing the object again does not bring the routine back.
        if (how.StartsWith("hide")) { obj.SetActive(true); parent.SetActive(true); }
        host.Step(3);
        Assert.Equal(after, w.ticks);
    }

    private sealed class Chain : Component
    {
        public List<string> log = new();
        private static readonly WaitForSeconds Short = new(0.1f);

        public IEnumerator Outer()
        {
            log.Add("outer start");
            // Inner runs to its first yield inside this StartRoutine call, so "inner start" is
            // logged before Outer itself begins to wait.
            yield return StartRoutine(Inner());
            log.Add("outer after inner");
        }

        private IEnumerator Inner()
        {
            log.Add("inner start");
            yield return Short;
            log.Add("inner end");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_to_end()
    {
        using var host = new FrameHost(frameSeconds: 0.05f);
        var c = new SceneObject("c", host.Runtime).AddComponent<Chain>();
        c.StartRoutine(c.Outer());
        Assert.Equal(["outer start", "inner start"], c.log);
        // The inner wait of 0.1 s is two frames of 0.05 s; five leave room for Outer to be resumed
        // after it.
        host.Step(5);
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner"], c.log);
    }
}

/// <summary>
/// RunRoutine gives nothing to ask or stop, so these tests judge by the logs and by the number of
/// routines the runtime counts.
/// </summary>
public class HandlelessRoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
        private static readonly WaitForSeconds Tenth = new(0.1f);

        /// <summary>
        /// Logs n entries, the first at the start, and ends on the step after the last one: n = 2
        /// logs at the start and in the next frame, and ends in the frame after that. With n = 0 it
        /// ends without ever yielding.
        /// </summary>
        public IEnumerator Steps(string name, int n)
        {
            for (int i = 0; i < n; i++)
            {
                log.Add($"{name}{i}");
                yield return null;
            }
        }

        public IEnumerator Timed(string name)
        {
            yield return Tenth;
            log.Add(name);
        }
    }

    [Fact]
    public void Routines_started_without_a_handle_step_in_start_order_and_their_objects_serve_later_routines_cleanly()
    {
        using var host = new FrameHost(frameSeconds: 0.05f);
        var a = new SceneObject("a", host.Runtime).AddComponent<Runner>();
        var b = new SceneObject("b", host.Runtime).AddComponent<Runner>();
        a.RunRoutine(a.Steps("a", 2));
        b.RunRoutine(b.Steps("b", 1));
        host.Step(3);
        Assert.Equal(new[] { "a0", "a1" }, a.log);
        Assert.Equal(new[] { "b0" }, b.log);
        // By now both have ended, so this is the count at rest; finding the same number at the end
        // shows that reuse leaves nothing behind.
        int running = host.Runtime.Routines.Count;

        // Ended ones are taken again: the new routines run as their own, and the old bodies never step again.
        a.log.Clear();
        b.log.Clear();
        // The owners start in the other order and b now runs a timed body, so a step that went to
        // an earlier body or the wrong owner would show in the logs.
        b.RunRoutine(b.Timed("t"));
        a.RunRoutine(a.Steps("c", 3));
        host.Step(4);
        Assert.Equal(new[] { "c0", "c1", "c2" }, a.log);
        Assert.Equal(new[] { "t" }, b.log);
        Assert.Equal(running, host.Runtime.Routines.Count);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void A_routine_without_a_handle_still_ends_with_its_object_or_when_its_owner_stops_all(string how)
    {
        using var host = new FrameHost();
        var obj = new SceneObject("o", host.Runtime);
        var r = obj.AddComponent<Runner>();
        // A thousand steps cannot run out in the few frames of this test, so a log that stops
        // growing means the routine was ended.
        r.RunRoutine(r.Steps("x", 1000));
        host.Step(2);
        if (how == "hide") obj.SetActive(false);
        else if (how == "destroy") obj.Runtime.Destroy(obj);
        else r.StopAllRoutines();
        // Lets a destroy, which waits for the end of the frame, take effect before the count is
        // read.
        host.Step();
        int count = r.log.Count;
        if (how == "hide") obj.SetActive(true);
        host.Step(5);
        Assert.Equal(count, r.log.Count);
    }

    [Fact]
    public void A_routine_without_a_handle_that_ends_at_once_leaves_nothing_running()
    {
        using var host = new FrameHost();
        var r = new SceneObject("o", host.Runtime).AddComponent<Runner>();
        // Ends inside the call, before any yield; the routine started next must not be disturbed
        // by it.
        r.RunRoutine(r.Steps("x", 0));
        r.RunRoutine(r.Steps("y", 1));
        host.Step(3);
        Assert.Equal(new[] { "y0" }, r.log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}

/// <summary>
/// A handle is a value that refers to a reusable slot, so an old and a new handle can share a slot
/// and still have to be told apart.
/// </summary>
public class RoutineHandleTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Steps(string name, int n)
        {
            for (int i = 0; i < n; i++)
            {
                log.Add($"{name}{i}");
                yield return null;
            }
        }

        /// <summary>
        /// Waits for r in one of two ways: by yielding the handle itself, which boxes it, or its
        /// Wait object. Both have to wake alike; the frame number logged tells when.
        /// </summary>
        public IEnumerator WaitFor(Routine r, string name, bool boxed)
        {
            if (boxed) yield return r;
            else yield return r.Wait;
            log.Add($"{name}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_stale_handle_reads_as_ended_and_its_stop_leaves_the_routine_now_in_its_slot_running()
    {
        using var host = new FrameHost();
        var r = new SceneObject("r", host.Runtime).AddComponent<Runner>();
        var first = r.StartRoutine(r.Steps("a", 1));
        host.Step(2); // ended, and its slot is free again
        Assert.False(first.IsRunning);

        var second = r.StartRoutine(r.Steps("b", 3));
        Assert.Same(first.slot, second.slot); // the freed slot is the one used next
        Assert.NotEqual(first, second);
        // The old handle names the slot in which "b" now runs; stopping by slot alone would end
        // the wrong routine.
        first.Stop();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Null(first.Owner);
        Assert.Same(r, second.Owner);
        host.Step(3);
        Assert.Equal(["a0", "b0", "b1", "b2"], r.log);
    }

    [Fact]
    public void The_default_handle_is_no_routine()
    {
        Routine none = default;
        Assert.False(none.IsRunning);
        none.Stop();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Waiters_go_on_in_the_frame_the_awaited_routine_ends_however_it_ends(bool boxed, bool stopped)
    {
        using var host = new FrameHost();
        var r = new SceneObject("r", host.Runtime).AddComponent<Runner>();
        var awaited = r.StartRoutine(r.Steps("a", 3));
        r.StartRoutine(r.WaitFor(awaited, "first", boxed));
        r.StartRoutine(r.WaitFor(awaited, "second", boxed));
        if (stopped)
        {
            host.Step();
            awaited.Stop();
            // No frame runs between Stop and this check, so Stop itself has to resume the waiters,
            // in the order they began to wait, while the frame count is still 1.
            Assert.Equal(["a0", "a1", "first@1", "second@1"], r.log);
        }
        else
        {
            host.Step(4);
            // a2 runs in frame 2; the routine ends at its next step, in frame 3.
            Assert.Equal(["a0", "a1", "a2", "first@3", "second@3"], r.log);
        }
    }

    [Fact]
    public void Waiting_on_an_ended_routine_goes_on_at_the_next_frame()
    {
        using var host = new FrameHost();
        var r = new SceneObject("r", host.Runtime).AddComponent<Runner>();
        var ended = r.StartRoutine(r.Steps("a", 0));
        Assert.False(ended.IsRunning);
        r.StartRoutine(r.WaitFor(ended, "after", boxed: false));
        // The wait neither hangs on a routine that is already over nor goes on within the start:
        // it costs one frame.
        host.Step();
        Assert.Equal(["after@1"], r.log);
    }

    [Fact]
    public void A_waiter_stopped_with_its_hidden_object_stays_stopped_when_the_awaited_routine_ends()
    {
        using var host = new FrameHost();
        var a = new SceneObject("a", host.Runtime).AddComponent<Runner>();
        var w = new SceneObject("w", host.Runtime).AddComponent<Runner>();
        var awaited = a.StartRoutine(a.Steps("a", 2));
        var waiter = w.StartRoutine(w.WaitFor(awaited, "woke", boxed: false));
        // Hiding ends the waiter at once, while "a" is still running. When "a" ends in frame 2 it
        // must not resume the waiter, and the count of 0 shows that neither is left over.
        w.SceneObject.SetActive(false);
        Assert.False(waiter.IsRunning);
        host.Step(3);
        Assert.Empty(w.log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Hiding_an_object_ends_its_own_routines_and_no_others()
    {
        using var host = new FrameHost();
        var parent = new SceneObject("parent", host.Runtime);
        var child = new SceneObject("child", parent).AddComponent<Runner>();
        var own = parent.AddComponent<Runner>();
        var other = new SceneObject("other", host.Runtime).AddComponent<Runner>();
        var routines = new[] { own.StartRoutine(own.Steps("p", 5)), child.StartRoutine(child.Steps("c", 5)), child.StartRoutine(child.Steps("d", 5)) };
        var kept = other.StartRoutine(other.Steps("o", 5));
        parent.SetActive(false);
        // Checked before any frame runs: the child's two routines end with the parent's, within
        // SetActive, because hiding the parent hides the child too.
        foreach (var r in routines) Assert.False(r.IsRunning);
        Assert.True(kept.IsRunning);
        host.Step();
        Assert.Equal(["o0", "o1"], other.log);
    }
}
