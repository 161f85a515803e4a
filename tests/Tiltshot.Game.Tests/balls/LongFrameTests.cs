namespace Tiltshot.Game.Tests.Balls;

/// <summary>
/// A stalled machine (or a window dragged on some desktops) gives long frames, each running
/// many physics steps before the balls are looked at again: however long, no ball may leave the
/// playfield. The last two are at and past the longest frame the game takes.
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
    public void The_built_in_player_at_a_long_frame_time_lets_no_ball_out(double frameSeconds)
    {
        var (host, session) = GameHost.OpenAutoplay(seed: 3);
        using var _host = host;
        host.FrameSeconds = frameSeconds;
        host.Step(20_000);
        var s = session.Stats;
        Assert.True(s.turns >= 50, $"turns {s.turns}");
        Assert.True(s.escapedBalls == 0, $"{s.escapedBalls} balls got out in {s.turns} turns");
    }
}
