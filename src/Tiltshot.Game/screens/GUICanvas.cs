using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The root of a screen. Showing it makes its buttons usable and plays every element's spawn;
/// <see cref="deactivateCanvas"/> makes the elements disappear and hides the screen after a wait.
/// </summary>
public class GUICanvas : Component
{
    /// <summary>Every element on the canvas and below it, collected before the canvas is first shown.</summary>
    public GUIElement[] guiElements = Array.Empty<GUIElement>();
    /// <summary>Seconds (of the screens' clock, real time) from the start of the disappearance to the hiding of the screen.</summary>
    public float secondsToWaitBeforeDeactivating = 0.4f;

    private readonly List<Button> buttons = new(8);
    private Routine deactivation;
    private readonly WaitForSecondsRealtime deactivateWait = new(0f);

    // Shared by every canvas: a screen shown for the first time in play makes only its array.
    private static readonly List<GUIElement> found = new(32);

    protected override void Awake()
    {
        if (!collected) CollectElements();
    }

    private bool collected;

    /// <summary>Finds every element on the canvas and below it (once; the scene's screens are fixed).</summary>
    public void CollectElements()
    {
        found.Clear();
        Collect(SceneObject, found, root: true);
        guiElements = found.ToArray();
        found.Clear();
        collected = true;
    }

    protected override void OnEnable()
    {
        disableAllDisappearEffects();
        spawnCanvasElements();
    }

    public void activateCanvas()
    {
        SceneObject.SetActive(true);
        disableAllDisappearEffects();
        spawnCanvasElements();
    }

    public void deactivateCanvas()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        deactivation = StartRoutine(Deactivate());
    }

    /// <summary>True while the screen is shown and not on its way out.</summary>
    public bool IsShownAndStaying => SceneObject.ActiveInHierarchy && !deactivation.IsRunning;

    /// <summary>
    /// Shows a screen's object; its canvas then plays the spawn. A screen still on its way out
    /// is hidden at once first, so it comes back whole with usable buttons instead of finishing
    /// its hide (which never comes while time stands still under the pause screen).
    /// </summary>
    public static void ShowScreen(Component? screen)
    {
        if (screen == null) return;
        var canvas = screen.GetComponent<GUICanvas>();
        if (canvas != null && canvas.deactivation.IsRunning)
        {
            canvas.deactivation.Stop();
            screen.SceneObject.SetActive(false);
        }
        screen.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Hides a screen: through its canvas's disappearance when it has one, at once otherwise. The
    /// disappearance runs on the screens' clock, so it ends even while the game stands still.
    /// </summary>
    public static void HideScreen(Component? screen)
    {
        if (screen == null) return;
        var canvas = screen.GetComponent<GUICanvas>();
        if (canvas != null && screen.SceneObject.ActiveInHierarchy)
        {
            if (!canvas.deactivation.IsRunning) canvas.deactivateCanvas();
        }
        else screen.SceneObject.SetActive(false);
    }

    public void spawnCanvasElements()
    {
        activateCanvasButtons();
        for (int i = 0; i < guiElements.Length; i++)
            if (guiElements[i] != null) RunRoutine(guiElements[i].spawn());
    }

    public void activateCanvasButtons() => SetButtonsUsable(true);

    public void deactivateCanvasButtons() => SetButtonsUsable(false);

    public void disableAllSpawnEffects()
    {
        for (int i = 0; i < guiElements.Length; i++)
            if (guiElements[i] != null) Stop(guiElements[i].spawnEffects);
    }

    public void disableAllDisappearEffects()
    {
        for (int i = 0; i < guiElements.Length; i++)
            if (guiElements[i] != null) Stop(guiElements[i].disappearEffects);
    }

    private static void Stop(List<GUIEffect> effects)
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i] != null) effects[i].isExecuting = false;
    }

    // The buttons, spawn effects and elements go at once; the screen itself once they have had
    // the time to leave.
    private IEnumerator Deactivate() => hide.Free().Begin(deactivateWait);

    private void BeginHiding()
    {
        // On its way out the screen has left the stack: it takes nothing and holds nothing.
        if (GetComponent<Canvas>() is { } root) root.leaving = true;
        deactivateCanvasButtons();
        disableAllSpawnEffects();
        for (int i = 0; i < guiElements.Length; i++) guiElements[i]?.disappear();
        deactivateWait.Seconds = secondsToWaitBeforeDeactivating;
    }

    // Kept hide bodies, with spares for a hide asked for while the last one is still running.
    private readonly WaitThen<GUICanvas> hide;

    public GUICanvas() => hide = new WaitThen<GUICanvas>(this, first: static c => c.BeginHiding(), then: static c => c.SceneObject.SetActive(false));

    private void SetButtonsUsable(bool usable)
    {
        buttons.Clear();
        CollectShown(SceneObject, buttons);
        for (int i = 0; i < buttons.Count; i++) buttons[i].interactable = usable;
    }

    // "Shown" is judged by the objects' own flags below the canvas: while the canvas itself is
    // being shown its children have not been marked shown yet.
    // The canvas itself may be hidden still (the screen not yet shown); below it, a piece hidden on
    // its own is not one of the screen's elements.
    private static void Collect(SceneObject o, List<GUIElement> into, bool root = false)
    {
        if (!root && !o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GUIElement e && !e.IsDestroyed) into.Add(e);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }

    private static void CollectShown(SceneObject o, List<Button> into)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && !b.IsDestroyed) into.Add(b);
        for (int i = 0; i < o.ChildCount; i++) CollectShown(o.GetChild(i), into);
    }
}
