using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Turns the primary touch into button clicks and answers which UI piece lies under a screen point.
///
/// The topmost piece under the point takes the touch: canvases in decreasing sorting order (the
/// later one in the scene first when equal), and inside a canvas the piece drawn last (later
/// siblings and deeper children are drawn over earlier ones). A piece takes touches when it has a
/// UI rectangle and carries a button, an image with <see cref="UIImage.raycastTarget"/> or a text
/// with <see cref="UIText.raycastTarget"/>. The touch goes to the nearest button at or above that
/// piece; an unusable button there still swallows it, so nothing below is clicked by mistake.
///
/// While a screen is up only the top screen takes touches (<see cref="ScreenStack"/>); with none, the
/// canvases over play do, and a screen on its way out takes none.
///
/// A click needs the press and the release over the same usable button, as with any desktop
/// button: a drag that starts on the playfield and ends on a button clicks nothing.
/// </summary>
public sealed class UIClickSystem : IFrameSystem
{
    // Room for every canvas a scene and the system cards show at once, so a touch never grows it.
    private readonly List<Canvas> canvases = new(64);
    private Button? pressed;

    /// <summary>Clicks made since the run began (tests and stats), by touch or with the keyboard's focus.</summary>
    public int ClickCount { get; private set; }

    internal void CountClick() => ClickCount++;

    public void AfterInput(Runtime runtime)
    {
        var input = runtime.Input;
        if (input.TouchDown)
        {
            PieceAt(runtime, input.TouchPosition, out pressed);
        }
        if (!input.TouchUp) return;

        var down = pressed;
        pressed = null;
        if (down == null || down.IsDestroyed) return;
        PieceAt(runtime, input.TouchPosition, out var up);
        if (up != down || !up.IsUsable) return;
        ClickCount++;
        up.Click();
    }

    /// <summary>Whether a UI piece that takes touches lies under the screen point (pixels, origin bottom left).</summary>
    public bool IsOverUI(Runtime runtime, Vector2 screenPoint) => PieceAt(runtime, screenPoint, out _) != null;

    /// <summary>The button a touch at the point would reach (usable or not), or null.</summary>
    public Button? ButtonAt(Runtime runtime, Vector2 screenPoint)
    {
        PieceAt(runtime, screenPoint, out var button);
        return button;
    }

    /// <summary>The topmost piece that takes touches under the point, and the button it belongs to.</summary>
    public SceneObject? PieceAt(Runtime runtime, Vector2 screenPoint, out Button? button)
    {
        button = null;
        GatherCanvases(runtime, canvases);
        var top = runtime.Screens.Top;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (top != null ? canvas != top : canvas.isScreen) continue;
            Vector2 p = canvas.ScreenToCanvas(screenPoint);
            var hit = TopmostIn(canvas.SceneObject, p, isCanvasRoot: true);
            if (hit == null) continue;
            button = ButtonOf(hit, canvas.SceneObject);
            canvases.Clear();
            return hit;
        }
        canvases.Clear();
        return null;
    }

    /// <summary>Every shown, enabled canvas in scene order, then stably ordered by sorting order (the topmost last).</summary>
    internal static void GatherCanvases(Runtime runtime, List<Canvas> canvases)
    {
        canvases.Clear();
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], canvases);
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static void Gather(SceneObject o, List<Canvas> canvases)
    {
        if (!o.ActiveInHierarchy) return;
        var canvas = CanvasOn(o);
        if (canvas != null && canvas.Enabled) canvases.Add(canvas);
        for (int i = 0; i < o.ChildCount; i++) Gather(o.GetChild(i), canvases);
    }

    // This walk meets every component type in the scene: a test against the sealed type itself
    // stays out of the runtime's shared cast cache, whose growth would allocate mid-play.
    private static Canvas? CanvasOn(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.destroyed) return c;
        return null;
    }

    // Reverse drawing order: the last child's subtree first (deepest last-drawn piece wins), then the piece itself.
    private static SceneObject? TopmostIn(SceneObject o, Vector2 canvasPoint, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return null;
        // A nested canvas is drawn and hit on its own.
        if (!isCanvasRoot && o.GetComponent<Canvas>() is { Enabled: true }) return null;
        var group = o.GetComponent<ElementAlpha>();
        if (group != null && group.Enabled && !group.blocksRaycasts) return null;
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var hit = TopmostIn(o.GetChild(i), canvasPoint, false);
            if (hit != null) return hit;
        }
        return TakesTouches(o) && Contains(o, canvasPoint) ? o : null;
    }

    private static bool TakesTouches(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.Enabled && !b.IsDestroyed: return true;
                case UIImage img when img.Enabled && img.raycastTarget && !img.IsDestroyed: return true;
                case UIText txt when txt.Enabled && txt.raycastTarget && !txt.IsDestroyed: return true;
            }
        }
        return false;
    }

    private static bool Contains(SceneObject o, Vector2 canvasPoint)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        var (center, size) = rt.CanvasRect();
        Vector2 d = Vector2.Abs(canvasPoint - center);
        return size.X > 0 && size.Y > 0 && d.X <= size.X * 0.5f && d.Y <= size.Y * 0.5f;
    }

    private static Button? ButtonOf(SceneObject hit, SceneObject canvasRoot)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
            if (o == canvasRoot) break;
        }
        return null;
    }
}
