using System.Buffers.Binary;
using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Records a run to a file as it goes: make it on the runtime and run every frame through
/// <see cref="RunFrame"/>. It reads the frame's input state once every input source has been
/// polled (first of the frame's systems), so input that the game adds itself, such as a
/// built-in player's touches, is recorded too. Nothing is allocated per frame.
/// </summary>
public sealed class SessionRecorder : IFrameSystem, IDisposable
{
    private readonly Runtime runtime;
    private readonly Stream file;
    private readonly byte[] frame = new byte[1 + 8 + 1 + 255 * 9];
    private readonly RecordedInput[] pending = new RecordedInput[255];
    private int pendingCount;
    private Vector2 lastPosition;
    private Vector2 lastStick;
    private uint crc = Crc32.Start;
    private long frames;
    private bool finished;
    private bool broken;

    /// <summary>Starts a recording of the runtime from its current seed, screen and settings.</summary>
    public SessionRecorder(Runtime runtime, string path, bool autoplay = false, IReadOnlyDictionary<string, string>? launchValues = null)
    {
        this.runtime = runtime;
        var header = new SessionRecording
        {
            Seed = runtime.Random.Seed,
            ScreenSize = runtime.ScreenSize,
            Autoplay = autoplay,
            IntSettings = new Dictionary<string, long>(runtime.Settings.IntValues),
            TextSettings = new Dictionary<string, string>(runtime.Settings.TextValues),
            LaunchValues = launchValues != null ? new Dictionary<string, string>(launchValues) : new(),
        };
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Path = path;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        using (var ms = new MemoryStream())
        {
            header.WriteHeader(ms);
            Emit(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        }
        runtime.Systems.Insert(0, this);
    }

    public string Path { get; }
    public long Frames => frames;

    /// <summary>Why the file could not be written whole (a full disk, say); null while it can.</summary>
    public string? Fault { get; private set; }

    /// <summary>Runs one frame of the runtime and writes it down.</summary>
    public void RunFrame(double realElapsed)
    {
        pendingCount = 0;
        runtime.RunFrame(realElapsed);
        if (finished || broken) return;
        int n = SessionRecording.WriteFrame(frame, realElapsed, pending.AsSpan(0, pendingCount));
        Emit(frame.AsSpan(0, n));
        frames++;
    }

    // What the state holds after every source is what the game sees, so it is written down as
    // the events that rebuild exactly that state.
    void IFrameSystem.AfterInput(Runtime rt) => pendingCount = RecordedInput.Capture(rt.Input, ref lastPosition, ref lastStick, pending);

    private void Emit(ReadOnlySpan<byte> bytes)
    {
        crc = Crc32.Update(crc, bytes);
        Write(bytes);
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        if (broken) return;
        try { file.Write(bytes); }
        catch (IOException e) { Break(e); }
    }

    // A recording that cannot be written (a full disk) ends there; the game plays on.
    private void Break(IOException e)
    {
        broken = true;
        Fault = e.Message;
        runtime.Log.Error($"The recording {Path} cannot be written any more ({e.Message}); it stops after {frames} frames and cannot be replayed. Play goes on.");
    }

    /// <summary>Writes the end record and closes the file.</summary>
    public void Dispose()
    {
        if (finished) return;
        finished = true;
        runtime.Systems.Remove(this);
        Span<byte> end = stackalloc byte[9];
        end[0] = SessionRecording.EndTag;
        BinaryPrimitives.WriteInt64LittleEndian(end[1..], frames);
        Emit(end);
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(c, Crc32.Finish(crc));
        Write(c);
        // Closing flushes what is buffered, which meets a full disk too; the handle is let go either way.
        try { file.Dispose(); }
        catch (IOException e) { if (!broken) Break(e); }
    }
}
