using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>Timed waits end on the frame a person counts to, at the frame rates screens run at.</summary>
public class WaitTimingTests
{
    private static readonly int[] FrameRates = [30, 50, 60, 100, 120, 144];
    private static readonly float[] Durations = [0.02f, 0.05f, 0.1f, 0.25f, 0.3f, 0.5f, 1f, 1.5f, 2.5f];

    /// <summary>Every frame rate with every duration and the frames it should take: the first frame at or after it, in exact decimals.</summary>
    public static TheoryData<int, float, int> RatesAndDurations()
    {
        var data = new TheoryData<int, float, int>();
        foreach (int fps in FrameRates)
            foreach (float seconds in Durations)
                data.Add(fps, seconds, (int)Math.Ceiling((decimal)seconds * fps));
        return data;
    }

    private sealed class Probe : Component
    {
        public long startFrame, endFrame = -1;

        public IEnumerator Game(float seconds)
        {
            startFrame = Time.FrameCount;
            yield return new WaitForSeconds(seconds);
            endFrame = Time.FrameCount;
        }

        public IEnumerator Real(float seconds)
        {
            startFrame = Time.FrameCount;
            yield return new WaitForSecondsRealtime(seconds);
            endFrame = Time.FrameCount;
        }

        public long Waited => endFrame < 0 ? -1 : endFrame - startFrame;
    }

    /// <summary>Runs frames until the probe's wait is over (or far past when it should have been); the frames it took.</summary>
    private static long FramesWaited(FrameHost host, Probe probe, int expected)
    {
        host.StepUntil(() => probe.endFrame >= 0, maxFrames: expected * 4 + 10);
        return probe.Waited;
    }

    [Theory]
    [MemberData(nameof(RatesAndDurations))]
    public void A_game_time_wait_takes_the_frames_its_seconds_come_to(int fps, float seconds, int frames)
    {
        // From the start of a run and from deep into one, where game time is a long sum of frames.
        foreach (int before in new[] { 0, 7919 })
        {
            using var host = new FrameHost(frameSeconds: 1f / fps);
            var probe = new SceneObject("probe", host.Runtime).AddComponent<Probe>();
            host.Step(before);
            probe.StartRoutine(probe.Game(seconds));
            Assert.Equal(frames, FramesWaited(host, probe, frames));
        }
    }

    [Theory]
    [MemberData(nameof(RatesAndDurations))]
    public void A_real_time_wait_takes_the_frames_its_seconds_come_to_whatever_the_time_scale(int fps, float seconds, int frames)
    {
        foreach (float scale in new[] { 1f, 0.5f, 0f })
        {
            using var host = new FrameHost(frameSeconds: 1f / fps);
            host.Runtime.Time.TimeScale = scale;
            var probe = new SceneObject("probe", host.Runtime).AddComponent<Probe>();
            host.Step(4999);
            probe.StartRoutine(probe.Real(seconds));
            Assert.Equal(frames, FramesWaited(host, probe, frames));
        }
    }

    [Theory]
    [InlineData(60, 0.5f, 0.1f, 12)]
    [InlineData(50, 0.5f, 0.1f, 10)]
    [InlineData(50, 0.25f, 0.1f, 20)]
    [InlineData(100, 0.2f, 0.1f, 50)]
    [InlineData(144, 0.5f, 0.25f, 72)]
    [InlineData(30, 2f, 0.1f, 2)]
    [InlineData(60, 3f, 0.5f, 10)]
    [InlineData(120, 1.5f, 0.1f, 8)]
    public void A_game_time_wait_under_a_time_scale_takes_the_frames_of_its_scaled_seconds(int fps, float scale, float seconds, int frames)
    {
        using var host = new FrameHost(frameSeconds: 1f / fps);
        host.Runtime.Time.TimeScale = scale;
        var probe = new SceneObject("probe", host.Runtime).AddComponent<Probe>();
        host.Step(1234);
        probe.StartRoutine(probe.Game(seconds));
        Assert.Equal(frames, FramesWaited(host, probe, frames));
    }

    [Theory]
    // 0.04 s at full speed, then the other 0.06 s at half speed (0.01 s a frame).
    [InlineData(50, 2, 0.5f, 0.1f, 8)]
    // Half a second at full speed, then half a second at half speed.
    [InlineData(60, 30, 0.5f, 1f, 90)]
    // A pause (time scale 0) in the middle holds the wait for as long as it lasts.
    [InlineData(100, 4, 0f, 0.1f, -1)]
    public void A_time_scale_change_in_the_middle_of_a_wait_counts_from_then_on(int fps, int framesBefore, float scale, float seconds, int frames)
    {
        using var host = new FrameHost(frameSeconds: 1f / fps);
        var probe = new SceneObject("probe", host.Runtime).AddComponent<Probe>();
        probe.StartRoutine(probe.Game(seconds));
        host.Step(framesBefore);
        host.Runtime.Time.TimeScale = scale;
        if (frames >= 0)
        {
            Assert.Equal(frames, FramesWaited(host, probe, frames));
            return;
        }
        host.Step(500);
        Assert.Equal(-1, probe.Waited);
        host.Runtime.Time.TimeScale = 1f;
        // The rest of the wait, 0.06 s, once time runs again.
        Assert.Equal(framesBefore + 500 + 6, FramesWaited(host, probe, 10));
    }
}
