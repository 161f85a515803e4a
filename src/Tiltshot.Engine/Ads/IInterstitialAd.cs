namespace Tiltshot.Engine;

/// <summary>One full-screen advert: loaded once, shown once.</summary>
public interface IInterstitialAd
{
    void Load(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows it when it has loaded; otherwise nothing is shown.</summary>
    void Show();
}
