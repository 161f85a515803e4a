/*
 * Sends synthetic images through PngEncoder and PngDecoder and compares the bytes, with alpha
 * dropped and with alpha kept. The file test writes twice to one path, then aims at a path that
 * cannot be written and expects false and a logged error. Sizes that do not fit the pixel data
 * must throw.
 */
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

public class PngEncoderTests
{
    /// <summary>
    /// Each channel has its own formula, so mixed-up channels, rows or columns show in a
    /// comparison. Pixel (1, 2) gets 39, 22, 238 and, with four channels, 50; results outside a
    /// byte wrap, as 7 * 37 = 259 gives 3.
    /// </summary>
    private static CapturedImage Gradient(int w, int h, int channels)
    {
        var px = new byte[w * h * channels];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * channels;
                px[i] = (byte)(x * 37 + y);
                px[i + 1] = (byte)(y * 11);
                px[i + 2] = (byte)(255 - x * 3 - y * 7);
                if (channels == 4) px[i + 3] = (byte)(x * 50);
            }
        return new CapturedImage(w, h, channels, px);
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(7, 5, 3)]
    [InlineData(64, 33, 3)]
    [InlineData(9, 4, 4)]
    public void Pixels_come_back_as_written_with_alpha_dropped(int w, int h, int channels)
    {
        var image = Gradient(w, h, channels);
        var (dw, dh, rgb) = PngDecoder.Decode(PngEncoder.Encode(image));
        Assert.Equal((w, h), (dw, dh));
        for (int p = 0; p < w * h; p++)
            for (int c = 0; c < 3; c++)
                Assert.Equal(image.Pixels[p * channels + c], rgb[p * 3 + c]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 4)]
    [InlineData(32, 17)]
    public void Alpha_kept_comes_back_with_every_channel(int w, int h)
    {
        var image = Gradient(w, h, 4);
        var (dw, dh, channels, pixels) = PngDecoder.DecodeAny(PngEncoder.Encode(image, keepAlpha: true));
        Assert.Equal((w, h, 4), (dw, dh, channels));
        Assert.Equal(image.Pixels, pixels);
    }

    [Fact]
    public void A_file_is_replaced_and_an_unwritable_place_is_reported_not_thrown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-png-" + Guid.NewGuid().ToString("n"));
        try
        {
            var log = new Log { ToConsole = false };
            string path = Path.Combine(dir, "sub", "shared img.png");
            // Neither folder in the path exists yet, so WriteFile has to create them. The second,
            // smaller image must replace the first: the width read back is 3, not 20.
            Assert.True(PngEncoder.WriteFile(Gradient(20, 10, 3), path, log));
            Assert.True(PngEncoder.WriteFile(Gradient(3, 2, 3), path, log));
            Assert.Equal(3, PngDecoder.Decode(File.ReadAllBytes(path)).width);

            // A folder where the file should go.
            string blocked = Path.Combine(dir, "blocked.png");
            Directory.CreateDirectory(blocked);
            Assert.False(PngEncoder.WriteFile(Gradient(2, 2, 3), blocked, log));
            Assert.Contains(log.RecentMessages, m => m.Contains("[error]") && m.Contains("blocked.png"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_image_with_too_few_pixels_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new CapturedImage(4, 4, 3, new byte[10])));
        // Zero width needs zero bytes, so the empty array fits and the size itself must be
        // refused; the case above needs 4 * 4 * 3 = 48 bytes and gets 10.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new CapturedImage(0, 4, 3, Array.Empty<byte>())));
    }
}
