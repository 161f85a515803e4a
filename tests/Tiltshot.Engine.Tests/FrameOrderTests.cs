using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> log = new();
        private int updates;
        private static readonly WaitForSeconds OneFrameOfTime = new(0.05f);

        protected internal override void Awake() => log.Add("Awake");
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void Start()
        {
            log.Add("Start");
            StartRoutine(Waits());
        }
        protected internal override void FixedUpdate() => log.Add("FixedUpdate");
        protected internal override void Update()
        {
            log.Add("Update");
            if (++updates == 4) Destroy(SceneObject);
        }
        protected internal override void LateUpdate() => log.Add("LateUpdate");
        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void OnDestroy() => log.Add("OnDestroy");

        private IEnumerator Waits()
        {
            log.Add("routine:begin");
            yield return null;
            log.Add("routine:frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("routine:endOfFrame");
            yield return WaitForFixedUpdate.Instance;
            log.Add("routine:fixed");
            yield return OneFrameOfTime;
            log.Add("routine:seconds");
        }
    }

    [Fact]
    public void Callbacks_and_routines_run_in_frame_order()
    {
        // 50 ms frames: exactly two and a half physics steps a frame, so steps land on known frames.
        using var host = new FrameHost(frameSeconds: 0.05f);
        var obj = new SceneObject("recorder", host.Runtime);
        var rec = obj.AddComponent<Recorder>();
        var log = rec.log;
        log.Add("-- created");
        for (int f = 1; f <= 5; f++)
        {
            host.Step();
            log.Add($"-- frame {f}");
        }

        string[] expected =
        [
            "Awake", "OnEnable", "-- created",
            // 1: Start runs the routine to its first wait; two physics steps; a frame wait is due next frame
            "Start", "routine:begin", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate", "-- frame 1",
            // 2: three steps; the frame wait resumes after Update, the end-of-frame wait after LateUpdate
            "FixedUpdate", "FixedUpdate", "FixedUpdate", "Update", "routine:frame", "LateUpdate", "routine:endOfFrame", "-- frame 2",
            // 3: the physics-step wait resumes right after the first step
            "FixedUpdate", "routine:fixed", "FixedUpdate", "Update", "LateUpdate", "-- frame 3",
            // 4: 0.05 s of game time have passed; Update destroys the object, which goes at the end of the frame
            "FixedUpdate", "FixedUpdate", "FixedUpdate", "Update", "routine:seconds", "LateUpdate", "OnDisable", "OnDestroy", "-- frame 4",
            "-- frame 5",
        ];
        Assert.Equal(expected, log);
    }

    // Yields the next frame's end from where it is started, and again from that end.
    private sealed class NextEnd : Component
    {
        public readonly List<long> woken = new();

        public IEnumerator Run()
        {
            yield return WaitForEndOfFrame.Next;
            woken.Add(Time.FrameCount);
            yield return WaitForEndOfFrame.Next;
            woken.Add(Time.FrameCount);
        }

        protected internal override void Update()
        {
            if (Time.FrameCount == 2) StartRoutine(Run());
        }
    }

    [Fact]
    public void The_next_frames_end_skips_the_end_of_the_frame_it_is_yielded_in()
    {
        using var host = new FrameHost();
        var c = new SceneObject("c", host.Runtime).AddComponent<NextEnd>();
        host.Step(6);
        // Started in frame 2's Update: not frame 2's end but frame 3's, and from there frame 4's.
        Assert.Equal(new long[] { 3, 4 }, c.woken);
    }

    private sealed class Counter : Component
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_disabled_component_is_skipped_while_its_object_stays_shown()
    {
        using var host = new FrameHost();
        var obj = new SceneObject("o", host.Runtime);
        var c = obj.AddComponent<Counter>();
        host.Step(2);
        c.Enabled = false;
        host.Step(3);
        Assert.Equal(2, c.updates);
        Assert.True(obj.ActiveInHierarchy);
        c.Enabled = true;
        host.Step();
        Assert.Equal(3, c.updates);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new FrameHost();
        var bad = new SceneObject("faulty", host.Runtime);
        bad.AddComponent<Thrower>();
        var good = new SceneObject("fine", host.Runtime).AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, good.updates);
        Assert.Contains(host.Runtime.Log.RecentMessages, m => m.Contains("faulty") && m.Contains("boom"));
    }
}
