using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Buttons without a mouse: a focus that Tab and Shift+Tab move through the buttons of the screen
/// on top, in reading order (rows from the top, each from the left), wrapping at either end; Left
/// and Right move it like Shift+Tab and Tab, Up and Down to the nearest button of the row above or
/// below, wrapping too; a pad's d-pad as the arrows. Enter or Space (a pad's South button)
/// presses the focused button, as a click would, once its
/// screen has been on top for <see cref="PressAfterSeconds"/>. A ring drawn around it shows where it is.
///
/// The screen on top is the top of the screen stack (<see cref="ScreenStack"/>: nothing below it is
/// reachable, even while it has no usable button); with no screen up, the canvas of the piece
/// under the middle of the screen, otherwise the highest canvas with a usable button (the bar over play).
///
/// The focus sleeps until a key that moves or presses it is used and again from the next touch,
/// so a mouse player never sees it; the first key shows it on the screen's first button (<see
/// cref="Canvas.firstFocus"/> when set), and Enter or Space then also presses that button. A
/// canvas with <see cref="Canvas.leftRightForGame"/> leaves Left and Right to the game, and one
/// with <see cref="Canvas.focusOnTabOnly"/> has no focus until Tab: its Enter and Space are the
/// game's until then, and Left, Right or Escape take the focus off again. On a <see cref="Slider"/>
/// Left and Right move its value instead of the focus. Keys the focus used are taken from the
/// frame's input, so the game under it does not see them.
/// </summary>
public sealed class UIFocus : IFrameSystem
{
    /// <summary>The ring's canvas, over everything; it takes no touches.</summary>
    public const string RingRootName = "FocusRing";
    public const int RingOrder = 10000;

    // Room for every canvas and button a screen shows, so moving the focus never grows them.
    private readonly List<Canvas> canvases = new(64);
    private readonly List<Button> buttons = new(32);
    private Vector2[] centres = new Vector2[32];
    private int[] rows = new int[32];
    private Canvas? scope;
    private Vector2 lastFocusCentre;
    private SceneObject? ringRoot;
    private RectTransform? ring, ringShade;
    private bool pressedThisFrame;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is awake (keys were used since the last touch) and so drawn.</summary>
    public bool Active { get; private set; }

    /// <summary>The canvas whose buttons the keys reach now (while the focus is awake).</summary>
    public Canvas? Scope => scope;

    /// <summary>The buttons the keys reach, in focus order, as last gathered.</summary>
    public IReadOnlyList<Button> Order => buttons;

    public void AfterInput(Runtime runtime)
    {
        var input = runtime.Input;
        if (input.TouchDown)
        {
            Sleep();
            return;
        }
        bool tab = input.GetKeyDown(Key.Tab), back = input.GetKey(Key.Shift);
        // A pad's d-pad moves the focus as the arrows do, and its South button presses as Enter does.
        bool left = input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft);
        bool right = input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight);
        bool up = input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp);
        bool down = input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South);
        if (!Active && !(tab || left || right || up || down || press)) return;

        Gather(runtime);
        var canvas = scope;
        bool leftRightFree = canvas is { leftRightForGame: false };
        bool tabOnly = canvas is { focusOnTabOnly: true };
        if (!leftRightFree) left = right = false;
        if (!Active)
        {
            // The first key only shows the focus, except that a press also presses the first button;
            // with nothing to focus the keys stay the game's.
            if (buttons.Count == 0 || (tabOnly ? !tab : !(tab || left || right || up || down || press))) return;
            Active = true;
            Focused = tabOnly ? First(canvas) : null;
            focusCanvas = null;
            Refocus(canvas);
            Consume(input, tab, left, right, up, down, press: press && !tabOnly);
            if (press && !tabOnly) Press(runtime, Focused);
            return;
        }
        if (tabOnly && Focused != null && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
            || input.GetPadButtonDown(PadButton.DpadLeft) || input.GetPadButtonDown(PadButton.DpadRight) || input.BackKeyDown))
        {
            Focused = null;
            return;
        }
        if (tabOnly && Focused == null)
        {
            if (!tab) return;
            Focused = First(canvas);
            input.ConsumeKeyDown(Key.Tab);
            return;
        }
        Refocus(canvas);
        if (buttons.Count == 0) return;
        // A focused slider takes Left and Right for its value.
        if ((left || right) && Focused?.GetComponent<Slider>() is { } slider)
        {
            slider.Step(right ? 1 : -1);
            Consume(input, tab: false, left, right, up: false, down: false, press: false);
            left = right = false;
            if (!(tab || up || down || press)) return;
        }
        int at = Focused != null ? buttons.IndexOf(Focused) : -1;
        if (tab) Move(back ? -1 : 1, at);
        else if (right) Move(1, at);
        else if (left) Move(-1, at);
        else if (down) MoveRow(1, at);
        else if (up) MoveRow(-1, at);
        Consume(input, tab, left, right, up, down, press && Focused != null);
        if (press) Press(runtime, Focused);
    }

    /// <summary>Puts the focus to sleep, as a touch does.</summary>
    public void Sleep()
    {
        Active = false;
        Focused = null;
        scope = null;
        focusCanvas = null;
        keptCanvas = null;
        keptFocus = null;
    }

    /// <summary>Seconds a screen is on top before Enter or Space press its buttons.</summary>
    public const float PressAfterSeconds = 0.5f;

    // A key meant for the screen before (Space to fire, say) must not press a button that has
    // only begun to appear: not while it still grows or fades in, nor in the screen's first half
    // second on top (a keyboard player's Space, Space to aim and fire otherwise took the second
    // chance's video and closed it unpaid). The key then only shows the ring.
    private void Press(Runtime runtime, Button? b)
    {
        if (b == null || !b.IsUsable || !InSight(b)) return;
        var screens = runtime.Screens;
        if (screens.FrameTop != null && screens.TopSeconds < PressAfterSeconds) return;
        pressedThisFrame = true;
        runtime.UI.CountClick();
        b.Click();
    }

    private static void Consume(InputState input, bool tab, bool left, bool right, bool up, bool down, bool press)
    {
        if (tab) input.ConsumeKeyDown(Key.Tab);
        if (left) Consume(input, Key.Left, PadButton.DpadLeft);
        if (right) Consume(input, Key.Right, PadButton.DpadRight);
        if (up) Consume(input, Key.Up, PadButton.DpadUp);
        if (down) Consume(input, Key.Down, PadButton.DpadDown);
        if (!press) return;
        input.ConsumeKeyDown(Key.Enter);
        input.ConsumeKeyDown(Key.Space);
        input.ConsumePadButtonDown(PadButton.South);
    }

    private static void Consume(InputState input, Key key, PadButton button)
    {
        input.ConsumeKeyDown(key);
        input.ConsumePadButtonDown(button);
    }

    // A new screen on top gets its first button; a focused button that went (a swap of two in one
    // place, say) hands the focus to the one nearest where it was.
    private void Refocus(Canvas? canvas)
    {
        if (Focused != null && buttons.Contains(Focused))
        {
            lastFocusCentre = CentreOf(Focused);
            return;
        }
        // A screen hidden since comes back as new.
        if (focusCanvas != null && (focusCanvas.IsDestroyed || !focusCanvas.SceneObject.ActiveInHierarchy)) focusCanvas = null;
        // Back from a card (ranks, an alert) to the screen under it: where its focus was.
        if (canvas != null && canvas == keptCanvas && !canvas.focusOnTabOnly && keptFocus != null && buttons.Contains(keptFocus))
        {
            Focused = keptFocus;
            focusCanvas = canvas;
            keptCanvas = null;
            keptFocus = null;
            lastFocusCentre = CentreOf(Focused);
            return;
        }
        // A card over the screen: the screen's focus is kept for its return.
        if (Focused != null && focusCanvas != null && canvas != focusCanvas && focusCanvas != keptCanvas)
        {
            keptCanvas = focusCanvas;
            keptFocus = Focused;
        }
        if (buttons.Count == 0 || canvas == null)
        {
            Focused = null;
            return;
        }
        if (canvas.focusOnTabOnly)
        {
            // Such a screen is the game's until Tab: a focus that went, or came from another screen, ends.
            Focused = null;
            focusCanvas = canvas;
            return;
        }
        Focused = canvas == focusCanvas ? Nearest(lastFocusCentre) : Default(canvas);
        focusCanvas = canvas;
        lastFocusCentre = CentreOf(Focused!);
    }

    private Canvas? focusCanvas;
    // The screen under a card and its focused button, until the card goes or the screen is hidden.
    private Canvas? keptCanvas;
    private Button? keptFocus;

    private Button? First(Canvas? canvas)
    {
        if (canvas == null || buttons.Count == 0) return null;
        focusCanvas = canvas;
        var b = Default(canvas);
        lastFocusCentre = CentreOf(b);
        return b;
    }

    private Button Default(Canvas canvas)
    {
        var wanted = canvas.firstFocus;
        if (wanted == null || wanted.IsDestroyed) return buttons[0];
        if (buttons.Contains(wanted)) return wanted;
        // Not usable now: the button in its place (one of two that take turns there).
        return wanted.GetComponent<RectTransform>() is { } rt ? Nearest(ScreenCentre(rt, canvas)) : buttons[0];
    }

    private Button Nearest(Vector2 screenPoint)
    {
        int best = 0;
        for (int i = 1; i < buttons.Count; i++)
            if (Vector2.DistanceSquared(centres[i], screenPoint) < Vector2.DistanceSquared(centres[best], screenPoint)) best = i;
        return buttons[best];
    }

    private void Move(int step, int at)
    {
        int n = buttons.Count;
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        SetFocus(next);
    }

    // Up and Down: the nearest button, by its left-right place, of the row above or below.
    private void MoveRow(int step, int at)
    {
        if (at < 0)
        {
            Move(step, at);
            return;
        }
        int rowCount = rows[buttons.Count - 1] + 1;
        int row = ((rows[at] + step) % rowCount + rowCount) % rowCount;
        int best = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (rows[i] != row) continue;
            if (best < 0 || MathF.Abs(centres[i].X - centres[at].X) < MathF.Abs(centres[best].X - centres[at].X)) best = i;
        }
        SetFocus(best);
    }

    private void SetFocus(int index)
    {
        Focused = buttons[index];
        lastFocusCentre = centres[index];
    }

    // ---- the screen on top and its buttons -------------------------------------------------

    private void Gather(Runtime runtime)
    {
        buttons.Clear();
        scope = null;
        // A screen hidden meanwhile comes back as new, on its first button.
        if (keptCanvas != null && (keptCanvas.IsDestroyed || !keptCanvas.SceneObject.ActiveInHierarchy))
        {
            keptCanvas = null;
            keptFocus = null;
        }
        // The top screen; with none, the canvas over play under the middle of the screen.
        scope = runtime.Screens.Top;
        if (scope == null && runtime.UI.PieceAt(runtime, runtime.ScreenSize * 0.5f, out _) is { } hit) scope = CanvasOf(hit);
        if (scope == null)
        {
            UIClickSystem.GatherCanvases(runtime, canvases);
            for (int i = canvases.Count - 1; i >= 0 && scope == null; i--)
            {
                // A screen here is on its way out.
                if (canvases[i].isScreen) continue;
                Collect(canvases[i].SceneObject, isRoot: true);
                if (buttons.Count > 0) scope = canvases[i];
            }
            canvases.Clear();
        }
        else Collect(scope.SceneObject, isRoot: true);
        if (scope == null) return;
        SortInReadingOrder(scope);
    }

    private static Canvas? CanvasOf(SceneObject piece)
    {
        for (var o = piece; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    private void Collect(SceneObject o, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!isRoot && comps[i] is Canvas { Enabled: true }) return; // a nested canvas is a screen of its own
            if (comps[i] is Button b && b.IsUsable && !b.IsDestroyed && HasArea(o)) buttons.Add(b);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), false);
    }

    // Its own size, not its scale: a button growing in is reachable (and ringed) from the start.
    private static bool InSight(Button b)
    {
        if (ElementAlpha.EffectiveAlpha(b.SceneObject) < 0.5f) return false;
        var scale = b.GetComponent<RectTransform>()?.CanvasScale() ?? Vector2.Zero;
        return MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) >= 0.5f;
    }

    private static bool HasArea(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        var size = rt.rect;
        return size.X > 0.5f && size.Y > 0.5f;
    }

    // Rows from the top (centres within half the smaller button's height count as one row), then
    // from the left. Screen pixels: y grows upwards.
    private void SortInReadingOrder(Canvas canvas)
    {
        int n = buttons.Count;
        if (centres.Length < n)
        {
            centres = new Vector2[n * 2];
            rows = new int[n * 2];
        }
        for (int i = 0; i < n; i++) centres[i] = CentreOf(buttons[i]);
        // Top first (insertion sort: a handful of buttons, no allocation).
        for (int i = 1; i < n; i++)
        {
            var b = buttons[i];
            var c = centres[i];
            int j = i - 1;
            while (j >= 0 && centres[j].Y < c.Y)
            {
                buttons[j + 1] = buttons[j];
                centres[j + 1] = centres[j];
                j--;
            }
            buttons[j + 1] = b;
            centres[j + 1] = c;
        }
        int row = 0;
        float rowTop = n > 0 ? centres[0].Y : 0f;
        for (int i = 0; i < n; i++)
        {
            if (rowTop - centres[i].Y > RowTolerance(buttons[i], canvas)) { row++; rowTop = centres[i].Y; }
            rows[i] = row;
        }
        // Left first within a row.
        for (int i = 1; i < n; i++)
        {
            var b = buttons[i];
            var c = centres[i];
            int r = rows[i];
            int j = i - 1;
            while (j >= 0 && rows[j] == r && centres[j].X > c.X)
            {
                buttons[j + 1] = buttons[j];
                centres[j + 1] = centres[j];
                j--;
            }
            buttons[j + 1] = b;
            centres[j + 1] = c;
        }
    }

    private static float RowTolerance(Button b, Canvas canvas)
    {
        var rt = b.GetComponent<RectTransform>()!;
        return rt.CanvasRect().size.Y * 0.5f * canvas.scaleFactor;
    }

    private static Vector2 CentreOf(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        var canvas = b.IsDestroyed ? null : CanvasOf(b.SceneObject);
        return rt == null || canvas == null ? Vector2.Zero : ScreenCentre(rt, canvas);
    }

    private static Vector2 ScreenCentre(RectTransform rt, Canvas canvas) => canvas.CanvasToScreen(rt.CanvasRect().center);

    // ---- the ring ----------------------------------------------------------------------------

    /// <summary>Places the ring around the focused button, or hides it.</summary>
    public void BeforeDraw(Runtime runtime)
    {
        var b = Focused;
        // Not on the frame of a press: a picture taken of it (a share) shows the screen, not the ring.
        bool show = Active && b != null && !b.IsDestroyed && b.IsUsable && !pressedThisFrame;
        pressedThisFrame = false;
        if (!show)
        {
            if (ringRoot is { IsDestroyed: false, ActiveSelf: true }) ringRoot.SetActive(false);
            return;
        }
        if (ringRoot == null || ringRoot.IsDestroyed) BuildRing(runtime);
        var rt = b!.GetComponent<RectTransform>();
        var from = CanvasOf(b.SceneObject);
        var to = ringRoot!.GetComponent<Canvas>()!;
        if (rt == null || from == null) return;
        var (centre, size) = rt.CanvasRect();
        Vector2 at = to.ScreenToCanvas(from.CanvasToScreen(centre));
        Vector2 span = size * (from.scaleFactor / MathF.Max(1e-6f, to.scaleFactor));
        Place(ringShade!, at, span + new Vector2((RingGap + RingWidth + ShadeWidth) * 2f), RingWidth + ShadeWidth * 2f);
        Place(ring!, at, span + new Vector2((RingGap + RingWidth) * 2f), RingWidth);
        if (!ringRoot.ActiveSelf) ringRoot.SetActive(true);
    }

    // Canvas units (1080 × 1920): the ring stands clear of the button by the gap; a dark edge
    // around it keeps it readable on light cards as well as on the dark screens.
    private const float RingGap = 10f, RingWidth = 9f, ShadeWidth = 4f;

    private static void Place(RectTransform piece, Vector2 centre, Vector2 size, float width)
    {
        piece.sizeDelta = size;
        piece.anchoredPosition = centre;
        // The outline's width is a share of the shorter side: the same thickness at any size.
        piece.GetComponent<UIImage>()!.ringWidth = width / MathF.Max(1f, MathF.Min(size.X, size.Y));
    }

    // A canvas of its own over everything, not a screen (it takes no input), kept across scene loads.
    private void BuildRing(Runtime runtime)
    {
        ringRoot = new SceneObject(RingRootName, runtime);
        var canvas = ringRoot.AddComponent<Canvas>();
        canvas.sortingOrder = RingOrder;
        canvas.isScreen = false;
        ringRoot.AddComponent<RectTransform>();
        runtime.KeepAlive(ringRoot);
        ringShade = Outline("Shade", new Color(0.05f, 0.06f, 0.1f, 0.55f));
        ring = Outline("Ring", new Color(1f, 1f, 1f, 0.95f));
    }

    private RectTransform Outline(string name, Color color)
    {
        var o = new SceneObject(name, ringRoot!);
        var rect = o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var image = o.AddComponent<UIImage>();
        image.color = color;
        image.shape = SpriteShape.RoundedRing;
        image.cornerRadius = 0.5f;
        image.raycastTarget = false;
        return rect;
    }
}
