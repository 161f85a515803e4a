using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

public class FramePacingTests
{
    private const long Period = 1000;

    // now, last due time, next due time.
    [Theory]
    [InlineData(5_000L, 0L, 6_000L)]          // the first frame
    [InlineData(9_990L, 10_000L, 11_000L)]    // woken a little early: the cadence holds
    [InlineData(10_300L, 10_000L, 11_000L)]   // a little late: made up by a shorter wait
    [InlineData(11_000L, 10_000L, 11_000L)]   // a whole period late, still on the cadence
    [InlineData(11_001L, 10_000L, 12_001L)]   // a stall: one period from now, no run of hurried frames
    [InlineData(500_000L, 10_000L, 501_000L)]
    public void The_next_frame_is_due_one_period_on_and_a_stall_starts_the_schedule_again(long now, long lastDue, long due)
    {
        Assert.Equal(due, GameWindow.NextFrameDue(now, lastDue, Period));
    }

    [Fact]
    public void Frames_that_each_take_longer_than_a_period_never_pile_up_a_debt()
    {
        long due = 0, now = 0;
        for (int i = 0; i < 100; i++)
        {
            due = GameWindow.NextFrameDue(now, due, Period);
            // The frame's work overruns, then the wait ends at once (the time is already past).
            now = Math.Max(now, due) + Period * 3 / 2;
            Assert.True(due > now - 2 * Period, $"frame {i} was due at {due}, long before {now}");
        }
    }
}
