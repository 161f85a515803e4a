using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The bar shown over play: pause, the tutorial, the back key, and P, which pauses and resumes.</summary>
public class InGameGUI : Component
{
    public static InGameGUI instance = null!;

    protected override void Awake() => instance = this;

    // The back key only opens the pause screen; pressing it again while paused changes nothing.
    // In the shop it is the shop's back button, until the shop screen has gone.
    protected override void Update()
    {
        var shop = ShopHandler.instance;
        if (shop != null && !shop.IsDestroyed && shop.HoldsBackKey) return;
        // On the stats screen, likewise, it is the stats screen's.
        var stats = GUIManager.instance.statsGUI;
        if (stats != null && !stats.IsDestroyed && stats.HoldsBackKey) return;
        if (MainMenuGUI.instance == null || !MainMenuGUI.instance.pauseMenu) return;
        if (Input.BackKeyDown) GUIManager.instance.ShowPauseGUI();
        else if (Input.GetKeyDown(Key.P))
        {
            // A desktop pause key: the same key resumes.
            var pause = GUIManager.instance.pauseGUI;
            if (pause != null && pause.GetComponent<GUICanvas>() is { IsShownAndStaying: true }) pause.Deactivate();
            else GUIManager.instance.ShowPauseGUI();
        }
    }

    public void OnPauseButtonClick() => GUIManager.instance.ShowPauseGUI();

    public void OnTutorialButtonClick() => GUIManager.instance.ShowTutorialGUI();
}
