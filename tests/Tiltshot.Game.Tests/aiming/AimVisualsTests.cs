/*
 * Runs a headless game, either writing the score straight into ScoreHandler.instance or dragging
 * through host touches, then reads the color and scale of HelpLine.instance. A frame is stepped
 * after a change and before its result is read, because the line is expected to follow the score
 * and the finger during the frame update. The score drives only the alpha and the drag only the
 * scale, so the second test can hide the line and still measure it.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Aiming;

/// <summary>The guide line's fade with the score and its length with the drag.</summary>
public class AimVisualsTests
{
    // Score as a share of hideHelpLineAfterXScore, and the share of the base alpha left.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void The_guide_line_fades_out_as_the_score_reaches_the_configured_score(float share, float alphaShare)
    {
        using var host = Started();
        GameManager.instance.hideHelpLineAfterXScore = 30;
        // The cast truncates, but these shares give whole scores: 0.5 becomes 15 of 30. A share of
        // 2 becomes 60, where the alpha must stop at 0 and not go negative.
        ScoreHandler.instance.score = (int)(30 * share);
        host.Step();
        var line = HelpLine.instance;
        Assert.Equal(line.helpLineBaseColor.a * alphaShare, line.spriteRenderer.color.a, 4);
        Assert.Equal(line.helpLineBaseColor.r, line.spriteRenderer.color.r, 5);
    }

    [Fact]
    public void The_guide_line_follows_the_drag_length_keeps_it_above_the_start_and_vanishes_on_release()
    {
        using var host = Started();
        ScoreHandler.instance.score = 1000; // invisible, still scaled
        var from = new Vector2(270, 600);
        DragTo(host, from, from + new Vector2(30, -40));
        float ratio = HelpLine.instance.pointerScaleRatio;
        // The drag (30, -40) is 50 pixels long, so both axes are 50 times the ratio.
        Assert.Equal(50f * ratio, HelpLine.instance.Transform.LocalScale.X, 4);
        Assert.Equal(50f * ratio, HelpLine.instance.Transform.LocalScale.Y, 4);
        Assert.Equal(0f, HelpLine.instance.spriteRenderer.color.a);

        // Ten pixels above the start is no valid aim, so the scale holds its last value despite a
        // distance of about 200.
        host.TouchMove(from.X + 200, from.Y + 10);
        host.Step();
        Assert.Equal(50f * ratio, HelpLine.instance.Transform.LocalScale.X, 4);

        Release(host, new Vector2(from.X + 200, from.Y + 10));
        Assert.Equal(Vector3.Zero, HelpLine.instance.Transform.LocalScale);
    }
}
