using System.Buffers.Binary;
using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Writes down one game's frames (real seconds and input, as a recording keeps them) into a
/// buffer made once, so a game in play allocates nothing for its replay. A game longer than the
/// buffer is marked full and its replay is not kept. <see cref="BuildFile"/> makes a recording
/// file of them, which <see cref="SessionRecording.Read"/> reads like any other.
/// </summary>
public sealed class GameRecorder
{
    private const int MaxFrameBytes = 1 + 8 + 1 + 255 * 9;

    private readonly RecordedInput[] pending = new RecordedInput[255];
    private byte[] frames;
    private int length;
    private Vector2 lastPosition, lastStick;

    public GameRecorder(int maxBytes) => frames = new byte[maxBytes];

    public bool Recording { get; private set; }

    /// <summary>The game's frames no longer fit: it cannot be replayed whole.</summary>
    public bool Full { get; private set; }

    public long FrameCount { get; private set; }
    public int Length => length;
    public int Capacity => frames.Length;

    /// <summary>Starts a game's frames afresh; the first one written holds where the touch is.</summary>
    public void Begin()
    {
        Recording = true;
        Full = false;
        length = 0;
        FrameCount = 0;
        lastPosition = new Vector2(float.NaN);
        lastStick = new Vector2(float.NaN);
    }

    public void Stop() => Recording = false;

    /// <summary>Writes this frame down, at its end: the real seconds it took and the input it saw.</summary>
    public void WriteFrame(Runtime runtime)
    {
        if (!Recording || Full) return;
        if (length + MaxFrameBytes > frames.Length)
        {
            Full = true;
            return;
        }
        int count = RecordedInput.Capture(runtime.Input, ref lastPosition, ref lastStick, pending);
        int n = SessionRecording.WriteFrame(frames.AsSpan(length), runtime.Time.UnscaledDeltaTimeAsDouble, pending.AsSpan(0, count));
        length += n;
        FrameCount++;
    }

    /// <summary>Trades the written frames for an empty buffer of the same size (a writer's), so the next game can start at once.</summary>
    public byte[] TakeFrames(byte[] empty, out int written, out long frameCount)
    {
        if (empty.Length != frames.Length) throw new ArgumentException("The buffers must be of one size.", nameof(empty));
        var full = frames;
        written = length;
        frameCount = FrameCount;
        frames = empty;
        length = 0;
        FrameCount = 0;
        Recording = false;
        return full;
    }

    /// <summary>A whole recording file: the header, the frames, the end record and the CRC.</summary>
    public static byte[] BuildFile(SessionRecording header, ReadOnlySpan<byte> frameBytes, long frameCount)
    {
        using var ms = new MemoryStream();
        header.WriteHeader(ms);
        ms.Write(frameBytes);
        Span<byte> end = stackalloc byte[9];
        end[0] = SessionRecording.EndTag;
        BinaryPrimitives.WriteInt64LittleEndian(end[1..], frameCount);
        ms.Write(end);
        uint crc = Crc32.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(c, crc);
        ms.Write(c);
        return ms.ToArray();
    }
}
