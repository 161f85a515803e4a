using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Services;

/// <summary>
/// An ads service the test drives: it says whether a video is ready, counts what the front asks
/// for, and raises the video's events when told to, on a thread of its own as a network does.
/// </summary>
internal sealed class ScriptedAdsService : IAdsService
{
    public ScriptedVideo Video { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    /// <summary>Whether interstitials made from now on have loaded by the time they are shown.</summary>
    public bool InterstitialsLoad = true;
    public string? InitializedWith;

    public IRewardedVideoAd RewardedVideo => Video;

    public void Initialize(string appId) => InitializedWith = appId;

    public IBannerView CreateBanner(string unitId, AdPosition position)
    {
        var b = new ScriptedBanner(position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new ScriptedInterstitial(InterstitialsLoad);
        Interstitials.Add(i);
        return i;
    }

    public int InterstitialsShown => Interstitials.Sum(i => i.ShownLoaded);

    /// <summary>A host with this service in it and the game scene loaded.</summary>
    public static (FrameHost host, ScriptedAdsService ads) Game(ulong seed = 1)
    {
        Screens.Screens.ClearFlags();
        var ads = new ScriptedAdsService();
        var host = GameHost.Start(GameHost.Options(seed) with { Ads = _ => ads, FirstScene = GameContent.GameSceneIndex });
        host.Step();
        return (host, ads);
    }
}

internal sealed class ScriptedVideo : IRewardedVideoAd
{
    private int loads, shows;
    public volatile bool Ready;
    public int Loads => Volatile.Read(ref loads);
    public int Shows => Volatile.Read(ref shows);
    /// <summary>The thread the last batch of events was raised on.</summary>
    public int RaisedOnThread;

    public event Action? Loaded, Opening, Started, Closed, LeftApplication;
    public event Action<string>? FailedToLoad;
    public event Action<AdReward>? Rewarded;

    public void Load(AdRequest request, string unitId) => Interlocked.Increment(ref loads);
    public bool IsLoaded() => Ready;

    public void Show()
    {
        if (!Ready) return;
        Ready = false;
        Interlocked.Increment(ref shows);
    }

    /// <summary>Raises events on a new thread and waits until they have all been handled.</summary>
    public void Raise(params Action<ScriptedVideo>[] raise)
    {
        var t = new Thread(() =>
        {
            RaisedOnThread = Environment.CurrentManagedThreadId;
            foreach (var r in raise) r(this);
        });
        t.Start();
        t.Join();
    }

    public static void WatchedToTheEnd(ScriptedVideo v)
    {
        v.Rewarded?.Invoke(new AdReward("coins", 1));
        v.Closed?.Invoke();
    }

    /// <summary>Watched to its end and still on the screen: the reward before the close.</summary>
    public static void Paid(ScriptedVideo v) => v.Rewarded?.Invoke(new AdReward("coins", 1));
    public static void ClosedEarly(ScriptedVideo v) => v.Closed?.Invoke();
    public static void Opened(ScriptedVideo v) { v.Opening?.Invoke(); v.Started?.Invoke(); }
    public static void LoadedOne(ScriptedVideo v) => v.Loaded?.Invoke();
    public static void NoFill(ScriptedVideo v) => v.FailedToLoad?.Invoke("No fill");
    public static void LeftTheGame(ScriptedVideo v) => v.LeftApplication?.Invoke();
}

internal sealed class ScriptedBanner(AdPosition position) : IBannerView
{
    public AdPosition Position { get; } = position;
    public int Loads, Shows, Hides;
    public bool Visible;
    public void Load(AdRequest request) { Loads++; Visible = true; }
    public void Show() { Shows++; Visible = true; }
    public void Hide() { Hides++; Visible = false; }
}

internal sealed class ScriptedInterstitial(bool loaded) : IInterstitialAd
{
    public int Loads, Shows, ShownLoaded;
    public void Load(AdRequest request) => Loads++;
    public bool IsLoaded() => loaded && Loads > 0;
    public void Show()
    {
        Shows++;
        if (IsLoaded()) ShownLoaded++;
    }
}
