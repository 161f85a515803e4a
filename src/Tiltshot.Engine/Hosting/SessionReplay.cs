namespace Tiltshot.Engine;

/// <summary>Feeds a recording into a runtime frame by frame, with the recorded frame times.</summary>
public sealed class SessionReplay : IInputSource
{
    private readonly Runtime runtime;
    private readonly SessionRecording recording;
    private int next;
    private int polling = -1;

    /// <summary>Installs the replay as the runtime's input. The runtime must have been made from the recording's seed, settings and screen size.</summary>
    public SessionReplay(Runtime runtime, SessionRecording recording)
    {
        this.runtime = runtime;
        this.recording = recording;
        runtime.InputSource = this;
    }

    public int FramesPlayed => next;
    public bool Finished => next >= recording.FrameCount;

    /// <summary>Runs the next recorded frame; false when the recording is over.</summary>
    public bool RunFrame()
    {
        if (!BeginFrame(out double elapsed)) return false;
        runtime.RunFrame(elapsed);
        return true;
    }

    /// <summary>
    /// Makes the next recorded frame's input the one the runtime reads and gives its frame time,
    /// for a host that runs the frame itself (to record it again, say); false when the recording is over.
    /// </summary>
    public bool BeginFrame(out double elapsed)
    {
        if (Finished)
        {
            polling = -1;
            elapsed = 0;
            return false;
        }
        polling = next++;
        elapsed = recording.Elapsed(polling);
        return true;
    }

    void IInputSource.Poll(InputState state)
    {
        if (polling < 0) return;
        var events = recording.Events(polling);
        polling = -1; // one frame's input is read once
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case RecordedInputKind.KeyDown: state.ApplyKeyDown(e.Key); break;
                case RecordedInputKind.KeyUp: state.ApplyKeyUp(e.Key); break;
                case RecordedInputKind.PadDown: state.ApplyPadButtonDown(e.Button); break;
                case RecordedInputKind.PadUp: state.ApplyPadButtonUp(e.Button); break;
                case RecordedInputKind.PadStick: state.ApplyPadStick(e.Position); break;
                default: state.ApplyTouch((TouchPhase)(byte)e.Kind, e.Position); break;
            }
        }
    }
}
