/*
 * Turns PNG bytes back into raw channel bytes so that tests can compare pixels. DecodeAny checks
 * the signature, walks the chunks while gathering the compressed data, inflates it and undoes the
 * row filters, with Paeth as the predictor for filter 4. Decode is the narrower entry for pictures
 * that must be RGB. Most malformed input fails through xUnit asserts, so a bad picture fails the
 * calling test directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

/// <summary>Just enough PNG reading to check what the encoder wrote: 8-bit RGB or RGBA, any filter, chunk CRCs checked.</summary>
internal static class PngDecoder
{
    public static (int width, int height, byte[] rgb) Decode(byte[] png)
    {
        var (width, height, channels, pixels) = DecodeAny(png);
        Assert.Equal(3, channels);
        return (width, height, pixels);
    }

    /// <summary>The picture with its channels (3, RGB; 4, RGBA), rows from the top.</summary>
    public static (int width, int height, int channels, byte[] pixels) DecodeAny(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, width = 0, height = 0, ch = 3;
        var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence the step
            // of 12 + len below.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the type and the body but not the length.
            Assert.Equal(Crc32.Compute(png.AsSpan(pos + 4, len + 4)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.Equal(8, body[8]);
                    Assert.True(body[9] is 2 or 6, $"colour type {body[9]}");
                    ch = body[9] == 6 ? 4 : 3;
                    break;
                // The bodies are pieces of one zlib stream, so they are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        byte[] data = raw.ToArray();
        int stride = width * ch;
        // Each row carries one filter byte before its pixels: 2 × 2 RGB makes (6 + 1) * 2 = 14
        // bytes.
        Assert.Equal((stride + 1) * height, data.Length);
        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = data[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = data[y * (stride + 1) + 1 + x];
                // Neighbours come from the rows already decoded, and those outside the picture
                // count as 0.
                int left = x >= ch ? rgb[y * stride + x - ch] : 0;
                int up = y > 0 ? rgb[(y - 1) * stride + x] : 0;
                int upLeft = x >= ch && y > 0 ? rgb[(y - 1) * stride + x - ch] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps modulo 256 as the format requires: 200 + 100 is stored as 44.
                rgb[y * stride + x] = (byte)v;
            }
        }
        return (width, height, ch, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 6, 12, 10 the
        // estimate is 8, a and c are both 2 away, and 6 wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
