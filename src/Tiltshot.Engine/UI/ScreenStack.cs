namespace Tiltshot.Engine;

/// <summary>
/// The one rule for screens. A screen is a canvas marked <see cref="Canvas.isScreen"/> (a menu,
/// a card, an advert, the system's alert and share sheet); the bar over play and the banner
/// are not screens.
///
///  - The screens shown form a stack, ordered as they are drawn (by sorting order); a screen on
///    its way out (<see cref="Canvas.leaving"/>) has already left it.
///  - Only the top screen takes taps, keys and Escape. A component reads the frame's input
///    through <see cref="InputFor"/> (its <c>Input</c>): the real input when its screen is the top
///    one, or, for play (a component under no screen), when the stack is empty; otherwise an
///    input on which nothing happens. The top is taken once per frame, before the clicks, so a
///    tap or a key that closes the top screen is not seen again by the one that comes up.
///  - Every screen holds the game: while any is in the stack game time stands still (no frame
///    time, no physics, no game-time waits). Screens animate on their own clock
///    (<see cref="GameTime.ScreenDeltaTime"/>), so they come and go while the game waits.
///  - Escape acts on the top screen only, through that screen's own back-key rule, so it never
///    opens a screen beneath another.
/// </summary>
public sealed class ScreenStack : IFrameSystem
{
    // Every shown canvas, screens or not, in the order they were shown; a handful at a time.
    private readonly List<Canvas> shown = new(32);
    private readonly InputState closed;
    private readonly Runtime runtime;

    internal ScreenStack(Runtime runtime)
    {
        this.runtime = runtime;
        closed = new InputState(runtime.Input);
    }

    /// <summary>The top screen as the frame's input found it; null while none is shown.</summary>
    public Canvas? FrameTop { get; private set; }

    /// <summary>Seconds of the screens' clock <see cref="FrameTop"/> has been on top before this frame (0 on the frame it came up).</summary>
    public float TopSeconds { get; private set; }

    /// <summary>The screen on top now, or null.</summary>
    public Canvas? Top
    {
        get
        {
            Canvas? top = null;
            for (int i = 0; i < shown.Count; i++)
            {
                var c = shown[i];
                if (!InStack(c)) continue;
                // Equal orders: the one shown later is on top.
                if (top == null || c.sortingOrder >= top.sortingOrder) top = c;
            }
            return top;
        }
    }

    /// <summary>True while a screen is in the stack: the game waits.</summary>
    public bool HoldsGame
    {
        get
        {
            for (int i = 0; i < shown.Count; i++)
                if (InStack(shown[i])) return true;
            return false;
        }
    }

    /// <summary>Whether the canvas is in the stack: a screen, shown, enabled and not leaving.</summary>
    public static bool InStack(Canvas c) => c.isScreen && !c.leaving && c.Enabled && !c.destroyed && c.SceneObject.ActiveInHierarchy;

    internal void Shown(Canvas c)
    {
        shown.Remove(c);
        shown.Add(c);
    }

    internal void Hidden(Canvas c) => shown.Remove(c);

    /// <summary>First after the frame's input: the top screen for this frame.</summary>
    public void AfterInput(Runtime rt)
    {
        var top = Top;
        TopSeconds = top == FrameTop ? TopSeconds + rt.Time.ScreenDeltaTime : 0f;
        FrameTop = top;
    }

    /// <summary>The input a component sees this frame: the real one for the top screen's components (for play's while no screen is up), an empty one otherwise.</summary>
    public InputState InputFor(Component c)
    {
        var screen = c.InputScreen ?? ScreenAbove(c.owner);
        return screen == FrameTop ? runtime.Input : closed;
    }

    /// <summary>The input of the given screen's own parts (null: play's), as <see cref="InputFor"/>.</summary>
    public InputState InputFor(Canvas? screen) => screen == FrameTop ? runtime.Input : closed;

    /// <summary>The nearest screen at or above the object, or null for play.</summary>
    public static Canvas? ScreenAbove(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { isScreen: true } c) return c;
        }
        return null;
    }
}
