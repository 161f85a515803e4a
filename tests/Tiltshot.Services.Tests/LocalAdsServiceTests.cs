/*
 * Drives LocalAdsService frame by frame on a headless host and checks its adverts from the request
 * to the close. The usual path is Host to install the service, Load to ask for an advert, a step
 * to let the answer arrive, Show to put up the overlay, and then a press on a button found by name
 * in the scene. Seen subscribes to the rewarded video and notes each event with its thread,
 * because events are raised on the service's own thread and not on the one running the test. Seen
 * must therefore be made before the Load whose events matter. The later tests cover the
 * advertiser's link and how overlays keep touches and the back key from the game.
 */
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Services.Tests;

/// <summary>The local ads service: seeded fill, load latency, the video's reward and close, and the thread its events come on.</summary>
public class LocalAdsServiceTests
{
    /// <summary>What a subscriber saw, with the thread each event came on.</summary>
    private sealed class Seen
    {
        public readonly List<string> events = new();
        /// <summary>
        /// A set, so events that all come on one thread leave a single entry to compare with the
        /// service's thread id.
        /// </summary>
        public readonly HashSet<int> threads = new();

        public Seen(IRewardedVideoAd video)
        {
            // Handlers run on whichever thread raises the event, so the id read here is the
            // raiser's. The lock covers both collections, as the test runs on another thread.
            void Add(string e) { lock (events) { events.Add(e); threads.Add(Environment.CurrentManagedThreadId); } }
            video.Loaded += () => Add("loaded");
            video.FailedToLoad += m => Add("failed " + m);
            video.Opening += () => Add("opening");
            video.Started += () => Add("started");
            video.Closed += () => Add("closed");
            video.Rewarded += _ => Add("rewarded");
            video.LeftApplication += () => Add("left");
        }
    }

    /// <summary>
    /// Installs the service without a page address and runs one frame. The caller owns the returned
    /// host and has to dispose it.
    /// </summary>
    private static (FrameHost host, LocalAdsService ads) Host(ulong seed, float fill, float latency)
    {
        var host = new FrameHost(seed: seed);
        var ads = LocalAdsService.Install(host.Runtime, fill, latency, "House");
        host.Step();
        return (host, ads);
    }

    /// <summary>Loads one after the other, as the front does after each failure; true for each one filled.</summary>
    private static List<bool> Fills(ulong seed, float fill, int loads)
    {
        // With no latency, a single step is enough to settle each load.
        var (host, ads) = Host(seed, fill, 0f);
        using var _ = host;
        var seen = new Seen(ads.RewardedVideo);
        var result = new List<bool>();
        for (int i = 0; i < loads; i++)
        {
            ads.RewardedVideo.Load(new AdRequest(), "unit");
            host.Step();
            result.Add(ads.RewardedVideo.IsLoaded());
            // A filled video is shown and closed at once, without waiting for its reward, so the
            // next load starts with none in hand and IsLoaded speaks for that load alone.
            if (ads.RewardedVideo.IsLoaded())
            {
                ads.RewardedVideo.Show();
                host.Runtime.Find(IAdsService.VideoRootName)!.FindChild(VideoAdvert.CloseButtonName)!.GetComponent<Button>()!.Click();
                host.Step();
            }
        }
        // Holds for failures as well as fills, since the rate of 0 also comes through here.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, seen.threads);
        return result;
    }

    /// <summary>
    /// Of 40 loads, a rate of 0 fills none and a rate of 1 fills all. At 0.5 about 20 are expected,
    /// and 10 to 30 allows roughly three standard deviations (about 3.2 each) either side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 40, 40)]
    [InlineData(0.5f, 10, 30)]
    public void Fill_follows_the_rate_and_the_seed_and_leaves_the_games_draws_alone(float fill, int atLeast, int atMost)
    {
        var a = Fills(7, fill, 40);
        // A second run on a new host with the same seed must fill and fail at the same places, not
        // just equally often.
        Assert.Equal(a, Fills(7, fill, 40));
        Assert.InRange(a.Count(f => f), atLeast, atMost);

        // The game's generator still gives the first number of a fresh one with seed 7, so
        // installing the service and running a frame took no draw from it.
        var (host, _) = Host(7, fill, 0f);
        using var _h = host;
        Assert.Equal(new SeededRandom(7).NextUInt(), host.Runtime.Random.NextUInt());
    }

    [Fact]
    public void A_load_takes_the_latency_in_real_time_and_then_reports_on_the_services_thread()
    {
        var (host, ads) = Host(1, 1f, 0.5f);
        using var _ = host;
        var seen = new Seen(ads.RewardedVideo);
        host.Runtime.Time.TimeScale = 0f; // a paused game does not hold the network back
        ads.RewardedVideo.Load(new AdRequest(), "unit");
        // 0.45 s is short of the 0.5 s latency, so nothing may have happened yet; the further 0.1
        // s brings the total to 0.55 s and past it.
        host.StepSeconds(0.45f);
        Assert.False(ads.RewardedVideo.IsLoaded());
        Assert.Empty(seen.events);
        host.StepSeconds(0.1f);
        Assert.True(ads.RewardedVideo.IsLoaded());
        Assert.Equal(["loaded"], seen.events);
        Assert.Equal([ads.EventThreadId], seen.threads);
    }

    [Fact]
    public void The_video_pays_at_the_end_of_its_countdown_and_closes_when_the_player_says()
    {
        var (host, ads) = Host(1, 1f, 0f);
        using var _ = host;
        var seen = new Seen(ads.RewardedVideo);
        ads.RewardedVideo.Load(new AdRequest(), "unit");
        host.Step();
        ads.RewardedVideo.Show();
        Assert.False(ads.RewardedVideo.IsLoaded(), "a shown video is used up");
        var overlay = host.Runtime.Find(IAdsService.VideoRootName)!;
        var countdown = overlay.FindChild(VideoAdvert.CountdownName)!.GetComponent<UIText>()!;
        host.Step();
        Assert.Equal("Reward in 6", countdown.text);
        // Together with the frame already run, this stops just short of the end, so no reward is
        // due. The next 0.3 s crosses it.
        host.StepSeconds(ads.VideoSeconds - 0.2f);
        Assert.Equal(["loaded", "opening", "started"], seen.events);
        host.StepSeconds(0.3f);
        Assert.Equal(["loaded", "opening", "started", "rewarded"], seen.events);
        Assert.StartsWith("Reward earned", countdown.text);
        // Neither the reward nor more time takes the overlay down.
        host.Step(120);
        Assert.True(overlay.ActiveSelf, "it waits for its close");

        // Closed through its button, as a player does.
        var close = overlay.FindChild(VideoAdvert.CloseButtonName)!;
        // Turns the middle of the button from canvas units into a screen point, so the tap goes
        // through the real input path instead of calling Click.
        var at = overlay.GetComponent<Canvas>()!.CanvasToScreen(close.GetComponent<RectTransform>()!.CanvasRect().center);
        host.Tap(at.X, at.Y);
        host.Step(2);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], seen.events);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, seen.threads);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_a_second_show_needs_a_new_load()
    {
        var (host, ads) = Host(1, 1f, 0f);
        using var _ = host;
        var seen = new Seen(ads.RewardedVideo);
        ads.RewardedVideo.Load(new AdRequest(), "unit");
        host.Step();
        ads.RewardedVideo.Show();
        // The first Show used the video up, so this one must do nothing: the list below holds a
        // single "opening".
        ads.RewardedVideo.Show();
        host.StepSeconds(2f);
        var overlay = host.Runtime.Find(IAdsService.VideoRootName)!;
        overlay.FindChild(VideoAdvert.CloseButtonName)!.GetComponent<Button>()!.Click();
        // Runs a whole video length after the close, so a reward that was merely late would show
        // up in the list.
        host.StepSeconds(ads.VideoSeconds);
        Assert.Equal(["loaded", "opening", "started", "closed"], seen.events);
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>A platform whose opener takes the address, or refuses it as a machine without a browser does.</summary>
    private sealed class Opener(bool opens) : IPlatform
    {
        public readonly NullPlatform inner = new();
        public string TemporaryCachePath => inner.TemporaryCachePath;
        public string WorkingFolder => inner.WorkingFolder;
        public string DataFolder => inner.DataFolder;
        /// <summary>
        /// The address is passed on and recorded whatever the answer, so OpenedAddresses counts
        /// attempts and only the return value tells the two cases apart.
        /// </summary>
        public bool OpenUrl(string address) { inner.OpenUrl(address); return opens; }
        public bool OpenFolder(string folder) => inner.OpenFolder(folder);
        public bool CopyText(string text) => inner.CopyText(text);
        public CapturedImage? CaptureScreen() => null;
        public CapturedImage? RenderCamera(Camera camera, int width, int height) => null;
    }

    /// <summary>
    /// The two cases differ only in "left". The "loaded" that comes first in both is added at the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "opening", "started", "left", "rewarded", "closed" })]
    [InlineData(false, new[] { "opening", "started", "rewarded", "closed" })]
    public void The_videos_link_opens_the_advertisers_page_and_only_a_page_that_opened_counts_as_leaving(bool opens, string[] expected)
    {
        // Builds its own host because the helper passes no page address, and installs the platform
        // before the service that will use it.
        using var host = new FrameHost(seed: 2);
        var platform = new Opener(opens);
        host.Runtime.Services.Install<IPlatform>(platform);
        var ads = LocalAdsService.Install(host.Runtime, 1f, 0f, "House", "https://example.org/games");
        var seen = new Seen(ads.RewardedVideo);
        ads.RewardedVideo.Load(new AdRequest(), "unit");
        host.Step();
        ads.RewardedVideo.Show();
        host.Step();
        var video = host.Runtime.Find(IAdsService.VideoRootName)!;
        video.FindChild(LocalAdsService.LinkButtonName)!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal(["https://example.org/games"], platform.inner.OpenedAddresses);
        // the video runs on behind the page and still pays at its end
        Assert.True(video.ActiveSelf);
        // Waits out the full length after the link was pressed, with half a second to spare, so
        // the countdown must have gone on regardless.
        host.StepSeconds(ads.VideoSeconds + 0.5f);
        video.FindChild(VideoAdvert.CloseButtonName)!.GetComponent<Button>()!.Click();
        host.Step();
        // Takes the same lock as the handlers, so the list cannot change while it is compared.
        lock (seen.events) Assert.Equal(expected.Prepend("loaded"), seen.events);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, seen.threads);

        // The interstitial's link opens the page too; an interstitial has no events to raise.
        var card = ads.CreateInterstitial("unit");
        card.Load(new AdRequest());
        host.Step();
        card.Show();
        host.Step();
        host.Runtime.Find(IAdsService.InterstitialRootName)!.FindChild(LocalAdsService.LinkButtonName)!.GetComponent<Button>()!.Click();
        // The video's link made the first entry and the card's the second, also when the platform
        // refuses to open pages.
        Assert.Equal(2, platform.inner.OpenedAddresses.Count);
    }

    [Fact]
    public void Without_a_page_the_adverts_have_no_link()
    {
        var (host, ads) = Host(seed: 1, fill: 1f, latency: 0f);
        using var _ = host;
        ads.RewardedVideo.Load(new AdRequest(), "unit");
        host.Step();
        ads.RewardedVideo.Show();
        host.Step();
        // Looks under the same name that finds the link in the test above, so null means the
        // button was not built.
        Assert.Null(host.Runtime.Find(IAdsService.VideoRootName)!.FindChild(LocalAdsService.LinkButtonName));
    }

    [Fact]
    public void The_advert_takes_every_touch_so_nothing_under_it_is_pressed()
    {
        var (host, ads) = Host(1, 1f, 0f);
        using var _ = host;
        var under = new SceneObject("Under", host.Runtime);
        under.AddComponent<Canvas>();
        under.AddComponent<RectTransform>();
        var piece = new SceneObject("Button", under);
        // Stretched over its parent, so the point tapped below lies on this button when nothing
        // covers it.
        piece.AddComponent<RectTransform>().Stretch();
        piece.AddComponent<UIImage>();
        var button = piece.AddComponent<Button>();
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        var interstitial = ads.CreateInterstitial("unit");
        interstitial.Load(new AdRequest());
        host.Step();
        interstitial.Show();
        host.Tap(100, 300);
        host.Step(2);
        Assert.Equal(0, clicks);
        var card = host.Runtime.Find(IAdsService.InterstitialRootName)!;
        var close = card.FindChild("CloseButton")!;
        var at = card.GetComponent<Canvas>()!.CanvasToScreen(close.GetComponent<RectTransform>()!.CanvasRect().center);
        host.Tap(at.X, at.Y);
        host.Step(2);
        Assert.False(card.ActiveSelf);
        // The same point as the first tap, now with the advert closed. The one click shows that
        // the button was within reach all along, so the earlier zero was the advert's doing.
        host.Tap(100, 300);
        host.Step(2);
        Assert.Equal(1, clicks);
    }

    /// <summary>Counts the back key presses the game under the overlays sees.</summary>
    private sealed class BackKeyWatcher : Component
    {
        public int seen;
        protected override void Update()
        {
            if (Input.BackKeyDown) seen++;
        }
    }

    [Theory]
    [InlineData("video")]
    [InlineData("interstitial")]
    [InlineData("alert")]
    public void An_overlay_keeps_the_back_key_from_the_game_under_it(string overlay)
    {
        var (host, ads) = Host(1, 1f, 0f);
        using var _ = host;
        // Stands in the scene before any overlay, as a game object reading the key in its own
        // Update would.
        var watcher = new SceneObject("Game", host.Runtime).AddComponent<BackKeyWatcher>();
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(1, watcher.seen); // nothing shown: the game has it

        SceneObject shown;
        // The alert is up at once, while both adverts need a load and a frame before they can be
        // shown.
        if (overlay == "alert") shown = NativeAlert.Show(host.Runtime, "Reward Video ad", "Reward video not loaded").SceneObject;
        else if (overlay == "video")
        {
            ads.RewardedVideo.Load(new AdRequest(), "unit");
            host.Step();
            ads.RewardedVideo.Show();
            shown = host.Runtime.Find(IAdsService.VideoRootName)!;
        }
        else
        {
            var interstitial = ads.CreateInterstitial("unit");
            interstitial.Load(new AdRequest());
            host.Step();
            interstitial.Show();
            shown = host.Runtime.Find(IAdsService.InterstitialRootName)!;
        }
        // Gives the overlay a frame on screen before the key is pressed.
        host.Step();
        Assert.True(shown.ActiveSelf);

        host.PressKey(Key.Escape);
        host.Step();
        // Still the 1 from the press before the overlay, so this second press never reached the
        // game.
        Assert.Equal(1, watcher.seen);
        // The alert is a dialog, which the back key closes; an advert stays until its own close.
        Assert.Equal(overlay != "alert", shown.ActiveSelf);
    }
}
