/*
 * Paints the icon at four sizes through GameIcon.Paint and reads single pixels at fixed fractions
 * of the size, so one set of checks covers 16 to 256 pixels; a size of zero must throw.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

/// <summary>The game's icon, painted at the sizes a desktop asks for.</summary>
public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_the_size_asked_with_its_art_inside_and_clear_corners(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Two opposite corners are read; size - 1 is the last valid index on each axis.
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).a);
        // The panel, both bricks and the ball each show: four kinds of colour, all opaque.
        Color panel = icon.GetPixel(size / 5, size * 7 / 10);
        // Multiplying before dividing keeps the integer fractions from dropping to zero: at size
        // 16 the left brick is read at (4, 4) and the right one at (11, 4).
        Color leftBrick = icon.GetPixel(size * 29 / 100, size * 3 / 10), rightBrick = icon.GetPixel(size * 71 / 100, size * 3 / 10);
        Color ball = icon.GetPixel(size * 6 / 10, size * 72 / 100);
        foreach (var c in new[] { panel, leftBrick, rightBrick, ball }) Assert.True(c.a > 0.99f, $"{c} is not opaque");
        Assert.True(ball.r > 0.7f && ball.g > 0.7f && ball.b > 0.7f, $"the ball {ball} is the white first look");
        Assert.True(leftBrick.r > 0.8f && leftBrick.g < 0.4f, $"the left brick {leftBrick} is the strong brick's colour");
        Assert.True(rightBrick.r > 0.9f && rightBrick.g > 0.6f && rightBrick.b < 0.4f, $"the right brick {rightBrick} is the weak brick's colour");
        Assert.True(panel.r < 0.2f && panel.g < 0.2f, $"the panel {panel} is dark");
    }

    [Fact]
    public void An_icon_of_no_pixels_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(0));
}
