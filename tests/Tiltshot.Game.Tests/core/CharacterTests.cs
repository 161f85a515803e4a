/*
 * Moves the launch point across the field, steps one frame and checks that the character takes the
 * same x while its figure stays between the walls.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class CharacterTests
{
    [Theory]
    [InlineData(-4.35f)] // the launch point against the left wall
    [InlineData(-4.0f)]
    [InlineData(0f)]
    [InlineData(1.7f)]
    [InlineData(4.35f)]  // against the right wall
    public void The_figure_follows_the_launch_point_and_never_hangs_over_the_walls(float x)
    {
        using var host = GameHost.Open();
        var pointer = Pointer.instance.Transform;
        pointer.Position = new Vector3(x, pointer.Position.Y, 0f);
        host.Step();

        var character = Character.instance;
        Assert.Equal(x, character.Transform.Position.X);
        var figure = character.figure!;
        float half = character.figureHalfWidth;
        // The walls' inner faces limit the figure, not the character: at x = 4.35 the character
        // stands there exactly, while the figure may shift inwards. The 1e-5 slack absorbs float
        // rounding where the figure touches a wall.
        float left = GameBounds.instance.topLeftCorner().X;
        float right = left + GameBounds.instance.GetWidth();
        Assert.InRange(figure.Position.X - half, left - 1e-5f, right);
        Assert.InRange(figure.Position.X + half, left, right + 1e-5f);
        // Away from the walls it stands right under the ball.
        if (MathF.Abs(x) + half <= right) Assert.Equal(x, figure.Position.X, 5);
    }
}
