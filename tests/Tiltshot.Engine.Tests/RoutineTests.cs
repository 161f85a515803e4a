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
        public IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var w = new SceneObject("w").AddComponent<Waiter>();
        host.Runtime.Time.TimeScale = 0f;
        w.StartRoutine(w.Game());
        w.StartRoutine(w.Real());
        host.Step(30);
        Assert.False(w.gameDone);
        Assert.True(w.realDone);
        Assert.Equal(0f, host.Runtime.Time.Time);

        host.Runtime.Time.TimeScale = 1f;
        host.Step(11);
        Assert.True(w.gameDone);
    }

    [Fact]
    public void Frame_time_is_clamped_before_scaling()
    {
        using var host = new HeadlessHost(frameSeconds: 2f);
        host.Runtime.Time.TimeScale = 0.5f;
        host.Step();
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
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("child", parent);
        var w = obj.AddComponent<Waiter>();
        var r = w.StartRoutine(w.Tick());
        host.Step(3);
        Assert.Equal(4, w.ticks);
        switch (how)
        {
            case "hide self": obj.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": Component.Destroy(obj); break;
            case "stop all": w.StopAllRoutines(); break;
        }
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
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var c = new SceneObject("c").AddComponent<Chain>();
        c.StartRoutine(c.Outer());
        Assert.Equal(["outer start", "inner start"], c.log);
        host.Step(5);
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner"], c.log);
    }
}

public class HandlelessRoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
        private static readonly WaitForSeconds Tenth = new(0.1f);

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
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var a = new SceneObject("a").AddComponent<Runner>();
        var b = new SceneObject("b").AddComponent<Runner>();
        a.RunRoutine(a.Steps("a", 2));
        b.RunRoutine(b.Steps("b", 1));
        host.Step(3);
        Assert.Equal(new[] { "a0", "a1" }, a.log);
        Assert.Equal(new[] { "b0" }, b.log);
        int running = host.Runtime.Routines.Count;

        // Ended ones are taken again: the new routines run as their own, and the old bodies never step again.
        a.log.Clear();
        b.log.Clear();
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
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Runner>();
        r.RunRoutine(r.Steps("x", 1000));
        host.Step(2);
        if (how == "hide") obj.SetActive(false);
        else if (how == "destroy") Component.Destroy(obj);
        else r.StopAllRoutines();
        host.Step();
        int count = r.log.Count;
        if (how == "hide") obj.SetActive(true);
        host.Step(5);
        Assert.Equal(count, r.log.Count);
    }

    [Fact]
    public void A_routine_without_a_handle_that_ends_at_once_leaves_nothing_running()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("o").AddComponent<Runner>();
        r.RunRoutine(r.Steps("x", 0));
        r.RunRoutine(r.Steps("y", 1));
        host.Step(3);
        Assert.Equal(new[] { "y0" }, r.log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}

public class KeptHandleRoutineTests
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

        public IEnumerator WaitFor(Routine r, string name)
        {
            yield return r;
            log.Add(name);
        }
    }

    [Fact]
    public void An_ended_kept_handle_runs_the_new_body_and_can_be_waited_on_again()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        var first = r.StartRoutine(r.Steps("a", 1), null);
        host.Step(2);
        Assert.False(first.IsRunning);

        var again = r.StartRoutine(r.Steps("b", 2), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        r.StartRoutine(r.WaitFor(again, "after b"));
        host.Step(3);
        Assert.Equal(["a0", "b0", "b1", "after b"], r.log);
        Assert.False(again.IsRunning);
    }

    [Theory]
    [InlineData(false)] // still running
    [InlineData(true)]  // ended in this very frame, still in the scheduler's list
    public void A_kept_handle_that_cannot_be_used_yet_gives_another_one_and_both_routines_run_whole(bool endedThisFrame)
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        var first = r.StartRoutine(r.Steps("a", 3), null);
        if (endedThisFrame) first.Stop();

        var second = r.StartRoutine(r.Steps("b", 2), first);
        Assert.NotSame(first, second);
        Assert.Equal(!endedThisFrame, first.IsRunning);
        host.Step(4);
        Assert.Equal(endedThisFrame ? ["a0", "b0", "b1"] : new[] { "a0", "b0", "a1", "b1", "a2" }, r.log);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}
