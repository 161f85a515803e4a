namespace Tiltshot.Engine;

/// <summary>
/// The ads service's one rewarded-video object. Its events come on the service's own thread,
/// never on the game's: handlers must only note what happened.
/// </summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    /// <summary>The service's reason, in its own words.</summary>
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action? Closed;
    event Action<AdReward>? Rewarded;
    event Action? LeftApplication;

    /// <summary>Starts loading a video for the unit; the outcome comes as an event.</summary>
    void Load(AdRequest request, string unitId);
    bool IsLoaded();
    /// <summary>Shows the loaded video; shows nothing when none is loaded.</summary>
    void Show();
}
