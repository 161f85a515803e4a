/*
 * Fires six balls at several frame rates and notes the host frame in which each one appears in
 * play. Each rate divides evenly by ten, so a tenth of a second is a whole number of frames and
 * the gaps can be compared exactly.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>A volley keeps its tenth of a second between balls whatever the screen's frame rate.</summary>
public class VolleyRhythmTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(120)]
    public void The_balls_of_a_volley_leave_a_tenth_of_a_second_apart_at_any_frame_rate(int fps)
    {
        using var host = Started();
        host.FrameSeconds = 1f / fps;
        ShootHandler.instance.ammos = 6;
        host.Step();

        FireUp(host);
        var leftAt = new List<long> { host.Frame };
        // Six balls need half a second, so the one-second bound only stops a volley that hangs.
        while (ShootHandler.instance.isShooting && host.Frame < leftAt[0] + fps)
        {
            host.Step();
            if (BallsInPlay > leftAt.Count) leftAt.Add(host.Frame);
        }
        Assert.Equal(6, leftAt.Count);
        // At 30 frames a second the gap is 3 frames, at 120 it is 12.
        for (int i = 1; i < leftAt.Count; i++)
            Assert.True(leftAt[i] - leftAt[i - 1] == fps / 10, $"ball {i} left {leftAt[i] - leftAt[i - 1]} frames after the one before, not {fps / 10}");
    }
}
