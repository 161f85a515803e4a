using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The confirmation before RESET PROGRESS, naming what goes: the best score, the coins, the ball
/// looks and the games' history. CANCEL, the back key and the cross keep everything.
/// </summary>
public sealed class ResetProgressGUI : Component
{
    private OptionsGUI? options;
    private GUICanvas? canvas;

    protected override void Awake() => canvas = GetComponent<GUICanvas>();

    public void Activate(OptionsGUI from)
    {
        options = from;
        GUICanvas.ShowScreen(this);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown && (canvas == null || canvas.IsShownAndStaying)) OnCancelButtonClick();
    }

    public void OnCancelButtonClick() => GUICanvas.HideScreen(this);

    public void OnResetButtonClick()
    {
        ProgressReset.Run(Runtime);
        GUICanvas.HideScreen(this);
        options?.ProgressWasReset();
    }
}
