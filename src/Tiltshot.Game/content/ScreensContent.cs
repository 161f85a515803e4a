using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// Builds the game scene's screens: the main menu, the in-game bar, pause, tutorial, game over
/// and second chance, with their effects, and the screen manager that knows them all (the shop
/// screen comes with the shop, <see cref="ShopContent"/>). Every
/// screen is its own canvas; a higher order draws on top and takes touches first.
/// </summary>
public static class ScreensContent
{
    /// <summary>
    /// Only the ranking of these numbers matters. The in-game bar is lowest, so any other screen
    /// here covers its buttons, and the tutorial is highest.
    /// </summary>
    public const int InGameOrder = 10;
    public const int MainMenuOrder = 20;
    public const int GameOverOrder = 30;
    /// <summary>
    /// Between game over and pause, so the offer draws over the first and under the second.
    /// </summary>
    public const int OneMoreChanceOrder = 35;
    public const int PauseOrder = 40;
    public const int TutorialOrder = 50;

    /// <summary>Centre of the label band above the playfield, in canvas units.</summary>
    private const float BarY = GameLayout.LabelsY * GameLayout.CanvasUnitsPerWorldUnit;

    public static GUIManager Build(Runtime runtime)
    {
        var managerObject = new SceneObject("GUIManager", runtime);
        var manager = managerObject.AddComponent<GUIManager>();

        BuildInGameBar(runtime);
        manager.mainMenuGUI = BuildMainMenu(runtime);
        manager.gameOverGUI = BuildGameOver(runtime);
        manager.oneMoreChanceGUI = BuildOneMoreChance(runtime);
        manager.pauseGUI = BuildPause(runtime);
        manager.tutorialGUI = BuildTutorial(runtime);
        manager.statsGUI = StatsContent.Build(runtime);
        manager.optionsGUI = OptionsContent.Build(runtime);

        manager.gameOverGUI.SceneObject.SetActive(false);
        manager.oneMoreChanceGUI.SceneObject.SetActive(false);
        manager.pauseGUI.SceneObject.SetActive(false);
        manager.tutorialGUI.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>Every button press gives the button cue.</summary>
    internal static Action Pressed(Action action) => () =>
    {
        // The cue comes before the action, so it is requested even if the action changes screens.
        // Without a sound manager the cue is skipped and the action still runs.
        SoundsManager.instance?.PlayButtonAudio();
        action();
    };

    /// <summary>
    /// Expects the rect that comes with a screen's canvas. The null check is suppressed, so an
    /// object without one would fail only later, where the rect is used.
    /// </summary>
    internal static RectTransform RootRect(SceneObject screen) => screen.GetComponent<RectTransform>()!;

    /// <summary>A full-screen dim over what lies below; it also stops touches from reaching it.</summary>
    internal static SceneObject Backdrop(SceneObject screen, Color color, bool fadeIn)
    {
        var o = Stretched("Backdrop", screen);
        Image(o, color, SpriteShape.Rectangle);
        // Reaches well past the canvas so a wide window is covered too.
        o.GetComponent<RectTransform>()!.Stretch(-2000, -200, -2000, -200);
        Alpha(o);
        // Without fadeIn the entering list is empty and the dim stands at full strength at once;
        // it fades out in both cases.
        Element(o, 0f, fadeIn ? new GUIEffect[] { FadeIn(o, 3f) } : Array.Empty<GUIEffect>(), new GUIEffect[] { FadeOut(o, 3.5f) });
        return o;
    }

    /// <summary>
    /// Returns the outer plate, so what a screen adds to the card becomes a sibling of the face,
    /// placed from the card's centre.
    /// </summary>
    internal static SceneObject Card(string name, SceneObject screen, Vector2 position, Vector2 size)
    {
        // A thin lighter edge: the card's face sits on a slightly larger plate.
        var o = Rect(name, screen, position, size);
        // Corner radius is given as a share of the shorter side, so dividing keeps it at 56 units
        // on any card: for 800 x 900 it is 0.07.
        float corner = 56f / MathF.Min(size.X, size.Y);
        Image(o, Palette.PanelEdge, SpriteShape.RoundedRectangle, corner);
        var face = Stretched("Face", o);
        face.GetComponent<RectTransform>()!.Stretch(5, 5, 5, 5);
        // The face is inset by 5 on each side, so its shorter side is 10 less and its radius is 56
        // - 5 = 51. The two curves then share a centre and the edge keeps an even width round the
        // corners.
        Image(face, Palette.Panel, SpriteShape.RoundedRectangle, 51f / (MathF.Min(size.X, size.Y) - 10f), blocksTouches: false);
        return o;
    }

    /// <summary>A round button with a caption under it, as one piece that slides in together.</summary>
    internal static (SceneObject piece, Button button) CaptionedButton(string name, SceneObject parent, Vector2 position, float diameter, Color color, Texture icon, string caption, Action? onClick)
    {
        // The extra height makes room for the caption. With diameter 150 the piece is 210 x 220,
        // the button spans y from -45 to 105 and the caption from -95 to -45, so they meet without
        // overlapping.
        var piece = Rect(name, parent, position, new Vector2(diameter + 60f, diameter + 70f));
        // A missing handler stays null; wrapping it would give a button that plays the cue and
        // then throws.
        var button = RoundButton("Button", piece, new Vector2(0f, 30f), diameter, color, icon, onClick: onClick == null ? null : Pressed(onClick));
        Text("Caption", piece, caption, new Vector2(0f, -diameter / 2f + 5f), new Vector2(diameter + 60f, 50f), 34f, Palette.Muted);
        return (piece, button);
    }

    /// <summary>
    /// Pieces slide in from the given side but leave by fading only. Callers raise the delay from
    /// piece to piece so that they arrive one after another.
    /// </summary>
    internal static void SlidingElement(SceneObject piece, RectTransform canvas, SpawnFromSide.Side side, float delay) =>
        Element(piece, delay,
            new GUIEffect[] { FadeIn(piece, 5f), SlideIn(piece, side, canvas) },
            new GUIEffect[] { FadeOut(piece, 5f) });

    // ---- in-game bar -----------------------------------------------------------------------

    private static InGameGUI BuildInGameBar(Runtime runtime)
    {
        var screen = Screen(runtime, "InGameGUI", InGameOrder, isScreen: false);
        var bar = screen.AddComponent<InGameGUI>();
        var pause = RoundButton("PauseButton", screen, new Vector2(-235f, BarY), 104f, Palette.PanelEdge, Icons.Pause, 0.64f, Pressed(bar.OnPauseButtonClick));
        var help = RoundButton("TutorialButton", screen, new Vector2(235f, BarY), 104f, Palette.PanelEdge, Icons.Question, 0.64f, Pressed(bar.OnTutorialButtonClick));
        foreach (var b in new[] { pause, help })
            Element(b.SceneObject, 0.3f, new GUIEffect[] { FadeIn(b.SceneObject, 3f) }, Array.Empty<GUIEffect>());
        BuildFastForward(screen);
        // Over play the arrows aim and Enter and Space fire: its buttons take the focus on Tab only.
        var keys = screen.GetComponent<Canvas>()!;
        keys.leftRightForGame = true;
        keys.focusOnTabOnly = true;
        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.3f;
        return bar;
    }

    // Small, in the bottom right corner under the game-over line, beside the returning balls
    // (the left corner when the launch point is under it); it is up only while a long turn
    // runs, when nobody aims.
    private static void BuildFastForward(SceneObject screen)
    {
        var fast = screen.AddComponent<FastForward>();
        // Placed in the playfield's units, so it stays in that corner whatever the camera shows around it.
        var world = new Vector2(3.9f, -6.48f);
        var at = world * GameLayout.CanvasUnitsPerWorldUnit;
        const float diameter = 92f;
        var button = RoundButton("FastForwardButton", screen, at, diameter, Palette.PanelEdge, FastForwardIcon.Value, 0.6f, Pressed(fast.OnFastForwardButtonClick));
        button.SceneObject.SetActive(false);
        fast.corner = at;
        fast.cornerWorldX = world.X;
        // Half the button, a ball's radius and a ball's width between them.
        fast.clearance = diameter / 2f / GameLayout.CanvasUnitsPerWorldUnit + BallContent.Radius * 3f;
        fast.button = button;
        fast.normalColor = Palette.PanelEdge;
        fast.fastColor = Palette.Teal;
    }

    /// <summary>
    /// Two equal triangles 0.3 apart: the tip of the first touches the back of the second at x =
    /// 0.5. The corner radius makes them overlap slightly, so they read as one sign.
    /// </summary>
    private static readonly Lazy<Texture> FastForwardIcon = new(() => new IconPainter()
        .Fill(IconPainter.Rounded(IconPainter.Polygon(IconPainter.P(0.2f, 0.27f), IconPainter.P(0.5f, 0.5f), IconPainter.P(0.2f, 0.73f)), 0.03f))
        .Fill(IconPainter.Rounded(IconPainter.Polygon(IconPainter.P(0.5f, 0.27f), IconPainter.P(0.8f, 0.5f), IconPainter.P(0.5f, 0.73f)), 0.03f))
        .ToTexture("icon-fast-forward"));

    // ---- main menu -------------------------------------------------------------------------

    private static MainMenuGUI BuildMainMenu(Runtime runtime)
    {
        var screen = Screen(runtime, "MainMenuGUI", MainMenuOrder);
        var canvas = RootRect(screen);
        var menu = screen.AddComponent<MainMenuGUI>();
        // At once: the menu mostly takes over from another dimmed screen, and a fade-in under a
        // fade-out lets the board flash through. Nearly opaque: the last game's board stays
        // behind the menu, and must read as far behind it, not as a game still on.
        Backdrop(screen, Palette.Night.WithAlpha(0.97f), fadeIn: false);

        // Title: springs down from the top, leaves by the top.
        var titleRest = new Vector2(0f, 470f);
        var title = Rect("Title", screen, titleRest, new Vector2(1000f, 260f));
        Text("Name", title, "TILTSHOT", new Vector2(0f, 20f), new Vector2(1000f, 200f), 176f, Palette.Text);
        var bricks = new[] { Palette.Pink, Palette.Orange, Palette.Gold, Palette.Teal, Palette.Blue, Palette.Violet };
        for (int i = 0; i < bricks.Length; i++)
            Image(Rect("Brick" + i, title, new Vector2(-225f + i * 90f, -105f), new Vector2(78f, 22f)), bricks[i], corner: 0.5f, blocksTouches: false);
        Element(title, 0f,
            new GUIEffect[] { FadeIn(title, 4f), SpringFromTop(title, titleRest) },
            new GUIEffect[] { SlideOut(title, MoveOffScreen.Side.top, canvas), FadeOut(title, 3f) });

        var tagline = Rect("Tagline", screen, new Vector2(0f, 290f), new Vector2(900f, 60f));
        // Three words with dots between, each placed on its own (text layout folds runs of spaces).
        Text("Aim", tagline, "AIM", new Vector2(-250f, 0f), new Vector2(200f, 60f), 40f, Palette.Muted);
        Text("Release", tagline, "RELEASE", new Vector2(0f, 0f), new Vector2(260f, 60f), 40f, Palette.Muted);
        Text("Break", tagline, "BREAK", new Vector2(250f, 0f), new Vector2(200f, 60f), 40f, Palette.Muted);
        foreach (float x in new[] { -148f, 134f })
            Image(Rect("Dot", tagline, new Vector2(x, 2f), new Vector2(12f, 12f)), Palette.Teal, SpriteShape.Circle, blocksTouches: false);
        Element(tagline, 0.6f, new GUIEffect[] { FadeIn(tagline, 2f) }, new GUIEffect[] { FadeOut(tagline, 4f) });

        // Play: grows in, then keeps breathing.
        var play = Rect("PlayButton", screen, new Vector2(0f, -10f), new Vector2(420f, 420f));
        Picture("Glow", play, Vector2.Zero, new Vector2(560f, 560f), Icons.Glow, Palette.Teal.WithAlpha(0.35f));
        var playButton = RoundButton("Button", play, Vector2.Zero, 300f, Palette.Teal, Icons.Play, 0.5f, Pressed(menu.OnPlayButtonClick));
        // The first key lands on play, not on the options in the corner above it.
        screen.GetComponent<Canvas>()!.firstFocus = playButton;
        Element(play, 0.35f,
            new GUIEffect[] { Grow(play), Pulse(playButton.SceneObject) },
            new GUIEffect[] { FadeOut(play, 4f) });

        var shop = CaptionedButton("ShopButton", screen, new Vector2(-375f, -390f), 150f, Palette.Orange, Icons.Shop, "SHOP", menu.OnShopButtonClick);
        var stats = CaptionedButton("StatsButton", screen, new Vector2(-125f, -390f), 150f, Palette.Teal, Icons.Stats, "STATS", Pressed(menu.OnStatsButtonClick));
        var rate = CaptionedButton("RateButton", screen, new Vector2(125f, -390f), 150f, Palette.Violet, Icons.Star, "RATE", Pressed(menu.OnRateButtonClick));
        var more = CaptionedButton("MoreGamesButton", screen, new Vector2(375f, -390f), 150f, Palette.Blue, Icons.MoreGames, "MORE", Pressed(menu.MoreGameButtonClick));
        SlidingElement(shop.piece, canvas, SpawnFromSide.Side.left, 0.55f);
        SlidingElement(stats.piece, canvas, SpawnFromSide.Side.bottom, 0.6f);
        SlidingElement(rate.piece, canvas, SpawnFromSide.Side.bottom, 0.65f);
        SlidingElement(more.piece, canvas, SpawnFromSide.Side.right, 0.75f);

        // The day's board, the same for everyone: between the row of round buttons and the way out.
        var daily = PillButton("DailyButton", screen, new Vector2(0f, -565f), new Vector2(340f, 100f), Palette.Gold, "DAILY", Palette.Night, Icons.Star, Pressed(menu.OnDailyButtonClick));
        SlidingElement(daily.SceneObject, canvas, SpawnFromSide.Side.bottom, 0.8f);

        // In the corner, clear of the banner's strip above it.
        var options = RoundButton("OptionsButton", screen, new Vector2(430f, 790f), 110f, Palette.PanelEdge, Icons.Gear, 0.62f, Pressed(menu.OnOptionsButtonClick));
        Element(options.SceneObject, 0.8f, new GUIEffect[] { FadeIn(options.SceneObject, 3f) }, new GUIEffect[] { FadeOut(options.SceneObject, 4f) });

        var exit = PillButton("ExitButton", screen, new Vector2(0f, -700f), new Vector2(280f, 96f), Palette.Panel, "EXIT", Palette.Muted, Icons.Exit, Pressed(menu.OnExitButtonClick));
        SlidingElement(exit.SceneObject, canvas, SpawnFromSide.Side.bottom, 0.9f);

        // The build's version, small in the corner above the banner, for a player's bug report.
        var version = Rect("Version", screen, new Vector2(330f, -835f), new Vector2(360f, 50f));
        Text("Text", version, "", Vector2.Zero, new Vector2(360f, 50f), 30f, Palette.Muted.WithAlpha(0.7f), TextAlignment.Right);
        version.AddComponent<VersionLabel>();
        Element(version, 0.6f, new GUIEffect[] { FadeIn(version, 2f) }, new GUIEffect[] { FadeOut(version, 4f) });

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.45f;
        return menu;
    }

    // ---- pause -----------------------------------------------------------------------------

    // Time stands still under pause and tutorial, so their pieces appear at once; they leave
    // with fades once time runs again.
    private static PauseGUI BuildPause(Runtime runtime)
    {
        var screen = Screen(runtime, "PauseGUI", PauseOrder);
        var canvas = RootRect(screen);
        var pause = screen.AddComponent<PauseGUI>();
        Backdrop(screen, Palette.Night.WithAlpha(0.86f), fadeIn: false);

        var card = Card("Card", screen, new Vector2(0f, 40f), new Vector2(800f, 900f));
        Text("Title", card, "PAUSED", new Vector2(0f, 320f), new Vector2(700f, 140f), 112f, Palette.Text);
        RoundButton("CloseButton", card, new Vector2(320f, 370f), 96f, Palette.PanelEdge, Icons.Close, 0.42f, Pressed(pause.OnCloseButtonClick));
        // Resuming is closing: a big play button does it as well as the corner cross.
        var resume = RoundButton("ResumeButton", card, new Vector2(0f, 60f), 250f, Palette.Teal, Icons.Play, 0.5f, Pressed(pause.OnCloseButtonClick));
        screen.GetComponent<Canvas>()!.firstFocus = resume;
        Text("ResumeCaption", card, "RESUME", new Vector2(0f, -110f), new Vector2(400f, 60f), 40f, Palette.Muted);

        RoundButton("HomeButton", card, new Vector2(-230f, -280f), 150f, Palette.Blue, Icons.Home, 0.52f, Pressed(pause.onHomeButtonClick));
        var sound = RoundButton("SoundButton", card, new Vector2(0f, -280f), 150f, Palette.Violet, Icons.SoundOn, 0.52f, Pressed(pause.OnSoundButtonClick));
        RoundButton("OptionsButton", card, new Vector2(230f, -280f), 150f, Palette.PanelEdge, Icons.Gear, 0.58f, Pressed(pause.OnOptionsButtonClick));
        pause.soundButton = SoundButton(sound);
        pause.soundEnabledImage = Icons.SoundOn;
        pause.soundDisabledImage = Icons.SoundOff;

        Element(card, 0f, Array.Empty<GUIEffect>(), new GUIEffect[] { FadeOut(card, 4f), SlideOut(card, MoveOffScreen.Side.bottom, canvas, 2200f) });
        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.35f;
        return pause;
    }

    /// <summary>The sound button's picture is its speaker, which the screens swap.</summary>
    private static Button SoundButton(Button sound)
    {
        // Relies on the round button naming its picture child "Icon". If that child is renamed or
        // missing, building the screen fails here with a null reference.
        sound.image = sound.SceneObject.FindChild("Icon")!.GetComponent<UIImage>();
        return sound;
    }

    // ---- tutorial --------------------------------------------------------------------------

    private static TutorialGUI BuildTutorial(Runtime runtime)
    {
        var screen = Screen(runtime, "TutorialGUI", TutorialOrder);
        var canvas = RootRect(screen);
        var tutorial = screen.AddComponent<TutorialGUI>();
        Backdrop(screen, Palette.Night.WithAlpha(0.9f), fadeIn: false);

        var card = Card("Card", screen, new Vector2(0f, 0f), new Vector2(900f, 1460f));
        Text("Title", card, "HOW TO PLAY", new Vector2(0f, 620f), new Vector2(820f, 120f), 92f, Palette.Text);
        Picture("AimPicture", card, new Vector2(0f, 220f), new Vector2(620f, 620f), Icons.TutorialPicture);
        Text("Line1", card, "Touch and drag down to aim", new Vector2(0f, -140f), new Vector2(860f, 60f), 46f, Palette.Text);
        Text("Line2", card, "Release to fire your balls", new Vector2(0f, -205f), new Vector2(860f, 60f), 46f, Palette.Text);
        Text("Line3", card, "Keep the bricks off the bottom line", new Vector2(0f, -265f), new Vector2(860f, 60f), 40f, Palette.Muted);
        Text("Keys", card, Controls.CardLine, new Vector2(0f, -322f), new Vector2(860f, 50f), 34f, Palette.Muted);
        Text("PadKeys", card, Controls.CardPadLine, new Vector2(0f, -368f), new Vector2(860f, 50f), 34f, Palette.Muted);

        PillButton("CloseButton", card, new Vector2(0f, -460f), new Vector2(460f, 130f), Palette.Teal, "GOT IT", Palette.Night, onClick: Pressed(tutorial.OnCloseButtonClick));
        RoundButton("HomeButton", card, new Vector2(-150f, -618f), 120f, Palette.Blue, Icons.Home, 0.52f, Pressed(tutorial.onHomeButtonClick));
        var sound = RoundButton("SoundButton", card, new Vector2(150f, -618f), 120f, Palette.Violet, Icons.SoundOn, 0.52f, Pressed(tutorial.OnSoundButtonClick));
        tutorial.soundButton = SoundButton(sound);
        tutorial.soundEnabledImage = Icons.SoundOn;
        tutorial.soundDisabledImage = Icons.SoundOff;

        Element(card, 0f, Array.Empty<GUIEffect>(), new GUIEffect[] { FadeOut(card, 4f), SlideOut(card, MoveOffScreen.Side.bottom, canvas, 2600f) });
        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.35f;
        return tutorial;
    }

    // ---- game over -------------------------------------------------------------------------

    private static GameOverGUI BuildGameOver(Runtime runtime)
    {
        var screen = Screen(runtime, "GameOverGUI", GameOverOrder);
        var canvas = RootRect(screen);
        var gameOver = screen.AddComponent<GameOverGUI>();
        Backdrop(screen, Palette.Night.WithAlpha(0.9f), fadeIn: true);

        var titleRest = new Vector2(0f, 660f);
        var title = Rect("Title", screen, titleRest, new Vector2(1000f, 180f));
        Text("Text", title, "GAME OVER", Vector2.Zero, new Vector2(1000f, 180f), 140f, Palette.Text);
        Element(title, 0f,
            new GUIEffect[] { FadeIn(title, 4f), SpringFromTop(title, titleRest) },
            new GUIEffect[] { SlideOut(title, MoveOffScreen.Side.top, canvas), FadeOut(title, 3f) });

        var scores = Card("ScoreCard", screen, new Vector2(0f, 280f), new Vector2(760f, 470f));
        gameOver.scoreCaption = Text("ScoreCaption", scores, GameOverGUI.ScoreCaptionText, new Vector2(0f, 150f), new Vector2(600f, 60f), 44f, Palette.Muted);
        gameOver.scoreText = Text("Score", scores, "0", new Vector2(0f, 35f), new Vector2(700f, 200f), 190f, Palette.Text);
        Image(Rect("Divider", scores, new Vector2(0f, -90f), new Vector2(560f, 4f)), Palette.PanelEdge, SpriteShape.Rectangle, blocksTouches: false);
        // Under the divider: the best score, or, after a daily game, the day's best and attempt.
        var bestRow = Stretched("BestRow", scores);
        Text("BestCaption", bestRow, "BEST", new Vector2(-115f, -160f), new Vector2(200f, 70f), 48f, Palette.Muted, TextAlignment.Right);
        gameOver.highScoreText = Text("Best", bestRow, "0", new Vector2(135f, -160f), new Vector2(240f, 80f), 64f, Palette.Gold, TextAlignment.Left);
        gameOver.bestRow = bestRow;
        var dailyLine = Stretched("DailyLine", scores);
        gameOver.dailyLine = dailyLine.AddComponent<DailyResultLine>();
        Text("TodayCaption", dailyLine, "TODAY", new Vector2(-235f, -160f), new Vector2(160f, 70f), 40f, Palette.Muted, TextAlignment.Right);
        gameOver.dailyLine.bestText = Text("TodayBest", dailyLine, "", new Vector2(-52f, -160f), new Vector2(160f, 80f), 60f, Palette.Gold, TextAlignment.Left);
        Text("AttemptCaption", dailyLine, "ATTEMPT", new Vector2(115f, -160f), new Vector2(190f, 70f), 40f, Palette.Muted, TextAlignment.Right);
        gameOver.dailyLine.attemptText = Text("Attempt", dailyLine, "", new Vector2(283f, -160f), new Vector2(100f, 80f), 60f, Palette.Text, TextAlignment.Left);
        dailyLine.SetActive(false);
        Element(scores, 0.2f, new GUIEffect[] { FadeIn(scores, 6f), Grow(scores, 4f, 0.08f) }, new GUIEffect[] { FadeOut(scores, 4f) });

        // A ribbon over the card's top edge, clear of the caption under it; its badge shows only
        // after a game above the old best.
        var newBest = Rect("NewBest", screen, new Vector2(0f, 532f), new Vector2(400f, 92f));
        var badge = Rect("Badge", newBest, Vector2.Zero, new Vector2(400f, 92f));
        Image(badge, Palette.Gold, SpriteShape.RoundedRectangle, 0.5f, blocksTouches: false);
        Text("Text", badge, "NEW BEST", new Vector2(0f, -2f), new Vector2(400f, 92f), 52f, Palette.Night);
        gameOver.newBestBadge = badge;
        var pulse = newBest.AddComponent<ShortPulse>();
        pulse.delay = 0.25f;
        Element(newBest, 0.45f, new GUIEffect[] { FadeIn(newBest, 5f), pulse }, new GUIEffect[] { FadeOut(newBest, 4f) });

        var coins = PillButton("GetCoinButton", screen, new Vector2(0f, -60f), new Vector2(640f, 130f), Palette.Gold, "FREE COINS", Palette.Night, Icons.Video, Pressed(gameOver.OnGetCoinButtonClick));
        Picture("Coin", coins.SceneObject, new Vector2(270f, 62f), new Vector2(74f, 74f), Icons.Coin);
        gameOver.GetCoinButton = coins;
        SlidingElement(coins.SceneObject, canvas, SpawnFromSide.Side.left, 0.45f);
        // What a watched video paid, rising from the button's coin; on the screen itself, so the
        // button's own effects leave it alone.
        var paid = Text("CoinsPaid", screen, "", new Vector2(270f, 50f), new Vector2(300f, 100f), 72f, Palette.Gold);
        paid.SceneObject.SetActive(false);
        gameOver.coinsPaidText = paid;
        gameOver.coinCaption = coins.SceneObject.FindChild("Caption")?.GetComponent<UIText>();

        var shop = CaptionedButton("ShopButton", screen, new Vector2(-270f, -290f), 140f, Palette.Orange, Icons.Shop, "SHOP", gameOver.OnBallShopClick);
        var board = CaptionedButton("LeaderboardButton", screen, new Vector2(0f, -290f), 140f, Palette.Blue, Icons.Leaderboard, "RANKS", Pressed(gameOver.OnLeaderboardButtonClick));
        var share = CaptionedButton("ShareButton", screen, new Vector2(270f, -290f), 140f, Palette.Violet, Icons.Share, "SHARE", Pressed(gameOver.OnShareButtonClick));
        SlidingElement(shop.piece, canvas, SpawnFromSide.Side.left, 0.6f);
        SlidingElement(board.piece, canvas, SpawnFromSide.Side.bottom, 0.7f);
        SlidingElement(share.piece, canvas, SpawnFromSide.Side.right, 0.8f);

        var play = Rect("PlayButton", screen, new Vector2(0f, -600f), new Vector2(360f, 360f));
        Picture("Glow", play, Vector2.Zero, new Vector2(470f, 470f), Icons.Glow, Palette.Teal.WithAlpha(0.3f));
        var playButton = RoundButton("Button", play, Vector2.Zero, 240f, Palette.Teal, Icons.Play, 0.5f, Pressed(gameOver.OnPlayButtonClick));
        screen.GetComponent<Canvas>()!.firstFocus = playButton;
        Element(play, 0.9f, new GUIEffect[] { Grow(play), Pulse(playButton.SceneObject) }, new GUIEffect[] { FadeOut(play, 4f) });

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.45f;
        return gameOver;
    }

    // ---- second chance ---------------------------------------------------------------------

    private static OneMoreChanceGUI BuildOneMoreChance(Runtime runtime)
    {
        var screen = Screen(runtime, "OneMoreChanceGUI", OneMoreChanceOrder);
        var canvas = RootRect(screen);
        var chance = screen.AddComponent<OneMoreChanceGUI>();
        Backdrop(screen, Palette.Night.WithAlpha(0.9f), fadeIn: true);

        var titleRest = new Vector2(0f, 480f);
        var title = Rect("Title", screen, titleRest, new Vector2(1000f, 260f));
        Text("Line1", title, "ONE MORE", new Vector2(0f, 60f), new Vector2(1000f, 130f), 120f, Palette.Text);
        Text("Line2", title, "CHANCE?", new Vector2(0f, -70f), new Vector2(1000f, 130f), 120f, Palette.Gold);
        // Both lines belong to one title piece, so they spring in and leave together.
        Element(title, 0f,
            new GUIEffect[] { FadeIn(title, 4f), SpringFromTop(title, titleRest) },
            new GUIEffect[] { SlideOut(title, MoveOffScreen.Side.top, canvas), FadeOut(title, 3f) });

        var words = Rect("Words", screen, new Vector2(0f, 200f), new Vector2(900f, 140f));
        Text("Line1", words, "Watch a short video to clear", new Vector2(0f, 35f), new Vector2(900f, 60f), 44f, Palette.Muted);
        Text("Line2", words, "the lowest row and play on", new Vector2(0f, -35f), new Vector2(900f, 60f), 44f, Palette.Muted);
        Element(words, 0.4f, new GUIEffect[] { FadeIn(words, 3f) }, new GUIEffect[] { FadeOut(words, 4f) });

        // Wraps the pill in a slightly larger piece, so that growing in and pulsing again act on
        // separate objects.
        var watch = Rect("WatchButton", screen, new Vector2(0f, -60f), new Vector2(700f, 200f));
        var watchButton = PillButton("Button", watch, Vector2.Zero, new Vector2(620f, 160f), Palette.Gold, "WATCH", Palette.Night, Icons.Video, Pressed(chance.OnOneMoreChanceButtonClick));
        Element(watch, 0.5f, new GUIEffect[] { Grow(watch), Pulse(watchButton.SceneObject) }, new GUIEffect[] { FadeOut(watch, 4f) });

        // Muted text on a panel colour keeps declining less prominent than the gold button above
        // it.
        var decline = PillButton("NoThanksButton", screen, new Vector2(0f, -330f), new Vector2(420f, 100f), Palette.Panel, "NO THANKS", Palette.Muted, onClick: Pressed(chance.OnGameOverButtonClick));
        // The way out shows a moment later, so the offer is seen first.
        Element(decline.SceneObject, 1.2f, new GUIEffect[] { FadeIn(decline.SceneObject, 2.5f) }, new GUIEffect[] { FadeOut(decline.SceneObject, 4f) });

        // Has to outlast the leaving effects above, as on the other screens.
        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.4f;
        return chance;
    }
}
