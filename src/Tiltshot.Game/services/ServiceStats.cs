using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The outside services' counters for the stats file, one set per runtime kept across scene
/// loads. Counted from the ads service's thread as well as the game's.
/// </summary>
public sealed class ServiceStats : IStatsSource
{
    public long secondChancesOffered;
    public long secondChancesUsed;
    public long rewardCoins;
    public long interstitialsShown;
    public long videosFailedToLoad;
    public long scoresReported;
    public long leaderboardsShown;
    public long sharesRequested;
    /// <summary>Shares that wrote their picture and opened the sheet (none headless: nothing is drawn).</summary>
    public long sharedPictures;

    /// <summary>The runtime's set, added to its stats sources on first use.</summary>
    public static ServiceStats Of(Runtime runtime)
    {
        var sources = runtime.StatsSources;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i] is ServiceStats s) return s;
        var stats = new ServiceStats();
        sources.Add(stats);
        return stats;
    }

    public void CollectStats(IDictionary<string, double> counters)
    {
        counters["secondChancesOffered"] = Interlocked.Read(ref secondChancesOffered);
        counters["secondChancesUsed"] = Interlocked.Read(ref secondChancesUsed);
        counters["rewardCoins"] = Interlocked.Read(ref rewardCoins);
        counters["interstitialsShown"] = Interlocked.Read(ref interstitialsShown);
        counters["videosFailedToLoad"] = Interlocked.Read(ref videosFailedToLoad);
        counters["scoresReported"] = Interlocked.Read(ref scoresReported);
        counters["leaderboardsShown"] = Interlocked.Read(ref leaderboardsShown);
        counters["sharesRequested"] = Interlocked.Read(ref sharesRequested);
        counters["sharedPictures"] = Interlocked.Read(ref sharedPictures);
    }
}
