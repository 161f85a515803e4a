/*
 * Checks the reusable routine bodies WaitThen and StepWhile through a log whose entries carry the
 * number of the frame that wrote them. Open builds a host with frames of 0.1 s and runs one, so a
 * routine started by a test begins in frame 1. Each test starts a body of the Owner, steps the
 * host and compares the joined log.
 */
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class RoutineHelperTests
{
    private sealed class Owner : Component
    {
        public readonly List<string> log = new();
        public int stepsLeft;
        public readonly WaitThen<Owner> delay;
        public readonly StepWhile<Owner> steps;

        public Owner()
        {
            delay = new WaitThen<Owner>(this, first: static o => o.Note("first"), then: static o => o.Note("then"));
            steps = new StepWhile<Owner>(this, static o => o.StepOnce(), null);
        }

        private void Note(string what) => log.Add($"{what}@{Time.FrameCount}");

        /// <summary>
        /// Returns whether to go on: with stepsLeft at 3 the calls give true, true, false, so the
        /// third step is the last.
        /// </summary>
        private bool StepOnce()
        {
            Note("step");
            return --stepsLeft > 0;
        }
    }

    private static (FrameHost host, Owner owner) Open()
    {
        var host = new FrameHost(frameSeconds: 0.1f);
        var owner = new SceneObject("owner", host.Runtime).AddComponent<Owner>();
        host.Step();
        return (host, owner);
    }

    [Theory]
    [InlineData("frame", 1f, "first@1,then@2")]
    [InlineData("seconds", 1f, "first@1,then@11")]
    [InlineData("seconds", 0f, "first@1")] // game time stands still: no end
    [InlineData("real seconds", 0f, "first@1,then@11")]
    public void Wait_then_calls_first_at_once_and_then_after_its_wait(string wait, float timeScale, string expected)
    {
        var (host, owner) = Open();
        using var _ = host;
        host.Runtime.Time.TimeScale = timeScale;
        var body = owner.delay.Free();
        owner.StartRoutine(wait switch
        {
            "frame" => body.Begin(null),
            "seconds" => body.BeginSeconds(1f),
            _ => body.BeginRealSeconds(1f),
        });
        // One second is ten frames, so a wait begun in frame 1 ends in frame 11; the frames beyond
        // it would show a second call.
        host.Step(15);
        Assert.Equal(expected, string.Join(",", owner.log));
    }

    [Fact]
    public void A_wait_then_started_again_while_it_runs_leaves_the_running_one_to_its_own_end()
    {
        var (host, owner) = Open();
        using var _ = host;
        owner.StartRoutine(owner.delay.Free().BeginSeconds(1f));
        host.Step(5);
        // In frame 6 the first body is still waiting, so Free has to hand out another, whose wait
        // ends in frame 16.
        var again = owner.StartRoutine(owner.delay.Free().BeginSeconds(1f));
        host.Step(15);
        Assert.Equal("first@1,first@6,then@11,then@16", string.Join(",", owner.log));
        Assert.False(again.IsRunning);
        // Both bodies are free again: the next start takes the first one.
        Assert.Same(owner.delay, owner.delay.Free());
    }

    [Theory]
    [InlineData(false, "step@1,step@2,step@3")]
    [InlineData(true, "step@2,step@3,step@4")]
    public void Step_while_steps_after_every_wait_until_its_step_says_stop(bool waitFirst, string expected)
    {
        var (host, owner) = Open();
        using var _ = host;
        owner.stepsLeft = 3;
        // Begin takes its first step inside StartRoutine, in frame 1; BeginAfter(null) waits one
        // frame before it, which moves all three steps on by one.
        var r = owner.StartRoutine(waitFirst ? owner.steps.BeginAfter(null) : owner.steps.Begin());
        host.Step(6);
        Assert.Equal(expected, string.Join(",", owner.log));
        Assert.False(r.IsRunning);
    }
}
