/*
 * Drives the AdNetworks front against a scripted ads service that records loads and shows, and
 * checks what reaches the service, the game state, the coins and the log. The counting and banner
 * tests use Front, which builds a lone component; tests that need rows, screens or rewards start a
 * whole game through ScriptedAdsService.Game. A reward takes two stages: Raise delivers the
 * video's events on another thread, which raises isRewardComplete, and the next host.Step pays it
 * out. The managers' instances, the reward flags and the interstitial counter are static, so each
 * test disposes its host before it ends.
 */
using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Services;

/// <summary>The ads front against a scripted service: interstitial turns, the banner, and the rewarded video's rewards.</summary>
public class AdsFrontTests
{
    private const string Over = "GameOverGUI", Chance = "OneMoreChanceGUI", Menu = "MainMenuGUI";

    /// <summary>A front on its own, configured as a scene would before its creation step.</summary>
    private static (FrameHost host, ScriptedAdsService ads, AdNetworks front) Front(Action<AdNetworks> configure)
    {
        var host = new FrameHost(seed: 1);
        var ads = new ScriptedAdsService();
        // The service has to be in place before the component is added, because the front already
        // makes an interstitial at its creation.
        host.Runtime.Services.Install<IAdsService>(ads);
        AdNetworks front;
        // The batch holds the creation step back until configure has run. Without it the front
        // would be created with default settings, and the Chartboost case, which expects no
        // interstitial at all, could already have made one.
        using (host.Runtime.Batch())
        {
            front = new SceneObject("AdNetworks", host.Runtime).AddComponent<AdNetworks>();
            configure(front);
        }
        host.Step();
        return (host, ads, front);
    }

    /// <summary>
    /// Matches only the end of a message, so anything the log puts in front does not matter; n is
    /// the number of requests left before the next turn.
    /// </summary>
    private static int CounterLines(FrameHost host, int n) =>
        host.Runtime.Log.RecentMessages.Count(m => m.EndsWith($"Interstitial Ad will be called in the next {n} calls"));

    /// <summary>
    /// The shown array holds one entry per request, so its length also sets how many requests are
    /// made.
    /// </summary>
    [Theory]
    // every X-th request, counting from creation; X of 1 or less shows one every time
    [InlineData(3, AdNetworks.InterstitialNetwork.Admob, new[] { false, false, true, false, false, true, false })]
    [InlineData(1, AdNetworks.InterstitialNetwork.Admob, new[] { true, true, true })]
    [InlineData(0, AdNetworks.InterstitialNetwork.Admob, new[] { true, true, true })]
    [InlineData(-4, AdNetworks.InterstitialNetwork.Admob, new[] { true, true })]
    // other networks count and log alike but never show one
    [InlineData(3, AdNetworks.InterstitialNetwork.Chartboost, new[] { false, false, false, false, false, false })]
    [InlineData(2, AdNetworks.InterstitialNetwork.nothing, new[] { false, false, false, false })]
    public void Interstitials_come_on_every_xth_request(int x, AdNetworks.InterstitialNetwork network, bool[] shown)
    {
        var (host, ads, front) = Front(f => { f.LoadInterstitialEveryXCalls = x; f.interstitialNetwork = network; });
        using var _ = host;
        for (int i = 0; i < shown.Length; i++)
        {
            int before = ads.InterstitialsShown;
            front.ShowInterstitial();
            // Two booleans are compared, so a request expected to show must add exactly one to the
            // count.
            Assert.True(shown[i] == (ads.InterstitialsShown == before + 1), $"request {i + 1}");
        }
        // Integer division counts the lines of an unfinished round too. With 7 requests, "2 left"
        // is logged at 1, 4 and 7, (7 + 2) / 3 = 3, and "1 left" at 2 and 5, (7 + 1) / 3 = 2. With
        // x of 2, four requests log "1 left" at 1 and 3, (4 + 1) / 2 = 2; with x of 1 or less
        // there is no countdown.
        if (x == 3)
        {
            // the first two of every three requests say how many are left: 2, then 1
            Assert.Equal((shown.Length + 2) / 3, CounterLines(host, 2));
            Assert.Equal((shown.Length + 1) / 3, CounterLines(host, 1));
        }
        else Assert.Equal(x == 2 ? (shown.Length + 1) / 2 : 0, CounterLines(host, 1));
        // With 7 requests at x of 3, two are shown, so three exist: the one from creation and one
        // replacement for each turn. The last is loaded but not shown yet.
        if (network == AdNetworks.InterstitialNetwork.Admob)
        {
            // each turn replaces the shown interstitial with a fresh one being loaded
            Assert.Equal(1 + shown.Count(s => s), ads.Interstitials.Count);
            Assert.All(ads.Interstitials, i => Assert.Equal(1, i.Loads));
        }
        else Assert.Empty(ads.Interstitials);
    }

    [Fact]
    public void A_turn_before_the_interstitial_has_loaded_shows_nothing_and_the_next_chance_is_x_requests_later()
    {
        var (host, ads, front) = Front(f => f.LoadInterstitialEveryXCalls = 2);
        using var _ = host;
        ads.Interstitials[0].Loads = 0; // the one made at creation has not loaded yet
        front.ShowInterstitial();
        // This second request is the turn. Show does reach the interstitial, so its Shows becomes
        // 1, but as it has not loaded nothing counts as shown.
        front.ShowInterstitial();
        Assert.Equal(0, ads.InterstitialsShown);
        Assert.Equal(1, ads.Interstitials[0].Shows);
        // The failed turn used up the round, so this third request only counts and the fourth is
        // the next turn.
        front.ShowInterstitial();
        Assert.Equal(0, ads.InterstitialsShown);
        front.ShowInterstitial();
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void The_banner_is_made_once_at_its_position_and_only_shown_and_hidden_after()
    {
        var (host, ads, front) = Front(f => f.bannersPosition = AdNetworks.BannersPosition.TopRight);
        using var _ = host;
        front.HideBanner(); // before it exists: nothing happens
        Assert.Empty(ads.Banners);

        front.ShowBanner();
        // The front keeps a number for the position it picked: 6 for TopRight here, 3 for
        // BottomLeft in the allocation test.
        Assert.Equal(6, front.caseSwitchInteger);
        var banner = Assert.Single(ads.Banners);
        Assert.Equal(AdPosition.TopRight, banner.Position);
        Assert.Equal(1, banner.Loads);

        // Changed once the banner exists, to prove that the position is read only when the banner
        // is made: the same banner must come back at TopRight.
        front.bannersPosition = AdNetworks.BannersPosition.Bottom;
        front.HideBanner();
        Assert.False(banner.Visible);
        front.ShowBanner();
        Assert.Single(ads.Banners);
        Assert.Equal(AdPosition.TopRight, banner.Position);
        Assert.True(banner.Visible);

        // With this network ShowBanner must leave the banner alone. Shows stays at 1, from the
        // call after the hide; the first ShowBanner made and loaded the banner without counting as
        // a show.
        front.bannerNetwork = AdNetworks.BannersNetwork.nothing;
        front.ShowBanner();
        Assert.Equal(1, banner.Shows);
    }

    [Fact]
    public void Showing_the_banner_again_after_a_full_collection_allocates_nothing()
    {
        // A game start shows the banner; run-time caches the collector may drop (an enum's
        // names, for one) must not be rebuilt there.
        var (host, ads, front) = Front(f => f.bannersPosition = AdNetworks.BannersPosition.BottomLeft);
        using var _ = host;
        // Warm-up: the first call makes the banner and the second goes once through the path that
        // shows an existing one, so first-use costs fall outside the measurement.
        front.ShowBanner();
        front.HideBanner();
        front.ShowBanner();
        for (int round = 0; round < 3; round++)
        {
            // Hidden first, so that the measured call has a banner to bring back.
            front.HideBanner();
            // The second collection frees what the finalizers of the first have let go, so caches
            // that the collector may drop are really gone before measuring.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The count is for this thread alone, so work on other threads does not disturb it.
            // The difference below is worked out before Assert runs, so the assertion's own
            // allocations stay out as well.
            long before = GC.GetAllocatedBytesForCurrentThread();
            front.ShowBanner();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(3, front.caseSwitchInteger);
        Assert.Single(ads.Banners);
    }

    [Fact]
    public void The_game_shows_the_banner_at_start_and_game_start_and_hides_it_at_game_over()
    {
        var (host, ads) = ScriptedAdsService.Game();
        using var _ = host;
        var banner = Assert.Single(ads.Banners);
        Assert.True(banner.Visible);
        Assert.True(Press(host, Menu, "PlayButton"));
        // One show only: the banner seen at start came up by being made and loaded, and the game
        // start is the first call to Show.
        Assert.Equal(1, banner.Shows);
        host.Step(30);
        GameManager.instance.GameOver();
        Assert.False(banner.Visible);
    }

    /// <summary>A game ended with a video ready: the second-chance screen is up.</summary>
    private static (FrameHost host, ScriptedAdsService ads) AtTheOffer()
    {
        var (host, ads) = ScriptedAdsService.Game();
        Assert.True(Press(host, Menu, "PlayButton"));
        // Waits for three resting rows, so that the board does not move under the callers' row
        // counts and rows remain after the lowest is taken away.
        host.StepUntil(() => RowsManager.instance.rows.Count >= 3 && !RowsManager.instance.isScrollingRows, maxFrames: 3000);
        // Must come before GameOver, which makes the offer only when a video is ready and
        // otherwise goes straight to the game-over screen.
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
        host.Step(90);
        Assert.True(Shown(host, Chance));
        Assert.False(Shown(host, Over));
        return (host, ads);
    }

    [Fact]
    public void A_video_watched_for_the_second_chance_removes_exactly_the_lowest_row_and_play_goes_on()
    {
        var (host, ads) = AtTheOffer();
        using var _ = host;
        // This is the manager's live list, which changes with the reward, so the count and the
        // lowest row are kept apart for comparison.
        var rows = RowsManager.instance.rows;
        int count = rows.Count;
        var lowest = rows[0];
        int score = ScoreHandler.instance.score;

        Assert.True(Press(host, Chance, "WatchButton"));
        Assert.Equal(1, ads.Video.Shows);
        // This flag tells the front which reward the video pays; GameOverGUI.isGameOver does the
        // same for coins.
        Assert.True(OneMoreChanceGUI.isOneMoreChance);

        // The service reports on its own thread; nothing in the game moves until the front's next frame.
        ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.WatchedToTheEnd);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ads.Video.RaisedOnThread);
        // The handlers have already run when Raise returns, so the flag is up while the state and
        // the rows are still untouched.
        Assert.True(AdNetworks.instance.isRewardComplete);
        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
        Assert.Equal(count, rows.Count);

        host.Step();
        Assert.False(AdNetworks.instance.isRewardComplete);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        // Marks the chance as spent, which is why the GameOver at the end of this test brings no
        // second offer.
        Assert.True(GameManager.instance.oneMoreChanceUsed);
        Assert.Equal(count - 1, rows.Count);
        Assert.DoesNotContain(lowest, rows);
        host.Step(60);
        Assert.False(Shown(host, Chance));
        Assert.Equal(score, ScoreHandler.instance.score);

        // The next loss of this game goes straight to game over, video or not.
        ads.Video.Ready = true;
        GameManager.instance.GameOver();
        Assert.True(Shown(host, Over));
        Assert.False(Shown(host, Chance));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_offer_stays_up()
    {
        var (host, ads) = AtTheOffer();
        using var _ = host;
        int count = RowsManager.instance.rows.Count;
        int loads = ads.Video.Loads;
        Assert.True(Press(host, Chance, "WatchButton"));
        ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.ClosedEarly);
        // Long enough for a reward raised by mistake to be paid and for the offer to close, either
        // of which would fail the checks below.
        host.Step(90);
        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
        Assert.Equal(count, RowsManager.instance.rows.Count);
        Assert.True(Shown(host, Chance));
        // one request right after the show, one from the close
        Assert.Equal(loads + 2, ads.Video.Loads);
        // The space at the end belongs to the logged text, and EndsWith fails without it.
        Assert.Contains(host.Runtime.Log.RecentMessages, m => m.EndsWith("Reward Video Closed "));
        Assert.Contains(host.Runtime.Log.RecentMessages, m => m.EndsWith("Reward Video Opened "));
        Assert.Contains(host.Runtime.Log.RecentMessages, m => m.EndsWith("Reward Video Started"));

        // Declined now: the game-over screen, and no reward comes later either.
        Assert.True(Press(host, Chance, "NoThanksButton"));
        host.Step(60);
        Assert.True(Shown(host, Over));
        Assert.Equal(GameState.gameover, GameManager.instance.gameState);
    }

    [Fact]
    public void Coins_for_a_video_are_70_to_99_never_100_and_come_from_the_flag()
    {
        var (host, ads) = ScriptedAdsService.Game();
        using var _ = host;
        var front = AdNetworks.instance;
        var seen = new HashSet<int>();
        // If the 30 amounts are equally likely, 400 draws miss at least one of them about once in
        // 25,000 runs; fewer rounds would make the full-range check below unreliable.
        for (int i = 0; i < 400; i++)
        {
            int before = ScoreHandler.instance.specialPoints;
            // Both flags are set by hand in place of the button press and the watched video. One
            // frame must pay once and lower both, or the next round's difference would be wrong.
            GameOverGUI.isGameOver = true;
            front.isRewardComplete = true;
            host.Step();
            seen.Add(ScoreHandler.instance.specialPoints - before);
            Assert.False(GameOverGUI.isGameOver);
            Assert.False(front.isRewardComplete);
        }
        // Range takes a start and a count, so this is 70 to 99. Equality with the sorted set
        // demands that each amount turned up and that none fell outside.
        Assert.Equal(Enumerable.Range(70, 30), seen.Order());

        // A reward with no flag set waits for one.
        front.isRewardComplete = true;
        int coins = ScoreHandler.instance.specialPoints;
        host.Step(5);
        Assert.Equal(coins, ScoreHandler.instance.specialPoints);
        Assert.True(front.isRewardComplete);
    }

    [Fact]
    public void Free_coins_with_a_video_ready_plays_it_and_the_end_of_it_adds_the_coins()
    {
        var (host, ads) = ScriptedAdsService.Game();
        using var _ = host;
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        GameManager.instance.GameOver(); // no video ready: straight to game over
        Assert.True(Shown(host, Over));
        host.Step(120);
        // Set only now, because a video ready at GameOver would have brought up the second-chance
        // offer instead of this screen.
        ads.Video.Ready = true;
        int coins = ScoreHandler.instance.specialPoints;
        Assert.True(Press(host, Over, "GetCoinButton"));
        Assert.Equal(1, ads.Video.Shows);
        ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.WatchedToTheEnd);
        host.Step();
        int added = ScoreHandler.instance.specialPoints - coins;
        Assert.InRange(added, 70, 99);
        // The statistic adds up coins, not videos: a reward of 85 makes it 85.
        Assert.Equal(added, ServiceStats.Of(host.Runtime).rewardCoins);
    }

    [Fact]
    public void Free_coins_without_a_video_shows_the_alert_card_and_nothing_else_happens()
    {
        var (host, ads) = ScriptedAdsService.Game();
        using var _ = host;
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        GameManager.instance.GameOver();
        host.Step(120);
        int coins = ScoreHandler.instance.specialPoints;
        Assert.True(Press(host, Over, "GetCoinButton"));
        Assert.Equal(0, ads.Video.Shows);
        var alert = NativeAlert.Prepare(host.Runtime);
        Assert.True(alert.IsShown);
        Assert.Equal(("Reward Video ad", "Reward video not loaded"), (alert.Title, alert.Message));
        Assert.Contains(host.Runtime.Log.RecentMessages, m => m.EndsWith("Rewarded ad not loaded"));
        // The card takes the touches: the play button under it cannot be reached.
        var play = ButtonOf(host, Over, "PlayButton");
        var canvas = play.SceneObject.GetComponentInParent<Canvas>()!;
        // ButtonAt takes a screen point, so the button's centre is converted from canvas
        // coordinates first.
        var at = canvas.CanvasToScreen(play.GetComponent<RectTransform>()!.CanvasRect().center);
        Assert.NotEqual(play, host.Runtime.UI.ButtonAt(host.Runtime, at));

        // The raised isGameOver flag pays nothing by itself; the front also waits for
        // isRewardComplete, which no video has set here.
        host.Step(60);
        Assert.Equal(coins, ScoreHandler.instance.specialPoints);
        Assert.True(GameOverGUI.isGameOver, "the flag is set all the same");
        var close = alert.SceneObject.FindChild("CloseButton")!;
        // The tap goes in as a screen point, so the card closes only if the touch really reaches
        // its button.
        var closeAt = alert.SceneObject.GetComponent<Canvas>()!.CanvasToScreen(close.GetComponent<RectTransform>()!.CanvasRect().center);
        host.Tap(closeAt.X, closeAt.Y);
        host.Step(2);
        Assert.False(alert.IsShown);
        Assert.True(Shown(host, Over));
    }

    // The service's messages are kept in the log file word for word (the failure's reason after a
    // separator) and stay off the player's console.
    [Fact]
    public void The_handlers_log_each_event_to_the_file_only_and_a_failed_load_is_counted()
    {
        // A fresh name for each run keeps runs side by side from sharing a log file.
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-adlog-" + Guid.NewGuid().ToString("n"));
        var console = new StringWriter();
        var (host, ads) = ScriptedAdsService.Game();
        try
        {
            using (host)
            {
                var runtimeLog = host.Runtime.Log;
                runtimeLog.ToConsole = true;
                runtimeLog.ConsoleWriter = console;
                // The folder does not exist yet; this call is relied on to create it.
                runtimeLog.OpenFile(Path.Combine(dir, "tiltshot.log"));
                int loads = ads.Video.Loads;
                ads.Video.Raise(ScriptedVideo.LoadedOne, ScriptedVideo.NoFill, ScriptedVideo.LeftTheGame);
                // a failed load asks for nothing more until the next game or show
                Assert.Equal(loads, ads.Video.Loads);
                ads.Video.Raise(ScriptedVideo.Opened, ScriptedVideo.ClosedEarly);
                AdNetworks.instance.LoadInterstitialEveryXCalls = 3;
                // With the static counter equal to X the next request opens a new round and logs 2
                // calls left. Any count left from earlier would change that number and break the
                // expected line.
                AdNetworks.interstitialCounter = 3;
                AdNetworks.instance.ShowInterstitial();
                host.Step();
                // Proves that the console is connected; without it the checks that service lines
                // are absent would pass on a console that receives nothing.
                runtimeLog.Info("a line for the player");
                Assert.Equal(1, ServiceStats.Of(host.Runtime).videosFailedToLoad);
                Assert.Equal("Your adMob RewardVideo ID", ads.InitializedWith);
                // The file has to be closed before it is read back and its folder deleted.
                runtimeLog.CloseFile();
            }
            string[] file = File.ReadAllLines(Path.Combine(dir, "tiltshot.log"));
            string[] service =
            [
                "HandleRewardBasedVideoLoaded event received",
                "Reward Video Failed To Load: No fill",
                "HandleRewardBasedVideoLeftApplication event received",
                "Reward Video Opened ",
                "Reward Video Started",
                "Reward Video Closed ",
                "Interstitial Ad will be called in the next 2 calls",
            ];
            // The level tag directly before the text and the line's end after it pin the message
            // at both ends, so extra words on either side fail.
            foreach (var line in service) Assert.Contains(file, l => l.EndsWith("[info] " + line, StringComparison.Ordinal));
            string shown = console.ToString();
            foreach (var line in service) Assert.DoesNotContain(line, shown);
            Assert.Contains("a line for the player", shown);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
