namespace Tiltshot.Engine;

/// <summary>The mobile ads service as the game's ads front meets it.</summary>
public interface IAdsService
{
    void Initialize(string appId);
    IRewardedVideoAd RewardedVideo { get; }
    /// <summary>A full-width banner at the position; it comes up once it has loaded.</summary>
    IBannerView CreateBanner(string unitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
}
