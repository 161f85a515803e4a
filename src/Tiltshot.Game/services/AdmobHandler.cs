using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The ads front's companion that talks to the service's banner and interstitial objects.</summary>
public sealed class AdmobHandler : Component
{
    public bool AlreadyInitialized;
    public string Banner_AD_ID = "";
    public string Interstitial_AD_ID = "";
    public IInterstitialAd? interstitialADMOB;
    public IBannerView? bannerView;
    public AdPosition adpos = AdPosition.Top;

    /// <summary>Counts the interstitials that really came up; set by the front.</summary>
    internal ServiceStats? stats;

    public void Initialize(string banner_id, string interstitial_id, bool useInterstitial)
    {
        if (AlreadyInitialized) return;
        Banner_AD_ID = banner_id;
        Interstitial_AD_ID = interstitial_id;
        if (!useInterstitial) return;
        PrecacheNextInterstitial();
        AlreadyInitialized = true;
    }

    /// <summary>Position codes 1 to 6: bottom, top, bottom-left, bottom-right, top-left, top-right.</summary>
    public void ShowBanner(int position)
    {
        switch (position)
        {
            case 1: adpos = AdPosition.Bottom; break;
            case 2: adpos = AdPosition.Top; break;
            case 3: adpos = AdPosition.BottomLeft; break;
            case 4: adpos = AdPosition.BottomRight; break;
            case 5: adpos = AdPosition.TopLeft; break;
            case 6: adpos = AdPosition.TopRight; break;
        }
        if (bannerView != null)
        {
            // A banner keeps the position it was made at.
            bannerView.Show();
            return;
        }
        var service = Runtime.Services.Get<IAdsService>();
        if (service == null) return;
        bannerView = service.CreateBanner(Banner_AD_ID, adpos);
        // The service brings a new banner up by itself once it has loaded.
        bannerView.Load(AdNetworks.PlainRequest);
    }

    public void HideBanner()
    {
        try { bannerView?.Hide(); }
        catch (Exception e) { Log.Detail($"Hiding the banner failed: {e.Message}"); }
    }

    public void ShowInterstitial()
    {
        // Without the networks set up there is none to show.
        var ad = interstitialADMOB;
        if (ad == null) return;
        // One that has not loaded shows nothing; it is replaced all the same.
        if (ad.IsLoaded() && stats != null) Interlocked.Increment(ref stats.interstitialsShown);
        ad.Show();
        PrecacheNextInterstitial();
    }

    public void PrecacheNextInterstitial()
    {
        var service = Runtime.Services.Get<IAdsService>();
        if (service == null) return;
        interstitialADMOB = service.CreateInterstitial(Interstitial_AD_ID);
        interstitialADMOB.Load(AdNetworks.PlainRequest);
    }
}
