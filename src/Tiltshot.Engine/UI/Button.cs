namespace Tiltshot.Engine;

/// <summary>
/// A pressable UI piece. A primary touch released over it clicks it when it is usable, shown
/// and the topmost usable button there.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = new();

    /// <summary>The usable flag.</summary>
    public bool interactable = true;
    /// <summary>The button's picture (its image).</summary>
    public UIImage? image;
    /// <summary>How much darker the picture is drawn while the button is not usable.</summary>
    public float disabledDimming = 0.5f;

    public void AddClickHandler(Action handler) => handlers.Add(handler);
    public void RemoveClickHandler(Action handler) => handlers.Remove(handler);
    public void RemoveAllClickHandlers() => handlers.Clear();
    public int ClickHandlerCount => handlers.Count;

    /// <summary>Runs the click handlers, as a touch would.</summary>
    public void Click()
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log.Error($"Button '{Name}' click handler failed: {e}"); }
        }
    }

    /// <summary>Usable now: the flag is set, the object is shown and no group above forbids touches.</summary>
    public bool IsUsable => interactable && IsActiveAndEnabled && ElementAlpha.IsInteractable(SceneObject);
}
