using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The bar shown over play: pause, the tutorial, the back key, and P. It is play's, not a screen:
/// its keys reach it only while no screen is up (see <see cref="GUIManager"/>), so the back key
/// never opens the pause screen beneath another.
/// </summary>
public class InGameGUI : Component
{
    public static InGameGUI instance = null!;

    protected override void Awake() => instance = this;

    // The back key, P and a pad's Start open the pause screen while a game runs; once it is up, they are its own.
    protected override void Update()
    {
        if (MainMenuGUI.instance == null || !MainMenuGUI.instance.pauseMenu) return;
        if (Input.BackKeyDown || Input.GetKeyDown(Key.P) || Input.GetPadButtonDown(PadButton.Start)) GUIManager.instance.ShowPauseGUI();
    }

    public void OnPauseButtonClick() => GUIManager.instance.ShowPauseGUI();

    public void OnTutorialButtonClick() => GUIManager.instance.ShowTutorialGUI();
}
