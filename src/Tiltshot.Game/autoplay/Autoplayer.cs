using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Plays the game through the touch input a player uses: when a turn can be aimed it puts a
/// finger down, drags downwards and sideways until the launch point shows the chosen aim, and
/// lifts it; then it waits for the turn to end. Screens are passed by tapping their buttons once
/// they are in sight: the tutorial's close, the main menu's and the game-over screen's play, the
/// second chance's decline (in a run given a day, the main menu's DAILY in place of its play).
/// Without screens a finished game is followed by a new one at once (a daily one in such a run).
/// When the coins cover a locked ball look it goes shopping first (<see cref="ShopVisit"/>).
/// Each game it plays its best up to a target score drawn from its own random source at the
/// game's first aim, and from there on takes the aim that does the least, so the bricks reach
/// the game-over line within a few turns and a long run sees many games, not one endless one.
/// </summary>
[NotGameState]
public sealed class Autoplayer : Component
{
    private enum Step { Idle, Dragging, Releasing, Flying }

    // The screens' buttons the player presses, by screen and piece.
    private static readonly (string screen, string piece)[] Exits =
    [
        ("TutorialGUI", "CloseButton"),
        ("OneMoreChanceGUI", "NoThanksButton"),
        ("GameOverGUI", "PlayButton"),
        ("MainMenuGUI", "PlayButton"),
    ];

    // The same, for a run given a day: the main menu's daily game in place of its play.
    private static readonly (string screen, string piece)[] DailyExits =
    [
        ("TutorialGUI", "CloseButton"),
        ("OneMoreChanceGUI", "NoThanksButton"),
        ("GameOverGUI", "PlayButton"),
        ("MainMenuGUI", "DailyButton"),
    ];

    // The ways into the shop, taken before the exits when a trip is due.
    private static readonly (string screen, string piece)[] ShopEntrances =
    [
        ("GameOverGUI", "ShopButton"),
        ("MainMenuGUI", "ShopButton"),
    ];

    /// <summary>Frames the drag takes from touch down to its last movement.</summary>
    public int dragFrames = 12;
    /// <summary>Pixels the finger moves down over the drag.</summary>
    public float dragDown = 120f;
    /// <summary>Frames to wait, after the playfield has settled, before aiming.</summary>
    public int settleFrames = 6;
    /// <summary>Real seconds between the end of a game and the start of the next.</summary>
    public float restartDelay = 0.5f;
    /// <summary>Each game's target score is drawn from this range, upper bound excluded.</summary>
    public int minTargetScore = 20, maxTargetScore = 31;
    /// <summary>
    /// Turns in a hundred aimed as soon as the balls are back, while the rows still slide, as a
    /// hurried player does; drawn per turn from the player's own draws.
    /// </summary>
    public int hurriedTurnsPercent = 35;

    private readonly AimPlanner planner = new();
    // Its own draws, from the run's seed: the game's random source then sees exactly the draws
    // of a player's game with the same touches, so a recorded autoplay session replays without it.
    private SeededRandom aimRandom = null!;
    // The choices about adverts and rewards draw from a stream of their own, so the aims stay
    // those of a run without adverts.
    private SeededRandom adRandom = null!;
    // Whether a turn is fast-forwarded: a stream of its own, so the aims and adverts stay as they were.
    private SeededRandom fastRandom = null!;
    private bool fastThisTurn;
    private int fastSeenFrames;
    private AutoplayInput input = null!;
    private ShopVisit shopVisit = null!;
    private Step step;
    private int frame;
    private int quietFrames;
    private float idleSeconds;
    private Vector2 start, end;
    private Button? pressing;
    private int pressFrame;
    private int targetScore;
    private int lastAimScore = int.MaxValue;
    private bool hurried, hurryDrawn;
    // Adverts and rewards: what was decided for the offer, the video and the game-over screen in sight.
    private bool chanceDecided, watchChance, chanceTried;
    private bool videoDecided, closeVideoEarly;
    private bool coinsDecided, takeCoins;

    /// <summary>Second-chance offers in a hundred that are taken by watching the video.</summary>
    public int watchChancePercent = 60;
    /// <summary>Videos in a hundred closed before their end, which pays nothing.</summary>
    public int closeVideoEarlyPercent = 15;
    /// <summary>Game-over screens in a hundred on which the coins video is asked for.</summary>
    public int takeCoinsPercent = 50;
    /// <summary>Turns in a hundred fast-forwarded once the button comes up.</summary>
    public int fastForwardPercent = 50;

    // The leaderboard and sharing: drawn per game-over screen from a stream of their own, like the adverts.
    private SeededRandom serviceRandom = null!;
    private bool servicesDecided, openRanks, sharePicture;
    /// <summary>Game-over screens in a hundred on which the ranks screen is opened, looked at and closed.</summary>
    public int openRanksPercent = 30;
    /// <summary>Game-over screens in a hundred on which the screen is shared.</summary>
    public int sharePercent = 20;

    /// <summary>The score this game is played up to; 0 until the game's first aim.</summary>
    public int TargetScore => targetScore;

    protected override void Awake()
    {
        var rt = Runtime;
        aimRandom = new SeededRandom(rt.Random.Seed ^ 0x5EED_A17A_9A7E_0001UL);
        adRandom = new SeededRandom(rt.Random.Seed ^ 0x5EED_AD5C_40CE_0002UL);
        fastRandom = new SeededRandom(rt.Random.Seed ^ 0x5EED_FA57_F0D0_0003UL);
        serviceRandom = new SeededRandom(rt.Random.Seed ^ 0x5EED_5E41_CE5C_0004UL);
        if (rt.InputSource is AutoplayInput existing) input = existing;
        else
        {
            input = new AutoplayInput(rt.InputSource);
            rt.InputSource = input;
        }
        shopVisit = new ShopVisit(input);
    }

    protected override void OnDestroy()
    {
        var rt = Runtime;
        if (rt.InputSource == input) rt.InputSource = input.Inner;
    }

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (manager == null) return;
        if (pressing != null)
        {
            FinishPress();
            return;
        }
        shopVisit.Watch(manager.gameState);
        // First: an advert or alert covers everything, a shop visit included (opening the shop
        // can bring an interstitial, and a visit waiting under it never went on).
        if (PressAdvertButton()) return;
        if (shopVisit.Step(Runtime, out var shopButton))
        {
            if (shopButton != null) TryPress(shopButton);
            return;
        }
        if (step is Step.Idle or Step.Flying && (PressRewardButton() || PressServiceButton() || PressScreenButton())) return;
        if (manager.gameState != GameState.game)
        {
            step = Step.Idle;
            quietFrames = 0;
            if (MainMenuGUI.instance != null) return; // the screens lead into the next game
            idleSeconds += Time.UnscaledDeltaTime;
            if (idleSeconds >= restartDelay) StartNextGame();
            return;
        }
        idleSeconds = 0f;
        switch (step)
        {
            case Step.Idle: WaitForAim(); break;
            case Step.Dragging: Drag(); break;
            case Step.Releasing: Release(); break;
            case Step.Flying: WaitForTurnEnd(); break;
        }
    }

    private void StartNextGame()
    {
        idleSeconds = 0f;
        if (Runtime.Launch.PlaysDaily) GameManager.instance.StartDailyGame(Runtime.Launch.Today);
        else GameManager.instance.StartGame();
    }

    /// <summary>
    /// Deals with an advert or alert over the game: closes cards, and watches a video to its end
    /// or closes it early; true while one is up, so nothing under it is touched.
    /// </summary>
    private bool PressAdvertButton()
    {
        var roots = Runtime.Roots;
        SceneObject? video = null, card = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.IsDestroyed) continue;
            if (root.Name == IAdsService.VideoRootName) video = root;
            else if (root.Name is ISystemAlert.RootName or IAdsService.InterstitialRootName
                     or IGameServices.ScreenName or IShareSheet.RootName) card = root;
        }
        if (video == null) videoDecided = false;
        if (card != null)
        {
            PressChild(card);
            return true;
        }
        if (video == null) return false;
        if (!videoDecided)
        {
            videoDecided = true;
            closeVideoEarly = adRandom.Range(0, 100) < closeVideoEarlyPercent;
        }
        var advert = video.GetComponent<IRewardedVideoScreen>();
        bool done = advert == null || advert.Paid;
        // Early means after a look at it, not the frame it opened.
        bool early = closeVideoEarly && advert != null && advert.Elapsed > 1.5;
        if (done || early) PressChild(video);
        return true;
    }

    private void PressChild(SceneObject root)
    {
        var close = root.FindChild("CloseButton") ?? root.FindChild("Card")?.FindChild("CloseButton");
        var button = close?.GetComponent<Button>();
        if (button != null) TryPress(button);
    }

    /// <summary>The rewarded videos: the second chance taken in some games, the coins asked for on some game-over screens.</summary>
    private bool PressRewardButton()
    {
        var gui = GUIManager.instance;
        if (gui == null) return false;
        var chance = gui.oneMoreChanceGUI;
        if (chance == null || !chance.SceneObject.ActiveSelf) chanceDecided = chanceTried = false;
        else
        {
            if (!chanceDecided)
            {
                chanceDecided = true;
                watchChance = adRandom.Range(0, 100) < watchChancePercent;
            }
            // One try per offer: after a video closed early the offer is declined.
            if (watchChance && !chanceTried)
            {
                var watch = chance.SceneObject.FindChild("WatchButton")?.GetComponentInChildren<Button>();
                if (watch != null && TryPress(watch))
                {
                    if (pressing != null) chanceTried = true;
                    return true;
                }
            }
        }
        var over = gui.gameOverGUI;
        if (over == null || !over.SceneObject.ActiveSelf) coinsDecided = false;
        else
        {
            if (!coinsDecided)
            {
                coinsDecided = true;
                takeCoins = adRandom.Range(0, 100) < takeCoinsPercent;
            }
            var coins = over.GetCoinButton;
            if (takeCoins && coins != null && coins.IsUsable && TryPress(coins)) return true;
        }
        return false;
    }

    /// <summary>On some game-over screens: opens the ranks screen (closed as a card after a look), shares the screen (its sheet closed the same way).</summary>
    private bool PressServiceButton()
    {
        var over = GUIManager.instance?.gameOverGUI;
        if (over == null || !over.SceneObject.ActiveSelf)
        {
            servicesDecided = false;
            return false;
        }
        if (!servicesDecided)
        {
            servicesDecided = true;
            openRanks = serviceRandom.Range(0, 100) < openRanksPercent;
            sharePicture = serviceRandom.Range(0, 100) < sharePercent;
        }
        // One tap each: once it has begun, the choice is spent.
        if (openRanks && PressPiece(over.SceneObject, "LeaderboardButton"))
        {
            if (pressing != null) openRanks = false;
            return true;
        }
        if (sharePicture && PressPiece(over.SceneObject, "ShareButton"))
        {
            if (pressing != null) sharePicture = false;
            return true;
        }
        return false;
    }

    private bool PressPiece(SceneObject screen, string name)
    {
        var piece = screen.FindChild(name);
        var button = piece?.GetComponent<Button>() ?? piece?.GetComponentInChildren<Button>();
        return button != null && TryPress(button);
    }

    /// <summary>Taps the first usable exit button of a shown screen (a shop entrance first when a trip is due); true when it began a tap.</summary>
    private bool PressScreenButton() =>
        (GameManager.instance.gameState != GameState.game && shopVisit.Due && PressFirst(ShopEntrances)) || PressFirst(Runtime.Launch.PlaysDaily ? DailyExits : Exits);

    private bool PressFirst((string screen, string piece)[] buttons)
    {
        var roots = Runtime.Roots;
        for (int e = 0; e < buttons.Length; e++)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var screen = roots[i];
                if (screen.Name != buttons[e].screen || !screen.ActiveInHierarchy) continue;
                var piece = screen.FindChild(buttons[e].piece);
                var button = piece?.GetComponent<Button>() ?? piece?.GetComponentInChildren<Button>();
                if (button != null && TryPress(button)) return true;
            }
        }
        return false;
    }

    /// <summary>Taps the button once it is usable and in sight, after a moment to see it; true when it waits or began the tap.</summary>
    private bool TryPress(Button button)
    {
        if (!button.IsUsable || !InSight(button)) return false;
        idleSeconds += Time.UnscaledDeltaTime;
        if (idleSeconds < restartDelay) return true; // a moment to see the screen, as a player would
        idleSeconds = 0f;
        pressing = button;
        pressFrame = 0;
        input.Queue(TouchPhase.Down, ScreenCentre(button));
        return true;
    }

    private void FinishPress()
    {
        var button = pressing!;
        pressFrame++;
        if (pressFrame == 1)
        {
            input.Queue(TouchPhase.Up, ScreenCentre(button));
            return;
        }
        pressing = null;
        // The click came from the touch, through the UI; a tap that missed is simply tried again.
        step = Step.Idle;
        quietFrames = 0;
    }

    /// <summary>Whether a player could press it now: grown in, faded in, and the topmost button at its centre.</summary>
    private bool InSight(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        Vector2 scale = rect.CanvasScale();
        if (MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) < 0.95f) return false;
        if (ElementAlpha.EffectiveAlpha(button.SceneObject) < 0.95f) return false;
        return Runtime.UI.ButtonAt(Runtime, ScreenCentre(button)) == button;
    }

    private static Vector2 ScreenCentre(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return Vector2.Zero;
        return canvas.CanvasToScreen(rect.CanvasRect().center);
    }

    private void WaitForAim()
    {
        if (!hurryDrawn)
        {
            hurried = aimRandom.Range(0, 100) < hurriedTurnsPercent;
            hurryDrawn = true;
        }
        bool quiet = BallsContainer.instance.childCount() == 0 && !ShootHandler.instance.isShooting
            && (hurried || !RowsManager.instance.isScrollingRows);
        quietFrames = quiet ? quietFrames + 1 : 0;
        if (quietFrames < (hurried ? 1 : settleFrames)) return;
        quietFrames = 0;
        hurryDrawn = false;

        int score = ScoreHandler.instance.score;
        // A score lower than at the last aim means a new game (a second chance keeps its score).
        if (score < lastAimScore) targetScore = aimRandom.Range(minTargetScore, maxTargetScore);
        lastAimScore = score;
        float aim = planner.Choose(aimRandom, ShootHandler.instance.ammos, worst: score >= targetScore);
        // Moving the finger right turns the aim left.
        float sideways = aim / Pointer.instance.rotationSensibility;
        Vector2 screen = Runtime.ScreenSize;
        start = new Vector2(screen.X * 0.5f - sideways * 0.5f, screen.Y * 0.6f);
        end = start + new Vector2(sideways, -dragDown);
        input.Queue(TouchPhase.Down, start);
        frame = 0;
        step = Step.Dragging;
    }

    private void Drag()
    {
        frame++;
        float t = Math.Min(1f, frame / (float)dragFrames);
        input.Queue(TouchPhase.Move, Vector2.Lerp(start, end, t));
        if (t >= 1f) step = Step.Releasing;
    }

    private void Release()
    {
        input.Queue(TouchPhase.Up, end);
        frame = 0;
        step = Step.Flying;
        fastThisTurn = fastRandom.Range(0, 100) < fastForwardPercent;
        fastSeenFrames = 0;
    }

    private void WaitForTurnEnd()
    {
        frame++;
        bool inPlay = BallsContainer.instance.childCount() > 0 || ShootHandler.instance.isShooting;
        // Once the balls are back (or when a release fired nothing) the next aim can begin.
        if (!inPlay && frame > 3) step = Step.Idle;
        else PressFastForward();
    }

    /// <summary>In the turns drawn for it, taps the fast-forward button once it is up, after a moment to see it.</summary>
    private void PressFastForward()
    {
        var fast = FastForward.instance;
        if (!fastThisTurn || fast == null || fast.isFast || fast.button is not { } button || !button.IsUsable || !InSight(button))
        {
            fastSeenFrames = 0;
            return;
        }
        if (++fastSeenFrames < 30) return;
        fastThisTurn = false;
        pressing = button;
        pressFrame = 0;
        input.Queue(TouchPhase.Down, ScreenCentre(button));
    }
}
