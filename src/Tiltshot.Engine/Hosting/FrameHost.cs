using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The frame loop's host, the one every run goes through. On its own it is headless: a fixed
/// frame time, a seed, a screen size and scripted input queued per frame, or a recording
/// replayed with its own frame times, as tests, soak runs and benchmarks run it. A window run
/// puts its own clock (<see cref="RunFrame"/> with the real elapsed time), input, drawing and
/// sound into the same host.
/// </summary>
public sealed class FrameHost : IDisposable
{
    /// <summary>Real seconds a frame is said to take unless set: the program's headless frame.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly ScriptedInput input = new();

    public FrameHost(ulong seed = 1, double frameSeconds = DefaultFrameSeconds, int screenWidth = 540, int screenHeight = 960, StoredSettings? settings = null, Log? log = null)
    {
        // Before any frame, so the steady part of a run never sees the runtime's cache grow.
        TypeCheckWarmup.Run();
        FrameSeconds = frameSeconds;
        Runtime = new Runtime(seed, settings, log) { InputSource = input, ScreenSize = new Vector2(screenWidth, screenHeight) };
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each frame is said to take.</summary>
    public double FrameSeconds { get; set; }

    public long Frame => Runtime.Time.FrameCount;

    /// <summary>The recording being replayed, if any: its frames, times and input are the ones run.</summary>
    public SessionReplay? Replay { get; private set; }

    /// <summary>The recording being written, if any.</summary>
    public SessionRecorder? Recorder { get; private set; }

    /// <summary>Replays the recording from the next frame on, in place of scripted input. The runtime must have been made from its seed, settings and screen size.</summary>
    public SessionReplay StartReplay(SessionRecording recording) => Replay = new SessionReplay(Runtime, recording);

    /// <summary>Records every frame from the next one on to the file (written whole when the host is disposed, or by disposing the recorder).</summary>
    public SessionRecorder StartRecording(string path, bool autoplay = false, IReadOnlyDictionary<string, string>? launchValues = null) =>
        Recorder = new SessionRecorder(Runtime, path, autoplay, launchValues);

    /// <summary>Runs one frame; false, with nothing run, once a replay is over.</summary>
    public bool Step() => RunFrame(FrameSeconds);

    /// <summary>
    /// Runs one frame that took these real seconds (a replay's frame takes its recorded time
    /// instead), recorded if a recording is on; false, with nothing run, once a replay is over.
    /// </summary>
    public bool RunFrame(double realSeconds)
    {
        if (Replay != null && !Replay.BeginFrame(out realSeconds)) return false;
        if (Recorder != null) Recorder.RunFrame(realSeconds);
        else Runtime.RunFrame(realSeconds);
        return true;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for this many seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / (float)FrameSeconds));

    // Input for the next frame, in pixels with the origin at the bottom left.
    public void TouchDown(float x, float y) => input.Queue(TouchPhase.Down, new Vector2(x, y));
    public void TouchMove(float x, float y) => input.Queue(TouchPhase.Move, new Vector2(x, y));
    public void TouchUp(float x, float y) => input.Queue(TouchPhase.Up, new Vector2(x, y));

    /// <summary>A key press: down in the next frame, up in the one after (whatever the next frames queue).</summary>
    public void PressKey(Key key) => input.QueueKey(key, down: true, releaseNextFrame: true);

    /// <summary>The key goes down in the next frame and stays held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => input.QueueKey(key, down: true, releaseNextFrame: false);

    /// <summary>The key goes up in the next frame.</summary>
    public void ReleaseKey(Key key) => input.QueueKey(key, down: false, releaseNextFrame: false);

    /// <summary>A pad button press: down in the next frame, up in the one after.</summary>
    public void PressPadButton(PadButton button) => input.QueuePad(button, down: true, releaseNextFrame: true);

    /// <summary>The pad button goes down in the next frame and stays held until <see cref="ReleasePadButton"/>.</summary>
    public void HoldPadButton(PadButton button) => input.QueuePad(button, down: true, releaseNextFrame: false);

    /// <summary>The pad button goes up in the next frame.</summary>
    public void ReleasePadButton(PadButton button) => input.QueuePad(button, down: false, releaseNextFrame: false);

    /// <summary>The pad's left stick from the next frame on, as the pad reports it (each axis -1 to 1, y up).</summary>
    public void PadStick(float x, float y) => input.QueueStick(new Vector2(x, y));

    /// <summary>A tap: down in the next frame, up in the one after.</summary>
    public void Tap(float x, float y)
    {
        TouchDown(x, y);
        Step();
        TouchUp(x, y);
        Step();
    }

    public SceneObject? Find(string name) => Runtime.Find(name);
    public T? Get<T>() where T : class => Runtime.FindFirst<T>();

    public void Dispose()
    {
        Recorder?.Dispose();
        Runtime.Dispose();
    }

    private sealed class ScriptedInput : IInputSource
    {
        private readonly List<(TouchPhase phase, Vector2 pos)> touches = new();
        private readonly List<(Key key, bool down)> keys = new();
        private readonly List<Key> releases = new();
        private readonly List<Key> releasing = new();
        private readonly List<(PadButton button, bool down)> pads = new();
        private readonly List<PadButton> padReleases = new();
        private readonly List<PadButton> padReleasing = new();
        private Vector2? stick;

        public void Queue(TouchPhase phase, Vector2 pos) => touches.Add((phase, pos));

        public void QueueKey(Key key, bool down, bool releaseNextFrame)
        {
            keys.Add((key, down));
            if (releaseNextFrame) releases.Add(key);
        }

        public void QueuePad(PadButton button, bool down, bool releaseNextFrame)
        {
            pads.Add((button, down));
            if (releaseNextFrame) padReleases.Add(button);
        }

        public void QueueStick(Vector2 raw) => stick = raw;

        public void Poll(InputState state)
        {
            for (int i = 0; i < touches.Count; i++) state.ApplyTouch(touches[i].phase, touches[i].pos);
            // Presses of the last frame let go first, then this frame's keys in the order queued.
            for (int i = 0; i < releasing.Count; i++) state.ApplyKeyUp(releasing[i]);
            releasing.Clear();
            for (int i = 0; i < keys.Count; i++)
            {
                if (keys[i].down) state.ApplyKeyDown(keys[i].key);
                else state.ApplyKeyUp(keys[i].key);
            }
            releasing.AddRange(releases);
            releases.Clear();
            touches.Clear();
            keys.Clear();
            // The pad likewise.
            for (int i = 0; i < padReleasing.Count; i++) state.ApplyPadButtonUp(padReleasing[i]);
            padReleasing.Clear();
            for (int i = 0; i < pads.Count; i++)
            {
                if (pads[i].down) state.ApplyPadButtonDown(pads[i].button);
                else state.ApplyPadButtonUp(pads[i].button);
            }
            padReleasing.AddRange(padReleases);
            padReleases.Clear();
            pads.Clear();
            if (stick is { } s) state.ApplyPadStick(s);
            stick = null;
        }
    }
}
