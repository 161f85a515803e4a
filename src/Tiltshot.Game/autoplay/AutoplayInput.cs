using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Feeds the autoplayer's touches into the frame's input, after whatever the real source
/// reported, so its drags go through the same input path as a player's.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? inner;
    private TouchPhase phase;
    private Vector2 position;
    private bool queued;

    public AutoplayInput(IInputSource? inner) => this.inner = inner;

    /// <summary>The source this one wraps.</summary>
    public IInputSource? Inner => inner;

    /// <summary>Queues one touch event for the next frame's input.</summary>
    public void Queue(TouchPhase touchPhase, Vector2 screenPosition)
    {
        phase = touchPhase;
        position = screenPosition;
        queued = true;
    }

    public void Poll(InputState state)
    {
        inner?.Poll(state);
        if (!queued) return;
        queued = false;
        state.ApplyTouch(phase, position);
    }
}
