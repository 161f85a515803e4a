using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>A game pad in the frame's input: the stick through its dead zone, East as the back key.</summary>
public class PadInputTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]            // resting drift
    [InlineData(0.15f, -0.15f, 0f, 0f)]       // within the dead zone on the diagonal too
    [InlineData(0.625f, 0f, 0.5f, 0f)]        // half way past the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]    // a corner of a square-reporting pad is no faster
    [InlineData(3f, 0f, 1f, 0f)]              // out of range is clamped
    [InlineData(float.NaN, 0.5f, 0f, 0f)]     // a broken report is a stick at rest
    public void The_stick_reads_zero_in_its_dead_zone_and_rises_to_one_at_full_travel(float x, float y, float readX, float readY)
    {
        var input = new InputState();
        input.ApplyPadStick(new Vector2(x, y));
        Assert.Equal(readX, input.PadStick.X, 3);
        Assert.Equal(readY, input.PadStick.Y, 3);
        // It holds across frames until the next report, and goes with a reset.
        input.BeginFrame();
        Assert.Equal(readX, input.PadStick.X, 3);
        input.Reset();
        Assert.Equal(Vector2.Zero, input.PadStick);
    }

    [Fact]
    public void East_is_the_back_key_and_an_overlay_takes_it_as_it_takes_Escape()
    {
        var input = new InputState();
        input.BeginFrame();
        input.ApplyPadButtonDown(PadButton.East);
        Assert.True(input.BackKeyDown);
        input.ConsumeBackKey();
        Assert.False(input.BackKeyDown);
        Assert.True(input.GetPadButton(PadButton.East));
        input.BeginFrame();
        input.ApplyPadButtonUp(PadButton.East);
        Assert.False(input.BackKeyDown);
        Assert.True(input.GetPadButtonUp(PadButton.East));
        Assert.False(input.GetPadButton(PadButton.East));
    }
}
