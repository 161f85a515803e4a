namespace Tiltshot.Engine;

/// <summary>The final score of every finished game of this machine's player, oldest first.</summary>
public interface IPlayHistory
{
    /// <summary>Games in the history.</summary>
    int Count { get; }

    /// <summary>The scores, oldest first.</summary>
    ReadOnlySpan<long> Scores { get; }

    /// <summary>Whether new games are kept beyond this run (false: memory only).</summary>
    bool KeepsGames { get; }

    /// <summary>Adds a finished game (the game's thread).</summary>
    void Record(long score);

    /// <summary>Forgets every game, here and where they are kept (the game's thread): the player starts over.</summary>
    void Clear();
}
