namespace Tiltshot.Engine;

/// <summary>A play history of this run only, kept in memory: the game's own where no service keeps one.</summary>
public sealed class MemoryPlayHistory : IPlayHistory
{
    // Room for many games, so adding one seldom allocates.
    private long[] scores = new long[1024];
    private int count;

    public int Count => count;
    public ReadOnlySpan<long> Scores => scores.AsSpan(0, count);
    public bool KeepsGames => false;

    public void Record(long score)
    {
        if (count == scores.Length) Array.Resize(ref scores, scores.Length * 2);
        scores[count++] = score;
    }

    public void Clear() => count = 0;
}
