using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tiltshot.Engine;

/// <summary>
/// A recorded session: what a run starts from (seed, screen size, stored settings, autoplay) and,
/// for every frame, the real seconds it took and the input it received. Replaying it gives the
/// same game.
///
/// File layout (little-endian): "TILTREC" + 0x1A, a 16-bit format version, the header, then one
/// record per frame ('F', elapsed seconds as a double, an event count, the events), then the end
/// record ('E', the frame count, the CRC-32 of every byte before the CRC). A file without a whole
/// end record or with a wrong CRC is refused as damaged.
/// </summary>
public sealed class SessionRecording
{
    /// <summary>4: a game pad's buttons and stick too (3 had keys as presses and releases, 2 presses only).</summary>
    public const ushort FormatVersion = 4;

    /// <summary>
    /// The largest side of a recorded screen: the desktop renderer draws nothing bigger, and a
    /// replay keeps the recorded screen, so a larger one would only cost gigabytes to draw.
    /// </summary>
    public const int MaxScreenSide = 8192;

    /// <summary>
    /// The largest file replayed, read whole into memory: some sixty hours of play at 60 frames a
    /// second (a frame without input takes 10 bytes).
    /// </summary>
    public const long MaxFileBytes = 256L << 20;

    // A frame record holds at least its tag, its seconds and its event count.
    private const int MinFrameBytes = 1 + 8 + 1;
    // The end record: tag, frame count, CRC.
    private const int EndLength = 1 + 8 + 4;

    internal static ReadOnlySpan<byte> Magic => "TILTREC\x1A"u8;
    internal const byte FrameTag = (byte)'F', EndTag = (byte)'E';

    /// <summary>
    /// Writes one frame's record (its real seconds and input events, at most 255) into the span,
    /// which must hold the largest frame; the bytes written. Allocates nothing.
    /// </summary>
    internal static int WriteFrame(Span<byte> buf, double realSeconds, ReadOnlySpan<RecordedInput> events)
    {
        buf[0] = FrameTag;
        BinaryPrimitives.WriteDoubleLittleEndian(buf[1..], realSeconds);
        buf[9] = (byte)events.Length;
        int n = 10;
        foreach (ref readonly var e in events)
        {
            buf[n++] = (byte)e.Kind;
            if (e.IsKey) buf[n++] = (byte)e.Key;
            else if (e.IsPadButton) buf[n++] = (byte)e.Button;
            else
            {
                BinaryPrimitives.WriteSingleLittleEndian(buf[n..], e.Position.X);
                BinaryPrimitives.WriteSingleLittleEndian(buf[(n + 4)..], e.Position.Y);
                n += 8;
            }
        }
        return n;
    }

    private readonly List<double> elapsed = new();
    private readonly List<int> firstEvent = new();
    private readonly List<RecordedInput> events = new();

    public ulong Seed { get; init; }
    public Vector2 ScreenSize { get; init; } = new(540, 960);
    public bool Autoplay { get; init; }
    public Dictionary<string, long> IntSettings { get; init; } = new();
    public Dictionary<string, string> TextSettings { get; init; } = new();
    /// <summary>
    /// How the program was set up beyond the seed, where that changes what the game meets (the
    /// program's own names and values, such as an outside service's settings); a replay takes these.
    /// </summary>
    public Dictionary<string, string> LaunchValues { get; init; } = new();

    public int FrameCount => elapsed.Count;
    public double Elapsed(int frame) => elapsed[frame];

    /// <summary>The events of a frame, in the order they were applied.</summary>
    public ReadOnlySpan<RecordedInput> Events(int frame)
    {
        int start = firstEvent[frame];
        int end = frame + 1 < firstEvent.Count ? firstEvent[frame + 1] : events.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events).Slice(start, end - start);
    }

    public void AddFrame(double seconds, ReadOnlySpan<RecordedInput> frameEvents)
    {
        elapsed.Add(seconds);
        firstEvent.Add(events.Count);
        for (int i = 0; i < frameEvents.Length; i++) events.Add(frameEvents[i]);
    }

    /// <summary>Stored settings holding the values the recorded run started with (memory only).</summary>
    public StoredSettings CreateSettings()
    {
        var s = StoredSettings.InMemory();
        foreach (var kv in IntSettings) s.SetLong(kv.Key, kv.Value);
        foreach (var kv in TextSettings) s.SetString(kv.Key, kv.Value);
        return s;
    }

    // ---- header -------------------------------------------------------------------------

    internal void WriteHeader(Stream output)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Seed);
            w.Write(ScreenSize.X);
            w.Write(ScreenSize.Y);
            w.Write(Autoplay ? 1u : 0u);
            w.Write(IntSettings.Count);
            foreach (var kv in IntSettings) { w.Write(kv.Key); w.Write(kv.Value); }
            w.Write(TextSettings.Count);
            foreach (var kv in TextSettings) { w.Write(kv.Key); w.Write(kv.Value); }
            w.Write(LaunchValues.Count);
            foreach (var kv in LaunchValues) { w.Write(kv.Key); w.Write(kv.Value); }
        }
        output.Write(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>Reads a whole recording of the game named; throws <see cref="RecordingException"/> with one clear line when it cannot be used.</summary>
    public static SessionRecording Read(string path, string gameName)
    {
        byte[] data;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The header first: a file that is not a recording (or of another format) is refused
            // before the rest of it, which may be gigabytes, is read.
            Span<byte> head = stackalloc byte[Magic.Length + 2];
            int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            CheckHeader(head[..got], path, gameName);
            long length = file.Length;
            if (length > MaxFileBytes)
                throw new RecordingException($"The recording {path} is too large to replay ({length} bytes; the largest is {MaxFileBytes} bytes).");
            // Then the end record: a file cut short, or one whose frame count its size cannot
            // hold, is refused before the rest is read.
            if (length < head.Length + EndLength) throw Damaged(path);
            Span<byte> end = stackalloc byte[EndLength];
            file.Seek(length - EndLength, SeekOrigin.Begin);
            file.ReadExactly(end);
            long declared = BinaryPrimitives.ReadInt64LittleEndian(end[1..]);
            if (end[0] != EndTag || declared < 0 || declared > (length - head.Length - EndLength) / MinFrameBytes) throw Damaged(path);
            file.Seek(head.Length, SeekOrigin.Begin);
            data = new byte[length];
            head.CopyTo(data);
            file.ReadExactly(data.AsSpan(head.Length));
        }
        catch (EndOfStreamException) { throw Damaged(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"The recording {path} cannot be read: {e.Message}");
        }
        return Parse(data, path, gameName);
    }

    private static void CheckHeader(ReadOnlySpan<byte> head, string name, string gameName)
    {
        if (head.Length < Magic.Length + 2 || !head[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a {gameName} recording.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(head[Magic.Length..]);
        if (version != FormatVersion)
            throw new RecordingException($"{name} is a recording of format {version}; this program replays format {FormatVersion} only.");
    }

    public static SessionRecording Parse(byte[] data, string name, string gameName)
    {
        CheckHeader(data.AsSpan(0, Math.Min(data.Length, Magic.Length + 2)), name, gameName);

        // The end record: tag, frame count, CRC of everything before the CRC.
        if (data.Length < Magic.Length + 2 + EndLength || data[^EndLength] != EndTag)
            throw Damaged(name);
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        if (Crc32.Compute(data.AsSpan(0, data.Length - 4)) != stored) throw Damaged(name);
        long declaredFrames = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(data.Length - 12));

        try
        {
            using var ms = new MemoryStream(data, Magic.Length + 2, data.Length - Magic.Length - 2 - EndLength, writable: false);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            ulong seed = r.ReadUInt64();
            var screen = new Vector2(r.ReadSingle(), r.ReadSingle());
            uint flags = r.ReadUInt32();
            var ints = new Dictionary<string, long>();
            int n = r.ReadInt32();
            if (n < 0 || n > 100_000) throw Damaged(name);
            for (int i = 0; i < n; i++) ints[r.ReadString()] = r.ReadInt64();
            var texts = new Dictionary<string, string>();
            n = r.ReadInt32();
            if (n < 0 || n > 100_000) throw Damaged(name);
            for (int i = 0; i < n; i++) texts[r.ReadString()] = r.ReadString();
            var launch = new Dictionary<string, string>();
            n = r.ReadInt32();
            if (n < 0 || n > 1000) throw Damaged(name);
            for (int i = 0; i < n; i++) launch[r.ReadString()] = r.ReadString();
            if (!(screen.X >= 1 && screen.Y >= 1)) throw Damaged(name);
            if (screen.X > MaxScreenSide || screen.Y > MaxScreenSide)
                throw new RecordingException($"{name} asks for a {screen.X} × {screen.Y} screen; the largest this program draws is {MaxScreenSide} × {MaxScreenSide}.");

            var rec = new SessionRecording { Seed = seed, ScreenSize = screen, Autoplay = (flags & 1) != 0, IntSettings = ints, TextSettings = texts, LaunchValues = launch };
            Span<RecordedInput> frame = stackalloc RecordedInput[255];
            while (ms.Position < ms.Length)
            {
                if (r.ReadByte() != FrameTag) throw Damaged(name);
                double seconds = r.ReadDouble();
                if (!(seconds >= 0) || double.IsInfinity(seconds)) throw Damaged(name);
                int count = r.ReadByte();
                for (int i = 0; i < count; i++)
                {
                    var kind = (RecordedInputKind)r.ReadByte();
                    switch (kind)
                    {
                        case RecordedInputKind.TouchDown or RecordedInputKind.TouchMove or RecordedInputKind.TouchUp:
                            frame[i] = new RecordedInput(kind, new Vector2(r.ReadSingle(), r.ReadSingle()), Key.None);
                            break;
                        case RecordedInputKind.PadStick:
                            frame[i] = RecordedInput.PadStick(new Vector2(r.ReadSingle(), r.ReadSingle()));
                            break;
                        case RecordedInputKind.PadDown:
                            frame[i] = RecordedInput.PadDown((PadButton)r.ReadByte());
                            break;
                        case RecordedInputKind.PadUp:
                            frame[i] = RecordedInput.PadUp((PadButton)r.ReadByte());
                            break;
                        case RecordedInputKind.KeyDown:
                            frame[i] = RecordedInput.KeyDown((Key)r.ReadByte());
                            break;
                        case RecordedInputKind.KeyUp:
                            frame[i] = RecordedInput.KeyUp((Key)r.ReadByte());
                            break;
                        default:
                            throw Damaged(name);
                    }
                }
                rec.AddFrame(seconds, frame[..count]);
            }
            if (rec.FrameCount != declaredFrames) throw Damaged(name);
            return rec;
        }
        // Lengths and counts that make no sense (a negative string length, say) end here too.
        catch (IOException) { throw Damaged(name); }
        catch (FormatException) { throw Damaged(name); }
    }

    private static RecordingException Damaged(string name) => new($"{name} is damaged or incomplete; it cannot be replayed.");
}
