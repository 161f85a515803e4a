using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

public class PictureLevelTests
{
    [Theory]
    // shrink (picture pixels per drawn pixel), steps the picture has, the step read
    [InlineData(0.5f, 9, 0)]     // drawn larger than it is
    [InlineData(1f, 9, 0)]
    [InlineData(1.41f, 9, 0)]    // just under half a step
    [InlineData(1.42f, 9, 1)]    // just over
    [InlineData(16f, 9, 4)]      // a 256-pixel ball drawn 16 pixels across
    [InlineData(15.2f, 9, 4)]
    [InlineData(22.5f, 9, 4)]    // 4.49 steps
    [InlineData(22.7f, 9, 5)]    // 4.50 steps and a little
    [InlineData(1000f, 9, 8)]    // no step past the last
    [InlineData(16f, 1, 0)]      // a picture with no smaller copies
    public void The_step_read_is_the_nearest_to_the_drawn_size(float shrink, int levels, int expected) =>
        Assert.Equal(expected, TextureCache.NearestLevel(shrink, levels));

    [Fact]
    public void Halving_takes_the_rounded_mean_of_each_two_by_two_channel_by_channel()
    {
        // 4 x 3: the halved size rounds down, so the odd last row falls away.
        byte[] pixels = new byte[4 * 3 * 4];
        void Set(int x, int y, byte v) { for (int k = 0; k < 4; k++) pixels[(y * 4 + x) * 4 + k] = (byte)(v + k); }
        Set(0, 0, 0); Set(1, 0, 10); Set(0, 1, 20); Set(1, 1, 31);
        Set(2, 0, 100); Set(3, 0, 100); Set(2, 1, 100); Set(3, 1, 100);
        Set(0, 2, 250); Set(3, 2, 250);

        var half = new byte[2 * 1 * 4];
        TextureCache.Halve(pixels, 4, 3, half);
        // (0 + 10 + 20 + 31 + 2) / 4 = 15 for the first channel, each channel on its own.
        Assert.Equal(new byte[] { 15, 16, 17, 18, 100, 101, 102, 103 }, half);
    }
}
