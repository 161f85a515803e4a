namespace Tiltshot.Engine;

/// <summary>The mobile ads service as the game's ads front meets it.</summary>
public interface IAdsService
{
    /// <summary>The roots a service that draws its adverts in the scene gives them, so the built-in player finds them.</summary>
    const string VideoRootName = "RewardedVideoAd", InterstitialRootName = "InterstitialAd", BannerRootName = "BannerAd";

    void Initialize(string appId);
    IRewardedVideoAd RewardedVideo { get; }
    /// <summary>A full-width banner at the position; it comes up once it has loaded.</summary>
    IBannerView CreateBanner(string unitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
}
