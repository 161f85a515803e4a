using System.Numerics;
using Raylib_cs;
using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

public class SplitBoxTests
{
    [Theory]
    // centre x, y, half w, h, bounds x, y, w, h
    [InlineData(270f, 480f, 1270f, 580f, 0f, 0f, 540f, 960f)]            // a backdrop far past the screen
    [InlineData(270f, 493.7143f, 246.85715f, 370.28575f, 0f, 0f, 540f, 960f)] // an edge off the pixel grid
    [InlineData(100.3f, 200.7f, 80.2f, 60.9f, 60f, 170f, 300f, 400f)]   // cut by a clip
    [InlineData(0f, 0f, 100f, 100f, 0.5f, 0.5f, 540f, 960f)]            // bounds off the grid
    public void The_parts_tile_the_quad_once_and_the_inner_one_is_fully_covered(
        float cx, float cy, float hw, float hh, float bx, float by, float bw, float bh)
    {
        var center = new Vector2(cx, cy);
        var bounds = new Rectangle(bx, by, bw, bh);
        var parts = new Rectangle[5];
        Assert.True(DrawListExecutor.SplitBox(center, hw, hh, bounds, parts));

        var inner = parts[4];
        foreach (float v in new[] { inner.X, inner.Y, inner.Width, inner.Height }) Assert.Equal(MathF.Round(v), v);
        Assert.True(inner.X >= bx && inner.Y >= by && inner.X + inner.Width <= bx + bw && inner.Y + inner.Height <= by + bh);
        // Every inner pixel's centre is well inside the outline, where the edge ramp is flat.
        Assert.True(inner.X + 0.5f - (cx - hw) >= 1.5f && (cx + hw) - (inner.X + inner.Width - 0.5f) >= 1.5f);
        Assert.True(inner.Y + 0.5f - (cy - hh) >= 1.5f && (cy + hh) - (inner.Y + inner.Height - 0.5f) >= 1.5f);

        // Every point of the quad's reach (a pixel past the outline) lies in exactly one part.
        float x0 = cx - hw - 1f, y0 = cy - hh - 1f, x1 = cx + hw + 1f, y1 = cy + hh + 1f;
        const int steps = 160;
        for (int i = 0; i < steps; i++)
            for (int j = 0; j < steps; j++)
            {
                float x = x0 + (x1 - x0) * (i + 0.5f) / steps, y = y0 + (y1 - y0) * (j + 0.5f) / steps;
                int hits = 0;
                foreach (var p in parts)
                    if (x >= p.X && x < p.X + p.Width && y >= p.Y && y < p.Y + p.Height) hits++;
                Assert.True(hits == 1, $"({x}, {y}) lies in {hits} parts");
            }
    }

    [Theory]
    [InlineData(270f, 480f, 20f, 400f)]     // too narrow to be worth it
    [InlineData(-200f, 480f, 150f, 400f)]   // wholly left of the bounds
    public void A_box_with_little_inside_the_bounds_is_left_whole(float cx, float cy, float hw, float hh)
    {
        Assert.False(DrawListExecutor.SplitBox(new Vector2(cx, cy), hw, hh, new Rectangle(0, 0, 540, 960), new Rectangle[5]));
    }
}
