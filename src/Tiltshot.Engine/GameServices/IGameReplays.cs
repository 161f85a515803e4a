namespace Tiltshot.Engine;

/// <summary>
/// Keeps every finished game to be watched again. The game says when a game starts (with the
/// seed it draws from) and when it really ends; both are called mid-frame and allocate nothing.
/// </summary>
public interface IGameReplays
{
    /// <summary>
    /// A game starts in this frame, drawing from this seed, started from the menu or not, the
    /// day's daily game or not, with what it takes over from the last game (a few values the
    /// game puts back before a replay).
    /// </summary>
    void GameStarted(ulong gameSeed, bool fromMenu, DateOnly? dailyDate, ReadOnlySpan<float> carried);

    /// <summary>The game started last ended for good in this frame, with these figures.</summary>
    void GameEnded(int score, int turns, ulong gameHash);

    /// <summary>The games kept, newest first (read when a screen lists them, never per frame).</summary>
    IReadOnlyList<KeptReplay> Kept() => Array.Empty<KeptReplay>();

    /// <summary>The kept game's whole recording, or null (and a warning) when it is gone or damaged.</summary>
    SessionRecording? Load(KeptReplay replay) => null;

    /// <summary>Forgets every kept game (progress reset).</summary>
    void Forget() { }
}
