namespace Tiltshot.Engine;

/// <summary>
/// A service whose answers a game depends on (the ads service: whether a video is there at the
/// game's end), which a kept game carries: its state as the game started, written into bytes
/// without allocating, and taken up again where the game is replayed, so it answers the same.
/// </summary>
public interface IGameStartState
{
    /// <summary>The most bytes <see cref="SaveState"/> writes.</summary>
    const int MaxBytes = 256;

    /// <summary>Writes the state into the span; the number of bytes written.</summary>
    int SaveState(Span<byte> into);

    /// <summary>Takes up a state written by <see cref="SaveState"/>; false (and nothing changed) when it is not one.</summary>
    bool RestoreState(ReadOnlySpan<byte> state);
}
