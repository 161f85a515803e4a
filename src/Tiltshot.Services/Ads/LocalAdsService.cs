using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// An ads service that runs on the machine itself and behaves as a network's would: every load
/// takes <see cref="LatencySeconds"/> of real time and is filled with the chance
/// <see cref="FillRate"/>; the rewarded video plays a short house advert with a countdown, pays
/// only when watched to its end and then waits for its close; interstitials are full-screen
/// cards; banners are strips. Its events are raised on its own thread (<see cref="AdEventThread"/>).
/// The video and the interstitial offer a link to the advertiser's page (when it has one), opened
/// with the platform's safe opener; opened from the video it raises "left application", as a
/// network does when the player follows an advert out of the game.
///
/// Whether a load is filled is drawn from a child stream of the run's seed (the seed xor
/// <see cref="StreamSalt"/>), never from the game's random source: a run with adverts sees the
/// same game draws as one without. Times are the runtime's real time, which recordings keep, so a
/// replay meets every event on the frame the recorded run did.
/// </summary>
public sealed class LocalAdsService : IAdsService, IFrameSystem, IGameStartState, IDisposable
{
    public const ulong StreamSalt = 0xAD5E_ED5E_ED00_0001UL;
    public const int BannerOrder = 900, InterstitialOrder = 1000, VideoOrder = 1010;
    public const string NoFillMessage = "No fill";
    public const string LinkButtonName = "LearnMoreButton";

    private enum EventKind : byte { Loaded, FailedToLoad, Opening, Started, Closed, Rewarded, LeftApplication }

    private readonly Runtime runtime;
    private readonly object gate = new();
    private readonly SeededRandom fills;
    private readonly AdEventThread events;
    private readonly LocalVideo video;
    private readonly List<Interstitial> interstitials = new(4);
    private Banner? banner;
    // Made once, then shown and hidden: an advert in play allocates nothing.
    private readonly VideoAdvert videoAdvert;
    private readonly SceneObject interstitialCard;
    private readonly SceneObject bannerStrip;
    // Events seen but not yet raised, and the batch being raised; grown only when a frame sees many.
    private EventKind[] pending = new EventKind[16], raising = new EventKind[16];
    private int pendingCount, raisingCount;
    private readonly Action raiseBatch;

    public LocalAdsService(Runtime runtime, float fillRate = 1f, float latencySeconds = 1f, float videoSeconds = 6f, string advertiser = "Our games", string? advertiserPage = null)
    {
        this.runtime = runtime;
        FillRate = Math.Clamp(fillRate, 0f, 1f);
        LatencySeconds = Math.Max(0f, latencySeconds);
        VideoSeconds = Math.Max(1f, videoSeconds);
        Advertiser = advertiser;
        AdvertiserPage = advertiserPage;
        fills = new SeededRandom(runtime.Random.Seed ^ StreamSalt);
        events = new AdEventThread(runtime.Log);
        video = new LocalVideo(this);
        raiseBatch = RaiseBatch;
        videoAdvert = VideoAdvert.Build(runtime, advertiser, VideoSeconds, video.Finished, video.ClosedByPlayer, advertiserPage != null ? video.FollowLink : null);
        videoAdvert.SceneObject.SetActive(false);
        interstitialCard = BuildInterstitialCard(runtime, advertiser, advertiserPage != null ? OpenAdvertiserPage : null);
        interstitialCard.SetActive(false);
        bannerStrip = BuildBannerStrip(runtime, advertiser);
        bannerStrip.SetActive(false);
    }

    /// <summary>Puts a local service into the runtime: it becomes its ads service and sees every frame.</summary>
    public static LocalAdsService Install(Runtime runtime, float fillRate, float latencySeconds, string advertiser, string? advertiserPage = null)
    {
        var service = new LocalAdsService(runtime, fillRate, latencySeconds, advertiser: advertiser, advertiserPage: advertiserPage);
        runtime.Services.Install<IAdsService>(service);
        runtime.Systems.Add(service);
        return service;
    }

    public float FillRate { get; }
    public float LatencySeconds { get; }
    /// <summary>How long the rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; }
    /// <summary>The name the house adverts show.</summary>
    public string Advertiser { get; }
    /// <summary>The page the adverts' link opens; none, no link.</summary>
    public string? AdvertiserPage { get; }

    // The platform's opener takes only http and https, with no shell; false when it did not open.
    private bool OpenAdvertiserPage() => AdvertiserPage != null && runtime.Services.Require<IPlatform>().OpenUrl(AdvertiserPage);

    public bool Initialized { get; private set; }
    /// <summary>The thread the events are raised on.</summary>
    public int EventThreadId => events.ManagedThreadId;

    public IRewardedVideoAd RewardedVideo => video;

    public void Initialize(string appId)
    {
        if (!Initialized) runtime.Log.Detail($"Local ads service ready: fill rate {FillRate:0.##}, latency {LatencySeconds:0.##} s.");
        Initialized = true;
    }

    /// <summary>The one strip on the screen belongs to the banner made last; one made before it no longer shows.</summary>
    public IBannerView CreateBanner(string unitId, AdPosition position)
    {
        var made = new Banner(this, position);
        lock (gate) banner = made;
        bannerStrip.SetActive(false);
        return made;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        lock (gate)
        {
            // One shown or never filled is of no more use to its holder: it comes back as a new one.
            for (int i = 0; i < interstitials.Count; i++)
            {
                if (interstitials[i].state != LoadState.Spent) continue;
                interstitials[i].state = LoadState.None;
                return interstitials[i];
            }
            var ad = new Interstitial(this);
            interstitials.Add(ad);
            return ad;
        }
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>After the frame's input and clicks: finishes the loads that are due and raises what this frame saw.</summary>
    public void AfterInput(Runtime rt)
    {
        // A video or an interstitial covers the game: the back key is the advert's, and it ignores it.
        if (videoAdvert.SceneObject.ActiveSelf || interstitialCard.ActiveSelf) rt.Input.ConsumeBackKey();
        double now = runtime.Time.UnscaledTimeAsDouble;
        lock (gate)
        {
            video.Advance(now);
            for (int i = 0; i < interstitials.Count; i++) interstitials[i].Advance(now);
            banner?.Advance(now);
            if (pendingCount == 0) return;
            (pending, raising) = (raising, pending);
            raisingCount = pendingCount;
            pendingCount = 0;
        }
        events.Raise(raiseBatch);
    }

    private void RaiseBatch()
    {
        for (int i = 0; i < raisingCount; i++)
        {
            try { video.Raise(raising[i]); }
            catch (Exception e) { runtime.Log.Error($"A rewarded-video handler failed: {e}"); }
        }
        raisingCount = 0;
    }

    private void See(EventKind kind)
    {
        lock (gate)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            if (raising.Length < pending.Length) Array.Resize(ref raising, pending.Length);
            pending[pendingCount++] = kind;
        }
    }

    /// <summary>Draws whether a load is filled, from the service's own stream.</summary>
    private bool DrawFill()
    {
        if (FillRate >= 1f) return true;
        if (FillRate <= 0f) return false;
        return fills.Value < FillRate;
    }

    private double Now => runtime.Time.UnscaledTimeAsDouble;

    // ---- a kept game's start --------------------------------------------------------------

    private const byte StateVersion = 1;

    /// <summary>The fill stream, the video, the interstitials and the banner as they stand.</summary>
    public int SaveState(Span<byte> into)
    {
        lock (gate)
        {
            int n = 0;
            into[n++] = StateVersion;
            var (a, b, c, d) = fills.State;
            PutUInt(into, ref n, a); PutUInt(into, ref n, b); PutUInt(into, ref n, c); PutUInt(into, ref n, d);
            video.Save(into, ref n);
            int count = Math.Min(interstitials.Count, 8);
            into[n++] = (byte)count;
            for (int i = 0; i < count; i++) interstitials[i].Save(into, ref n);
            into[n++] = banner != null ? (byte)1 : (byte)0;
            banner?.Save(into, ref n);
            into[n++] = bannerStrip.ActiveSelf ? (byte)1 : (byte)0;
            return n;
        }
    }

    public bool RestoreState(ReadOnlySpan<byte> state)
    {
        if (state.Length < 1 + 16 || state[0] != StateVersion) return false;
        lock (gate)
        {
            int n = 1;
            fills.SetState((GetUInt(state, ref n), GetUInt(state, ref n), GetUInt(state, ref n), GetUInt(state, ref n)));
            video.Restore(state, ref n);
            int count = state[n++];
            for (int i = 0; i < count; i++)
            {
                if (i >= interstitials.Count) interstitials.Add(new Interstitial(this));
                interstitials[i].Restore(state, ref n);
            }
            bool hasBanner = state[n++] == 1;
            if (hasBanner && banner != null)
            {
                banner.Restore(state, ref n);
                // Where the strip of a filled banner stands, as its load placed it.
                PlaceStrip(bannerStrip, banner.Position);
            }
            else if (hasBanner) n += Banner.SavedBytes;
            bannerStrip.SetActive(state[n++] == 1);
            pendingCount = 0;
            return true;
        }
    }

    private static void PutUInt(Span<byte> into, ref int n, uint v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(into[n..], v);
        n += 4;
    }

    private static uint GetUInt(ReadOnlySpan<byte> from, ref int n)
    {
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(from[n..]);
        n += 4;
        return v;
    }

    private static void PutLoad(Span<byte> into, ref int n, LoadState state, double due, bool filled, bool flag)
    {
        into[n++] = (byte)state;
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(into[n..], due);
        n += 8;
        into[n++] = (byte)((filled ? 1 : 0) | (flag ? 2 : 0));
    }

    private static void GetLoad(ReadOnlySpan<byte> from, ref int n, out LoadState state, out double due, out bool filled, out bool flag)
    {
        state = (LoadState)from[n++];
        due = System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(from[n..]);
        n += 8;
        byte bits = from[n++];
        filled = (bits & 1) != 0;
        flag = (bits & 2) != 0;
    }

    public void Dispose() => events.Dispose();

    // ---- the pieces ---------------------------------------------------------------------

    private enum LoadState { None, Loading, Ready, Spent }

    private sealed class LocalVideo(LocalAdsService service) : IRewardedVideoAd
    {
        private LoadState state;
        private double due;
        private bool filled;
        private bool showing;

        public event Action? Loaded, Opening, Started, Closed, LeftApplication;
        public event Action<string>? FailedToLoad;
        public event Action<AdReward>? Rewarded;

        public void Load(AdRequest request, string unitId)
        {
            lock (service.gate)
            {
                // One video at a time: a load already on its way or a video in hand stays as it is.
                if (state is LoadState.Loading or LoadState.Ready) return;
                state = LoadState.Loading;
                due = service.Now + service.LatencySeconds;
                filled = service.DrawFill();
            }
        }

        public bool IsLoaded()
        {
            lock (service.gate) return state == LoadState.Ready;
        }

        public void Show()
        {
            lock (service.gate)
            {
                if (state != LoadState.Ready || showing) return;
                state = LoadState.None;
                showing = true;
            }
            service.videoAdvert.Begin();
            service.See(EventKind.Opening);
            service.See(EventKind.Started);
        }

        internal void Advance(double now)
        {
            if (state != LoadState.Loading || now < due) return;
            state = filled ? LoadState.Ready : LoadState.None;
            service.See(filled ? EventKind.Loaded : EventKind.FailedToLoad);
        }

        internal void Finished() => service.See(EventKind.Rewarded);

        internal void Save(Span<byte> into, ref int n) => PutLoad(into, ref n, state, due, filled, showing);
        internal void Restore(ReadOnlySpan<byte> from, ref int n) => GetLoad(from, ref n, out state, out due, out filled, out showing);

        // The player left for the advertiser's page; the video runs on behind it.
        internal void FollowLink()
        {
            if (showing && service.OpenAdvertiserPage()) service.See(EventKind.LeftApplication);
        }

        internal void ClosedByPlayer()
        {
            if (!showing) return;
            showing = false;
            service.videoAdvert.SceneObject.SetActive(false);
            service.See(EventKind.Closed);
        }

        internal void Raise(EventKind kind)
        {
            switch (kind)
            {
                case EventKind.Loaded: Loaded?.Invoke(); break;
                case EventKind.FailedToLoad: FailedToLoad?.Invoke(NoFillMessage); break;
                case EventKind.Opening: Opening?.Invoke(); break;
                case EventKind.Started: Started?.Invoke(); break;
                case EventKind.Closed: Closed?.Invoke(); break;
                case EventKind.Rewarded: Rewarded?.Invoke(new AdReward("coins", 1)); break;
                case EventKind.LeftApplication: LeftApplication?.Invoke(); break;
            }
        }
    }

    private sealed class Interstitial(LocalAdsService service) : IInterstitialAd
    {
        internal LoadState state;
        private double due;
        private bool filled;

        public void Load(AdRequest request)
        {
            lock (service.gate)
            {
                if (state != LoadState.None) return;
                state = LoadState.Loading;
                due = service.Now + service.LatencySeconds;
                filled = service.DrawFill();
            }
        }

        public bool IsLoaded()
        {
            lock (service.gate) return state == LoadState.Ready;
        }

        public void Show()
        {
            lock (service.gate)
            {
                if (state != LoadState.Ready) return;
                state = LoadState.Spent;
            }
            service.interstitialCard.SetActive(true);
        }

        internal void Advance(double now)
        {
            if (state == LoadState.Loading && now >= due) state = filled ? LoadState.Ready : LoadState.Spent;
        }

        internal void Save(Span<byte> into, ref int n) => PutLoad(into, ref n, state, due, filled, false);
        internal void Restore(ReadOnlySpan<byte> from, ref int n) => GetLoad(from, ref n, out state, out due, out filled, out _);

    }

    private static readonly Color[] InterstitialBricks =
    [
        Color.FromBytes(0xee, 0x33, 0x6b), Color.FromBytes(0xf5, 0x5a, 0x55), Color.FromBytes(0xfa, 0x8c, 0x45), Color.FromBytes(0xff, 0xc6, 0x33),
    ];

    private static SceneObject BuildInterstitialCard(Runtime runtime, string advertiser, Func<bool>? followLink)
    {
        var root = OverlayPieces.Root(runtime, IAdsService.InterstitialRootName, InterstitialOrder);
        OverlayPieces.Backdrop(root, Color.FromBytes(0x0e, 0x12, 0x1c));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, -20f), new Vector2(900f, 1100f));
        OverlayPieces.Image(card, Color.FromBytes(0x24, 0x2c, 0x44), corner: 0.08f);
        OverlayPieces.Text("Tag", card, "Advertisement", new Vector2(0f, 470f), new Vector2(800f, 60f), 38f, Color.FromBytes(0x9a, 0xa4, 0xbf));
        // A little wall of bricks, fresh to nearly broken, so the card reads as the game's advert.
        for (int i = 0; i < InterstitialBricks.Length; i++)
        {
            var brick = OverlayPieces.Rect("Brick", card, new Vector2(-285f + i * 190f, 330f), new Vector2(170f, 90f));
            OverlayPieces.Image(brick, InterstitialBricks[i], corner: 0.18f, blocksTouches: false);
        }
        OverlayPieces.Text("Title", card, advertiser, new Vector2(0f, 160f), new Vector2(820f, 170f), 120f, Color.White);
        // Short enough for one line (a longer one wrapped, its last word alone).
        OverlayPieces.Text("Line", card, "New ball looks every week", new Vector2(0f, 10f), new Vector2(820f, 80f), 52f, Color.FromBytes(0xd6, 0xdc, 0xea));
        var stripe = OverlayPieces.Rect("Stripe", card, new Vector2(0f, -140f), new Vector2(700f, 24f));
        OverlayPieces.Image(stripe, OverlayPieces.Accent, corner: 0.5f, blocksTouches: false);
        if (followLink != null)
            OverlayPieces.Button(LinkButtonName, card, new Vector2(0f, -340f), new Vector2(460f, 116f), OverlayPieces.Accent, "LEARN MORE", Color.White,
                onClick: () => followLink());
        OverlayPieces.Button("CloseButton", root, new Vector2(440f, 860f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.9f), "×", OverlayPieces.Ink,
            SpriteShape.Circle, () => root.SetActive(false));
        return root;
    }

    private sealed class Banner(LocalAdsService service, AdPosition position) : IBannerView
    {
        private LoadState state;
        private double due;
        private bool filled, hidden;

        public AdPosition Position { get; } = position;

        public void Load(AdRequest request)
        {
            lock (service.gate)
            {
                if (state != LoadState.None) return;
                state = LoadState.Loading;
                due = service.Now + service.LatencySeconds;
                filled = service.DrawFill();
            }
        }

        private bool Current => service.banner == this;

        internal const int SavedBytes = 10;
        internal void Save(Span<byte> into, ref int n) => PutLoad(into, ref n, state, due, filled, hidden);
        internal void Restore(ReadOnlySpan<byte> from, ref int n) => GetLoad(from, ref n, out state, out due, out filled, out hidden);

        public void Show()
        {
            hidden = false;
            if (Current && state == LoadState.Ready) service.bannerStrip.SetActive(true);
        }

        public void Hide()
        {
            hidden = true;
            if (Current) service.bannerStrip.SetActive(false);
        }

        internal void Advance(double now)
        {
            if (state != LoadState.Loading || now < due) return;
            state = filled ? LoadState.Ready : LoadState.Spent;
            if (!filled) return;
            PlaceStrip(service.bannerStrip, Position);
            service.bannerStrip.SetActive(!hidden);
        }
    }

    private const float BannerHeight = 90f;

    private static SceneObject BuildBannerStrip(Runtime runtime, string advertiser)
    {
        var root = OverlayPieces.Root(runtime, IAdsService.BannerRootName, BannerOrder, isScreen: false);
        var band = OverlayPieces.Rect("Strip", root, Vector2.Zero, new Vector2(1080f, BannerHeight));
        // Quiet colours: a strip that reads as an advert without shouting over the playfield.
        OverlayPieces.Image(band, Color.FromBytes(0x26, 0x2d, 0x40), SpriteShape.Rectangle, 0f);
        var text = OverlayPieces.Text("Text", band, advertiser + " · Ad", Vector2.Zero, new Vector2(1040f, BannerHeight), 38f, Color.FromBytes(0xc8, 0xd0, 0xe4));
        text.SceneObject.GetComponent<RectTransform>()!.Stretch(20f, 0f, 20f, 0f);
        return root;
    }

    /// <summary>Full width at the top or bottom edge, or half width in a corner.</summary>
    private static void PlaceStrip(SceneObject root, AdPosition position)
    {
        bool top = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        float width = position is AdPosition.Top or AdPosition.Bottom ? 1080f : 540f;
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => -270f,
            AdPosition.TopRight or AdPosition.BottomRight => 270f,
            _ => 0f,
        };
        var band = root.FindChild("Strip")!.GetComponent<RectTransform>()!;
        band.anchoredPosition = new Vector2(x, top ? 960f - BannerHeight / 2f : -960f + BannerHeight / 2f);
        band.sizeDelta = new Vector2(width, BannerHeight);
    }
}
