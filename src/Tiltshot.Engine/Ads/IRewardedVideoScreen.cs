namespace Tiltshot.Engine;

/// <summary>The rewarded video as it plays on the screen, for the built-in player to judge when to close it.</summary>
public interface IRewardedVideoScreen
{
    /// <summary>Real seconds since the video began.</summary>
    double Elapsed { get; }

    /// <summary>Whether it has run to its end and paid.</summary>
    bool Paid { get; }
}
