namespace Tiltshot.Game.Tests.Balls;

/// <summary>
/// A stalled machine (or a window dragged on some desktops) gives long frames, each running
/// many physics steps before the balls are looked at again. However long, no ball may leave the
/// playfield, and every ball that comes down is caught: none dips below the launch point and
/// bounces back up unseen, to fly until it is called home. The last two are at and past the
/// longest frame the game takes.
/// </summary>
public class LongFrameTests
{
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.15)]
    [InlineData(0.2)]
    [InlineData(0.25)]
    [InlineData(0.3)]
    [InlineData(0.33)]
    [InlineData(1.0 / 3.0)]
    [InlineData(2.0)]
    public void At_a_long_frame_time_no_ball_gets_out_and_every_ball_is_caught(double frameSeconds)
    {
        var (host, session) = GameHost.OpenAutoplay(seed: 4, adsFill: GameHost.NoFill);
        using var _host = host;
        var log = host.Runtime.Log;
        log.ToConsole = false;
        host.FrameSeconds = frameSeconds;
        int calledHome = 0;
        for (int i = 0; i < 200; i++)
        {
            host.Step(100);
            foreach (var line in log.RecentMessages)
                if (line.Contains("without coming back")) calledHome++;
            log.ClearRecent();
        }
        var s = session.Stats;
        Assert.True(s.turns >= 50, $"turns {s.turns}");
        Assert.True(s.escapedBalls == 0, $"{s.escapedBalls} balls got out in {s.turns} turns");
        Assert.True(calledHome == 0, $"{calledHome} balls were not caught and had to be called home in {s.turns} turns");
    }
}
