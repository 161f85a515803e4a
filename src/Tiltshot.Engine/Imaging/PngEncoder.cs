using System.Buffers.Binary;
using System.IO.Compression;

namespace Tiltshot.Engine;

/// <summary>
/// Writes a captured image as a PNG: 8-bit RGB without alpha (or RGBA, for a picture whose
/// transparency matters, such as an icon), every row filtered with the difference to the pixel
/// on its left, compressed with zlib.
/// </summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(CapturedImage image, bool keepAlpha = false)
    {
        using var ms = new MemoryStream();
        Write(image, ms, keepAlpha);
        return ms.ToArray();
    }

    /// <summary>Encodes to a file, replacing it. False (with a log line) when it cannot be written.</summary>
    public static bool WriteFile(CapturedImage image, string path, Log log, bool keepAlpha = false)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
            Write(image, fs, keepAlpha);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The picture {path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <param name="keepAlpha">Write a 4-channel image's alpha too (RGBA); otherwise it is dropped.</param>
    public static void Write(CapturedImage image, Stream output, bool keepAlpha = false)
    {
        int w = image.Width, h = image.Height, ch = image.Channels;
        if (w <= 0 || h <= 0) throw new ArgumentException($"An image of {w} × {h} pixels cannot be written.");
        if (ch is not (3 or 4)) throw new ArgumentException($"Images have 3 or 4 channels, not {ch}.");
        if (image.Pixels.Length < (long)w * h * ch) throw new ArgumentException("The image has fewer pixels than its size says.");

        output.Write(Signature);
        int oc = keepAlpha && ch == 4 ? 4 : 3;

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = (byte)(oc == 4 ? 6 : 2); // colour type: RGBA or RGB
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, ihdr);

        using (var idat = new MemoryStream())
        {
            using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + w * oc];
                var src = image.Pixels;
                for (int y = 0; y < h; y++)
                {
                    row[0] = 1; // Sub filter
                    int s = y * w * ch;
                    byte pr = 0, pg = 0, pb = 0, pa = 0;
                    for (int x = 0, d = 1; x < w; x++, s += ch, d += oc)
                    {
                        byte r = src[s], g = src[s + 1], b = src[s + 2];
                        row[d] = (byte)(r - pr);
                        row[d + 1] = (byte)(g - pg);
                        row[d + 2] = (byte)(b - pb);
                        pr = r; pg = g; pb = b;
                        if (oc == 4)
                        {
                            byte a = src[s + 3];
                            row[d + 3] = (byte)(a - pa);
                            pa = a;
                        }
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        output.Write(buf);
        output.Write(type);
        output.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32.Finish(Crc32.Update(Crc32.Update(Crc32.Start, type), data));
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        output.Write(buf);
    }
}
