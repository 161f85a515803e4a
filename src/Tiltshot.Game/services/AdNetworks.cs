using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ads front: the banner, the interstitial on every X-th request, and the rewarded video
/// whose reward it grants. The service reports on its own thread, so its handlers only log, note
/// the reward and ask for the next video; the reward itself (a row gone, coins) is applied here,
/// in the per-frame step, on the game's thread.
/// </summary>
public sealed class AdNetworks : Component
{
    public enum BannersNetwork { Admob = 0, nothing = 1 }
    public enum InterstitialNetwork { Admob = 0, Chartboost = 1, nothing = 2 }
    public enum BannersPosition { Bottom = 0, Top = 1, BottomLeft = 2, BottomRight = 3, TopLeft = 4, TopRight = 5 }

    public const string AlertTitle = "Reward Video ad", AlertMessage = "Reward video not loaded";

    /// <summary>The plain request every load sends; it holds no options, so one serves all.</summary>
    internal static readonly AdRequest PlainRequest = new();

    public static AdNetworks instance = null!;
    /// <summary>The service's rewarded-video object; none when the runtime has no ads service.</summary>
    public static IRewardedVideoAd? rewardBasedVideo;
    /// <summary>Requests still to pass before the next interstitial.</summary>
    public static int interstitialCounter;

    /// <summary>Set from the service's thread when a video has been watched to its end.</summary>
    public volatile bool isRewardComplete;
    public AdmobHandler admobHandler = null!;
    public bool InitializeNetworksOnStart = true;
    public int LoadInterstitialEveryXCalls = 1;
    public bool adsEnabled;
    public BannersNetwork bannerNetwork;
    public InterstitialNetwork interstitialNetwork;
    public BannersPosition bannersPosition;
    public string Admob_Banner_ID = "Your adMob Banner ID";
    public string Admob_Interstitial_ID = "Your adMob Interstitial ID";
    public string Admob_RewardVideo_ID = "Your adMob RewardVideo ID";
    /// <summary>The last banner position code worked out, 1 to 6.</summary>
    public int caseSwitchInteger;

    // Reached from the service's thread: the log and counters are kept here, not looked up
    // through the scene object, which the game's thread may be taking down.
    private Log log = null!;
    private ServiceStats stats = null!;
    private IRewardedVideoAd? subscribed;
    private Action onLoaded = null!, onOpened = null!, onStarted = null!, onClosed = null!, onLeft = null!;
    private Action<string> onFailed = null!;
    private Action<AdReward> onRewarded = null!;
    // A video on the screen, from its opening to its close (noted on the service's thread), and
    // the coins it paid, shown to the player once it has gone.
    private volatile bool videoUp;
    private int paidToShow;
    // The counter's log lines, made on creation: a request in play builds no text.
    private string[] counterMessages = [];

    protected override void Awake()
    {
        instance = this;
        adsEnabled = true;
        interstitialCounter = LoadInterstitialEveryXCalls;
        log = Log;
        stats = ServiceStats.Of(Runtime);
        rewardBasedVideo = Runtime.Services.Get<IAdsService>()?.RewardedVideo;
        onLoaded = HandleRewardBasedVideoLoaded;
        onFailed = HandleRewardBasedVideoFailedToLoad;
        onOpened = HandleRewardBasedVideoOpened;
        onStarted = HandleRewardBasedVideoStarted;
        onClosed = HandleRewardBasedVideoClosed;
        onRewarded = HandleRewardBasedVideoRewarded;
        onLeft = HandleRewardBasedVideoLeftApplication;
        admobHandler = SceneObject.AddComponent<AdmobHandler>();
        admobHandler.stats = stats;
        int x = Math.Clamp(LoadInterstitialEveryXCalls, 1, 1000);
        counterMessages = new string[x];
        for (int i = 1; i < x; i++) counterMessages[i] = "Interstitial Ad will be called in the next " + i + " calls";
        Runtime.Services.Get<ISystemAlert>()?.Prepare();
        if (InitializeNetworksOnStart) InitializeNetworks();
    }

    protected override void Start() => StartUp();

    /// <summary>Takes the service's video object, subscribes the handlers and asks for a video; again at every game start.</summary>
    public void StartUp()
    {
        var service = Runtime.Services.Get<IAdsService>();
        rewardBasedVideo = service?.RewardedVideo;
        if (service == null || rewardBasedVideo == null) return;
        service.Initialize(Admob_RewardVideo_ID);
        // Subscribed once: a second subscription would only ask for more videos on each event.
        if (subscribed != rewardBasedVideo)
        {
            Unsubscribe();
            var v = rewardBasedVideo;
            v.Loaded += onLoaded;
            v.FailedToLoad += onFailed;
            v.Opening += onOpened;
            v.Started += onStarted;
            v.Closed += onClosed;
            v.Rewarded += onRewarded;
            v.LeftApplication += onLeft;
            subscribed = v;
        }
        RequestRewardBasedVideo();
    }

    private void Unsubscribe()
    {
        var v = subscribed;
        if (v == null) return;
        v.Loaded -= onLoaded;
        v.FailedToLoad -= onFailed;
        v.Opening -= onOpened;
        v.Started -= onStarted;
        v.Closed -= onClosed;
        v.Rewarded -= onRewarded;
        v.LeftApplication -= onLeft;
        subscribed = null;
    }

    public void InitializeNetworks()
    {
        if (bannerNetwork == BannersNetwork.Admob) admobHandler.Initialize(Admob_Banner_ID, Admob_Interstitial_ID, false);
        if (interstitialNetwork == InterstitialNetwork.Admob) admobHandler.Initialize(Admob_Banner_ID, Admob_Interstitial_ID, true);
    }

    public void RequestRewardBasedVideo() => subscribed?.Load(PlainRequest, Admob_RewardVideo_ID);

    /// <summary>Whether a rewarded video is ready to be shown now.</summary>
    public static bool IsRewardedVideoLoaded() => rewardBasedVideo?.IsLoaded() == true;

    public int PositionBannerInteger()
    {
        // A range test, not Enum.IsDefined: that rebuilds its table of names (256 B) after
        // a full collection, which landed on a game start at random in some runs.
        if (bannersPosition >= BannersPosition.Bottom && bannersPosition <= BannersPosition.TopRight) caseSwitchInteger = (int)bannersPosition + 1;
        return caseSwitchInteger;
    }

    public void ShowBanner()
    {
        if (!adsEnabled || bannerNetwork != BannersNetwork.Admob) return;
        admobHandler.ShowBanner(PositionBannerInteger());
    }

    public void HideBanner()
    {
        if (bannerNetwork == BannersNetwork.Admob) admobHandler.HideBanner();
    }

    public void ShowInterstitial()
    {
        if (!adsEnabled) return;
        if (interstitialCounter > 1)
        {
            interstitialCounter--;
            if (interstitialCounter < counterMessages.Length) Log.DetailFromFrame(counterMessages[interstitialCounter]);
            else Log.Detail("Interstitial Ad will be called in the next " + interstitialCounter + " calls");
            return;
        }
        interstitialCounter = LoadInterstitialEveryXCalls;
        if (interstitialNetwork == InterstitialNetwork.Admob) admobHandler.ShowInterstitial();
    }

    public void showRewardAd()
    {
        var video = rewardBasedVideo;
        if (video != null && video.IsLoaded())
        {
            video.Show();
            RequestRewardBasedVideo();
            return;
        }
        Runtime.Services.Get<ISystemAlert>()?.Show(AlertTitle, AlertMessage);
        Log.DetailFromFrame("Rewarded ad not loaded");
    }

    protected override void Update()
    {
        ShowPaidOnceSeen();
        if (!isRewardComplete) return;
        if (OneMoreChanceGUI.isOneMoreChance)
        {
            RowsManager.instance.DestroyFirstRow();
            GameManager.instance.gameState = GameState.game;
            GameManager.instance.oneMoreChanceUsed = true;
            OneMoreChanceGUI.isDestroy = true;
            isRewardComplete = false;
            Interlocked.Increment(ref stats.secondChancesUsed);
        }
        if (GameOverGUI.isGameOver)
        {
            int coins = Random.Range(70, 100);
            ScoreHandler.instance.increaseSpecialPoints(coins);
            GameOverGUI.isGameOver = false;
            isRewardComplete = false;
            Interlocked.Add(ref stats.rewardCoins, coins);
            paidToShow = coins;
            ShowPaidOnceSeen();
        }
    }

    // The player sees what the video paid on the game-over screen, once the video no longer covers it.
    private void ShowPaidOnceSeen()
    {
        if (paidToShow == 0 || videoUp) return;
        GUIManager.instance?.gameOverGUI?.ShowCoinsPaid(paidToShow);
        paidToShow = 0;
    }

    protected override void OnDisable()
    {
        HideBanner();
        adsEnabled = false;
    }

    protected override void OnDestroy() => Unsubscribe();

    // ---- the service's events, on its thread --------------------------------------------
    // The service's own chatter: kept in the log file as it is, and kept off the player's console.

    private void HandleRewardBasedVideoLoaded() => log.Detail("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(string message)
    {
        // The service's reason after a separator, not glued to the last word.
        log.Detail(string.IsNullOrEmpty(message) ? "Reward Video Failed To Load" : "Reward Video Failed To Load: " + message);
        Interlocked.Increment(ref stats.videosFailedToLoad);
    }

    private void HandleRewardBasedVideoOpened()
    {
        videoUp = true;
        log.Detail("Reward Video Opened ");
    }

    private void HandleRewardBasedVideoStarted() => log.Detail("Reward Video Started");

    private void HandleRewardBasedVideoClosed()
    {
        videoUp = false;
        log.Detail("Reward Video Closed ");
        RequestRewardBasedVideo();
    }

    private void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        isRewardComplete = true;
        RequestRewardBasedVideo();
    }

    private void HandleRewardBasedVideoLeftApplication() => log.Detail("HandleRewardBasedVideoLeftApplication event received");
}
