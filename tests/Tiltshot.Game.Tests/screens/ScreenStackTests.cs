using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>
/// The screens together, as a player meets them with real touches and keys: only the top screen
/// takes the input and Escape, and every screen holds the game while it is up.
/// </summary>
public class ScreenStackTests
{
    private const string Menu = "MainMenuGUI", Pause = "PauseGUI", Tutorial = "TutorialGUI", Chance = "OneMoreChanceGUI",
        Over = "GameOverGUI", Stats = "StatsGUI", Shop = "ShopGUI", Bar = "InGameGUI";

    /// <summary>The game scene with its menu come in; with adverts, a local service that fills every request at once.</summary>
    private static FrameHost Game(bool firstRun = false, bool ads = false)
    {
        ClearFlags();
        var options = GameHost.Options(seed: 5, firstRun) with { FirstScene = GameContent.GameSceneIndex };
        var host = GameHost.Start(ads ? options with { AdsFill = 1f, AdsLatency = 0f } : options with { AdsFill = GameHost.NoFill });
        host.Step(90);
        return host;
    }

    private static FrameHost Playing(bool ads = false)
    {
        var host = Game(ads: ads);
        Tap(host, Menu, "PlayButton");
        host.Step(60);
        RowsFixture.SettleRows(host);
        return host;
    }

    /// <summary>A finger's tap on the button, once it can be pressed there (it may still be coming in).</summary>
    private static void Tap(FrameHost host, string screen, string piece)
    {
        var b = ButtonOf(host, screen, piece);
        Assert.True(host.StepUntil(() => b.IsUsable && host.Runtime.UI.ButtonAt(host.Runtime, Centre(b)) == b, 120), $"{screen}/{piece} cannot be reached");
        var at = Centre(b);
        host.Tap(at.X, at.Y);
    }

    private static Vector2 Centre(Button b)
    {
        var canvas = b.SceneObject.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(b.GetComponent<RectTransform>()!.CanvasRect().center);
    }

    private static void Key(FrameHost host, Key key)
    {
        host.PressKey(key);
        host.Step(2);
    }

    private static bool VolleyUnderWay => Play.BallsInPlay > 0 || ShootHandler.instance.isShooting;

    [Fact]
    public void The_how_to_play_card_takes_Escape_itself_and_no_pause_card_comes_behind_it()
    {
        using var host = Playing();
        Tap(host, Bar, "TutorialButton");
        Assert.True(Shown(host, Tutorial));
        Key(host, Engine.Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, Tutorial));
        Assert.False(Shown(host, Pause));
        Assert.True(host.Runtime.Time.DeltaTime > 0f);

        // GOT IT, then Escape while the card is still on its way out: the pause card comes over
        // it, and the card still goes, taking no touch on the way.
        Tap(host, Bar, "TutorialButton");
        Tap(host, Tutorial, "CloseButton");
        host.Step(2);
        Assert.True(Shown(host, Tutorial));
        Key(host, Engine.Key.Escape);
        host.Step(60);
        Assert.True(Shown(host, Pause));
        Assert.False(Shown(host, Tutorial));
        Tap(host, Pause, "ResumeButton");
        host.Step(60);
        Assert.False(Shown(host, Pause));
        Assert.False(host.Runtime.Screens.HoldsGame);
    }

    // A finger still down on play when the pause card comes: the release is the card's, so the
    // drag ends there, fires nothing, and leaves no stale aim that would shut the keys out.
    [Theory]
    [InlineData(Engine.Key.P)]
    [InlineData(Engine.Key.Escape)]
    public void A_drag_held_while_a_key_opens_the_pause_card_ends_there_and_the_keys_aim_after_it(Key opens)
    {
        using var host = Playing();
        var to = new Vector2(300, 450);
        Play.DragTo(host, new Vector2(270, 600), to);
        Assert.True(Arrow.instance.isShowing);
        Key(host, opens);
        Assert.True(Shown(host, Pause));
        Play.Release(host, to);
        host.Step(10);
        Key(host, Engine.Key.P);
        host.Step(30);
        Assert.False(Shown(host, Pause));
        Assert.False(host.Runtime.Screens.HoldsGame);
        Assert.False(VolleyUnderWay);
        Assert.False(DragHandler.instance.isDragging);
        Assert.False(Arrow.instance.isShowing);

        Key(host, Engine.Key.Space); // shows the aim
        Key(host, Engine.Key.Space); // fires
        Assert.True(host.StepUntil(() => VolleyUnderWay, 30));
    }

    [Fact]
    public void A_drag_on_the_pause_card_fires_nothing_and_home_leaves_the_volley_frozen_behind_the_menu_shop_and_stats()
    {
        using var host = Playing();
        ShootHandler.instance.ammos = 30;
        Play.FireUp(host);
        host.Step(20);
        Assert.True(VolleyUnderWay);
        Tap(host, Bar, "PauseButton");
        host.Step(10);
        int toShoot = ShootHandler.instance.ballsToShoot, balls = Play.BallsInPlay, score = ScoreHandler.instance.score;
        var at = Play.BallAt(0).rigidBody.Transform.Position;
        Play.FireUp(host); // on the pause card
        host.Step(30);
        Assert.Equal(toShoot, ShootHandler.instance.ballsToShoot);

        Tap(host, Pause, "HomeButton");
        host.Step(120);
        Assert.True(Shown(host, Menu));
        Tap(host, Menu, "ShopButton");
        host.Step(120);
        Tap(host, Shop, "BackButton");
        host.Step(60);
        Tap(host, Menu, "StatsButton");
        host.Step(120);
        Tap(host, Stats, "CloseButton");
        host.Step(60);

        // The board waits as it was: nothing fired, moved or scored.
        Assert.Equal(toShoot, ShootHandler.instance.ballsToShoot);
        Assert.Equal(balls, Play.BallsInPlay);
        Assert.Equal(at, Play.BallAt(0).rigidBody.Transform.Position);
        Assert.Equal(score, ScoreHandler.instance.score);

        // The next game clears it.
        Tap(host, Menu, "PlayButton");
        host.Step();
        Assert.False(VolleyUnderWay);
    }

    [Fact]
    public void On_the_offer_no_key_opens_a_pause_and_after_the_video_the_game_waits_until_it_is_closed()
    {
        using var host = Playing(ads: true);
        Assert.True(host.StepUntil(AdNetworks.IsRewardedVideoLoaded, 120));
        GameManager.instance.GameOver(); // a brick on the line
        Assert.True(Shown(host, Chance));
        host.Step(60);
        Key(host, Engine.Key.Escape);
        Key(host, Engine.Key.P);
        host.Step(30);
        Assert.False(Shown(host, Pause));
        Assert.False(Shown(host, Menu));

        Tap(host, Chance, "WatchButton");
        var video = host.Find(IAdsService.VideoRootName)!;
        Assert.True(video.ActiveSelf);
        Assert.True(host.StepUntil(() => video.GetComponent<VideoAdvert>()!.Paid && !Shown(host, Chance), 60 * 10));
        Assert.Equal(GameState.game, GameManager.instance.gameState);

        // The video has paid and still shows: a drag on it is the video's, not a volley.
        Play.FireUp(host);
        host.Step(30);
        Assert.False(VolleyUnderWay);
        Assert.True(host.Runtime.Screens.HoldsGame);

        var close = video.FindChild(VideoAdvert.CloseButtonName)!;
        var c = close.GetComponentInParent<Canvas>()!.CanvasToScreen(close.GetComponent<RectTransform>()!.CanvasRect().center);
        host.Tap(c.X, c.Y);
        host.Step(5);
        Assert.False(host.Runtime.Screens.HoldsGame);
        Play.FireUp(host);
        Assert.True(host.StepUntil(() => VolleyUnderWay, 30));
    }

    // A keyboard player's Space, Space (show the aim, fire) as the offer is taken: the second
    // Space came as the video opened and closed it at once, unpaid.
    [Fact]
    public void A_key_pressed_as_the_video_opens_does_not_close_it()
    {
        using var host = Playing(ads: true);
        Assert.True(host.StepUntil(AdNetworks.IsRewardedVideoLoaded, 120));
        GameManager.instance.GameOver();
        host.StepSeconds(1.5f); // WATCH grown in
        Key(host, Engine.Key.Space); // on the offer, up for a while: WATCH
        var video = host.Find(IAdsService.VideoRootName)!;
        Assert.True(video.ActiveSelf);
        host.Step(14);
        Key(host, Engine.Key.Space); // a quarter of a second later, meant for play
        host.Step(30);
        Assert.True(video.ActiveSelf);

        Assert.True(host.StepUntil(() => video.GetComponent<VideoAdvert>()!.Paid, 60 * 10));
        Key(host, Engine.Key.Space); // the video, up for seconds, takes its key: closed, paid
        host.Step(30);
        Assert.False(video.ActiveSelf);
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.False(host.Runtime.Screens.HoldsGame);
    }

    [Fact]
    public void Stats_then_play_on_a_fresh_install_leaves_nothing_half_faded_behind_the_how_to_play_card()
    {
        using var host = Game(firstRun: true);
        Tap(host, Menu, "StatsButton");
        host.Step(60);
        Tap(host, Stats, "PlayButton");
        Assert.True(Shown(host, Tutorial));
        host.Step(60);
        Assert.False(Shown(host, Stats));
        Assert.False(Shown(host, Menu));
        Key(host, Engine.Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, Tutorial));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.False(host.Runtime.Screens.HoldsGame);
    }

    [Fact]
    public void Escape_closes_the_share_sheet_and_leaves_the_game_over_screen_under_it()
    {
        using var host = Playing();
        GameManager.instance.GameOver();
        host.Step(90);
        Tap(host, Over, "ShareButton");
        host.Step(2);
        var sheet = host.Find(IShareSheet.RootName)!;
        Assert.True(sheet.ActiveSelf);
        Key(host, Engine.Key.Escape);
        Assert.False(sheet.ActiveSelf);
        Assert.True(Shown(host, Over));
        Assert.False(Shown(host, Pause));
    }
}
