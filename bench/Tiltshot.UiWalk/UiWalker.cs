using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;
using Tiltshot.Session;

namespace Tiltshot.UiWalk;

/// <summary>What a walk found: the kind of fault, what was seen, and the actions that led there.</summary>
public sealed record Violation(ulong Seed, int Step, long Frame, string Kind, string Detail, IReadOnlyList<string> LastActions)
{
    public override string ToString() =>
        $"seed {Seed}, step {Step}, frame {Frame}: {Kind}: {Detail}\n  last actions: {string.Join(" | ", LastActions)}";
}

/// <summary>
/// A seeded random walk through the real game headless, as a restless new player goes: taps on
/// the buttons drawn and on random points, drags that fire (some with a key pressed on the way), Escape, P, Tab, Enter, Space, the
/// arrows, F, a game pad's South, East, Start and d-pad, and waits of 1 to 300 frames; the local ads service fills often, so the second
/// chance and the videos come up. It starts from a fresh install (the first game has its
/// how-to-play card) and the splash scene.
///
/// After every frame it checks that the game did not move while a screen that holds it was
/// shown and staying all through the frame (balls, rows, score, the volley), that no ball left
/// the playfield, and that play does not go on dragging once no finger is down; after every
/// step, that no button was clicked while covered by a screen above it, nor pressed by Enter or
/// Space sooner after its screen came up than anyone reacts, that no two full-screen menus stay
/// shown at once, that no screen was opened beneath one already shown, and that no error was
/// logged. Every few hundred steps, and at the end, a few
/// sensible actions (close the card, watch the video out, decline, play) must lead back to a game
/// that runs. Each kind of fault is reported once per walk, with the actions before it.
/// </summary>
public sealed class UiWalker : IDisposable
{
    /// <summary>The full-screen menus, of which at most one may stay shown.</summary>
    public static readonly string[] Menus = ["MainMenuGUI", "GameOverGUI", "OneMoreChanceGUI", "ShopGUI", "StatsGUI", "OptionsGUI"];

    /// <summary>The cards that come over the game or a menu.</summary>
    public static readonly string[] Cards =
    [
        "PauseGUI", "TutorialGUI", "ResetProgressGUI", ISystemAlert.RootName, IShareSheet.RootName, IGameServices.ScreenName,
        IAdsService.VideoRootName, IAdsService.InterstitialRootName,
    ];

    private static readonly Key[] WalkKeys = [Key.Escape, Key.P, Key.Tab, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.F];
    private static readonly PadButton[] WalkPadButtons =
        [PadButton.South, PadButton.East, PadButton.Start, PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown];

    public const int BackToPlayEvery = 250;
    private const int RecentCount = 16;

    private readonly ulong seed;
    private readonly FrameHost host;
    private readonly Runtime runtime;
    private readonly Random pick;
    private readonly Queue<string> recent = new();
    private readonly List<Violation> found = new();
    private readonly HashSet<string> kindsFound = new();
    private readonly HashSet<Button> watched = new();
    private readonly List<(Button button, long frame)> clicks = new();
    private readonly Dictionary<string, SceneObject> screens = new();
    private readonly List<Button> buttons = new();
    private int step;
    // The screen on top at the start of each frame of the step, for the clicks of that frame.
    private readonly Dictionary<long, SceneObject?> topAtFrame = new();
    // Since which frame the top screen has been on top, as each frame began; the frame of the walker's last Enter or Space.
    private readonly Dictionary<long, long> topSinceAtFrame = new();
    private SceneObject? lastTop;
    private long topSince, pressKeyFrame = -1;
    /// <summary>Faster than anyone answers what they see: a key pressed this soon after a screen came up was meant for the one before.</summary>
    private const float ReactionSeconds = 0.25f;

    public UiWalker(ulong seed, float adsFill = SessionOptions.DefaultAdsFill, float adsLatency = 0.3f)
    {
        this.seed = seed;
        pick = new Random(unchecked((int)(seed * 2654435761UL)) ^ 0x5eed);
        // The program's game from the splash on, in memory, with a quicker ads service than the program's.
        host = GameSession.Open(new SessionOptions { InMemory = true, Seed = seed, AdsFill = adsFill, AdsLatency = adsLatency, Log = new Log { ToConsole = false } }).Host;
        runtime = host.Runtime;
        // The walk reads the screens, not the picture.
        runtime.BuildsDrawList = false;
    }

    public IReadOnlyList<Violation> Violations => found;

    /// <summary>What the walk reached, summed over its games: games ended, second chances offered and taken, coin videos paid, interstitials, shares, ranks opened.</summary>
    public long[] Reached()
    {
        var s = ServiceStats.Of(runtime);
        return [s.scoresReported, s.secondChancesOffered, s.secondChancesUsed, s.rewardCoins > 0 ? 1 : 0, s.interstitialsShown, s.sharesRequested, s.leaderboardsShown, optionsOpened];
    }

    /// <summary>The names of <see cref="Reached"/>'s figures.</summary>
    public static readonly string[] ReachedNames = ["games ended", "second chances offered", "second chances taken", "walks with coins paid", "interstitials", "shares", "ranks opened", "options opened"];

    private long optionsOpened;

    public Runtime Runtime => runtime;

    /// <summary>Walks the given number of steps (after the splash scene has given way to the game).</summary>
    public IReadOnlyList<Violation> Walk(int steps)
    {
        // The splash scene: a few seconds, then the game's menu.
        for (int i = 0; i < 60 * 20 && !InGameScene; i++) host.Step();
        host.Step();
        for (step = 1; step <= steps; step++)
        {
            RandomStep();
            AfterStep();
            if (step % BackToPlayEvery == 0) BackToPlay();
        }
        step = steps;
        BackToPlay();
        return found;
    }

    public void Dispose()
    {
        host.Dispose();
        ResetClassFlags();
    }

    /// <summary>The reward flags are class-level and outlive a walk.</summary>
    public static void ResetClassFlags()
    {
        GameOverGUI.isGameOver = false;
        OneMoreChanceGUI.isOneMoreChance = false;
        OneMoreChanceGUI.isDestroy = false;
    }

    // ---- the actions ------------------------------------------------------------------

    private void RandomStep()
    {
        RefreshScreens();
        WatchAllButtons();
        int roll = pick.Next(100);
        // Over play a player mostly plays: aims, fires and watches the turn, so games get lost
        // and the second chance and the game-over screen come up; on a screen, anything goes.
        if (TopScreen() == null && GameManager.instance?.gameState == GameState.game)
        {
            if (roll < 8) TapButton();
            else if (roll < 14) TapPoint();
            else if (roll < 46) DragAndFire();
            else if (roll < 50) DragThroughKey();
            else if (roll < 55) PressKey(WalkKeys[pick.Next(WalkKeys.Length)]);
            else if (roll < 58) PressPad(WalkPadButtons[pick.Next(WalkPadButtons.Length)]);
            else Wait(1 + pick.Next(300));
            return;
        }
        if (roll < 30) TapButton();
        else if (roll < 42) TapPoint();
        else if (roll < 54) DragAndFire();
        else if (roll < 58) DragThroughKey();
        else if (roll < 73) PressKey(WalkKeys[pick.Next(WalkKeys.Length)]);
        else if (roll < 80) PressPad(WalkPadButtons[pick.Next(WalkPadButtons.Length)]);
        else Wait(pick.Next(100) < 80 ? 1 + pick.Next(30) : 1 + pick.Next(300));
    }

    private void TapButton()
    {
        CollectDrawnButtons();
        if (buttons.Count == 0)
        {
            TapPoint();
            return;
        }
        var b = buttons[pick.Next(buttons.Count)];
        var at = ScreenCentre(b);
        // A piece still sliding in may lie off the screen, where no finger reaches.
        var size = runtime.ScreenSize;
        if (at.X < 0 || at.Y < 0 || at.X >= size.X || at.Y >= size.Y)
        {
            TapPoint();
            return;
        }
        if (IsExit(runtime.UI.ButtonAt(runtime, at))) return;
        Note($"tap {PathOf(b)}");
        Tap(at, pick.Next(4));
    }

    private void TapPoint()
    {
        var size = runtime.ScreenSize;
        var at = new Vector2((float)pick.NextDouble() * size.X, (float)pick.NextDouble() * size.Y);
        if (IsExit(runtime.UI.ButtonAt(runtime, at))) return;
        Note($"tap ({at.X:0},{at.Y:0})");
        Tap(at, pick.Next(3));
    }

    private void DragAndFire()
    {
        var size = runtime.ScreenSize;
        var from = new Vector2((0.15f + 0.7f * (float)pick.NextDouble()) * size.X, (0.3f + 0.5f * (float)pick.NextDouble()) * size.Y);
        var to = from + new Vector2(((float)pick.NextDouble() - 0.5f) * 200f, -(40f + (float)pick.NextDouble() * 160f));
        if (IsExit(runtime.UI.ButtonAt(runtime, to)) || IsExit(runtime.UI.ButtonAt(runtime, from))) return;
        int frames = 2 + pick.Next(8);
        Note($"drag ({from.X:0},{from.Y:0})->({to.X:0},{to.Y:0}) in {frames}");
        host.TouchDown(from.X, from.Y);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            host.TouchMove(p.X, p.Y);
            Frame();
        }
        host.TouchUp(to.X, to.Y);
        Frame();
    }

    /// <summary>A drag whose finger stays down while a key is pressed (P or Escape to pause, say), then lifts.</summary>
    private void DragThroughKey()
    {
        var size = runtime.ScreenSize;
        var from = new Vector2((0.15f + 0.7f * (float)pick.NextDouble()) * size.X, (0.3f + 0.5f * (float)pick.NextDouble()) * size.Y);
        var to = from + new Vector2(((float)pick.NextDouble() - 0.5f) * 200f, -(40f + (float)pick.NextDouble() * 160f));
        if (IsExit(runtime.UI.ButtonAt(runtime, to)) || IsExit(runtime.UI.ButtonAt(runtime, from))) return;
        var key = WalkKeys[pick.Next(WalkKeys.Length)];
        int frames = 2 + pick.Next(8);
        Note($"drag ({from.X:0},{from.Y:0})->({to.X:0},{to.Y:0}) in {frames} with key {key} on the way");
        host.TouchDown(from.X, from.Y);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            host.TouchMove(p.X, p.Y);
            if (i == frames / 2) host.PressKey(key);
            Frame();
        }
        host.TouchUp(to.X, to.Y);
        Frame();
    }

    private void PressKey(Key key)
    {
        Note($"key {key}");
        if (key is Key.Enter or Key.Space) pressKeyFrame = runtime.Time.FrameCount + 1;
        host.PressKey(key);
        Frame();
        Frame();
    }

    // A game pad's button: the same rules hold for it as for the keys (South presses as Enter does).
    private void PressPad(PadButton button)
    {
        Note($"pad {button}");
        if (button == PadButton.South) pressKeyFrame = runtime.Time.FrameCount + 1;
        host.PressPadButton(button);
        Frame();
        Frame();
    }

    private void Wait(int frames)
    {
        Note($"wait {frames}");
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>A tap, held for some frames (0: down and up in one frame, as a fast finger).</summary>
    private void Tap(Vector2 at, int heldFrames)
    {
        host.TouchDown(at.X, at.Y);
        if (heldFrames == 0)
        {
            host.TouchUp(at.X, at.Y);
            Frame();
            return;
        }
        for (int i = 0; i < heldFrames; i++) Frame();
        host.TouchUp(at.X, at.Y);
        Frame();
    }

    private static bool IsExit(Button? b) => b != null && b.Name == "ExitButton";

    private void Note(string action)
    {
        recent.Enqueue($"{step}:{action}");
        while (recent.Count > RecentCount) recent.Dequeue();
    }

    // ---- the frame and its checks -----------------------------------------------------

    private void Frame()
    {
        var top = TopScreen();
        bool held = top != null;
        if (top != lastTop)
        {
            // Back from its reset card is not a new opening.
            if (top?.Name == "OptionsGUI" && lastTop?.Name != "ResetProgressGUI") optionsOpened++;
            (lastTop, topSince) = (top, runtime.Time.FrameCount + 1);
        }
        topAtFrame[runtime.Time.FrameCount + 1] = top;
        topSinceAtFrame[runtime.Time.FrameCount + 1] = topSince;
        var before = Board.Read();
        long chancesUsed = ChancesUsed();
        long frame = runtime.Time.FrameCount + 1;
        int clicksBefore = clicks.Count;
        host.Step();
        if (!InGameScene) return;
        var after = Board.Read();
        bool started = false;
        for (int i = clicksBefore; i < clicks.Count; i++) started |= StartsGame(clicks[i].button);
        // Held all through the frame: a screen up at its start and still up at its end.
        if (held && TopScreen() != null && !before.Equals(after) && !started && ChancesUsed() == chancesUsed)
            Report("game-moved-under:" + top!.Name, $"{top.Name} was shown: {before.Differences(after)}");
        CheckBalls();
        CheckDrag();
    }

    // Play had the input all this frame and no finger is down: no drag may stay on (its arrow
    // would show with nothing held, and the keys could not aim).
    private void CheckDrag()
    {
        var input = runtime.Input;
        if (runtime.Screens.FrameTop != null || input.TouchHeld || input.TouchUp) return;
        if (GameManager.instance?.gameState != GameState.game || BallsContainer.instance.childCount() > 0) return;
        if (DragHandler.instance is { isDragging: true })
            Report("drag-without-finger", "play still drags with no finger down");
    }

    private bool InGameScene => runtime.Scenes.ActiveIndex == GameContent.GameSceneIndex;

    private long ChancesUsed() => ServiceStats.Of(runtime).secondChancesUsed;

    private static bool StartsGame(Button b)
    {
        var root = RootOf(b.SceneObject);
        bool onPlay = false;
        for (var o = b.SceneObject; o != null; o = o.Parent) onPlay |= o.Name is "PlayButton" or "DailyButton";
        return onPlay && root.Name is "MainMenuGUI" or "StatsGUI";
    }

    private void CheckBalls()
    {
        var bounds = GameBounds.instance;
        var balls = BallsContainer.instance;
        if (bounds == null || balls == null) return;
        var corner = bounds.topLeftCorner();
        float left = corner.X - 0.5f, right = corner.X + bounds.GetWidth() + 0.5f, top = corner.Y + 0.5f, bottom = -20f;
        var container = balls.SceneObject;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var p = container.GetChild(i).Transform.Position;
            if (p.X < left || p.X > right || p.Y > top || p.Y < bottom)
            {
                Report("escaped-ball", $"a ball at ({p.X:0.##}, {p.Y:0.##})");
                return;
            }
        }
    }

    private readonly List<(string name, int order)> stayingBefore = new();

    private void AfterStep()
    {
        // Clicks on buttons covered by a screen above them at the frame's start.
        foreach (var (b, frame) in clicks)
        {
            var top = topAtFrame.GetValueOrDefault(frame);
            if (top == null || b.IsDestroyed) continue;
            var root = RootOf(b.SceneObject);
            if (root == top) continue;
            var canvas = root.GetComponent<Canvas>();
            int topOrder = top.GetComponent<Canvas>()?.sortingOrder ?? 0;
            if (canvas != null && canvas.sortingOrder > topOrder && !IsScreen(root)) continue;
            Report("covered-click:" + top.Name, $"{PathOf(b)} clicked under {top.Name}");
        }
        // A button pressed by Enter or Space on a screen up for less than a reaction time.
        foreach (var (b, frame) in clicks)
        {
            var top = topAtFrame.GetValueOrDefault(frame);
            if (frame != pressKeyFrame || top == null || b.IsDestroyed || RootOf(b.SceneObject) != top) continue;
            double upFor = (frame - topSinceAtFrame.GetValueOrDefault(frame, frame)) * host.FrameSeconds;
            if (upFor < ReactionSeconds) Report("key-press-unseen:" + top.Name, $"{PathOf(b)} pressed by a key {upFor:0.###} s after {top.Name} came up");
        }
        clicks.Clear();
        topAtFrame.Clear();
        topSinceAtFrame.Clear();

        // Two full-screen menus staying at once.
        string? menu = null;
        foreach (var name in Menus)
        {
            if (!Staying(name)) continue;
            if (menu != null) Report($"two-menus:{menu}+{name}", $"{menu} and {name} shown together");
            menu ??= name;
        }

        // A screen opened beneath one that was shown and still is.
        int highestKept = int.MinValue;
        string highestName = "";
        foreach (var (name, order) in stayingBefore)
            if (Staying(name) && order > highestKept) (highestKept, highestName) = (order, name);
        foreach (var name in AllScreens())
        {
            if (!Staying(name) || WasStaying(name)) continue;
            int order = OrderOf(name);
            if (order < highestKept) Report($"opened-beneath:{name}<{highestName}", $"{name} opened beneath {highestName}");
        }
        stayingBefore.Clear();
        foreach (var name in AllScreens())
            if (Staying(name)) stayingBefore.Add((name, OrderOf(name)));

        // No error in the log.
        foreach (var line in runtime.Log.RecentMessages)
            if (line.Contains("[error]")) Report("error-line", line);
        runtime.Log.ClearRecent();
    }

    private bool WasStaying(string name)
    {
        foreach (var (n, _) in stayingBefore)
            if (n == name) return true;
        return false;
    }

    private void Report(string kind, string detail)
    {
        if (!kindsFound.Add(kind)) return;
        found.Add(new Violation(seed, step, runtime.Time.FrameCount, kind, detail, recent.ToArray()));
    }

    // ---- back to play -----------------------------------------------------------------

    /// <summary>A few sensible actions must bring a running game back: close, watch out, decline, play.</summary>
    private void BackToPlay()
    {
        Note("back to play");
        for (int attempt = 0; attempt < 40; attempt++)
        {
            RefreshScreens();
            if (InPlay()) return;
            if (Staying(IAdsService.VideoRootName))
            {
                var video = screens[IAdsService.VideoRootName].GetComponent<VideoAdvert>();
                if (video != null && !video.Paid) { WaitQuietly(60); continue; }
                PressOn(IAdsService.VideoRootName, "CloseButton");
                continue;
            }
            if (PressOn(ISystemAlert.RootName, "CloseButton") || PressOn(IAdsService.InterstitialRootName, "CloseButton")
                || PressOn(IShareSheet.RootName, "CloseButton") || PressOn(IGameServices.ScreenName, "CloseButton")
                || PressOn("ResetProgressGUI", "CancelButton") || PressOn("OptionsGUI", "CloseButton")
                || PressOn("TutorialGUI", "CloseButton") || PressOn("PauseGUI", "ResumeButton")
                || PressOn("OneMoreChanceGUI", "NoThanksButton") || PressOn("GameOverGUI", "PlayButton")
                || PressOn("ShopGUI", "BackButton") || PressOn("StatsGUI", "CloseButton")
                || PressOn("MainMenuGUI", "PlayButton"))
                continue;
            WaitQuietly(30);
        }
        RefreshScreens();
        if (!InPlay())
        {
            var shown = new List<string>();
            foreach (var name in AllScreens())
                if (Staying(name)) shown.Add(name);
            Report("no-way-back", $"after 40 sensible actions: state {GameManager.instance?.gameState}, shown [{string.Join(", ", shown)}], time scale {runtime.Time.TimeScale}");
        }
    }

    /// <summary>A game runs: its state is game, no screen is up, and game time passes.</summary>
    private bool InPlay()
    {
        if (GameManager.instance?.gameState != GameState.game || TopScreen() != null) return false;
        double t = runtime.Time.TimeAsDouble;
        Frame();
        return runtime.Time.TimeAsDouble > t && TopScreen() == null;
    }

    private void WaitQuietly(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
        AfterStep();
    }

    /// <summary>Taps the named button of the screen once it can be pressed (it may still be growing in); false when the screen is not up.</summary>
    private bool PressOn(string screen, string piece)
    {
        if (!Staying(screen)) return false;
        var o = screens[screen].FindChild(piece, includeHidden: false);
        var b = o?.GetComponent<Button>() ?? o?.GetComponentInChildren<Button>(includeHidden: false);
        if (b == null) return false;
        for (int i = 0; i < 120 && !(b.IsUsable && runtime.UI.ButtonAt(runtime, ScreenCentre(b)) == b); i++) Frame();
        Note($"press {screen}/{piece}");
        Tap(ScreenCentre(b), 1);
        AfterStep();
        return true;
    }

    // ---- the screens ------------------------------------------------------------------

    private static IEnumerable<string> AllScreens()
    {
        foreach (var n in Menus) yield return n;
        foreach (var n in Cards) yield return n;
    }

    private static bool IsScreen(SceneObject root) => Array.IndexOf(Menus, root.Name) >= 0 || Array.IndexOf(Cards, root.Name) >= 0;

    private void RefreshScreens()
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsDestroyed || !IsScreen(r)) continue;
            screens[r.Name] = r;
        }
    }

    /// <summary>Shown and not on its way out.</summary>
    private bool Staying(string name)
    {
        if (!screens.TryGetValue(name, out var root) || root.IsDestroyed || !root.ActiveInHierarchy) return false;
        var canvas = root.GetComponent<GUICanvas>();
        return canvas == null || canvas.IsShownAndStaying;
    }

    private int OrderOf(string name) => screens.TryGetValue(name, out var r) ? r.GetComponent<Canvas>()?.sortingOrder ?? 0 : 0;

    /// <summary>The highest screen shown and staying, or null.</summary>
    private SceneObject? TopScreen()
    {
        SceneObject? top = null;
        int best = int.MinValue;
        foreach (var (name, root) in screens)
        {
            if (!Staying(name)) continue;
            int order = OrderOf(name);
            if (order > best) (best, top) = (order, root);
        }
        return top;
    }

    /// <summary>Watches the clicks of every button of the UI, hidden ones too (they are made once, then shown and hidden).</summary>
    private void WatchAllButtons()
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() != null) WatchUnder(roots[i]);
    }

    private void WatchUnder(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var b = o.GetComponent<Button>();
        if (b != null) Watch(b);
        for (int i = 0; i < o.ChildCount; i++) WatchUnder(o.GetChild(i));
    }

    /// <summary>Every usable, shown button of the scene, with its click watched.</summary>
    private void CollectDrawnButtons()
    {
        buttons.Clear();
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() != null) Collect(roots[i]);
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var b = o.GetComponent<Button>();
        if (b != null && b.Enabled)
        {
            Watch(b);
            buttons.Add(b);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    private void Watch(Button b)
    {
        if (!watched.Add(b)) return;
        b.AddClickHandler(() => clicks.Add((b, runtime.Time.FrameCount)));
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    private static string PathOf(Button b)
    {
        var names = new List<string>();
        for (var o = b.SceneObject; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static Vector2 ScreenCentre(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return Vector2.Zero;
        return canvas.CanvasToScreen(rect.CanvasRect().center);
    }

    /// <summary>What of the board moves when the game runs: score, rows, balls, the volley, the aim.</summary>
    private readonly record struct Board(long Score, int Rows, double RowsY, int Balls, double BallsXY, int ToShoot, bool Shooting, float AimX)
    {
        public static Board Read()
        {
            double rowsY = 0, ballsXY = 0;
            var rows = RowsManager.instance.rows;
            int held = 0;
            // Only rows that hold something: an empty one leaving changes nothing on the board.
            for (int i = 0; i < rows.Count; i++)
            {
                if (rows[i].rowObjects.Count == 0) continue;
                held++;
                rowsY += rows[i].Transform.Position.Y;
            }
            var container = BallsContainer.instance.SceneObject;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var p = container.GetChild(i).Transform.Position;
                ballsXY += p.X * 1.31 + p.Y;
            }
            var shoot = ShootHandler.instance;
            return new Board(ScoreHandler.instance.score, held, rowsY, container.ChildCount, ballsXY,
                shoot.ballsToShoot, shoot.isShooting, Pointer.instance.Transform.Position.X);
        }

        public string Differences(Board b)
        {
            var d = new List<string>();
            if (Score != b.Score) d.Add($"score {Score}->{b.Score}");
            if (Rows != b.Rows || RowsY != b.RowsY) d.Add($"rows {Rows}->{b.Rows} (moved {b.RowsY - RowsY:0.###})");
            if (Balls != b.Balls || BallsXY != b.BallsXY) d.Add($"balls {Balls}->{b.Balls} (moved)");
            if (ToShoot != b.ToShoot || Shooting != b.Shooting) d.Add($"volley {ToShoot}->{b.ToShoot}");
            if (AimX != b.AimX) d.Add("launch point moved");
            return string.Join(", ", d);
        }
    }
}
