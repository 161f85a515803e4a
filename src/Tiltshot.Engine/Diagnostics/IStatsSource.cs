namespace Tiltshot.Engine;

/// <summary>Something that adds named counters to the stats written at the end of a run.</summary>
public interface IStatsSource
{
    /// <summary>Adds counters (name → value); called once, when the stats are written.</summary>
    void CollectStats(IDictionary<string, double> counters);
}
