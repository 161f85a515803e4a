using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The best scores of one leaderboard as the screen shows them, highest first: made whole on the
/// game services' writer thread and never changed after, so the game's thread reads it freely.
/// </summary>
internal sealed class BoardTexts(int count)
{
    public int Count { get; } = count;
    /// <summary>Each score's report, to find the newest among them.</summary>
    public long[] Ids { get; } = new long[count];
    public string[] Scores { get; } = new string[count];
    /// <summary>Local date and time of each report.</summary>
    public string[] Dates { get; } = new string[count];
}
