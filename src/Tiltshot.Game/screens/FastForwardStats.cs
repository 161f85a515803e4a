using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>How often turns were fast-forwarded, for the stats file; one per runtime, kept across scene loads.</summary>
public sealed class FastForwardStats : IStatsSource
{
    public long fastTurns;

    /// <summary>The runtime's counter, added to its stats sources on first use.</summary>
    public static FastForwardStats Of(Runtime runtime)
    {
        var sources = runtime.StatsSources;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i] is FastForwardStats s) return s;
        var stats = new FastForwardStats();
        sources.Add(stats);
        return stats;
    }

    public void CollectStats(IDictionary<string, double> counters) => counters["fastForwardedTurns"] = fastTurns;
}
