/*
 * Checks that a recorded session replays to the same state and that bad recordings are refused.
 * Record plays 240 scripted frames of a tiny scene through a SessionRecorder and returns the file
 * with the final state hash; the first test replays that file in a new Runtime and compares
 * hashes. BuildScene serves both sides, so a change to it or to its components alters recording
 * and replay alike. The refusal tests start from the same kind of file, damage, replace or delete
 * it, and expect a RecordingException with a given message. Each test works in its own temporary
 * folder and deletes it at the end.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.UI.Tests;

public class ReplayTests
{
    /// <summary>Drops a drifting dot where the touch goes down, at a random offset; T slows time; the button counts; so do frames with Left held.</summary>
    private sealed class Dropper : Component
    {
        public int clicks;
        public int dots;
        public int leftHeldFrames;

        protected override void Update()
        {
            if (Input.TouchDown)
            {
                var cam = MainCamera!;
                Vector3 p = cam.ScreenToWorldPoint(new Vector3(Input.TouchPosition, 10));
                var dot = new SceneObject("dot" + dots++, Runtime);
                // Each touch takes four random draws, two for the offset and then two for the
                // velocity. Another seed, or another order of these calls, puts the dots
                // elsewhere.
                dot.Transform.Position = p + new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0);
                dot.AddComponent<Drift>().velocity = new Vector2(Random.Range(-2f, 2f), Random.Range(-2f, 2f));
            }
            // A toggle between 1 and 0.5. Record presses T once, at frame 100, so the scale stays
            // at 0.5 for the rest of the session.
            if (Input.GetKeyDown(Key.T)) Time.TimeScale = Time.TimeScale == 1f ? 0.5f : 1f;
            if (Input.GetKey(Key.Left)) leftHeldFrames++;
        }
    }

    private sealed class Drift : Component
    {
        public Vector2 velocity;
        /// <summary>
        /// The position is a sum over the frames, so a replay matches only if it repeats the
        /// recorded frame times as well as the input.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(velocity * Time.DeltaTime, 0);
    }

    private static void BuildScene(Runtime rt)
    {
        var cam = new SceneObject("cam", rt) { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 8;
        var dropper = new SceneObject("dropper", rt).AddComponent<Dropper>();
        var canvas = new SceneObject("canvas", rt);
        canvas.AddComponent<Canvas>();
        var b = new SceneObject("button", canvas);
        b.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(300, 150));
        b.AddComponent<UIImage>();
        b.AddComponent<Button>().AddClickHandler(() => dropper.clicks++);
    }

    /// <summary>Input the game adds itself (as a built-in player does), wrapped around whatever source was there.</summary>
    private sealed class Injector(IInputSource? inner) : IInputSource
    {
        private int polls;
        public void Poll(InputState state)
        {
            inner?.Poll(state);
            // The count equals 200 once, and that single poll delivers a whole tap, down and up,
            // at the spot Record itself taps on frame 150.
            if (++polls == 200)
            {
                state.ApplyTouch(TouchPhase.Down, new Vector2(270, 960 - 50));
                state.ApplyTouch(TouchPhase.Up, new Vector2(270, 960 - 50));
            }
        }
    }

    /// <summary>
    /// Registers and loads the scene in the same order as Record, so a SessionReplay gets a runtime
    /// whose scene is already in place, as the recorder did.
    /// </summary>
    private static Runtime NewRuntime(ulong seed, StoredSettings settings)
    {
        var rt = new Runtime(seed, settings);
        rt.Scenes.Register(0, "tiny", BuildScene);
        rt.Scenes.Load(0);
        return rt;
    }

    /// <summary>Records a scripted session with uneven frame times; returns the path and the final state hash.</summary>
    private static (string path, ulong hash, int clicks) Record(string dir)
    {
        string path = Path.Combine(dir, "session.tiltrec");
        using var host = new FrameHost(seed: 77);
        // Stored before the recorder is created; the replay test expects to read HIGHSCORE back
        // from the file as 12.
        host.Runtime.Settings.SetInt("HIGHSCORE", 12);
        host.Runtime.Settings.SetString("SHOPITEMTOUSE", "ball 3");
        host.Runtime.Scenes.Register(0, "tiny", BuildScene);
        host.Runtime.Scenes.Load(0);
        ulong hash;
        int clicks;
        using (var rec = new SessionRecorder(host.Runtime, path))
        {
            // Wraps the source in place once the recorder exists. The replay side installs no
            // Injector and still expects its click, so the recording itself has to carry the
            // injected tap.
            host.Runtime.InputSource = new Injector(host.Runtime.InputSource);
            for (int f = 0; f < 240; f++)
            {
                // Touches go down on frames 5, 42, 79, 116, 153, 190 and 227, move four frames
                // later and lift three frames after that, which makes seven dots.
                if (f % 37 == 5) host.TouchDown(100 + f, 200 + f * 2);
                if (f % 37 == 9) host.TouchMove(140 + f, 150);
                if (f % 37 == 12) host.TouchUp(140 + f, 150);
                if (f == 100) host.PressKey(Key.T);
                // Left held for 30 frames; pressed and let go within one frame; let go and pressed
                // again within one frame, then held to the end: 30 + 0 + 70 frames held.
                if (f == 60) host.HoldKey(Key.Left);
                if (f == 90) host.ReleaseKey(Key.Left);
                if (f == 130) { host.HoldKey(Key.Left); host.ReleaseKey(Key.Left); }
                if (f == 170) host.HoldKey(Key.Left);
                if (f == 171) { host.ReleaseKey(Key.Left); host.HoldKey(Key.Left); }
                // Frame 150 falls between scheduled touches, one lifted on 123 and the next down
                // on 153, so this tap does not cut into a drag.
                if (f == 150) { host.TouchDown(270, 960 - 50); host.TouchUp(270, 960 - 50); }
                // Frame times cycle through seven lengths from about 16.7 to 34.7 ms, so a replay
                // with a fixed step would not reach the same positions.
                rec.RunFrame(1 / 60.0 + (f % 7) * 0.003);
            }
            // Taken right after frame 239, the last one; the replay must be compared at the same
            // point. The recorder is closed before the path is returned, so callers open a
            // finished file.
            hash = StateHash.Compute(host.Runtime);
            clicks = host.Runtime.FindFirst<Dropper>()!.clicks;
        }
        return (path, hash, clicks);
    }

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-replay-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_replayed_session_ends_in_the_recorded_state()
    {
        string dir = TempDir();
        try
        {
            var (path, recordedHash, clicks) = Record(dir);
            Assert.Equal(2, clicks); // one scripted, one injected

            var recording = SessionRecording.Read(path, GameContent.Name);
            Assert.Equal(240, recording.FrameCount);
            Assert.Equal(77UL, recording.Seed);
            Assert.Equal(12, recording.IntSettings["HIGHSCORE"]);

            using var rt = NewRuntime(recording.Seed, recording.CreateSettings());
            // Touches are recorded in screen positions and Dropper turns them into world
            // positions, so the replay needs the recorded screen size before its first frame.
            rt.ScreenSize = recording.ScreenSize;
            var replay = new SessionReplay(rt, recording);
            while (replay.RunFrame()) { }
            Assert.Equal(240, replay.FramesPlayed);
            // Seven scheduled touches, the tap on frame 150 and the injected tap: 7 + 1 + 1 = 9.
            Assert.Equal(9, rt.FindFirst<Dropper>()!.dots);
            Assert.Equal(2, rt.FindFirst<Dropper>()!.clicks);
            Assert.Equal(100, rt.FindFirst<Dropper>()!.leftHeldFrames);
            Assert.Equal(recordedHash, StateHash.Compute(rt));

            // One frame short, or another seed, is another state: the hash tells them apart.
            using var shortRun = NewRuntime(recording.Seed, recording.CreateSettings());
            var partial = new SessionReplay(shortRun, recording);
            for (int i = 0; i < 239; i++) partial.RunFrame();
            Assert.NotEqual(recordedHash, StateHash.Compute(shortRun));

            using var otherSeed = NewRuntime(recording.Seed + 1, recording.CreateSettings());
            var other = new SessionReplay(otherSeed, recording);
            while (other.RunFrame()) { }
            Assert.NotEqual(recordedHash, StateHash.Compute(otherSeed));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Header: magic (8), version (2), seed (8), screen width and height (4 + 4), flags (4), the
    // number of integer settings (4), then the first key as a length-prefixed string.
    private const int ScreenOffset = 18, FirstSettingOffset = 34;

    /// <summary>
    /// Width goes to bytes 18 to 21 and height to 22 to 25. The stored checksum no longer matches
    /// afterwards, so Reseal must follow if the screen size is to be the reason for refusal.
    /// </summary>
    private static void WriteScreen(byte[] data, float width, float height)
    {
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(ScreenOffset), width);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(ScreenOffset + 4), height);
    }

    /// <summary>A fresh checksum over the changed bytes, as a file written that way would have.</summary>
    private static void Reseal(byte[] data) =>
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(data.Length - 4), Crc32.Compute(data.AsSpan(0, data.Length - 4)));

    [Theory]
    [InlineData("foreign", "is not a Tiltshot recording")]
    [InlineData("empty", "is not a Tiltshot recording")]
    [InlineData("newer format", "format 4")]
    [InlineData("truncated", "damaged or incomplete")]
    [InlineData("one byte flipped", "damaged or incomplete")]
    [InlineData("missing", "cannot be read")]
    // The rest keep a valid checksum: what they ask for is refused on its own.
    [InlineData("huge screen", "asks for a 16384 × 16384 screen; the largest this program draws is 8192 × 8192")]
    [InlineData("negative string length", "damaged or incomplete")]
    [InlineData("screen of no size", "damaged or incomplete")]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line(string damage, string message)
    {
        string dir = TempDir();
        try
        {
            var (path, _, _) = Record(dir);
            byte[] data = File.ReadAllBytes(path);
            switch (damage)
            {
                case "foreign": data = "PNG? no, a text file\n"u8.ToArray(); break;
                case "empty": data = Array.Empty<byte>(); break;
                // The version starts at byte 8, after the magic. The expected text "format 4"
                // holds while FormatVersion is 3 and has to change with it. The checksum is left
                // stale, so the version must be judged before the checksum is.
                case "newer format": data[8] = SessionRecording.FormatVersion + 1; break;
                case "truncated": data = data[..(data.Length / 2)]; break;
                case "one byte flipped": data[data.Length / 2] ^= 0x10; break;
                case "missing": File.Delete(path); break;
                case "huge screen": WriteScreen(data, 16384, 16384); break;
                case "screen of no size": WriteScreen(data, 0, 960); break;
                // As a length prefix of seven bits a byte, low bits first, these five bytes give
                // 32 set bits, which is -1 as an int.
                case "negative string length": new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }.CopyTo(data, FirstSettingOffset); break;
            }
            if (damage is "huge screen" or "screen of no size" or "negative string length") Reseal(data);
            // Writing here in the "missing" case would bring the deleted file back.
            if (damage != "missing") File.WriteAllBytes(path, data);
            var e = Assert.Throws<RecordingException>(() => SessionRecording.Read(path, GameContent.Name));
            Assert.Contains(message, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    // What the file holds, its length (all but the first and last bytes a hole), the refusal.
    [InlineData("a film", 1_900_000_000L, "is not a Tiltshot recording")]
    [InlineData("a recording's header", 1_500_000_000L, "is too large to replay (1500000000 bytes; the largest is 268435456 bytes)")]
    [InlineData("a recording's header", 200_000_000L, "damaged or incomplete")]
    [InlineData("a recording's header and an end record of 10^9 frames", 200_000_000L, "damaged or incomplete")]
    public void A_huge_file_is_refused_without_being_read_whole(string holds, long length, string message)
    {
        string dir = TempDir();
        try
        {
            var (recorded, _, _) = Record(dir);
            byte[] real = File.ReadAllBytes(recorded);
            string path = Path.Combine(dir, "big.tiltrec");
            using (var f = new FileStream(path, FileMode.CreateNew))
            {
                // Only these first bytes are written; SetLength makes the rest read as zeros. The
                // film is also over the size limit but must be called foreign, so the opening
                // bytes have to be judged before the length.
                f.Write(holds == "a film" ? "RIFF....AVI LIST"u8 : real.AsSpan(0, 64));
                f.SetLength(length);
                if (holds.Contains("end record"))
                {
                    // A whole end record in its place, counting more frames than the file could hold.
                    var end = real.AsSpan(real.Length - 13).ToArray();
                    // The last 13 bytes are one leading byte, the 8-byte frame count and the
                    // 4-byte checksum, so the count starts at index 1. A billion frames in
                    // 200,000,000 bytes would leave a fifth of a byte for each.
                    BinaryPrimitives.WriteInt64LittleEndian(end.AsSpan(1), 1_000_000_000);
                    f.Seek(length - end.Length, SeekOrigin.Begin);
                    f.Write(end);
                }
            }
            // Read after the setup, so the test's own buffers are not counted. The counter covers
            // this thread alone; refusing the file may allocate less than 1 << 20 = 1,048,576
            // bytes on it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<RecordingException>(() => SessionRecording.Read(path, GameContent.Name));
            long taken = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Contains(message, e.Message);
            Assert.True(taken < 1 << 20, $"{taken} bytes were taken to refuse it");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
